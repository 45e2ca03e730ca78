using System.Runtime.CompilerServices;

namespace Norvik.Lua.Modules.Common;

/// <summary>A growable byte buffer the encoders write into; reused between calls.</summary>
public sealed class OutputBuffer
{
    private byte[] _bytes;
    private int _length;

    public OutputBuffer(int capacity = 256) => _bytes = new byte[capacity];

    public int Length => _length;

    public ReadOnlySpan<byte> WrittenSpan => _bytes.AsSpan(0, _length);

    public void Clear() => _length = 0;

    /// <summary>Cuts the content back to <paramref name="length"/> bytes.</summary>
    public void Truncate(int length) => _length = length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(byte b)
    {
        if (_length == _bytes.Length)
            Grow(1);
        _bytes[_length++] = b;
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (_bytes.Length - _length < bytes.Length)
            Grow(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(_length));
        _length += bytes.Length;
    }

    /// <summary>Returns room for at least <paramref name="size"/> bytes; call <see cref="Advance"/> after writing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<byte> GetSpan(int size)
    {
        if (_bytes.Length - _length < size)
            Grow(size);
        return _bytes.AsSpan(_length);
    }

    public void Advance(int count) => _length += count;

    /// <summary>Moves the bytes from <paramref name="start"/> on by <paramref name="shift"/> places to make room before them.</summary>
    public void Insert(int start, int shift)
    {
        if (_bytes.Length - _length < shift)
            Grow(shift);
        Array.Copy(_bytes, start, _bytes, start + shift, _length - start);
        _length += shift;
    }

    public Span<byte> Slice(int start, int length) => _bytes.AsSpan(start, length);

    private void Grow(int needed)
    {
        long size = Math.Max((long)_bytes.Length * 2, (long)_length + needed);
        if (size > Array.MaxLength)
            size = (long)_length + needed <= Array.MaxLength ? Array.MaxLength : throw new LuaException("not enough memory");
        Array.Resize(ref _bytes, (int)size);
    }
}
