namespace Norvik;

/// <summary>
/// Bounds on what one peer may make the other hold in memory. A frame length beyond
/// <see cref="MaxFrameLength"/>, or a gzip frame that inflates beyond
/// <see cref="MaxDecompressedSize"/>, is a damaged stream: the connection is closed with a log line
/// instead of buffering or inflating without end for a broken or hostile peer.
/// </summary>
public sealed class FrameLimits
{
    /// <summary>16 MiB: far above any real game message, far below what hurts a phone.</summary>
    public const int DefaultLimit = 16 * 1024 * 1024;

    public static FrameLimits Default { get; } = new(DefaultLimit, DefaultLimit);

    public FrameLimits(int maxFrameLength, int maxDecompressedSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFrameLength, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxDecompressedSize, 1);
        MaxFrameLength = maxFrameLength;
        MaxDecompressedSize = maxDecompressedSize;
    }

    /// <summary>Largest accepted value of a frame's length prefix, in bytes.</summary>
    public int MaxFrameLength { get; }

    /// <summary>Largest accepted body of a gzip frame after decompression, in bytes.</summary>
    public int MaxDecompressedSize { get; }
}
