/*
 * Drives the static UiToolkit calls and checks their effect on the UI engine's shared objects,
 * such as the font manager, the root, the object factory, the tween manager and the package list.
 * These objects are static, so the tests read them directly after each call instead of using
 * return values. The longest test runs the restart steps in sequence and then builds a new stage.
 */
using Msg;
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

public sealed class UiToolkitTests : ScreenTestBase
{
    [Fact]
    public void Registered_fonts_answer_to_their_alias()
    {
        UiToolkit.RegisterFont("fonts/ARVO-REGULAR", "Arvo");
        UiToolkit.RegisterFont("fonts/NoSuchFont", "Nope");

        Assert.Equal("Arvo", FontManager.GetFont("Arvo")!.Name);
        Assert.Equal("fonts/ARVO-REGULAR", UiToolkit.Fonts["Arvo"]);
        Assert.Contains("font not found: fonts/NoSuchFont", Logs);
    }

    [Theory]
    [InlineData(false, 750)]
    [InlineData(true, 1080)]
    public void The_content_scale_reaches_the_root(bool matchHeight, float rootWidth)
    {
        // The stage and the design size have the same height but different widths. Matching width
        // gives a root of 750, while matching height scales by 1334/1334 = 1 and leaves the root
        // 1080 wide.
        Stage.Instantiate(1080, 1334);
        UiToolkit.SetContentScaleFactor(750, 1334, matchHeight);
        Assert.Equal(rootWidth, GRoot.Instance!.Width);
        Assert.Equal((750, 1334, matchHeight), UiToolkit.ContentScale);
    }

    [Fact]
    public void The_restart_steps_clear_the_ui_and_a_new_stage_starts_empty()
    {
        UiToolkit.RegisterLoaderClass();
        Assert.IsType<CustomGLoader>(UIObjectFactory.LoaderCreator!());
        TestPackages.AddBag();
        var image = new GImage();
        // A running tween and a child on the root give the clearing steps something to remove.
        GTween.To(0, 1, 1).SetTarget(image, TweenPropType.Alpha);
        GRoot.Instance!.AddChild(image);

        UiToolkit.StageRestarting = true;
        UiToolkit.ClearExtensionsAndLoaderClass();
        UiToolkit.UpdateTweens();
        UiToolkit.KillAllTweens();
        UiToolkit.RemoveAllPackages();
        UiToolkit.DisposeStage();

        Assert.True(Stage.IsRestarting);
        Assert.Null(UIObjectFactory.LoaderCreator);
        Assert.True(image.Alpha > 0);
        Assert.Equal(0, TweenManager.ActiveCount);
        Assert.Empty(UIPackage.Packages);
        Assert.True(image.IsDisposed);

        // Read after the old stage is disposed, so the difference of one below belongs to NewStage
        // alone.
        int generation = UiToolkit.StageGeneration;
        UiToolkit.StageRestarting = false;
        UiToolkit.NewStage();
        Assert.Equal(generation + 1, UiToolkit.StageGeneration);
        Assert.Equal(0, GRoot.Instance!.NumChildren);
    }

    [Fact]
    public void The_update_screen_opens_even_before_any_stage_exists_with_the_scale_set_before()
    {
        Stage.Instance!.Dispose();
        UiToolkit.SetContentScaleFactor(750, 1334, true);
        HULoading.Open();

        Assert.Same(GRoot.Instance, HULoading.ins!.Parent);
        Assert.Equal((750, 1334, true), UiToolkit.ContentScale);
        // Matching height makes the root as tall as the design, whatever the window size.
        Assert.Equal(1334, GRoot.Instance!.Height);
    }
}
