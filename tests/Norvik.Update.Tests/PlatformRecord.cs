using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using norviksdk;

namespace Norvik.Update.Tests;

/// <summary>
/// What the update pipeline sent to the platform: the activity's calls (analytics through the SDK) and
/// the game events posted to the gate. The recording activity is the process's current activity.
/// </summary>
internal static class PlatformRecord
{
    public static readonly RecordingActivity Activity = new();
    private static readonly List<(string Event, string Key, string Value)> GameEventList = [];

    [ModuleInitializer]
    internal static void Install()
    {
        PlayerActivity.currentActivity = Activity;
        InitSdk.GameEventReported += (name, key, value) =>
        {
            lock (GameEventList)
                GameEventList.Add((name, key, value));
        };
    }

    public static void Clear()
    {
        Activity.Clear();
        lock (GameEventList)
            GameEventList.Clear();
    }

    public static List<(string Event, string Key, string Value)> GameEvents()
    {
        lock (GameEventList)
            return GameEventList.ToList();
    }

    /// <summary>The keys of the game events of one name, in order.</summary>
    public static List<string> GameEventKeys(string eventName) => GameEvents().Where(e => e.Event == eventName).Select(e => e.Key).ToList();

    /// <summary>The "login_process" funnel attributes sent through the attribution channel, in order.</summary>
    public static List<JsonObject> FunnelSteps() =>
        Activity.Calls.Where(c => c is { Method: "trackEvent", Args: [InitSdk.LoginProcessEvent, string _] })
            .Select(c => (JsonObject)JsonNode.Parse((string)c.Args[1]!)!).ToList();

    public static List<string> FunnelStepNames() => FunnelSteps().Select(s => (string)s["step"]!).ToList();

    /// <summary>The names of the Firebase events with key and value (every milestone sends one).</summary>
    public static List<string> FirebaseEvents() =>
        Activity.Calls.Where(c => c is { Method: "requestFireBaseEvent", Args.Count: 3 }).Select(c => (string)c.Args[0]!).ToList();

    public static bool Mentions(string text) =>
        Activity.Calls.Any(c => c.Args.Contains(text)) || GameEvents().Any(e => e.Event == text || e.Key == text || e.Value == text);
}
