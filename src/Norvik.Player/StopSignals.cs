using System.Runtime.InteropServices;
using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the player as the in-game quit does: the running frame finishes,
/// the loop stops, preferences are flushed and the development services stop, and the process exits
/// with the code shells expect for the signal (130, 143). A second signal while that is under way
/// ends the process at once, by the signal's own default action.
/// </summary>
public sealed class StopSignals : IDisposable
{
    public const int InterruptExitCode = 130;
    public const int TerminateExitCode = 143;

    private readonly PlayerLoop _loop;
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public StopSignals(PlayerLoop loop)
    {
        _loop = loop;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
            return;
        context.Cancel = true;
        int exitCode = context.Signal == PosixSignal.SIGINT ? InterruptExitCode : TerminateExitCode;
        Console.Error.WriteLine($"Norvik.Player: {context.Signal} received, stopping (again to end at once)");
        _loop.Post(() => Application.Quit(exitCode));
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
