/*
 * Tests UIScreen's font registration and its restart sequence. StopForRestart raises the
 * restarting flag and clears the loader class and emoji, DisposeStage removes the root, and
 * InstantiateStage builds a new one and lowers the flag.
 */
using Msg;
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

public sealed class UIScreenTests : ScreenTestBase
{
    [Fact]
    public void Registered_fonts_answer_to_their_alias()
    {
        UIScreen.RegisterFont("fonts/ARVO-REGULAR", "Arvo");
        // An unknown font does not throw; it only leaves a log line.
        UIScreen.RegisterFont("fonts/NoSuchFont", "Nope");

        Assert.Equal("Arvo", FontManager.GetFont("Arvo")!.Name);
        Assert.Contains("font not found: fonts/NoSuchFont", Logs);
    }

    [Fact]
    public void A_restart_clears_extensions_and_emoji_and_the_new_stage_clears_the_flag()
    {
        UIScreen.RegisterLoaderClass();
        TestPackages.AddBag();
        EmojiMgr.getInstance().AddEmoji(0x1F600, "Bag", "");
        var image = new GImage();
        GTween.To(0, 1, 1).SetTarget(image, TweenPropType.Alpha);

        UIScreen.StopForRestart();
        Assert.True(Stage.IsRestarting);
        Assert.Null(UIObjectFactory.LoaderCreator);
        Assert.Empty(EmojiMgr.getInstance().GetEmoji());
        // The tween starts at 0, so an alpha above 0 shows that stopping did not leave the image
        // invisible at the start value.
        Assert.True(image.Alpha > 0);

        UIScreen.DisposeStage();
        Assert.Null(GRoot.Instance);
        UIScreen.InstantiateStage(750, 1334);
        Assert.False(Stage.IsRestarting);
        Assert.NotNull(GRoot.Instance);
    }
}
