using System.Numerics;

namespace Norvik.Engine.UI;

/// <summary>
/// The top of the UI: covers the screen, scaled by the content scale factor so that layouts authored
/// at the design size fit; holds windows (with a modal layer) and any full-screen objects.
/// </summary>
public class GRoot : GComponent
{
    private readonly GGraph _modalLayer = new() { Name = "ModalLayer" };
    private (int Width, int Height, ScreenMatchMode Mode)? _design;

    internal GRoot(float screenWidth, float screenHeight)
    {
        Name = "GRoot";
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        ApplyScale();
    }

    /// <summary>
    /// Raised after the screen (the window) changed size and the root took the new size with the content
    /// scale of its design size and match mode recomputed; the match mode itself may then be chosen again.
    /// </summary>
    public static event Action<GRoot>? ScreenResized;

    /// <summary>The root of the current stage; null while no stage exists.</summary>
    public static GRoot? Instance => Stage.Instance?.Root;

    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }
    public float ContentScaleFactor { get; private set; } = 1;
    public UIColor ModalLayerColor { get; set; } = new(0, 0, 0, 102);

    /// <summary>Fits the design size to the screen along the matched dimension.</summary>
    public void SetContentScaleFactor(int designWidth, int designHeight, ScreenMatchMode mode)
    {
        _design = (designWidth, designHeight, mode);
        float sx = ScreenWidth / designWidth, sy = ScreenHeight / designHeight;
        ContentScaleFactor = mode switch
        {
            ScreenMatchMode.MatchWidth => sx,
            ScreenMatchMode.MatchHeight => sy,
            _ => Math.Min(sx, sy),
        };
        ApplyScale();
    }

    internal void Resize(float screenWidth, float screenHeight)
    {
        if (screenWidth == ScreenWidth && screenHeight == ScreenHeight)
            return;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        if (_design is { } design)
            SetContentScaleFactor(design.Width, design.Height, design.Mode);
        else
            ApplyScale();
        CoverAgain(this);
        UpdateModalLayer();
        ScreenResized?.Invoke(this);
    }

    private void ApplyScale()
    {
        SetScale(ContentScaleFactor, ContentScaleFactor);
        SetSize(MathF.Round(ScreenWidth / ContentScaleFactor), MathF.Round(ScreenHeight / ContentScaleFactor));
    }

    private static void CoverAgain(GComponent parent)
    {
        foreach (var child in parent.Children)
        {
            if (child.FullScreen)
                child.MakeFullScreen();
            if (child is GComponent component)
                CoverAgain(component);
        }
    }

    public void ShowWindow(Window window)
    {
        window.InitOnce();
        AddChild(window);
        UpdateModalLayer();
        window.RunShowSteps();
    }

    public void HideWindow(Window window) => window.Hide();

    public void HideWindowImmediately(Window window)
    {
        if (window.Parent != this)
            return;
        RemoveChild(window);
        UpdateModalLayer();
        window.RunHideStep();
    }

    public void BringToFront(Window window)
    {
        if (window.Parent == this)
        {
            AddChild(window);
            UpdateModalLayer();
        }
    }

    public bool HasModalWindow => Children.OfType<Window>().Any(w => w.Modal);

    public GObject ModalLayer => _modalLayer;

    /// <summary>Keeps the modal layer right under the topmost modal window, or off the root.</summary>
    private void UpdateModalLayer()
    {
        _modalLayer.RemoveFromParent();
        var top = Children.OfType<Window>().LastOrDefault(w => w.Modal);
        if (top == null)
            return;
        _modalLayer.DrawRect(Width, Height, 0, default, ModalLayerColor);
        AddChildAt(_modalLayer, GetChildIndex(top));
    }

    /// <summary>The object under a screen point, or null when the point is on no UI.</summary>
    public GObject? HitTestScreen(Vector2 screen) => HitTest(screen);
}
