/*
 * Runs the client's version check against a real dev server, from the version files on disk to the
 * restart after a hot update. InitializeAsync starts a gate and then a ClientSandbox whose
 * config.json points at it. Tests of the file rules call GameVersion directly; tests of the whole
 * flow write the gate's settings, call StartBoot, then CheckUpdate, and step frames with RunUntil
 * until a log line, dialog or game entry appears. GameVersion and its helpers keep their state in
 * statics, so the class joins the client collection and runs one test at a time.
 */
using System.IO.Compression;
using System.Text;

namespace Norvik.Update.Tests;

[Collection(ClientSandbox.Collection)]
public sealed class GameVersionTests : IAsyncLifetime
{
    private DevGate _gate = null!;
    private ClientSandbox _client = null!;

    public async Task InitializeAsync()
    {
        // The gate must start first, because its addresses are written into config.json below.
        // Target 1.0.0 equals the package version, so by default there is nothing to update.
        _gate = await DevGate.StartAsync(new { target = "1.0.0" });
        _client = new ClientSandbox();
        _client.Package("stage", "develop\n");
        // The stage file says develop, which matches the section name here. With two dollar signs,
        // single braces are plain JSON and only double braces insert a value.
        _client.Package("config.json", $$"""{ "develop": { "Gate": "{{_gate.BaseUrl}}", "Hotupdate": "{{_gate.ContentUrl}}" } }""");
        _client.Package("version.txt", "1.0.0\n");
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so that it is no longer stepping tasks when its server
        // disappears.
        _client.Dispose();
        await _gate.DisposeAsync();
    }

    private static byte[] Gzip(string text)
    {
        using var buffer = new MemoryStream();
        // The gzip stream has to be closed before the buffer is read, since closing writes the
        // last block and the trailer; without them the body would be incomplete.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal)) gzip.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    private void DocumentFile(string name, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_client.Document(name))!);
        File.WriteAllText(_client.Document(name), text);
    }

    /// <summary>
    /// The sandbox clears PlatformRecord when it is created, so these keys, in the order sent,
    /// belong to the current test alone.
    /// </summary>
    private List<string> Funnel() => PlatformRecord.GameEventKeys(LossTrack.FunnelEvent);

    /// <summary>
    /// The recorded version is trimmed, while version.txt keeps the line break of the package's
    /// file. No decompression events are sent, as there was no earlier install to wipe.
    /// </summary>
    [Fact]
    public void TheFirstLaunchRecordsThePackageVersion()
    {
        GameVersion.checkDelOldRes();
        Assert.Equal("1.0.0", File.ReadAllText(_client.Document("transfered_version.txt")));
        Assert.Equal("1.0.0\n", File.ReadAllText(_client.Document("version.txt")));
        Assert.Empty(Funnel());
    }

    [Fact]
    public void ANewPackageWipesTheContentDownloadedForTheOldOne()
    {
        // The recorded 0.9.0 differs from the package's 1.0.0, and that mismatch triggers the
        // wipe. The local 0.9.5 and the prepared 1.1.0 are both dropped, and the client is back at
        // the package version.
        DocumentFile("transfered_version.txt", "0.9.0");
        DocumentFile("version.txt", "0.9.5");
        DocumentFile("Bundles/Android/version_list", "x");
        DocumentFile("Bundles/Android/ui/main", "x");
        DocumentFile("PreHotUpdate/a", "x");
        DocumentFile("PreReleaseUpdate/version.txt", "1.1.0");
        GameVersion.checkDelOldRes();
        Assert.False(Directory.Exists(_client.Document("Bundles")));
        Assert.False(Directory.Exists(_client.Document("PreHotUpdate")));
        Assert.False(Directory.Exists(_client.Document("PreReleaseUpdate")));
        Assert.Equal("1.0.0", File.ReadAllText(_client.Document("transfered_version.txt")));
        Assert.Equal("1.0.0", GameVersion.LocalVersion.String);
        Assert.Equal(["resource_decompression1_begin", "resource_decompression1_end"], Funnel());
        Assert.True(_client.Logged("CheckDelOldRes inAppVersion: 1.0.0, installedVersion: 0.9.0"));
    }

