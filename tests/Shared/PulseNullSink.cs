using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Norvik.Testing;

/// <summary>
/// A PulseAudio server of our own in user mode, with one null sink, in a private folder: it keeps real
/// time like a sound card, and its monitor can be recorded. Started and stopped by the fixture that
/// needs it; nothing else on the machine talks to it.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    public const string SinkName = "norvik_null";
    public const int Rate = 48000;

    private static readonly TimeSpan StartPatience = TimeSpan.FromSeconds(10);

    private readonly Process _server;
    private readonly string _folder;

    private PulseNullSink(Process server, string folder, string socket)
    {
        _server = server;
        _folder = folder;
        Socket = socket;
    }

    public string Socket { get; }

    /// <summary>The address clients take from PULSE_SERVER.</summary>
    public string Server => "unix:" + Socket;

    public static PulseNullSink Start()
    {
        var folder = Directory.CreateTempSubdirectory("norvik-pulse-").FullName;
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "run")).FullName;
        if (!OperatingSystem.IsWindows()) // PulseAudio wants its runtime folder private
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var socket = Path.Combine(folder, "native");
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-target=stderr", "--log-level=error",
            $"--load=module-null-sink sink_name={SinkName} rate={Rate}",
            $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
        })
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(runtime, "pulse");
        start.Environment["HOME"] = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        start.Environment.Remove("PULSE_SERVER");
        var server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        var errors = server.StandardError.ReadToEndAsync();
        _ = server.StandardOutput.ReadToEndAsync();
        var deadline = DateTime.UtcNow + StartPatience;
        while (!File.Exists(socket))
        {
            if (server.HasExited || DateTime.UtcNow > deadline)
            {
                if (!server.HasExited)
                    server.Kill();
                server.WaitForExit();
                throw new InvalidOperationException($"pulseaudio (Debian packages pulseaudio and pulseaudio-utils) did not open {socket}: {errors.Result}");
            }
            Thread.Sleep(20);
        }
        return new PulseNullSink(server, folder, socket);
    }

    /// <summary>Sends this process's own sound output (raylib's, through libpulse) to the sink. libpulse reads the C environment, so it is set there too.</summary>
    public void RouteThisProcess()
    {
        Environment.SetEnvironmentVariable("PULSE_SERVER", Server);
        if (setenv("PULSE_SERVER", Server, 1) != 0)
            throw new InvalidOperationException("setenv PULSE_SERVER failed");
    }

    /// <summary>Sends a child process's sound output to the sink.</summary>
    public void Route(ProcessStartInfo start) => start.Environment["PULSE_SERVER"] = Server;

    /// <summary>Starts recording what the sink plays.</summary>
    public Recording Record() => Recording.Start(Server, SinkName + ".monitor", Rate);

    /// <summary>Ends the server, as when a sound server goes away under its clients.</summary>
    public void Stop()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit();
    }

    public void Dispose()
    {
        Stop();
        _server.Dispose();
        Directory.Delete(_folder, true);
    }

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);
}
