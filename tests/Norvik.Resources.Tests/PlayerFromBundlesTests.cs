/*
 * Runs the packed sample in a real player process and judges it by its log, its exit code and the
 * files in its document directory. InitializeAsync starts a gate inside the test process and
 * writes its address into the project's config.json, so this must happen before Pack copies the
 * configuration into a package. The update test then changes the project and the gate's answer
 * between packing and running.
 */
using System.Diagnostics;
using System.Net;
using Norvik.DevServer.Gate;
using Norvik.Pack;

namespace Norvik.Resources.Tests;

/// <summary>
/// The player program on the packed sample, against the development gate: scripts from script bundles,
/// from a package folder and a package archive, and a hot update from a tree laid out by publish.
/// </summary>
public sealed class PlayerFromBundlesTests : IAsyncLifetime
{
    private readonly SampleProject _project = new();
    private GateServer _gate = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_project.Out("host"));
        File.WriteAllText(_project.Out("gate.json"), """{ "target": "1.0.0", "minHotUpdatePackage": "1.0.0" }""");
        // Port 0 lets the system pick a free port, so BaseUrl is known only after the start and
        // config.json has to be written afterwards.
        _gate = await GateServer.StartAsync(new GateOptions(IPAddress.Loopback, 0, _project.Out("gate.json"), _project.Out("host"), _project.Out("events.db")));
        File.WriteAllText(_project.File("config.json"), $$"""
            { "Develop": { "Gate": "{{_gate.BaseUrl}}", "Hotupdate": "{{_gate.BaseUrl}}/content", "BackupHotupdates": [], "BackupGates": [] } }
            """);
    }

    public async Task DisposeAsync()
    {
        // The gate's files lie in the project directory, so the gate stops before that directory
        // is disposed.
        await _gate.DisposeAsync();
        _project.Dispose();
    }

    private string Pack(string outName) =>
        new Packer(new ContentProject(_project.Root), _project.Out(outName), "Android").Build() is { } ? _project.Out(outName) : "";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_player_runs_the_sample_from_bundles(bool fromArchive)
    {
        string package = Pack("package");
        // Arguments are evaluated from left to right: the first is still the folder, and the
        // assignment in the second then makes the variable name the archive that is passed to the
        // player.
        if (fromArchive)
            PackageArchive.Write(package, package = _project.Out("thornhold.apk"));

        string log = await RunPlayer(package, 180);
        // The Chinese text says that there are only internal files, as expected with an empty
        // document directory.
        Assert.Contains("只有内部文件, UseDocFiles: false", log);
        Assert.Contains("LoadBundleSync: ldt/main", log);
        Assert.Contains("Init: The Thornhold sample is running", log);
        Assert.DoesNotContain("Lua not found", log);
    }

    [Fact]
    public async Task A_published_version_is_downloaded_and_used_after_the_restart()
    {
        string package = Pack("package");
        // The package for the player is already built as 1.0.0. The raised version goes into a
        // separate folder, so the old package stays intact.
        File.WriteAllText(_project.File("version.txt"), "1.0.1\n");
        File.AppendAllText(_project.File("Assets/BundleResources/data/units.json"), "\n");
        Publisher.Publish(Pack("package-1.0.1"), _project.Out("host"), "Android", false, TextWriter.Null);
        // The target rises to 1.0.1, while the minimum stays at 1.0.0 so that the old package
        // still qualifies for a hot update.
        File.WriteAllText(_project.Out("gate.json"), """{ "target": "1.0.1", "minHotUpdatePackage": "1.0.0" }""");

        // 480 frames last about 8 seconds, to leave time for the download and the restart; the
        // plain run needs only 180, or 3 seconds.
        string log = await RunPlayer(package, 480);
        Assert.Contains("外部版本大, UseDocFiles: true", log);
        Assert.True(File.Exists(Path.Combine(_project.Out("document"), "Bundles/Android/data/data")), log);
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(_project.Out("document"), "version.txt")).Trim());
        // Only the log after the switch to the downloaded version counts, since the same line may
        // also appear before the restart.
        Assert.Contains("LoadBundleSync: ldt/main", log[log.IndexOf("外部版本大", StringComparison.Ordinal)..]);
    }

    /// <summary>Runs the player headless on the real clock (the gate answers in real time) for that many frames at 60 per second.</summary>
    private async Task<string> RunPlayer(string package, int frames)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Norvik.Player.dll"), "--headless", "--frames", frames.ToString(),
                     "--data", _project.Out("document"), "--package", package, "--no-dev-server" })
            start.ArgumentList.Add(arg);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Reading errors starts before output is awaited, so neither pipe can fill up and block
        // the player.
        var errors = process.StandardError.ReadToEndAsync();
        string output = await process.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(patience.Token);
        string log = output + await errors;
        Assert.True(process.ExitCode == 0, log);
        return log;
    }
}
