/*
 * Calls Lua functions through Util, by module path and by table, against small scripts registered
 * with Script. Besides the return values, the tests check the error log and the count of live Lua
 * references.
 */
using Norvik.Lua;

namespace Norvik.Runtime.Tests;

public sealed class UtilScriptTests : ScriptWorld
{
    [Fact]
    public void CallScriptMethodFollowsTheFunctionPath()
    {
        Script("Game/Api.lua", "return { util = { add = function(a, b) return a + b, 'sum' end } }");
        // Both Lua return values arrive in one array, and 2 + 3 comes back as the long 5.
        Assert.Equal([5L, "sum"], Util.CallScriptMethod("Game/Api", "util.add", 2L, 3L));
        Assert.Null(Util.CallScriptMethod("Game/Api", "util.missing"));
        Assert.Null(Util.CallScriptMethod("Game/Api", "nothing.here"));
        AssertNoLeaks();
    }

    [Fact]
    public void AModuleThatIsNotATableIsReported()
    {
        Script("Game/Number.lua", "return 7");
        Assert.Null(Util.CallScriptMethod("Game/Number", "f"));
        Assert.Contains(Errors, l => l.Contains("Game/Number Script Must Return Lua Table with functions!"));
    }

    [Fact]
    public void CallMethodFromLuaLendsTheTable()
    {
        // The single result, 3 * 3 = 9, sits at index 1 on the Lua side.
        Assert.Equal(9L, Lua("return Util.CallMethod({ f = function(x) return x * 3 end }, 'f', 3)[1]"));
        Assert.Equal(0, LiveReferences);
        using var table = (LuaTable)LuaModule.Instance._luaEnv.DoString("return { g = function() return 'g' end }")[0]!;
        Assert.Equal(["g"], Util.CallMethod(table, "g"));
    }
}
