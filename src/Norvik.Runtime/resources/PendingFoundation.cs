// Stand-ins for the foundation layer's Util operations until that branch has them; this file is
// deleted when they arrive.
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Norvik
{
    public static partial class Util
    {
        private static readonly Dictionary<string, string> Cached = new();
        /// <summary>
        /// Returns the lower-case hex MD5 of the UTF-8 text, computed once per distinct string. The
        /// hash is case-sensitive, so GetLuaFile lower-cases its key before calling.
        /// </summary>
        public static string MD5Path(string source)
        {
            // Dictionary does not support concurrent writes, so the lookup and the insert share
            // one lock.
            lock (Cached)
            {
                if (!Cached.TryGetValue(source, out var md5))
                    Cached[source] = md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));
                return md5;
            }
        }
        public static string md5file(string file) =>
            File.Exists(file) ? Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))) : "";
        /// <summary>
        /// Expects a gzip stream, not a zip archive; data in another format makes CopyTo throw
        /// InvalidDataException.
        /// </summary>
        public static byte[] UnzipBytes(byte[] bytes)
        {
            using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var output = new MemoryStream();
            input.CopyTo(output);
            return output.ToArray();
        }
        public static string Unzip(byte[] bytes) => Encoding.UTF8.GetString(UnzipBytes(bytes));
        public static byte[] FromBase64String(string text) => Convert.FromBase64String(text);
        public static void WriteFile(string path, byte[] bytes, bool compress)
        {
            // WriteAllBytes does not create folders, so missing parents are made first; an
            // existing file is overwritten.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }
}
