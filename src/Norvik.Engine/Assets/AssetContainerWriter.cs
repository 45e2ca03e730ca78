/*
 * Collects named assets in memory and lays them out as one byte array: padding, header, index,
 * then the data. Add checks each name and keeps the assets sorted; ToArray computes the sizes,
 * then writes index entries and data in one pass. It does not change the collected assets, so more
 * can be added and the array built again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Norvik.Engine.Assets;

/// <summary>
/// Builds an asset container. Entries are written sorted by name and type, so the same assets give the
/// same bytes whatever order they were added in.
/// </summary>
public sealed class AssetContainerWriter
{
    private readonly SortedDictionary<(string Name, AssetType Type), byte[]> _assets = new(EntryOrder.Instance);

    public int Count => _assets.Count;

    /// <summary>Adds an asset; the name must be lower-case and unique for its type.</summary>
    public void Add(string name, AssetType type, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name != name.ToLowerInvariant())
            throw new ArgumentException($"asset name '{name}' must be lower-case", nameof(name));
        // The limit is on encoded bytes, not characters, because the index stores the byte length
        // in 16 bits.
        if (Encoding.UTF8.GetByteCount(name) > AssetContainerFormat.MaxNameBytes)
            throw new ArgumentException($"asset name '{name}' is too long", nameof(name));
        // The array is kept and not copied, so changing it before ToArray changes what is written.
        if (!_assets.TryAdd((name, type), data))
            throw new ArgumentException($"asset '{name}' of type {type} is already in the container", nameof(name));
    }

    /// <summary>The container bytes preceded by <paramref name="padding"/> zero bytes.</summary>
    public byte[] ToArray(int padding = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        // Encoded in the dictionary's sorted order, the same order the loop below follows, so
        // names[i] belongs to the current asset.
        var names = _assets.Keys.Select(k => Encoding.UTF8.GetBytes(k.Name)).ToArray();
        // One asset "knight" of 3 bytes needs 12 + 6 = 18 index bytes; its data starts at 38 and
        // the total is 41.
        long indexLength = names.Sum(n => (long)AssetContainerFormat.EntryFixedLength + n.Length);
        long total = AssetContainerFormat.HeaderLength + indexLength + _assets.Values.Sum(d => (long)d.Length);
        if (total > uint.MaxValue)
            throw new InvalidOperationException("an asset container is limited to 4 GiB");

        var bytes = new byte[padding + total];
        // Starting the span after the padding makes the stored offsets count from the header, as
        // the reader expects.
        var body = bytes.AsSpan(padding);
        var index = body.Slice(AssetContainerFormat.HeaderLength, (int)indexLength);
        uint dataAt = (uint)(AssetContainerFormat.HeaderLength + indexLength);
        int at = 0, i = 0;
        foreach (var ((_, type), data) in _assets)
        {
            var name = names[i++];
            index[at] = (byte)type;
            BinaryPrimitives.WriteUInt16LittleEndian(index[(at + 2)..], (ushort)name.Length);
            name.CopyTo(index[(at + 4)..]);
            at += 4 + name.Length;
            BinaryPrimitives.WriteUInt32LittleEndian(index[at..], dataAt);
            BinaryPrimitives.WriteUInt32LittleEndian(index[(at + 4)..], (uint)data.Length);
            at += 8;
            data.CopyTo(body[(int)dataAt..]);
            dataAt += (uint)data.Length;
        }

        // The header comes last because its checksum needs the finished index. The reserved bytes
        // are not written and stay zero.
        AssetContainerFormat.Magic.CopyTo(body);
        BinaryPrimitives.WriteUInt16LittleEndian(body[4..], AssetContainerFormat.Version);
        BinaryPrimitives.WriteUInt32LittleEndian(body[8..], (uint)_assets.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(body[12..], (uint)indexLength);
        BinaryPrimitives.WriteUInt32LittleEndian(body[16..], AssetContainerFormat.Checksum(index));
        return bytes;
    }

    /// <summary>
    /// Ordinal comparison keeps the order independent of the machine's culture. Two keys compare
    /// equal only when name and type both match, which is also what Add rejects as a duplicate.
    /// </summary>
    private sealed class EntryOrder : IComparer<(string Name, AssetType Type)>
    {
        public static readonly EntryOrder Instance = new();

        public int Compare((string Name, AssetType Type) x, (string Name, AssetType Type) y)
        {
            int byName = string.CompareOrdinal(x.Name, y.Name);
            return byName != 0 ? byName : x.Type.CompareTo(y.Type);
        }
    }
}
