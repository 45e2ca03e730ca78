namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// Reads the values of an unpack format (see <see cref="PbFormat"/>) from a level that starts at
/// <paramref name="start"/> and ends with <paramref name="data"/>, and pushes them. <c>c</c> reads as many raw
/// bytes as its argument says; <c>@</c> pushes the position (1-based); <c>*</c> moves to the
/// position its argument gives (negative from the end), <c>+</c> by its argument. A value asked
/// for at the end is pushed as nil and ends the reading; one cut short by the end raises.
/// </summary>
internal readonly ref struct PbUnpacker(LuaState state, PbInt64Mode mode, ReadOnlySpan<byte> data, int start)
{
    private readonly LuaState _l = state;
    private readonly ReadOnlySpan<byte> _data = data;
    private readonly int _end = data.Length;

    /// <summary>Unpacks with the format at <paramref name="formatArg"/> from <paramref name="position"/>, which is left after what was read.</summary>
    public void Unpack(int formatArg, ref int position)
    {
        var reader = new PbReader(_data) { Position = position };
        try
        {
            Unpack(formatArg, ref reader);
        }
        finally
        {
            position = reader.Position;
        }
    }

    private void Unpack(int formatArg, ref PbReader reader)
    {
        var format = _l.CheckSpan(formatArg);
        int arg = formatArg + 1;
        foreach (byte b in format)
        {
            char letter = (char)b;
            if (letter == ' ')
                continue;
            if (!_l.CheckStack(2))
                throw new LuaException("too many results to unpack");
            switch (letter)
            {
                case '@':
                    _l.PushInteger(reader.Position + 1);
                    break;
                case '*':
                    long to = _l.CheckInteger(arg++);
                    reader.Position = Within(to > 0 ? to - 1 : _end + to);
                    break;
                case '+':
                    reader.Position = Within(reader.Position + _l.CheckInteger(arg++));
                    break;
                case 'c':
                    long count = _l.CheckInteger(arg++);
                    if (count < 0 || count > _end - reader.Position)
                    {
                        _l.PushNil();
                        return;
                    }
                    _l.PushBytes(_data.Slice(reader.Position, (int)count));
                    reader.Position += (int)count;
                    break;
                default:
                    var type = PbFormat.ValueType(letter) ?? throw new LuaException($"invalid formater: '{letter}'");
                    if (!TryPushValue(type, ref reader))
                    {
                        _l.PushNil();
                        return;
                    }
                    break;
            }
        }
    }

    private static LuaException Truncated(string wire, int at) => new($"invalid {wire} value at offset {at + 1}");

    private int Within(long index) => (int)Math.Clamp(index, start, _end);

    private bool TryPushValue(PbFieldType type, ref PbReader reader)
    {
        int at = reader.Position;
        if (at >= _end)
            return false;
        ulong wire;
        switch (PbTypeNames.WireType(type))
        {
            case PbWireType.Fixed32:
                if (_end - at < 4)
                    throw Truncated("fixed32", at);
                wire = reader.ReadFixed32();
                break;
            case PbWireType.Fixed64:
                if (_end - at < 8)
                    throw Truncated("fixed64", at);
                wire = reader.ReadFixed64();
                break;
            case PbWireType.Bytes:
                if (!reader.TryReadVarint(out ulong length) || length > (ulong)(_end - reader.Position))
                {
                    reader.Position = at;
                    throw Truncated("bytes", at);
                }
                reader.Position = at;
                _l.PushBytes(reader.ReadBytes());
                return true;
            default:
                if (!reader.TryReadVarint(out wire))
                    throw Truncated("varint", at);
                break;
        }
        switch (type)
        {
            case PbFieldType.Double:
                _l.PushNumber(BitConverter.Int64BitsToDouble((long)wire));
                break;
            case PbFieldType.Float:
                _l.PushNumber(BitConverter.Int32BitsToSingle((int)wire));
                break;
            case PbFieldType.Bool:
                _l.PushBoolean(wire != 0);
                break;
            default:
                PbIntegers.Push(_l, PbFormat.FromWire(type, wire), PbFormat.IsUnsigned(type), mode);
                break;
        }
        return true;
    }
}
