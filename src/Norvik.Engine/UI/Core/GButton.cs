namespace Norvik.Engine.UI;

/// <summary>A component that takes clicks; its child "title" shows the title and its child "icon" (a loader) the icon.</summary>
public class GButton : GComponent
{
    private string _title = "";
    private string? _icon;

    public GButton()
    {
        Opaque = true;
    }

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            if (TitleObject is { } title)
                title.Text = _title;
        }
    }

    /// <summary>Item URL or external URL of the icon.</summary>
    public string? Icon
    {
        get => _icon;
        set
        {
            _icon = value;
            if (GetChild("icon") is GLoader loader)
                loader.Url = value;
        }
    }

    public GTextField? TitleObject => GetChild("title") as GTextField;

    /// <summary>A disabled button does not take touches and is drawn faded.</summary>
    public bool Enabled
    {
        get => Touchable;
        set
        {
            Touchable = value;
            Alpha = value ? 1 : 0.5f;
        }
    }

    protected internal override void ConstructFromPackage()
    {
        if (TitleObject is { } title && _title.Length == 0)
            _title = title.Text;
        if (GetChild("icon") is GLoader loader)
            _icon = loader.Url;
    }

    /// <summary>Raises a click as if the player had pressed the button.</summary>
    public void FireClick() => OnClick.Bubble();
}
