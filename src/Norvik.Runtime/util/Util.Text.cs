using System.Globalization;
using System.Text;
using Norvik.Engine;

namespace Norvik;

public static partial class Util
{
    private const int GbkCodePage = 936;

    /// <summary>GBK with U+FFFD for a double-byte character cut in half.</summary>
    private static readonly Lazy<Encoding> Gbk = new(() =>
        Encoding.GetEncoding(GbkCodePage, EncoderFallback.ReplacementFallback, new DecoderReplacementFallback("\uFFFD")));

    /// <summary>Number or numeric text to a 32-bit integer, fractions rounded to the nearest (ties to even).</summary>
    public static int Int(object o) => o is string text ? Convert.ToInt32(ParseNumber(text)) : Convert.ToInt32(o, CultureInfo.InvariantCulture);

    /// <summary>Number or numeric text to a 64-bit integer, fractions rounded to the nearest (ties to even).</summary>
    public static long Long(object o) => o is string text ? Convert.ToInt64(ParseNumber(text)) : Convert.ToInt64(o, CultureInfo.InvariantCulture);

    /// <summary>Number or numeric text to a float rounded to 2 decimals (ties to even).</summary>
    public static float Float(object o)
    {
        float value = o is string text ? float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) : Convert.ToSingle(o, CultureInfo.InvariantCulture);
        return MathF.Round(value, 2, MidpointRounding.ToEven);
    }

    /// <summary>Random integer, <paramref name="min"/> inclusive, <paramref name="max"/> exclusive (min when the range is empty).</summary>
    public static int Random(int min, int max) => max <= min ? min : System.Random.Shared.Next(min, max);

    /// <summary>Random float, both ends inclusive.</summary>
    public static float Random(float min, float max)
    {
        const int steps = 1 << 24;
        return min + (max - min) * (System.Random.Shared.Next(steps + 1) / (float)steps);
    }

    /// <summary>The part after the last "_" ("player_12_345" → "345"), or the whole text.</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>Length of the text in GBK bytes.</summary>
    public static int GetGBLength(string utf8String) => Gbk.Value.GetByteCount(utf8String);

    /// <summary>The text cut to at most <paramref name="limit"/> GBK bytes; a character cut in half becomes U+FFFD.</summary>
    public static string GetStringByLimit(string utf8String, int limit)
    {
        var bytes = Gbk.Value.GetBytes(utf8String);
        return Gbk.Value.GetString(bytes, 0, Math.Clamp(limit, 0, bytes.Length));
    }

    /// <summary>Removes every UTF-16 code unit outside the kept ranges (so emoji and other supplementary characters go).</summary>
    public static string ClearEmoji(string str)
    {
        EngineLog.Info(str);
        var kept = new StringBuilder(str.Length);
        foreach (char c in str)
        {
            if (IsKeptCharacter(c))
                kept.Append(c);
        }
        return kept.ToString();
    }

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Unix time in milliseconds of the current instant.</summary>
    public static long GetNowMS() => DateTimeOffset.Now.ToUnixTimeMilliseconds();

    /// <summary>Seconds since 1970-01-01 00:00 UTC, rounded to the nearest (ties to even).</summary>
    public static long GetTimestamp() =>
        (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.ToEven);

    private static bool IsKeptCharacter(char c) =>
        c is '\r' or '\n'
        || c is >= '\u0020' and <= '\u007E'
        || c is >= '\u0080' and <= '\u009F'
        || c is >= '\u00A0' and <= '\u00BE'
        || c is >= '\u2000' and <= '\u201F'
        || c is '\u2022' or '\u2026' or '\u20AC'
        || c is >= '\u2E80' and <= '\uA4CF'
        || c is >= '\uF900' and <= '\uFAFF'
        || c is >= '\uFE30' and <= '\uFE4F'
        || c is >= '\uFF00' and <= '\uFFEF';

    private static decimal ParseNumber(string text) => decimal.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
}
