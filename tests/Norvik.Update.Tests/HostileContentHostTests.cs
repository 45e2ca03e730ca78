/*
 * Runs complete client updates against hosts that serve broken lists and files, and checks that
 * the client either finishes on 1.0.1 or stays intact on 1.0.0. InitializeAsync starts the gate,
 * Use chooses the host and builds a client for it, the test then publishes its bodies, and Start
 * boots the client and triggers the check. RunUntil and RunFor then drive the client until logs,
 * fetches or files show the outcome. Use has to come before publishing because it sets _host, and
 * Start has to come before AssertMemoryBounded because it records the baseline.
 */
using System.IO.Compression;
using Xunit.Abstractions;

namespace Norvik.Update.Tests;

/// <summary>
/// The hot update 1.0.0 -> 1.0.1 against content hosts that serve damaged and hostile bodies, each
/// case against Debian's nginx (started by the test on a loopback port with a configuration of its
/// own) and against the development content host. Every case prints the peak resident memory it took.
/// </summary>
[Collection(ClientSandbox.Collection)]
public sealed class HostileContentHostTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const string ListPath = "1.0.1/" + SampleVersions.ListPath;
    /// <summary>
    /// One GiB of zeros, compressed on first use and then shared by the cases of both hosts, since
    /// building it is slow.
    /// </summary>
    private static readonly Lazy<byte[]> Bomb = new(() => GzipOfZeros(1L << 30));
    private readonly SampleVersions _versions = SampleVersions.Instance;
    private DevGate _gate = null!;
    private IHostileHost _host = null!;
    private ClientSandbox _client = null!;
    private long _residentAtStart;

    public static TheoryData<string> Hosts => new() { "nginx", "dev" };

    public async Task InitializeAsync() =>
        _gate = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0" });

    /// <summary>
    /// The null checks matter when Use fails early, for example because nginx is not installed: the
    /// fields are then still null despite their declarations. The client goes before the host it
    /// downloads from.
    /// </summary>
    public async Task DisposeAsync()
    {
        _client?.Dispose();
        _host?.Dispose();
        await _gate.DisposeAsync();
    }

    /// <summary>
    /// Initialised once, so the upstream that sends the body and the list line that gives its MD5
    /// refer to the same bytes.
    /// </summary>
    private static byte[] StalledBody { get; } = RandomBytes(60_000, 11);

    /// <summary>The content host of this case with 1.0.1 published, and a client of package 1.0.0 pointed at it.</summary>
    private void Use(string host, string? documents = null)
    {
        if (host == "nginx")
        {
            Assert.True(NginxHost.IsInstalled, "these tests need Debian's nginx: apt-get install nginx");
            // A copy of the published tree lets a case overwrite files without spoiling the shared
            // samples for later cases.
            var root = Directory.CreateTempSubdirectory("norvik-nginx-content-").FullName;
            SampleVersions.CopyTree(_versions.Published, root);
            _host = new NginxContent(root, StalledBody);
        }
        else
        {
            _versions.Publish(_gate);
            _host = new DevContent(_gate);
        }
        // Has to follow the host's creation, because the client's package is written with the
        // host's content URL.
        _client = NewClient(documents);
    }

    /// <summary>
    /// By default package and documents are siblings under one root. The stopped-transfer test
    /// relies on that layout when it finds the package again from the documents' parent directory.
    /// </summary>
    private ClientSandbox NewClient(string? documents)
    {
        var root = Directory.CreateTempSubdirectory("norvik-hostile-").FullName;
        var package = Path.Combine(root, "package");
        _versions.CopyPackage(package, _gate, contentUrl: _host.ContentUrl);
        return new ClientSandbox(package, documents ?? Path.Combine(root, "documents"));
    }

    private TestBoot Start()
    {
        var boot = _client.StartBoot();
        // Taken after the boot and before the check, so the measured growth covers the update and
        // not the start-up.
        _residentAtStart = PeakMemory.Reset();
        GameVersion.CheckUpdate();
        return boot;
    }

    private string RealListText() => Util.Unzip(File.ReadAllBytes(Path.Combine(_versions.Published, ListPath)));

    private void PublishList(string text) => _host.Publish(ListPath, Util.Zip(text));

    /// <summary>Publishes bytes under 1.0.1 and returns the list line naming them (with size, or listedSize).</summary>
    private string PublishEntry(string name, byte[] bytes, long? listedSize = null, string? md5 = null)
    {
        // Size and MD5 in the returned line may deliberately disagree with the published bytes;
        // that is how cases list a wrong hash or a body longer than announced.
        _host.Publish("1.0.1/" + name, bytes);
        return $"{name}={md5 ?? Md5(bytes)}={listedSize ?? bytes.Length}";
    }

    /// <summary>
    /// Compares content by MD5 as well as the version number, so a client that merely wrote "1.0.1"
    /// without installing the changed files fails here.
    /// </summary>
    private void AssertUpdatedTo101()
    {
        Assert.Equal("1.0.1", File.ReadAllText(_client.Document("version.txt")));
        foreach (var name in _versions.ChangedNames())
            Assert.Equal(Util.md5file(Path.Combine(_versions.Published, "1.0.1", name)), Util.md5file(_client.Document(name)));
    }

    /// <summary>
    /// The list must be missing from the documents too, which shows that a failed update did not
    /// leave the new list behind as if it were installed.
    /// </summary>
    private void AssertStillOn100()
    {
        Assert.Equal("1.0.0", File.ReadAllText(_client.Document("version.txt")).Trim());
        Assert.False(File.Exists(_client.Document(SampleVersions.ListPath)));
    }

    private void AssertMemoryBounded(string what)
    {
        var peak = PeakMemory.Bytes();
        output.WriteLine($"{what}: peak resident memory {Megabytes(peak)} MB, {Megabytes(peak - _residentAtStart)} MB over the {Megabytes(_residentAtStart)} MB " +
            $"the test process held when the case began (limit {Megabytes(PeakMemory.CaseLimit)} MB over it)");
        // The difference can be negative if the process shrinks after the baseline, hence the open
        // lower bound; growth alone is limited.
        Assert.InRange(peak - _residentAtStart, long.MinValue, PeakMemory.CaseLimit);
    }

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Two hosts times eight kinds of damage give sixteen cases.
    /// </summary>
    public static TheoryData<string, string> DamagedLists()
    {
        var data = new TheoryData<string, string>();
        foreach (var host in new[] { "nginx", "dev" })
            foreach (var damage in new[] { "cut", "empty", "zero bytes", "garbage", "not gzip", "no trailer", "bomb", "cut line" })
                data.Add(host, damage);
        return data;
    }

    private byte[] Damaged(string damage)
    {
        var whole = File.ReadAllBytes(Path.Combine(_versions.Published, ListPath));
        var text = RealListText();
        // "empty" and "garbage" are valid gzip with useless text, so they get past decompression
        // and must fail on content. "not gzip" keeps the ten-byte gzip header before random bytes,
        // and "no trailer" drops the eight bytes of checksum and length, so the text is complete
        // but unverified. "cut line" is valid gzip whose first line is whole and whose second
        // stops nine characters into its MD5, without a size.
        return damage switch
        {
            "cut" => whole[..(whole.Length / 2)],
            "empty" => Util.Zip(""),
            "zero bytes" => [],
            "garbage" => Util.Zip(Convert.ToBase64String(RandomBytes(4000, 3)).Replace('+', '\n')),
            "not gzip" => [.. whole[..10], .. RandomBytes(4000, 3)],
            "no trailer" => whole[..^8],
            "bomb" => Bomb.Value,
            "cut line" => Util.Zip(text[..(text.IndexOf('=', text.IndexOf('\n') + 1) + 10)]),
            _ => throw new ArgumentException(damage),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedLists))]
    public void AVersionListThatIsNotWholeIsAFailedFetchRetriedUntilTheWholeListIsServed(string host, string damage)
    {
        Use(host);
        _host.Publish(ListPath, Damaged(damage));
        var boot = Start();
        // Three failures show a repeating retry rather than a single second attempt.
        _client.RunUntil(() => _client.LogTimes("Get remote version list failed").Count >= 3);

        AssertStillOn100();
        Assert.Equal(0, boot.GamesEntered);
        // The log alone could repeat without new requests; the host's own record confirms that the
        // list was fetched again.
        Assert.True(_client.FetchCount(_host, ListPath) >= 3);

        // The host serves the whole list again: the same process updates.
        _host.Publish(ListPath, File.ReadAllBytes(Path.Combine(_versions.Published, ListPath)));
        // No restart happens in between, so the retry loop itself has to pick up the repaired
        // list.
        _client.RunUntil(() => boot.GamesEntered > 0);
        AssertUpdatedTo101();
        AssertMemoryBounded($"{host}, version list {damage}");
    }

    public static TheoryData<string, string> HostileEntries()
    {
        var data = new TheoryData<string, string>();
        foreach (var host in new[] { "nginx", "dev" })
            foreach (var entry in new[] { "long name", "wrong md5", "stalled body", "escaped names", "reserved names", "over-long body" })
                data.Add(host, entry);
        return data;
    }

    /// <summary>
    /// Four of the six entries still end in a finished update, either refused or fetched in the
    /// end. "wrong md5" and "over-long body" can never be satisfied and hold the client on 1.0.0.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void AHostileEntryIsRefusedOrFailsAndIsRetriedWithoutHarmingTheInstall(string host, string entry)
    {
        Use(host);
        // One second without data counts as a stall, so the stalled case fails over quickly and
        // logs "nothing arrived for 1 s".
        UpdateLimits.Current = new UpdateLimits(UpdateLimits.DefaultMaxVersionListSize, TimeSpan.FromSeconds(1));
        // The final newline is removed so that joining the extra entries does not put a blank line
        // in the middle of the list.
        var lines = new List<string> { RealListText().TrimEnd('\n') };
        // The arms just build delegates; arrange() runs the chosen one, so the other cases publish
        // nothing. The 100,000-character name exceeds what a file system accepts, which is why it
        // goes through the unchecked variant.
        Action arrange = entry switch
        {
            "long name" => () => lines.Add(PublishEntryUnchecked("Bundles/Android/" + new string('n', 100_000), [1, 2, 3])),
            "wrong md5" => () => lines.Add(PublishEntry("Bundles/Android/extra.bin", RandomBytes(5000, 5), md5: Md5([9]))),
            "stalled body" => () => lines.Add($"{_host.StallOnce("1.0.1", StalledBody)}={Md5(StalledBody)}={StalledBody.Length}"),
            "escaped names" => () =>
            {
                // A legitimate name that contains a percent sign: it must be stored literally as
                // "a%20b.bin", not with a space.
                lines.Add(PublishEntry("Bundles/Android/a%20b.bin", RandomBytes(300, 6)));
                // "%2e%2e" decodes to "..", so the name looks harmless until its escapes are
                // decoded. Nothing is published for it because the client must not ask for it.
                lines.Add($"%2e%2e/%2e%2e/escaped.bin={Md5([1])}=1");
                lines.Add($"Bundles/%2E%2E/%2E%2E/%2e%2e/escaped.bin={Md5([1])}=1");
            },
            "reserved names" => () =>
            {
                // Six names, matched by the six refusals counted below. The "9.9.9" content would
                // show up in version.txt if that entry were accepted.
                foreach (var name in new[] { "version.txt", "transfered_version.txt", "preferences.json", "thornhold_save.db", SampleVersions.ListPath, "Bundles/Android/ldt/game.downloading" })
                    lines.Add(PublishEntryUnchecked(name, "9.9.9"u8.ToArray()));
            },
            "over-long body" => () =>
            {
                var body = RandomBytes(3_000_000, 8);
                // The MD5 is that of the first 1000 bytes, so a client that cut the body at the
                // listed size would pass the hash check. The excess length itself has to cause the
                // failure.
                lines.Add(PublishEntry("Bundles/Android/long.bin", body, listedSize: 1000, md5: Md5(body[..1000])));
            },
            _ => throw new ArgumentException(entry),
        };
        arrange();
        // The list goes out after the bodies it names, and before the client starts.
        PublishList(string.Join('\n', lines));
        var boot = Start();

        switch (entry)
        {
            case "long name":
                _client.RunUntil(() => boot.GamesEntered > 0);
                AssertUpdatedTo101();
                Assert.True(_client.Logged("Refused file info, the name is longer than the file system allows: Bundles/Android/nnn"));
                break;
            case "wrong md5":
                // Failing for 200 s of game time: one alert, the retries logged with their count, memory flat.
                _client.RunFor(200);
                Assert.Equal(0, boot.GamesEntered);
                AssertStillOn100();
                Assert.Equal(1, ClientSandbox.AlertsShown);
                // At least 90 fetches in 200 s means about 2.2 s or less between attempts on
                // average.
                Assert.True(_client.FetchCount(_host, "1.0.1/Bundles/Android/extra.bin") >= 90);
                Assert.True(_client.Logged("UpdateRes retry: Bundles/Android/extra.bin, failed 90 times, last error: the file did not pass its MD5 check"));
                Assert.False(File.Exists(_client.Document("Bundles/Android/extra.bin")));
                // Between two passes no transfer is under way, and the failed one left nothing behind.
                var passes = _client.LogTimes("UpdateRes retry: ").Count;
                // Waiting for one more retry line places the check just after a pass has ended,
                // when a leftover temporary file could not belong to a running transfer.
                _client.RunUntil(() => _client.LogTimes("UpdateRes retry: ").Count > passes);
                Assert.False(File.Exists(_client.Document("Bundles/Android/extra.bin" + DownloadTask.TemporarySuffix)));
                break;
            case "stalled body":
                _client.RunUntil(() => boot.GamesEntered > 0);
                AssertUpdatedTo101();
                Assert.True(_client.Logged("nothing arrived for 1 s"));
                // The stall happens once, so a matching MD5 shows that the repeated download
                // delivered the whole body and not the half received first.
                Assert.Equal(Md5(StalledBody), Util.md5file(_client.Document(NginxHost.ProxiedPrefix + "stalled.bin")));
                break;
            case "escaped names":
                _client.RunUntil(() => boot.GamesEntered > 0);
                AssertUpdatedTo101();
                Assert.True(File.Exists(_client.Document("Bundles/Android/a%20b.bin")));
                Assert.True(_client.Logged("Refused file info, the name leaves its directory once its escapes are decoded: %2e%2e/%2e%2e/escaped.bin"));
                Assert.True(_client.Logged("Refused file info, the name leaves its directory once its escapes are decoded: Bundles/%2E%2E/%2E%2E/%2e%2e/escaped.bin"));
                // An escape that slipped through would show up as a request outside the version's
                // directory.
                Assert.All(_host.FetchedPaths(), p => Assert.StartsWith("/content/1.0.1/", p));
                // nginx logs the escaped request, the development host the decoded path.
                Assert.Contains(_host is NginxContent ? "/content/1.0.1/Bundles/Android/a%2520b.bin" : "/content/1.0.1/Bundles/Android/a%20b.bin", _host.FetchedPaths());
                break;
            case "reserved names":
                _client.RunUntil(() => boot.GamesEntered > 0);
                AssertUpdatedTo101();
                Assert.Equal("1.0.0", File.ReadAllText(_client.Document("transfered_version.txt")));
                Assert.False(File.Exists(_client.Document("thornhold_save.db")));
                Assert.Equal(6, _client.Logs.Count(l => l.Contains("the name is one of the runtime's own files", StringComparison.Ordinal)));
                // One request means that the list was fetched as the list, and not a second time
                // as the reserved entry of the same name.
                Assert.Single(_host.FetchedPaths(), p => p.EndsWith("version_list", StringComparison.Ordinal));
                break;
            case "over-long body":
                // Three refusals show that the entry is retried, and the checks after them that
                // neither the target nor a temporary file remains.
                _client.RunUntil(() => _client.Logs.Count(l => l.Contains("the body is longer than 1000 bytes", StringComparison.Ordinal)) >= 3);
                AssertStillOn100();
                Assert.False(File.Exists(_client.Document("Bundles/Android/long.bin")));
                Assert.False(File.Exists(_client.Document("Bundles/Android/long.bin" + DownloadTask.TemporarySuffix)));
                break;
        }
        AssertMemoryBounded($"{host}, {entry}");
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public void AnUpdateStoppedMidTransferLeavesTheInstalledContentWhole(string host)
    {
        Use(host);
        var boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        AssertUpdatedTo101();
        var documents = _client.DocumentDir;

        // 1.0.2 changes a bundle that 1.0.1 installed; its transfer is slow (nginx) or held (development host).
        const string script = "Bundles/Android/data/data";
        // The 1.0.2 list starts as a copy of the 1.0.1 list with one line replaced, so the script
        // is the one file whose hash differs.
        var list = RealListText().Split('\n').ToList();
        // At nginx's 2 KB/s, 6,000 bytes take about 3 s, which matches the 3,000 ms delay set for
        // the development host.
        var newScript = RandomBytes(6_000, 12);
        var at = list.FindIndex(l => l.StartsWith(script + "=", StringComparison.Ordinal));
        list[at] = $"{script}={Md5(newScript)}={newScript.Length}";
        foreach (var name in _versions.ChangedNames())
            _host.Publish("1.0.2/" + name, File.ReadAllBytes(Path.Combine(_versions.Published, "1.0.1", name)));
        // Published after the loop so that the new bytes replace the 1.0.1 copy, should the loop
        // have written one under the same name.
        _host.Publish("1.0.2/" + script, newScript);
        _host.Publish("1.0.2/" + SampleVersions.ListPath, Util.Zip(string.Join('\n', list)));
        if (_host is DevContent)
            _gate.Server.Faults.Add(new DevServer.Gate.FaultSwitch { Path = "/content/1.0.2/" + script, Kind = DevServer.Gate.FaultSwitch.Delay, DelayMs = 3_000 });
        _gate.WriteSettings(new { target = "1.0.2", minHotUpdatePackage = "1.0.0" });
        var installed = Util.md5file(_client.Document(script));
        Assert.NotEqual("", installed);
        // The running client is closed before another is opened on the same documents directory,
        // as a restart would do.
        _client.Dispose();

        _client = new ClientSandbox(Path.Combine(Path.GetDirectoryName(documents)!, "package"), documents);
        boot = Start();
        // The temporary file proves that the transfer has begun. The further half second lets it
        // proceed while staying well short of the 3 s it needs, so the client is stopped in the
        // middle.
        _client.RunUntil(() => File.Exists(_client.Document(script + DownloadTask.TemporarySuffix)));
        Thread.Sleep(500);

        // The process stops here; then 1.0.2 is withdrawn and the next start enters 1.0.1 as it was.
        Assert.Equal(installed, Util.md5file(_client.Document(script)));
        _client.Dispose();
        _gate.WriteSettings(new { target = "1.0.1", minHotUpdatePackage = "1.0.0" });
        _client = new ClientSandbox(Path.Combine(Path.GetDirectoryName(documents)!, "package"), documents);
        boot = Start();
        _client.RunUntil(() => boot.GamesEntered > 0);
        // The logged text says that no update is needed: the start accepted the installed 1.0.1
        // and did not repair it by downloading again.
        Assert.True(_client.Logged("不需要更新"));
        AssertUpdatedTo101();
        Assert.Equal(installed, Util.md5file(_client.Document(script)));
        AssertMemoryBounded($"{host}, stopped mid-transfer");
    }

    private string PublishEntryUnchecked(string name, byte[] bytes)
    {
        // Names the host's file system refuses are listed without a file behind them.
        try { return PublishEntry(name, bytes); }
        catch (IOException) { return $"{name}={Md5(bytes)}={bytes.Length}"; }
    }

    private static string Md5(byte[] bytes) => Util.MD5ForBytes(bytes);

    /// <summary>
    /// A fixed seed gives the same bytes on each call, so hashes are reproducible, and different
    /// seeds keep the bodies distinct.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] GzipOfZeros(long size)
    {
        using var output = new MemoryStream();
        // The gzip stream has to be closed before ToArray, because closing writes the last block
        // and the trailer; leaveOpen keeps the memory stream usable afterwards.
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Writing one MiB at a time, 1024 times for one GiB, keeps the uncompressed data out
            // of memory.
            var zeros = new byte[1 << 20];
            for (long written = 0; written < size; written += zeros.Length) gzip.Write(zeros);
        }
        return output.ToArray();
    }
}

/// <summary>
/// Paths are compared exactly as the host reports them, so a name with escapes would have to be
/// given in the host's own form: nginx reports "a%2520b.bin" where the development host reports
/// "a%20b.bin".
/// </summary>
internal static class HostileHostClientExtensions
{
    /// <summary>How often the host served the content path (relative to the content root).</summary>
    public static int FetchCount(this ClientSandbox client, IHostileHost host, string relativePath) =>
        host.FetchedPaths().Count(p => p == "/content/" + relativePath);
}
