using Norvik.DevServer.GameServer;

if (args.Contains("--help"))
{
    Console.WriteLine("Norvik development server\n" + GameServerCommandLine.Usage);
    return;
}

static void Log(string line) => Console.WriteLine($"[{DateTime.Now:HH:mm:ss.ffff}] {line}");

await using var gameServer = new GameServerHost(GameServerCommandLine.Parse(args), Log);
gameServer.Start();

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.TrySetResult();
};
await stop.Task;
