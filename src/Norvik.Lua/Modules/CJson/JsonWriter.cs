/*
 * Appends single JSON scalars to an OutputBuffer that the caller owns. Strings are copied in runs
 * between bytes that need an escape, which come from a table built once; numbers are formatted
 * straight into space reserved in the buffer, and Advance then commits the bytes used. Nothing is
 * kept between calls.
 */
using System.Globalization;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.CJson;

/// <summary>The byte-level half of the encoder: strings, numbers and literals as lua-cjson writes them.</summary>
internal static class JsonWriter
{
    // 0 = copy as is; otherwise the escape to write. Bytes 0x80 and up, valid UTF-8 or not, pass unchanged.
    private static readonly byte[][] _escapes = BuildEscapes();

    private static byte[][] BuildEscapes()
    {
        var table = new byte[256][];
        for (int b = 0; b < 0x20; b++)
            table[b] = System.Text.Encoding.ASCII.GetBytes($"\\u{b:x4}");
        table['\b'] = "\\b"u8.ToArray();
        table['\t'] = "\\t"u8.ToArray();
        table['\n'] = "\\n"u8.ToArray();
        table['\f'] = "\\f"u8.ToArray();
        table['\r'] = "\\r"u8.ToArray();
        table['"'] = "\\\""u8.ToArray();
        table['\\'] = "\\\\"u8.ToArray();
        table['/'] = "\\/"u8.ToArray();
        table[0x7F] = "\\u007f"u8.ToArray();
        return table;
    }

    /// <summary>
    /// Must hold exactly the bytes that have an entry in _escapes, since WriteString looks up the
    /// escape of the byte it stopped at. The slash is listed even though escapeSlash may let it
    /// through.
    /// </summary>
    private static readonly System.Buffers.SearchValues<byte> _special = System.Buffers.SearchValues.Create(
        [.. Enumerable.Range(0, 0x20).Select(b => (byte)b), (byte)'"', (byte)'\\', (byte)'/', 0x7F]);

    public static void WriteString(OutputBuffer output, ReadOnlySpan<byte> text, bool escapeSlash)
    {
        output.Write((byte)'"');
        while (true)
        {
            // Each round writes the plain run before the next special byte, then that byte's
            // escape: a/b gives a, \/ and b, or a, / and b when escapeSlash is false.
            int next = text.IndexOfAny(_special);
            if (next < 0)
            {
                output.Write(text);
                break;
            }
            output.Write(text[..next]);
            byte b = text[next];
            if (b == '/' && !escapeSlash)
                output.Write(b);
            else
                output.Write(_escapes[b]);
            text = text[(next + 1)..];
        }
        output.Write((byte)'"');
    }

    public static void WriteInteger(OutputBuffer output, long value)
    {
        // Twenty bytes hold the longest long, -9223372036854775808, so the result of TryFormat
        // needs no check.
        value.TryFormat(output.GetSpan(20), out int written, default, CultureInfo.InvariantCulture);
        output.Advance(written);
    }

    /// <summary>Writes a float; NaN and infinities follow the instance's setting (raising by default).</summary>
    public static void WriteNumber(OutputBuffer output, double value, JsonConfig config)
    {
        // Handled before formatting because JSON has no spelling for these values; the default
        // case below serves Literal.
        if (!double.IsFinite(value))
        {
            switch (config.EncodeInvalidNumbers)
            {
                case InvalidNumberMode.Raise:
                    throw new LuaException("Cannot serialise number: must not be NaN or Infinity");
                case InvalidNumberMode.Null:
                    output.Write("null"u8);
                    return;
                default:
                    output.Write(double.IsNaN(value) ? "NaN"u8 : value < 0 ? "-Infinity"u8 : "Infinity"u8);
                    return;
            }
        }
        int written = CNumberFormatter.FormatG(value, config.EncodeNumberPrecision, output.GetSpan(CNumberFormatter.MaxLength));
        output.Advance(written);
    }
}
