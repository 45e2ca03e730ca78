using Microsoft.Extensions.Hosting;

namespace Norvik.DevServer.Gate;

/// <summary>
/// The gate's web host leaves Ctrl+C and SIGTERM to the program that started it (the development
/// server, or the player it runs inside): that program stops every host it owns, and its own loop.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
