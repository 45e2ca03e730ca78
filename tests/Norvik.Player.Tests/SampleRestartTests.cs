using System.Diagnostics;
using Norvik.Engine;

namespace Norvik.Player.Tests;

/// <summary>
/// The whole sample game in one process, logged in and talking to the game server, driven by its keys
/// as a person presses them: F5 restarts it over and over with nothing of the old worlds left behind
/// (no Lua reference, no scene object, no connection, no growing memory), the help line names the keys
/// that work, and Escape opens and closes the quit dialog.
/// </summary>
[Collection(DevPorts.Collection)]
public sealed class SampleRestartTests(LoggedInSample game) : IClassFixture<LoggedInSample>
{
    private const int Restarts = 20;
    private const int SettledRestart = 5;

    [Fact]
    public void Twenty_F5_restarts_of_the_logged_in_game_leave_nothing_of_the_old_worlds()
    {
        int objectsLoggedIn = SceneObjectCount();
        int logins = game.Count(LoggedInSample.Welcome);
        long settledMemory = 0;

        for (int restart = 1; restart <= Restarts; restart++)
        {
            game.Press(Key.F5);
            game.RunUntil(() => game.Count(LoggedInSample.Welcome) == logins + restart, $"the login after restart {restart}");
            Assert.Equal(0, game.Count("Lua reference leaked"));
            Assert.Equal(objectsLoggedIn, SceneObjectCount());
            // The old world's connection was closed by the restart: the server sees only the new one.
            game.RunUntil(() => game.Services.Game.OpenConnections == 1, $"one open connection after restart {restart}");
            if (restart == SettledRestart)
                settledMemory = ResidentMemory();
        }

        long finalMemory = ResidentMemory();
        Assert.True(finalMemory <= settledMemory * 1.1,
            $"resident memory grew from {settledMemory >> 20} MiB after restart {SettledRestart} to {finalMemory >> 20} MiB after restart {Restarts}");
        Assert.Equal(0, game.Count("[ERROR]"));
    }

    [Fact]
    public void The_help_line_names_the_keys_and_Escape_opens_and_closes_the_quit_dialog()
    {
        var helpLine = SceneObject.Find("Help")?.GetComponent<TextRenderer>();
        Assert.True(helpLine is { WasDrawn: true }, "the help line is not drawn");
        string help = helpLine.Text;
        Assert.Contains("F5: restart", help);
        Assert.Contains("Esc: back", help);

        int asked = game.Count("Keys: back key, asking to quit"), closed = game.Count("Keys: back key, closing the quit dialog");
        foreach (var (asks, closes) in new[] { (1, 0), (1, 1), (2, 1), (2, 2) })
        {
            game.Press(Key.Escape);
            Assert.Equal((asked + asks, closed + closes),
                (game.Count("Keys: back key, asking to quit"), game.Count("Keys: back key, closing the quit dialog")));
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
