/*
 * Checks how exposed C# types behave when Lua scripts use them: calls, overloads, conversions,
 * operators, events, error messages and the release of references. The constructor registers the
 * exported types in a new machine, and the tests then run chunks through Run or single expressions
 * through Eval. xUnit builds a new instance for each case, so Lua globals start fresh, but static
 * state such as Calc.Mood, Calc.Kept and Counter.Instance outlives a test. A case that changes
 * such state must not let another depend on the old value.
 */
using Norvik.Lua.Generated;

namespace Norvik.Lua.Tests;

public sealed class BindingTests : IDisposable
{
    private readonly LuaMachine _lua = new();

    public BindingTests()
    {
        LuaExports.RegisterAll(_lua);
        // Calc.MakeTable takes its machine from here. The field is thread-static, so it has to be
        // set on the thread that runs the script.
        Machines.Current = _lua;
        // Gives the Errors cases an object whose type has the method cache switched on, to compare
        // with the plain Counter.
        _lua.SetGlobal("cached", new CachedCounter());
    }

    public void Dispose() => _lua.Dispose();

    private object?[] Run(string code) => _lua.DoString(code);

    /// <summary>
    /// Single makes an expression that yields no value or several fail the test. Statements do not
    /// fit after return, so such cases wrap them in a function called on the spot.
    /// </summary>
    private object? Eval(string expression) => Run("return " + expression).Single();

