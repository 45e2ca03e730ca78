using System.Globalization;

namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>db:get_ptr() and sqlite3.open_ptr(): two objects, one connection.</summary>
public class SqlitePointerTests
{
    /// <summary>
    /// `p` is only an address and keeps nothing alive, so cases can drop `db` and still present the
    /// pointer afterwards.
    /// </summary>
    private const string Setup =
        "local db = sqlite3.open_memory(); db:exec('create temp table k(v); insert into k values(5)'); local p = db:get_ptr(); ";

    public static TheoryData<string, string> Cases => new()
    {
        { "return type(p), getmetatable(p), p == db:get_ptr(), tostring(db) == 'sqlite database (' .. string.format('%p', p) .. ')'", "userdata|nil|true|true" },
        // A temporary table belongs to its connection: the new object sees it.
        { "local other = sqlite3.open_ptr(p); for v in other:urows('select v from k') do return v, rawequal(other, db), type(other), tostring(other) == tostring(db) end", "5|false|userdata|true" },
        { "local other = sqlite3.open_ptr(p); local seen = {}; db:update_hook(function() seen[#seen+1] = 'a' end); other:update_hook(function() seen[#seen+1] = 'b' end); db:exec('insert into k values(6)'); return table.concat(seen)", "b" },
        // Closing either object closes the connection for both.
        { "local other = sqlite3.open_ptr(p); local s = db:prepare('select 1'); other:close(); return db:isopen(), s:isopen(), select(2, pcall(db.exec, db, 'select 1'))", "false|false|bad argument #1 to '?' (attempt to use closed sqlite database)" },
        // Closing the shared connection again: MISUSE through the other object, an error through the one that closed it.
        { "local other = sqlite3.open_ptr(p); other:close(); return db:close(), sqlite3.MISUSE, select(2, pcall(other.close, other))", "21|21|bad argument #1 to '?' (attempt to use closed sqlite database)" },
        { "local other = sqlite3.open_ptr(p); db:close(); return other:close(), other:isopen()", "21|false" },
        { "db:close(); return select(2, pcall(sqlite3.open_ptr, p))", "bad argument #1 to 'sqlite.open_ptr' (not a valid SQLite3 pointer)" },
        { "db:close(); return select(2, pcall(db.get_ptr, db))", "bad argument #1 to '?' (attempt to use closed sqlite database)" },
        // Collection closes it only with the last object.
        { "local other = sqlite3.open_ptr(p); db = nil; collectgarbage(); collectgarbage(); for v in other:urows('select v from k') do return v end", "5" },
        { "local other = sqlite3.open_ptr(p); db = nil; other = nil; collectgarbage(); collectgarbage(); return select(2, pcall(sqlite3.open_ptr, p))", "bad argument #1 to 'sqlite.open_ptr' (not a valid SQLite3 pointer)" },
        // A connection kept open by a statement after its objects went can be taken up again.
        { "local s = db:prepare('select v from k'); db = nil; collectgarbage(); collectgarbage(); local again = sqlite3.open_ptr(p); s:finalize(); for v in again:urows('select v from k') do return v end", "5" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Objects_share_one_connection(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(Setup + code));

    /// <summary>
    /// Each value is a Lua expression pasted into the call, so `db` here is the database object
    /// itself, which is refused although its pointer would be accepted.
    /// </summary>
    [Theory]
    [InlineData("cjson.null")]
    [InlineData("cjson.empty_array")]
    [InlineData("'0x1234'")]
    [InlineData("42")]
    [InlineData("db")]
    [InlineData("db:prepare('select 1')")]
    [InlineData("nil")]
    public void Refuses_what_is_not_a_live_connection(string value) => Assert.Equal(
        "bad argument #1 to 'sqlite.open_ptr' (not a valid SQLite3 pointer)",
        LuaScript.Eval(Setup + $"return select(2, pcall(sqlite3.open_ptr, {value}))"));

    /// <summary>A connection is used on its own machine's thread, with that machine's callbacks: another machine cannot take it.</summary>
    [Fact]
    public unsafe void Pointer_of_another_machine_is_refused()
    {
        using var owner = new LuaScript();
        // DB is global so that the connection stays reachable, and open, after this run ends.
        string shown = owner.Run("DB = sqlite3.open_memory(); return tostring(DB)");
        // Cuts the text before the digits and the closing bracket: "sqlite database (0x7f10)"
        // leaves 7f10, since the hex parser takes no 0x prefix.
        nint address = nint.Parse(shown["sqlite database (0x".Length..^1], NumberStyles.HexNumber, CultureInfo.InvariantCulture);

        // Returns the new object's text on success and the error message otherwise, so one helper
        // serves both outcomes.
        string OpenIn(LuaScript script)
        {
            script.Machine.State.PushLightUserdata((void*)address);
            script.Machine.SetGlobalFromTop("P");
            return script.Run("local ok, e = pcall(sqlite3.open_ptr, P); return ok and tostring(e) or e");
        }

        // Succeeding on the owner first proves the address is live, so the refusal below can only
        // come from the change of machine.
        Assert.Equal(shown, OpenIn(owner));
        using var other = new LuaScript();
        Assert.Equal("bad argument #1 to 'sqlite.open_ptr' (not a valid SQLite3 pointer)", OpenIn(other));
    }
}
