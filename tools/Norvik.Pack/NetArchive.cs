using System.IO.Compression;
using Norvik.Engine.Assets;

namespace Norvik.Pack;

/// <summary>
/// The network code archive "Lua/clientNet.zip": the files of the project's NetGen folder (for example
/// gen/net/protocol.pb) zipped in name order with a fixed time stamp, then scrambled (the counterpart of
/// the client's "strip").
/// </summary>
public static class NetArchive
{
    public const string PackagePath = "Lua/clientNet.zip";
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[]? Build(ContentProject project)
    {
        string dir = project.Full(ContentProject.NetDir);
        if (!Directory.Exists(dir))
            return null;
        var files = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => (Name: Path.GetRelativePath(dir, f).Replace('\\', '/'), File: f))
            .OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();
        return ByteTransforms.Scramble(Zip(files.Select(f => (ListNames.Check(f.Name, project.Relative(f.File)), File.ReadAllBytes(f.File)))));
    }

    public static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, true))
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = FixedTime;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        return buffer.ToArray();
    }
}
