using System.Diagnostics;
using Norvik.Pack;

namespace Norvik.Resources.Tests;

/// <summary>The player program runs the packed sample, scripts from script bundles, from a package folder and archive.</summary>
public sealed class PlayerFromBundlesTests : IDisposable
{
    private readonly SampleProject _project = new();

    public void Dispose() => _project.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_player_runs_the_sample_from_bundles(bool fromArchive)
    {
        string folder = _project.Out("package");
        new Packer(new ContentProject(_project.Root), folder, "Android").Build();
        string package = folder;
        if (fromArchive)
            PackageArchive.Write(folder, package = _project.Out("thornhold.apk"));

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Norvik.Player.dll"), "--headless", "--frames", "60",
                     "--fixed-dt", "0.03", "--data", _project.Out("document"), "--package", package })
            start.ArgumentList.Add(arg);
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string output = await process.StandardOutput.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(patience.Token);
        string log = output + await errors;
        Assert.True(process.ExitCode == 0, log);
        Assert.Contains("只有内部文件, UseDocFiles: false", log);
        Assert.Contains("LoadBundleSync: ldt/main", log);
        Assert.Contains("Init: The Thornhold sample is running", log);
        Assert.DoesNotContain("Lua not found", log);
    }
}
