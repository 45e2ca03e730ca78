/*
 * Pins down how GateConfig picks gate and content URLs from the packaged stage and config.json,
 * and how it moves to backup hosts after failures. Most tests call Stage first, which writes both
 * files, the country preference and GameVersion.Country, and then drive GateConfig through its
 * static methods. Rotation position, remembered gate and clock live in static state, so results
 * depend on the calls made earlier in the same test.
 */
using Norvik.Engine;

namespace Norvik.Update.Tests;

/// <summary>
/// GateConfig, PreferenceStore and GameVersion are static, and xunit runs the tests of one
/// collection one after another, so they cannot overwrite each other's state.
/// </summary>
[Collection(ClientSandbox.Collection)]
public class GateConfigTests : IDisposable
{
    /// <summary>
    /// The develop section lists backups too, so a test that sees no failover there shows that the
    /// stage prevents it, not a lack of hosts. production_tw has just a gate, and
    /// WindowsHotupdateUrl sits outside the stage sections.
    /// </summary>
    private const string Config = """
        {
          "WindowsHotupdateUrl": "http://win.example",
          "production": {
            "Gate": "http://gate.example:8600",
            "Hotupdate": "http://cdn.example",
            "BackupHotupdates": ["http://b0.example", "http://b1.example", "http://b2.example"],
            "BackupGates": ["g0.example:7000:x", "g1.example:7001:x", "g2.example:7002:x"],
            "WhiteHotupdate": "http://white.example"
          },
          "production_tw": { "Gate": "http://tw.example" },
          "develop": {
            "Gate": "http://dev.example",
            "Hotupdate": "http://dev-cdn.example",
            "BackupHotupdates": ["http://b0.example", "http://b1.example"],
            "BackupGates": ["g0.example:7000:x", "g1.example:7001:x"]
          }
        }
        """;

    private readonly ClientSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Sets the country in two places because they are read separately: GetCountry answers from the
    /// preference, while the rotation follows GameVersion.Country. The newline after the stage name
    /// checks that reading the file tolerates it.
    /// </summary>
    private void Stage(string stage, string country = "US")
    {
        _sandbox.Package("stage", stage + "\n");
        _sandbox.Package("config.json", Config);
        PreferenceStore.SetString(GateConfig.CountryKey, country);
        // What the boot step does: the update flow holds the country learnt from the preference.
        GameVersion.Country = country;
    }

    [Fact]
    public void WithoutAStageFileTheStageIsDevelopAndItsKeysAreMissing()
    {
        // The fallback name is "Develop" with a capital, which does not match the lower-case
        // "develop" section, so the stage's URLs are null while a top-level key still resolves.
        File.Delete(Path.Combine(_sandbox.PackageDir, "stage"));
        _sandbox.Package("config.json", Config);
        Assert.Equal("Develop", GateConfig.GetStage());
        Assert.Null(GateConfig.GateUrl());
        Assert.Null(GateConfig.HotUpdateUrl());
        Assert.Empty(GateConfig.Hosts());
        Assert.Equal("http://win.example", GateConfig.RawGet("WindowsHotupdateUrl"));
    }

    /// <summary>
    /// Matching is case-sensitive: "develop" is a dev stage and "Develop" is neither kind.
    /// production_tw counts as production.
    /// </summary>
    [Theory]
    [InlineData("production", true, false)]
    [InlineData("production_tw", true, false)]
    [InlineData("develop", false, true)]
    [InlineData("Develop", false, false)]
    [InlineData("release", false, false)]
    public void StageKinds(string stage, bool production, bool dev)
    {
        Stage(stage);
        Assert.Equal(production, GateConfig.IsProduction());
        Assert.Equal(dev, GateConfig.IsDev());
    }

