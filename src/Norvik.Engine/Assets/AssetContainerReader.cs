/*
 * Gives access to the assets packed in one container, which may start at an offset inside a larger
 * file. Open resolves the path to a file window, then ReadIndex validates the header and index and
 * builds a lookup by name and type. Callers find an entry with TryGetEntry or Entries and pass it
 * to ReadData, which seeks in the stream kept open since Open. After Dispose the lookup still
 * answers, but ReadData throws.
 */
using System.Buffers.Binary;
using System.Text;

namespace Norvik.Engine.Assets;

/// <summary>
/// Reads a container's index on open and an asset's bytes on request. Every position is checked against
/// the file's length before it is used, so a damaged file gives an <see cref="AssetContainerException"/>
/// naming it, never a read past the end.
/// </summary>
public sealed class AssetContainerReader : IDisposable
{
    /// <summary>
    /// Throws on invalid bytes instead of putting in replacement characters; ReadEntry relies on
    /// this to reject a damaged name.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>
    /// The type is part of the key, so a texture and a text may share one name.
    /// </summary>
    private readonly Dictionary<(string Name, AssetType Type), AssetIndexEntry> _index;
    /// <summary>
    /// Null once disposed, which is how IsOpen and ReadData know the handle is gone.
    /// </summary>
    private FileStream? _file;

    public string FilePath { get; }
    /// <summary>
    /// The offset as the caller gave it, counted from the window's start and not from the start of
    /// the opened file.
    /// </summary>
    public long Offset { get; }

    /// <summary>Where the bundle's header lies in the opened file (a package archive entry adds its position).</summary>
    private readonly long _headerAt;
    public IReadOnlyCollection<AssetIndexEntry> Entries => _index.Values;
    public bool IsOpen => _file != null;

    private AssetContainerReader(string filePath, long offset, long headerAt, FileStream file,
        Dictionary<(string, AssetType), AssetIndexEntry> index)
    {
        FilePath = filePath;
        Offset = offset;
        _headerAt = headerAt;
        _file = file;
        _index = index;
    }

