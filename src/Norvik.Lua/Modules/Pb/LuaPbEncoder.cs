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

    /// <summary>
    /// Writes the fields of the table at <paramref name="table"/> (absolute index). A non-zero
    /// <paramref name="names"/> is the stack index from which the type's field names are kept.
    /// </summary>
    public void EncodeMessage(PbType type, int table, int names = 0)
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
        {
            if (names != 0)
                LuaBulkApi.RawGetStacked(_h, table, names, fields.Length, t);
            else
                LuaBulkApi.RawGetFields(_h, table, keys, fields.Length, t);
        }
        bool skipZero = type.IsProto3 && !options.EncodeDefaultValues;
        for (int i = 0; i < fields.Length; i++)
        {
            int luaType = types[i];
            if (luaType == (int)LuaType.Nil)
                continue;
            var field = fields[i];
            if (!TryEncodeScalar(field, luaType, first + i, skipZero && field.OneofIndex < 0))
                EncodeField(type, field, first + i);
        }
        LuaBulkApi.SetTop(_h, first - 1);
    }

    /// <summary>
    /// Writes a singular scalar field whose value already has the Lua type the field takes
    /// (an integer for integer fields, a number for floats, a string for strings and enum names
    /// met before); false, with nothing written, for any other case, which the general path
    /// takes (conversions, hooks, errors).
    /// </summary>
    private bool TryEncodeScalar(PbField field, int luaType, int index, bool skipZero)
    {
        if (field.IsRepeated)
            return false;
        long n;
        int ok;
        if (field.IsInteger)
        {
            if (luaType != (int)LuaType.Number)
                return false;
            n = lua_tointegerx(_h, index, &ok);
            if (ok == 0)
                return false;
            if (n == 0 && skipZero)
                return true;
            _w.WriteTag(field.Number, field.WireType);
            WriteInteger(field.Type, n);
            return true;
        }
        switch (field.Type)
        {
            case PbFieldType.Double:
            case PbFieldType.Float:
                if (luaType != (int)LuaType.Number)
                    return false;
                double d = lua_tonumberx(_h, index, &ok);
                if (d == 0 && skipZero)
                    return true;
                _w.WriteTag(field.Number, field.WireType);
                if (field.Type == PbFieldType.Double)
                    _w.WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(d));
                else
                    _w.WriteFixed32((uint)BitConverter.SingleToInt32Bits((float)d));
                return true;
            case PbFieldType.Bool:
                bool b = lua_toboolean(_h, index) != 0;
                if (!b && skipZero)
                    return true;
                _w.WriteTag(field.Number, field.WireType);
                _w.WriteVarint(b ? 1UL : 0UL);
                return true;
            case PbFieldType.String:
            case PbFieldType.Bytes:
                if (luaType != (int)LuaType.String)
                    return false;
                var bytes = LuaBulkApi.StringBytes(_h, index);
                if (bytes.IsEmpty && skipZero)
                    return true;
                _w.WriteTag(field.Number, field.WireType);
                _w.WriteBytes(bytes);
                return true;
            case PbFieldType.Enum:
                if (luaType != (int)LuaType.String || options.EnableEncodeHooks || field.TypeRef!.FindInterned(lua_topointer(_h, index)) is not { } known)
                    return false;
                n = known.Number;
                if (n == 0 && skipZero)
                    return true;
                _w.WriteTag(field.Number, field.WireType);
                _w.WriteVarint((ulong)(long)(int)n);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes an integer as the wire value of the integer field type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteInteger(PbFieldType type, long n)
    {
        switch (type)
        {
            case PbFieldType.Int32:
                _w.WriteVarint((ulong)(long)(int)n);
                break;
            case PbFieldType.Int64:
            case PbFieldType.UInt64:
                _w.WriteVarint((ulong)n);
                break;
            case PbFieldType.UInt32:
                _w.WriteVarint((uint)n);
                break;
            case PbFieldType.SInt32:
                _w.WriteVarint((uint)(((int)n << 1) ^ ((int)n >> 31)));
                break;
            case PbFieldType.SInt64:
                _w.WriteVarint(PbWriter.ZigZag(n));
                break;
            case PbFieldType.Fixed32:
            case PbFieldType.SFixed32:
                _w.WriteFixed32((uint)n);
                break;
            default:
                _w.WriteFixed64((ulong)n);
                break;
        }
    }

    private static LuaArgumentException Error(string detail) => new(2, detail);

    /// <summary>Encodes the field's value on top of the stack.</summary>
    public void EncodeField(PbType owner, PbField field) => EncodeField(owner, field, lua_absindex(_h, -1));

    /// <summary>Encodes the field's value at <paramref name="index"/> (absolute).</summary>
    private void EncodeField(PbType owner, PbField field, int index)
    {
        // A field of a type pb.clear removed is left out.
        if (field.TypeRef is { IsRemoved: true })
            return;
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
            // An empty list is a zero-length field, except in proto3 unless default values are written.
            if (lua_rawgeti(_h, list, 1) == (int)LuaType.Nil && field.Owner.IsProto3 && !options.EncodeDefaultValues)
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
        if (field.Type == PbFieldType.Message && !options.EnableEncodeHooks)
        {
            EncodeMessageList(field, list);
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

    /// <summary>
    /// The elements of a list of messages (no hooks): from the second element on, the type's
    /// field names are kept on the stack below them, so that each element's fields are looked
    /// up with stack copies instead of registry reads.
    /// </summary>
    private void EncodeMessageList(PbField field, int list)
    {
        var type = field.TypeRef!;
        int top = lua_gettop(_h);
        int names = 0;
        for (long i = 1; lua_rawgeti(_h, list, i) is var luaType && luaType != (int)LuaType.Nil; i++)
        {
            _w.WriteTag(field.Number, PbWireType.Bytes);
            if (luaType != (int)LuaType.Table)
                throw Error($"table expected at field '{field.Name}', got {_l.DescribeType(-1)}");
            int start = _w.BeginLength();
            EncodeMessage(type, lua_gettop(_h), names);
            _w.EndLength(start);
            LuaBulkApi.SetTop(_h, -2);
            if (names == 0 && PbNames.Refs(_h, type) is { } refs)
                names = PushNames(refs);
        }
        LuaBulkApi.SetTop(_h, top);
    }

    /// <summary>Pushes the field names of the references; returns the index of the first.</summary>
    private int PushNames(int[] refs)
    {
        if (lua_checkstack(_h, refs.Length + 4) == 0)
            throw Error("message nested too deep");
        int first = lua_gettop(_h) + 1;
        fixed (int* keys = refs)
            LuaBulkApi.PushRefs(_h, keys, refs.Length);
        return first;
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
        if (field.IsInteger)
        {
            n = Integer(field, index);
            WriteInteger(field.Type, n);
            return n == 0;
        }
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
