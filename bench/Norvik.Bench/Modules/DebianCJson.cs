using System.Runtime.InteropServices;
using Norvik.Lua;

namespace Norvik.Bench.Modules;

/// <summary>
/// Debian's lua-cjson for Lua 5.4 (package lua-cjson), loaded into one of our machines as the
/// global "debian_cjson": its cjson.so takes the lua_* functions from the Lua library already in
/// the process, once that library's symbols are made global.
/// </summary>
internal static partial class DebianCJson
{
    public const string Library = "/usr/lib/x86_64-linux-gnu/lua/5.4/cjson.so";

    private const int RtldNow = 2, RtldNoLoad = 4, RtldGlobal = 0x100;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string file, int mode);

    public static void Load(LuaMachine machine)
    {
        string lua = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "liblua54.so");
        if (dlopen(lua, RtldNow | RtldNoLoad | RtldGlobal) == 0)
            throw new InvalidOperationException($"{lua} is not loaded");
        machine.DoString($"debian_cjson = assert(package.loadlib('{Library}', 'luaopen_cjson'))()");
    }
}
