using System.Net;

namespace Norvik.DevServer.GameServer;

/// <summary>Where the development game server listens and what it accepts.</summary>
public sealed record GameServerOptions
{
    /// <summary>Loopback only: this server is for development and tests, never for a network.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (see <see cref="GameServerHost.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>The same limits the client applies, so both ends refuse the same frames.</summary>
    public FrameLimits Limits { get; init; } = FrameLimits.Default;
}
