using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;
using Norvik.Lua.Modules.Common;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// Decodes message bytes into Lua tables: unknown fields are skipped, repeated scalars are read
/// packed or not, a truncated tag ends the message silently, and a bad value raises the
/// library's message.
/// </summary>
internal unsafe ref struct LuaPbDecoder(LuaState state, PbOptions options)
{
    private readonly LuaState _l = state;
    private readonly nint _h = state.Handle;

    // While the collector is held and no hook can run Lua code, tables and strings are made with
    // the calls that skip the GC transition.
    private bool _held;

    // The first byte of the input, from which error offsets are counted.
    private ref readonly byte _origin;

    private void Begin(ReadOnlySpan<byte> data) => _origin = ref MemoryMarshal.GetReference(data);

    /// <summary>A reader of bytes inside the input, its offsets counted from the input's start.</summary>
    private readonly PbReader Reader(ReadOnlySpan<byte> bytes) => new(bytes)
    {
        Base = Unsafe.IsNullRef(in _origin) || bytes.IsEmpty
            ? 0
            : (int)Unsafe.ByteOffset(in _origin, in MemoryMarshal.GetReference(bytes)),
    };

    /// <summary>
    /// Decodes into a new table pushed on the stack, with the defaults the options ask for;
    /// <paramref name="hook"/> false leaves out the type's own hook (pb.unpack hooks nested values only).
    /// </summary>
    public void DecodeNew(PbType type, ReadOnlySpan<byte> data, bool hook = true)
    {
        using var pause = new LuaCollectorPause(_l, data.Length);
        _held = pause.Holds && !options.EnableHooks;
        Begin(data);
        DecodeNewTable(type, data, hook);
    }

    /// <summary>Decodes into the table at <paramref name="table"/> (absolute index): the fields the bytes carry, no defaults.</summary>
    public void DecodeInto(PbType type, ReadOnlySpan<byte> data, int table)
    {
        using var pause = new LuaCollectorPause(_l, data.Length);
        _held = pause.Holds && !options.EnableHooks;
        Begin(data);
        Decode(type, data, table);
    }

    private void CreateTable(int items, int fields)
    {
        if (_held)
            LuaBulkApi.CreateTableHeld(_h, items, fields);
        else
            lua_createtable(_h, items, fields);
    }

    private void DecodeNewTable(PbType type, ReadOnlySpan<byte> data, bool hook = true)
    {
        if (lua_checkstack(_h, 6) == 0 || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaException("message nested too deep");
        var fields = type.Fields;
        CreateTable(0, fields.Length);
        int table = lua_absindex(_h, -1);
        // Defaults go in after decoding, into the fields the bytes did not carry.
        Span<bool> present = fields.Length <= 256 ? stackalloc bool[fields.Length] : new bool[fields.Length];
        Decode(type, data, table, present);
        new PbDefaults(_l, options).Apply(type, table, present);
        if (hook)
            ApplyHook(type);
    }

    /// <summary>With enable_hooks, passes the value on top to the type's decode hook; a non-nil result replaces it.</summary>
    private void ApplyHook(PbType type)
    {
        if (!options.EnableHooks || !options.Hooks.Decode.TryGetValue(type, out int hook))
            return;
        lua_rawgeti(_h, RegistryIndex, hook);
        lua_pushvalue(_h, -2);
        _l.Machine.PCall(1, 1);
        if (lua_type(_h, -1) == (int)LuaType.Nil)
            LuaBulkApi.SetTop(_h, -2);
        else
            _l.Remove(-2);
    }

    /// <summary>Decodes into the table at <paramref name="table"/> (absolute index); marks the fields met in <paramref name="present"/> when given.</summary>
    private void Decode(PbType type, ReadOnlySpan<byte> data, int table, scoped Span<bool> present = default)
    {
        bool track = !present.IsEmpty;
        var reader = Reader(data);
        while (reader.TryReadVarint(out ulong tag))
        {
            var field = type.FindField((int)(tag >> 3));
            var wire = (PbWireType)(tag & 7);
            // Fields of an unknown number, or of a type pb.clear removed, are skipped.
            if (field is null || field.TypeRef is { IsRemoved: true })
            {
                reader.Skip((uint)tag);
                continue;
            }
            if (track)
                present[field.Index] = true;
            if (field.IsMap)
            {
                CheckWire(field, wire, PbWireType.Bytes, ref reader);
                DecodeMapEntry(field, reader.ReadBytes(), table);
            }
            else if (field.IsRepeated)
            {
                DecodeRepeated(field, wire, ref reader, table);
            }
            else
            {
                CheckWire(field, wire, field.WireType, ref reader);
                PushName(field);
                PushValue(field, ref reader);
                LuaBulkApi.RawSet(_h, table);
                if (field.OneofName is { } oneof)
                {
                    _l.PushString(oneof);
                    PushName(field);
                    LuaBulkApi.RawSet(_h, table);
                }
            }
        }
    }

    private void PushName(PbField field) => PbNames.Push(_h, field);

    private static void CheckWire(PbField field, PbWireType wire, PbWireType expected, ref PbReader reader)
    {
        if (wire == expected && field.Type != PbFieldType.Group)
            return;
        string kind = (field.Packed ? "packed " : "") + (field.IsRepeated ? "repeated " : "");
        throw new LuaException(
            $"type mismatch for {kind}field '{field.Name}' at offset {reader.Base + reader.Position + 1}, " +
            $"{PbTypeNames.Name(expected)} expected for type {PbTypeNames.Name(field.Type)}, got {PbTypeNames.Name(wire)}");
    }

    /// <summary>Pushes t[name], creating the table (with room for <paramref name="items"/> items) when absent.</summary>
    private void PushList(PbField field, int table, int items = 0)
    {
        PushName(field);
        if (lua_rawget(_h, table) == (int)LuaType.Table)
            return;
        LuaBulkApi.SetTop(_h, -2);
        CreateTable(items, 0);
        PbListMetatables.Apply(_h, options, field);
        PushName(field);
        lua_pushvalue(_h, -2);
        LuaBulkApi.RawSet(_h, table);
    }

    private void DecodeRepeated(PbField field, PbWireType wire, ref PbReader reader, int table)
    {
        bool isPacked = wire == PbWireType.Bytes && PbTypeNames.IsPackable(field.Type);
        var packedBytes = isPacked ? reader.ReadBytes() : default;
        PushList(field, table, isPacked ? PackedCount(field, packedBytes) : 1);
        long n = (long)lua_rawlen(_h, -1);
        if (isPacked)
        {
            var packed = Reader(packedBytes);
            while (!packed.AtEnd)
            {
                PushValue(field, ref packed);
                LuaBulkApi.RawSetI(_h, -2, ++n);
            }
        }
        else
        {
            CheckWire(field, wire, field.WireType, ref reader);
            PushValue(field, ref reader);
            LuaBulkApi.RawSetI(_h, -2, n + 1);
        }
        LuaBulkApi.SetTop(_h, -2);
    }

    /// <summary>How many values a packed run holds: its size over the fixed width, or the count of last varint bytes.</summary>
    private static int PackedCount(PbField field, ReadOnlySpan<byte> packed) => field.WireType switch
    {
        PbWireType.Fixed32 => packed.Length / 4,
        PbWireType.Fixed64 => packed.Length / 8,
        _ => CountLastVarintBytes(packed),
    };

    private static int CountLastVarintBytes(ReadOnlySpan<byte> packed)
    {
        int count = 0;
        foreach (byte b in packed)
            count += b < 0x80 ? 1 : 0;
        return count;
    }

    private void DecodeMapEntry(PbField field, ReadOnlySpan<byte> entry, int table)
    {
        var entryType = field.TypeRef!;
        var keyField = entryType.FindField(1);
        var valueField = entryType.FindField(2);
        if (keyField is null || valueField is null)
            return;
        PushList(field, table);
        // Key and value are read in place; the last one on the wire wins, a missing one takes its
        // zero value (entry "0A 00" of map<string,int32> is [""] = 0).
        var reader = Reader(entry);
        int keyAt = -1, valueAt = -1;
        while (reader.TryReadVarint(out ulong tag))
        {
            int number = (int)(tag >> 3);
            var part = number == 1 ? keyField : number == 2 ? valueField : null;
            if (part is null)
            {
                reader.Skip((uint)tag);
                continue;
            }
            CheckWire(part, (PbWireType)(tag & 7), part.WireType, ref reader);
            if (number == 1)
                keyAt = reader.Position;
            else
                valueAt = reader.Position;
            reader.Skip((uint)tag);
        }
        PushPart(keyField, entry, keyAt);
        PushPart(valueField, entry, valueAt);
        LuaBulkApi.RawSet(_h, -3);
        LuaBulkApi.SetTop(_h, -2);
    }

    /// <summary>Pushes the map entry part read at <paramref name="at"/>, or its zero value when absent.</summary>
    private void PushPart(PbField part, ReadOnlySpan<byte> entry, int at)
    {
        if (at < 0)
        {
            if (part.Type == PbFieldType.Message)
                DecodeNewTable(part.TypeRef!, default);
            else
                new PbDefaults(_l, options).PushDefault(part);
            return;
        }
        var reader = Reader(entry);
        reader.Position = at;
        PushValue(part, ref reader);
    }

    private void PushInteger(long value, bool unsigned) => PbIntegers.Push(_l, value, unsigned, options.Int64);

    /// <summary>Reads one value of the field's type and pushes it.</summary>
    private void PushValue(PbField field, ref PbReader reader)
    {
        switch (field.Type)
        {
            case PbFieldType.Double:
                lua_pushnumber(_h, BitConverter.Int64BitsToDouble((long)reader.ReadFixed64()));
                break;
            case PbFieldType.Float:
                lua_pushnumber(_h, BitConverter.Int32BitsToSingle((int)reader.ReadFixed32()));
                break;
            case PbFieldType.Int32:
                PushInteger((int)reader.ReadVarint(), false);
                break;
            case PbFieldType.UInt32:
                PushInteger((uint)reader.ReadVarint(), true);
                break;
            case PbFieldType.SInt32:
                uint zig = (uint)reader.ReadVarint();
                PushInteger((int)(zig >> 1) ^ -(int)(zig & 1), false);
                break;
            case PbFieldType.Int64:
                PushInteger((long)reader.ReadVarint(), false);
                break;
            case PbFieldType.UInt64:
                PushInteger((long)reader.ReadVarint(), true);
                break;
            case PbFieldType.SInt64:
                PushInteger(PbWriter.UnZigZag(reader.ReadVarint()), false);
                break;
            case PbFieldType.Fixed32:
                PushInteger(reader.ReadFixed32(), true);
                break;
            case PbFieldType.SFixed32:
                PushInteger((int)reader.ReadFixed32(), false);
                break;
            case PbFieldType.Fixed64:
                PushInteger((long)reader.ReadFixed64(), true);
                break;
            case PbFieldType.SFixed64:
                PushInteger((long)reader.ReadFixed64(), false);
                break;
            case PbFieldType.Bool:
                lua_pushboolean(_h, reader.ReadVarint() != 0 ? 1 : 0);
                break;
            case PbFieldType.String:
            case PbFieldType.Bytes:
                var bytes = reader.ReadBytes();
                fixed (byte* p = bytes)
                {
                    byte* s = p == null ? (byte*)&p : p;
                    if (_held)
                        LuaBulkApi.PushLStringHeld(_h, s, (nuint)bytes.Length);
                    else
                        lua_pushlstring(_h, s, (nuint)bytes.Length);
                }
                break;
            case PbFieldType.Enum:
                PushEnum(field.TypeRef!, (long)reader.ReadVarint());
                break;
            default:
                DecodeNewTable(field.TypeRef!, reader.ReadBytes());
                break;
        }
    }

    /// <summary>
    /// An enum value as its name (unless enum_as_value), or as the number when it has none: the
    /// varint's 64 bits, read as unsigned by the int64 options (-1 is "#18446744073709551615").
    /// </summary>
    public void PushEnum(PbType type, long number)
    {
        if (!options.EnumAsValue && type.FindField((int)number) is { } value && number == (int)number)
            PbNames.Push(_h, value);
        else
            PushInteger(number, true);
        ApplyHook(type);
    }
}
