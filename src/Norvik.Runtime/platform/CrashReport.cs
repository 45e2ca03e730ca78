/*
 * Builds one crash report and turns it into the JSON text that is kept on disk and later posted.
 * BuglyTool calls Create, which takes the time, stage and device facts at that moment and masks
 * the texts before the record exists; CrashReportStore then writes the result of ToJson to a file
 * named after Id. The sender posts that file's text unchanged, so masking has to happen here,
 * before the report is saved.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Norvik.Engine;

namespace Norvik;

/// <summary>One crash or script error as it is stored on the device and sent to the crash service.</summary>
public sealed record CrashReport(
    string Id, string Kind, string Time, string Message, string Traceback,
    string AppVersion, string AppId, string UserId, string Stage, IReadOnlyDictionary<string, string> Device)
{
    /// <summary>
    /// Becomes the "kind" value of reports made by BuglyTool.ReportScriptError.
    /// </summary>
    public const string ScriptErrorKind = "lua";
    public const string ExceptionKind = "exception";

    /// <summary>A report of this moment on this device, every known credential masked.</summary>
    public static CrashReport Create(string kind, string message, string traceback, string appVersion, string appId, string userId) => new(
        Guid.NewGuid().ToString("N"), kind, DateTimeOffset.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        SdkSettings.Current.Redact(message), SdkSettings.Current.Redact(traceback), appVersion.Trim(), SdkSettings.Mask(appId), userId,
        GateConfig.GetStage(), DeviceFacts());

    /// <summary>
    /// These key names are both the file format and the request body. A report left from an earlier
    /// start goes out with the keys it was written with.
    /// </summary>
    public string ToJson()
    {
        var device = new JsonObject();
        foreach (var (key, value) in Device)
            device[key] = value;
        return new JsonObject
        {
            ["id"] = Id,
            ["kind"] = Kind,
            ["time"] = Time,
            ["message"] = Message,
            ["traceback"] = Traceback,
            ["app_version"] = AppVersion,
            ["app_id"] = AppId,
            ["user_id"] = UserId,
            ["stage"] = Stage,
            ["device"] = device,
        }.ToJsonString();
    }

    /// <summary>
    /// Numbers are formatted with the invariant culture and sent as strings, so 8 cores become "8"
    /// whatever the device's locale.
    /// </summary>
    private static Dictionary<string, string> DeviceFacts() => new(StringComparer.Ordinal)
    {
        ["model"] = DeviceInfo.Model,
        ["os"] = DeviceInfo.OperatingSystem,
        ["os_version"] = Environment.OSVersion.VersionString,
        ["processor_count"] = DeviceInfo.ProcessorCount.ToString(CultureInfo.InvariantCulture),
        ["system_memory_mb"] = DeviceInfo.SystemMemoryMB.ToString(CultureInfo.InvariantCulture),
        ["runtime"] = System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription,
        ["package"] = Application.Identifier,
    };
}
