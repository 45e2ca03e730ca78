using System.Buffers.Binary;
using System.IO.Compression;

namespace Norvik;

/// <summary>
/// Inflates a gzip stream into a reused buffer, refusing to produce more than a set number of
/// bytes, so a small hostile frame (a gzip bomb) cannot make the process allocate without end.
/// The inflater alone accepts a stream cut short and returns what it got; the gzip trailer's size
/// field (the last 4 bytes, little-endian, the size modulo 2^32) must therefore match what was
/// inflated, which makes a cut stream an error instead of a silently shortened body. That field is
/// read first: a stream announcing more than the limit is refused without inflating anything, and
/// inflating stops one byte past the announced size, so a bomb costs at most the limit whatever it
/// announces.
/// </summary>
public sealed class BoundedGzip
{
    private const int InitialCapacity = 16 * 1024;
    private const int TrailerSize = 8;

    private readonly int _maxSize;
    private byte[] _output = new byte[InitialCapacity];

    public BoundedGzip(int maxSize)
    {
        _maxSize = maxSize;
    }

    /// <summary>
    /// The decompressed bytes, valid until the next call. A damaged or truncated stream, or one
    /// that inflates beyond the limit, throws <see cref="InvalidDataException"/>.
    /// </summary>
    public ReadOnlySpan<byte> Inflate(ArraySegment<byte> compressed)
    {
        if (compressed.Count < TrailerSize)
            throw Damaged();
        uint announced = TrailerSizeField(compressed);
        if (announced > _maxSize)
            throw TooLarge();
        using var source = new MemoryStream(compressed.Array!, compressed.Offset, compressed.Count, writable: false);
        using var gzip = new GZipStream(source, CompressionMode.Decompress);
        int total = 0;
        while (total <= announced)
        {
            if (total == _output.Length)
                GrowOrRefuse(total);
            int read = gzip.Read(_output, total, _output.Length - total);
            if (read == 0)
                break;
            total += read;
        }
        if (total != announced)
            throw Damaged();
        return _output.AsSpan(0, total);
    }

    private static uint TrailerSizeField(ArraySegment<byte> compressed) =>
        BinaryPrimitives.ReadUInt32LittleEndian(compressed.AsSpan(compressed.Count - 4));

    private void GrowOrRefuse(int total)
    {
        // One byte past the limit is room enough to tell that the limit was crossed.
        if (total > _maxSize)
            throw TooLarge();
        int capacity = (int)Math.Min((long)_maxSize + 1, (long)_output.Length * 2);
        Array.Resize(ref _output, capacity);
    }

    private static InvalidDataException Damaged() =>
        new("a gzip frame ends before its trailer or does not match it: the stream is damaged");

    private InvalidDataException TooLarge() =>
        new($"a gzip frame inflates beyond the limit of {_maxSize} bytes: the stream is damaged");
}
