/*
 * Answers each debugging switch with a constant false, whatever was assigned before, so code that
 * branches on them takes its non-debug path.
 */
using Norvik.Lua;

namespace Norvik;

/// <summary>Script-debugging switches; all off in this system (setters remember a value but reading ignores it).</summary>
[LuaExposed]
public static class Debugger
{
    public const string LuaDebugEnableKey = "LuaDebugEnable";
    public const string ConnectTypeKey = "EmmyLuaConnect";
    public const string HotReloadUIEnableKey = "HotReloadUIEnable";

    /// <summary>
    /// Null until the first assignment, so even a first false differs from it and is stored.
    /// </summary>
    private static bool? _luaDebugEnable;
    private static bool? _connectType;

    public static bool LuaDebugEnable
    {
        get => false;
        set
        {
            if (_luaDebugEnable != value)
                _luaDebugEnable = value;
        }
    }

    public static bool ConnectType
    {
        get => false;
        set
        {
            if (_connectType != value)
                _connectType = value;
        }
    }

    public static bool HotReloadUIEnable => false;

    /// <summary>
    /// Ignores both arguments; HotReloadUIEnable still reads false after a call with true.
    /// </summary>
    public static void SetHotReloadUIEnable(bool enable, bool persistent)
    {
    }
}
