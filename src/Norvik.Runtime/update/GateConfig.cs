/*
 * Resolves gate and content URLs for the current stage and holds the failover state that chooses
 * between default and backup hosts. LoadFromJson parses the files on first use and then restores a
 * remembered backup gate; UseNextHost and UseNextCDN advance the rotation, and GateUrl and
 * HotUpdateUrl work out their result from it at each call. Backups count only in production
 * stages. The rotation also depends on GameVersion.Country, which the update flow sets from the
 * gate's answer.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// Where the update pipeline talks to: the gate server, the content hosts and their backups, from the
/// in-app "config.json" and "stage" files and three preference-store keys. Parsed once per process.
/// </summary>
[LuaExposed]
public static class GateConfig
{
    public const string BackupGateHostKey = "backup_gate_host";
    public const string BackupGateHostExpireKey = "backup_gate_host_expire";
    public const string CountryKey = "__my_country";
    public const int BackupLifetimeSeconds = 3600;

#pragma warning disable IDE1006 // field names are part of the script-facing surface
    public static string Stage = "Develop";
    /// <summary>
    /// The parsed root object; null means not loaded yet and makes LoadFromJson read the files.
    /// </summary>
    public static JsonObject? ins;
    public static bool useBackup;
    public static int backupGateIdx;
    public static int backupCDNIdx;
    public static string backupGate = "";
    public static string buildStage = "Develop";
#pragma warning restore IDE1006

    /// <summary>The current time; tests replace it to pin the expiry rules.</summary>
    internal static Func<DateTimeOffset> Now = () => DateTimeOffset.UtcNow;

    public static string BuildStage { get => buildStage; set => buildStage = value; }

    public static JsonObject LoadFromJson()
    {
        if (ins != null) return ins;
        var stage = ContentFiles.ReadInAppText("stage");
        // The stage has to be known before LoadBackupCache runs, as it selects the section that
        // the hosts are read from.
        if (stage != null) Stage = stage.Trim();
        var text = ContentFiles.ReadInAppText("config.json") ?? "{}";
        // A root that is not an object throws before the assignment, so ins stays null and the
        // next call tries again.
        ins = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject
            ?? throw new InvalidDataException("config.json: the root must be a JSON object");
        // Must follow the assignment of ins: LoadBackupCache calls IsProduction, which comes back
        // to LoadFromJson and would recurse without end if ins were still null.
        LoadBackupCache();
        return ins;
    }

    /// <summary>
    /// Null when the file has no object under the stage's name; GetValue then gives null and Hosts
    /// an empty array.
    /// </summary>
    public static JsonObject? Config() => LoadFromJson()[Stage] as JsonObject;

    public static string? GetValue(string key) => AsText(Config()?[key]);

    public static string? RawGet(string key) => AsText(LoadFromJson()[key]);

    public static string GetStage()
    {
        LoadFromJson();
        return Stage;
    }

    public static bool IsProduction() => VersionConst.IsProductionStage(GetStage());

    public static bool IsDev() => VersionConst.IsDevelopStage(GetStage());

    public static string? GateUrl()
    {
        LoadFromJson();
        if (IsUseBackup())
        {
            var url = ParseBackupGate(backupGate);
            // An entry that ParseBackupGate cannot read falls through to the stage's own gate.
            if (url.Length > 0) return url;
        }
        return GetValue("Gate");
    }

    public static string GateHost() => HostOf(GateUrl());

    public static string DefaultGateHost() => HostOf(GetValue("Gate"));

    public static string GetBackupHost() => backupGate;

    public static string[] Hosts() => Texts(Config()?["BackupGates"]);

    public static string? HotUpdateUrl()
    {
        if (IsProduction() && backupCDNIdx > 0)
        {
            var backups = Texts(Config()?["BackupHotupdates"]);
            if (backups.Length > 0)
            {
                // "CN" stays on the first entry however far the index has moved. Elsewhere the
                // index wraps: with three entries, 1 takes the second, 2 the third and 3 the
                // first.
                var entry = IsChina() ? backups[0] : backups[backupCDNIdx % backups.Length];
                if (!string.IsNullOrEmpty(entry)) return entry;
            }
        }
        return GetValue("Hotupdate");
    }

    public static string? WhiteHotupdateUrl() => GetValue("WhiteHotupdate");
    public static string? ExamineGateUrl() => GetValue("ExamineGate");
#pragma warning disable CA1707 // names fixed by the configuration keys
    public static string? GameID_Android() => GetValue("GameID_Android");
    public static string? GameID_iOS() => GetValue("GameID_iOS");
#pragma warning restore CA1707

    public static bool IsUseBackup() => IsProduction() && useBackup;

    public static void SetBackup(string entry)
    {
        Log.Info("SetBackup: " + entry);
        // Stored first because LoadBackupCache reads the entry back from the store, and takes it
        // up only if the stage's BackupGates list contains it.
        PreferenceStore.SetString(BackupGateHostKey, entry);
        ExpireBackup();
        LoadBackupCache();
    }

    /// <summary>
    /// Sets the expiry one lifetime ahead instead of ending it: at second 1000 the stored text is
    /// "4600".
    /// </summary>
    public static void ExpireBackup() =>
        PreferenceStore.SetString(BackupGateHostExpireKey,
            (Now().ToUnixTimeSeconds() + BackupLifetimeSeconds).ToString(CultureInfo.InvariantCulture));

    /// <summary>Expired when nothing is stored, when the stored time has passed, or when it is not a number.</summary>
    public static bool IsBackupExpired()
    {
        var text = PreferenceStore.GetString(BackupGateHostExpireKey, "");
        if (string.IsNullOrEmpty(text)) return true;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var expiry)) return true;
        // The stored second itself still counts as valid: 4600 is not expired at 4600 but is at
        // 4601.
        return expiry < Now().ToUnixTimeSeconds();
    }

    public static void LoadBackupCache()
    {
        if (!IsProduction()) return;
        var remembered = PreferenceStore.GetString(BackupGateHostKey, "");
        if (string.IsNullOrEmpty(remembered)) return;
        var hosts = Hosts();
        var index = Array.IndexOf(hosts, remembered);
        // A remembered entry that is no longer configured is ignored, so the default gate stays in
        // use.
        if (index < 0) return;
        useBackup = true;
        backupGate = hosts[index];
        backupGateIdx = index;
    }

    /// <summary>Gate failover in production stages: default gate, then each backup in turn ("CN" reaches one more).</summary>
    public static void UseNextHost()
    {
        if (!IsProduction()) return;
        var hosts = Hosts();
        // With three hosts the positions run 1, 2, 0, which is the first host, the second, then
        // the default gate. For "CN" the cycle is four long and position 3 reaches the third host.
        var cycle = hosts.Length + (IsChina() ? 1 : 0);
        backupGateIdx += 1;
        // No hosts and no extra position: leaving here avoids a remainder by zero.
        if (cycle == 0) return;
        var position = backupGateIdx % cycle;
        if (position != 0)
        {
            useBackup = true;
            // Position 0 belongs to the default gate, so hosts are shifted by one; position is
            // below cycle, which keeps the index inside the array.
            backupGate = hosts[position - 1];
            PreferenceStore.SetString(BackupGateHostKey, backupGate);
            ExpireBackup();
            NetPing.RecordUsed(backupGate);
            Log.Info("use backup gate: {0}", backupGate);
        }
        else
        {
            backupGate = "";
            useBackup = false;
            Log.Info("use default gate");
        }
    }

    public static void UseNextCDN()
    {
        if (IsProduction()) backupCDNIdx += 1;
    }

    public static string GetCountry()
    {
        // The stored code wins over the SDK's, which is asked only when nothing is stored and is
        // then remembered.
        var country = PreferenceStore.GetString(CountryKey, "");
        if (!string.IsNullOrEmpty(country)) return country;
        country = InitSdk.GetCountry();
        PreferenceStore.SetString(CountryKey, country);
        return country;
    }

    public static void SetCountry(string code) => PreferenceStore.SetString(CountryKey, code);

    /// <summary>
    /// Clears only the value in memory that IsChina reads; the stored code that GetCountry returns
    /// stays.
    /// </summary>
    public static void CleanCountryInfo() => GameVersion.Country = "";

    /// <summary>Whether the device's country as the update flow holds it (GameVersion.Country) is "CN": what the gate and content-host rotation go by.</summary>
    internal static bool IsChina() => GameVersion.Country == "CN";

    public static void CheckSetCountryBackup()
    {
        var hosts = Hosts();
        // Leaves useBackup alone, so the chosen host matters only while failover is on. The length
        // test guards the third entry.
        backupGate = IsProduction() && IsChina() && hosts.Length > 2 ? hosts[2] : "";
    }

    public static string ParseBackupGate(string? entry)
    {
        var fields = (entry ?? "").Split(':');
        // Exactly three fields are required and the third is dropped: "h:443:x" gives an https URL
        // for host h on port 443, while "h:443" gives an empty string.
        return fields.Length == 3 ? "https://" + fields[0] + ":" + fields[1] : "";
    }

    /// <summary>Forgets the parsed configuration and the failover state (a new process, for tests).</summary>
    internal static void Reset()
    {
        // The preference store and Now are not reset, so the next load can take up a remembered
        // backup again.
        Stage = "Develop";
        ins = null;
        useBackup = false;
        backupGateIdx = 0;
        backupCDNIdx = 0;
        backupGate = "";
        buildStage = "Develop";
    }

    /// <summary>
    /// Null or relative text gives an empty host instead of an exception.
    /// </summary>
    private static string HostOf(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host : "";

    /// <summary>
    /// Strings come back without quotes, anything else as its JSON text: 5 becomes "5" and true
    /// becomes "true".
    /// </summary>
    private static string? AsText(JsonNode? node) => node switch
    {
        null => null,
        JsonValue value when value.TryGetValue<string>(out var text) => text,
        _ => node.ToJsonString(),
    };

    private static string[] Texts(JsonNode? node) =>
        node is JsonArray array ? array.Select(item => AsText(item) ?? "").ToArray() : [];
}
