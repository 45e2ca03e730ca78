using Norvik.Lua.Native;

namespace Norvik.Lua;

/// <summary>
/// Gives a machine io.popen and os.execute as the standard lua program has them on POSIX
/// systems (the Lua library we link has no popen, and its os.execute returns the raw wait
/// status). For the command-line runner; the game's machines do not start commands.
/// </summary>
public static class LuaProcessFunctions
{
    public static void Install(LuaMachine machine)
    {
        Set(machine.State, "io", "popen", NorvikNative.Popen);
        Set(machine.State, "os", "execute", NorvikNative.Execute);
    }

    private static void Set(LuaState L, string library, string name, nint function)
    {
        L.PushGlobals();
        L.RawGetField(-1, library);
        LuaApi.lua_pushcclosure(L.Handle, function, 0);
        L.RawSetField(-2, name);
        L.Pop(2);
    }
}
