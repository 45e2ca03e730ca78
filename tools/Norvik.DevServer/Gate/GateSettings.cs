using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Norvik.DevServer.Gate;

/// <summary>
/// The gate's answers, read from a small JSON file on every check so that it can be edited while the
/// server runs:
/// <code>
/// { "target": "1.0.1", "minHotUpdatePackage": "1.0.0", "whiteDevices": ["dev-1"], "country": "US",
///   "server": "formal", "answer": { "updateType": "7" } }
/// </code>
/// "answer" holds raw members laid over the computed answer (for trying the client on odd answers).
/// </summary>
public sealed class GateSettings
{
    [JsonPropertyName("target")] public string? Target { get; init; }
    [JsonPropertyName("minHotUpdatePackage")] public string? MinHotUpdatePackage { get; init; }
    [JsonPropertyName("whiteDevices")] public List<string> WhiteDevices { get; init; } = [];
    [JsonPropertyName("country")] public string? Country { get; init; }
    [JsonPropertyName("server")] public string? Server { get; init; }
    [JsonPropertyName("answer")] public JsonObject? Answer { get; init; }

    public static GateSettings Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return JsonSerializer.Deserialize<GateSettings>(stream) ?? new GateSettings();
    }
}
