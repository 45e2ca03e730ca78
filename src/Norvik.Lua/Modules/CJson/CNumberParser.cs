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

    /// <summary>
    /// A number token as lua-cjson reads it: strtoll, or strtod when strtoll read nothing or
    /// stopped at '.', 'e', 'E' or 'x'. Returns the end index, equal to <paramref name="start"/>
    /// when neither read anything; <paramref name="isInteger"/> tells which value was read.
    /// </summary>
    public static int ParseNumber(ReadOnlySpan<byte> s, int start, out long integer, out double number, out bool isInteger)
    {
        number = 0;
        bool negative = At(s, start) == '-';
        int i = negative ? start + 1 : start;
        if (TryScanDecimal(s, i, out int integerEnd, out int end, out ulong w, out int scale))
        {
            byte after = At(s, integerEnd);
            if (!GoesOnAsFloat(after))
            {
                // The whole token is the integer digits; strtoll saturates what does not fit.
                isInteger = true;
                if (negative)
                    integer = w >= 1UL << 63 ? long.MinValue : -(long)w;
                else
                    integer = w > long.MaxValue ? long.MaxValue : (long)w;
                return integerEnd;
            }
            integer = 0;
            isInteger = false;
            if (after != 'x' && DecimalToDouble.TryConvert(w, scale, negative, out number))
                return end;
            return ParseDouble(s, start, out number);
        }
        end = ParseInteger(s, start, out integer);
        isInteger = end != start && !GoesOnAsFloat(At(s, end));
        if (isInteger)
            return end;
        return ParseDouble(s, start, out number);
    }

    private static bool GoesOnAsFloat(byte after) => after is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'x';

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
            if (TryScanDecimal(s, i, out _, out end, out ulong w, out int scale) && DecimalToDouble.TryConvert(w, scale, negative, out value))
                return end;
            end = ScanDecimal(s, i);
            if (end == i)
                return start;
            value = double.Parse(s[i..end], NumberStyles.Float, CultureInfo.InvariantCulture);
            if (negative)
                value = -value;
            return end;
        }
        if (negative)
            value = -value;
        return end;
    }

    /// <summary>
    /// One plain decimal after the sign, in one pass: digits [. digits] [e [sign] digits] as
    /// <paramref name="w"/> * 10^<paramref name="scale"/>; <paramref name="integerEnd"/> is where
    /// the leading digits stop. False when there are no leading digits, more than 19 significant
    /// ones or a long exponent: the callers then read the text in full.
    /// </summary>
    private static bool TryScanDecimal(ReadOnlySpan<byte> s, int i, out int integerEnd, out int end, out ulong w, out int scale)
    {
        // Locals throughout: the loops must not write through the out parameters.
        ulong mantissa = 0;
        int power = 0;
        w = 0;
        scale = 0;
        integerEnd = end = i;
        int k = i;
        while (At(s, k) == '0')
            k++;
        int significant = 0;
        while (IsDigit(At(s, k)))
        {
            if (++significant > 19)
                return false;
            mantissa = mantissa * 10 + (uint)(At(s, k) - '0');
            k++;
        }
        if (k == i)
            return false;
        int leadingEnd = k;
        if (At(s, k) == '.')
        {
            k++;
            while (IsDigit(At(s, k)))
            {
                uint digit = (uint)(At(s, k) - '0');
                if (mantissa != 0 || digit != 0)
                {
                    if (++significant > 19)
                        return false;
                    mantissa = mantissa * 10 + digit;
                }
                power--;
                k++;
            }
        }
        if ((At(s, k) | 0x20) == 'e')
        {
            int e = k + 1;
            bool negativeExponent = At(s, e) == '-';
            if (At(s, e) == '-' || At(s, e) == '+')
                e++;
            if (IsDigit(At(s, e)))
            {
                int exponent = 0;
                for (int digits = 0; IsDigit(At(s, e)); digits++, e++)
                {
                    if (digits == 4)
                        return false;
                    exponent = exponent * 10 + (At(s, e) - '0');
                }
                power += negativeExponent ? -exponent : exponent;
                k = e;
            }
        }
        integerEnd = leadingEnd;
        end = k;
        w = mantissa;
        scale = power;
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
