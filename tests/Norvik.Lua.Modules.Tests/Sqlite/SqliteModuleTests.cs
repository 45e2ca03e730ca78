/*
 * Runs short Lua chunks against the sqlite3 module and compares what each one returns with a fixed
 * text. A row of Cases holds a chunk and its expected result; the theory hands the chunk to
 * LuaScript.Eval and checks the answer. The chunks cover module constants, statements, parameter
 * binding, row iterators, user functions and aggregates, hooks, collations and the errors raised
 * on wrong use or closed handles. Those that need a database open their own in memory, so rows
 * written by one case are not seen by another.
 */
namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>
/// Expected error texts depend on how the failing call is made. When pcall calls the module
/// function directly, as in pcall(db.exec, db, 'select 1'), the caller is not Lua code, so the
/// message has no position and the function may be named '?'. When the call sits inside a Lua
/// function, the message starts with [string "chunk"]:1:. The aggregate_count case shows that
/// prefix twice: once for the error inside the callback and once for the loop that ran the query.
/// Keep chunks on one line, or the 1 in these messages no longer matches.
/// </summary>
public class SqliteModuleTests
{
    /// <summary>
    /// Lua source put in front of a case, leaving the local db in scope for the text that follows,
    /// so it has to end with a finished statement and a space. The insert names no id, so the
    /// integer primary key numbers the rows 1 (ann), 2 (bob) and 3 (NULL name and score), and data
    /// stays NULL throughout. Cases rely on this: the count is 3, the next insert gets rowid 4,
    /// inserting id 1 again gives the constraint code 19, and a query for id 4 finds no row. The
    /// score column is real, so bob's 2 is read back as a float.
    /// </summary>
    private const string Setup =
        "local db = sqlite3.open_memory(); " +
        "db:exec('create table t(id integer primary key, name text, score real, data blob)'); " +
        "db:exec(\"insert into t(name, score) values('ann', 1.5), ('bob', 2), (NULL, NULL)\"); ";

