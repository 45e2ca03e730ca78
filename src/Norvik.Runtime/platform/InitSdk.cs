using System.Globalization;
using Norvik.Lua;

namespace Norvik;

/// <summary>One call into the publisher's SDK or analytics channels, as recorded by this build.</summary>
public sealed record SdkCall(string Name, IReadOnlyList<string> Args)
{
    public override string ToString() => Name + "(" + string.Join(", ", Args) + ")";
}

/// <summary>
/// The platform facade. This desktop build has no publisher SDK: its initialisation and analytics
/// channels record each call in <see cref="Calls"/> (in order) and send nothing. The game-event report
/// to the gate is real and recorded too.
/// </summary>
[LuaExposed]
public partial class InitSdk
{
    public const string StageFileName = "stage";

#pragma warning disable CA2211 // script-readable and writable state of the facade
    public static string Stage = "Develop";
    public static string LocalVersion = "";
    public static string PkgVersion = "";
#pragma warning restore CA2211

    private static readonly List<SdkCall> RecordedCalls = [];

    /// <summary>Every SDK and analytics call made so far, oldest first.</summary>
    public static IReadOnlyList<SdkCall> Calls => RecordedCalls;

    public static void ClearCalls() => RecordedCalls.Clear();

    /// <summary>The per-stage SDK initialisation, run once the update check has been answered.</summary>
    public static void Init()
    {
        var stage = ContentFiles.ReadInAppText(StageFileName);
        if (stage != null) Stage = stage.Trim();
        Record(nameof(Init), Stage);
    }

    /// <summary>The device locale's country code.</summary>
    public static string GetCountry()
    {
        var country = RegionInfo.CurrentRegion.TwoLetterISORegionName;
        if (country == "IV") country = "";
        Record(nameof(GetCountry), country);
        return country;
    }

    public static void AFEventAndFirebaseEvent(string eventName, string key, string values, int aftype) =>
        Record(nameof(AFEventAndFirebaseEvent), eventName, key, values, aftype.ToString(CultureInfo.InvariantCulture));

#pragma warning disable CA1707, IDE1006 // the parameter names are those the scripts know
    public static void AFNetErrorEvent(string step, string roleid, string serverid, string accountid,
        string failed_url, string failed_url_parameter, string failed_code, string failed_description) =>
        Record(nameof(AFNetErrorEvent), step, roleid, serverid, accountid, failed_url, failed_url_parameter, failed_code, failed_description);

    /// <summary>The attribution token of an event; this build ships no token table.</summary>
    public static string GetAdjustToken(string eventName, bool isAndroid) => "";

    public static void AddAdjustEvent(string eventToken, int eventType, string account_id, string role_id) =>
        Record(nameof(AddAdjustEvent), eventToken, eventType.ToString(CultureInfo.InvariantCulture), account_id, role_id);

    /// <summary>Reports a game event to the gate's "/auth/reportevent"; the answer is ignored and nothing is retried.</summary>
    public static void TrackGameEvent(string eventName, string key, string value, string player_id, string server_id)
    {
        Record(nameof(TrackGameEvent), eventName, key, value, player_id, server_id);
        var body = new System.Text.Json.Nodes.JsonObject
        {
            ["device_id"] = Norvik.Engine.DeviceInfo.UniqueIdentifier,
            ["app_version"] = LocalVersion,
            ["pkg_version"] = PkgVersion,
            ["player_id"] = player_id,
            ["server_id"] = server_id,
            ["event"] = eventName,
            ["key"] = key,
            ["value"] = value,
        };
        if (string.IsNullOrEmpty(GateConfig.GateUrl()))
        {
            Log.Info("Report Event: " + eventName + " not sent: no gate configured");
            return;
        }
        var url = GateConfig.GateUrl() + "/auth/reportevent";
        var network = NetworkManager.Instance;
        if (network == null)
        {
            Log.Warning("Report Event: " + eventName + " not sent: no network manager");
            return;
        }
        network.PostJson(url, body.ToJsonString(), (_, _) => Log.Info("Report Event: " + eventName), 5);
    }
#pragma warning restore CA1707, IDE1006

    private static void Record(string name, params string[] args) => RecordedCalls.Add(new SdkCall(name, args));
}
