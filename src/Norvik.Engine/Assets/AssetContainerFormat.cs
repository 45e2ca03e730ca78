namespace Norvik.Engine.Assets;

/// <summary>
/// Constants of the asset container file (see docs/asset-container.md). All numbers are little-endian;
/// every position is counted from the header start, which lies at the bundle's offset in the file.
/// </summary>
public static class AssetContainerFormat
{
    /// <summary>"NVAB".</summary>
    public static ReadOnlySpan<byte> Magic => "NVAB"u8;

    public const ushort Version = 1;

    /// <summary>magic(4) version(2) reserved(2) entryCount(4) indexLength(4) indexChecksum(4).</summary>
    public const int HeaderLength = 20;

    /// <summary>type(1) reserved(1) nameLength(2), then the name, then dataOffset(4) dataLength(4).</summary>
    public const int EntryFixedLength = 12;

    public const int MaxNameBytes = ushort.MaxValue;

    /// <summary>32-bit FNV-1a over the index bytes: catches a damaged index before any entry is trusted.</summary>
    public static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes)
            h = (h ^ b) * 16777619;
        return h;
    }
}
