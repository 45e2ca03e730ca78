namespace Norvik.DevServer.Gate;

/// <summary>The outermost steps of every request: the request log, then the delay and fail switches.</summary>
public static class RequestLogging
{
    public const string CutItem = "norvik.cut";

    public static void Use(WebApplication app, RequestLog log, FaultSwitches faults, bool echo)
    {
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path.Value ?? "";
            var logged = false;
            // Logged as the answer starts, so a client that has its answer finds it in the log.
            void Record()
            {
                if (logged) return;
                logged = true;
                var entry = new LoggedRequest(DateTimeOffset.UtcNow, context.Request.Method, path,
                    context.Response.StatusCode, context.Items.ContainsKey(CutItem));
                log.Add(entry);
                if (echo) Console.WriteLine($"{entry.Time:HH:mm:ss.fff} {entry.Method} {entry.Path} {entry.Status}{(entry.Cut ? " (cut)" : "")}");
            }
            context.Response.OnStarting(() =>
            {
                Record();
                return Task.CompletedTask;
            });
            try
            {
                // Taken before the switch, so that clearing the switches after this request took one lets it go.
                var cleared = faults.Cleared;
                var delay = faults.Take(path, FaultSwitch.Delay);
                if (delay != null)
                {
                    using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, cleared);
                    try
                    {
                        await Task.Delay(delay.DelayMs, wait.Token);
                    }
                    catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
                    {
                        // Cleared while held: the connection is dropped, as if the server had gone away.
                        context.Abort();
                        return;
                    }
                }
                var fail = faults.Take(path, FaultSwitch.Fail);
                if (fail != null)
                {
                    context.Response.StatusCode = fail.Status;
                    await context.Response.WriteAsync($"fault switch: {fail.Status}");
                }
                else
                {
                    await next(context);
                }
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away while we waited; there is nobody to answer.
            }
            finally
            {
                Record();
            }
        });
    }
}
