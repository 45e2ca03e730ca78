using Norvik.DevServer;
using Norvik.DevServer.Gate;

// The development server: the gate and content host (and, beside it, the game server) on loopback.
// Options are "--name value" pairs; each host takes the ones it knows.
CommandLineOptions options;
GateOptions gateOptions;
try
{
    options = CommandLineOptions.Parse(args);
    gateOptions = GateOptions.From(options);
    options.EnsureAllUsed();
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(GateOptions.Usage);
    return 2;
}

await using var gate = await GateServer.StartAsync(gateOptions, echoRequests: true);
Console.WriteLine($"gate and content host listening on {gate.BaseUrl}");
var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
await stop.Task;
return 0;
