using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Norvik.Lua;

/// <summary>
/// The one managed entry that the trampoline calls: it runs the C# function and turns every
/// exception into the trampoline's error report, so no exception ever reaches native frames.
/// </summary>
internal static unsafe class LuaNativeEntry
{
    public static readonly nint Pointer = (nint)(delegate* unmanaged<nint, delegate*<LuaState, int>, int>)&Enter;

    // Every call from Lua passes here: compiled fully optimized at once.
    [UnmanagedCallersOnly]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Enter(nint L, delegate*<LuaState, int> function)
    {
        try
        {
            return function(new LuaState(L));
        }
        catch (Exception e)
        {
            return Report(new LuaState(L), e);
        }
    }

    /// <summary>Pushes the error message for an exception and says how the trampoline raises it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Report(LuaState L, Exception e)
    {
        try
        {
            switch (e)
            {
                case LuaArgumentException arg:
                    L.PushString(arg.Detail);
                    return LuaResult.ArgError(arg.Argument);
                case LuaScriptException script:
                    // An error of a script further down: it keeps its own position, as it
                    // would through lua_call in C.
                    L.Machine.NotePropagating(script);
                    L.PushString(script.LuaMessage);
                    return LuaResult.Raise;
                default:
                    L.PushString(e.Message);
                    return LuaResult.RaiseWhere;
            }
        }
        catch (Exception)
        {
            // Reporting itself failed (the machine is gone): raise a fixed text.
            L.PushString("native error");
            return LuaResult.Raise;
        }
    }
}
