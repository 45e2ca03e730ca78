namespace Norvik.Engine.Assets;

/// <summary>
/// The two byte transforms that the packer and the client agree on. They only scramble: anyone with this
/// code (or a little patience) reverses them, so they are no protection and hide nothing of value.
/// <list type="bullet">
/// <item>"escape" (used on bundle names to derive the header offset): byte i becomes
/// ((b xor 0x5A) + 31·i) mod 256; <see cref="Unescape"/> reverses it.</item>
/// <item>"strip" (used on the network code archive): a scrambled archive is "NVS1" followed by the archive
/// bytes xor-ed with a xorshift32 key stream seeded with 0x2545F491. <see cref="Strip"/> removes that;
/// for bytes without the prefix it returns an empty array, meaning "already plain".
/// <see cref="Scramble"/> is its counterpart for the build.</item>
/// </list>
/// </summary>
public static class ByteTransforms
{
    private const byte EscapeKey = 0x5A;
    private const int EscapeStep = 31;
    private const uint StreamSeed = 0x2545F491;

    public static ReadOnlySpan<byte> ScrambledMagic => "NVS1"u8;

    public static byte[] Escape(ReadOnlySpan<byte> bytes)
    {
        var result = new byte[bytes.Length];
        for (int i = 0; i < bytes.Length; i++)
            result[i] = (byte)((bytes[i] ^ EscapeKey) + EscapeStep * i);
        return result;
    }

    public static byte[] Unescape(ReadOnlySpan<byte> bytes)
    {
        var result = new byte[bytes.Length];
        for (int i = 0; i < bytes.Length; i++)
            result[i] = (byte)((byte)(bytes[i] - EscapeStep * i) ^ EscapeKey);
        return result;
    }

    public static byte[] Scramble(ReadOnlySpan<byte> plain)
    {
        var result = new byte[ScrambledMagic.Length + plain.Length];
        ScrambledMagic.CopyTo(result);
        XorKeyStream(plain, result.AsSpan(ScrambledMagic.Length));
        return result;
    }

    /// <summary>The plain bytes of a scrambled buffer, or an empty array when the buffer is not scrambled.</summary>
    public static byte[] Strip(ReadOnlySpan<byte> bytes)
    {
        if (!bytes.StartsWith(ScrambledMagic))
            return [];
        var body = bytes[ScrambledMagic.Length..];
        var result = new byte[body.Length];
        XorKeyStream(body, result);
        return result;
    }

    private static void XorKeyStream(ReadOnlySpan<byte> source, Span<byte> target)
    {
        uint state = StreamSeed;
        for (int i = 0; i < source.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            target[i] = (byte)(source[i] ^ (byte)(state >> 24));
        }
    }
}
