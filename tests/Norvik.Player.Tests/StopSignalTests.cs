/*
 * Starts the player as a child process, waits until its output shows the login, then sends it real
 * signals through libc and checks how it ends. Each data row picks the signal, how often it is
 * sent and the expected exit code.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Norvik.Player.Tests;

/// <summary>
/// Ctrl+C and SIGTERM end a running game, headless and without a frame limit, the way shells expect:
/// cleanly with 128 + the signal's number, in moments; a second Ctrl+C ends it at once.
/// </summary>
[Collection(DevPorts.Collection)]
public sealed class StopSignalTests() : TestFolder("norvik-signal-")
{
    private const int SigInt = 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan StopBudget = TimeSpan.FromSeconds(2);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Columns are signal, times sent and exit code; the last row sends SIGINT twice and expects
    /// the same code as once.
    /// </summary>
    public static TheoryData<int, int, int> Signals => new()
    {
        { SigInt, 1, StopSignals.InterruptExitCode },
        { SigTerm, 1, StopSignals.TerminateExitCode },
        { SigInt, 2, StopSignals.InterruptExitCode },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_ends_the_running_game_with_the_shell_s_exit_code(int signal, int times, int exitCode)
    {
        using var player = PlayerProcess.Start(["--data", Dir, "--headless", "--set", "login=Tester"], withDisplay: false);
        var output = new System.Text.StringBuilder();
        try
        {
            PlayerOutput.ReadUntil(player, output, "Net/Network: welcome Tester");
            // Both pipes are drained from here on, since a full pipe would block the player's
            // writes and could delay its exit past the budget.
            var rest = player.StandardOutput.ReadToEndAsync();
            var errors = player.StandardError.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < times; i++)
                Assert.Equal(0, Kill(player.Id, signal));

            Assert.True(player.WaitForExit(StopBudget), $"the player still ran {StopBudget} after the signal\n{output}");
            clock.Stop();
            player.WaitForExit();
            Assert.Equal(exitCode, player.ExitCode);
            // After two signals the output goes unchecked, because the immediate end may cut it
            // short.
            if (times == 1)
            {
                Assert.Contains("stopping", errors.Result);
                Assert.DoesNotContain("[ERROR]", rest.Result);
            }
        }
        finally
        {
            // With no frame limit, a player left by a failed assertion would run on and keep the
            // fixed ports taken.
            if (!player.HasExited)
                player.Kill(entireProcessTree: true);
        }
    }
}
