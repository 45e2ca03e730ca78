using Norvik.DevServer.GameServer;

// The development server: the game server (framed TCP) on a loopback address.
GameServerOptions gameOptions;
try
{
    gameOptions = GameServerCommandLine.Parse(GameServerCommandLine.Pairs(args));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: Norvik.DevServer [options]\n" + GameServerCommandLine.Usage);
    return 2;
}

await using var gameServer = new GameServerHost(gameOptions, line => Console.WriteLine($"[{DateTime.Now:HH:mm:ss.ffff}] {line}"));
gameServer.Start();

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
await stop.Task;
return 0;
