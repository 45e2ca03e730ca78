/*
 * Checks the order in which a window runs its overridable steps, and where the modal layer sits
 * among the root's children. A recording window appends a word to a shared list from each
 * overridden step, so the list itself is the evidence.
 */
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class WindowTests : UITestBase
{
    private sealed class RecordingWindow(List<string> log) : Window
    {
        protected override void OnInit()
        {
            log.Add("init");
            var pane = new GComponent();
            pane.SetSize(300, 200);
            ContentPane = pane;
        }

        protected override void OnShown() => log.Add("shown");
        protected override void OnHide() => log.Add("hide");

        protected override void DoShowAnimation()
        {
            log.Add("show-anim");
            base.DoShowAnimation();
        }

        protected override void DoHideAnimation()
        {
            log.Add("hide-anim");
            base.DoHideAnimation();
        }
    }

    [Fact]
    public void Steps_run_in_order_and_initialise_runs_once()
    {
        var log = new List<string>();
        var window = new RecordingWindow(log);

        window.Show();
        window.Hide();
        window.Show();

        // The second Show adds no further "init", while each Show and Hide runs its animation step
        // before "shown" or "hide".
        Assert.Equal(["init", "show-anim", "shown", "hide-anim", "hide", "show-anim", "shown"], log);
        Assert.True(window.IsShowing);
        // The width comes from the 300 by 200 pane that OnInit assigns to ContentPane.
        Assert.Equal(300, window.Width);
    }

    [Fact]
    public void The_modal_layer_sits_under_the_topmost_modal_window()
    {
        var log = new List<string>();
        var plain = new RecordingWindow(log);
        var modal = new RecordingWindow(log) { Modal = true };

        plain.Show();
        Assert.Null(Root.ModalLayer.Parent);
        modal.Show();
        Assert.Equal(Root.GetChildIndex(modal) - 1, Root.GetChildIndex(Root.ModalLayer));
        Assert.True(Root.HasModalWindow);
        // A point that misses the modal window hits the layer instead of whatever lies beneath it.
        Assert.Same(Root.ModalLayer, Root.HitTestScreen(new System.Numerics.Vector2(700, 1300)));

        modal.Hide();
        Assert.Null(Root.ModalLayer.Parent);
    }
}
