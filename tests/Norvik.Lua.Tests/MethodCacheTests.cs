/*
 * Runs short Lua chunks against C# objects pushed as globals and checks that members, operators,
 * events and garbage collection give the expected results. xUnit builds a new instance for each
 * case, so each one starts with its own machine and unused counters. The theory table covers
 * single results, while the facts change state between chunks or measure Lua memory.
 */
using Norvik.Lua.Generated;

namespace Norvik.Lua.Tests;

/// <summary>Objects of a type exposed with MethodCache behave as every other exposed object.</summary>
public sealed class MethodCacheTests : IDisposable
{
    private readonly LuaMachine _lua = new();
    private readonly CachedCounter _c = new();
    private readonly CachedCounter _d = new();

    public MethodCacheTests()
    {
        LuaExports.RegisterAll(_lua);
        _lua.SetGlobal("c", _c);
        _lua.SetGlobal("d", _d);
        _lua.SetGlobal("tally", new TallyCounter());
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Chunks share one machine, so globals such as f and baseline carry over to the next chunk,
    /// while locals do not.
    /// </summary>
    private object?[] Run(string code) => _lua.DoString(code);

    /// <summary>
    /// Only the first returned value is compared: Add(4) then Triple gives 12, and the second
    /// Triple goes unchecked. Lua integers arrive as long, hence the L.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "c:Add(2) c:Add(3) return c.Value", 5L },
        { "c:Add(4) return c:Triple(), c:Triple()", 12L },
        { "local before = c.Name c.Name = 'x' return before .. c.Name", "counterx" },
        { "local a = c.Title c.Title = 'b' local b = c.Title c.Title = 'c' return a .. b .. c.Title", "cachedbc" },
        { "return c.ReadOnly", 42L },
        { "return c.Missing", null },
        { "c:Add(1) return c.Missing", null },
        { "return c.Secret", null },
        { "return c.Collections", null },
        { "return c[1]", null },
        { "c:Add(1) return c.Add == d.Add and c.Add == Counter.Instance.Add", true },
        { "c.Add(d, 3) return d.Value", 3L },
        { "c:Add(2) d:Add(5) return (c + d).Value", 7L },
        { "return c == d", false },
        { "return c == c.Self and c.Self == c.Self", true },
        { "return c ~= d", true },
        { "c.Other = d d:Add(6) return c.Other.Value", 6L },
        { "return getmetatable(c).__name", "CachedCounter" },
        // The object's own cache keeps methods, never property values.
        { "c:Add(1) local _ = c.Name local cache = getmetatable(c).__index return rawget(cache, 'Add') ~= nil and rawget(cache, 'Name') == nil and getmetatable(c) ~= getmetatable(d)", true },
        { "return type(c)", "userdata" },
        { "return tostring(c) == tostring(c.Self)", true },
        { "tally:Add(2) return tally:Triple(), tostring(tally)", 6L },
        { "tally:Add(2) return tally.Title", "cached" },
    };

    [Theory, MemberData(nameof(Values))]
    public void MethodsPropertiesFieldsOperatorsAndInheritance(string code, object? expected) =>
        Assert.Equal(expected, Run(code)[0]);

    [Fact]
    public void PropertiesAndFieldsAreReadFreshAfterChangesInCSharp()
    {
        // Add(0) uses a method first and leaves Value at 0, so the later C# changes must show
        // through an object that has already had a method looked up.
        Assert.Equal([0L, "counter"], Run("c:Add(0) return c.Value, c.Name"));
        _c.Value = 9;
        _c.Name = "renamed";
        Assert.Equal([9L, "renamed"], Run("return c.Value, c.Name"));
    }

    [Fact]
    public void EventsSubscribeAndUnsubscribe()
    {
        Run("seen = {} f = function(v) seen[#seen + 1] = v end c:add_Changed(f) c:Add(1)");
        Assert.Equal(1, _lua.Subscriptions.Count);
        // Removal passes the same global f that was added. The second Add still raises Value to 2,
        // but seen stays at one entry.
        Run("c:remove_Changed(f) c:Add(1)");
        Assert.Equal([1L, 2L], Run("return #seen, c.Value"));
        Assert.Equal(0, _lua.Subscriptions.Count);
    }

    [Fact]
    public void EveryPushOfOneObjectIsCollected()
    {
        // Lua frees an object with a finalizer one cycle after finalizing it, so two collections
        // run before memory is measured.
        Run("c:Add(1) collectgarbage() collectgarbage() baseline = collectgarbage('count')");
        var grown = Run("""
            for i = 1, 1000 do local s = c.Self s:Add(1) s:Triple() end
            collectgarbage() collectgarbage()
            return collectgarbage('count') - baseline
            """);
        Assert.Equal(1000, _c.Collections);
        Assert.InRange((double)grown[0]!, double.MinValue, 16.0); // KB; 1000 pushes held about 500
        Assert.Equal(0, _lua.References.LiveCount);
        // Dropping the global releases the last push: 1000 from the loop plus this one makes 1001.
        Run("c = nil collectgarbage() collectgarbage()");
        Assert.Equal(1001, _c.Collections);
    }
}
