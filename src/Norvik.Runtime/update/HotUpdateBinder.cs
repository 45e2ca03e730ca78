using Norvik.Engine.UI;

namespace Norvik;

/// <summary>The update screen: children 0 background loader, 1 progress bar, 2 upper text, 3 lower text; controller "c1".</summary>
public sealed class UI_HotUpdate : GComponent
{
    public GLoader m_bg => (GLoader)GetChildAt(0);
    public GProgressBar m_progress => (GProgressBar)GetChildAt(1);
    public GTextField m_tipUp => (GTextField)GetChildAt(2);
    public GTextField m_tip => (GTextField)GetChildAt(3);
    public Controller m_c1 => GetController("c1")!;
}

/// <summary>The alert: 0 mask, 1 background, 2 close, 3 right and 4 left button, 5 content; controller 0 picks the layout (1 = single button).</summary>
public sealed class UI_Alert : GComponent
{
    public GObject m_mask => GetChildAt(0);
    public GObject m_bg => GetChildAt(1);
    public GButton m_btnClose => (GButton)GetChildAt(2);
    public GButton m_btnRight => (GButton)GetChildAt(3);
    public GButton m_btnLeft => (GButton)GetChildAt(4);
    public GTextField m_content => (GTextField)GetChildAt(5);
    public Controller m_layout => GetControllerAt(0);
}

public sealed class UI_btnClose : GButton;

public sealed class UI_btn_loading : GButton;

public sealed class UI_progressBar : GProgressBar;

/// <summary>Binds the "HotUpdate" package's components to their classes.</summary>
public static class HotUpdateBinder
{
    public const string PackageName = "HotUpdate";

    public static void BindAll()
    {
        Bind("HotUpdate", () => new UI_HotUpdate());
        Bind("Alert", () => new UI_Alert());
        Bind("btnClose", () => new UI_btnClose());
        Bind("btn_loading", () => new UI_btn_loading());
        Bind("progressBar", () => new UI_progressBar());
    }

    private static void Bind(string component, Func<GComponent> creator)
        => UIObjectFactory.SetPackageItemExtension(UIPackage.GetItemURL(PackageName, component), creator);
}
