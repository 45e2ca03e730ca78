using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "*map" and "*array" defaults of pb.defaults: metatables that decoded map and repeated
/// field tables get once a script has asked for them.
/// </summary>
internal static unsafe class PbListMetatables
{
    /// <summary>Whether a pb.defaults name addresses these ("*m..." or "*a...", any case); <paramref name="map"/> tells which.</summary>
    public static bool IsListName(ReadOnlySpan<byte> name, out bool map)
    {
        map = name.Length >= 2 && (name[1] | 0x20) == 'm';
        return name.Length >= 2 && name[0] == '*' && (map || (name[1] | 0x20) == 'a');
    }

    /// <summary>Gives the new table on top the metatable of the field's kind, when one was set.</summary>
    public static void Apply(nint L, PbOptions options, PbField field)
    {
        int metatable = field.IsMap ? options.Tables.MapMetatable : options.Tables.ArrayMetatable;
        if (metatable == 0)
            return;
        lua_rawgeti(L, RegistryIndex, metatable);
        lua_setmetatable(L, -2);
    }

    /// <summary>
    /// pb.defaults("*map"[, t|nil]): pushes the current metatable (made empty on first ask when
    /// there is no second argument); a second argument replaces it, nil removes it.
    /// </summary>
    public static int Defaults(LuaState L, PbOptions options, bool map)
    {
        ref int metatable = ref map ? ref options.Tables.MapMetatable : ref options.Tables.ArrayMetatable;
        bool replace = L.Top >= 2;
        if (replace && !L.IsNoneOrNil(2))
            L.CheckType(2, KeraLua.LuaType.Table);
        if (metatable == 0 && !replace)
        {
            L.NewTable();
            metatable = luaL_ref(L.Handle, RegistryIndex);
        }
        if (metatable == 0)
            L.PushNil();
        else
            L.RawGetIndex(RegistryIndex, metatable);
        if (!replace)
            return 1;
        if (metatable != 0)
            luaL_unref(L.Handle, RegistryIndex, metatable);
        metatable = 0;
        if (!L.IsNoneOrNil(2))
        {
            L.PushCopy(2);
            metatable = luaL_ref(L.Handle, RegistryIndex);
        }
        return 1;
    }
}
