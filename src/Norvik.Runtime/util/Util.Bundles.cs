using Norvik.Engine.Assets;

namespace Norvik;

public static partial class Util
{
    /// <summary>Header offset of the bundle named name (see <see cref="BundleOffset"/>).</summary>
    public static int Offset(string name) => BundleOffset.Of(name);

    /// <summary>The escaped ASCII bytes of a bundle's bare file name.</summary>
    public static byte[] NameBytes(string name) => BundleOffset.NameBytes(name);

    public static int ComputeHash(byte[] bytes) => BundleOffset.ComputeHash(bytes);

    /// <summary>The native transform "escape" (a scramble, not a protection).</summary>
    public static byte[] Escape(byte[] bytes) => ByteTransforms.Escape(bytes);

    /// <summary>The native transform "strip": plain bytes of a scrambled buffer, or empty when already plain.</summary>
    public static byte[] Strip(byte[] bytes) => ByteTransforms.Strip(bytes);
}
