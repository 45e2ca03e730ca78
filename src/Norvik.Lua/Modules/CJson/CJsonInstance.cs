using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// What the functions of one CJson module table share (their upvalue): the settings, whether
/// this is the "safe" flavour (errors as nil plus message), and the reusable encode buffer.
/// </summary>
internal sealed class CJsonInstance(bool safe)
{
    private OutputBuffer? _buffer;
    private bool _encoding;

    public JsonConfig Config { get; } = new();

    public bool Safe { get; } = safe;

    /// <summary>Takes the encode buffer; a nested encode (from a metamethod) gets a fresh one.</summary>
    public OutputBuffer RentBuffer()
    {
        if (_encoding)
            return new OutputBuffer();
        _encoding = true;
        var buffer = _buffer ??= new OutputBuffer(4096);
        buffer.Clear();
        return buffer;
    }

    public void ReturnBuffer(OutputBuffer buffer)
    {
        if (buffer != _buffer)
            return;
        _encoding = false;
        if (!Config.EncodeKeepBuffer)
            _buffer = null;
    }
}
