using System.Text;

namespace Norvik.DevServer.GameServer.Thornhold;

/// <summary>
/// The sample game's server logic, one instance per connection. The client logs in with
/// "Thornhold.Login" and the option "name=..." (plain, because the client has no protocol
/// description before the login); the server answers with the network code archive
/// ("Thornhold.NetCode", Base64 of the package's Lua/clientNet.zip, which the client passes to
/// ResMgr.UpdateNet), then "Thornhold.Welcome" (a LoginReply), and from then on pushes a
/// "Thornhold.Clock" every second and a "Thornhold.Chat" line every few seconds.
/// "Thornhold.Say" (a ChatLine as the payload) is answered with the same line back to the speaker.
/// </summary>
public sealed class ThornholdGame
{
    public const string Prefix = "Thornhold.";
    private const int ChatEveryTicks = 4;

    private static readonly string[] Herald =
    [
        "The gates of the Thornhold are open.",
        "Scouts report riders on the north road.",
        "The smiths have forged twelve new blades.",
        "A storm gathers over the marsh.",
    ];

    private readonly string? _netArchive;
    private readonly Func<string, byte[], Task> _send;
    private readonly Action<string> _log;
    private Task? _pushes;

    /// <param name="netArchive">The package's network code archive, or null when there is none.</param>
    /// <param name="send">Sends one message (name, data) to this client.</param>
    public ThornholdGame(string? netArchive, Func<string, byte[], Task> send, Action<string> log)
    {
        _netArchive = netArchive;
        _send = send;
        _log = log;
    }

    public static bool Handles(string command) => command.StartsWith(Prefix, StringComparison.Ordinal);

    public async Task HandleAsync(ClientRequest request, CancellationToken stopping)
    {
        switch (request.Command[Prefix.Length..])
        {
            case "Login":
                await LoginAsync(request.Text("name", "Player"), stopping);
                break;
            case "Say":
                var (from, text) = (ThornholdMessages.ReadString(request.Payload, 1), ThornholdMessages.ReadString(request.Payload, 2));
                _log($"thornhold: {from} says {text}");
                await _send(Prefix + "Chat", ThornholdMessages.ChatLine(from, text));
                break;
            default:
                throw new FormatException($"unknown command \"{request.Command}\"; known: Thornhold.Login, Thornhold.Say");
        }
    }

    private async Task LoginAsync(string name, CancellationToken stopping)
    {
        _log($"thornhold: {name} logged in");
        if (_netArchive != null && File.Exists(_netArchive))
            await _send(Prefix + "NetCode", Encoding.ASCII.GetBytes(Convert.ToBase64String(await File.ReadAllBytesAsync(_netArchive, stopping))));
        await _send(Prefix + "Welcome", ThornholdMessages.LoginReply(name, "Welcome to the Thornhold, " + name + "!", Now()));
        _pushes ??= PushAsync(stopping);
    }

    private async Task PushAsync(CancellationToken stopping)
    {
        try
        {
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
            for (int tick = 1; await timer.WaitForNextTickAsync(stopping); tick++)
            {
                await _send(Prefix + "Clock", ThornholdMessages.ClockTick(Now(), tick));
                if (tick % ChatEveryTicks == 1)
                    await _send(Prefix + "Chat", ThornholdMessages.ChatLine("Herald", Herald[tick / ChatEveryTicks % Herald.Length]));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or System.Net.Sockets.SocketException or ObjectDisposedException)
        {
            // The client went away or the server stops.
        }
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
