using System.Net;

namespace Norvik.DevServer.GameServer;

/// <summary>
/// The game server's command-line options; others on the same line belong to other parts of the
/// program and are left alone.
/// </summary>
public static class GameServerCommandLine
{
    public const int DefaultPort = 7310;

    public const string Usage =
        "  --game-host ADDRESS          loopback address of the game server (default 127.0.0.1; ::1 for IPv6)\n" +
        "  --game-port PORT             its port (default 7310)\n" +
        "  --max-frame-bytes N          largest frame accepted from a client (default 16 MiB)\n" +
        "  --max-inflated-bytes N       largest gzip frame body after decompression (default 16 MiB)";

    public static GameServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameServerOptions { Port = DefaultPort };
        int maxFrame = FrameLimits.DefaultLimit;
        int maxInflated = FrameLimits.DefaultLimit;
        for (int i = 0; i + 1 < args.Count; i++)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--game-host":
                    options = options with { Address = IPAddress.Parse(value) };
                    break;
                case "--game-port":
                    options = options with { Port = int.Parse(value) };
                    break;
                case "--max-frame-bytes":
                    maxFrame = int.Parse(value);
                    break;
                case "--max-inflated-bytes":
                    maxInflated = int.Parse(value);
                    break;
                default:
                    continue;
            }
            i++;
        }
        return options with { Limits = new FrameLimits(maxFrame, maxInflated) };
    }
}
