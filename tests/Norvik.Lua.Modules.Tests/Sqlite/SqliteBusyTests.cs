/*
 * Runs Lua snippets that make one connection wait for a file lock held by another, and compares
 * the text they return with an expected string. The theory prefixes each case with Setup, which
 * leaves `holder` inside an exclusive transaction, so the case only has to install a handler on
 * `db` and try the insert. Two further tests leave that path: one drives SqliteDatabase directly
 * from C#, the other lets a separate sqlite3 process hold the lock. The database files live in the
 * temporary folder of the test instance.
 */
using System.Diagnostics;
using System.Text;
using Norvik.Lua.Modules.Sqlite;

namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>
/// Busy handling between two connections to one file: "holder" holds an exclusive lock, "db"
/// (which has read the schema already) waits for it.
/// </summary>
public sealed class SqliteBusyTests : IDisposable
{
    /// <summary>
    /// The count on `db` comes before `begin exclusive` because a connection that had not read the
    /// schema would meet the lock while preparing the insert, not while running it. `path` and
    /// `tries` stay local to the chunk, so the cases appended to this text can use them.
    /// </summary>
    private const string Setup =
        "local path = DIR .. '/busy.db'; local holder = assert(sqlite3.open(path)); holder:exec('create table t(v)'); " +
        "local db = assert(sqlite3.open(path)); db:exec('select count(*) from t'); " +
        "assert(holder:exec('begin exclusive') == 0); local tries = {}; ";

    /// <summary>
    /// Cases put this first in their return list, so the handler has already filled `tries` when
    /// the later expressions read it.
    /// </summary>
    private const string Insert = "db:exec('insert into t values(1)')";

