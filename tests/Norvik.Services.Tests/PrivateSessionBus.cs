/*
 * Gives a test its own message bus by running dbus-daemon and reading the address it prints. The
 * constructor blocks until that line arrives, so Address is set once construction succeeds.
 */
using System.Diagnostics;

namespace Norvik.Services.Tests;

/// <summary>A session D-Bus of the test's own: Debian's dbus-daemon as a child process, ended on dispose.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process _daemon;

    public PrivateSessionBus()
    {
        var start = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With --nofork the started process stays the daemon itself, so Dispose kills the right
        // one; --print-address=1 sends the address to standard output.
        foreach (var argument in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" })
            start.ArgumentList.Add(argument);
        _daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        // ReadLine gives null if the daemon closes its output without printing.
        Address = _daemon.StandardOutput.ReadLine()?.Trim()
            ?? throw new InvalidOperationException("dbus-daemon printed no address: " + _daemon.StandardError.ReadToEnd());
    }

    public string Address { get; }

    public void Dispose()
    {
        if (!_daemon.HasExited)
            _daemon.Kill();
        _daemon.WaitForExit();
        _daemon.Dispose();
    }
}
