/*
 * Tests the mirror that copies engine log messages into a file per day, and direct writes with
 * LogToFile. Each test points PersistentDataPath at a new folder, so it begins without a day file.
 * Setting IsLogFile attaches or detaches a mirror, and Dispose removes leftover ones before
 * restoring the path and deleting the folder.
 */
using Norvik.Engine;

namespace Norvik.Runtime.Tests;

public class LogFileTests : IDisposable
{
    private readonly string _documents = Directory.CreateTempSubdirectory("norvik-logfile-").FullName;
    private readonly string _savedDocuments = Application.PersistentDataPath;
    private readonly LogCapture _capture = new();

    public LogFileTests()
    {
        Application.PersistentDataPath = _documents;
    }

    public void Dispose()
    {
        // Each false removes just one mirror, so this repeats until none is left, also after a
        // test that failed halfway.
        while (Log.IsLogFile)
            Log.IsLogFile = false;
        _capture.Dispose();
        Application.PersistentDataPath = _savedDocuments;
        Directory.Delete(_documents, true);
    }

    [Fact]
    public void The_day_file_lies_under_logs_in_the_document_directory_without_leading_zeros()
    {
        var today = DateTime.Now;
        // Month 3 and day 5 give "_3_5", not "_03_05".
        Assert.Equal(Path.Combine(_documents, "logs", $"game_{today.Year}_{today.Month}_{today.Day}.log"), Log.GetLogPath());
        Assert.False(Log.HasLogFile());
    }

    [Fact]
    public void The_mirror_writes_condition_stack_and_a_blank_line()
    {
        Log.IsLogFile = true;
        EngineLog.Write(LogType.Warning, "careful", "at Somewhere()");
        Log.IsLogFile = false;
        EngineLog.Info("not mirrored");

        // Condition and stack are joined with nothing between them, and two newlines end the
        // entry.
        Assert.Equal("carefulat Somewhere()\n\n", File.ReadAllText(Log.GetLogPath()));
    }

    [Fact]
    public void Turning_the_mirror_on_twice_adds_it_twice_and_off_removes_one()
    {
        // The setter is not idempotent. Two mirrors write "twice" two times, one removal leaves a
        // single copy of "once", and the second removal stops the output.
        Log.IsLogFile = true;
        Log.IsLogFile = true;
        EngineLog.Info("twice");
        Log.IsLogFile = false;
        EngineLog.Info("once");
        Log.IsLogFile = false;
        EngineLog.Info("never");

        Assert.Equal("twice\n\ntwice\n\nonce\n\n", File.ReadAllText(Log.GetLogPath()));
    }

    [Fact]
    public void Writing_without_append_creates_the_file_and_refuses_an_existing_one()
    {
        Log.LogToFile("first", false);
        Assert.True(Log.HasLogFile());
        // Without append an existing file is refused, and the final text shows that "second" was
        // not written.
        Assert.Throws<IOException>(() => Log.LogToFile("second", false));
        Log.LogToFile(" more");
        Assert.Equal("first more", File.ReadAllText(Log.GetLogPath()));
    }

    [Fact]
    public void Messages_from_many_threads_do_not_interleave()
    {
        Log.IsLogFile = true;
        var threads = Enumerable.Range(0, 8).Select(n => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
                EngineLog.Info($"thread{n}-line{i}-" + new string('x', 200));
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Log.IsLogFile = false;

        // Entries end in a blank line, so splitting there must give 8 threads times 50 lines, 400
        // in all. A torn or merged entry would change the count or fail the pattern.
        var lines = File.ReadAllText(Log.GetLogPath()).Split("\n\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(400, lines.Length);
        Assert.All(lines, line => Assert.Matches(@"^thread\d-line\d+-x{200}$", line));
    }
}
