/*
 * Finds where each entry of a zip archive starts in the file, so that callers can seek straight to
 * stored data. For looks the archive up in a shared cache and calls Read on a miss. Read works
 * backwards from the file's tail: it finds the end record, loads the central directory it points
 * to, then visits each entry's local header to compute the data position. Structural damage that
 * it detects raises InvalidDataException, and no index is cached for that call.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;

namespace Norvik.Engine.Assets;

/// <summary>Where an archive entry's bytes lie in the archive file, and whether they are stored as they are.</summary>
public readonly record struct ArchiveEntrySpan(long DataStart, long CompressedLength, long Length, bool IsStored);

/// <summary>
/// The central directory of a package archive (zip), read once per archive: entry name to the position of
/// its data, so a stored entry can be read in place at any offset. The framework's zip reader gives only
/// forward-only entry streams, hence this small reader of the two fixed zip headers. Zip64 archives are
/// refused.
/// </summary>
public sealed class PackageArchiveIndex
{
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const uint DirectorySignature = 0x02014b50;
    private const uint LocalSignature = 0x04034b50;
    private const int EndOfDirectoryLength = 22;

    /// <summary>
    /// Write time and length are part of the key, so a changed archive misses the cache and is read
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<(string Path, DateTime Written, long Length), PackageArchiveIndex> Cache = new();

    private readonly Dictionary<string, ArchiveEntrySpan> _entries;

    public string ArchivePath { get; }

    private PackageArchiveIndex(string path, Dictionary<string, ArchiveEntrySpan> entries)
    {
        ArchivePath = path;
        _entries = entries;
    }

    public bool TryGet(string entryName, out ArchiveEntrySpan span) => _entries.TryGetValue(entryName, out span);

    /// <summary>The index of the archive, cached until the file changes.</summary>
    public static PackageArchiveIndex For(string archivePath)
    {
        var info = new FileInfo(archivePath);
        if (!info.Exists)
            throw new FileNotFoundException($"Package archive '{archivePath}' does not exist", archivePath);
        // Concurrent first calls may each run Read, but GetOrAdd hands all of them the one index
        // that was stored.
        return Cache.GetOrAdd((info.FullName, info.LastWriteTimeUtc, info.Length), key => Read(key.Path));
    }

    private static PackageArchiveIndex Read(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long length = file.Length;
        // The end record is 22 bytes plus a comment of at most 65535, so the last 65557 bytes are
        // enough to contain it.
        int tailLength = (int)Math.Min(length, EndOfDirectoryLength + ushort.MaxValue);
        var tail = new byte[tailLength];
        file.Position = length - tailLength;
        file.ReadExactly(tail);
        int end = -1;
        // Searches from the back, starting where a full 22-byte record still fits, which keeps the
        // field reads below inside the buffer. A file shorter than 22 bytes skips the loop and is
        // reported as damaged.
        for (int i = tailLength - EndOfDirectoryLength; i >= 0 && end < 0; i--)
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndOfDirectorySignature)
                end = i;
        if (end < 0)
            throw Damaged(path, "no end-of-directory record");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(end + 10));
        uint directoryLength = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end + 12));
        uint directoryStart = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end + 16));
        // An offset of all one bits is the Zip64 marker. The cast to long keeps the sum of two
        // uints from wrapping round and passing the check.
        if (directoryStart == uint.MaxValue || (long)directoryStart + directoryLength > length)
            throw Damaged(path, "the central directory lies outside the file (or the archive is Zip64)");

        var directory = new byte[directoryLength];
        file.Position = directoryStart;
        file.ReadExactly(directory);
        var entries = new Dictionary<string, ArchiveEntrySpan>(count, StringComparer.Ordinal);
        var local = new byte[30];
        int at = 0;
        for (int n = 0; n < count; n++)
        {
            if (at + 46 > directory.Length || BinaryPrimitives.ReadUInt32LittleEndian(directory.AsSpan(at)) != DirectorySignature)
                throw Damaged(path, $"central directory entry {n} is damaged");
            var d = directory.AsSpan(at);
            int method = BinaryPrimitives.ReadUInt16LittleEndian(d[10..]);
            uint compressed = BinaryPrimitives.ReadUInt32LittleEndian(d[20..]);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(d[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(d[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(d[32..]);
            uint localStart = BinaryPrimitives.ReadUInt32LittleEndian(d[42..]);
            if (at + 46 + nameLength > directory.Length)
                throw Damaged(path, $"central directory entry {n} is cut short");
            string name = Encoding.UTF8.GetString(d.Slice(46, nameLength));
            // Steps over the fixed 46 bytes and the three variable fields: a 12-byte name with no
            // extra field or comment moves on by 58. A step past the end is caught by the check at
            // the top of the next round.
            at += 46 + nameLength + extraLength + commentLength;

            if ((long)localStart + local.Length > length)
                throw Damaged(path, $"entry '{name}' points outside the file");
            file.Position = localStart;
            file.ReadExactly(local);
            if (BinaryPrimitives.ReadUInt32LittleEndian(local) != LocalSignature)
                throw Damaged(path, $"entry '{name}' has no local header");
            // The name and extra lengths must come from the local header, since its extra field
            // may differ in size from the directory's copy. With localStart 100, an 11-byte name
            // and 5 extra bytes, the data starts at 100 + 30 + 11 + 5 = 146.
            long dataStart = localStart + 30L + BinaryPrimitives.ReadUInt16LittleEndian(local.AsSpan(26))
                             + BinaryPrimitives.ReadUInt16LittleEndian(local.AsSpan(28));
            if (dataStart + compressed > length)
                throw Damaged(path, $"entry '{name}' runs past the end of the file");
            // Method 0 means stored without compression. If a name occurs twice, the later
            // directory entry wins.
            entries[name] = new ArchiveEntrySpan(dataStart, compressed, size, method == 0);
        }
        return new PackageArchiveIndex(path, entries);
    }

    private static InvalidDataException Damaged(string path, string problem) =>
        new($"Package archive '{path}': {problem}");
}
