using System.Runtime.InteropServices;

namespace Norvik.Lua.Native;

/// <summary>The functions of our own native library (native/*.c).</summary>
internal static class NorvikNative
{
    private const string Lib = "norvik_lua";

    [DllImport(Lib)] public static extern int norvik_pcall(nint L, int nargs, int nresults);
    [DllImport(Lib)] public static extern int norvik_call_ref(nint L, int fref, int selfref);
    [DllImport(Lib)] public static extern int norvik_pgettable(nint L, int idx);
    [DllImport(Lib), SuppressGCTransition] public static extern nint norvik_toobject(nint L, int idx);
    [DllImport(Lib)] public static extern int norvik_psettable(nint L, int idx);
    [DllImport(Lib)] public static extern unsafe int norvik_call_records(nint L, int function, int self, int table, int* records, int* indexes, byte* bytes, int count, int* stop, int* done);
    [DllImport(Lib)] public static extern void norvik_install_handler(nint L);
    [DllImport(Lib)] public static extern void norvik_set_cached_metatable(nint L, int metatable, int methods, int getters);

    [DllImport(Lib)] public static extern nint norvik_alloc_create();
    [DllImport(Lib)] public static extern void norvik_alloc_setup(nint L, nint allocator);
    [DllImport(Lib)] public static extern void norvik_alloc_destroy(nint allocator);

    [DllImport(Lib)] private static extern void norvik_set_entry(nint entry);

    private static readonly nint Handle = LoadWithEntry();

    // The trampoline and the metamethods call C# through the one entry, known to the library before any call.
    private static nint LoadWithEntry()
    {
        var handle = NativeLibrary.Load(Lib, typeof(NorvikNative).Assembly, null);
        norvik_set_entry(LuaNativeEntry.Pointer);
        return handle;
    }

    /// <summary>The lua_CFunction that Lua sees for every C# function.</summary>
    public static readonly nint Trampoline = NativeLibrary.GetExport(Handle, "norvik_trampoline");

    /// <summary>The lua_Alloc of our machines (native/norvik_alloc.c).</summary>
    public static readonly nint Allocate = NativeLibrary.GetExport(Handle, "norvik_alloc");

    /// <summary>__index that looks in a method table, then calls a getter.</summary>
    public static readonly nint Index = NativeLibrary.GetExport(Handle, "norvik_index");

    /// <summary>__newindex that calls a setter or raises.</summary>
    public static readonly nint NewIndex = NativeLibrary.GetExport(Handle, "norvik_newindex");

    /// <summary>io.popen as the POSIX lua program has it (native/norvik_process.c).</summary>
    public static nint Popen => NativeLibrary.GetExport(Handle, "norvik_io_popen");

    /// <summary>os.execute reporting the exit code or signal, as the POSIX lua program does.</summary>
    public static nint Execute => NativeLibrary.GetExport(Handle, "norvik_os_execute");
}
