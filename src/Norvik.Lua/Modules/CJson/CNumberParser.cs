using System.Globalization;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// Number scanning with the C library's rules (<c>strtoll</c> base 10 and glibc <c>strtod</c>),
/// which is what lua-cjson uses: saturating integers, decimal and hexadecimal floats,
/// <c>inf</c>/<c>infinity</c>/<c>nan</c> in any case. Positions past the end read as NUL.
/// </summary>
internal static class CNumberParser
{
    /// <summary>strtoll(p, &amp;end, 10): returns the end index, equal to <paramref name="start"/> when no digits were read.</summary>
    public static int ParseInteger(ReadOnlySpan<byte> s, int start, out long value)
    {
        int i = start;
        bool negative = false;
        if (i < s.Length && (s[i] == '-' || s[i] == '+'))
        {
            negative = s[i] == '-';
            i++;
        }
        int digitsStart = i;
        ulong magnitude = 0;
        bool overflow = false;
        ulong limit = negative ? 9223372036854775808UL : long.MaxValue;
        while (i < s.Length && (uint)(s[i] - '0') <= 9)
        {
            uint digit = (uint)(s[i] - '0');
            if (!overflow)
            {
                if (magnitude > (limit - digit) / 10)
                    overflow = true;
                else
                    magnitude = magnitude * 10 + digit;
            }
            i++;
        }
        if (i == digitsStart)
        {
            value = 0;
            return start;
        }
        if (overflow)
            value = negative ? long.MinValue : long.MaxValue;
        else
            value = negative ? (long)(0 - magnitude) : (long)magnitude;
        return i;
    }

    /// <summary>strtod(p, &amp;end): returns the end index, equal to <paramref name="start"/> when nothing was read.</summary>
    public static int ParseDouble(ReadOnlySpan<byte> s, int start, out double value)
    {
        value = 0;
        int i = start;
        bool negative = false;
        if (At(s, i) == '-' || At(s, i) == '+')
        {
            negative = At(s, i) == '-';
            i++;
        }
        int end;
        if (MatchesIgnoreCase(s, i, "inf"u8))
        {
            end = MatchesIgnoreCase(s, i, "infinity"u8) ? i + 8 : i + 3;
            value = double.PositiveInfinity;
        }
        else if (MatchesIgnoreCase(s, i, "nan"u8))
        {
            end = SkipNanPayload(s, i + 3);
            value = BitConverter.Int64BitsToDouble(0x7FF8_0000_0000_0000); // positive, as glibc gives it
        }
        else if (At(s, i) == '0' && (At(s, i + 1) | 0x20) == 'x')
        {
            end = ParseHex(s, i + 2, out value);
            if (end == i + 2)
            {
                // "0x" without hex digits: only the "0" is a number.
                value = 0;
                end = i + 1;
            }
        }
        else
        {
            end = ScanDecimal(s, i);
            if (end == i)
                return start;
            if (!TryParseShortDecimal(s[i..end], out value))
                value = double.Parse(s[i..end], NumberStyles.Float, CultureInfo.InvariantCulture);
            if (negative)
                value = -value;
            return end;
        }
        if (negative)
            value = -value;
        return end;
    }

    private static readonly double[] PowersOf10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// The exact value of an unsigned decimal (already scanned) with at most 15 significant digits
    /// and a power of ten within 1e22: both are exact doubles, so one multiplication or division
    /// rounds correctly, as strtod does. False for anything else.
    /// </summary>
    private static bool TryParseShortDecimal(ReadOnlySpan<byte> text, out double value)
    {
        value = 0;
        ulong mantissa = 0;
        int significant = 0, scale = 0, k = 0;
        bool fraction = false;
        for (; k < text.Length; k++)
        {
            byte b = text[k];
            if (b == '.')
            {
                fraction = true;
                continue;
            }
            if (!IsDigit(b))
                break;
            if (mantissa != 0 || b != '0')
            {
                if (++significant > 15)
                    return false;
                mantissa = mantissa * 10 + (uint)(b - '0');
            }
            if (fraction)
                scale--;
        }
        if (k < text.Length)
        {
            // The exponent: 'e', an optional sign and at most three digits.
            int e = k + 1;
            bool negativeExponent = e < text.Length && text[e] == '-';
            if (e < text.Length && (text[e] == '-' || text[e] == '+'))
                e++;
            if (text.Length - e > 3)
                return false;
            int exponent = 0;
            for (; e < text.Length; e++)
                exponent = exponent * 10 + (text[e] - '0');
            scale += negativeExponent ? -exponent : exponent;
        }
        if (mantissa == 0)
            return true;
        if (scale < -22 || scale > 22)
            return false;
        value = scale < 0 ? mantissa / PowersOf10[-scale] : mantissa * PowersOf10[scale];
        return true;
    }

