namespace Norvik.Lua.Modules.Tests.CJson;

/// <summary>
/// What a decode leaves behind: Lua's collector running again (it is held while the tables are
/// built) and keeping up with a loop of decodes, and the strings kept between decodes (keys and
/// repeated values) always giving back the text of the document at hand.
/// </summary>
public class CJsonDecodeStateTests
{
    private const string Doc = """
        local parts = {}
        for i = 1, 2000 do parts[i] = string.format('{"id":%d,"name":"unit %d","kind":"knight","pos":[%d,0.5]}', i, i, i) end
        local doc = '[' .. table.concat(parts, ',') .. ']'
        parts = nil
        """;

    public static TheoryData<string, string> Collector => new()
    {
        // Documents past the size under which the collector is left running.
        { Doc + "; cjson.decode(doc); return collectgarbage('isrunning')", "true" },
        { Doc + "; local ok = pcall(cjson.decode, doc:sub(1, -2)); return ok, collectgarbage('isrunning')", "false|true" },
        { Doc + "; local v, msg = safe.decode(doc .. 'x'); return v, collectgarbage('isrunning')", "nil|true" },
        { Doc + "; collectgarbage('stop'); cjson.decode(doc); return collectgarbage('isrunning')", "false" },
        { "cjson.decode('[1,{\"a\":2}]'); return collectgarbage('isrunning')", "true" },
        {
            // Each result is dropped at once: the heap must stay near one result, not grow with the loop.
            Doc + "; collectgarbage(); local base = collectgarbage('count'); local one = cjson.decode(doc); " +
            "local size = collectgarbage('count') - base; one = nil; " +
            "for _ = 1, 60 do cjson.decode(doc) end; return collectgarbage('count') - base < 8 * size",
            "true"
        },
    };

    [Theory]
    [MemberData(nameof(Collector))]
    public void Collector_runs_again_after_a_decode(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(code));

    public static TheoryData<string, string> Strings => new()
    {
        // Repeats, alternations and distinct values pass the value cache's admission in every order.
        { "local t = cjson.decode('[\"a\",\"b\",\"a\",\"b\",\"a\",\"c\",\"a\",\"c\",\"c\"]'); return table.concat(t)", "ababacacc" },
        { "local t; for i = 1, 3 do t = cjson.decode('[\"x' .. i .. '\",\"x' .. i .. '\",\"y\"]') end; return table.concat(t, ',')", "x3,x3,y" },
        // Bytes that only differ late, NUL inside, the empty string and a text past the cached length.
        {
            "local long = string.rep('z', 40); local t = cjson.decode('[\"' .. long .. '1\",\"' .. long .. '2\",\"' .. long .. '1\",\"' .. long .. '2\"]'); " +
            "return t[1] == long .. '1' and t[2] == long .. '2' and t[3] == long .. '1' and t[4] == long .. '2'",
            "true"
        },
        { "local t = cjson.decode('[\"a\\\\u0000b\",\"a\\\\u0000c\",\"a\\\\u0000b\",\"\",\"\"]'); return t[1] == 'a\\0b' and t[2] == 'a\\0c' and t[3] == 'a\\0b' and t[4] == '' and t[5] == ''", "true" },
        // A text seen as a key and as a value, in one instance and another.
        { "local t = cjson.decode('{\"k\":\"k\",\"v\":\"k\"}'); local u = cjson.new().decode('{\"k\":\"v\"}'); return t.k .. t.v .. u.k", "kkv" },
        { Doc + "; local a = cjson.decode(doc); local b = cjson.decode(doc); return a[1999].name, b[2000].kind, a[7].pos[2]", "unit 1999|knight|0.5" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Kept_strings_match_the_document(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(code));
}