    /// <summary>
    /// Opens the file (any path form of <see cref="PackageFiles"/>) and reads the header and index that
    /// start at <paramref name="offset"/>.
    /// </summary>
    public static AssetContainerReader Open(string filePath, long offset)
    {
        FileStream file;
        FileWindow window;
        try
        {
            window = PackageFiles.Locate(filePath);
            file = new FileStream(window.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetContainerException(filePath, "cannot be opened: " + e.Message);
        }

        // Until the constructor takes the stream over, nothing else owns it, so both catch blocks
        // must close it before throwing.
        try
        {
            var index = ReadIndex(filePath, file, window, offset);
            return new AssetContainerReader(filePath, offset, window.Start + offset, file, index);
        }
        catch (EndOfStreamException)
        {
            file.Dispose();
            throw new AssetContainerException(filePath, "truncated (the file ends inside its index)");
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The match is exact and case-sensitive, and the writer accepts only lower-case names, so
    /// callers must pass the name in lower case.
    /// </summary>
    public bool TryGetEntry(string name, AssetType type, out AssetIndexEntry entry) =>
        _index.TryGetValue((name, type), out entry);

    /// <summary>The stored bytes of one asset; fails once the file handle was dropped.</summary>
    public byte[] ReadData(in AssetIndexEntry entry)
    {
        var file = _file ?? throw new InvalidOperationException(
            $"Asset bundle '{FilePath}' was unloaded; '{entry.Name}' can no longer be read");
        var data = new byte[entry.DataLength];
        // The stream's position is shared by all reads, so calls may come in any order but must
        // not overlap.
        file.Position = _headerAt + entry.DataOffset;
        try
        {
            file.ReadExactly(data);
        }
        catch (EndOfStreamException)
        {
            throw new AssetContainerException(FilePath, $"asset '{entry.Name}' is cut short (the file shrank)");
        }
        return data;
    }

    /// <summary>Drops the file handle; the index stays readable.</summary>
    public void Dispose()
    {
        // Clearing the field makes a second call do nothing.
        _file?.Dispose();
        _file = null;
    }

    private static Dictionary<(string, AssetType), AssetIndexEntry> ReadIndex(string path, FileStream file, FileWindow window, long offset)
    {
        // What is left of the window from the header on; later bounds are checked against this and
        // not the whole file. A window of 1000 bytes with offset 990 leaves 10, too few for the
        // 20-byte header.
        long length = window.Length - offset;
        if (offset < 0 || length < AssetContainerFormat.HeaderLength)
            throw new AssetContainerException(path, $"too short for a header at offset {offset} (file length {window.Length})");

        Span<byte> header = stackalloc byte[AssetContainerFormat.HeaderLength];
        file.Position = window.Start + offset;
        // Leaves the stream at the first index byte, where the index read further down goes on
        // without another seek.
        file.ReadExactly(header);
        if (!header[..4].SequenceEqual(AssetContainerFormat.Magic))
            throw new AssetContainerException(path, $"not an asset bundle (wrong magic number at offset {offset})");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != AssetContainerFormat.Version)
            throw new AssetContainerException(path, $"format version {version} is not supported (expected {AssetContainerFormat.Version})");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        uint indexLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        uint checksum = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
        // The cast to long keeps an index length near 4 GiB from wrapping round to a small sum
        // that would pass the next check.
        long dataStart = AssetContainerFormat.HeaderLength + (long)indexLength;
        if (dataStart > length)
            throw new AssetContainerException(path, $"truncated: the index needs {indexLength} bytes, the file has {length - AssetContainerFormat.HeaderLength}");
        // An entry takes at least 12 bytes, so 30 index bytes hold at most 2. Dividing avoids an
        // overflowing product, and the check bounds the dictionary's capacity before it is
        // allocated.
        if (count > indexLength / AssetContainerFormat.EntryFixedLength)
            throw new AssetContainerException(path, $"damaged index: {count} entries cannot fit in {indexLength} bytes");

        var index = new byte[indexLength];
        file.ReadExactly(index);
        // The checksum covers the index alone; damage in the header or in an asset's data is not
        // seen here.
        if (AssetContainerFormat.Checksum(index) != checksum)
            throw new AssetContainerException(path, "damaged index (checksum mismatch)");

        var entries = new Dictionary<(string, AssetType), AssetIndexEntry>((int)count);
        int at = 0;
        for (uint i = 0; i < count; i++)
        {
            var entry = ReadEntry(path, index, ref at, i);
            // Data may not overlap the header or index, and must end within the window. With data
            // starting at 50 and 100 bytes in all, offset 90 with length 10 passes and length 11
            // fails. The sum is taken as long so it cannot wrap.
            if (entry.DataOffset < dataStart || entry.DataOffset + (long)entry.DataLength > length)
                throw new AssetContainerException(path, $"entry '{entry.Name}' points outside the file (offset {entry.DataOffset}, length {entry.DataLength}, file holds {length})");
            if (!entries.TryAdd((entry.Name, entry.Type), entry))
                throw new AssetContainerException(path, $"entry '{entry.Name}' of type {entry.Type} appears twice");
        }
        // The entry count and the index length must agree exactly; bytes left over mean that one
        // of them is wrong.
        if (at != index.Length)
            throw new AssetContainerException(path, "damaged index (trailing bytes)");
        return entries;
    }

    /// <summary>
    /// Expects at on an entry's first byte and leaves it on the next entry's. For the 6-byte name
    /// "knight" the name starts at byte 4, the data offset at 10 and the data length at 14, so at
    /// moves by 18.
    /// </summary>
    private static AssetIndexEntry ReadEntry(string path, byte[] index, ref int at, uint number)
    {
        if (index.Length - at < AssetContainerFormat.EntryFixedLength)
            throw new AssetContainerException(path, $"damaged index: entry {number} is cut short");
        var type = (AssetType)index[at];
        if (!Enum.IsDefined(type))
            throw new AssetContainerException(path, $"damaged index: entry {number} has unknown type {(byte)type}");
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(index.AsSpan(at + 2));
        // Taking off the 12 fixed bytes as well makes sure that the two numbers after the name
        // also fit, so they are read without a further check.
        if (nameLength == 0 || index.Length - at - AssetContainerFormat.EntryFixedLength < nameLength)
            throw new AssetContainerException(path, $"damaged index: entry {number} has a bad name length {nameLength}");
        string name;
        try
        {
            name = StrictUtf8.GetString(index, at + 4, nameLength);
        }
        catch (DecoderFallbackException)
        {
            throw new AssetContainerException(path, $"damaged index: entry {number} has a name that is not UTF-8");
        }
        at += 4 + nameLength;
        uint dataOffset = BinaryPrimitives.ReadUInt32LittleEndian(index.AsSpan(at));
        uint dataLength = BinaryPrimitives.ReadUInt32LittleEndian(index.AsSpan(at + 4));
        at += 8;
        return new AssetIndexEntry(name, type, dataOffset, dataLength);
    }
}
