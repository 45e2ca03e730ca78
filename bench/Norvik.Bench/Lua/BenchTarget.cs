using Norvik.Lua;

namespace Norvik.Bench.Lua;

/// <summary>The work of every call benchmark: shaped like ObjectManager.SetPos(id, x, y, z).</summary>
[LuaExposed]
public sealed class BenchTarget
{
    public static BenchTarget Instance { get; } = new();

    public static double Sum;

    public double X { get; set; } = 1.5;

    public static void SetPos(int id, double x, double y, double z) => Sum += id + x + y + z;

    public void Move(int id, double x, double y, double z) => Sum += id + x + y + z;
}

/// <summary>The same work on a type with methods only, whose objects find their methods without a function call.</summary>
[LuaExposed]
public sealed class BenchMover
{
    public static BenchMover Instance { get; } = new();

    public void Move(int id, double x, double y, double z) => BenchTarget.Sum += id + x + y + z;
}

/// <summary>The same work on a type with a property whose objects cache their methods.</summary>
[LuaExposed(MethodCache = true)]
public sealed class BenchCachedTarget
{
    public static BenchCachedTarget Instance { get; } = new();

    public double X { get; set; } = 1.5;

    public void Move(int id, double x, double y, double z) => BenchTarget.Sum += id + x + y + z;
}
