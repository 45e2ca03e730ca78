namespace Norvik.Engine.UI;

/// <summary>Shows an object only on some pages of a controller.</summary>
public sealed class VisibilityGear(Controller controller, IReadOnlyCollection<int> pages)
{
    public Controller Controller { get; } = controller;
    public IReadOnlyCollection<int> Pages { get; } = pages;

    public bool Allows() => Pages.Contains(Controller.SelectedIndex);
}
