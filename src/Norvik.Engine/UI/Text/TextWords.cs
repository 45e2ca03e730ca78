using System.Globalization;

namespace Norvik.Engine.UI;

/// <summary>Words for a double click and for Ctrl+Left/Right: a run of letters, digits and marks, a run of spaces, or a run of other signs.</summary>
internal static class TextWords
{
    /// <summary>The run the character at <paramref name="position"/> belongs to (the last character's at the end), as UTF-16 bounds.</summary>
    public static (int Start, int End) Around(string text, int position)
    {
        if (text.Length == 0)
            return (0, 0);
        int at = Math.Clamp(position, 0, text.Length - 1);
        var kind = KindAt(text, at);
        int start = at, end = at;
        while (start > 0 && KindAt(text, start - 1) == kind)
            start--;
        while (end < text.Length && KindAt(text, end) == kind)
            end++;
        return (start, end);
    }

    /// <summary>Where a jump a word back from <paramref name="position"/> lands: the start of the word before it, spaces skipped.</summary>
    public static int PreviousStart(string text, int position)
    {
        int at = Math.Clamp(position, 0, text.Length);
        while (at > 0 && KindAt(text, at - 1) == Kind.Space)
            at--;
        return at == 0 ? 0 : Around(text, at - 1).Start;
    }

    /// <summary>Where a jump a word on from <paramref name="position"/> lands: the end of the word after it, spaces skipped.</summary>
    public static int NextEnd(string text, int position)
    {
        int at = Math.Clamp(position, 0, text.Length);
        while (at < text.Length && KindAt(text, at) == Kind.Space)
            at++;
        return at == text.Length ? at : Around(text, at).End;
    }

    private enum Kind { Word, Space, Sign }

    private static Kind KindAt(string text, int index)
    {
        // The second half of a surrogate pair goes with the first.
        if (index > 0 && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]))
            index--;
        return CharUnicodeInfo.GetUnicodeCategory(text, index) switch
        {
            UnicodeCategory.SpaceSeparator or UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator => Kind.Space,
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber or UnicodeCategory.ConnectorPunctuation => Kind.Word,
            _ => Kind.Sign,
        };
    }
}
