using Norvik.Lua;
using Norvik.Lua.Generated;

namespace Norvik;

/// <summary>
/// Owns the one Lua machine of the script world: its script loader, the exposed native classes,
/// and the ways native code enters the scripts (require, cached import, construction through a
/// module's "New"). A restart replaces the machine (<see cref="ReCreate"/>).
/// </summary>
[LuaExposed]
public sealed class LuaModule
{
    private static LuaModule? _instance;

    private readonly Dictionary<string, object?> _importCache = new(StringComparer.Ordinal);

    private LuaModule() => _luaEnv = CreateMachine();

    /// <summary>The host, created on first use.</summary>
    public static LuaModule Instance => _instance ??= new LuaModule();

    /// <summary>The current machine.</summary>
    public LuaMachine _luaEnv { get; set; }

    /// <summary>
    /// Where scripts come from outside editor mode when set (tools and tests hand in their own
    /// files); unset, the script bundles. Editor mode reads the project folder. Both through
    /// <c>ResMgr.GetLuaFile</c>, given the lower-cased relative path with ".lua".
    /// </summary>
    [LuaHidden]
    public static Func<string, byte[]?>? ScriptFiles { get; set; }

    /// <summary>The machine's script loader: the bytes of module path + ".lua" (lower-cased), or none.</summary>
    public static byte[]? CustomLoader(string path)
    {
        var relative = (path + ".lua").ToLowerInvariant();
        var bytes = ScriptFiles != null && !EditorScripts.IsOn ? ScriptFiles(relative) : ResMgr.GetLuaFile(relative);
        return bytes is { Length: > 0 } ? bytes : null;
    }

    /// <summary>Replaces the machine; every reference native code held must have been released before.</summary>
    public static void ReCreate()
    {
        var host = Instance;
        host.ClearAllCache();
        host._luaEnv.Dispose();
        host._luaEnv = CreateMachine();
    }

    /// <summary>require(path): the module's value, or the list of its values when it returned other than one.</summary>
    [LuaTransfersResult]
    public object? CallScript(string path)
    {
        // Lua 5.4's require returns the loader data after the value and drops the module's
        // other values, so the machine's RequireAll gives the values the module returned.
        var results = _luaEnv.RequireAll(path);
        return results.Length == 1 ? results[0] : results;
    }

    /// <summary>The module's value, required once per lower-cased path and cached (the cache owns its references).</summary>
    public object? Import(string fileName)
    {
        var key = fileName.ToLowerInvariant();
        if (_importCache.TryGetValue(key, out var cached))
            return cached;
        var value = CallScript(key);
        _importCache[key] = value;
        return value;
    }

    /// <summary>Module luaPath's New(target): the script object made, when a table, else none.</summary>
    [LuaTransfersResult]
    public LuaTable? CreateByNew(string luaPath, object target)
    {
        if (Import(luaPath) is not LuaTable module)
            throw new InvalidOperationException($"module '{luaPath}' is not a table");
        using var create = module.GetFunction("New")
                           ?? throw new InvalidOperationException($"module '{luaPath}' has no function 'New'");
        var results = create.Call(target);
        for (var i = 1; i < results.Length; i++)
            LuaState.Release(results[i]);
        if (results.Length > 0 && results[0] is LuaTable made)
            return made;
        if (results.Length > 0)
            LuaState.Release(results[0]);
        return null;
    }

    /// <summary>Empties the import cache, releasing its references.</summary>
    public void ClearAllCache()
    {
        foreach (var value in _importCache.Values)
            LuaState.Release(value);
        _importCache.Clear();
    }

    private static LuaMachine CreateMachine()
    {
        var machine = new LuaMachine
        {
            Print = text => Log.Info(text),
            ScriptError = e =>
            {
                Log.Error(e.LuaMessage + "\n" + e.LuaTraceback);
                BuglyTool.Instance.ReportScriptError(e.LuaMessage, e.LuaTraceback);
            },
            LeakReported = line => Log.Error(line),
        };
        machine.AddLoader(CustomLoader);
        LuaExports.RegisterAll(machine);
        return machine;
    }
}
