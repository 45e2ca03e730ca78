using Norvik.Engine;

namespace Norvik.Bench.Update;

/// <summary>A boot component for the update benchmarks: frame tasks run on it; nothing else is asked of it.</summary>
public sealed class BenchBoot : Component, IBootController
{
    public Component Host => this;

    public void GotoGame()
    {
    }

    public void FinishHotUpdate()
    {
    }

    /// <summary>A headless engine on its manual clock with the two roots and this boot component.</summary>
    public static EngineHost Start(string packageDir, string documentDir)
    {
        EngineLog.EchoToConsole = false;
        Log.LogLevel = LogLevel.Error;
        Application.StreamingAssetsPath = packageDir;
        Application.PersistentDataPath = documentDir;
        var host = new EngineHost();
        KResourceModule.InitResourcePath();
        UpdateHost.Boot = new SceneObject("Main").AddComponent<BenchBoot>();
        return host;
    }

    public static void RunShell(string command, string workingDirectory)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sh", ["-c", command])
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
        })!;
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{command}' exited with {process.ExitCode}");
    }
}
