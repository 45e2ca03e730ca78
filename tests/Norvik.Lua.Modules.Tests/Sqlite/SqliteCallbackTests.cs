namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>
/// Script callbacks (functions, hooks, the exec row callback) that close their own connection or
/// touch their own running statement: SQLite would free what the running call still uses, so they
/// get an error (or end the query) instead.
/// </summary>
public class SqliteCallbackTests
{
    private const string Setup = "local db = sqlite3.open_memory(); db:exec('create table x(v); insert into x values(1), (2)'); ";

    public static TheoryData<string, string> Cases => new()
    {
        { "db:create_function('f', 0, function(ctx) db:close() end); return select(2, pcall(function() for v in db:urows('select f()') do end end)), db:isopen()",
            "[string \"chunk\"]:1: [string \"chunk\"]:1: cannot close the database from inside one of its callbacks|true" },
        { "local s; db:create_function('f', 0, function(ctx) s:finalize() end); s = db:prepare('select f()'); return s:step(), db:errmsg(), s:isopen()",
            "1|[string \"chunk\"]:1: cannot use the statement from inside its own callbacks|true" },
        { "local s; db:create_function('f', 0, function(ctx) s:step() end); s = db:prepare('select f()'); return s:step(), db:errmsg()",
            "1|[string \"chunk\"]:1: cannot use the statement from inside its own callbacks" },
        { "local s; db:create_function('f', 0, function(ctx) s:reset() end); s = db:prepare('select f()'); return s:step(), db:errmsg()",
            "1|[string \"chunk\"]:1: cannot use the statement from inside its own callbacks" },
        { "db:update_hook(function() db:close_vm() end); return db:exec('insert into x values(3)'), db:isopen()", "0|true" },
        { "db:commit_hook(function() db:close() end); return db:exec('insert into x values(3)'), db:isopen()", "0|true" },
        { "db:progress_handler(1, function() db:close() end); return db:exec('select count(*) from x'), db:isopen()", "9|true" },
        // Other statements of the same connection may run inside a callback.
        { "db:create_function('seven', 0, function(ctx) for v in db:urows('select 7') do ctx:result(v) end end); for v in db:urows('select seven()') do return v end", "7" },
        // The exec row callback runs between steps: closing there ends the query.
        { "return db:exec('select * from x', function() db:close() return 0 end), db:isopen()", "4|false" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callback_cannot_free_what_is_running(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(Setup + code));
}