    /// <summary>
    /// Several expected values are worked out from the chunk. The aggregate adds 1, 2 and 3 to 6,
    /// then returns 6 * 10 plus its count of 3 calls, giving 63. The prepared insert, reset and
    /// rebound for 1 to 1000, sums to 500500. In the update_hook case the operation codes 18, 23
    /// and 9 follow the order insert, update, delete, each on rowid 1. An exec callback has to
    /// return 0 for the query to go on: returning nothing or raising an error makes exec return 4.
    /// It also gets column values as strings, while get_value keeps the number type.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "return type(sqlite3.open_memory())", "userdata" },
        { "return sqlite3.lversion()", "0.9.5" },
        { "return sqlite3.OK, sqlite3.ROW, sqlite3.DONE, sqlite3.CONSTRAINT, sqlite3.NULL, sqlite3.OPEN_CREATE", "0|100|101|19|5|4" },
        { "return select(2, pcall(function() sqlite3.foo = 1 end))", "[string \"chunk\"]:1: attempt to change readonly table" },
        { "return getmetatable(sqlite3) == sqlite3, type(sqlite3.__newindex)", "true|function" },
        { "return select(2, pcall(sqlite3.temp_directory, {}))", "bad argument #1 to 'sqlite.temp_directory' (string expected, got table)" },
        { "return sqlite3.complete('select 1; -- c'), sqlite3.complete(\"select 'a;\"), sqlite3.complete('')", "true|false|false" },
        { "return sqlite3.open('/nonexistent/dir/x.db')", "nil|14|unable to open database file" },
        { Setup + "local n = 0; for r in db:nrows('select * from t order by id') do n = n + 1 end; return n", "3" },
        { Setup + "local out = {}; for r in db:nrows('select id, name from t order by id') do out[#out+1] = r.id .. '=' .. tostring(r.name) end; return table.concat(out, ',')", "1=ann,2=bob,3=nil" },
        { Setup + "for r in db:rows('select name, score from t where id = 1') do return r[1], r[2] end", "ann|1.5" },
        { Setup + "for a, b in db:urows('select id, name from t where id = ?', 2) do return a, b end", "2|bob" },
        { Setup + "for a in db:urows('select id from t where name = :n', {n='ann'}) do return a end", "1" },
        { Setup + "return select(2, pcall(function() for a in db:urows('select ?, ?', 1) do end end))", "[string \"chunk\"]:1: Required either 2 parameters or a single table, got 1." },
        { Setup + "return select(2, pcall(function() for a in db:rows('select * from nope') do end end))", "[string \"chunk\"]:1: no such table: nope" },
        { Setup + "local s = db:prepare('select score from t where id = 2'); s:step(); return math.type(s:get_value(0)), s:get_value(0)", "float|2" },
        { Setup + "local rows = {}; local code = db:exec('select id, score from t order by id', function(u, n, v, names) rows[#rows+1] = u .. n .. names[1] .. '=' .. tostring(v[1]) .. type(v[1]) return 0 end, 'x'); return code, table.concat(rows, ',')", "0|x2id=1string,x2id=2string,x2id=3string" },
        { Setup + "return db:exec('select * from t', function() end)", "4" },
        { Setup + "return db:exec('select * from t', function() error('boom') end)", "4" },
        { Setup + "return db:exec('select * from nope'), db:errcode(), db:errmsg()", "1|1|no such table: nope" },
        { Setup + "local s, tail = db:prepare('select 1; select 2'); return type(s), tail", "userdata| select 2" },
        { Setup + "return db:prepare('select * from nope')", "nil|1" },
        { Setup + "local s = db:prepare(''); return s:isopen()", "false" },
        { Setup + "local s = db:prepare('insert into t(id, name) values(?, ?)'); s:bind_values(1, 'dup'); local code = s:step(); return code, s:reset(), s:finalize()", "19|19|0" },
        { Setup + "local s = db:prepare('insert into t(name, data) values(:name, $data)'); s:bind_names({name='n\\0ul', data='x'}); s:step(); s:finalize(); return db:last_insert_rowid(), db:changes()", "4|1" },
        { Setup + "for v in db:urows(\"select name from t where id = 4\") do return v end", "" },
        { "local db = sqlite3.open_memory(); db:exec('create table b(v)'); local s = db:prepare('insert into b values(?)'); s:bind_blob(1, 'a\\0b'); s:step(); s:finalize(); for v, n in db:urows('select v, length(v) from b') do return #v, n end", "3|3" },
        { "local db = sqlite3.open_memory(); db:exec('create table b(v)'); local s = db:prepare('insert into b values(?)'); s:bind(1, ''); s:step(); for t in db:urows('select typeof(v) from b') do return t end", "text" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select ?'); return select(2, pcall(s.bind, s, 1, {}))", "index (1) - invalid data type for bind (table)" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select ?'); return select(2, pcall(s.bind, s, 2, 1))", "bind index out of range [1..1]" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select ?'); return select(2, pcall(s.bind_values, s, 1, 2))", "incorrect number of parameters to bind (2 given, 1 to bind)" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select :v, $b, ?'); return s:bind_parameter_count(), s:bind_parameter_name(1), s:bind_parameter_name(2), s:bind_parameter_name(3)", "3|:v|$b|nil" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select 1 as a'); return select(2, pcall(s.get_value, s, 0))", "misuse of function" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select 1 as a'); return select(2, pcall(s.get_name, s, 0))", "index out of range [0..-1]" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select 1 as a, 2 as b'); return s:get_unames()", "a|b" },
        { "local db = sqlite3.open_memory(); db:exec('create table d(x integer, y text)'); local s = db:prepare('select x, y, 1 from d'); return s:get_utypes()", "INTEGER|TEXT|nil" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select 1 as a'); local n = 0; for r in s:nrows() do n = n + r.a end; for r in s:nrows() do n = n + r.a end; return n, s:isopen()", "2|true" },
        // Double-quoted text that names no column is a string, as on a stock SQLite.
        { "local db = sqlite3.open_memory(); db:exec('create table q(a text default \"none\")'); db:exec('insert into q default values; insert into q values(\"x\")'); " +
          "local out = {}; for a in db:urows('select a from q where a <> \"y\"') do out[#out + 1] = a end; return table.concat(out, ',')", "none,x" },
        { "local db = sqlite3.open_memory(); db:exec('create table q(a)'); db:exec('insert into q values(1)'); for v in db:urows('select \"a\" from q') do return v end", "1" },
        { "local db = sqlite3.open_memory(); db:close(); return select(2, pcall(db.exec, db, 'select 1'))", "bad argument #1 to '?' (attempt to use closed sqlite database)" },
        { "local db = sqlite3.open_memory(); db:close(); return select(2, pcall(function() return db:close() end))", "[string \"chunk\"]:1: calling 'close' on bad self (attempt to use closed sqlite database)" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select 1'); s:finalize(); return select(2, pcall(s.step, s))", "bad argument #1 to '?' (attempt to use closed sqlite virtual machine)" },
        { "local db = sqlite3.open_memory(); local s = db:prepare('select 1'); db:close(); return s:isopen(), db:isopen(), tostring(db)", "false|false|sqlite database (closed)" },
        { "local db = sqlite3.open_memory(); return tostring(db):match('^sqlite database %(0x%x+%)$') ~= nil", "true" },
        { "local db = sqlite3.open_memory(); db:create_function('twice', 1, function(ctx, v) ctx:result(v * 2) end); for v in db:urows('select twice(21)') do return v end", "42" },
        { "local db = sqlite3.open_memory(); db:create_function('ud', 0, function(ctx) ctx:result_text(ctx:user_data()) end, 'hello'); for v in db:urows('select ud()') do return v end", "hello" },
        { "local db = sqlite3.open_memory(); db:create_function('nada', 0, function(ctx) end); for v in db:urows('select nada() is null') do return v end", "1" },
        { "local db = sqlite3.open_memory(); db:create_function('bad', 0, function(ctx) error('oops', 0) end); return select(2, pcall(function() for v in db:urows('select bad()') do end end))", "[string \"chunk\"]:1: oops" },
        { "local db = sqlite3.open_memory(); db:create_function('bad', 0, function(ctx) error('oops', 0) end); return db:exec('select bad()'), db:errmsg()", "1|oops" },
        { "local db = sqlite3.open_memory(); local keep; db:create_function('k', 0, function(ctx) keep = ctx end); db:exec('select k()'); return select(2, pcall(keep.result, keep, 1))", "invalid sqlite context" },
        { "local db = sqlite3.open_memory(); db:exec('create table n(v); insert into n values(1),(2),(3)'); db:create_aggregate('total', 1, function(ctx, v) ctx:set_aggregate_data((ctx:get_aggregate_data() or 0) + v) end, function(ctx) ctx:result(ctx:get_aggregate_data() * 10 + ctx:aggregate_count()) end); for v in db:urows('select total(v) from n') do return v end", "63" },
        { "local db = sqlite3.open_memory(); db:create_function('s', 0, function(ctx) return ctx:aggregate_count() end); return select(2, pcall(function() for v in db:urows('select s()') do end end))", "[string \"chunk\"]:1: [string \"chunk\"]:1: attempt to call aggregate method from scalar function" },
        { "local db = sqlite3.open_memory(); db:busy_timeout(100); return db:db_filename('main'), db:db_filename('nope')", "|nil" },
        { "local db = sqlite3.open_memory(); db:exec('create table n(v)'); db:exec('begin'); local s = db:prepare('insert into n values(?)'); for i = 1, 1000 do s:bind_values(i); s:step(); s:reset() end; s:finalize(); db:exec('commit'); for c, t in db:urows('select count(*), sum(v) from n') do return c, t, db:total_changes() end", "1000|500500|1000" },
        { "local db = sqlite3.open_memory(); for v in db:urows('select 9223372036854775807, 1e300') do return math.type(v) end", "integer" },
        { "local db = sqlite3.open_memory(); local ops = {}; db:update_hook(function(u, op, name, tbl, id) ops[#ops+1] = u .. op .. name .. tbl .. id end, '>'); db:exec('create table h(v); insert into h values(1); update h set v = 2; delete from h where v = 2'); return table.concat(ops, ',')", ">18mainh1,>23mainh1,>9mainh1" },
        { "local db = sqlite3.open_memory(); db:exec('create table h(v)'); db:commit_hook(function() return true end); local code = db:exec('insert into h values(1)'); db:commit_hook(); for n in db:urows('select count(*) from h') do return code, n end", "19|0" },
        { "local db = sqlite3.open_memory(); local rolled = 0; db:rollback_hook(function() rolled = rolled + 1 end); db:exec('create table h(v); begin; insert into h values(1); rollback'); return rolled", "1" },
        { "local db = sqlite3.open_memory(); local seen = {}; db:trace(function(u, sql) seen[#seen+1] = sql end); db:exec('select 1; select 2'); return table.concat(seen, '|')", "select 1;|select 2" },
        { "local db = sqlite3.open_memory(); db:progress_handler(1, function() return true end); return db:exec('with recursive c(x) as (select 1 union all select x + 1 from c limit 100000) select count(*) from c'), db:errmsg()", "9|interrupted" },
        { "local db = sqlite3.open_memory(); db:create_collation('rev', function(a, b) return a < b and 1 or a > b and -1 or 0 end); db:exec(\"create table c(v); insert into c values('a'), ('c'), ('b')\"); local out = {}; for v in db:urows('select v from c order by v collate rev') do out[#out+1] = v end; return table.concat(out)", "cba" },
        { "local db = sqlite3.open_memory(); return select(2, pcall(db.create_collation, db, 'x', 5))", "create_collation: function or nil expected" },
    };

    /// <summary>
    /// The values a chunk returns are compared as one text joined by '|', with nil written as nil
    /// and a whole float without its fraction: 2.0 appears as 2, so the case that cares about the
    /// type returns math.type as well. A bar can also come from the chunk itself, as in the trace
    /// case, which joins its two statements with one. Failures are tested as data: select(2,
    /// pcall(...)) drops the status and leaves the message. A loop with a return in its body yields
    /// just the first row, and if the query has no rows the chunk returns nothing, which compares
    /// as an empty text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves_like_lsqlite3(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(code));
}
