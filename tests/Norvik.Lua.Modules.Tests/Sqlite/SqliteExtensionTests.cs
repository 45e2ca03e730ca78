/*
 * Compiles a tiny native SQLite extension with gcc and checks when scripts may load it. The
 * fixture builds the library once, and its path reaches each test's Lua machine as the global EXT.
 * A test first applies the host setting, then runs the snippet and compares the joined results, so
 * permission is decided before any script code runs.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Norvik.Lua.Modules.Sqlite;

namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>A small SQLite extension (adds answer(), which returns 42), compiled once for the tests.</summary>
public sealed class AnswerExtension : IDisposable
{
    // It declares the two SQLite functions it calls and links against the bundled library.
    private const string Source = """
        typedef struct sqlite3 sqlite3;
        typedef struct sqlite3_context sqlite3_context;
        typedef struct sqlite3_value sqlite3_value;
        typedef void (*sql_function)(sqlite3_context *, int, sqlite3_value **);
        int sqlite3_create_function(sqlite3 *, const char *, int, int, void *, sql_function, sql_function, void (*)(sqlite3_context *));
        void sqlite3_result_int(sqlite3_context *, int);

        static void answer(sqlite3_context *ctx, int argc, sqlite3_value **argv)
        {
            (void)argc;
            (void)argv;
            sqlite3_result_int(ctx, 42);
        }

        int norvik_answer_init(sqlite3 *db, char **error, const void *api)
        {
            (void)error;
            (void)api;
            return sqlite3_create_function(db, "answer", 0, 1, 0, answer, 0, 0);
        }

        int sqlite3_extension_init(sqlite3 *db, char **error, const void *api)
        {
            return norvik_answer_init(db, error, api);
        }
        """;

    /// <summary>
    /// Holds both the C source and the built library, so disposing of the fixture removes the two
    /// together.
    /// </summary>
    private readonly SqliteFolder _folder = new();

    public AnswerExtension()
    {
        string source = _folder.File("answer.c");
        File.WriteAllText(source, Source);
        Path = _folder.File("answer.so");
        // The native library sits in a folder named after the runtime identifier below the test
        // output.
        string native = System.IO.Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        // `-l:` asks for that exact file name, and the rpath lets the loader find the same file
        // when the extension is opened later.
        var start = new ProcessStartInfo("gcc", ["-shared", "-fPIC", "-o", Path, source, "-L" + native, "-l:libe_sqlite3.so", "-Wl,-rpath," + native])
        {
            RedirectStandardError = true,
        };
        using var gcc = Process.Start(start)!;
        // Read to the end before waiting: gcc could otherwise block on a full pipe while this
        // process waits for its exit.
        string error = gcc.StandardError.ReadToEnd();
        gcc.WaitForExit();
        // A failed build fails the fixture and shows the compiler's message.
        Assert.True(gcc.ExitCode == 0, error);
    }

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the constructor spells out the full
    /// name.
    /// </summary>
    public string Path { get; }

    public void Dispose() => _folder.Dispose();
}

/// <summary>db:load_extension: refused unless the host allows it; then loaded with SQLite's switch on for that call only.</summary>
public sealed class SqliteExtensionTests(AnswerExtension extension) : IClassFixture<AnswerExtension>
{
    private const string Setup = "local db = sqlite3.open_memory(); ";
    /// <summary>
    /// Two return values, false and the message, joined by '|'.
    /// </summary>
    private const string Refused = "false|not authorized: this host does not load SQLite extensions";

    /// <summary>
    /// A null first value leaves the host setting untouched. Without an entry point name the load
    /// goes through sqlite3_extension_init, which forwards to norvik_answer_init, so both
    /// successful rows end with 42. Calling load_extension with no arguments returns true even
    /// where loading is not allowed.
    /// </summary>
    public static TheoryData<bool?, string, string> Cases => new()
    {
        // Off by default, and when the host turns it off.
        { null, "return db:load_extension(EXT)", Refused },
        { false, "return db:load_extension(EXT, 'norvik_answer_init')", Refused },
        { null, "db:load_extension(EXT); return db:exec('select answer()'), db:errmsg()", "1|no such function: answer" },
        { null, "return db:load_extension()", "true" },
        // Allowed: the library is loaded and its entry point run.
        { true, "local ok = db:load_extension(EXT); for v in db:urows('select answer()') do return ok, v end", "true|42" },
        { true, "local ok = db:load_extension(EXT, 'norvik_answer_init'); for v in db:urows('select answer()') do return ok, v end", "true|42" },
        { true, "local ok, msg = db:load_extension(EXT, 'missing_init'); return ok, msg:find('missing_init', 1, true) ~= nil", "false|true" },
        { true, "local ok, msg = db:load_extension(DIR .. '/none.so'); return ok, type(msg)", "false|string" },
        // SQL's own load_extension() stays refused after a load.
        { true, "db:load_extension(EXT); return db:exec(\"select load_extension('\" .. EXT .. \"')\"), db:errmsg()", "1|not authorized" },
        { true, "db:close(); return select(2, pcall(db.load_extension, db, EXT))", "bad argument #1 to '?' (attempt to use closed sqlite database)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Loads_only_when_the_host_allows(bool? allowed, string code, string expected)
    {
        // The setting belongs to this machine, so a new one per case keeps permissions from
        // carrying over.
        using var script = new LuaScript();
        // The pattern does not match null, so the default itself is what gets tested.
        if (allowed is bool value)
            SqliteHostSettings.SetExtensionLoading(script.Machine, value);
        script.Machine.SetGlobal("EXT", extension.Path);
        // The fixture's folder, where the snippets look for none.so, a file nobody creates.
        script.Machine.SetGlobal("DIR", Path.GetDirectoryName(extension.Path));
        Assert.Equal(expected, script.Run(Setup + code));
    }
}
