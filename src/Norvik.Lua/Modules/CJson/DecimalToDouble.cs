using System.Numerics;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// The correctly rounded double nearest to w * 10^q (round half to even, as strtod), for the
/// common shapes of decimal text: exactly when w and 10^q are both exact doubles, otherwise by
/// multiplying w by a 128-bit approximation of 10^q, which decides the rounding unless the
/// product lies too close to a halfway point (then the caller parses the text in full).
/// </summary>
internal static class DecimalToDouble
{
    public const int MinPower = -64;
    public const int MaxPower = 64;

    private static readonly double[] ExactPowersOf10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    // 5^q scaled by a power of two into [2^127, 2^128), as (high, low) pairs: truncated for
    // q >= 0; for q < 0 the quotient 2^b / 5^-q plus one, cut to 128 bits.
    private static readonly ulong[] PowersOf5 = BuildPowersOf5();

    /// <summary>False when the value cannot be decided here (the caller then parses in full).</summary>
    public static bool TryConvert(ulong w, int q, bool negative, out double value)
    {
        value = 0;
        if (w == 0)
        {
            value = negative ? -0.0 : 0.0;
            return true;
        }
        if (w <= 1UL << 53 && q >= -22 && q <= 22)
        {
            value = q < 0 ? w / ExactPowersOf10[-q] : w * ExactPowersOf10[q];
            if (negative)
                value = -value;
            return true;
        }
        if (q < MinPower || q > MaxPower)
            return false;

        int lz = BitOperations.LeadingZeroCount(w);
        w <<= lz;
        int index = 2 * (q - MinPower);
        ulong high = Math.BigMul(w, PowersOf5[index], out ulong low);
        const ulong precisionMask = ulong.MaxValue >> 55;
        if ((high & precisionMask) == precisionMask)
        {
            ulong secondHigh = Math.BigMul(w, PowersOf5[index + 1], out _);
            low += secondHigh;
            if (secondHigh > low)
                high++;
            if ((high & precisionMask) == precisionMask && low == ulong.MaxValue)
                return false;
        }
        int upperBit = (int)(high >> 63);
        int shift = upperBit + 64 - 52 - 3;
        ulong mantissa = high >> shift;
        // floor(log2(10^q)) + 63, exact over this range of q.
        int power2 = (((152170 + 65536) * q) >> 16) + 63 + upperBit - lz + 1023;
        if (power2 <= 0)
            return false;
        // An exact tie between two doubles rounds to even; only these q can produce one.
        if (low <= 1 && q >= -4 && q <= 23 && (mantissa & 3) == 1 && (mantissa << shift) == high)
            mantissa &= ~1UL;
        mantissa += mantissa & 1;
        mantissa >>= 1;
        if (mantissa >= 2UL << 52)
        {
            mantissa = 1UL << 52;
            power2++;
        }
        mantissa &= ~(1UL << 52);
        if (power2 >= 0x7FF)
            return false;
        ulong bits = mantissa | ((ulong)power2 << 52) | (negative ? 1UL << 63 : 0);
        value = BitConverter.UInt64BitsToDouble(bits);
        return true;
    }

    private static ulong[] BuildPowersOf5()
    {
        var table = new ulong[2 * (MaxPower - MinPower + 1)];
        var two128 = BigInteger.One << 128;
        var two127 = BigInteger.One << 127;
        for (int q = MinPower; q <= MaxPower; q++)
        {
            BigInteger c;
            if (q >= 0)
            {
                c = BigInteger.Pow(5, q);
                while (c < two127)
                    c <<= 1;
                while (c >= two128)
                    c >>= 1;
            }
            else
            {
                var power5 = BigInteger.Pow(5, -q);
                int z = (int)power5.GetBitLength();
                // A quotient of 128 bits for small divisors; a longer one truncated for the rest.
                c = (BigInteger.One << (q >= -27 ? z + 127 : 2 * z + 128)) / power5 + 1;
                while (c >= two128)
                    c >>= 1;
            }
            int index = 2 * (q - MinPower);
            table[index] = (ulong)(c >> 64);
            table[index + 1] = (ulong)(c & ulong.MaxValue);
        }
        return table;
    }
}
