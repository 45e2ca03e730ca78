/*
 * Checks two choices Main makes at start-up: whether the UI scales by width or height, and whether
 * the debug console is kept. Each case sets the process-wide inputs, such as the screen size or
 * the editor flag, then lets a Main object decide.
 */
using Norvik.Engine;
using Norvik.Pending;

namespace Norvik.Runtime.Tests;

public sealed class BootDecisionTests : ScriptWorld
{
    /// <summary>
    /// The design aspect is 750 / 1334, about 0.5622. 1080 x 1920 gives 0.5625, just wider, so
    /// height is matched; 1080 x 2400 gives 0.45, so width is.
    /// </summary>
    public static TheoryData<float, float, bool> ScreenSizes => new()
    {
        { 750, 1334, false },  // the design size itself: match width
        { 1500, 2668, false },
        { 751, 1334, true },   // any wider aspect: match height
        { 1080, 1920, true },
        { 749, 1334, false },
        { 1080, 2400, false },
    };

    [Theory, MemberData(nameof(ScreenSizes))]
    public void ScreenMatchHeightOnlyWhenWiderThanTheDesign(float width, float height, bool matchHeight)
    {
        Assert.Equal(matchHeight, ScreenMatch.MatchesHeight(width, height));
        UiToolkit.RootSize = () => (width, height);
        try
        {
            new SceneObject("Main").AddComponent<Main>().setScreenMatch();
            Assert.Equal((750, 1334, matchHeight), UiToolkit.ContentScale);
        }
        finally
        {
            // RootSize is static; without this the later tests would see this case's screen.
            UiToolkit.RootSize = () => (750, 1334);
        }
    }

    public static TheoryData<bool, bool, string?, bool> ConsoleCases => new()
    {
        // editor, editorSwitchDebug, "consoletype" in otherParam.txt, console kept
        { false, false, "1", false },
        { false, false, "0", true },
        { false, false, null, true },
        { true, false, null, false },
        { true, true, "1", true },
    };

    [Theory, MemberData(nameof(ConsoleCases))]
    public void DebugConsoleSwitch(bool editor, bool editorSwitch, string? consoleType, bool kept)
    {
        Application.IsEditor = editor;
        // The file is read once per process; each case ships another one.
        InitSdk.isLoadBuildOtherParams = false;
        InitSdk.BuildOtherParams.Clear();
        // The key appears twice and the first must win: with 1 first, the trailing 0 would
        // otherwise keep the console.
        if (consoleType != null)
            File.WriteAllText(Path.Combine(AppFolder, InitSdk.OtherParamFile), $"channel=dev,consoletype={consoleType},consoletype=0");
        Lua("function OnShowDebugLogWindowListen() shown = true end");
        var console = new SceneObject("DebugConsole");
        // Starts inactive, so an active console below means Main switched it on.
        console.SetActive(false);
        var main = new SceneObject("Main").AddComponent<Main>();
        main._DebugConsole = console;
        main.editorSwitchDebug = editorSwitch;
        Host.Step(Frame);

        Assert.Equal(kept, main._DebugConsole != null);
        Assert.Equal(kept, console.ActiveSelf);
        main.OnShowDebugLogWindow();
        Assert.Equal(kept ? true : null, Lua("return shown"));
    }
}
