/*
 * Tests online backup between SQLite databases from Lua scripts that open a source file and a
 * memory database, start a backup and return its result codes. The table covers refusals, locks
 * met during a step, and the lifetime of backup objects and connections. The longer test copies a
 * file into memory in small steps, changes the copy and writes it to two files, which the SQLite
 * shell then inspects. A backup goes through init, step and finish in that order, and its step
 * reports DONE once the last page is copied.
 */
using System.Globalization;

namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>sqlite3.backup_init and backup objects, between file and memory databases.</summary>
public sealed class SqliteBackupTests : IDisposable
{
    /// <summary>
    /// The source holds the rows 1 and 2, so a complete copy is recognised by the sum 3.
    /// </summary>
    private const string Setup =
        "local src = assert(sqlite3.open(DIR .. '/src.db')); src:exec('create table t(v); insert into t values(1), (2)'); " +
        "local mem = sqlite3.open_memory(); ";

    private const string Start = "local bu = assert(sqlite3.backup_init(mem, 'main', src, 'main')); ";

    /// <summary>
    /// A second connection takes an exclusive lock on the source file. It goes before Start in a
    /// script, so the lock is already held when the backup first steps, and tries collects what the
    /// busy handler sees.
    /// </summary>
    private const string Locked = "local other = sqlite3.open(DIR .. '/src.db'); assert(other:exec('begin exclusive') == 0); local tries = {}; ";

