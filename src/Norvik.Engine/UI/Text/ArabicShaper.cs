using System.Text;

namespace Norvik.Engine.UI;

/// <summary>
/// Joins Arabic letters by replacing them with their contextual presentation forms (isolated, final,
/// initial, medial, and the lam-alef ligatures), and orders a line right to left for display while
/// runs of left-to-right text (Latin, digits) keep their own order.
/// </summary>
public static class ArabicShaper
{
    // Per letter from U+0621: first presentation form (isolated) and how it joins.
    // Dual-joining letters have 4 forms (isolated, final, initial, medial), right-joining ones 2.
    private enum Joining { None, Right, Dual }

    private static readonly (int Form, Joining Join)[] Letters =
    [
        (0xFE80, Joining.None), (0xFE81, Joining.Right), (0xFE83, Joining.Right), (0xFE85, Joining.Right),
        (0xFE87, Joining.Right), (0xFE89, Joining.Dual), (0xFE8D, Joining.Right), (0xFE8F, Joining.Dual),
        (0xFE93, Joining.Right), (0xFE95, Joining.Dual), (0xFE99, Joining.Dual), (0xFE9D, Joining.Dual),
        (0xFEA1, Joining.Dual), (0xFEA5, Joining.Dual), (0xFEA9, Joining.Right), (0xFEAB, Joining.Right),
        (0xFEAD, Joining.Right), (0xFEAF, Joining.Right), (0xFEB1, Joining.Dual), (0xFEB5, Joining.Dual),
        (0xFEB9, Joining.Dual), (0xFEBD, Joining.Dual), (0xFEC1, Joining.Dual), (0xFEC5, Joining.Dual),
        (0xFEC9, Joining.Dual), (0xFECD, Joining.Dual),
    ];

    private static readonly (int Form, Joining Join)[] LettersFromFeh =
    [
        (0xFED1, Joining.Dual), (0xFED5, Joining.Dual), (0xFED9, Joining.Dual), (0xFEDD, Joining.Dual),
        (0xFEE1, Joining.Dual), (0xFEE5, Joining.Dual), (0xFEE9, Joining.Dual), (0xFEED, Joining.Right),
        (0xFEEF, Joining.Right), (0xFEF1, Joining.Dual),
    ];

    private const int Lam = 0x0644;
    private const int Tatweel = 0x0640;

    public static bool IsArabic(int c) => c is >= 0x0600 and <= 0x06FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    public static bool ContainsArabic(string text)
    {
        foreach (var c in text)
        {
            if (IsArabic(c))
                return true;
        }
        return false;
    }

    private static bool IsTransparent(int c) => c is >= 0x064B and <= 0x065F or 0x0670;

    private static (int Form, Joining Join)? Lookup(int c) => c switch
    {
        >= 0x0621 and <= 0x063A => Letters[c - 0x0621],
        >= 0x0641 and <= 0x064A => LettersFromFeh[c - 0x0641],
        Tatweel => (Tatweel, Joining.Dual),
        _ => null,
    };

    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    /// <summary>Contextual forms in logical order.</summary>
    public static int[] Shape(ReadOnlySpan<int> text)
    {
        var result = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (Lookup(c) is not { } letter)
            {
                result.Add(c);
                continue;
            }
            bool joinsBefore = PreviousJoinsForward(text, i);
            int next = NextLetter(text, i);
            if (c == Lam && next >= 0 && LamAlef(text[next]) is var ligature and > 0)
            {
                result.Add(joinsBefore ? ligature + 1 : ligature);
                for (int k = i + 1; k < next; k++)
                    result.Add(text[k]);
                i = next;
                continue;
            }
            bool joinsAfter = letter.Join == Joining.Dual && next >= 0 && Lookup(text[next]) is { Join: not Joining.None };
            if (c == Tatweel)
                result.Add(c);
            else if (letter.Join == Joining.None)
                result.Add(letter.Form);
            else
                result.Add(letter.Form + (joinsBefore, joinsAfter) switch
                {
                    (true, true) => 3,
                    (false, true) => 2,
                    (true, false) => 1,
                    _ => 0,
                });
        }
        return [.. result];
    }

    private static bool PreviousJoinsForward(ReadOnlySpan<int> text, int i)
    {
        for (int k = i - 1; k >= 0; k--)
        {
            if (IsTransparent(text[k]))
                continue;
            return Lookup(text[k]) is { Join: Joining.Dual };
        }
        return false;
    }

    private static int NextLetter(ReadOnlySpan<int> text, int i)
    {
        for (int k = i + 1; k < text.Length; k++)
        {
            if (!IsTransparent(text[k]))
                return Lookup(text[k]) != null ? k : -1;
        }
        return -1;
    }

    /// <summary>Whether a character keeps left-to-right order inside right-to-left text.</summary>
    public static bool IsLeftToRight(int c) => !IsArabic(c) && (char.IsAsciiLetterOrDigit((char)Math.Min(c, 0xFFFF)) || (c > 0x7F && c < 0x0590));

    /// <summary>Display order of one right-to-left line: reversed, with left-to-right runs put back in order.</summary>
    public static void ReorderRightToLeft<T>(List<T> items, Func<T, int> codepoint)
    {
        items.Reverse();
        int start = -1;
        for (int i = 0; i <= items.Count; i++)
        {
            bool ltr = i < items.Count && IsLeftToRight(codepoint(items[i]));
            // Spaces between two left-to-right characters belong to the run.
            if (!ltr && start >= 0 && i < items.Count && codepoint(items[i]) == ' ' && i + 1 < items.Count && IsLeftToRight(codepoint(items[i + 1])))
                continue;
            if (ltr && start < 0)
                start = i;
            else if (!ltr && start >= 0)
            {
                items.Reverse(start, i - start);
                start = -1;
            }
        }
    }

    /// <summary>Display order of a left-to-right line: each run of Arabic (with the spaces and marks inside it) reversed in place.</summary>
    public static void ReorderRightToLeftRuns<T>(List<T> items, Func<T, int> codepoint)
    {
        int i = 0;
        while (i < items.Count)
        {
            if (!IsArabic(codepoint(items[i])))
            {
                i++;
                continue;
            }
            int last = i;
            for (int j = i + 1; j < items.Count && !IsLeftToRight(codepoint(items[j])); j++)
            {
                if (IsArabic(codepoint(items[j])))
                    last = j;
            }
            items.Reverse(i, last - i + 1);
            i = last + 1;
        }
    }

    /// <summary>Shapes and orders a single-line text for display.</summary>
    public static string ToVisual(string text)
    {
        var codepoints = new List<int>();
        int length;
        for (int i = 0; i < text.Length; i += length)
            codepoints.Add(text.ConvertToUtf32OrSelf(i, out length));
        var shaped = Shape(codepoints.ToArray()).ToList();
        ReorderRightToLeft(shaped, c => c);
        var sb = new StringBuilder();
        foreach (var c in shaped)
            sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }
}
