namespace Norvik.Lua;

/// <summary>
/// The native libraries every machine offers to <c>require</c>, each opened on first require.
/// A module plugs in here with one line: <c>machine.AddBuiltin("name", &amp;Open)</c>, in the
/// order pb, sqlite, CJson.
/// </summary>
internal static unsafe class BuiltinModules
{
    public static void RegisterAll(LuaMachine machine)
    {
        // "pb", "sqlite" and "CJson" arrive with their modules (src/Norvik.Lua/Modules/).
        _ = machine;
    }
}
