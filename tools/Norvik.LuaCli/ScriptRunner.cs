using System.Runtime.InteropServices;
using Norvik.Lua;

namespace Norvik.LuaCli;

/// <summary>
/// Runs Lua as the standard <c>lua</c> program does (options, <c>arg</c>, standard input, the
/// interactive loop: Driver.lua), in a Lua machine with the game's built-in modules, plus
/// io.popen and os.execute as on POSIX systems and the library names scripts written for the C
/// libraries require ("cjson", "cjson.safe", "lsqlite3").
/// </summary>
public static partial class ScriptRunner
{
    // print as lua's own: tostring of each value, tabs between, through C's stdout like io.write,
    // and the stream flushed after the line; then the C libraries' names for the game's modules.
    private const string Prelude = """
        local write, flush, tostring, select = io.stdout.write, io.stdout.flush, tostring, select
        local stdout = io.stdout
        function print(...)
          for i = 1, select('#', ...) do
            if i > 1 then write(stdout, '\t') end
            write(stdout, tostring((select(i, ...))))
          end
          write(stdout, '\n')
          flush(stdout)
        end
        package.preload['cjson'] = function() return require('CJson') end
        package.preload['cjson.safe'] = function() return require('CJson.safe') end
        package.preload['lsqlite3'] = function() return require('sqlite') end
        """;

    public static int Run(string[] args)
    {
        try
        {
            return RunDriver(args);
        }
        finally
        {
            // Whatever C's stdout still holds goes out before the process ends.
            fflush(0);
        }
    }

    private static int RunDriver(string[] args)
    {
        if (IgnoresEnvironment(args))
        {
            foreach (var name in (string[])["LUA_PATH", "LUA_PATH_5_4", "LUA_CPATH", "LUA_CPATH_5_4"])
                unsetenv(name);
        }
        using var machine = new LuaMachine();
        LuaProcessFunctions.Install(machine);
        machine.DoString(Prelude);
        var L = machine.State;
        if (machine.Load(DriverSource(), "=norvik-lua") != 0)
            throw new InvalidOperationException(L.ToString(-1));
        L.NewTable(args.Length, 1);
        L.PushString(ProgramCommand());
        L.RawSetIndex(-2, 0);
        for (int i = 0; i < args.Length; i++)
        {
            L.PushString(args[i]);
            L.RawSetIndex(-2, i + 1);
        }
        L.PushBoolean(isatty(0) != 0);
        L.PushString(Copyright());
        try
        {
            machine.PCall(3, 1);
        }
        catch (LuaScriptException e)
        {
            fflush(0);
            Console.Error.WriteLine($"norvik-lua: {e.LuaMessage}");
            return 1;
        }
        int status = (int)L.ToInteger(-1, out _);
        L.Pop(1);
        return status;
    }

    /// <summary>
    /// Whether -E is among the options before the script: lua then takes package.path and
    /// package.cpath from no environment variable, and the machine opens its libraries before
    /// the driver reads the command line.
    /// </summary>
    private static bool IgnoresEnvironment(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "-E")
                return true;
            if (a.Length < 2 || a[0] != '-' || a == "--")
                return false;
            if (a is "-e" or "-l")
                i++;
        }
        return false;
    }

    private static byte[] DriverSource()
    {
        using var stream = typeof(ScriptRunner).Assembly.GetManifestResourceStream("Norvik.LuaCli.Driver.lua")!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The command that starts this runner again (arg[-1] and the like, as scripts pass it to io.popen).</summary>
    private static string ProgramCommand()
    {
        string process = Environment.ProcessPath ?? "norvik-lua";
        return Path.GetFileNameWithoutExtension(process) == "dotnet"
            ? $"{process} {Path.Combine(AppContext.BaseDirectory, "Norvik.LuaCli.dll")}"
            : process;
    }

    /// <summary>What lua -v prints: the release and copyright line of the Lua library we run.</summary>
    private static string Copyright()
    {
        const string start = "$LuaVersion: ";
        string ident = Marshal.PtrToStringUTF8(LuaIdent()) ?? "";
        int at = ident.IndexOf(start, StringComparison.Ordinal);
        int end = at < 0 ? -1 : ident.IndexOf(" $", at, StringComparison.Ordinal);
        return end < 0 ? "Lua 5.4" : ident[(at + start.Length)..end];
    }

    private static nint LuaIdent() =>
        NativeLibrary.GetExport(NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null), "lua_ident");

    [LibraryImport("libc")]
    private static partial int fflush(nint stream);

    [LibraryImport("libc")]
    private static partial int isatty(int fd);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
