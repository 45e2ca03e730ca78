using Norvik.Lua;

namespace Norvik;

/// <summary>Calls into script modules by path and function name.</summary>
[LuaExposed]
public static partial class Util
{
    /// <summary>
    /// Imports the module and calls its function at path func ("a.b.c") with args: the results,
    /// or null when there is no such function or the module is not a table (then logged).
    /// </summary>
    [LuaTransfersResult]
    public static object?[]? CallScriptMethod(string luaPath, string func, params object?[] args)
    {
        if (LuaModule.Instance.Import(luaPath) is not LuaTable module)
        {
            Log.Error("{0} Script Must Return Lua Table with functions!", luaPath);
            return null;
        }
        return CallMethod(module, func, args);
    }

    /// <summary>Calls the function at path func of the table with args; null when there is none.</summary>
    [LuaTransfersResult]
    public static object?[]? CallMethod([LuaBorrowed] LuaTable table, string func, params object?[] args)
    {
        using var function = FunctionAt(table, func);
        return function?.Call(args);
    }

    private static LuaFunction? FunctionAt(LuaTable table, string path)
    {
        var parts = path.Split('.');
        var current = table;
        var owned = new List<LuaTable>();
        try
        {
            for (var i = 0; i < parts.Length - 1; i++)
            {
                if (current[parts[i]] is not LuaTable next)
                    return null;
                owned.Add(next);
                current = next;
            }
            return current.GetFunction(parts[^1]);
        }
        finally
        {
            foreach (var t in owned)
                t.Dispose();
        }
    }
}
