/*
 * Tests the static Log class: line layout, filtering by level and production stage, engine
 * channels, format handling, checks, assertions and listeners. Most tests open a LogCapture, which
 * sets level Info and the chosen stage, then log and inspect what reached EngineLog. Tests that
 * change other global state, such as an event, a callback or the stage file path, undo it in a
 * finally block. Call turns a method name into a delegate, so that theories can run over names.
 */
using System.Text.RegularExpressions;
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

public class LogTests
{
    /// <summary>
    /// The pattern in the test below repeats this as ={65}, and the length check there ties the two
    /// together; change both at once.
    /// </summary>
    private const string Separator = "=================================================================";

    [Fact]
    public void A_line_carries_the_time_of_day_the_text_and_the_separator()
    {
        using var capture = new LogCapture();
        Log.Info("hello {0}", "world");
        var (text, type) = Assert.Single(capture.Messages);
        Assert.Equal(LogType.Log, type);
        // The time has four fractional digits, as in [09:05:07.1234], and the text follows the
        // bracket directly. The anchors make sure that nothing comes before or after.
        Assert.Matches(new Regex(@"^\[\d\d:\d\d:\d\d\.\d{4}\]hello world\n\n={65}\n\n$"), text);
        Assert.Equal(65, Separator.Length);
    }

    /// <summary>
    /// The engine has fewer channels than Log has levels: Trace shares the warning channel, and
    /// Debug shares the plain one with Info.
    /// </summary>
    [Theory]
    [InlineData(nameof(Log.Trace), LogType.Warning)]
    [InlineData(nameof(Log.Debug), LogType.Log)]
    [InlineData(nameof(Log.Info), LogType.Log)]
    [InlineData(nameof(Log.Warning), LogType.Warning)]
    [InlineData(nameof(Log.LogWarning), LogType.Warning)]
    [InlineData(nameof(Log.Error), LogType.Error)]
    [InlineData(nameof(Log.LogError), LogType.Error)]
    public void Each_level_goes_to_its_engine_channel(string method, LogType expected)
    {
        using var capture = new LogCapture();
        // Must follow the capture, whose constructor sets Info; All keeps the level filter from
        // hiding a case.
        Log.LogLevel = LogLevel.All;
        Call(method, "message");
        Assert.Equal(expected, Assert.Single(capture.Messages).Type);
    }

    [Theory]
    [InlineData(nameof(Log.Trace))]
    [InlineData(nameof(Log.Debug))]
    [InlineData(nameof(Log.Info))]
    [InlineData(nameof(Log.Warning))]
    public void A_production_stage_prints_nothing_below_error(string method)
    {
        using var capture = new LogCapture(production: true);
        // With the level wide open, only the production stage can be what suppresses the message.
        Log.LogLevel = LogLevel.All;
        Call(method, "hidden");
        Assert.Empty(capture.Messages);
    }

    [Fact]
    public void An_error_in_production_prints_the_error_line_with_file_line_and_method()
    {
        using var capture = new LogCapture(production: true);
        string? raised = null;
        // Held in a variable so that the finally block removes the same delegate that was added.
        Action<string> onError = line => raised = line;
        Log.LogErrorEvent += onError;
        try
        {
            Log.Error("broken {0}", 7);
        }
        finally
        {
            Log.LogErrorEvent -= onError;
        }
        var text = Assert.Single(capture.Texts);
        // The bracket closes the time stamp, so the printed line has a time in front, while the
        // line given to the event starts straight at [ERROR].
        Assert.Contains("]" + "[ERROR]broken 7\n\n", text);
        // The file, line and method are those of the caller, so this depends on the name of this
        // source file; nameof follows a renamed method.
        Assert.Matches(new Regex(@"LogTests\.cs:\d+\t" + nameof(An_error_in_production_prints_the_error_line_with_file_line_and_method)), text);
        Assert.StartsWith("[ERROR]broken 7\n\n", raised);
    }

    [Fact]
    public void Level_error_silences_debug_outside_production()
    {
        using var capture = new LogCapture();
        // Production is off here, so the silence comes from the level alone.
        Log.LogLevel = LogLevel.Error;
        Log.Debug("quiet");
        Log.Warning("quiet");
        Assert.Empty(capture.Messages);
    }

    [Fact]
    public void A_format_without_arguments_is_printed_unchanged()
    {
        using var capture = new LogCapture();
        // With no arguments the text is not treated as a format, so braces in it are harmless;
        // string.Format would throw on them.
        Log.Info("value {0} and {1}");
        Assert.Contains("]value {0} and {1}\n", Assert.Single(capture.Texts));
    }

    [Fact]
    public void A_format_whose_arguments_do_not_match_reports_the_error_and_prints_the_raw_format()
    {
        using var capture = new LogCapture();
        // Two placeholders with one argument cannot be formatted. That costs the caller no
        // exception: an error message comes first, then the raw format as a normal line.
        Log.Info("value {0} and {1}", "only one");
        Assert.Equal(2, capture.Messages.Count);
        Assert.Equal(("szMsg DoLog format Error", LogType.Error), capture.Messages[0]);
        Assert.Contains("]value {0} and {1}\n", capture.Messages[1].Text);
    }