    /// <summary>
    /// Both lists run one step past the wrap to show the cycle restarting. US goes g0, g1, main
    /// gate, g0; CN has g2 before the main gate.
    /// </summary>
    public static TheoryData<string, string[]> Rotations => new()
    {
        { "US", ["https://g0.example:7000", "https://g1.example:7001", "http://gate.example:8600", "https://g0.example:7000"] },
        { "CN", ["https://g0.example:7000", "https://g1.example:7001", "https://g2.example:7002", "http://gate.example:8600", "https://g0.example:7000"] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void GateFailoverCyclesThroughTheBackupsAndReachesTheLastOnlyInChina(string country, string[] expected)
    {
        Stage("production", country);
        Assert.Equal("http://gate.example:8600", GateConfig.GateUrl());
        var seen = new List<string?>();
        foreach (var _ in expected)
        {
            GateConfig.UseNextHost();
            seen.Add(GateConfig.GateUrl());
        }
        Assert.Equal(expected, seen);
        // The ping list holds the raw three-field entry, not the URL built from it.
        Assert.Contains("g0.example:7000:x", NetPing.used);
    }

    [Fact]
    public void GateFailoverRemembersTheChosenGateForAnHour()
    {
        Stage("production");
        // With the clock fixed at 1800000000, one hour adds 3600 and gives the stored 1800003600.
        // The gate is stored as its raw entry, the form in which a remembered gate is matched
        // against the backups.
        var now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        GateConfig.Now = () => now;
        GateConfig.UseNextHost();
        Assert.Equal("g0.example:7000:x", PreferenceStore.GetString(GateConfig.BackupGateHostKey, ""));
        Assert.Equal("1800003600", PreferenceStore.GetString(GateConfig.BackupGateHostExpireKey, ""));
    }

    [Fact]
    public void OutsideProductionThereIsNoFailover()
    {
        Stage("develop");
        GateConfig.UseNextHost();
        GateConfig.UseNextCDN();
        Assert.Equal("http://dev.example", GateConfig.GateUrl());
        Assert.Equal("http://dev-cdn.example", GateConfig.HotUpdateUrl());
        Assert.Equal(0, GateConfig.backupCDNIdx);
    }

    /// <summary>
    /// Outside China the first failure selects index 1, the second index 2, and the third wraps
    /// round to b0. In China the choice stays on b0 however often it fails here.
    /// </summary>
    [Theory]
    [InlineData("US", 0, "http://cdn.example")]
    [InlineData("US", 1, "http://b1.example")]
    [InlineData("US", 2, "http://b2.example")]
    [InlineData("US", 3, "http://b0.example")]
    [InlineData("CN", 1, "http://b0.example")]
    [InlineData("CN", 2, "http://b0.example")]
    public void ContentHostFailoverPicksTheBackupHost(string country, int failures, string expected)
    {
        Stage("production", country);
        for (var i = 0; i < failures; i++) GateConfig.UseNextCDN();
        Assert.Equal(expected, GateConfig.HotUpdateUrl());
    }

    /// <summary>
    /// The remembered text has to equal a configured entry. "g1.example:7001" names a known host
    /// but lacks the third field, so the main gate is used.
    /// </summary>
    [Theory]
    [InlineData("g1.example:7001:x", "https://g1.example:7001")]
    [InlineData("g1.example:7001", "http://gate.example:8600")]
    [InlineData("other.example:1:x", "http://gate.example:8600")]
    public void ARememberedGateIsUsedOnlyWhenItIsOneOfTheBackups(string remembered, string expected)
    {
        PreferenceStore.SetString(GateConfig.BackupGateHostKey, remembered);
        Stage("production");
        Assert.Equal(expected, GateConfig.GateUrl());
    }

    /// <summary>
    /// The clock stands at 1800000000. An expiry equal to now is still valid, one second earlier is
    /// expired, surrounding spaces are accepted, and empty or non-numeric text counts as expired.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("1799999999", true)]
    [InlineData("1800000000", false)]
    [InlineData(" 1800000001 ", false)]
    [InlineData("soon", true)]
    public void BackupExpiry(string stored, bool expired)
    {
        Stage("production");
        GateConfig.Now = () => DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        PreferenceStore.SetString(GateConfig.BackupGateHostExpireKey, stored);
        Assert.Equal(expired, GateConfig.IsBackupExpired());
    }

    [Theory]
    [InlineData("production", "CN", "g2.example:7002:x")]
    [InlineData("production", "US", "")]
    [InlineData("develop", "CN", "")]
    public void CountryRuleSetsTheThirdBackupForChina(string stage, string country, string expected)
    {
        Stage(stage, country);
        GateConfig.CheckSetCountryBackup();
        Assert.Equal(expected, GateConfig.GetBackupHost());
    }

    /// <summary>
    /// The entry is host, port and a third field that is dropped from the URL. Two or four fields
    /// give an empty string rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("h:1:x", "https://h:1")]
    [InlineData("h:1", "")]
    [InlineData("h:1:x:y", "")]
    [InlineData("", "")]
    public void BackupEntriesNeedThreeFields(string entry, string expected) =>
        Assert.Equal(expected, GateConfig.ParseBackupGate(entry));

    [Fact]
    public void AfterCleanCountryInfoTheRotationNoLongerTakesTheDeviceForChina()
    {
        Stage("production", "CN");
        // This clears GameVersion.Country but leaves the preference, so GetCountry still says CN
        // while one content failure now leads to b1 instead of b0.
        GateConfig.CleanCountryInfo();
        GateConfig.UseNextCDN();
        GateConfig.CheckSetCountryBackup();
        Assert.Equal("CN", GateConfig.GetCountry());
        Assert.Equal("http://b1.example", GateConfig.HotUpdateUrl());
        Assert.Equal("", GateConfig.GetBackupHost());
        var seen = new List<string?>();
        // Four steps cover the three-host cycle and its wrap; g2 must not appear.
        for (var i = 0; i < 4; i++)
        {
            GateConfig.UseNextHost();
            seen.Add(GateConfig.GateUrl());
        }
        Assert.Equal(["https://g0.example:7000", "https://g1.example:7001", "http://gate.example:8600", "https://g0.example:7000"], seen);
    }

    [Fact]
    public void CountryComesFromThePreferenceStoreAndIsLearntOnce()
    {
        Stage("develop", "");
        // Stage has just stored an empty country, so the key is removed to make GetCountry learn
        // one. The test does not fix which country that is, just that the answer was stored.
        PreferenceStore.DeleteKey(GateConfig.CountryKey);
        var learnt = GateConfig.GetCountry();
        Assert.Equal(learnt, PreferenceStore.GetString(GateConfig.CountryKey, ""));
        GateConfig.SetCountry("CN");
        Assert.Equal("CN", GateConfig.GetCountry());
        GameVersion.Country = "CN";
        GateConfig.CleanCountryInfo();
        Assert.Equal("", GameVersion.Country);
        Assert.Equal("CN", GateConfig.GetCountry());
    }
}
