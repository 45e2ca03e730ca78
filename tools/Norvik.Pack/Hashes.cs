using System.Security.Cryptography;
using System.Text;

namespace Norvik.Pack;

public static class Hashes
{
    public static string Md5(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    public static string Md5File(string path)
    {
        using var file = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(file));
    }

    /// <summary>Fingerprint of a bundle's inputs: the packer's build, the bundle name and one line per input.</summary>
    public static string Fingerprint(string bundle, IEnumerable<string> inputLines) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(
            string.Join('\n', inputLines.Prepend(bundle).Prepend(Packer.BuildIdentity)))));
}
