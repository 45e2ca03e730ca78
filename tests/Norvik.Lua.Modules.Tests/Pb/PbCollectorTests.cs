namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>A decode holds Lua's collector while it builds its result: the collector must run again afterwards and keep up with a loop of decodes.</summary>
public class PbCollectorTests
{
    private const string Map = """
        local m = {units = {}}
        for i = 1, 2000 do m.units[i] = {id = i, name = 'unit' .. i, buffs = {i, i + 1}} end
        local bytes = pb.encode('thornhold.MapState', m)
        m = nil
        """;

    public static TheoryData<string, string> Cases => new()
    {
        { "pb.decode('thornhold.Hero', pb.fromhex('08 2A')); return collectgarbage('isrunning')", "true" },
        { "pb.decode('thornhold.Hero', pb.fromhex('08 2A'), {}); return collectgarbage('isrunning')", "true" },
        { "local ok = pcall(pb.decode, 'thornhold.Hero', pb.fromhex('12 05 41')); return ok, collectgarbage('isrunning')", "false|true" },
        { "collectgarbage('stop'); pb.decode('thornhold.Hero', pb.fromhex('08 2A')); return collectgarbage('isrunning')", "false" },
        {
            "pb.option 'enable_hooks'; pb.hook('thornhold.Session', function(s) return pb.decode('thornhold.Hero', pb.fromhex('08 2A')) end); " +
            "local t = pb.decode('thornhold.LoginReply', pb.encode('thornhold.LoginReply', {session = {key = 'k'}})); return t.session.id, collectgarbage('isrunning')",
            "42|true"
        },
        {
            // Each result is dropped at once: the heap must stay near one result, not grow with the loop.
            Map + "; collectgarbage(); local base = collectgarbage('count'); local one = pb.decode('thornhold.MapState', bytes); " +
            "local size = collectgarbage('count') - base; one = nil; " +
            "for _ = 1, 60 do pb.decode('thornhold.MapState', bytes) end; return collectgarbage('count') - base < 8 * size",
            "true"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Collector_runs_again_after_a_decode(string code, string expected) => Assert.Equal(expected, LuaScript.EvalPb(code));
}
