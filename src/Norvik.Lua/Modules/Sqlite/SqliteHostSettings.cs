using System.Runtime.CompilerServices;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// What the host allows the scripts of a machine to do with the "sqlite" module beyond storage.
/// </summary>
public static class SqliteHostSettings
{
    private sealed class Settings
    {
        public bool ExtensionLoading;
    }

    private static readonly ConditionalWeakTable<LuaMachine, Settings> _settings = new();

    /// <summary>
    /// Whether <c>db:load_extension(file)</c> may load native code into the process. Off unless the
    /// host turns it on: a shipped game must never run a library that downloaded content names.
    /// </summary>
    public static bool GetExtensionLoading(LuaMachine machine) =>
        _settings.TryGetValue(machine, out var settings) && settings.ExtensionLoading;

    public static void SetExtensionLoading(LuaMachine machine, bool allowed) =>
        _settings.GetOrCreateValue(machine).ExtensionLoading = allowed;
}
