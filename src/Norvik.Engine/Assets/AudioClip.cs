namespace Norvik.Engine.Assets;

/// <summary>A sound kept in its encoded form ("wav" or "ogg"); decoding is the audio player's job.</summary>
public sealed class AudioClip(string name, string format, byte[] encoded)
{
    public string Name { get; } = name;
    public string Format { get; } = format;
    public byte[] EncodedData { get; } = encoded;

    /// <summary>Stored form: the format name, a zero byte, then the encoded bytes.</summary>
    public static byte[] Encode(string format, ReadOnlySpan<byte> encoded)
    {
        var name = System.Text.Encoding.ASCII.GetBytes(format);
        var result = new byte[name.Length + 1 + encoded.Length];
        name.CopyTo(result, 0);
        encoded.CopyTo(result.AsSpan(name.Length + 1));
        return result;
    }

    public static AudioClip Decode(string name, byte[] stored)
    {
        int zero = Array.IndexOf(stored, (byte)0);
        if (zero < 0)
            throw new FormatException($"audio clip '{name}' has no format name");
        return new AudioClip(name, System.Text.Encoding.ASCII.GetString(stored, 0, zero), stored[(zero + 1)..]);
    }
}
