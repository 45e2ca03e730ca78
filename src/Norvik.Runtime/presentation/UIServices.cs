using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The services the update screen and the UI helpers call that live in other subsystems (update check,
/// analytics, platform SDK, boot controller, scenes, script host), gathered in one place so that tests can
/// replace them. The defaults are the real services; the support conversation is only logged until the
/// platform SDK offers it.
/// </summary>
public static class UIServices
{
    public static Action<string> LogInfo { get; set; } = text => Log.Info(text);
    public static Action<string> LogWarning { get; set; } = text => Log.Warning(text);
    public static Action<string> LogError { get; set; } = text => Log.Error(text);

    /// <summary>The engine's system-language name ("English", "Arabic", ...).</summary>
    public static Func<string> SystemLanguage { get; set; } = () => Application.SystemLanguage.ToString();

    /// <summary>"Android", "IPhonePlayer", ...</summary>
    public static Func<string> Platform { get; set; } = () => Application.Platform;

    public static Func<string> DeviceIdentifier { get; set; } = () => DeviceInfo.UniqueIdentifier;

    /// <summary>Whether this device is on the update white list (shows download sizes instead of percentages).</summary>
    public static Func<bool> IsWhiteDevice { get; set; } = () => GameVersion.IsWhiteDevice;

    /// <summary>Starts the update check again.</summary>
    public static Action CheckUpdate { get; set; } = GameVersion.CheckUpdate;

    /// <summary>Sends a game event (event name, key, value) to analytics.</summary>
    public static Action<string, string, string> TrackGameEvent { get; set; } = (name, key, value) => InitSdk.TrackGameEvent(name, key, value, "", "");

    /// <summary>A value of the gate configuration's stage ("APPStore", "GPStore").</summary>
    public static Func<string, string> StageValue { get; set; } = key => GateConfig.GetValue(key) ?? "";

    /// <summary>Opens a web page (the store page of the forced-update dialog) with the engine's open-URL facility.</summary>
    public static Action<string> OpenBrowser { get; set; } = Application.OpenURL;

    /// <summary>Opens the customer-support conversation: device id, title, welcome text.</summary>
    public static Action<string, string, string> ShowConversation { get; set; } = (id, title, welcome) => LogInfo($"ShowConversation {id} {title} {welcome}");

    /// <summary>Stops and disposes the script world (the boot controller's stop step).</summary>
    public static Action StopGameService { get; set; } = () => Main.Instance?.StopGameService();

    /// <summary>Makes a new empty scene with the name active and unloads the old one; the callback runs when the unload is done.</summary>
    public static Action<string, Action> ReplaceScene { get; set; } = (name, done) =>
    {
        SceneManager.LoadNewEmptyScene(name);
        done();
    };

    public static Action SavePreferences { get; set; } = PreferenceStore.Save;

    /// <summary>Ends the process with the status (the engine's driver stops after the frame).</summary>
    public static Action<int> Exit { get; set; } = Application.Quit;

    /// <summary>Imports the script module at the path, calls its "New" with the argument and returns the first result as a table.</summary>
    public static Func<string, object, LuaTable?> CreateScriptObject { get; set; } = (path, target) => LuaModule.Instance.CreateByNew(path, target);

    /// <summary>Imports a script module once and returns a reference to its table that the caller owns.</summary>
    public static Func<string, LuaTable?> ImportScript { get; set; } = path =>
    {
        if (LuaModule.Instance.Import(path) is not LuaTable module)
            return null;
        // The import cache keeps its own reference; the caller gets a second one to dispose.
        module.Push();
        return module.Machine.RefTable();
    };
}
