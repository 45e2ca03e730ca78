using System.Diagnostics;
using Norvik.Engine;

namespace Norvik.Player.Tests;

/// <summary>The sample booted once in this process (a second boot in one process is not a thing the player does).</summary>
public sealed class LoggedInSample : IDisposable
{
    public const string Welcome = "Net/Network: welcome Tester";

    private readonly string _dir = Directory.CreateTempSubdirectory("norvik-restarts-").FullName;
    private readonly List<string> _logs = [];
    private readonly bool _echo = EngineLog.EchoToConsole;

    public LoggedInSample()
    {
        string package = Path.Combine(AppContext.BaseDirectory, "package");
        Application.PersistentDataPath = Path.Combine(_dir, "documents");
        Application.StreamingAssetsPath = package;
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceivedThreaded += OnMessage;
        Services = DevServices.Start(package, Application.PersistentDataPath, out string error)
                   ?? throw new InvalidOperationException(error);
        // The program's activity, as the player installs it: the SDK stand-in answering from the services' page.
        Platform = DesktopPlatform.Install(null);
        Host = new EngineHost();
        PlayerBoot.Boot(Host, new PlayerOptions { ScriptValues = [new("login", "Tester")] });
        RunUntil(() => Count(Welcome) == 1, "the first login");
    }

    public DevServices Services { get; }

    public EngineHost Host { get; }

    public DesktopPlatform Platform { get; }

    public void Dispose()
    {
        Host.Dispose();
        Platform.Dispose();
        EngineLog.MessageReceivedThreaded -= OnMessage;
        EngineLog.EchoToConsole = _echo;
        Services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dir, true);
    }

    private void OnMessage(string text, string stackTrace, LogType type)
    {
        lock (_logs)
            _logs.Add(text);
    }

    public int Count(string text)
    {
        lock (_logs)
            return _logs.Count(line => line.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>A key held for three frames, as a person presses it.</summary>
    public void Press(Key key)
    {
        Host.ScriptedInput!.Press(key);
        Host.Step(1.0 / 35, 3);
        Host.ScriptedInput.Release(key);
        Host.Step(1.0 / 35, 2);
    }

    /// <summary>Frames of 1/35 s, each given a moment of real time for the server's answers, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), $"no {what} within a minute");
            Host.Step(1.0 / 35);
            Thread.Sleep(2);
        }
    }
}
