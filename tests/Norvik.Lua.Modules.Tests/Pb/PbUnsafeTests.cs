/*
 * Runs short Lua scripts against pb.unsafe and compares their joined results with an expected
 * string. Two tables feed the theories: one of reads from memory that touserdata gave out, one of
 * calls that must raise an exact message. The last test keeps two machines alive at once and moves
 * them between the global and the local type database. That database outlives a machine, so the
 * steps of that test depend on their order and the cleanup runs even after a failed assertion.
 */
namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>
/// pb.unsafe: only memory handed out by touserdata is read; use("global") shares one type
/// database between machines. The global database is the process's, so its tests live in this
/// one class (run one after the other) and leave it empty.
/// </summary>
public class PbUnsafeTests
{
    private const string Modules = "local u, buffer = require('pb.unsafe'), require('pb.buffer'); ";

    private static string Eval(string code) => LuaScript.EvalPb(Modules + code);

    /// <summary>
    /// Lengths may be shorter than the block: 2 bytes of the encoded hero cover only its id and
    /// decode to 3, and a slice of 0 bytes is empty. The row with 101 bytes drops the string,
    /// collects twice and still reads the final 'z', so the pointer must keep its memory alive.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "local data = pb.encode('thornhold.Hero', {id = 3, name = 'n'}); local p, n = u.touserdata(data); return type(p), n == #data, u.decode('thornhold.Hero', p, n).name", "userdata|true|n" },
        { "local p, n = u.touserdata(pb.encode('thornhold.Hero', {id = 3, name = 'n'})); local t = {}; local r = u.decode('thornhold.Hero', p, n, t); return r == t, t.id, t.level", "true|3|nil" },
        { "local p = u.touserdata(pb.encode('thornhold.Hero', {id = 3, name = 'n'})); return u.decode('thornhold.Hero', p, 2).id", "3" },
        { "local f = io.open(FIXTURES, 'rb'); local data = f:read('a'); f:close(); pb.clear(); local p, n = u.touserdata(data); local ok, pos = u.load(p, n); return ok, pos == n + 1, pb.type('thornhold.Hero')", "true|true|.thornhold.Hero|Hero|message" },
        { "local p, n = u.touserdata('abc'); return u.slice(p, 2):result(), u.slice(p, 0):result()", "ab|" },
        { "local p, n = u.touserdata(string.rep('q', 100) .. 'z'); collectgarbage(); collectgarbage(); return u.slice(p, n):result(-1)", "z" },
        { "local p, n = u.touserdata(buffer.new('ab')); return n, u.slice(p, n):result()", "2|ab" },
        { "local a = u.touserdata('same'); local b = u.touserdata('same'); return a == b", "true" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_memory_it_handed_out(string code, string expected) => Assert.Equal(expected, Eval(code));

    /// <summary>
    /// A pointer is checked together with its length: one byte past the end, a negative length and
    /// a foreign pointer with length 0 are refused alike. cjson.null passes the light userdata
    /// check and so reaches the memory check, while 'x' stops at the type. The unknown type name is
    /// reported before the nil pointer after it.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "local p, n = u.touserdata('abc'); u.slice(p, n + 1)", "bad argument #1 to 'slice' (memory not handed out by pb.unsafe.touserdata)" },
        { "local p = u.touserdata('abc'); u.load(p, -1)", "bad argument #1 to 'load' (memory not handed out by pb.unsafe.touserdata)" },
        { "u.load(cjson.null, 1)", "bad argument #1 to 'load' (memory not handed out by pb.unsafe.touserdata)" },
        { "local p = u.touserdata('abc'); u.decode('thornhold.Hero', cjson.null, 0)", "bad argument #2 to 'decode' (memory not handed out by pb.unsafe.touserdata)" },
        { "u.load('x', 1)", "bad argument #1 to 'load' (light userdata expected, got string)" },
        { "u.touserdata({})", "bad argument #1 to 'touserdata' (string expected, got table)" },
        { "u.decode('thornhold.Nope', nil, 0)", "bad argument #1 to 'decode' (type 'thornhold.Nope' does not exists)" },
        { "u.use('nope')", "bad argument #1 to 'use' (invalid option 'nope')" },
    };

    /// <summary>
    /// The parentheses around gsub drop its second result, the replacement count, which would
    /// otherwise be joined to the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void Refuses_memory_it_did_not_hand_out(string code, string expected) =>
        Assert.Equal(expected, Eval($"local ok, e = pcall(function() {code} end); return (e:gsub('^%[string \"chunk\"%]:1: ', ''))"));

    [Fact]
    public void Global_types_are_shared_between_machines_and_local_ones_are_not()
    {
        using var first = new LuaScript();
        using var second = new LuaScript();
        // Only the first machine gets the path, so the second can know the hero type only through
        // the shared database.
        first.Machine.SetGlobal("FIXTURES", LuaScript.Fixtures);
        const string Pb = "local pb, u = require('pb'), require('pb.unsafe'); ";
        try
        {
            // The file is loaded while the global database is in use, so the local one answers nil
            // in between. The script ends on the global one, and the next run on this machine
            // depends on that.
            Assert.Equal("true|nil|true", first.Run(Pb + "u.use('global'); pb.clear(); local ok = pb.loadfile(FIXTURES); u.use('local'); " +
                "local mine = pb.type('thornhold.Hero'); u.use('global'); return ok, mine, pb.type('thornhold.Hero') ~= nil"));
            // Field names are pushed per machine: each decodes with the right keys after the other did.
            const string RoundTrip = "return pb.decode('thornhold.Hero', pb.encode('thornhold.Hero', {id = 5, name = 'a', skills = {1}})).name";
            Assert.Equal("a", first.Run(Pb + RoundTrip));
            Assert.Equal("a", second.Run(Pb + "u.use('global'); " + RoundTrip));
            Assert.Equal("a", first.Run(Pb + RoundTrip));
            // The parentheses keep only the first result of pb.type. Back on its local database,
            // the second machine no longer sees the type.
            Assert.Equal("nil", second.Run(Pb + "u.use('local'); return (pb.type('thornhold.Hero'))"));
        }
        finally
        {
            // The switch comes first because pb.clear empties the database in use, and a failure
            // above may have left this machine on its local one.
            first.Run("local pb, u = require('pb'), require('pb.unsafe'); u.use('global'); pb.clear()");
        }
    }
}
