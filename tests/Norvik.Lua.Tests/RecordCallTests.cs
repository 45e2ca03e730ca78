/*
 * Tests CallRecords, which walks an int array in groups of three and calls a Lua function once for
 * each group. The function receives self, the first number, a name looked up by index, the second
 * number and the next slice of a shared byte array. The helper Run puts the needed values on the
 * Lua stack, makes the call and returns the completed count, the log and any error. Scripts end a
 * run early by raising an error or by calling stop, which sets the flag that CallRecords receives
 * by reference.
 */
namespace Norvik.Lua.Tests;

/// <summary>One function called for each record of a run, in one native call.</summary>
public sealed unsafe class RecordCallTests : IDisposable
{
    // Set by the Lua function stop() from inside a call of the run (one test at a time in a class).
    private static int s_stop;

    private readonly LuaMachine _lua = new();
    private readonly LuaTable _names;
    private readonly List<LuaScriptException> _errors = [];

    public RecordCallTests()
    {
        // The flag is static and outlives the test instance, so a stop from an earlier test would
        // otherwise carry over.
        s_stop = 0;
        _lua.ScriptError = _errors.Add;
        _lua.Register("stop", &Stop);
        _names = (LuaTable)_lua.DoString("return { 'first', 'second', 'third' }")[0]!;
    }

    public void Dispose()
    {
        _names.Dispose();
        _lua.Dispose();
    }

    private static int Stop(LuaState L)
    {
        // This only sets the flag and returns normally, so the Lua call in progress still runs to
        // its end and counts as done.
        s_stop = 1;
        return 0;
    }

    /// <summary>Records (a, b, length) of the strings "abc", "\0de" and "" one after the other, the names 1, 2, 3.</summary>
    private static readonly byte[] Bytes = "abc\0de"u8.ToArray();

    /// <summary>
    /// The lengths 3, 3 and 0 use up the six bytes exactly: the first slice starts at 0, the second
    /// at 3, and the last is empty.
    /// </summary>
    private static readonly int[] ThreeRecords = [10, -1, 3, 20, 0, 3, 30, int.MaxValue, 0];
    /// <summary>
    /// These are Lua indexes into _names and so start at 1.
    /// </summary>
    private static readonly int[] ThreeNames = [1, 2, 3];

    /// <summary>
    /// Runs the records through <paramref name="function"/> (Lua code of a function of self and
    /// the four values); returns the calls that returned and what the calls logged.
    /// </summary>
    private (int Done, string Log, LuaScriptException? Error) Run(string function, int[] records, int[] names)
    {
        _lua.DoString("log = {}");
        var handler = (LuaFunction)_lua.DoString($"return {function}")[0]!;
        using var self = (LuaTable)_lua.DoString("return { tag = 'self' }")[0]!;
        LuaState L = _lua.State;
        int top = L.Top;
        // The pushes put the names at top + 1, the handler at top + 2 and self at top + 3;
        // CallRecords takes these positions in the order handler, self, names.
        _names.Push(L);
        handler.Push(L);
        self.Push(L);
        // Starting at -1 shows that a count of 0, as in an empty run, was written by CallRecords.
        int done = -1;
        LuaScriptException? error = null;
        try
        {
            _lua.CallRecords(top + 2, top + 3, top + 1, records, names, Bytes, ref s_stop, ref done);
        }
        catch (LuaScriptException e)
        {
            error = e;
        }
        // The stack must be level again after success and after an error, with just the three
        // pushed values left on it.
        Assert.Equal(top + 3, L.Top);
        L.SetTop(top);
        handler.Dispose();
        return (done, (string)_lua.DoString("return table.concat(log, ' ')")[0]!, error);
    }

    /// <summary>
    /// Zero bytes are logged as the character 0, so "\0de" appears as 0de. The replacement count
    /// that gsub also returns is an extra argument, which string.format ignores.
    /// </summary>
    private const string Logger = """
        function(self, a, name, b, data)
          log[#log + 1] = string.format("%s:%d:%s:%d:%s", self.tag, a, name, b, data:gsub("%z", "0"))
        end
        """;

