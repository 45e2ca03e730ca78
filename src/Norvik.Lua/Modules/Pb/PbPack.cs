using KeraLua;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// pb.pack and pb.unpack, a message's fields as positional values in field-number order, and
/// pb.typefmt, between type names and their format letters. Hooks apply to nested values only.
/// </summary>
internal static unsafe class PbPack
{
    public static void AddAll(LuaState L)
    {
        ModuleTable.SetWithUpvalue(L, "pack", &Pack);
        ModuleTable.SetWithUpvalue(L, "unpack", &Unpack);
        ModuleTable.SetWithUpvalue(L, "typefmt", &TypeFormat);
    }

    /// <summary>pb.pack(type, ...) returns the bytes; pb.pack(type, buffer, ...) appends them to the buffer and returns it.</summary>
    private static int Pack(LuaState L)
    {
        var state = PbModule.State(L);
        var type = PbModule.CheckType(L, state, 1);
        var target = PbBuffer.As(L, 2);
        int first = target is null ? 2 : 3;
        var output = target?.Output ?? state.Buffer.Rent();
        int mark = output.Length;
        try
        {
            var encoder = new LuaPbEncoder(L, state.Options, output);
            var fields = type.Fields;
            for (int i = 0, top = L.Top; i < fields.Length && first + i <= top; i++)
            {
                L.PushCopy(first + i);
                if (L.Type(-1) != LuaType.Nil)
                    encoder.EncodeField(type, fields[i]);
                L.Pop(1);
            }
            if (target is null)
                L.PushBytes(output.WrittenSpan);
            else
                L.PushCopy(2);
            return 1;
        }
        catch
        {
            output.Truncate(mark);
            throw;
        }
        finally
        {
            if (target is null)
                state.Buffer.Return(output);
        }
    }

    /// <summary>pb.unpack(type, data): the value of every field in field-number order, with the defaults the options give.</summary>
    private static int Unpack(LuaState L)
    {
        var state = PbModule.State(L);
        var type = PbModule.CheckType(L, state, 1);
        var data = PbBytes.Check(L, 2);
        var fields = type.Fields;
        if (!L.CheckStack(fields.Length + 2))
            throw new LuaException("too many fields to unpack");
        L.NewTable();
        int table = L.AbsIndex(-1);
        new LuaPbDecoder(L, state.Options).DecodeInto(type, data, table);
        bool defaults = state.Options.DefaultsFor(type) != PbDefaultsMode.None;
        foreach (var field in fields)
        {
            PbNames.Push(L.Handle, field);
            if (Native.LuaApi.lua_rawget(L.Handle, table) == (int)LuaType.Nil && defaults)
            {
                L.Pop(1);
                PushAbsentValue(L, state.Options, type, field);
            }
        }
        return fields.Length;
    }

    /// <summary>
    /// What pb.unpack gives for a field the bytes do not carry: the default of one value of the
    /// field's type, for repeated fields too (0, "", a default message, a default map entry).
    /// </summary>
    private static void PushAbsentValue(LuaState L, PbOptions options, PbType type, PbField field)
    {
        if (field.Type == PbFieldType.Message)
            new LuaPbDecoder(L, options).DecodeNew(field.TypeRef!, default);
        else if (field.OneofIndex < 0 && (type.IsProto3 || field.IsRepeated || field.DefaultValue is not null))
            new PbDefaults(L, options).PushDefault(field);
        else
            L.PushNil();
    }

    /// <summary>
    /// pb.typefmt("i") is "int32" and the type's number; pb.typefmt("int32") is "i" and the wire
    /// type, as is a wire type's name ("varint" is "v", 0); the name of a loaded message or enum
    /// type gives "message" or "enum" and the type's number; "!" and -1 for anything else.
    /// </summary>
    private static int TypeFormat(LuaState L)
    {
        var name = L.CheckSpan(1);
        if (PbTypeFormats.TryGet(name, out var text, out int number))
        {
            L.PushBytes(text);
            L.PushInteger(number);
            return 2;
        }
        var loaded = name.Length > 1 ? PbModule.FindType(L, 1) : null;
        PbFieldType? type = loaded is null ? null : loaded.IsEnum ? PbFieldType.Enum : PbFieldType.Message;
        L.PushString(type is { } t ? PbTypeNames.Name(t) : "!");
        L.PushInteger(type is { } known ? (int)known : -1);
        return 2;
    }
}
