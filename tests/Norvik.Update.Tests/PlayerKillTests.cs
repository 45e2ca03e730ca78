/*
 * Starts the player as a separate process, kills it in the middle of an update and checks what the
 * next start finds on disk. The test publishes a private content tree behind nginx and lets the
 * player install 1.0.1 once. For each kill it copies that installation, runs it against the gate
 * offering 1.0.2, then runs the same directory against the gate naming 1.0.1. Play launches and
 * watches each process and reports its output, whether the timed kill happened and its peak
 * memory. The gates, nginx and the temporary root are shared by the concurrent kills, while each
 * kill has its own documents directory.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Norvik.Update.Tests;

/// <summary>
/// The player program killed with SIGKILL at seeded random points of an update 1.0.1 -> 1.0.2 served by
/// nginx (slowly, so that the kill lands mid-transfer), after which 1.0.2 is withdrawn: every next
/// start must enter 1.0.1 with every installed file as 1.0.1 lists it.
/// </summary>
[Collection(ClientSandbox.Collection)]
public sealed class PlayerKillTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Kills = 20;
    /// <summary>
    /// Each slot runs its two players one after the other, so no more than five kill-test players
    /// are alive at the same time.
    /// </summary>
    private const int AtOnce = 5;
    /// <summary>
    /// Serves both as the file path under a version directory and as the name in the version list,
    /// so it has to match the list's spelling exactly.
    /// </summary>
    private const string Changed = "Bundles/Android/data/data";
    /// <summary>
    /// Ends a run early through endOn and also proves the version was entered, so a change to the
    /// player's log text breaks both uses.
    /// </summary>
    private const string Entered101 = "Thornhold: opening the login window (content 1.0.1)";
    private readonly SampleVersions _versions = SampleVersions.Instance;
    private readonly string _root = Directory.CreateTempSubdirectory("norvik-kill-").FullName;
    /// <summary>
    /// Two gates stay up together, and the package a player is given decides which one it asks. No
    /// gate has to change its answer while other kills are still running.
    /// </summary>
    private DevGate _offering102 = null!;
    private DevGate _withdrawn = null!;
    private NginxHost _nginx = null!;

    public async Task InitializeAsync()
    {
        _offering102 = await DevGate.StartAsync(new { target = "1.0.2", minHotUpdatePackage = "1.0.0" });
        _withdrawn = await DevGate.StartAsync(new { target = "1.0.1", minHotUpdatePackage = "1.0.0" });
    }

    public async Task DisposeAsync()
    {
        // The test body starts nginx, not InitializeAsync, so this is still null when the test
        // fails before that point.
        _nginx?.Dispose();
        await _offering102.DisposeAsync();
        await _withdrawn.DisposeAsync();
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task APlayerKilledAtRandomPointsOfAnUpdateStartsIntoTheInstalledVersionIntactOnceItIsWithdrawn()
    {
        Assert.True(NginxHost.IsInstalled, "this test needs Debian's nginx: apt-get install nginx");
        var content = Path.Combine(_root, "content");
        // Publish102 adds a version to the tree, so it works on a copy and leaves the published
        // samples shared with other tests as they were.
        SampleVersions.CopyTree(_versions.Published, content);
        Publish102(content);
        _nginx = NginxHost.Start(content);
        var package102 = Path.Combine(_root, "package-offering-1.0.2");
        var package101 = Path.Combine(_root, "package-withdrawn");
        _versions.CopyPackage(package102, _offering102, contentUrl: _nginx.ContentUrl);
        _versions.CopyPackage(package101, _withdrawn, contentUrl: _nginx.ContentUrl);

        // 1.0.1 installed once by the player itself, then copied for every kill.
        var installed = Path.Combine(_root, "installed-1.0.1");
        var first = await Play(package101, installed, frames: 400, killAfter: null, endOn: Entered101);
        Assert.Contains(Entered101, first.Output);
        var list101 = SampleVersions.ReadList(Path.Combine(_versions.Published, "1.0.1", SampleVersions.ListPath));

        // An unset or unparsable variable gives the default seed. Setting it to a logged seed
        // draws the same kill points again.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("NORVIK_KILL_SEED"), out var given) ? given : 20261231;
        var random = new Random(seed);
        // Points run from 0.05 s to just under 2.55 s; a draw of 0.5 gives 1.30 s. ToArray fixes
        // them, since enumerating the query again for the log and the tasks would draw new
        // numbers.
        var points = Enumerable.Range(0, Kills).Select(_ => 0.05 + random.NextDouble() * 2.5).ToArray();
        output.WriteLine($"kill seed {seed} (NORVIK_KILL_SEED); kill points in seconds after the update began: {string.Join(", ", points.Select(p => p.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)))}");

        // Each task writes only its own index, so the array needs no lock.
        var peaks = new long[Kills];
        using var slots = new SemaphoreSlim(AtOnce);
        await Task.WhenAll(points.Select(async (point, i) =>
        {
            // Waits outside the try, so the finally releases only a slot that was really taken.
            await slots.WaitAsync();
            try
            {
                var documents = Path.Combine(_root, "kill-" + i);
                SampleVersions.CopyTree(installed, documents);
                var killed = await Play(package102, documents, frames: 3000, killAfter: point, endOn: null);
                Assert.True(killed.Killed, $"kill {i}: the player ended before its kill point {point:0.000} s\n{killed.Output}");
                // The kill has to leave the recorded version unchanged: 1.0.1 stays on record
                // until the update has completed.
                Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(documents, "version.txt")).Trim());

                var next = await Play(package101, documents, frames: 400, killAfter: null, endOn: Entered101);
                Assert.True(next.Output.Contains(Entered101, StringComparison.Ordinal), $"kill {i} at {point:0.000} s: the next start did not enter 1.0.1\n{next.Output}");
                Assert.DoesNotContain("not found", next.Output, StringComparison.Ordinal);
                foreach (var (name, md5) in list101)
                {
                    var path = Path.Combine(documents, name);
                    // A listed name with no file in the documents directory is passed over; a file
                    // that is there must match its listed MD5, so a half-written one fails.
                    if (File.Exists(path)) Assert.True(md5 == Util.md5file(path), $"kill {i} at {point:0.000} s: {name} is not as 1.0.1 lists it");
                }
                peaks[i] = Math.Max(killed.PeakBytes, next.PeakBytes);
            }
            finally
            {
                slots.Release();
            }
        }));
        var peak = peaks.Max();
        output.WriteLine($"{Kills} kills, every next start entered 1.0.1 intact; peak resident memory of a player {peak / (1024.0 * 1024):0.0} MB (limit {PeakMemory.Limit / (1024 * 1024)} MB)");
        // The lower bound of 1 rejects a peak of 0, which is what PeakMemory.Of yields when it
        // could read nothing.
        Assert.InRange(peak, 1, PeakMemory.Limit);
    }

    /// <summary>1.0.2: 1.0.1 with one bundle changed (sent slowly by nginx, so a transfer is under way for seconds).</summary>
    private void Publish102(string content)
    {
        var v101 = Path.Combine(content, "1.0.1");
        var v102 = Path.Combine(content, NginxHost.SlowVersion);
        SampleVersions.CopyTree(v101, v102);
        var bytes = new byte[8_000];
        // The fixed seed gives the same 8,000 bytes, and so the same MD5, in every run.
        new Random(102).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(v102, Changed), bytes);
        // List lines read name=md5=size. The "=" in the prefix keeps a longer name such as
        // "Bundles/Android/data/data2" from matching; the replaced line ends in "=8000".
        var lines = Util.Unzip(File.ReadAllBytes(Path.Combine(v101, SampleVersions.ListPath))).Split('\n')
            .Select(l => l.StartsWith(Changed + "=", StringComparison.Ordinal) ? $"{Changed}={Util.MD5ForBytes(bytes)}={bytes.Length}" : l);
        File.WriteAllBytes(Path.Combine(v102, SampleVersions.ListPath), Util.Zip(string.Join('\n', lines)));
    }

    /// <summary>
    /// Killed is true only for the timed kill; a run ended by endOn, by the deadline or by itself
    /// reports false.
    /// </summary>
    private sealed record Run(string Output, bool Killed, long PeakBytes);

    /// <summary>
    /// Runs the player headless; with killAfter, kills it that many seconds after it starts the hot
    /// update; with endOn, ends it a moment after it logs that line (the scripts that follow have run by then).
    /// </summary>
    private static async Task<Run> Play(string package, string documents, int frames, double? killAfter, string? endOn)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Norvik.Player.dll"), "--headless", "--no-dev-server",
                     "--package", package, "--data", documents, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Output and error lines arrive on different threads, hence a concurrent queue.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Both sources act as one-way flags from the output callback to the polling loop;
        // TrySetResult tolerates the line appearing again.
        var updating = new TaskCompletionSource();
        var ended = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lines.Enqueue(e.Data);
            // The killAfter clock starts at this text. If it is never printed no kill is timed,
            // and the caller's check of Killed fails.
            if (e.Data.Contains("正常热更", StringComparison.Ordinal)) updating.TrySetResult();
            if (endOn != null && e.Data.Contains(endOn, StringComparison.Ordinal)) ended.TrySetResult();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peak = 0;
        var killed = false;
        // Bounds a player that hangs; the frame count alone would not stop one that no longer
        // advances.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        double? killAt = null;
        double? endAt = null;
        while (!process.HasExited && DateTime.UtcNow < deadline)
        {
            // Sampled while the process lives, because its status disappears with it; Max keeps
            // the earlier reading when a sample returns 0.
            peak = Math.Max(peak, PeakMemory.Of(process.Id));
            // Set once. With the update seen at 100.0 s and killAfter 1.3, killAt is 101.3 and the
            // first pass at or after it kills.
            if (killAfter != null && killAt == null && updating.Task.IsCompleted)
                killAt = Environment.TickCount64 / 1000.0 + killAfter;
            if (endAt == null && ended.Task.IsCompleted)
                endAt = Environment.TickCount64 / 1000.0 + 0.5;
            if (endAt != null && Environment.TickCount64 / 1000.0 >= endAt)
            {
                peak = Math.Max(peak, PeakMemory.Of(process.Id));
                process.Kill();
                break;
            }
            if (killAt != null && Environment.TickCount64 / 1000.0 >= killAt)
            {
                peak = Math.Max(peak, PeakMemory.Of(process.Id));
                process.Kill();
                killed = true;
                break;
            }
            await Task.Delay(10);
        }
        // Reached with a live process only when the deadline has passed, or just after the endOn
        // kill while the process is still going.
        if (!process.HasExited && !killed) process.Kill();
        // Also waits for the redirected streams to reach their end, so the joined output includes
        // the last lines.
        await process.WaitForExitAsync();
        return new Run(string.Join('\n', lines), killed, peak);
    }
}
