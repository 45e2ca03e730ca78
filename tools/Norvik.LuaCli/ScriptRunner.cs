using Norvik.Lua;

namespace Norvik.LuaCli;

/// <summary>
/// Runs one script the way the standard <c>lua</c> program does, in a Lua machine with the
/// game's built-in modules: <c>arg</c> filled as lua fills it, the script's folder searched
/// first by <c>require</c>, errors with their traceback on standard error and a non-zero exit.
/// </summary>
public static class ScriptRunner
{
    public const string ProgramName = "norvik-lua";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            error.WriteLine($"usage: {ProgramName} script.lua [args...]");
            return 1;
        }
        string script = args[0];
        byte[] code;
        try
        {
            code = File.ReadAllBytes(script);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{ProgramName}: cannot open {script}");
            return 1;
        }

        using var machine = new LuaMachine { Print = output.WriteLine };
        var L = machine.State;
        AddScriptFolder(L, Path.GetDirectoryName(Path.GetFullPath(script))!);
        SetArgTable(machine, args);

        if (machine.Load(SkipShebang(code), "@" + script) != 0)
        {
            error.WriteLine($"{ProgramName}: {L.ToString(-1)}");
            L.Pop(1);
            return 1;
        }
        foreach (var a in args.Skip(1))
            L.PushString(a);
        try
        {
            machine.PCall(args.Length - 1, 0);
        }
        catch (LuaScriptException e)
        {
            error.WriteLine($"{ProgramName}: {e.LuaMessage}");
            if (e.LuaTraceback.Length > 0)
                error.WriteLine(e.LuaTraceback);
            return 1;
        }
        output.Flush();
        return 0;
    }

    /// <summary>package.path gets the script's folder in front, as modules next to the script are found first.</summary>
    private static void AddScriptFolder(LuaState L, string folder)
    {
        L.PushGlobals();
        L.RawGetField(-1, "package");
        L.RawGetField(-1, "path");
        string path = L.ToString(-1) ?? "";
        L.Pop(1);
        L.PushString($"{folder}/?.lua;{folder}/?/init.lua;{path}");
        L.RawSetField(-2, "path");
        L.Pop(2);
    }

    /// <summary>arg[0] is the script, arg[1..n] its arguments, arg[-1] the program.</summary>
    private static void SetArgTable(LuaMachine machine, string[] args)
    {
        var L = machine.State;
        L.NewTable(args.Length, 1);
        L.PushString(ProgramName);
        L.RawSetIndex(-2, -1);
        for (int i = 0; i < args.Length; i++)
        {
            L.PushString(args[i]);
            L.RawSetIndex(-2, i);
        }
        machine.SetGlobalFromTop("arg");
    }

    /// <summary>A first line starting with '#' is skipped, as lua does; the line break stays so line numbers hold.</summary>
    private static ReadOnlySpan<byte> SkipShebang(byte[] code)
    {
        if (code.Length == 0 || code[0] != '#')
            return code;
        int end = Array.IndexOf(code, (byte)'\n');
        return end < 0 ? [] : code.AsSpan(end);
    }
}
