/*
 * Checks that a database file can pass in both directions between the Lua sqlite3 module and the
 * sqlite3 command-line shell. Each test takes a path from the folder fixture, lets one side write
 * the file, then reads it with the other side and compares the values as text.
 */
namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>Database files written through the module open in Debian's sqlite3 shell, and the other way round.</summary>
public sealed class SqliteShellPeerTests : IDisposable
{
    private readonly SqliteFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string Shell(string database, string sql) => SqliteFolder.Shell(database, sql);

    [Fact]
    public void Shell_reads_what_the_module_wrote()
    {
        string path = _folder.File("save.db");
        LuaScript.Eval($$"""
            local db = assert(sqlite3.open('{{path}}'))
            db:exec("create table hero(id integer primary key, name text, gold real, icon blob)")
            local s = db:prepare('insert into hero(name, gold, icon) values(?, ?, ?)')
            s:bind_values('Ærin', 12.5, nil); s:step(); s:reset()
            s:bind_values('Bo', 7.25, nil); s:step(); s:finalize()
            db:close()
            """);
        // The Lua script has closed the database by now, so the shell reads a finished file. It
        // prints columns split by a bar and rows by a newline.
        Assert.Equal("1|Ærin|12.5\n2|Bo|7.25", Shell(path, "select id, name, gold from hero order by id"));
    }

    [Fact]
    public void Module_reads_what_the_shell_wrote()
    {
        string path = _folder.File("shell.db");
        // The second row pairs the smallest 64-bit integer with a NULL blob.
        Shell(path, "create table item(k text, v integer, b blob); insert into item values('sword', 3, x'00ff10'), ('shield', -9223372036854775808, NULL);");
        string result = LuaScript.Eval($$"""
            local db = assert(sqlite3.open('{{path}}', sqlite3.OPEN_READONLY))
            local out = {}
            for k, v, b in db:urows('select k, v, b from item order by rowid') do
                out[#out + 1] = k .. '=' .. v .. ':' .. (b and #b .. ':' .. b:byte(2) or 'nil')
            end
            db:close()
            return table.concat(out, ',')
            """);
        // The blob 00 ff 10 has three bytes and its second is 255, hence 3:255; its leading zero
        // byte must not cut it short.
        Assert.Equal("sword=3:3:255,shield=-9223372036854775808:nil", result);
    }
}