    /// <summary>
    /// xUnit builds a new instance for each case, so busy.db starts out absent every time.
    /// </summary>
    private readonly SqliteFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row is a snippet and its return values joined by '|'. In the first, the handler returns
    /// true for n = 0, 1 and 2 and false for 3, so four calls are logged as u0,u1,u2,u3 before the
    /// insert answers 5. A handler that returns nothing or raises an error counts as giving up
    /// after one call.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // f(ud, tries): tries counts from 0; a false result gives up with BUSY.
        { $"db:busy_handler(function(ud, n) tries[#tries+1] = ud .. n; return n < 3 end, 'u'); return {Insert}, table.concat(tries, ','), db:errcode(), db:errmsg()", "5|u0,u1,u2,u3|5|database is locked" },
        { $"db:busy_handler(function(ud, n) tries[#tries+1] = n; holder:exec('commit'); return true end); local code = {Insert}; for c in holder:urows('select count(*) from t') do return code, table.concat(tries, ','), c end", "0|0|1" },
        // 0 is true in Lua: it retries.
        { $"db:busy_handler(function(ud, n) tries[#tries+1] = n; if n == 2 then holder:exec('commit') end; return 0 end); return {Insert}, table.concat(tries, ',')", "0|0,1,2" },
        { $"db:busy_handler(function(ud, n) tries[#tries+1] = n end); return {Insert}, table.concat(tries, ',')", "5|0" },
        { $"db:busy_handler(function() tries[#tries+1] = 'x'; error('boom') end); return {Insert}, table.concat(tries)", "5|x" },
        { $"db:busy_handler(function(ud, n) tries[#tries+1] = n; return true end); db:busy_handler(); return {Insert}, #tries", "5|0" },
        { $"db:busy_handler(function(ud, n) tries[#tries+1] = n; return true end); db:busy_timeout(0); return {Insert}, #tries", "5|0" },
        { $"db:busy_handler(function(ud, n) holder:close(); return true end); return {Insert}", "0" },
        // A statement that met BUSY runs once the lock is gone.
        { "local s = db:prepare('insert into t values(?)'); s:bind_values(7); db:busy_handler(function(ud, n) tries[#tries+1] = n; return false end); local first = s:step(); s:reset(); holder:exec('commit'); return first, s:step(), table.concat(tries, ',')", "5|101|0" },
        // Reading the schema waits too: prepare answers nil and the code.
        { "local fresh = sqlite3.open(path); fresh:busy_handler(function(ud, n) tries[#tries+1] = n; return n < 1 end); local s, code = fresh:prepare('select * from t'); return s, code, table.concat(tries, ',')", "nil|5|0,1" },
        { "db:busy_handler(function() return false end); return select(2, pcall(function() for r in db:rows('select * from t') do end end))", "[string \"chunk\"]:1: database is locked" },
        // Closing the waiting connection from its own handler would free the running statement.
        { $"db:busy_handler(function() tries[1] = select(2, pcall(db.close, db)); return false end); return {Insert}, tries[1], db:isopen()", "5|cannot close the database from inside one of its callbacks|true" },
        // Inside a coroutine the handler runs on the machine's main thread: it cannot yield across SQLite.
        { $"local co = coroutine.wrap(function() db:busy_handler(function(ud, n) tries[#tries+1] = n; if n == 1 then holder:exec('commit') end; return true end); return {Insert} end); return co(), table.concat(tries, ',')", "0|0,1" },
        { $"local co = coroutine.wrap(function() db:busy_handler(function() coroutine.yield('yielded') end); return {Insert} end); return co()", "5" },
        { "db:close(); return select(2, pcall(db.busy_handler, db, function() end))", "bad argument #1 to '?' (attempt to use closed sqlite database)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Handler_decides_whether_to_wait(string code, string expected) => Assert.Equal(expected, _folder.Eval(Setup + code));

    /// <summary>An exception may not unwind through SQLite's frames (the process would abort): the handler gives up.</summary>
    [Fact]
    public void Handler_that_throws_gives_up()
    {
        // This test opens the database through the C# class, because a Lua handler cannot throw a
        // plain .NET exception.
        var path = Encoding.UTF8.GetBytes(_folder.File("throw.db"));
        const int readWriteCreate = SqliteCodes.OpenReadWrite | SqliteCodes.OpenCreate;
        var holder = SqliteDatabase.Open(path, readWriteCreate, out _, out _)!;
        var waiter = SqliteDatabase.Open(path, readWriteCreate, out _, out _)!;
        try
        {
            holder.Exec("create table t(v)"u8, null);
            // Reads the schema before the lock is taken, as Setup does for the scripts.
            waiter.Exec("select count(*) from t"u8, null);
            holder.Exec("begin exclusive"u8, null);
            int calls = 0;
            waiter.SetBusyHandler(_ =>
            {
                // Counted before the throw, so the count shows whether SQLite asked again after
                // the failure.
                calls++;
                throw new InvalidOperationException("handler failed");
            });
            // The exception must not reach this call: Exec returns the code as usual.
            Assert.Equal(SqliteCodes.BUSY, waiter.Exec("insert into t values(1)"u8, null));
            Assert.Equal(1, calls);
        }
        finally
        {
            // Runs even when an assertion fails, so both connections are closed before Dispose
            // deletes the folder.
            waiter.Close();
            holder.Close();
        }
    }

    /// <summary>
    /// Needs the sqlite3 shell on the PATH. The lock belongs to another process here, so the wait
    /// depends on file locking and not on anything the two connections share in memory.
    /// </summary>
    [Fact]
    public void Lock_held_by_the_shell_in_another_process()
    {
        string path = _folder.File("shared.db");
        SqliteFolder.Shell(path, "create table t(v);");
        var start = new ProcessStartInfo("sqlite3", [path]) { RedirectStandardInput = true, RedirectStandardOutput = true };
        using var shell = Process.Start(start)!;
        try
        {
            // The select prints only after the shell has handled `begin exclusive`, so reading its
            // line back proves that the lock is in place before the script starts.
            shell.StandardInput.WriteLine("begin exclusive; select 'locked';");
            Assert.Equal("locked", shell.StandardOutput.ReadLine());

            // One machine serves both runs, since the global DB and its handler must outlast the
            // first.
            using var script = _folder.Script();
            // The handler accepts 0 and 1 and refuses 2, hence three calls and code 5.
            Assert.Equal("5|0,1,2", script.Run(
                "DB = assert(sqlite3.open(DIR .. '/shared.db')); local tries = {}; " +
                "DB:busy_handler(function(ud, n) tries[#tries+1] = n; return n < 2 end); " +
                "return DB:exec('insert into t values(1)'), table.concat(tries, ',')"));

            // Waiting for the reply again orders the two processes: the next insert cannot start
            // before the commit is done.
            shell.StandardInput.WriteLine("commit; select 'released';");
            Assert.Equal("released", shell.StandardOutput.ReadLine());
            Assert.Equal("0", script.Run("return DB:exec('insert into t values(2)')"));
        }
        finally
        {
            // End of input makes the shell exit; without it WaitForExit would block.
            shell.StandardInput.Close();
            shell.WaitForExit();
        }
        // Only the second insert was stored. Had the first gone through as well, the result would
        // list 1 too.
        Assert.Equal("2", SqliteFolder.Shell(path, "select group_concat(v) from t;"));
    }
}
