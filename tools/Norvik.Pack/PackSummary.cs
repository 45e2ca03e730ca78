/*
 * Holds the figures of one build and prints them as text, the totals first and then one line for
 * each added, changed or removed file.
 */
namespace Norvik.Pack;

/// <summary>What a build produced and what changed against the package that was there before.</summary>
public sealed record PackSummary(
    int Bundles, int Files, long Bytes, IReadOnlyList<string> Rebuilt,
    IReadOnlyList<string> Added, IReadOnlyList<string> Changed, IReadOnlyList<string> Removed, string Version)
{
    public void Print(TextWriter output)
    {
        output.WriteLine($"version {Version}: {Bundles} bundles, {Files} listed files, {Bytes:N0} bytes");
        output.WriteLine($"rebuilt {Rebuilt.Count} bundle(s){(Rebuilt.Count > 0 ? ": " + string.Join(", ", Rebuilt) : "")}");
        output.WriteLine($"against the previous package: {Added.Count} added, {Changed.Count} changed, {Removed.Count} removed");
        // The mark tells the groups apart, so a changed file "a/b" prints as "  * a/b"; within a
        // group the order is that of the list passed in.
        foreach (var (mark, names) in new[] { ("+", Added), ("*", Changed), ("-", Removed) })
            foreach (var name in names)
                output.WriteLine($"  {mark} {name}");
    }
}