    [Fact]
    public void Logs_joins_its_values()
    {
        using var capture = new LogCapture();
        // Values are joined with a comma and a space, and null becomes empty text but keeps its
        // place, hence the ", , " in the result.
        Log.Logs("a", 1, null, 2.5);
        Assert.Contains("]a, 1, , 2.5\n", Assert.Single(capture.Texts));
    }

    /// <summary>
    /// A null or empty format falls back to the default text; otherwise the argument is filled in,
    /// so "missing {0}" becomes "missing thing".
    /// </summary>
    [Theory]
    [InlineData(null, "[ERROR][!!!][Check Null] Failed!")]
    [InlineData("", "[ERROR][!!!][Check Null] Failed!")]
    [InlineData("missing {0}", "[ERROR][!!!]missing thing")]
    public void Check_of_null_logs_an_error_and_returns_false(string? format, string expected)
    {
        using var capture = new LogCapture();
        Assert.False(Log.Check(null, format, "thing"));
        // A passing check must log nothing, or Assert.Single below would see two messages.
        Assert.True(Log.Check(new object(), format, "thing"));
        Assert.Contains(expected, Assert.Single(capture.Texts));
    }

    [Fact]
    public void A_failed_assertion_logs_and_raises()
    {
        using var capture = new LogCapture();
        // A true condition neither logs nor throws; the single message below belongs to the failed
        // call.
        Log.Assert(true);
        // The caller's format does not reach the exception, whose message is just "Assert".
        var error = Assert.Throws<LogAssertException>(() => Log.Assert(false, "ignored {0}", 1));
        Assert.Equal("Assert", error.Message);
        Assert.Contains("[ERROR]Assertion Failed!", Assert.Single(capture.Texts));
    }

    [Fact]
    public void An_exception_is_logged_with_its_inner_exception_and_stack()
    {
        using var capture = new LogCapture();
        try
        {
            // Thrown rather than merely constructed, because an exception gets its stack trace
            // only when thrown.
            throw new InvalidOperationException("outer", new ArgumentException("inner"));
        }
        catch (Exception e)
        {
            Log.LogException(e);
        }
        Assert.Contains("[ERROR]Exception: outer InnerException: inner , ", Assert.Single(capture.Texts));
    }

    [Fact]
    public void Listeners_hear_engine_messages_from_every_thread()
    {
        using var capture = new LogCapture();
        var heard = new List<string>();
        LogCallback listener = (c, _, _) => { lock (heard) heard.Add(c); };
        Log.AddLogCallback(listener);
        try
        {
            var thread = new Thread(() => EngineLog.Info("from a worker"));
            thread.Start();
            // Waiting for the worker before logging again fixes the order of the two expected
            // messages.
            thread.Join();
            EngineLog.Info("from here");
        }
        finally
        {
            Log.RemoveLogCallback(listener);
        }
        EngineLog.Info("after removal");
        Assert.Equal(["from a worker", "from here"], heard);
    }

    [Fact]
    public void The_stage_file_decides_production()
    {
        var package = Directory.CreateTempSubdirectory("norvik-stage-").FullName;
        string saved = Application.StreamingAssetsPath;
        bool wasProduction = Log.IsProduction;
        try
        {
            Application.StreamingAssetsPath = package;
            Log.ReloadStage();
            // The folder is still empty, so a missing stage file means not production.
            Assert.False(Log.IsProduction);
            // Surrounding white space is ignored and the suffix does no harm: this text still
            // counts as production, while "release" below does not.
            File.WriteAllText(Path.Combine(package, "stage"), "  production_tw \n");
            Log.ReloadStage();
            Assert.True(Log.IsProduction);
            File.WriteAllText(Path.Combine(package, "stage"), "release");
            Log.ReloadStage();
            Assert.False(Log.IsProduction);
        }
        finally
        {
            Application.StreamingAssetsPath = saved;
            // Sets the earlier flag directly instead of reading a stage file again, so a stage set
            // by other means survives too.
            Log.SetProduction(wasProduction);
            Directory.Delete(package, true);
        }
    }

    private static void Call(string method, string text)
    {
        // An unlisted name throws, so a new theory case needs its own arm here.
        Action<string, object?[]> call = method switch
        {
            nameof(Log.Trace) => Log.Trace,
            nameof(Log.Debug) => Log.Debug,
            nameof(Log.Info) => Log.Info,
            nameof(Log.Warning) => Log.Warning,
            nameof(Log.LogWarning) => Log.LogWarning,
            nameof(Log.Error) => Log.Error,
            nameof(Log.LogError) => Log.LogError,
            _ => throw new ArgumentException(method),
        };
        // The empty array takes the path without arguments, where the text is printed unchanged.
        call(text, []);
    }
}
