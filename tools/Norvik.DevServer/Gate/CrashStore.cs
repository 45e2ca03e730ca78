/*
 * Keeps each report in a file named by UTC time and a counter, so that List can restore arrival
 * order by sorting names; one lock keeps it from reading a file that Add is still writing.
 */
using System.Text.Json.Nodes;

namespace Norvik.DevServer.Gate;

/// <summary>The crash reports that clients sent, one JSON file each in a folder, in arrival order.</summary>
public sealed class CrashStore(string directory)
{
    public const int MaxReportBytes = 1024 * 1024;
    private readonly Lock _lock = new();
    private long _count;

    public string Directory { get; } = directory;

    public void Add(JsonObject report)
    {
        lock (_lock)
        {
            System.IO.Directory.CreateDirectory(Directory);
            // Replaces any "received" value the client sent, and modifies the caller's object.
            report["received"] = DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
            // The counter starts again at 000001 in a new store; the time comes first and the
            // counter separates reports of the same millisecond.
            var name = $"{DateTimeOffset.UtcNow:yyyyMMddTHHmmssfff}-{++_count:D6}.json";
            File.WriteAllText(Path.Combine(Directory, name), report.ToJsonString());
        }
    }

    /// <summary>Every stored report, oldest first.</summary>
    public List<JsonNode?> List()
    {
        lock (_lock)
        {
            if (!System.IO.Directory.Exists(Directory))
                return [];
            return System.IO.Directory.GetFiles(Directory, "*.json").Order(StringComparer.Ordinal)
                .Select(path => JsonNode.Parse(File.ReadAllText(path))).ToList();
        }
    }
}
