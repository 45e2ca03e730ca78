using System.Diagnostics;
using Norvik.Engine;

namespace Norvik.Player.Tests;

/// <summary>
/// The whole sample game restarted over and over in one process, as F5 does: logged in and talking to
/// the game server each time, and nothing of the old worlds left behind (no Lua reference, no scene
/// object, no connection, no growing memory).
/// </summary>
[Collection(DevPorts.Collection)]
public sealed class SampleRestartTests : IDisposable
{
    private const string Welcome = "Net/Network: welcome Tester";
    private const int Restarts = 20;
    private const int SettledRestart = 5;

    private readonly string _dir = Directory.CreateTempSubdirectory("norvik-restarts-").FullName;
    private readonly List<string> _logs = [];

    public void Dispose() => Directory.Delete(_dir, true);

    private void OnMessage(string text, string stackTrace, LogType type)
    {
        lock (_logs)
            _logs.Add(text);
    }

    private int Count(string text)
    {
        lock (_logs)
            return _logs.Count(line => line.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void Twenty_restarts_of_the_logged_in_game_leave_nothing_of_the_old_worlds()
    {
        string package = Path.Combine(AppContext.BaseDirectory, "package");
        Application.PersistentDataPath = Path.Combine(_dir, "documents");
        Application.StreamingAssetsPath = package;
        bool echo = EngineLog.EchoToConsole;
        EngineLog.EchoToConsole = false;
        EngineLog.MessageReceivedThreaded += OnMessage;
        var services = DevServices.Start(package, Application.PersistentDataPath, out string error);
        Assert.True(services != null, error);
        try
        {
            using var host = new EngineHost();
            PlayerBoot.Boot(host, new PlayerOptions { ScriptValues = [new("login", "Tester")] });
            RunUntil(host, () => Count(Welcome) == 1, "the first login");
            int objectsLoggedIn = SceneObjectCount();
            long settledMemory = 0;

            for (int restart = 1; restart <= Restarts; restart++)
            {
                Main.Instance!.Restart();
                RunUntil(host, () => Count(Welcome) == restart + 1, $"the login after restart {restart}");
                Assert.Equal(0, Count("Lua reference leaked"));
                Assert.Equal(objectsLoggedIn, SceneObjectCount());
                // The old world's connection was closed by the restart: the server sees only the new one.
                RunUntil(host, () => services.Game.OpenConnections == 1, $"one open connection after restart {restart}");
                if (restart == SettledRestart)
                    settledMemory = ResidentMemory();
            }

            long finalMemory = ResidentMemory();
            Assert.True(finalMemory <= settledMemory * 1.1,
                $"resident memory grew from {settledMemory >> 20} MiB after restart {SettledRestart} to {finalMemory >> 20} MiB after restart {Restarts}");
            lock (_logs)
                Assert.DoesNotContain(_logs, line => line.Contains("[ERROR]", StringComparison.Ordinal));
        }
        finally
        {
            EngineLog.MessageReceivedThreaded -= OnMessage;
            EngineLog.EchoToConsole = echo;
            services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>Frames of 1/35 s, each given a moment of real time for the server's answers, until the condition holds.</summary>
    private static void RunUntil(EngineHost host, Func<bool> condition, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), $"no {what} within a minute");
            host.Step(1.0 / 35);
            Thread.Sleep(2);
        }
    }

    private static int SceneObjectCount()
    {
        static int Count(SceneObject obj)
        {
            int count = 1;
            for (int i = 0; i < obj.Transform.ChildCount; i++)
                count += Count(obj.Transform.GetChild(i).SceneObject);
            return count;
        }
        return SceneManager.LoadedScenes.SelectMany(scene => scene.RootObjects).Sum(Count);
    }

    private static long ResidentMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
