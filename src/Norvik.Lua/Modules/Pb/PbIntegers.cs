using System.Globalization;
using KeraLua;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// Integer values as lua-protobuf reads them from Lua (integers, integral floats, and strings
/// such as "123", "#123", "0x7b", "#-0x7b") and writes them back under the int64 options.
/// </summary>
internal static class PbIntegers
{
    /// <summary>Reads the value at <paramref name="index"/> as a 64-bit integer; false when it is none.</summary>
    public static bool TryRead(LuaState L, int index, out long value)
    {
        switch (L.Type(index))
        {
            case LuaType.Number:
                if (L.IsInteger(index))
                {
                    value = L.ToInteger(index, out _);
                    return true;
                }
                double d = L.ToNumber(index, out _);
                if (d >= -9223372036854775808.0 && d < 9223372036854775808.0 && Math.Floor(d) == d)
                {
                    value = (long)d;
                    return true;
                }
                value = 0;
                return false;
            case LuaType.String:
                return TryParse(L.ToSpan(index), out value);
            default:
                value = 0;
                return false;
        }
    }

    /// <summary>What the error message calls a value that is not an integer (a float reads as "string", as in the C library).</summary>
    public static string DescribeBad(LuaState L, int index) =>
        L.Type(index) == LuaType.Number ? "string" : L.DescribeType(index);

    private static bool TryParse(ReadOnlySpan<byte> s, out long value)
    {
        value = 0;
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        bool negative = false;
        if (s.Length > 0 && (s[0] == '-' || s[0] == '+'))
        {
            negative = s[0] == '-';
            s = s[1..];
        }
        ulong magnitude;
        if (s.Length > 2 && s[0] == '0' && (s[1] | 0x20) == 'x')
        {
            if (!ulong.TryParse(s[2..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out magnitude))
                return false;
        }
        else if (s.Length == 0 || !ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out magnitude))
        {
            return false;
        }
        value = negative ? unchecked(-(long)magnitude) : unchecked((long)magnitude);
        return true;
    }

    /// <summary>
    /// Reads a string as buffer packing and pb.conv do, with the library's number reader:
    /// blanks around it, a sign before or after '#', hex after "0x", decimal or float text with
    /// an integral value ("5.0", "1e3"), and nothing at all (0).
    /// </summary>
    public static bool TryParseLoose(ReadOnlySpan<byte> s, out long value)
    {
        value = 0;
        s = s.Trim(" \t\r\n\f\v"u8);
        bool negative = false;
        if (s.Length > 0 && (s[0] == '-' || s[0] == '+'))
        {
            negative = s[0] == '-';
            s = s[1..];
        }
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if (s.IsEmpty)
            return true;
        if (!TryParse(s, out value))
        {
            if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                || Math.Floor(d) != d || d < -9223372036854775808.0 || d >= 9223372036854775808.0)
                return false;
            value = (long)d;
        }
        if (negative)
            value = unchecked(-value);
        return true;
    }

    /// <summary>Pushes a decoded integer: a Lua integer, or under the string options a "#..." text when it is outside [INT32_MIN, UINT32_MAX].</summary>
    public static void Push(LuaState L, long value, bool unsigned, PbInt64Mode mode)
    {
        bool fits = unsigned ? (ulong)value <= uint.MaxValue : value >= int.MinValue && value <= uint.MaxValue;
        if (mode == PbInt64Mode.Number || fits)
        {
            L.PushInteger(value);
            return;
        }
        string text;
        if (mode == PbInt64Mode.String)
            text = unsigned ? "#" + ((ulong)value).ToString(CultureInfo.InvariantCulture) : "#" + value.ToString(CultureInfo.InvariantCulture);
        else if (unsigned || value >= 0)
            text = "#0x" + ((ulong)value).ToString("X", CultureInfo.InvariantCulture);
        else
            text = "#-0x" + ((ulong)(-value)).ToString("X", CultureInfo.InvariantCulture);
        L.PushString(text);
    }
}
