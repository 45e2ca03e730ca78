namespace Norvik.DevServer.Gate;

/// <summary>
/// A rate that every download of the content host shares, as one slow line would: each write waits until
/// the bytes before it have had their time at the rate.
/// </summary>
public sealed class BandwidthLimit(long bytesPerSecond, TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly object _gate = new();
    private long _freeAt;

    public long BytesPerSecond { get; } = bytesPerSecond > 0 ? bytesPerSecond : throw new ArgumentOutOfRangeException(nameof(bytesPerSecond), "a bandwidth is above 0");

    /// <summary>How long to wait before sending <paramref name="count"/> bytes; books their time on the line.</summary>
    public TimeSpan Reserve(int count)
    {
        long now = _clock.GetTimestamp();
        long duration = count * _clock.TimestampFrequency / BytesPerSecond;
        lock (_gate)
        {
            long start = Math.Max(now, _freeAt);
            _freeAt = start + duration;
            return _clock.GetElapsedTime(now, start);
        }
    }
}

/// <summary>A response body that sends through a <see cref="BandwidthLimit"/>, in small pieces so the rate is even.</summary>
public sealed class ThrottledStream(Stream inner, BandwidthLimit limit) : Stream
{
    private const int Piece = 4096;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        for (int at = 0; at < buffer.Length; at += Piece)
        {
            var piece = buffer.Slice(at, Math.Min(Piece, buffer.Length - at));
            var wait = limit.Reserve(piece.Length);
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait, cancellationToken);
            await inner.WriteAsync(piece, cancellationToken);
            await inner.FlushAsync(cancellationToken);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
