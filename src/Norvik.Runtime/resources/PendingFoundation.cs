// Stand-ins for the foundation layer's Log writers and Util until that branch has them; this file is
// deleted when they arrive.
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Norvik
{
    public static partial class Log
    {
        public static LogLevel LogLevel { get; set; } = LogLevel.Info;
        public static bool IsEditorRun => Norvik.Engine.Application.IsEditor;
        public static event Action<LogLevel, string>? Written;
        public static void Debug(string format, params object?[] args) => Write(LogLevel.Debug, format, args);
        public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
        public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
        public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

        private static void Write(LogLevel level, string format, object?[] args)
        {
            if (LogLevel > level)
                return;
            string text = args.Length == 0 ? format : string.Format(format, args);
            Written?.Invoke(level, text);
            Console.Error.WriteLine($"[{level}] {text}");
        }
    }

    public static partial class Util
    {
        private static readonly Dictionary<string, string> Cached = new();
        public static string MD5Path(string source)
        {
            lock (Cached)
            {
                if (!Cached.TryGetValue(source, out var md5))
                    Cached[source] = md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(source)));
                return md5;
            }
        }
        public static string md5file(string file) =>
            File.Exists(file) ? Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file))) : "";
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
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }
}
