/*
 * Turns one client's check request and the gate settings into a JSON reply. Answer reads the
 * request's text members through Text, picks one of three update types by comparing versions, then
 * fills the reply and lays the settings' raw members over it. It keeps no state between calls.
 */
using System.Text.Json.Nodes;

namespace Norvik.DevServer.Gate;

/// <summary>What the gate tells one client: no update, a forced package update or a hot update.</summary>
public static class UpdateDecision
{
    public const int NoUpdate = 0;
    public const int ForceUpdate = 1;
    public const int HotUpdate = 3;

    /// <summary>The answer to one check request, or null when the request is not a valid check.</summary>
    public static JsonObject? Answer(GateSettings settings, JsonObject request)
    {
        var deviceId = Text(request, "device_id");
        var version = Text(request, "version");
        var package = Text(request, "pkg_version");
        if (!DottedVersion.TryParse(version, out var local) || !DottedVersion.TryParse(package, out var inApp))
            return null;

        // Without a configured target the client's own version is the target, so a hot update
        // cannot come out below.
        var targetText = string.IsNullOrWhiteSpace(settings.Target) ? version!.Trim() : settings.Target.Trim();
        if (!DottedVersion.TryParse(targetText, out var target))
            throw new InvalidDataException($"settings: \"target\" is not a three-part version: {targetText}");

        int updateType;
        // The package floor goes first: package 1.0.0 under a floor of 1.1.0 is forced even when a
        // hot update is also due.
        if (DottedVersion.TryParse(settings.MinHotUpdatePackage, out var lowest) && inApp < lowest) updateType = ForceUpdate;
        else if (local < target) updateType = HotUpdate;
        else updateType = NoUpdate;

        var answer = new JsonObject
        {
            ["isWhiteDevice"] = settings.WhiteDevices.Contains(deviceId ?? "") ? "true" : "false",
            ["updateType"] = updateType.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["target"] = targetText,
            ["server"] = settings.Server ?? "formal",
        };
        if (!string.IsNullOrEmpty(settings.Country)) answer["country"] = settings.Country;
        // Laid on last so that these members win, and cloned because a JsonNode can have only one
        // parent.
        foreach (var (key, value) in settings.Answer ?? [])
            answer[key] = value?.DeepClone();
        return answer;
    }

    private static string? Text(JsonObject request, string key) =>
        request[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text : null;
}
