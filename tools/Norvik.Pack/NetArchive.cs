using System.IO.Compression;
using Norvik.Engine.Assets;

namespace Norvik.Pack;

/// <summary>
/// The network code archive "Lua/clientNet.zip": the files of the project's NetGen folder and the
/// protocol description compiled from its proto folder (as gen/net/protocol.pb), zipped in name order
/// with a fixed time stamp, then scrambled (the counterpart of the client's "strip").
/// </summary>
public static class NetArchive
{
    public const string PackagePath = "Lua/clientNet.zip";
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The files the archive is made from, in name order (none: no archive).</summary>
    public static List<string> Inputs(ContentProject project)
    {
        var files = new List<string>();
        foreach (string dir in new[] { project.Full(ContentProject.NetDir), project.Full(ProtoCompiler.ProtoDir) })
            if (Directory.Exists(dir))
                files.AddRange(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    public static byte[] Build(ContentProject project)
    {
        string dir = project.Full(ContentProject.NetDir);
        var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (Directory.Exists(dir))
            foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                entries[ListNames.Check(Path.GetRelativePath(dir, file).Replace('\\', '/'), project.Relative(file))] = File.ReadAllBytes(file);
        if (ProtoCompiler.Compile(project) is { } descriptor)
            entries[ProtoCompiler.ArchiveEntry] = descriptor;
        return ByteTransforms.Scramble(Zip(entries.Select(e => (e.Key, e.Value))));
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
