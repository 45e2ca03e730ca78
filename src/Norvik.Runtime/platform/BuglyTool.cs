using System.Text;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The crash reporter. Configured once per process at boot (production stages, or any stage when
/// the build setting "crashReportsInDevelop" is true): from then on unhandled .NET exceptions,
/// exceptions that the engine caught and logged, and script errors that reached the engine are
/// written as report files under the document directory and sent to the crash service; reports
/// that could not be sent go out at the next start.
/// </summary>
[LuaExposed]
public sealed class BuglyTool
{
    public const string VersionFileName = "version.txt";

    private static BuglyTool? _instance;
    private CrashReportStore? _store;
    private CrashReportSender? _sender;
    private readonly Lock _sendingLock = new();
    private Task _sending = Task.CompletedTask;

    public static BuglyTool Instance => _instance ??= new BuglyTool();

    /// <summary>Whether the reporter was configured and records crashes.</summary>
    public bool IsEnabled { get; private set; }

    public bool DebugMode { get; private set; } = true;

    public string AppVersion { get; private set; } = "";

    public string UserId { get; private set; } = "";

    /// <summary>The reports' folder once configured.</summary>
    public string? ReportDirectory => _store?.Directory;

    /// <summary>Ends the process after a forced crash was recorded; tests replace it.</summary>
    internal static Action<Exception> FatalExit { get; set; } = e => Environment.FailFast(e.Message, e);

    public void InitBuglySDK()
    {
        if (IsEnabled)
            return;
        if (!GateConfig.IsProduction() && !SdkSettings.Current.CrashReportsInDevelop)
            return;
        DebugMode = false;
        AppVersion = Encoding.UTF8.GetString(ResMgr.LoadFileBytes(VersionFileName, true) ?? []);
        _store = new CrashReportStore(Path.Combine(Application.PersistentDataPath, CrashReportStore.FolderName));
        var url = SdkSettings.Current.CrashReportUrl;
        _sender = url.Length == 0 ? null : new CrashReportSender(url, _store);
        SetUserId(Util.GetUdid());
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        EngineLog.MessageReceivedThreaded += OnEngineLog;
        IsEnabled = true;
        Log.Info("crash reports: on, app id {0}, sent to {1}", SdkSettings.Mask(SdkSettings.Current.CrashAppId), url.Length == 0 ? "(kept on the device)" : url);
        if (_sender != null)
            _sending = _sender.SendPendingAsync();
    }

    public void SetUserId(string uid) => UserId = uid ?? "";

    /// <summary>A script error that no script caught: message and Lua traceback.</summary>
    public void ReportScriptError(string message, string traceback) => Report(CrashReport.ScriptErrorKind, message, traceback, sendNow: true);

    /// <summary>Waits until the reports handed to the sender so far were sent or failed.</summary>
    public Task Flush() => _sending;

    /// <summary>Records a crash on purpose and ends the process the way a fatal error does.</summary>
    internal void ForceCrash()
    {
        var crash = new InvalidOperationException("ForceCrash: a crash asked for by the game to test crash reporting");
        Report(CrashReport.ExceptionKind, crash.Message, Environment.StackTrace, sendNow: true);
        _sending.Wait(TimeSpan.FromSeconds(2));
        FatalExit(crash);
    }

    /// <summary>Back to an unconfigured reporter (tests).</summary>
    internal static void Reset()
    {
        if (_instance is { IsEnabled: true } old)
        {
            AppDomain.CurrentDomain.UnhandledException -= old.OnUnhandledException;
            EngineLog.MessageReceivedThreaded -= old.OnEngineLog;
        }
        _instance = null;
    }

    internal void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        var text = e.ExceptionObject is Exception exception ? $"{exception.GetType().Name}: {exception.Message}" : e.ExceptionObject?.ToString() ?? "";
        var stack = (e.ExceptionObject as Exception)?.ToString() ?? "";
        // The process is ending: the report is on disk before anything else, and goes out now if the service answers quickly.
        Report(CrashReport.ExceptionKind, text, stack, sendNow: true);
        _sending.Wait(TimeSpan.FromSeconds(2));
    }

    private void OnEngineLog(string text, string stackTrace, LogType type)
    {
        if (type == LogType.Exception)
            Report(CrashReport.ExceptionKind, text, stackTrace, sendNow: true);
    }

    private void Report(string kind, string message, string traceback, bool sendNow)
    {
        if (!IsEnabled || _store == null)
            return;
        var report = CrashReport.Create(kind, message, traceback, AppVersion, SdkSettings.Current.CrashAppId, UserId);
        if (!_store.Save(report) || !sendNow || _sender == null)
            return;
        var path = _store.PathOf(report.Id);
        var sender = _sender;
        lock (_sendingLock)
            _sending = _sending.ContinueWith(_ => sender.SendAsync(path), TaskScheduler.Default).Unwrap();
    }
}
