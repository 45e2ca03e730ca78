namespace Norvik.Engine.UI;

/// <summary>
/// A window on the root: a content pane, shown and hidden through the root. The steps are called in
/// this order: <see cref="OnInit"/> once before the first show, then <see cref="DoShowAnimation"/>
/// (which by default calls <see cref="OnShown"/>); on hide <see cref="DoHideAnimation"/> (which by
/// default hides at once), then <see cref="OnHide"/>.
/// </summary>
public class Window : GComponent
{
    private GComponent? _contentPane;

    public Window()
    {
        Opaque = true;
    }

    public GComponent? ContentPane
    {
        get => _contentPane;
        set
        {
            if (_contentPane == value)
                return;
            _contentPane?.RemoveFromParent();
            _contentPane = value;
            if (value != null)
            {
                AddChild(value);
                SetSize(value.Width, value.Height);
            }
        }
    }

    /// <summary>A modal window puts the root's modal layer under itself and blocks what is beneath.</summary>
    public bool Modal { get; set; }

    public bool IsInited { get; private set; }
    public bool IsShowing => Parent != null && Root != null;

    public void Show() => (GRoot.Instance ?? throw new InvalidOperationException("there is no UI stage")).ShowWindow(this);

    public void Hide()
    {
        if (IsShowing)
            DoHideAnimation();
    }

    public void HideImmediately() => Root?.HideWindowImmediately(this);

    public void BringToFront() => Root?.BringToFront(this);

    internal void InitOnce()
    {
        if (IsInited)
            return;
        IsInited = true;
        OnInit();
    }

    internal void RunShowSteps() => DoShowAnimation();

    internal void RunHideStep() => OnHide();

    protected virtual void OnInit() { }

    protected virtual void OnShown() { }

    protected virtual void OnHide() { }

    protected virtual void DoShowAnimation() => OnShown();

    protected virtual void DoHideAnimation() => HideImmediately();

    /// <summary>Lets subclasses run the shown step from their own show animation.</summary>
    protected void CallShown() => OnShown();
}
