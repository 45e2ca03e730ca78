using System.Net;

namespace Norvik.DevServer.GameServer;

/// <summary>
/// The game server's command-line options, read through a lookup of "--name value" pairs by
/// name (without the dashes), so it can share one command line with the program's other hosts.
/// </summary>
public static class GameServerCommandLine
{
    public const int DefaultPort = 7310;

    /// <summary>Options from a lookup; a malformed value throws <see cref="ArgumentException"/>.</summary>
    public static GameServerOptions Parse(Func<string, string?> option)
    {
        string host = option("game-host") ?? "127.0.0.1";
        if (!IPAddress.TryParse(host, out IPAddress? address) || !IPAddress.IsLoopback(address))
            throw new ArgumentException($"--game-host must be a loopback address, not '{host}'");
        return new GameServerOptions
        {
            Address = address,
            Port = Number(option, "game-port", DefaultPort, 0, 65535),
            Limits = new FrameLimits(
                Number(option, "max-frame-bytes", FrameLimits.DefaultLimit, 1, int.MaxValue),
                Number(option, "max-inflated-bytes", FrameLimits.DefaultLimit, 1, int.MaxValue)),
            NetArchive = option("net-archive"),
        };
    }

    private static int Number(Func<string, string?> option, string name, int fallback, int min, int max)
    {
        string? text = option(name);
        if (text is null)
            return fallback;
        if (!int.TryParse(text, out int value) || value < min || value > max)
            throw new ArgumentException($"--{name} needs a number from {min} to {max}, not '{text}'");
        return value;
    }
}
