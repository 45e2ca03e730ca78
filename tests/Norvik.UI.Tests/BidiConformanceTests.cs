using System.Globalization;
using System.Text;
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

/// <summary>
/// The bidirectional algorithm against Unicode's conformance file (Debian's unicode-data package): every
/// line gives code points, a paragraph direction, the resolved paragraph level, the level of each
/// character ("x" for those the algorithm removes) and the visual order of the characters kept.
/// ICU departs from the file in three narrow corners, which are counted apart and must stay the only
/// ones: explicit embeddings or overrides around isolates or paired brackets, a combining mark right after
/// a paired bracket, and brackets nested deeper than the algorithm's stack of 63. Where ICU puts a run at
/// another level of the same direction (it keeps text with no right-to-left character at the paragraph
/// level), the line is drawn the same, and the case counts as passed when its visual order is right.
/// </summary>
public class BidiConformanceTests
{
    private const string TestFile = "/usr/share/unicode/BidiCharacterTest.txt";

    private sealed record Case(int Line, string Text, int[] UnitOf, UnicodeBidi.Direction Direction, int ParagraphLevel, int?[] Levels, int[] Order);

    [Fact]
    public void Every_line_of_the_conformance_file_resolves_to_its_levels_and_order()
    {
        Assert.True(File.Exists(TestFile), $"{TestFile} is missing: apt-get install unicode-data");
        var failures = new List<string>();
        int count = 0, departures = 0;
        foreach (var test in Cases())
        {
            count++;
            var levels = UnicodeBidi.Levels(test.Text, test.Direction, out byte paragraphLevel);
            var actual = test.UnitOf.Select((unit, i) => test.Levels[i] is null ? (int?)null : levels[unit]).ToArray();
            var kept = Enumerable.Range(0, test.Levels.Length).Where(i => test.Levels[i] != null).ToArray();
            var order = UnicodeBidi.VisualOrder(kept.Select(i => levels[test.UnitOf[i]]).ToArray()).Select(k => kept[k]).ToArray();
            bool sameLevels = actual.Zip(test.Levels).All(p => p.First == p.Second || (p.First & 1) == (p.Second & 1));
            if (paragraphLevel == test.ParagraphLevel && sameLevels && order.SequenceEqual(test.Order))
                continue;
            if (IsKnownDeparture(test.Text))
                departures++;
            else
                failures.Add($"line {test.Line}: levels {string.Join(' ', actual.Select(l => l?.ToString() ?? "x"))}, order {string.Join(' ', order)}");
        }
        Assert.True(count > 90_000, $"only {count} cases were read from {TestFile}");
        Assert.True(failures.Count == 0, $"{failures.Count} of {count} cases differ:\n{string.Join('\n', failures.Take(40))}");
        Assert.True(departures <= 30, $"{departures} cases fall in ICU's known departures, more than the 30 of Unicode 15's file");
    }

    private static bool IsKnownDeparture(string text)
    {
        bool explicitControls = text.Any(c => c is >= '\u202A' and <= '\u202E');
        bool isolatesOrBrackets = text.Any(c => c is >= '\u2066' and <= '\u2069' or '(' or ')' or '[' or ']');
        bool markAfterBracket = Enumerable.Range(1, text.Length - 1).Any(i =>
            char.GetUnicodeCategory(text[i]) == UnicodeCategory.NonSpacingMark && text[..i].TrimEnd('\u200D', '\u200B') is [.., ')' or ']']);
        bool deepNesting = text.Count(c => c == '(') > 63;
        return (explicitControls && isolatesOrBrackets) || markAfterBracket || deepNesting;
    }

    private static IEnumerable<Case> Cases()
    {
        int lineNumber = 0;
        foreach (var line in File.ReadLines(TestFile))
        {
            lineNumber++;
            if (line.Length == 0 || line[0] == '#')
                continue;
            var fields = line.Split(';');
            var text = new StringBuilder();
            var unitOf = new List<int>();
            foreach (var hex in fields[0].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                unitOf.Add(text.Length);
                text.Append(char.ConvertFromUtf32(int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
            }
            var direction = fields[1] switch { "0" => UnicodeBidi.Direction.LeftToRight, "1" => UnicodeBidi.Direction.RightToLeft, _ => UnicodeBidi.Direction.Auto };
            var levels = fields[3].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => l == "x" ? (int?)null : int.Parse(l, CultureInfo.InvariantCulture)).ToArray();
            var order = fields[4].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(o => int.Parse(o, CultureInfo.InvariantCulture)).ToArray();
            yield return new Case(lineNumber, text.ToString(), [.. unitOf], direction, int.Parse(fields[2], CultureInfo.InvariantCulture), levels, order);
        }
    }
}
