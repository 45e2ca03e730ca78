using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>Field names pushed from registry references: one registry read instead of interning the text each time (not for a database shared between machines, whose registries differ).</summary>
internal static unsafe class PbNames
{
    public static void Push(nint L, PbField field)
    {
        if (field.LuaNameRef != 0)
        {
            lua_rawgeti(L, RegistryIndex, field.LuaNameRef);
            return;
        }
        fixed (byte* p = field.NameBytes)
            lua_pushlstring(L, p, (nuint)field.NameBytes.Length);
        if (field.Owner.IsShared)
            return;
        lua_pushvalue(L, -1);
        field.LuaNameRef = luaL_ref(L, RegistryIndex);
    }

    /// <summary>The registry references of the names of the type's fields, in field order; null for a shared database.</summary>
    public static int[]? Refs(nint L, PbType type)
    {
        if (type.IsShared)
            return null;
        if (type.LuaNameRefs is { } refs)
            return refs;
        var fields = type.Fields;
        refs = new int[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i].LuaNameRef == 0)
            {
                Push(L, fields[i]);
                lua_settop(L, -2);
            }
            refs[i] = fields[i].LuaNameRef;
        }
        type.LuaNameRefs = refs;
        return refs;
    }
}
