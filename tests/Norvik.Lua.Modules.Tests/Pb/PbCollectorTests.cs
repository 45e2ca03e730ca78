namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>A decode holds Lua's collector while it builds its result: the collector must run again afterwards and keep up with a loop of decodes.</summary>
public class PbCollectorTests
{
    private const string Map = """
        local m = {units = {}}
        for i = 1, 2000 do m.units[i] = {id = i, name = 'unit' .. i, buffs = {i, i + 1}} end
        local bytes = pb.encode('thornhold.MapState', m)
        m = nil;
        """;

    public static TheoryData<string, string> Cases => new()
    {
        { "assert(#bytes > 8192); pb.decode('thornhold.MapState', bytes); return collectgarbage('isrunning')", "true" },
        { "pb.decode('thornhold.MapState', bytes, {}); return collectgarbage('isrunning')", "true" },
        { "local ok, e = pcall(pb.decode, 'thornhold.MapState', bytes:sub(1, -2)); return ok, e:match('^unfinished') ~= nil, collectgarbage('isrunning')", "false|true|true" },
        { "collectgarbage('stop'); pb.decode('thornhold.MapState', bytes); return collectgarbage('isrunning')", "false" },
        {
            "pb.option 'enable_hooks'; local n = 0; pb.hook('thornhold.Unit', function(u) n = n + 1; if n == 1 then return pb.decode('thornhold.MapState', bytes) end end); " +
            "local t = pb.decode('thornhold.MapState', bytes); return #t.units[1].units, n, collectgarbage('isrunning')",
            "2000|4000|true"
        },
        {
            // Each result is dropped at once: the heap must stay near one result, not grow with the loop.
            "collectgarbage(); local base = collectgarbage('count'); local one = pb.decode('thornhold.MapState', bytes); " +
            "local size = collectgarbage('count') - base; one = nil; " +
            "for _ = 1, 60 do pb.decode('thornhold.MapState', bytes) end; return collectgarbage('count') - base < 8 * size",
            "true"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Collector_runs_again_after_a_decode(string code, string expected) => Assert.Equal(expected, LuaScript.EvalPb(Map + code));
}
