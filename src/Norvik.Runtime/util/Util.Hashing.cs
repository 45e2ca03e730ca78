using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Norvik;

public static partial class Util
{
    private static readonly ConcurrentDictionary<string, string> cachedMD5 = new();
    private static readonly ConcurrentDictionary<string, string> md5ToPath = new();

    /// <summary>MD5 of the text's UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string md5(string source) => MD5ForBytes(Encoding.UTF8.GetBytes(source));

    public static string MD5ForBytes(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary><see cref="md5"/>, remembered; the reverse is remembered for <see cref="MD5ToPath"/>.</summary>
    public static string MD5Path(string source) =>
        cachedMD5.GetOrAdd(source, text =>
        {
            string hash = md5(text);
            md5ToPath[hash] = text;
            return hash;
        });

    /// <summary>The text a remembered MD5 came from, or the argument itself when unknown.</summary>
    public static string MD5ToPath(string md5) => md5ToPath.TryGetValue(md5, out var path) ? path : md5;

    /// <summary>MD5 of the file's content; "" when the file does not exist.</summary>
    public static string md5file(string file)
    {
        if (!File.Exists(file))
            return "";
        try
        {
            using var stream = File.OpenRead(file);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    public static byte[] FromBase64String(string str) => Convert.FromBase64String(str);
}
