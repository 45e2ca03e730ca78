/*
 * Turns the JSON text of the packing rules into BundleSetting records, in the order that a
 * first-match search such as BundleNaming.FindSetting needs. Parse maps each array element through
 * ParseRule, which fills in defaults for absent properties, and then sorts the list with
 * CompareRules. A wrong JSON shape or an unknown strategy ends the whole parse with a
 * FormatException, so no partial list comes back.
 */
using System.Text.Json;

namespace Norvik.Engine.Assets;

/// <summary>
/// The packing rules file "bundle": a JSON array of objects with "Dir", "Strategy" (number or name),
/// "MD5" (bool), "NameStrip" (string) and, for the packer, "Ignores" (array of texts).
/// </summary>
public static class PackRulesFile
{
    /// <summary>Parses the rules and sorts them: deeper directories first, equal depths by Dir descending.</summary>
    public static List<BundleSetting> Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            throw new FormatException("the packing rules must be a JSON array");
        var rules = document.RootElement.EnumerateArray().Select(ParseRule).ToList();
        rules.Sort(CompareRules);
        return rules;
    }

    /// <summary>
    /// Swapping a and b in both comparisons gives the descending order. "a/b/c" (3 segments) sorts
    /// before "a/b" (2), so the narrower rule is met first. An empty Dir counts as one segment and
    /// sorts last, which matters because it matches every path.
    /// </summary>
    public static int CompareRules(BundleSetting a, BundleSetting b)
    {
        int bySegments = Segments(b.Dir).CompareTo(Segments(a.Dir));
        return bySegments != 0 ? bySegments : string.CompareOrdinal(b.Dir, a.Dir);
    }

    private static int Segments(string dir) => dir.Split('/').Length;

    private static BundleSetting ParseRule(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new FormatException("every packing rule must be a JSON object");
        return new BundleSetting
        {
            Dir = item.TryGetProperty("Dir", out var dir) ? dir.GetString() ?? "" : "",
            Strategy = item.TryGetProperty("Strategy", out var strategy) ? ParseStrategy(strategy) : BundlePackStrategy.LastDir,
            UsedMD5Name = item.TryGetProperty("MD5", out var md5) && md5.ValueKind == JsonValueKind.True,
            SingleNameStrip = item.TryGetProperty("NameStrip", out var strip) ? strip.GetString() ?? "" : "",
            Ignores = item.TryGetProperty("Ignores", out var ignores) && ignores.ValueKind == JsonValueKind.Array
                ? ignores.EnumerateArray().Select(i => i.GetString() ?? "").Where(i => i.Length > 0).ToArray()
                : [],
        };
    }

    private static BundlePackStrategy ParseStrategy(JsonElement value)
    {
        // IsDefined turns away numbers outside the enum: 2 gives SingleFile, 3 falls through to
        // the exception.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) && Enum.IsDefined((BundlePackStrategy)n))
            return (BundlePackStrategy)n;
        // TryParse also accepts digits in a string, so "7" would parse; the second IsDefined check
        // rejects it. Names are case-sensitive.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(value.GetString(), false, out BundlePackStrategy named)
            && Enum.IsDefined(named))
            return named;
        throw new FormatException($"unknown packing strategy {value.GetRawText()}");
    }
}
