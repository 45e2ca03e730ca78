/*
 * Tests LuaEvent, which keeps one Lua function per event name and can be called from C# and from
 * scripts. LiveReferences counts the Lua references still held, so the tests check both the effect
 * of a call and that replaced or deleted functions are released.
 */
namespace Norvik.Runtime.Tests;

public sealed class LuaEventTests : ScriptWorld
{
    [Fact]
    public void TheSecondRegistrationReplacesTheFirst()
    {
        Lua("""
            got = {}
            LuaEvent.AddEvent("SetToken", function(t) got[#got + 1] = "first " .. t end)
            LuaEvent.AddEvent("SetToken", function(t) got[#got + 1] = "second " .. t end)
            """);
        LuaEvent.CallEvent("SetToken", "abc");
        Assert.Equal("second abc", Lua("return table.concat(got, ',')"));
        // Only the second function is still held; replacing the first released it.
        Assert.Equal(1, LiveReferences);
    }

    [Fact]
    public void ArgumentsAreSpreadAndUnknownNamesAreSilent()
    {
        Lua("LuaEvent.AddEvent('Many', function(a, b, c) got = a .. '|' .. tostring(b) .. '|' .. tostring(c) end)");
        LuaEvent.CallEvent("Many", "x", 2L, true);
        // The array arrives as separate arguments, and the long 2 stays an integer, not "2.0".
        Assert.Equal("x|2|true", Lua("return got"));
        LuaEvent.CallEvent("Nobody", "x");
        Lua("LuaEvent.CallEvent('Many', 'from', {}, 'lua')");
        Assert.Equal(1, LiveReferences); // the table lent to the call is released
    }

    [Fact]
    public void DelEventAndClearReleaseTheFunctions()
    {
        Lua("LuaEvent.AddEvent('A', function() end) LuaEvent.AddEvent('B', function() end)");
        Assert.Equal(2, LiveReferences);
        LuaEvent.DelEvent("A");
        // Deleting an unknown name does nothing, so the count drops only for A.
        LuaEvent.DelEvent("NotThere");
        Assert.Equal(1, LiveReferences);
        LuaEvent.Clear();
        Assert.Equal(0, LiveReferences);
        // After Clear the name is unknown again, and calling it must not throw.
        LuaEvent.CallEvent("B");
    }
}
