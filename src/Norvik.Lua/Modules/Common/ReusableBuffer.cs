namespace Norvik.Lua.Modules.Common;

/// <summary>
/// One encode buffer kept between calls of a module instance. A nested encode (from a metamethod
/// or hook running during an encode) gets a fresh buffer instead of the busy one.
/// </summary>
internal sealed class ReusableBuffer
{
    private OutputBuffer? _buffer;
    private bool _busy;

    public OutputBuffer Rent()
    {
        if (_busy)
            return new OutputBuffer();
        _busy = true;
        var buffer = _buffer ??= new OutputBuffer(4096);
        buffer.Clear();
        return buffer;
    }

    /// <summary>Gives the buffer back; with <paramref name="keep"/> false its memory is dropped.</summary>
    public void Return(OutputBuffer buffer, bool keep = true)
    {
        if (buffer != _buffer)
            return;
        _busy = false;
        if (!keep)
            _buffer = null;
    }
}
