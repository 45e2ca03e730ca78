/*
 * Gives each derived test class a clean UI state. The constructor resets static registries and
 * services, builds a 750 by 1334 stage and sends tracked events and log lines into two lists;
 * Dispose runs the subclass's Cleanup and then resets again. Since the state is static, a derived
 * constructor, which runs after this one, can replace single services for its own tests.
 */
using Norvik.Engine.UI;

namespace Norvik.Presentation.Tests;

/// <summary>Gives each test a fresh stage at the design size, the shipped fonts, and default services.</summary>
public abstract class ScreenTestBase : IDisposable
{
    protected readonly List<string> Events = [];
    protected readonly List<string> Logs = [];

    protected ScreenTestBase()
    {
        Reset();
        UIFonts.RegisterFallbacks();
        Stage.Instantiate(750, 1334);
        UIServices.TrackGameEvent = (name, key, value) => Events.Add($"{name} {key} {value}");
        UIServices.LogInfo = Logs.Add;
        UIServices.LogWarning = Logs.Add;
        UIServices.LogError = Logs.Add;
    }

    public void Dispose()
    {
        // Cleanup goes first so that a subclass can still use the state it set up before Reset
        // clears it.
        Cleanup();
        Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what a test class made itself, before the shared state is reset.</summary>
    protected virtual void Cleanup() { }

    private static void Reset()
    {
        HULoading.Close();
        HULoading.packageAdded = false;
        HULoading.ClearCalls();
        Stage.Instance?.Dispose();
        UIPackage.RemoveAllPackages();
        UIObjectFactory.Clear();
        LoadingTip.Reset();
        Msg.EmojiMgr.getInstance().ClearAll();
        FUIUtils.ClearLog(1);
        FUIUtils.ClearLog(0);
        LoadingTip.TableSource = () => BuiltinResources.LoadText("configI18nLoadingtips");
        UIServices.SystemLanguage = () => "English";
        UIServices.IsWhiteDevice = () => false;
        UIServices.Platform = () => "Android";
        UIServices.StageValue = _ => "";
        // Throwing turns an unexpected exit into an exception.
        UIServices.Exit = _ => throw new InvalidOperationException("a test tried to exit");
        // Calls done at once, so code that waits for a scene change goes on synchronously.
        UIServices.ReplaceScene = (_, done) => done();
        UIServices.StopGameService = () => { };
        UIServices.SavePreferences = () => { };
        UIServices.CreateScriptObject = (_, _) => null;
        UIServices.ImportScript = _ => null;
    }
}
