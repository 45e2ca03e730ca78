/*
 * Connects the platform choices and the event store to HTTP. People read and change the choices
 * through the HTML form, programs through JSON on a second route, and both work on the same
 * PlatformChoices object, so a change by either shows in the other's next read. Input that does
 * not parse is answered with 400 before anything is stored. Analytics events take a separate path
 * into the event store.
 */
using System.Text.Json;
using norviksdk;
using Norvik.DevServer.Gate;

namespace Norvik.DevServer.Platform;

/// <summary>The platform page, its settings as JSON for the SDK stand-in, and the stand-in's analytics into the event store.</summary>
public static class PlatformRoutes
{
    /// <summary>
    /// PlatformPage.Render writes this path out again as the form's action, so the two must change
    /// together.
    /// </summary>
    public const string Page = "/_dev/platform";

    public static void Map(WebApplication app, PlatformChoices choices, EventStore events)
    {
        app.MapGet(Page, (string? saved) =>
            Results.Content(PlatformPage.Render(choices.Current, saved == null ? null : "Saved.", null), "text/html; charset=utf-8"));

        app.MapPost(Page, async (HttpRequest request) =>
        {
            // ReadFormAsync throws on a body that is not a form, so the type is checked first.
            if (!request.HasFormContentType)
                return Results.BadRequest("the page posts a form");
            var form = await request.ReadFormAsync();
            var chosen = PlatformPage.Apply(choices.Current, form, out var error);
            // The page comes back with the stored choices and the error, not with the values just
            // submitted.
            if (error != null)
                return Results.Content(PlatformPage.Render(choices.Current, null, error), "text/html; charset=utf-8", statusCode: 400);
            choices.Set(chosen);
            // Redirecting after the save means that reloading the page repeats the GET, not the
            // post.
            return Results.Redirect(Page + "?saved=1");
        });

        app.MapGet(DevServerOutcomes.Route, () => Results.Text(choices.Current.ToJson(), "application/json"));

        app.MapPut(DevServerOutcomes.Route, async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            try
            {
                // Replaces the whole set, unlike the form, which is laid over the current choices.
                // Parse runs before Set, so a malformed body changes nothing.
                choices.Set(PlatformOutcomes.Parse(await reader.ReadToEndAsync()));
            }
            catch (JsonException e)
            {
                return Results.BadRequest("not platform settings: " + e.Message);
            }
            return Results.NoContent();
        });

        app.MapPost(AnalyticsForwarder.Route, async (HttpRequest request) =>
        {
            AnalyticsEvent? analytics;
            try
            {
                analytics = await JsonSerializer.DeserializeAsync<AnalyticsEvent>(request.Body, JsonSerializerOptions.Web);
            }
            catch (JsonException e)
            {
                return Results.BadRequest(e.Message);
            }
            // The pattern also fails for a null object, which is what the JSON body "null"
            // deserializes to.
            if (analytics is not { Channel.Length: > 0, Event: not null })
                return Results.BadRequest("an analytics event needs a channel and an event");
            // The values are positional: the blanks keep event, key and value in their places
            // after the device id. The time is that of arrival at the server.
            events.Add(DateTimeOffset.UtcNow, [analytics.DeviceId ?? "", "", "", "", "", analytics.Event, analytics.Key ?? "", analytics.Value ?? ""], analytics.Channel);
            return Results.Text("ok");
        });
    }
}