    /// <summary>
    /// xUnit creates the test class anew for each case, so each row gets its own SqliteFolder,
    /// which Dispose releases afterwards.
    /// </summary>
    private readonly SqliteFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Codes are SQLite's own: 0 is OK, 1 ERROR, 5 BUSY and 101 DONE. In the first lock row the
    /// handler is called with 0 and asks for a retry, then with 1 and gives up, hence '0,1' and
    /// BUSY. In the second it commits the other connection, so the retry completes. Closing the
    /// destination also closes its backup, while the source stays open.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { Start + "return bu:step(-1), bu:remaining(), bu:finish(), (function() for n in mem:urows('select sum(v) from t') do return n end end)()", "101|0|0|3" },
        // Refusals return nothing and leave the reason in the destination.
        { "return select('#', sqlite3.backup_init(mem, 'main', mem, 'main')), mem:errcode(), mem:errmsg()", "0|1|source and destination must be distinct" },
        { "return select('#', sqlite3.backup_init(mem, 'main', src, 'nope')), mem:errcode(), mem:errmsg()", "0|1|unknown database nope" },
        { "mem:exec('create table z(v); insert into z values(1)'); local s = mem:prepare('select * from z'); s:step(); return select('#', sqlite3.backup_init(mem, 'main', src, 'main')), mem:errmsg()", "0|destination database is in use" },
        // Database names reach SQLite as given: an attached file as the destination.
        { "mem:exec(\"attach '\" .. DIR .. \"/side.db' as side\"); local bu = sqlite3.backup_init(mem, 'side', src, 'main'); bu:step(-1); bu:finish(); for n in mem:urows('select sum(v) from side.t') do return n end", "3" },
        // Locks: the source connection's busy handler decides.
        { Locked + Start + "src:busy_handler(function(ud, n) tries[#tries+1] = n; return n < 1 end); return bu:step(-1), table.concat(tries, ',')", "5|0,1" },
        { Locked + Start + "src:busy_handler(function() other:exec('commit'); return true end); return bu:step(-1), bu:finish()", "101|0" },
        { Locked + Start + "src:busy_handler(function() tries[1] = select(2, pcall(bu.finish, bu)); return false end); return bu:step(-1), tries[1]", "5|cannot use the backup from inside its own step" },
        { "src:exec('begin; insert into t values(3)'); " + Start + "return bu:step(-1), bu:finish()", "5|5" },
        // The objects.
        { Start + "return tostring(bu):match('^sqlite backup %(0x%x+%)$') ~= nil, type(bu)", "true|userdata" },
        { Start + "bu:finish(); return tostring(bu), select(2, pcall(function() return bu:remaining() end))", "sqlite backup (closed)|[string \"chunk\"]:1: calling 'remaining' on bad self (attempt to use closed sqlite backup)" },
        { Start + "return select(2, pcall(function() return bu:step() end))", "[string \"chunk\"]:1: bad argument #1 to 'step' (number expected, got no value)" },
        { Start + "bu:step(1); mem:close(); return select(2, pcall(bu.pagecount, bu)), src:isopen()", "bad argument #1 to '?' (attempt to use closed sqlite backup)|true" },
        { "src:close(); return select(2, pcall(sqlite3.backup_init, mem, 'main', src, 'main'))", "bad argument #3 to 'sqlite.backup_init' (attempt to use closed sqlite database)" },
        // A backup keeps both connections open when their objects are gone.
        { "local bu = (function() local s = sqlite3.open(DIR .. '/src.db'); local m = sqlite3.open_memory(); return sqlite3.backup_init(m, 'main', s, 'main') end)(); collectgarbage(); collectgarbage(); return bu:step(-1), bu:finish()", "101|0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Backup_behaves_like_lsqlite3(string code, string expected) => Assert.Equal(expected, _folder.Eval(Setup + code));

    /// <summary>
    /// The shell creates the first file and judges the final ones, so the result does not rest on
    /// the Lua module reading back its own output.
    /// </summary>
    [Fact]
    public void File_to_memory_and_back_as_the_shell_sees_it()
    {
        string save = _folder.File("save.db");
        SqliteFolder.Shell(save, "create table hero(id integer primary key, name text, gold real); " +
            "with recursive c(x) as (select 1 union all select x + 1 from c limit 2000) insert into hero(name, gold) select 'hero' || x, x * 0.5 from c;");
        // The page count is read from the file rather than fixed, because it depends on how SQLite
        // lays the rows out.
        int pages = int.Parse(SqliteFolder.Shell(save, "pragma page_count;"), CultureInfo.InvariantCulture);
        // More than 8 pages at 4 pages a step means at least three steps, so some progress is
        // reported before the end.
        Assert.True(pages > 8, $"{pages} pages: too few to copy in several steps");

        // The first backup is finished before mem is changed, as a destination must not be used
        // while a backup is writing to it. The loop ends on any code but OK, and the assert then
        // tells DONE from an error. The second target, save.db, is the file the data came from,
        // and it is overwritten while src is still open.
        string progress = _folder.Eval("""
            local src = assert(sqlite3.open(DIR .. '/save.db'))
            local mem = sqlite3.open_memory()
            local bu = assert(sqlite3.backup_init(mem, 'main', src, 'main'))
            local steps, code = {}
            repeat
                code = bu:step(4)
                steps[#steps + 1] = bu:remaining() .. '/' .. bu:pagecount()
            until code ~= sqlite3.OK
            assert(code == sqlite3.DONE, code)
            assert(bu:finish() == sqlite3.OK)
            mem:exec("update hero set gold = gold * 2 where id <= 10; insert into hero(name, gold) values('Ærin', 99.5)")
            for _, name in ipairs({ 'copy.db', 'save.db' }) do
                local out = assert(sqlite3.open(DIR .. '/' .. name))
                local back = assert(sqlite3.backup_init(out, 'main', mem, 'main'))
                assert(back:step(-1) == sqlite3.DONE)
                assert(back:finish() == sqlite3.OK)
                out:close()
            end
            src:close()
            return table.concat(steps, ',')
            """);

        // The division rounds up, and the last remainder is held at 0. With 9 pages there are
        // three steps: 5/9, 1/9 and 0/9. The step that copies the last page also ends the loop, so
        // no extra entry follows it.
        var expected = Enumerable.Range(1, (pages + 3) / 4).Select(i => $"{Math.Max(pages - 4 * i, 0)}/{pages}");
        Assert.Equal(string.Join(",", expected), progress);
        foreach (string name in new[] { "copy.db", "save.db" })
        {
            Assert.Equal("ok", SqliteFolder.Shell(_folder.File(name), "pragma integrity_check;"));
            // Halves of 1 to 2000 add up to 1000500. Doubling the first ten adds 27.5 and the new
            // row adds 99.5, which makes 1000627. Row 10 goes from 5 to 10, and the added hero
            // gets id 2001.
            Assert.Equal("2001|1000627.0|Ærin|10.0", SqliteFolder.Shell(_folder.File(name),
                "select count(*), sum(gold), (select name from hero where id = 2001), (select gold from hero where id = 10) from hero;"));
        }
    }
}