    /// <summary>
    /// Local 1.0.12 is kept against package 1.1.3 because 12 is greater than 3, although 1.1.3 is
    /// the higher version as a whole. Local 1.1.2 loses to 1.1.3 because 2 is less than 3.
    /// </summary>
    [Theory]
    [InlineData("1.0.12", "1.1.3", "1.0.12")]
    [InlineData("1.1.2", "1.1.3", "1.1.3")]
    [InlineData("1.1.4", "1.1.3", "1.1.4")]
    public void OnlyTheThirdComponentsDecideWhetherThePackageVersionWins(string local, string package, string expected)
    {
        _client.Package("version.txt", package);
        // The record equals the package version, so checkDelOldRes wipes nothing and the local
        // version file survives for initVars to compare.
        DocumentFile("transfered_version.txt", package);
        DocumentFile("version.txt", local);
        GameVersion.checkDelOldRes();
        GameVersion.initVars();
        Assert.Equal(expected, GameVersion.LocalVersion.String);
        Assert.Equal(expected, InitSdk.LocalVersion);
        Assert.Equal(package, InitSdk.PkgVersion);
    }

    /// <summary>
    /// Null means the answer cannot be read. Only the exact text "true" marks a white device: a
    /// JSON true and "True" both read as false without failing the check. The update type may be a
    /// number or numeric text, but a missing required member, a word as type or a two-part target
    /// fails.
    /// </summary>
    public static TheoryData<string, bool?> WhiteAnswers => new()
    {
        { """{"isWhiteDevice":"true","updateType":"0","target":"1.0.0"}""", true },
        { """{"isWhiteDevice":true,"updateType":"0","target":"1.0.0"}""", false },
        { """{"isWhiteDevice":"True","updateType":0,"target":"1.0.0"}""", false },
        { """{"updateType":"0","target":"1.0.0"}""", null },
        { """{"isWhiteDevice":"false","updateType":"0"}""", null },
        { """{"isWhiteDevice":"false","updateType":"soon","target":"1.0.0"}""", null },
        { """{"isWhiteDevice":"false","updateType":"0","target":"1.0"}""", null },
        { """["not an object"]""", null },
        { "not json", null },
    };

    [Theory]
    [MemberData(nameof(WhiteAnswers))]
    public void AnswersAreReadAsTextAndIncompleteOnesAreFailedChecks(string answer, bool? white)
    {
        var read = GameVersion.TryReadAnswer(answer, out var error);
        Assert.Equal(white.HasValue, read);
        if (white.HasValue) Assert.Equal(white.Value, GameVersion.IsWhiteDevice);
        else Assert.NotEmpty(error);
    }

    [Fact]
    public void AnAnswerReadsItsOptionalMembers()
    {
        Assert.True(GameVersion.TryReadAnswer("""{"isWhiteDevice":"false","updateType":"3","target":"1.0.1","server":"review","preDownload":"1.0.2","country":"CN"}""", out _));
        Assert.Equal((UpdateType.HotUpdate, "1.0.1", "review", "1.0.2", "CN"),
            (GameVersion.UpdateType, GameVersion.RemoteVersion!.String, GameVersion.FormalServer, GameVersion.PreReleaseVersion.String, GameVersion.Country));
        Assert.Equal("CN", GateConfig.GetCountry());
        Assert.NotNull(GameVersion.PreDownloader);
    }

    [Fact]
    public void APreReleaseDirectoryWithoutAVersionDoesNotStopTheCheck()
    {
        // The text "1." is no complete version and must be read as zero, not thrown on. A zero
        // version then never counts as content ready to transfer from 0.9.0 to 1.0.0.
        DocumentFile("PreReleaseUpdate/version.txt", "1.");
        Assert.True(GameVersion.TryReadAnswer("""{"isWhiteDevice":"false","updateType":"0","target":"1.0.0"}""", out _));
        Assert.True(GameVersion.PreDownloader!.LocalVersion.isZero());
        Assert.False(GameVersion.PreDownloader.NeedTransfer(new Version("0.9.0"), new Version("1.0.0")));
    }

