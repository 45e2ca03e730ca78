using System.Text;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>pb.tohex, pb.fromhex and pb.result (also the slice and buffer methods of those names): byte helpers over a range [i, j] (1-based, negatives from the end).</summary>
internal static unsafe class PbHex
{
    public static void AddAll(LuaState L)
    {
        ModuleTable.Set(L, "tohex", &ToHex);
        ModuleTable.Set(L, "fromhex", &FromHex);
        ModuleTable.Set(L, "result", &Result);
    }

    /// <summary>The range [i, j] of the argument's bytes (a string, slice or buffer), as string.sub takes it.</summary>
    private static ReadOnlySpan<byte> Range(LuaState L)
    {
        var data = PbBytes.Check(L, 1);
        var (start, end) = Range(data.Length, L.OptInteger(2, 1), L.OptInteger(3, -1));
        return start >= end ? default : data[start..end];
    }

    /// <summary>The bytes [i, j] (1-based, negatives from the end) of <paramref name="length"/> as a 0-based start and exclusive end; end may lie before start.</summary>
    public static (int Start, int End) Range(int length, long i, long j)
    {
        if (i < 0)
            i = Math.Max(length + i + 1, 1);
        else if (i == 0)
            i = 1;
        if (j < 0)
            j = length + j + 1;
        else if (j > length)
            j = length;
        return ((int)Math.Min(i - 1, length), (int)j);
    }

    internal static int ToHex(LuaState L)
    {
        var bytes = Range(L);
        var text = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (text.Length > 0)
                text.Append(' ');
            text.Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        L.PushString(text.ToString());
        return 1;
    }

    internal static int FromHex(LuaState L)
    {
        var text = Range(L);
        var bytes = new List<byte>(text.Length / 2);
        int high = -1;
        foreach (byte c in text)
        {
            int digit = char.IsAsciiHexDigit((char)c) ? Convert.ToInt32(((char)c).ToString(), 16) : -1;
            if (digit < 0)
                continue;
            if (high < 0)
            {
                high = digit;
            }
            else
            {
                bytes.Add((byte)(high << 4 | digit));
                high = -1;
            }
        }
        L.PushBytes(bytes.ToArray());
        return 1;
    }

    internal static int Result(LuaState L)
    {
        L.PushBytes(Range(L));
        return 1;
    }
}
