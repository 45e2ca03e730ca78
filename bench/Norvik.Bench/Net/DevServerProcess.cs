using System.Diagnostics;
using System.Text.RegularExpressions;
using Norvik.DevServer.GameServer;

namespace Norvik.Bench.Net;

/// <summary>
/// The development game server in a process of its own, so that its work and its allocations
/// stay out of the measured process.
/// </summary>
public sealed partial class DevServerProcess : IDisposable
{
    private readonly Process _process;

    private DevServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public static DevServerProcess Start()
    {
        string program = typeof(GameServerHost).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [program, "--game-port", "0"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        Process process = Process.Start(start) ?? throw new InvalidOperationException("could not start the development server");
        while (process.StandardOutput.ReadLine() is { } line)
        {
            Match listening = ListeningLine().Match(line);
            if (listening.Success)
            {
                // Keep reading its log so that the pipe never fills and stalls the server.
                _ = process.StandardOutput.ReadToEndAsync();
                return new DevServerProcess(process, int.Parse(listening.Groups[1].Value));
            }
        }
        throw new InvalidOperationException("the development server ended before it listened");
    }

    public void Dispose()
    {
        _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }

    [GeneratedRegex(@"game server listening on 127\.0\.0\.1:(\d+)")]
    private static partial Regex ListeningLine();
}