    [Fact]
    public void AnUnknownUpdateTypeSendsTheCheckEndTwiceAndStops()
    {
        _gate.WriteSettings(new { target = "1.0.0", answer = new { updateType = "7" } });
        var boot = _client.StartBoot();
        GameVersion.CheckUpdate();
        _client.RunUntil(() => _client.Logged("Invalid UpdateType: 7"));
        // A restart would come after 0.1 s and its new check 1 s later, so two seconds of game
        // time are enough to show that neither follows.
        _client.RunFor(2);
        Assert.Equal(["check_update_begin", "check_update_end", "check_update_end"], Funnel());
        Assert.Equal((0, 0), (boot.GamesEntered, boot.Restarts));
    }

    [Fact]
    public void AForcedUpdateShowsTheStoreDialog()
    {
        // The local version already equals the target, so only the package limit of 1.1.0 can
        // cause this dialog: the package check outranks the version comparison.
        _gate.WriteSettings(new { target = "1.0.0", minHotUpdatePackage = "1.1.0" });
        var boot = _client.StartBoot();
        GameVersion.CheckUpdate();
        _client.RunUntil(() => HULoading.Calls.Contains("AlertUpdateApp"));
        Assert.True(_client.Logged("强制更包"));
        Assert.Equal(0, boot.GamesEntered);
        Assert.Equal(["check_update_begin", "check_update_end", "check_update_end"], Funnel());
    }

    [Fact]
    public void AHotUpdateWithNothingToDownloadSavesTheVersionAndRestarts()
    {
        // Package and server hold the same list, so the comparison yields no file. The file a.bin
        // is not published, and a needless download would show up in FetchedPaths.
        const string list = "Bundles/Android/a.bin=0cc175b9c0f1b6a831c399e269772661=1";
        _client.Package("Bundles/Android/version_list", Gzip(list));
        _gate.Publish("1.0.1/Bundles/Android/version_list", Gzip(list));
        _gate.WriteSettings(new { target = "1.0.1" });
        var boot = _client.StartBoot();
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);
        Assert.True(_client.Logged("download_files is up to date"));
        Assert.Equal("1.0.1", File.ReadAllText(_client.Document("version.txt")));
        // The finished update restarts the boot once; the second check then sends 1.0.1, gets "no
        // update" and enters the game without fetching the list again.
        Assert.Equal(1, boot.Restarts);
        Assert.Equal(["/content/1.0.1/Bundles/Android/version_list"], _gate.FetchedPaths());
        Assert.False(PlatformRecord.Mentions("resource_update_30per"));
    }

    [Fact]
    public void AVersionListThatDoesNotGunzipIsAFailedFetchAndRetried()
    {
        var list = "Bundles/Android/a.bin=0cc175b9c0f1b6a831c399e269772661=1";
        _gate.Publish("1.0.1/Bundles/Android/version_list", Gzip(list));
        // Only the first fetch is damaged, so the retry receives the intact list. The package has
        // no list of its own here, which makes a.bin a file to download.
        _gate.Server.Faults.Add(new Norvik.DevServer.Gate.FaultSwitch { Path = "/content/1.0.1/Bundles/Android/version_list", Kind = "corrupt", Count = 1 });
        _gate.Publish("1.0.1/Bundles/Android/a.bin", "a"u8.ToArray());
        _gate.WriteSettings(new { target = "1.0.1" });
        var boot = _client.StartBoot();
        GameVersion.CheckUpdate();
        _client.RunUntil(() => boot.GamesEntered > 0);
        Assert.True(_client.Logged("the version list is not a complete gzip body"));
        Assert.Equal("a", File.ReadAllText(_client.Document("Bundles/Android/a.bin")));
        Assert.Equal("1.0.1", File.ReadAllText(_client.Document("version.txt")));
    }

    [Fact]
    public void VersionFilesAreReplacedWholeAndALeftoverTemporaryFileIsHarmless()
    {
        // This stands for a write that was interrupted. SetLocalVersion must overwrite the
        // leftover and move it into place, so a reader sees either the old version or the new one,
        // not a part.
        DocumentFile("version.txt.tmp", "1.");
        GameVersion.SetLocalVersion("1.0.3");
        Assert.Equal("1.0.3", File.ReadAllText(_client.Document("version.txt")));
        Assert.False(File.Exists(_client.Document("version.txt.tmp")));
        Assert.Equal("1.0.3", Version.GetLocalVersion().String);
    }
}
