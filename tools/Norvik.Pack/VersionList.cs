using System.IO.Compression;
using System.Text;

namespace Norvik.Pack;

/// <summary>One line of a version list: name under the document directory, MD5, size.</summary>
public sealed record VersionEntry(string Name, string Md5, long Size);

/// <summary>The gzip version list: lines "name=md5=size" joined by line feeds, gzip at deflate level 6.</summary>
public static class VersionList
{
    public static byte[] Encode(IEnumerable<VersionEntry> entries)
    {
        var text = string.Join('\n', entries.OrderBy(e => e.Name, StringComparer.Ordinal)
            .Select(e => $"{ListNames.Check(e.Name, "version_list")}={e.Md5}={e.Size}"));
        return Gzip(Encoding.UTF8.GetBytes(text));
    }

    public static List<VersionEntry> Decode(byte[] gzip)
    {
        using var input = new GZipStream(new MemoryStream(gzip), CompressionMode.Decompress);
        using var reader = new StreamReader(input, Encoding.UTF8);
        return reader.ReadToEnd().Split('\n').Select(l => l.Split('=')).Where(f => f.Length == 3)
            .Select(f => new VersionEntry(f[0], f[1], long.Parse(f[2].Trim(), System.Globalization.CultureInfo.InvariantCulture))).ToList();
    }

    public static byte[] Gzip(byte[] bytes)
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, new ZLibCompressionOptions { CompressionLevel = 6 }))
            gzip.Write(bytes);
        return buffer.ToArray();
    }
}
