using System.Runtime.CompilerServices;
using KeraLua;
using Norvik.Lua.Modules.Common;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// Encodes a Lua table as a message of a loaded type. Fields are written in field-number order
/// (the bytes Google's encoders write for messages without maps). Wrong values raise the
/// library's argument errors for argument #2.
/// </summary>
internal readonly unsafe ref struct LuaPbEncoder(LuaState state, PbOptions options, OutputBuffer output)
{
    private readonly LuaState _l = state;
    private readonly nint _h = state.Handle;
    private readonly PbWriter _w = new(output);

    /// <summary>Writes the fields of the table at <paramref name="table"/> (absolute index).</summary>
    public void EncodeMessage(PbType type, int table)
    {
        var fields = type.Fields;
        if (lua_checkstack(_h, fields.Length + 4) == 0 || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaArgumentException(2, "message nested too deep");
        var refs = PbNames.Refs(_h, type);
        if (refs is null)
        {
            foreach (var field in fields)
            {
                PbNames.Push(_h, field);
                if (lua_rawget(_h, table) != (int)LuaType.Nil)
                    EncodeField(type, field);
                LuaBulkApi.SetTop(_h, -2);
            }
            return;
        }
        // The values of all fields, in field order, are read in one native call.
        Span<byte> types = fields.Length <= 256 ? stackalloc byte[fields.Length] : new byte[fields.Length];
        int first = lua_gettop(_h) + 1;
        fixed (int* keys = refs)
        fixed (byte* t = types)
            LuaBulkApi.RawGetFields(_h, table, keys, fields.Length, t);
        for (int i = 0; i < fields.Length; i++)
        {
            if (types[i] != (byte)LuaType.Nil)
                EncodeField(type, fields[i], first + i);
        }
        LuaBulkApi.SetTop(_h, first - 1);
    }

    private static LuaArgumentException Error(string detail) => new(2, detail);

    /// <summary>Encodes the field's value on top of the stack.</summary>
    public void EncodeField(PbType owner, PbField field) => EncodeField(owner, field, lua_absindex(_h, -1));

    /// <summary>Encodes the field's value at <paramref name="index"/> (absolute).</summary>
    private void EncodeField(PbType owner, PbField field, int index)
    {
        if (field.IsMap)
        {
            EncodeMap(field, index);
            return;
        }
        if (field.IsRepeated)
        {
            EncodeRepeated(field, index);
            return;
        }
        // proto3 leaves out fields holding their zero value (the value is written, then cut).
        bool skipZero = owner.IsProto3 && field.OneofIndex < 0 && !options.EncodeDefaultValues;
        int mark = output.Length;
        _w.WriteTag(field.Number, field.WireType);
        if (EncodeValue(field, index) && skipZero)
            output.Truncate(mark);
    }

    private void CheckTable(PbField field, int index)
    {
        if (lua_type(_h, index) != (int)LuaType.Table)
            throw Error($"table expected at field '{field.Name}', got {_l.DescribeType(index)}");
    }

    private void EncodeRepeated(PbField field, int list)
    {
        CheckTable(field, list);
        if (field.Packed)
        {
            if (lua_rawgeti(_h, list, 1) == (int)LuaType.Nil && !options.EncodeDefaultValues)
            {
                LuaBulkApi.SetTop(_h, -2);
                return;
            }
            LuaBulkApi.SetTop(_h, -2);
            _w.WriteTag(field.Number, PbWireType.Bytes);
            int start = _w.BeginLength();
            for (long i = 1; lua_rawgeti(_h, list, i) != (int)LuaType.Nil; i++)
            {
                EncodeValue(field, -1);
                LuaBulkApi.SetTop(_h, -2);
            }
            LuaBulkApi.SetTop(_h, -2);
            _w.EndLength(start);
            return;
        }
        var wire = field.WireType;
        // Encoding stops at the first nil, as the library does.
        for (long i = 1; lua_rawgeti(_h, list, i) != (int)LuaType.Nil; i++)
        {
            _w.WriteTag(field.Number, wire);
            EncodeValue(field, -1);
            LuaBulkApi.SetTop(_h, -2);
        }
        LuaBulkApi.SetTop(_h, -2);
    }

    private void EncodeMap(PbField field, int map)
    {
        CheckTable(field, map);
        var entry = field.TypeRef!;
        var keyField = entry.FindField(1);
        var valueField = entry.FindField(2);
        lua_pushnil(_h);
        while (LuaBulkApi.Next(_h, map) != 0)
        {
            _w.WriteTag(field.Number, PbWireType.Bytes);
            int start = _w.BeginLength();
            // Inside an entry zero keys and values are left out, as for proto3 fields.
            if (keyField is not null)
                EncodeEntryPart(keyField, -2);
            if (valueField is not null)
                EncodeEntryPart(valueField, -1);
            _w.EndLength(start);
            LuaBulkApi.SetTop(_h, -2);
        }
    }

    private void EncodeEntryPart(PbField field, int index)
    {
        int mark = output.Length;
        _w.WriteTag(field.Number, field.WireType);
        if (EncodeValue(field, index))
            output.Truncate(mark);
    }

    /// <summary>
    /// Writes the value at <paramref name="index"/> (without a tag) as the field's type; returns
    /// true when it was the type's zero (0, 0.0, false, "", enum 0), which proto3 leaves out.
    /// </summary>
    private bool EncodeValue(PbField field, int index)
    {
        long n;
        switch (field.Type)
        {
            case PbFieldType.Double:
                double d = Real(field, index);
                _w.WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(d));
                return d == 0;
            case PbFieldType.Float:
                double f = Real(field, index);
                _w.WriteFixed32((uint)BitConverter.SingleToInt32Bits((float)f));
                return f == 0;
            case PbFieldType.Int32:
                n = Integer(field, index);
                _w.WriteVarint((ulong)(long)(int)n);
                return n == 0;
            case PbFieldType.Int64:
            case PbFieldType.UInt64:
                n = Integer(field, index);
                _w.WriteVarint((ulong)n);
                return n == 0;
            case PbFieldType.UInt32:
                n = Integer(field, index);
                _w.WriteVarint((uint)n);
                return n == 0;
            case PbFieldType.SInt32:
                n = Integer(field, index);
                _w.WriteVarint((uint)(((int)n << 1) ^ ((int)n >> 31)));
                return n == 0;
            case PbFieldType.SInt64:
                n = Integer(field, index);
                _w.WriteVarint(PbWriter.ZigZag(n));
                return n == 0;
            case PbFieldType.Fixed32:
            case PbFieldType.SFixed32:
                n = Integer(field, index);
                _w.WriteFixed32((uint)n);
                return n == 0;
            case PbFieldType.Fixed64:
            case PbFieldType.SFixed64:
                n = Integer(field, index);
                _w.WriteFixed64((ulong)n);
                return n == 0;
            case PbFieldType.Bool:
                bool b = lua_toboolean(_h, index) != 0;
                _w.WriteVarint(b ? 1UL : 0UL);
                return !b;
            case PbFieldType.String:
            case PbFieldType.Bytes:
                var bytes = lua_type(_h, index) == (int)LuaType.String ? LuaBulkApi.StringBytes(_h, index) : OtherBytes(field, index);
                _w.WriteBytes(bytes);
                return bytes.IsEmpty;
            case PbFieldType.Enum:
            case PbFieldType.Message:
                return EncodeHooked(field, index);
            default:
                throw Error("unknown type group");
        }
    }

    /// <summary>The bytes of a pb.Slice or pb.Buffer value of a string or bytes field; else the type error.</summary>
    private ReadOnlySpan<byte> OtherBytes(PbField field, int index) => PbBytes.TryGetObject(_l, index, out var bytes)
        ? bytes
        : throw Error($"string expected for field '{field.Name}', got {_l.DescribeType(index)}");

    /// <summary>Writes an enum or message value, first through the type's encode hook under enable_enchooks.</summary>
    private bool EncodeHooked(PbField field, int index)
    {
        var type = field.TypeRef!;
        if (!options.EnableEncodeHooks || !options.Hooks.Encode.TryGetValue(type, out int hook))
            return EncodeTyped(field, index);
        index = lua_absindex(_h, index);
        int top = lua_gettop(_h);
        lua_rawgeti(_h, RegistryIndex, hook);
        lua_pushvalue(_h, index);
        _l.Machine.PCall(1, 1);
        // A nil result keeps the value; anything else is encoded instead.
        if (lua_type(_h, -1) != (int)LuaType.Nil)
            index = lua_absindex(_h, -1);
        try
        {
            return EncodeTyped(field, index);
        }
        finally
        {
            LuaBulkApi.SetTop(_h, top);
        }
    }

    private bool EncodeTyped(PbField field, int index)
    {
        if (field.Type == PbFieldType.Enum)
        {
            long n = Enum(field, index);
            _w.WriteVarint((ulong)(long)(int)n);
            return n == 0;
        }
        if (lua_type(_h, index) != (int)LuaType.Table)
            throw Error($"table expected at field '{field.Name}', got {_l.DescribeType(index)}");
        int start = _w.BeginLength();
        EncodeMessage(field.TypeRef!, lua_absindex(_h, index));
        _w.EndLength(start);
        return false;
    }

    private double Real(PbField field, int index)
    {
        int ok;
        double value = lua_tonumberx(_h, index, &ok);
        if (ok == 0)
            throw Error($"number expected for field '{field.Name}', got {_l.DescribeType(index)}");
        return value;
    }

    private long Integer(PbField field, int index)
    {
        int ok;
        long value = lua_tointegerx(_h, index, &ok);
        if (ok != 0)
            return value;
        if (!PbIntegers.TryRead(_l, index, out value))
            throw Error($"number/'#number' expected for field '{field.Name}', got {PbIntegers.DescribeBad(_l, index)}");
        return value;
    }

    /// <summary>Keeps the enum value's name string alive (its registry reference) and finds the value by its address from now on (not in a database shared between machines).</summary>
    private void RememberInterned(PbType enumType, PbField value)
    {
        if (enumType.IsShared)
            return;
        PbNames.Push(_h, value);
        enumType.RememberInterned(lua_topointer(_h, -1), value);
        LuaBulkApi.SetTop(_h, -2);
    }

    private long Enum(PbField field, int index)
    {
        var type = (LuaType)lua_type(_h, index);
        if (type == LuaType.String)
        {
            var enumType = field.TypeRef!;
            // Names are short strings, which Lua keeps once: the same text is the same string.
            nint text = lua_topointer(_h, index);
            if (enumType.FindInterned(text) is { } known)
                return known.Number;
            var span = LuaBulkApi.StringBytes(_h, index);
            var value = enumType.FindField(span);
            if (value is not null)
            {
                RememberInterned(enumType, value);
                return value.Number;
            }
            if (PbIntegers.TryRead(_l, index, out long number))
                return number;
            throw Error($"can not encode unknown enum '{System.Text.Encoding.UTF8.GetString(span)}' at field '{field.Name}'");
        }
        if (type == LuaType.Number && PbIntegers.TryRead(_l, index, out long n))
            return n;
        throw Error($"number/string expected at enum field '{field.Name}', got {_l.DescribeType(index)}");
    }
}