    private static byte At(ReadOnlySpan<byte> s, int i) => i < s.Length ? s[i] : (byte)0;

    private static bool IsDigit(byte b) => (uint)(b - '0') <= 9;

    private static int HexValue(byte b)
    {
        if (IsDigit(b))
            return b - '0';
        int lower = b | 0x20;
        return lower is >= 'a' and <= 'f' ? lower - 'a' + 10 : -1;
    }

    private static bool MatchesIgnoreCase(ReadOnlySpan<byte> s, int i, ReadOnlySpan<byte> word)
    {
        if (s.Length - i < word.Length)
            return false;
        for (int k = 0; k < word.Length; k++)
            if ((s[i + k] | 0x20) != word[k])
                return false;
        return true;
    }

    private static int SkipNanPayload(ReadOnlySpan<byte> s, int i)
    {
        if (At(s, i) != '(')
            return i;
        int k = i + 1;
        while (IsDigit(At(s, k)) || ((At(s, k) | 0x20) is >= 'a' and <= 'z') || At(s, k) == '_')
            k++;
        return At(s, k) == ')' ? k + 1 : i;
    }

    /// <summary>digits [. digits] [e [sign] digits], with at least one digit in the mantissa.</summary>
    private static int ScanDecimal(ReadOnlySpan<byte> s, int i)
    {
        int k = i;
        int digits = 0;
        while (IsDigit(At(s, k)))
        {
            k++;
            digits++;
        }
        if (At(s, k) == '.')
        {
            k++;
            while (IsDigit(At(s, k)))
            {
                k++;
                digits++;
            }
        }
        if (digits == 0)
            return i;
        return SkipExponent(s, k, 'e');
    }

    private static int SkipExponent(ReadOnlySpan<byte> s, int k, char marker)
    {
        if ((At(s, k) | 0x20) != marker)
            return k;
        int e = k + 1;
        if (At(s, e) == '+' || At(s, e) == '-')
            e++;
        if (!IsDigit(At(s, e)))
            return k;
        while (IsDigit(At(s, e)))
            e++;
        return e;
    }

    private static int ParseHex(ReadOnlySpan<byte> s, int i, out double value)
    {
        // Mantissa collected in 60 bits; further digits only move the binary exponent.
        ulong mantissa = 0;
        int exponent = 0;
        int digits = 0;
        bool sticky = false;
        int k = i;
        bool fraction = false;
        while (true)
        {
            byte b = At(s, k);
            if (b == '.' && !fraction)
            {
                fraction = true;
                k++;
                continue;
            }
            int h = HexValue(b);
            if (h < 0)
                break;
            digits++;
            if (mantissa >> 56 == 0)
            {
                mantissa = (mantissa << 4) | (uint)h;
                if (fraction)
                    exponent -= 4;
            }
            else
            {
                sticky |= h != 0;
                if (!fraction)
                    exponent += 4;
            }
            k++;
        }
        if (digits == 0)
        {
            value = 0;
            return i;
        }
        int end = k;
        int e = k;
        if ((At(s, e) | 0x20) == 'p')
        {
            e++;
            bool negative = false;
            if (At(s, e) == '+' || At(s, e) == '-')
            {
                negative = At(s, e) == '-';
                e++;
            }
            if (IsDigit(At(s, e)))
            {
                int p = 0;
                while (IsDigit(At(s, e)))
                {
                    p = Math.Min(p * 10 + (At(s, e) - '0'), 100000);
                    e++;
                }
                exponent += negative ? -p : p;
                end = e;
            }
        }
        if (sticky)
            mantissa |= 1;
        value = Math.ScaleB(mantissa, exponent);
        return end;
    }
}
