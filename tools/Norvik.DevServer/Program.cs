using System.CommandLine;
using System.Runtime.InteropServices;
using Norvik.DevServer;
using Norvik.DevServer.Gate;
using Norvik.DevServer.GameServer;

// The development server on loopback: the game server (framed TCP), and with --settings the gate and
// content host.
var line = CommandLineOptions.Command.Parse(args);
// Errors (with the options meant, and the help), --help, or a directive such as "[suggest]".
if (line.Action is not null)
{
    int code = line.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    return line.Errors.Count > 0 ? 2 : code;
}

GameServerOptions gameOptions;
GateOptions? gateOptions;
try
{
    var options = CommandLineOptions.From(line);
    gameOptions = GameServerCommandLine.Parse(options.Get);
    gateOptions = options.Get("settings") == null ? null : GateOptions.From(options);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("Norvik.DevServer: " + e.Message);
    Console.Error.WriteLine("Run with --help for the options.");
    return 2;
}

static void Log(string line) => Console.WriteLine($"[{DateTime.Now:HH:mm:ss.ffff}] {line}");

await using var gameServer = new GameServerHost(gameOptions, Log);
gameServer.Start();

await using var gate = gateOptions == null ? null : await GateServer.StartAsync(gateOptions, echoRequests: true);
if (gate != null) Log($"gate and content host listening on {string.Join(", ", gate.TlsBaseUrls.Prepend(gate.BaseUrl))}");

// Ctrl+C or a termination signal stops every host.
var stop = new TaskCompletionSource();
void Stop(PosixSignalContext context)
{
    // Cancelling the default handling keeps the process alive long enough for the hosts to be
    // disposed; TrySetResult tolerates a second signal.
    context.Cancel = true;
    stop.TrySetResult();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stop.Task;
return 0;
