using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Norvik.Bench.Lua;

/// <summary>
/// The limit: a lua_CFunction written directly as an [UnmanagedCallersOnly] C# function, with
/// stack reads marked [SuppressGCTransition], no error path and no trampoline.
/// </summary>
internal static unsafe class BareLua
{
    [DllImport("lua54"), SuppressGCTransition] private static extern double lua_tonumberx(nint L, int idx, int* isnum);
    [DllImport("lua54"), SuppressGCTransition] private static extern long lua_tointegerx(nint L, int idx, int* isnum);
    [DllImport("lua54")] private static extern void lua_pushcclosure(nint L, nint fn, int n);
    [DllImport("lua54")] private static extern void lua_setglobal(nint L, byte* name);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetPos(nint L)
    {
        BenchTarget.SetPos((int)lua_tointegerx(L, 1, null), lua_tonumberx(L, 2, null), lua_tonumberx(L, 3, null), lua_tonumberx(L, 4, null));
        return 0;
    }

    public static void Register(nint L, string name)
    {
        lua_pushcclosure(L, (nint)(delegate* unmanaged[Cdecl]<nint, int>)&SetPos, 0);
        fixed (byte* n = Encoding.UTF8.GetBytes(name + "\0"))
            lua_setglobal(L, n);
    }
}
