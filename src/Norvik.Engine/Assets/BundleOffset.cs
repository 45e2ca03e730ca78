using System.Text;

namespace Norvik.Engine.Assets;

/// <summary>
/// The name-derived number of padding bytes before a bundle's header. Packer and loader both use it, so a
/// bundle file only opens under its own name.
/// </summary>
public static class BundleOffset
{
    /// <summary>Offset of the bundle named <paramref name="bundleName"/> (directory and extension ignored).</summary>
    public static int Of(string bundleName) => OfBytes(NameBytes(bundleName));

    /// <summary>ASCII bytes of the bare file name passed through "escape" (an empty result keeps the input).</summary>
    public static byte[] NameBytes(string bundleName)
    {
        var ascii = Encoding.ASCII.GetBytes(Path.GetFileNameWithoutExtension(bundleName.Replace('\\', '/')));
        var escaped = ByteTransforms.Escape(ascii);
        return escaped.Length == 0 ? ascii : escaped;
    }

    public static int OfBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0)
            return 0;
        int h = ComputeHash(bytes);
        return h == int.MinValue ? 0 : Math.Abs(h) % bytes.Length;
    }

    /// <summary>32-bit FNV-1a followed by an avalanche step, in wrapping signed arithmetic.</summary>
    public static int ComputeHash(ReadOnlySpan<byte> bytes)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (byte b in bytes)
                h = (h ^ b) * 16777619;
            h += h << 13;
            h ^= h >> 7;
            h += h << 3;
            h ^= h >> 17;
            h += h << 5;
            return h;
        }
    }
}