    /// <summary>
    /// Lua integers arrive as long and floats as double, so 5L and 5.0 are different expectations.
    /// In the AddOne case the C# list grows to 3 while the Lua table keeps 2 elements: 3 * 10 + 2 =
    /// 32.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "Mood.Angry", 5L },
        { "Calc.Describe(3)", "int 3" },
        { "Calc.Describe('x')", "string x" },
        { "Calc.Describe(1, 2)", "two 1 2" },
        { "Calc.Echo(nil)", null },
        { "Calc.Greet('abc')", 6L },
        { "Calc.Greet('abc', 3)", 9L },
        { "Calc.Join('-', 1, 'a', true)", "1-a-True" },
        { "Calc.Apply(function(x) return x * 10 end, 4)", 40L },
        { "Calc.Reverse('a\\0b')", "b\0a" },
        { "(function() Calc.Mood = Mood.Calm return Calc.Mood end)()", 0L },
        { "(function() Calc.Mood = Mood.Angry return Calc.Mood end)()", 5L },
        { "Counter.Instance.ReadOnly", 42L },
        { "Counter.Instance.Name", "counter" },
        { "Counter.Instance.Missing", null },
        { "Counter.Instance == Counter.Instance", true },
        { "type(Counter.Instance)", "userdata" },
        { "Counter().Value", 0L },
        { "Point(3, 4):Length()", 5.0 },
        { "Point(3, 4).Y", 4.0 },
        { "Calc.Sum({1, 2.5, 3})", 6.5 },
        { "Calc.Sum({})", 0.0 },
        { "Calc.Length(nil)", -1L },
        { "#Calc.Doubled({1, 2, 3})", 3L },
        { "Calc.Doubled({1, 2, 3})[3]", 6L },
        { "(function() local t = {'a', 'b'} return Calc.AddOne(t) * 10 + #t end)()", 32L },
        { "Calc.Reversed({Point(1, 2), Point(3, 4)})[1].X", 3.0 },
    };

    /// <summary>
    /// Lua evaluates a &gt; b as b &lt; a and a ~= b as the negation of ==, so those cases run
    /// through the same metamethods as &lt; and ==. Both operand orders of * are covered because
    /// each has its own C# operator.
    /// </summary>
    public static TheoryData<string, object?> OperatorValues => new()
    {
        { "tostring(Money(150) + Money(275))", "4.25" },
        { "tostring(-Money(150))", "-1.50" },
        { "tostring(Money(150) * 3)", "4.50" },
        { "tostring(2 * Money(150))", "3.00" },
        { "Money(1) < Money(2)", true },
        { "Money(2) < Money(1)", false },
        { "Money(2) > Money(1)", true },
        { "Money(2) <= Money(2)", true },
        { "Money(3) >= Money(4)", false },
        { "Money(5) == Money(5)", true },
        { "Money(5) ~= Money(6)", true },
        { "Rank(1) < Rank(2)", true },
        { "Rank(3) <= Rank(2)", false },
        { "Rank(2) >= Rank(2)", true },
        { "select(2, pcall(function() return Money(1) + 1 end))", "[string \"chunk\"]:1: bad argument #2 to 'add' (Money expected, got number)" },
        { "select(2, pcall(function() return Rank(1) < 5 end))", "[string \"chunk\"]:1: bad argument #2 to 'lt' (Rank expected, got number)" },
    };

    [Theory, MemberData(nameof(OperatorValues))]
    public void Operators_and_comparisons_are_metamethods(string expression, object? expected) =>
        Assert.Equal(expected, Eval(expression));

    [Theory, MemberData(nameof(Values))]
    public void ScriptsReachExposedMembersByName(string expression, object? expected) =>
        Assert.Equal(expected, Eval(expression));

    [Fact]
    public void StaticCallWithFourNumbers()
    {
        Run("Calc.SetPos(1, 2.5, 3, 4)");
        // 1 + 2.5 + 3 + 4 is exact in binary, so no tolerance is needed.
        Assert.Equal(10.5, Calc.LastSum);
    }

    /// <summary>
    /// TryHalf(10) gives true and 5; TryHalf(7) gives false and 3, since the integer division drops
    /// the remainder.
    /// </summary>
    [Fact]
    public void OutParametersFollowTheResult() =>
        Assert.Equal([true, 5L, false, 3L], Run("local a, b = Calc.TryHalf(10) local c, d = Calc.TryHalf(7) return a, b, c, d"));

    [Fact]
    public void InstancesHaveMethodsPropertiesFieldsAndInheritance()
    {
        var big = new BigCounter();
        _lua.SetGlobal("big", big);
        Assert.Equal([8L, 4L, "renamed"], Run("big:Add(4) big.Name = 'renamed' return big:Double(), big.Value, big.Name"));
        Assert.Equal("renamed", big.Name);
        big.Other = new Counter { Value = 7 };
        Assert.Equal(7L, Eval("big.Other.Value"));
        // A member marked LuaHidden reads as nil, just like a name that does not exist.
        Assert.Null(Eval("big.Secret"));
    }

    [Fact]
    public void EventsSubscribeAndUnsubscribe()
    {
        var counter = new Counter();
        _lua.SetGlobal("c", counter);
        // Subscribing the same function twice counts once: the first Add leaves one entry in seen
        // and one subscription.
        Run("seen = {} f = function(v) seen[#seen + 1] = v end c:add_Changed(f) c:add_Changed(f) c:Add(1)");
        Assert.Equal(1, _lua.Subscriptions.Count);
        Run("c:remove_Changed(f) c:Add(1)");
        // The second Add still raises Value to 2, but seen stays at one entry because the handler
        // is gone.
        Assert.Equal([1L, 2L], Run("return #seen, c.Value"));
        Assert.Equal(0, _lua.Subscriptions.Count);
    }

    /// <summary>
    /// In a colon call the object is not counted, so Add('x') blames argument 1; in a dot call the
    /// object itself is argument 1.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "Calc.SetPos(1, 'x', 3, 4)", "bad argument #2 to 'SetPos' (number expected, got string)" },
        { "Calc.SetPos(1, 2)", "bad argument #3 to 'SetPos' (number expected, got no value)" },
        { "Calc.SetPos(1.5, 2, 3, 4)", "bad argument #1 to 'SetPos' (number has no integer representation)" },
        { "Calc.Describe(true)", "bad argument #1 to 'Describe' (number expected, got boolean)" },
        { "Calc.Describe(1, 2, 3)", "no overload of 'Describe' takes (number, number, number)" },
        { "Counter.Instance:Add('x')", "bad argument #1 to 'Add' (number expected, got string)" },
        { "Counter.Instance.Add(5, 1)", "bad argument #1 to 'Add' (Counter expected, got number)" },
        { "local f = Counter.Instance.Add f(nil, 1)", "bad argument #1 to 'f' (Counter expected, got nil)" },
        { "Counter.Instance.Value = 'x'", "bad value for 'Counter.Value' (number expected, got string)" },
        { "Counter.Instance.ReadOnly = 1", "'Counter' has no writable member 'ReadOnly'" },
        { "Calc.Throw('native failure')", "native failure" },
        { "Calc.Sum(5)", "bad argument #1 to 'Sum' (table expected, got number)" },
        { "Calc.Sum({1, 'x'})", "bad argument #1 to 'Sum' (number expected, got string in element 2)" },
        { "Calc.Reversed({Point(1, 2), 3})", "bad argument #1 to 'Reversed' (Point expected, got number in element 2)" },
        // The same errors from an object with a method cache.
        { "cached:Add('x')", "bad argument #1 to 'Add' (number expected, got string)" },
        { "cached:Add(1) cached:Add('x')", "bad argument #1 to 'Add' (number expected, got string)" },
        { "cached.Add(5, 1)", "bad argument #1 to 'Add' (Counter expected, got number)" },
        { "cached.Triple({})", "bad argument #1 to 'Triple' (CachedCounter expected, got table)" },
        { "cached.Value = 'x'", "bad value for 'Counter.Value' (number expected, got string)" },
        { "cached.ReadOnly = 1", "'CachedCounter' has no writable member 'ReadOnly'" },
        { "cached:Triple() cached.Triple = 1", "'CachedCounter' has no writable member 'Triple'" },
        { "return cached + 1", "bad argument #2 to 'add' (CachedCounter expected, got number)" },
        { "cached:Missing()", "attempt to call a nil value (method 'Missing')" },
    };

    [Theory, MemberData(nameof(Errors))]
    public void WrongArgumentsRaiseLuaErrorsNamingMethodAndArgument(string code, string message)
    {
        var result = Run($"return pcall(function()\n{code}\nend)");
        Assert.Equal(false, result[0]);
        Assert.Equal("[string \"chunk\"]:2: " + message, result[1]);
    }

    [Fact]
    public void ReferencesMadeForArgumentsAreReleased()
    {
        Run("Calc.Join('-', {}, function() end) Calc.Apply(function(x) return x end, 1) Calc.Keep({})");
        _lua.References.CollectCallbacks();
        Assert.Equal(1, _lua.References.LiveCount); // the table Keep took
        // Keep stored the table beyond the call, so its reference lives until the holder disposes
        // it.
        Calc.Kept!.Dispose();
        Assert.Equal(0, _lua.References.LiveCount);
    }

    /// <summary>
    /// MakeTable is marked LuaTransfersResult, so the C# reference is given up once the table is
    /// pushed; the script can still read n from it.
    /// </summary>
    [Fact]
    public void TransferredResultsAreReleasedAfterThePush()
    {
        Assert.Equal([3L], Run("return Calc.MakeTable().n"));
        Assert.Equal(0, _lua.References.LiveCount);
    }

    [Fact]
    public void BadSelfInAMethodCall()
    {
        // The colon passes t as self, and the message then speaks of a bad self instead of
        // argument 1.
        var result = Run("local t = {Add = Counter.Instance.Add} return pcall(function() t:Add(1) end)");
        Assert.Equal("[string \"chunk\"]:1: calling 'Add' on bad self (Counter expected, got table)", result[1]);
    }
}
