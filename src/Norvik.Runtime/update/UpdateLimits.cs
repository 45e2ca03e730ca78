namespace Norvik;

/// <summary>
/// Bounds on what a broken or hostile content host can make the update hold or wait for. A version
/// list that inflates beyond <see cref="MaxVersionListSize"/> is a failed fetch, and a transfer that
/// receives nothing for <see cref="ReceiveTimeout"/> fails and is retried like any other failed file.
/// </summary>
public sealed class UpdateLimits
{
    /// <summary>64 MiB: the sample's list is under 2 KB and a list of 100,000 files about 10 MB, far below what hurts a phone.</summary>
    public const int DefaultMaxVersionListSize = 64 * 1024 * 1024;

    /// <summary>30 s: a slow mobile link still delivers something well within it; a host that stopped sending does not.</summary>
    public static readonly TimeSpan DefaultReceiveTimeout = TimeSpan.FromSeconds(30);

    public UpdateLimits(int maxVersionListSize, TimeSpan receiveTimeout)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVersionListSize, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(receiveTimeout, TimeSpan.Zero);
        MaxVersionListSize = maxVersionListSize;
        ReceiveTimeout = receiveTimeout;
    }

    public static UpdateLimits Default { get; } = new(DefaultMaxVersionListSize, DefaultReceiveTimeout);

    /// <summary>The limits the update pipeline uses.</summary>
    public static UpdateLimits Current { get; set; } = Default;

    /// <summary>Largest decompressed version list accepted, in bytes.</summary>
    public int MaxVersionListSize { get; }

    /// <summary>Longest time a file transfer may go without receiving a byte.</summary>
    public TimeSpan ReceiveTimeout { get; }
}
