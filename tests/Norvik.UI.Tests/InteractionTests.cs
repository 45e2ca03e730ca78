/*
 * Drives pointer input, hit testing, content scaling, controllers and stage disposal through a
 * live stage. UITestBase gives each test a clean 750 by 1334 stage, which some tests replace with
 * another size. Scene puts a button in a panel and logs their clicks, and Tap sends a press and a
 * release to the stage, so the log tells which listeners ran and in what order. The other tests
 * query the root, the stage or a controller directly.
 */
using System.Numerics;
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class InteractionTests : UITestBase
{
    /// <summary>
    /// With the root unscaled, the panel covers 100..500 both ways and the button x 150..250, y
    /// 150..200. So (160, 160) meets the button, (450, 450) the panel alone and (20, 20) neither.
    /// </summary>
    private static (GComponent Panel, GButton Button, List<string> Log) Scene()
    {
        var log = new List<string>();
        var panel = new GComponent { Name = "panel", Opaque = true };
        panel.SetSize(400, 400);
        panel.SetXY(100, 100);
        var button = new GButton { Name = "ok" };
        button.SetSize(100, 50);
        button.SetXY(50, 50);
        panel.AddChild(button);
        Root.AddChild(panel);
        button.OnClick.Add(() => log.Add("button"));
        panel.OnClick.Add(context => log.Add("panel from " + context.Initiator.Name));
        return (panel, button, log);
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so this clock starts at 0 and the first tap comes
    /// at 1.
    /// </summary>
    private double _time;

    /// <summary>A press and release, a second after the last tap.</summary>
    private void Tap(Vector2 at, Vector2? release = null)
    {
        _time += 1;
        Stage.Instance!.HandlePointer(at, true, _time);
        Stage.Instance.HandlePointer(release ?? at, false, _time);
    }

    [Fact]
    public void A_click_bubbles_from_the_pressed_object_to_its_parents()
    {
        var (_, _, log) = Scene();
        Tap(new Vector2(160, 160));
        Assert.Equal(["button", "panel from ok"], log);
    }

    [Fact]
    public void Stopping_propagation_keeps_the_click_from_the_parents()
    {
        var (_, button, log) = Scene();
        // This listener joins the button after the logging one, so "button" is still logged and
        // only the panel's entry goes missing.
        button.OnClick.Add(context => context.StopPropagation());
        Tap(new Vector2(160, 160));
        Assert.Equal(["button"], log);
    }

    [Fact]
    public void Releasing_outside_the_pressed_object_is_no_click()
    {
        var (_, _, log) = Scene();
        // The release point is on the stage but outside the panel as well, so neither listener may
        // log.
        Tap(new Vector2(160, 160), new Vector2(700, 1300));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("untouchable")]
    [InlineData("parent untouchable")]
    public void Hidden_or_untouchable_objects_take_no_touches(string setup)
    {
        var (panel, button, _) = Scene();
        switch (setup)
        {
            case "hidden": button.Visible = false; break;
            case "untouchable": button.Touchable = false; break;
            default: panel.Touchable = false; break;
        }
        var hit = Root.HitTestScreen(new Vector2(160, 160));
        Assert.NotSame(button, hit);
        // With the button out of play, the opaque panel behind it takes the hit. An untouchable
        // panel takes its child out too, and the result is null rather than the root.
        Assert.Equal(setup == "parent untouchable" ? null : panel, hit);
    }

    [Fact]
    public void Hit_testing_follows_content_scale_pivot_rotation_and_mirroring()
    {
        Stage.Instantiate(375, 667);
        Root.SetContentScaleFactor(750, 1334, ScreenMatchMode.MatchWidth);
        var box = new GGraph();
        box.DrawRect(200, 100, 0, UIColor.Black, UIColor.White);
        box.SetXY(100, 100);
        // The pivot puts the centre at (200, 150), and the quarter turn swaps the half extents of
        // 100 and 50 around it.
        box.SetPivot(0.5f, 0.5f);
        box.Rotation = 90;
        Root.AddChild(box);

        // In design units the rotated box covers x 150..250, y 50..250; the screen is half that.
        Assert.Same(box, Root.HitTestScreen(new Vector2(100, 40)));
        // Screen (60, 60) is (120, 120) in design units: left of the turned box, but inside it
        // once the rotation is back at 0.
        Assert.Null(Root.HitTestScreen(new Vector2(60, 60)));

        box.Rotation = 0;
        box.RotationY = 180;
        // Mirroring about x 200 takes the left edge from 100 to 300, and at half scale (300, 100)
        // becomes (150, 50).
        Assert.Equal(new Vector2(150, 50), box.LocalToGlobal(new Vector2(0, 0)));
        Assert.Same(box, Root.HitTestScreen(new Vector2(60, 60)));
    }

    [Fact]
    public void The_over_ui_query_sees_only_touchable_objects()
    {
        var (panel, _, _) = Scene();
        Assert.True(Stage.Instance!.IsOverUI(new Vector2(450, 450)));
        Assert.False(Stage.Instance.IsOverUI(new Vector2(20, 20)));
        // Without Opaque the panel's empty area no longer counts as UI, while the button inside it
        // still does.
        panel.Opaque = false;
        Assert.False(Stage.Instance.IsOverUI(new Vector2(450, 450)));
        Assert.True(Stage.Instance.IsOverUI(new Vector2(160, 160)));
    }

    /// <summary>
    /// The factor is screen size over design size on the matched side: 1080 / 750 = 1.44.
    /// MatchWidthOrHeight takes the smaller ratio, here 1 from the height against 2 from the width.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, ScreenMatchMode.MatchWidth, 1.0)]
    [InlineData(375, 667, ScreenMatchMode.MatchWidth, 0.5)]
    [InlineData(1080, 1334, ScreenMatchMode.MatchHeight, 1.0)]
    [InlineData(1080, 1334, ScreenMatchMode.MatchWidth, 1.44)]
    [InlineData(1500, 1334, ScreenMatchMode.MatchWidthOrHeight, 1.0)]
    public void Content_scale_fits_the_design_size_along_the_matched_side(int width, int height, ScreenMatchMode mode, double factor)
    {
        Stage.Instantiate(width, height);
        Root.SetContentScaleFactor(750, 1334, mode);
        Assert.Equal(factor, Root.ContentScaleFactor, 3);
        // The root is measured in design units: 1080 / 1.44 gives 750, while a factor of 1 leaves
        // it at 1080.
        Assert.Equal(MathF.Round(width / (float)factor), Root.Width);
    }

    [Fact]
    public void Controller_pages_switch_what_is_shown()
    {
        UIPackage.AddPackage("Bag", SamplePackage.Resources().Load);
        var view = UIPackage.CreateObject("Bag", "BagView")!.AsCom!;
        var c1 = view.GetController("c1")!;
        var detail = view.GetChild("detail")!;
        var changes = new List<int>();
        c1.Changed += c => changes.Add(c.SelectedIndex);

        Assert.False(detail.IsShown);
        c1.SelectedPage = "detail";
        Assert.True(detail.IsShown);
        // An unknown page name leaves the selection alone and raises no change, so the list below
        // holds just 1 and 0.
        c1.SelectedPage = "nope";
        c1.SelectedIndex = 0;

        Assert.Equal([1, 0], changes);
        // Placed on page 1, and kept there on page 0, which names no place.
        var search = view.GetChild("search")!;
        Assert.Equal((10f, 20f), (search.X, search.Y));
        Assert.Equal(1, c1.PreviousIndex);
        // The controller has two pages, so 1 is the last valid index.
        Assert.Throws<ArgumentOutOfRangeException>(() => c1.SelectedIndex = 2);
    }

    [Fact]
    public void Disposing_the_stage_drops_the_root_and_a_new_stage_starts_empty()
    {
        var (panel, _, _) = Scene();
        // Set before the disposal to show that Dispose leaves the flag as it is; the base class
        // clears it after the test.
        Stage.IsRestarting = true;
        Stage.Instance!.Dispose();

        Assert.Null(GRoot.Instance);
        Assert.True(panel.IsDisposed);
        Assert.True(Stage.IsRestarting);

        Stage.Instantiate(750, 1334);
        Assert.Equal(0, Root.NumChildren);
    }

    [Fact]
    public void A_click_on_a_link_of_rich_text_raises_the_link_event_with_its_target()
    {
        var text = new GRichTextField { Text = "see [url=shop]the shop[/url] now", FontSize = 20 };
        text.SetSize(400, 30);
        Root.AddChild(text);
        var links = new List<object?>();
        // The listener sits on the root, so the event has to travel up from the text to be
        // recorded.
        Root.GetListener(EventTypes.ClickLink).Add(c => links.Add(c.Data));

        Tap(new Vector2(60, 10));   // "the shop" starts after "see " (4 characters of 10 px)
        Tap(new Vector2(5, 10));    // "see" is no link

        Assert.Equal(["shop"], links);
    }
}
