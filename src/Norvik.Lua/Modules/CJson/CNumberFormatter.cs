using System.Globalization;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// C's <c>printf("%.&lt;precision&gt;g")</c> for doubles, with '.' as the decimal point.
/// .NET's "E" format gives the exact, half-to-even rounded digits C prints; this class
/// only re-lays them out the way %g does (fixed or exponent form, trailing zeros removed,
/// at least two exponent digits).
/// </summary>
internal static class CNumberFormatter
{
    public const int MaxLength = 32;

    private static readonly string[] _formats = Enumerable.Range(0, 17).Select(p => "E" + p).ToArray();

    /// <summary>Writes <paramref name="value"/> (finite) into <paramref name="dest"/> and returns the byte count.</summary>
    public static int FormatG(double value, int precision, Span<byte> dest)
    {
        Span<byte> e = stackalloc byte[40];
        value.TryFormat(e, out int n, _formats[precision - 1], CultureInfo.InvariantCulture);
        // Layout of e: [-]d[.ddd]E+xxx
        int pos = 0;
        int i = 0;
        if (e[0] == '-')
        {
            dest[pos++] = (byte)'-';
            i = 1;
        }
        Span<byte> digits = stackalloc byte[17];
        int count = 0;
        int k = i;
        for (; e[k] != 'E'; k++)
            if (e[k] != '.')
                digits[count++] = e[k];
        int exponent = int.Parse(e[(k + 1)..n], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        while (count > 1 && digits[count - 1] == '0')
            count--;

        if (exponent < -4 || exponent >= precision)
        {
            dest[pos++] = digits[0];
            if (count > 1)
            {
                dest[pos++] = (byte)'.';
                digits[1..count].CopyTo(dest[pos..]);
                pos += count - 1;
            }
            dest[pos++] = (byte)'e';
            dest[pos++] = exponent < 0 ? (byte)'-' : (byte)'+';
            int abs = Math.Abs(exponent);
            if (abs < 10)
                dest[pos++] = (byte)'0';
            abs.TryFormat(dest[pos..], out int written, default, CultureInfo.InvariantCulture);
            return pos + written;
        }
        if (exponent < 0)
        {
            dest[pos++] = (byte)'0';
            dest[pos++] = (byte)'.';
            for (int z = -1; z > exponent; z--)
                dest[pos++] = (byte)'0';
            digits[..count].CopyTo(dest[pos..]);
            return pos + count;
        }
        for (int d = 0; d <= exponent; d++)
            dest[pos++] = d < count ? digits[d] : (byte)'0';
        if (count > exponent + 1)
        {
            dest[pos++] = (byte)'.';
            digits[(exponent + 1)..count].CopyTo(dest[pos..]);
            pos += count - exponent - 1;
        }
        return pos;
    }
}
