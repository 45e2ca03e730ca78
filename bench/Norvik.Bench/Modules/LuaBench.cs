using Norvik.Lua;

namespace Norvik.Bench.Modules;

/// <summary>A Lua machine with the built-in modules and one prepared function to time.</summary>
public sealed class LuaBench : IDisposable
{
    private readonly LuaFunction _function;

    /// <summary><paramref name="setup"/> is a chunk that returns the function to time; globals are set first.</summary>
    public LuaBench(string setup, params (string Name, object Value)[] globals)
        : this(setup, machine =>
        {
            foreach (var (name, value) in globals)
                machine.SetGlobal(name, value);
        })
    {
    }

    /// <summary><paramref name="prepare"/> sets the machine up before the chunk runs.</summary>
    public LuaBench(string setup, Action<LuaMachine> prepare)
    {
        prepare(Machine);
        var results = Machine.DoString(setup, "bench");
        _function = (LuaFunction)results[0]!;
    }

    public LuaMachine Machine { get; } = new();

    /// <summary>Calls the function with no arguments and no results.</summary>
    public void Run()
    {
        _function.Push();
        Machine.PCall(0, 0);
    }

    public void Dispose()
    {
        _function.Dispose();
        Machine.Dispose();
    }
}
