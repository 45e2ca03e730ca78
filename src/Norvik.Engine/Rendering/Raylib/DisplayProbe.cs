using System.Net.Sockets;

namespace Norvik.Engine;

/// <summary>
/// Tells whether an X display can be reached before a window is opened: raylib ends the process
/// (SIGSEGV) when it cannot open the display, so this has to be known first.
/// </summary>
public static class DisplayProbe
{
    private const int X11TcpBasePort = 6000;

    /// <summary>True when DISPLAY names a server that accepts a connection; otherwise false with the reason.</summary>
    public static bool IsAvailable(out string reason)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        if (!TryParse(display, out string host, out int number))
        {
            reason = $"DISPLAY '{display}' is not of the form [host]:number";
            return false;
        }
        bool reachable = host.Length == 0 || host == "unix" ? CanConnectLocal(number) : CanConnectTcp(host, number);
        reason = reachable ? "" : $"no X server answers on DISPLAY '{display}'";
        return reachable;
    }

    private static bool TryParse(string display, out string host, out int number)
    {
        int colon = display.LastIndexOf(':');
        host = colon < 0 ? "" : display[..colon];
        string rest = colon < 0 ? "" : display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        return int.TryParse(dot < 0 ? rest : rest[..dot], out number) && number >= 0;
    }

    private static bool CanConnectLocal(int number)
    {
        string socketPath = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(socketPath))
            return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool CanConnectTcp(string host, int number)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, X11TcpBasePort + number).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
