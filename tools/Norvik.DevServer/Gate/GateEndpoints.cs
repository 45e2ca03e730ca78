/*
 * Maps the HTTP routes of the gate onto the state held by GateServer. The client routes parse a
 * JSON object, then either compute an update answer from the settings file or store an event. The
 * development routes list and clear the request log and the fault switches, and add new switches.
 * Input that cannot be parsed or fails validation is answered with 400 and a short reason.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Norvik.DevServer.Gate;

/// <summary>The gate's own routes and the development routes that read and steer it.</summary>
public static class GateEndpoints
{
    /// <summary>
    /// Must stay in the order of the column list in EventStore, which binds these values by
    /// position.
    /// </summary>
    private static readonly string[] EventFields =
        ["device_id", "app_version", "pkg_version", "player_id", "server_id", "event", "key", "value"];

    public static void Map(WebApplication app, GateServer server)
    {
        app.MapPost("/auth/checkupdate", async (HttpRequest request) =>
        {
            var body = await ReadObject(request);
            if (body == null) return Results.BadRequest("the body must be a JSON object");
            // Settings are loaded anew for each request instead of being kept on the server.
            var answer = UpdateDecision.Answer(GateSettings.Load(server.Options.SettingsFile), body);
            return answer == null
                ? Results.BadRequest("\"version\" and \"pkg_version\" must be three-part versions")
                : Results.Text(answer.ToJsonString(), "application/json");
        });

        app.MapGet("/auth/speedtest", () => Results.Text("ok"));

        app.MapPost("/auth/reportevent", async (HttpRequest request) =>
        {
            var body = await ReadObject(request);
            if (body == null) return Results.BadRequest("the body must be a JSON object");
            // A missing or null field becomes an empty string and a number its JSON text, so
            // {"event":"login","value":5} stores "login" and "5" with six empty strings. The list
            // therefore has the eight entries that Add insists on.
            server.Events.Add(DateTimeOffset.UtcNow, EventFields.Select(f => body[f]?.ToString() ?? "").ToList());
            return Results.Text("ok");
        });

        // The name comes from the query string: /events?event=login filters, while leaving it out
        // passes null and lists all events.
        app.MapGet("/events", (string? @event) => Results.Json(server.Events.List(@event)));

        app.MapGet("/_dev/requests", () => Results.Json(server.Requests.Snapshot()));
        app.MapDelete("/_dev/requests", () => { server.Requests.Clear(); return Results.NoContent(); });

        app.MapGet("/_dev/faults", () => Results.Json(server.Faults.Snapshot()));
        app.MapDelete("/_dev/faults", () => { server.Faults.Clear(); return Results.NoContent(); });
        app.MapPost("/_dev/faults", async (HttpRequest request) =>
        {
            FaultSwitch? fault;
            try { fault = await JsonSerializer.DeserializeAsync<FaultSwitch>(request.Body); }
            catch (JsonException e) { return Results.BadRequest(e.Message); }
            if (fault == null) return Results.BadRequest("the body must be a fault switch");
            // Add validates the switch and throws with the text of the problem, which becomes the
            // response body.
            try { server.Faults.Add(fault); }
            catch (ArgumentException e) { return Results.BadRequest(e.Message); }
            return Results.NoContent();
        });
    }

    private static async Task<JsonObject?> ReadObject(HttpRequest request)
    {
        try
        {
            // Valid JSON that is not an object, such as an array or a bare null, also gives null,
            // so callers need a single check.
            return await JsonNode.ParseAsync(request.Body) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
