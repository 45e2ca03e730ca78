using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>Field names pushed from registry references: one registry read instead of interning the text each time.</summary>
internal static unsafe class PbNames
{
    public static void Push(nint L, PbField field) => lua_rawgeti(L, RegistryIndex, Ref(L, field));

    /// <summary>The registry references of the names of the type's fields, in field order.</summary>
    public static int[] Refs(nint L, PbType type)
    {
        if (type.LuaNameRefs is { } refs)
            return refs;
        var fields = type.Fields;
        refs = new int[fields.Length];
        for (int i = 0; i < fields.Length; i++)
            refs[i] = Ref(L, fields[i]);
        type.LuaNameRefs = refs;
        return refs;
    }

    /// <summary>The registry reference of the field's name, made on first use.</summary>
    public static int Ref(nint L, PbField field)
    {
        if (field.LuaNameRef != 0)
            return field.LuaNameRef;
        fixed (byte* p = field.NameBytes)
            lua_pushlstring(L, p, (nuint)field.NameBytes.Length);
        field.LuaNameRef = luaL_ref(L, RegistryIndex);
        return field.LuaNameRef;
    }
}
