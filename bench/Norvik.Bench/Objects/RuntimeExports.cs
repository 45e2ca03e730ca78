using System.Reflection;
using Norvik.Lua;

namespace Norvik.Bench.Objects;

/// <summary>The runtime's own generated registration (internal to it, and of the same name as this assembly's).</summary>
internal static class RuntimeExports
{
    private static readonly MethodInfo Register = typeof(ObjectManager).Assembly
        .GetType("Norvik.Lua.Generated.LuaExports", throwOnError: true)!
        .GetMethod("RegisterAll", BindingFlags.Public | BindingFlags.Static)!;

    public static void RegisterAll(LuaMachine machine) => Register.Invoke(null, [machine]);
}