    [Fact]
    public void Every_record_is_one_call_with_its_values_in_order()
    {
        var (done, log, error) = Run(Logger, ThreeRecords, ThreeNames);
        Assert.Null(error);
        Assert.Equal(3, done);
        Assert.Equal($"self:10:first:-1:abc self:20:second:0:0de self:30:third:{int.MaxValue}:", log);
    }

    [Fact]
    public void An_empty_run_calls_nothing()
    {
        var (done, log, error) = Run(Logger, [], []);
        Assert.Null(error);
        Assert.Equal(0, done);
        Assert.Equal("", log);
    }

    public static TheoryData<int> Positions => [1, 2, 3];

    [Theory, MemberData(nameof(Positions))]
    public void A_failing_call_ends_the_run_with_its_traceback_and_the_calls_before_it_counted(int failing)
    {
        // The first numbers are 10, 20 and 30, so failing * 10 picks the record. With failing = 2
        // only the first call completes: done is 1 and the log is "first".
        var (done, log, error) = Run($$"""
            function(self, a, name)
              if a == {{failing * 10}} then error("failed at " .. name) end
              log[#log + 1] = name
            end
            """, ThreeRecords, ThreeNames);
        Assert.NotNull(error);
        Assert.Contains("failed at " + new[] { "first", "second", "third" }[failing - 1], error.Message);
        Assert.Contains("stack traceback:", error.LuaTraceback);
        Assert.Equal(failing - 1, done);
        Assert.Equal(string.Join(" ", new[] { "first", "second", "third" }.Take(failing - 1)), log);
    }

    [Theory, MemberData(nameof(Positions))]
    public void A_call_that_asks_to_stop_is_the_last_of_the_run(int stopping)
    {
        // Unlike a failing call, the stopping one is counted: with stopping = 2, done is 2 and the
        // log is "first second".
        var (done, log, error) = Run($$"""
            function(self, a, name)
              log[#log + 1] = name
              if a == {{stopping * 10}} then stop() end
            end
            """, ThreeRecords, ThreeNames);
        Assert.Null(error);
        Assert.Equal(stopping, done);
        Assert.Equal(string.Join(" ", new[] { "first", "second", "third" }.Take(stopping)), log);
    }

    [Fact]
    public void The_same_name_may_serve_several_records()
    {
        var (done, log, _) = Run(Logger, ThreeRecords, [2, 2, 1]);
        Assert.Equal(3, done);
        Assert.Equal($"self:10:second:-1:abc self:20:second:0:0de self:30:first:{int.MaxValue}:", log);
    }

    /// <summary>
    /// In order: a record cut short, 7 bytes wanted from 6, lengths 4 + 3 that exceed 6 only
    /// together, a negative length, two lengths whose int sum would wrap to -2, and fewer names
    /// than records.
    /// </summary>
    public static TheoryData<int[], int[]> BadRecords => new()
    {
        { new[] { 10, 0 }, new[] { 1 } },
        { new[] { 10, 0, 7 }, new[] { 1 } },
        { new[] { 10, 0, 4, 20, 0, 3 }, new[] { 1, 2 } },
        { new[] { 10, 0, -1 }, new[] { 1 } },
        { new[] { 10, 0, int.MaxValue, 20, 0, int.MaxValue }, new[] { 1, 2 } },
        { new[] { 10, 0, 1, 20, 0, 1 }, new[] { 1 } },
    };

    [Theory, MemberData(nameof(BadRecords))]
    public void Records_beyond_the_bytes_or_the_indexes_are_refused_before_any_call(int[] records, int[] names)
    {
        var handler = (LuaFunction)_lua.DoString("calls = 0 return function() calls = calls + 1 end")[0]!;
        LuaState L = _lua.State;
        int top = L.Top;
        _names.Push(L);
        handler.Push(L);
        // The second push of the handler only fills the place of self, since no call may happen.
        handler.Push(L);
        int done = 0;
        Assert.ThrowsAny<ArgumentException>(() => _lua.CallRecords(top + 2, top + 3, top + 1, records, names, Bytes, ref s_stop, ref done));
        L.SetTop(top);
        handler.Dispose();
        // In the case with lengths 4 and 3 the first record fits on its own, so zero calls means
        // that the whole run is checked before it starts.
        Assert.Equal(0L, _lua.DoString("return calls")[0]);
    }
}
