using System.IO.Compression;
using System.Text;

namespace Norvik;

public static partial class Util
{
    private const int GzipLevel = 6;
    private const int StreamBufferSize = 512;
    /// <summary>
    /// A complete gzip member of no data. The framework's stream writes nothing at all for empty
    /// input, which other gzip readers reject as a truncated file.
    /// </summary>
    private static ReadOnlySpan<byte> EmptyGzipMember =>
        [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    private static readonly string[] ZipFolderSkipped = ["develop.zip", "release.zip"];

    /// <summary>Gzip (RFC 1952) of the UTF-8 bytes of the text, deflate level 6.</summary>
    public static byte[] Zip(string str) => Zip(Encoding.UTF8.GetBytes(str));

    public static byte[] Zip(byte[] bytes)
    {
        if (bytes.Length == 0)
            return EmptyGzipMember.ToArray();
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, new ZLibCompressionOptions { CompressionLevel = GzipLevel }, leaveOpen: true))
        {
            for (int offset = 0; offset < bytes.Length; offset += StreamBufferSize)
                gzip.Write(bytes, offset, Math.Min(StreamBufferSize, bytes.Length - offset));
        }
        return output.ToArray();
    }

    /// <summary>The UTF-8 text of gzip-compressed bytes.</summary>
    public static string Unzip(byte[] bytes) => Encoding.UTF8.GetString(UnzipBytes(bytes));

    public static byte[] UnzipBytes(byte[] bytes)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output, StreamBufferSize);
        return output.ToArray();
    }

    /// <summary>Zip archive of every file under targetDir (names relative to it), except "develop.zip" and "release.zip" files and the archive itself.</summary>
    public static void ZipFolder(string targetDir, string zipFile)
    {
        string archivePath = Path.GetFullPath(zipFile);
        WriteArchive(targetDir, zipFile, file =>
            Path.GetFullPath(file) != archivePath && !ZipFolderSkipped.Any(skip => file.Contains(skip, StringComparison.Ordinal)));
    }

    /// <summary>Replaces target by a zip archive of every file under source that <see cref="IsIgnoreFile"/> does not reject.</summary>
    public static void PackZip(string source, string target)
    {
        DeleteFile(target);
        string archivePath = Path.GetFullPath(target);
        WriteArchive(source, target, file =>
            Path.GetFullPath(file) != archivePath && !IsIgnoreFile(RelativeEntryName(source, file)) && !IsHidden(file));
    }

    private static void WriteArchive(string root, string zipFile, Func<string, bool> include)
    {
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories).Where(include).ToList();
        EnsureHaveDir(zipFile);
        using var archive = ZipFile.Open(zipFile, ZipArchiveMode.Create);
        foreach (var file in files)
        {
            var entry = archive.CreateEntry(RelativeEntryName(root, file), CompressionLevel.Optimal);
            entry.LastWriteTime = DateTimeOffset.Now;
            using var input = File.OpenRead(file);
            using var output = entry.Open();
            input.CopyTo(output);
        }
    }

    private static string RelativeEntryName(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');
}
