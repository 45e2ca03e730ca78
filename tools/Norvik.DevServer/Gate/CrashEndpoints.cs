/*
 * Accepts crash reports over HTTP and passes them to the CrashStore that both routes share. A body
 * is stored only if it fits the size limit and parses to a JSON object.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Norvik.DevServer.Gate;

/// <summary>The crash service of the development server: clients POST reports to "/crash"; "/crashes" lists them.</summary>
public static class CrashEndpoints
{
    public static void Map(WebApplication app, CrashStore store)
    {
        app.MapPost("/crash", async (HttpRequest request) =>
        {
            // A chunked request declares no length, and null does not match this pattern, so
            // ReadAtMost has to enforce the limit on the bytes received.
            if (request.ContentLength is > CrashStore.MaxReportBytes)
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            JsonObject? report;
            try
            {
                var body = await ReadAtMost(request.Body, CrashStore.MaxReportBytes);
                if (body == null)
                    return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
                // Valid JSON of another kind, such as [1], becomes null here and gets the same 400
                // as malformed text.
                report = JsonNode.Parse(body) as JsonObject;
            }
            catch (JsonException)
            {
                report = null;
            }
            if (report == null)
                return Results.BadRequest("a crash report is a JSON object");
            store.Add(report);
            return Results.Text("ok");
        });

        app.MapGet("/crashes", () => Results.Json(store.List()));
    }

    /// <summary>The whole body, or null when it is longer than limit bytes.</summary>
    private static async Task<byte[]?> ReadAtMost(Stream body, int limit)
    {
        // The extra byte tells a body of exactly limit bytes from a longer one without reading the
        // rest.
        var buffer = new byte[limit + 1];
        int length = 0, read;
        while (length < buffer.Length && (read = await body.ReadAsync(buffer.AsMemory(length))) > 0)
            length += read;
        return length > limit ? null : buffer[..length];
    }
}
