using System.Text;

namespace Norvik;

/// <summary>
/// Reads the gzip bytes of a version list as a whole or not at all: the body must inflate completely
/// within the size limit and end in its gzip trailer, and every line that is not empty must be an
/// entry "name=md5=size" with an MD5 of 32 lower-case hex digits and a decimal size. A list cut short,
/// empty, of garbage or of an inflating bomb is refused, so it is never installed in place of the
/// complete one.
/// </summary>
public static class VersionListText
{
    private const int ShownLineLength = 120;

    /// <summary>The list's text, or null with the reason.</summary>
    public static string? TryRead(byte[] body, int maxSize, out string? error)
    {
        string text;
        try
        {
            text = Encoding.UTF8.GetString(new BoundedGzip(maxSize).Inflate(body));
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            error = "the version list is not a complete gzip body: " + e.Message;
            return null;
        }
        error = Problem(text);
        return error == null ? text : null;
    }

    /// <summary>The text of the list stored at path, under the update's size limit, or null with the reason.</summary>
    public static string? TryReadFile(string path, out string? error) =>
        TryRead(File.ReadAllBytes(path), UpdateLimits.Current.MaxVersionListSize, out error);

    /// <summary>Why the decompressed text is not a whole version list, or null when it is one.</summary>
    public static string? Problem(string text)
    {
        var entries = 0;
        var number = 0;
        foreach (var line in text.Split('\n'))
        {
            number += 1;
            if (line.Trim().Length == 0) continue;
            if (!IsEntry(line))
                return $"the version list line {number} is not name=md5=size: " + Shown(line);
            entries += 1;
        }
        return entries == 0 ? "the version list has no entries" : null;
    }

    private static bool IsEntry(string line)
    {
        var fields = line.Split('=');
        return fields.Length == 3 && fields[0].Length > 0 && IsMd5(fields[1])
            && long.TryParse(fields[2].Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
    }

    private static bool IsMd5(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigitLower);

    private static string Shown(string line) => line.Length <= ShownLineLength ? line : line[..ShownLineLength] + "...";
}
