/*
 * Splits marked-up text into runs that each carry one complete style. Parse walks the string once,
 * collecting plain characters in a buffer; TryReadTag checks the syntax of a possible tag and
 * Apply decides whether its name and value mean anything. Each accepted tag, picture or emoji
 * first flushes the buffer, so the collected text keeps the style that was in force when it was
 * read. A stack remembers the style to return to when a tag closes. Input that is rejected at any
 * step falls through to the buffer as ordinary characters.
 */
using System.Text;

namespace Norvik.Engine.UI;

/// <summary>A piece of text with one style, or an inline picture (ImageUrl set, Text empty).</summary>
public sealed record RichTextRun(string Text, UIColor? Color = null, float? Size = null, bool Bold = false, string? Link = null, string? ImageUrl = null);

/// <summary>
/// The toolkit's markup: [color=#rrggbb]..[/color], [size=N]..[/size], [b]..[/b], [url=target]..[/url]
/// and [img]url[/img]. Tags nest; an unknown or unbalanced tag is kept as plain text. Characters listed in
/// the emoji table become inline pictures.
/// </summary>
public sealed class RichTextParser
{
    private readonly record struct Style(UIColor? Color, float? Size, bool Bold, string? Link);

    /// <summary>
    /// Maps a code point to a picture URL. Null turns replacement off, and a sequence of several
    /// code points is looked up one code point at a time.
    /// </summary>
    public IReadOnlyDictionary<uint, string>? Emojies { get; set; }

    public List<RichTextRun> Parse(string text)
    {
        var runs = new List<RichTextRun>();
        // Each entry holds the style from before its tag opened, not the one the tag produced, so
        // popping it restores the outer style.
        var styles = new Stack<(string Tag, Style Style)>();
        var current = new Style(null, null, false, null);
        var buffer = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryReadTag(text, i, out var tag, out var value, out var closing, out int end))
            {
                if (!closing && tag == "img")
                {
                    // The search starts after the opening tag. For "[img]a.png[/img]", end is 5
                    // and close is 10, so the URL is text[5..10] and parsing resumes at 16.
                    // Without a closing tag the "[" is kept as text.
                    int close = text.IndexOf("[/img]", end, StringComparison.OrdinalIgnoreCase);
                    if (close >= 0)
                    {
                        Flush(buffer, current, runs);
                        runs.Add(new RichTextRun("", current.Color, current.Size, current.Bold, current.Link, text[end..close]));
                        i = close + "[/img]".Length;
                        continue;
                    }
                }
                else if (closing && styles.Count > 0 && styles.Peek().Tag == tag)
                {
                    // Reached only for the innermost open tag: in "[b][size=20]x[/b]" the [/b]
                    // does not match "size" and stays as text. Tags still open at the end of the
                    // text need no closing.
                    Flush(buffer, current, runs);
                    current = styles.Pop().Style;
                    i = end;
                    continue;
                }
                else if (!closing && Apply(current, tag, value) is { } next)
                {
                    // Flush has to come before the style changes, or the text ahead of the tag
                    // would take on the new style.
                    Flush(buffer, current, runs);
                    styles.Push((tag, current));
                    current = next;
                    i = end;
                    continue;
                }
            }
            // A refused "[" arrives here too and is consumed alone, so a valid tag later in the
            // same brackets can still be found.
            int codepoint = text.ConvertToUtf32OrSelf(i, out int length);
            if (Emojies != null && Emojies.TryGetValue((uint)codepoint, out var url))
            {
                Flush(buffer, current, runs);
                runs.Add(new RichTextRun("", current.Color, current.Size, current.Bold, current.Link, url));
            }
            else
                buffer.Append(text, i, length);
            i += length;
        }
        Flush(buffer, current, runs);
        return runs;
    }

    /// <summary>
    /// Null refuses the tag: an unknown name, a color that does not parse, a size that is not a
    /// positive number, or [b] with a value. A bare [url] gives an empty link rather than null, so
    /// the run still counts as linked. Sizes use a point as decimal separator whatever the user's
    /// locale.
    /// </summary>
    private static Style? Apply(Style style, string tag, string? value) => tag switch
    {
        "color" when UIColor.Parse(value) is { } color => style with { Color = color },
        "size" when float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var size) && size > 0 => style with { Size = size },
        "b" when value == null => style with { Bold = true },
        "url" => style with { Link = value ?? "" },
        _ => null,
    };

    private static void Flush(StringBuilder buffer, Style style, List<RichTextRun> runs)
    {
        // Adjacent tags such as "[b][size=20]" leave nothing between them, and no empty run is
        // added for that.
        if (buffer.Length == 0)
            return;
        runs.Add(new RichTextRun(buffer.ToString(), style.Color, style.Size, style.Bold, style.Link));
        buffer.Clear();
    }

    /// <summary>
    /// Checks form only; whether the name is known is left to Parse and Apply. The out values are
    /// meaningful only when the result is true.
    /// </summary>
    private static bool TryReadTag(string text, int start, out string tag, out string? value, out bool closing, out int end)
    {
        tag = "";
        value = null;
        closing = false;
        end = text.IndexOf(']', start);
        if (end < 0)
            return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        // Moves past the "]", so end is where the tag's content starts.
        end++;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            body = body[1..];
        }
        int eq = body.IndexOf('=');
        var name = eq >= 0 ? body[..eq] : body;
        // Empty names, as in "[]" or "[/]", and names over 8 letters are refused before a string
        // is allocated.
        if (name.Length == 0 || name.Length > 8)
            return false;
        foreach (var c in name)
        {
            // Tag names are lower case letters only, so "[1]" and "[B]" remain text.
            if (!char.IsAsciiLetterLower(c))
                return false;
        }
        tag = name.ToString();
        if (eq >= 0)
            value = body[(eq + 1)..].ToString();
        // A closing tag cannot carry a value, so "[/b=1]" is refused.
        return !(closing && eq >= 0);
    }
}

/// <summary>
/// Lets the text loops step through a string by whole code points. The length is 1 or 2, so a
/// caller that advances by it always makes progress.
/// </summary>
internal static class CharExtensions
{
    /// <summary>The code point at the index (a whole surrogate pair when there is one; a lone surrogate as itself).</summary>
    public static int ConvertToUtf32OrSelf(this string text, int index, out int length)
    {
        // The bounds test comes before the read of the second char, so a high surrogate at the end
        // of the text is returned alone with length 1.
        if (char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(text[index], text[index + 1]);
        }
        length = 1;
        return text[index];
    }
}
