/*
 * Checks that a change of screen size refits the root, stretches a full-screen object along with
 * it and reports the resize once. Each case picks a match mode, resizes the stage and compares the
 * results.
 */
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class ScreenResizeTests : UITestBase
{
    /// <summary>
    /// In the first case 500 / 1334 gives about 0.375, and 700 divided by the unrounded factor
    /// gives a root width of 1868.
    /// </summary>
    [Theory]
    [InlineData(ScreenMatchMode.MatchHeight, 700, 500, 0.375f, 1868, 1334)]
    [InlineData(ScreenMatchMode.MatchWidth, 300, 640, 0.4f, 750, 1600)]
    [InlineData(ScreenMatchMode.MatchWidthOrHeight, 375, 1334, 0.5f, 750, 2668)]
    public void A_resize_keeps_the_design_size_fitted_and_full_screen_objects_covering_the_root(ScreenMatchMode mode, int width, int height, float scale, int rootWidth, int rootHeight)
    {
        Root.SetContentScaleFactor(750, 1334, ScreenMatchMode.MatchWidth);
        Root.SetContentScaleFactor(750, 1334, mode);
        var cover = new GGraph();
        Root.AddChild(cover);
        cover.MakeFullScreen();
        var resized = new List<GRoot>();
        void Record(GRoot root) => resized.Add(root);
        GRoot.ScreenResized += Record;
        try
        {
            Stage.Instance!.SetScreenSize(width, height);
            // Repeating the same size must raise no second event.
            Stage.Instance.SetScreenSize(width, height);
        }
        finally
        {
            // The event is static and would otherwise keep this handler into later tests.
            GRoot.ScreenResized -= Record;
        }

        Assert.Equal(scale, Root.ContentScaleFactor, 0.001f);
        Assert.Equal((rootWidth, rootHeight), ((int)Root.Width, (int)Root.Height));
        Assert.Equal((Root.Width, Root.Height), (cover.Width, cover.Height));
        Assert.Equal([Root], resized);
    }
}
