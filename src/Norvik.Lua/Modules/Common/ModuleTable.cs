using KeraLua;

namespace Norvik.Lua.Modules.Common;

/// <summary>Filling the tables of the native modules with their functions.</summary>
internal static unsafe class ModuleTable
{
    /// <summary>Sets t[name] to a function without upvalues, t being the table on top.</summary>
    public static void Set(LuaState L, string name, delegate*<LuaState, int> function)
    {
        L.PushFunction(function);
        L.RawSetField(-2, name);
    }

    /// <summary>
    /// Sets t[name] to a function whose one upvalue is the value on top, t being the table just
    /// below it (the upvalue stays on top for the next function).
    /// </summary>
    public static void SetWithUpvalue(LuaState L, string name, delegate*<LuaState, int> function)
    {
        L.PushCopy(-1);
        L.PushFunction(function, 1);
        L.RawSetField(-3, name);
    }
}
