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
        if (lua_checkstack(_h, 4) == 0 || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaArgumentException(2, "message nested too deep");
        foreach (var field in type.Fields)
        {
            PushName(field);
            if (lua_rawget(_h, table) != (int)LuaType.Nil)
                EncodeField(type, field);
            lua_settop(_h, -2);
        }
    }

    private void PushName(PbField field)
    {
        fixed (byte* p = field.NameBytes)
            lua_pushlstring(_h, p, (nuint)field.NameBytes.Length);
    }

    private static LuaArgumentException Error(string detail) => new(2, detail);

    /// <summary>Encodes the field's value on top of the stack.</summary>
    private void EncodeField(PbType owner, PbField field)
    {
        if (field.IsMap)
        {
            EncodeMap(field);
            return;
        }
        if (field.IsRepeated)
        {
            EncodeRepeated(field);
            return;
        }
        if (field.Type != PbFieldType.Message && owner.IsProto3 && field.OneofIndex < 0
            && !options.EncodeDefaultValues && IsZero(field, -1))
            return;
        _w.WriteTag(field.Number, PbTypeNames.WireType(field.Type));
        EncodeValue(field, -1);
    }

    private void CheckTable(PbField field)
    {
        if (lua_type(_h, -1) != (int)LuaType.Table)
            throw Error($"table expected at field '{field.Name}', got {_l.DescribeType(-1)}");
    }

    private void EncodeRepeated(PbField field)
    {
        CheckTable(field);
        int list = lua_absindex(_h, -1);
        if (field.Packed)
        {
            if (lua_rawgeti(_h, list, 1) == (int)LuaType.Nil && !options.EncodeDefaultValues)
            {
                lua_settop(_h, -2);
                return;
            }
            lua_settop(_h, -2);
            _w.WriteTag(field.Number, PbWireType.Bytes);
            int start = _w.BeginLength();
            for (long i = 1; lua_rawgeti(_h, list, i) != (int)LuaType.Nil; i++)
            {
                EncodeValue(field, -1);
                lua_settop(_h, -2);
            }
            lua_settop(_h, -2);
            _w.EndLength(start);
            return;
        }
        var wire = PbTypeNames.WireType(field.Type);
        // Encoding stops at the first nil, as the library does.
        for (long i = 1; lua_rawgeti(_h, list, i) != (int)LuaType.Nil; i++)
        {
            _w.WriteTag(field.Number, wire);
            EncodeValue(field, -1);
            lua_settop(_h, -2);
        }
        lua_settop(_h, -2);
    }

    private void EncodeMap(PbField field)
    {
        CheckTable(field);
        var entry = field.TypeRef!;
        var keyField = entry.FindField(1);
        var valueField = entry.FindField(2);
        int map = lua_absindex(_h, -1);
        lua_pushnil(_h);
        while (lua_next(_h, map) != 0)
        {
            _w.WriteTag(field.Number, PbWireType.Bytes);
            int start = _w.BeginLength();
            // Inside an entry zero keys and values are left out, as for proto3 fields.
            if (keyField is not null && !IsZero(keyField, -2))
            {
                _w.WriteTag(1, PbTypeNames.WireType(keyField.Type));
                EncodeValue(keyField, -2);
            }
            if (valueField is not null && (valueField.Type == PbFieldType.Message || !IsZero(valueField, -1)))
            {
                _w.WriteTag(2, PbTypeNames.WireType(valueField.Type));
                EncodeValue(valueField, -1);
            }
            _w.EndLength(start);
            lua_settop(_h, -2);
        }
    }

    /// <summary>True when the value is the field type's zero (0, 0.0, false, "", enum 0).</summary>
    private bool IsZero(PbField field, int index)
    {
        switch (field.Type)
        {
            case PbFieldType.Bool:
                return lua_toboolean(_h, index) == 0;
            case PbFieldType.String:
            case PbFieldType.Bytes:
                return lua_type(_h, index) == (int)LuaType.String && lua_rawlen(_h, index) == 0;
            case PbFieldType.Double:
            case PbFieldType.Float:
                return lua_type(_h, index) == (int)LuaType.Number && lua_tonumberx(_h, index, null) == 0;
            case PbFieldType.Message:
            case PbFieldType.Group:
                return false;
            case PbFieldType.Enum:
                if (lua_type(_h, index) == (int)LuaType.String)
                {
                    var value = field.TypeRef!.FindField(_l.ToSpan(index));
                    if (value is not null)
                        return value.Number == 0;
                }
                return PbIntegers.TryRead(_l, index, out long e) && e == 0;
            default:
                return PbIntegers.TryRead(_l, index, out long n) && n == 0;
        }
    }

    /// <summary>Writes the value at <paramref name="index"/> (without a tag) as the field's type.</summary>
    private void EncodeValue(PbField field, int index)
    {
        switch (field.Type)
        {
            case PbFieldType.Double:
                _w.WriteFixed64((ulong)BitConverter.DoubleToInt64Bits(Real(field, index)));
                break;
            case PbFieldType.Float:
                _w.WriteFixed32((uint)BitConverter.SingleToInt32Bits((float)Real(field, index)));
                break;
            case PbFieldType.Int32:
                _w.WriteVarint((ulong)(long)(int)Integer(field, index));
                break;
            case PbFieldType.Int64:
            case PbFieldType.UInt64:
                _w.WriteVarint((ulong)Integer(field, index));
                break;
            case PbFieldType.UInt32:
                _w.WriteVarint((uint)Integer(field, index));
                break;
            case PbFieldType.SInt32:
                int small = (int)Integer(field, index);
                _w.WriteVarint((uint)((small << 1) ^ (small >> 31)));
                break;
            case PbFieldType.SInt64:
                _w.WriteVarint(PbWriter.ZigZag(Integer(field, index)));
                break;
            case PbFieldType.Fixed32:
            case PbFieldType.SFixed32:
                _w.WriteFixed32((uint)Integer(field, index));
                break;
            case PbFieldType.Fixed64:
            case PbFieldType.SFixed64:
                _w.WriteFixed64((ulong)Integer(field, index));
                break;
            case PbFieldType.Bool:
                _w.WriteVarint(lua_toboolean(_h, index) != 0 ? 1UL : 0UL);
                break;
            case PbFieldType.String:
            case PbFieldType.Bytes:
                if (lua_type(_h, index) != (int)LuaType.String)
                    throw Error($"string expected for field '{field.Name}', got {_l.DescribeType(index)}");
                _w.WriteBytes(_l.ToSpan(index));
                break;
            case PbFieldType.Enum:
                _w.WriteVarint((ulong)(long)(int)Enum(field, index));
                break;
            case PbFieldType.Message:
                if (lua_type(_h, index) != (int)LuaType.Table)
                    throw Error($"table expected at field '{field.Name}', got {_l.DescribeType(index)}");
                int start = _w.BeginLength();
                EncodeMessage(field.TypeRef!, lua_absindex(_h, index));
                _w.EndLength(start);
                break;
            default:
                throw Error("unknown type group");
        }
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
        if (!PbIntegers.TryRead(_l, index, out long value))
            throw Error($"number/'#number' expected for field '{field.Name}', got {PbIntegers.DescribeBad(_l, index)}");
        return value;
    }

    private long Enum(PbField field, int index)
    {
        var type = (LuaType)lua_type(_h, index);
        if (type == LuaType.String)
        {
            var span = _l.ToSpan(index);
            var value = field.TypeRef!.FindField(span);
            if (value is not null)
                return value.Number;
            if (PbIntegers.TryRead(_l, index, out long number))
                return number;
            throw Error($"can not encode unknown enum '{System.Text.Encoding.UTF8.GetString(span)}' at field '{field.Name}'");
        }
        if (type == LuaType.Number && PbIntegers.TryRead(_l, index, out long n))
            return n;
        throw Error($"number/string expected at enum field '{field.Name}', got {_l.DescribeType(index)}");
    }
}
