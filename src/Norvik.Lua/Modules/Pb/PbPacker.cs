using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// Writes the values of a pack format (see <see cref="PbFormat"/>) into an output: one argument
/// per value letter; <c>c</c> appends raw bytes; <c>(</c> ... <c>)</c> wraps what is packed
/// between them in a length-delimited value; <c>#</c> takes an offset and puts the varint length
/// of everything after it in front of those bytes. Spaces are ignored.
/// </summary>
internal readonly ref struct PbPacker(LuaState state, OutputBuffer output)
{
    private readonly LuaState _l = state;
    private readonly PbWriter _w = new(output);

    /// <summary>Packs with the format at argument <paramref name="formatArg"/> and the values after it.</summary>
    public void Pack(int formatArg)
    {
        var format = _l.CheckSpan(formatArg);
        int arg = formatArg + 1;
        int mark = output.Length;
        var open = new Stack<int>();
        try
        {
            foreach (byte b in format)
            {
                char letter = (char)b;
                switch (letter)
                {
                    case ' ':
                        break;
                    case '(':
                        open.Push(_w.BeginLength());
                        break;
                    case ')':
                        if (open.Count == 0)
                            throw new LuaException("unexpected ')' in format");
                        _w.EndLength(open.Pop());
                        break;
                    case '#':
                        PrefixLength(arg++, open.Count == 0 ? 0 : open.Peek());
                        break;
                    case 'c':
                        output.Write(RawBytes(arg++));
                        break;
                    default:
                        PackValue(letter, arg++);
                        break;
                }
            }
            if (open.Count != 0)
                throw new LuaException("unmatch '(' in format");
        }
        catch
        {
            // A failed pack leaves the buffer as it was.
            output.Truncate(mark);
            throw;
        }
    }

    /// <summary>
    /// Inside an open '(' the offset cannot reach before its start (<paramref name="floor"/>);
    /// an offset past the bytes packed so far raises.
    /// </summary>
    private void PrefixLength(int arg, int floor)
    {
        long requested = _l.CheckInteger(arg);
        if (requested > output.Length)
            throw new LuaException("encode bytes failed");
        long offset = Math.Max(requested, floor);
        output.Insert((int)offset, 1);
        _w.EndLength((int)offset + 1);
    }

    private ReadOnlySpan<byte> RawBytes(int arg)
    {
        if (PbBytes.TryGetObject(_l, arg, out var bytes))
            return bytes;
        if (_l.Type(arg) is KeraLua.LuaType.String or KeraLua.LuaType.Number)
            return _l.ToSpan(arg);
        throw new LuaException("encode bytes failed");
    }

    private void PackValue(char letter, int arg)
    {
        var type = PbFormat.ValueType(letter) ?? throw new LuaException($"invalid formater: '{letter}'");
        switch (type)
        {
            case PbFieldType.Double:
                _w.WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(_l.CheckNumber(arg)));
                break;
            case PbFieldType.Float:
                _w.WriteFixed32((uint)BitConverter.SingleToInt32Bits((float)_l.CheckNumber(arg)));
                break;
            case PbFieldType.Bool:
                _w.WriteVarint(_l.ToBoolean(arg) ? 1UL : 0UL);
                break;
            case PbFieldType.String or PbFieldType.Bytes or PbFieldType.Message:
                _w.WriteBytes(RawBytes(arg));
                break;
            default:
                ulong wire = PbFormat.ToWire(type, PbFormat.CheckInteger(_l, arg, type));
                if (PbTypeNames.WireType(type) == PbWireType.Fixed32)
                    _w.WriteFixed32((uint)wire);
                else if (PbTypeNames.WireType(type) == PbWireType.Fixed64)
                    _w.WriteFixed64(wire);
                else
                    _w.WriteVarint(wire);
                break;
        }
    }
}
