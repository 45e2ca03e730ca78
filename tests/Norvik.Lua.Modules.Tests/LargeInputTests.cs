/*
 * Pushes large volumes through the JSON, protobuf and SQLite modules and checks that they arrive
 * whole. The work happens inside Lua, and just a few counts and samples come back as text joined
 * with "|", so no huge result has to be compared.
 */
using System.Text;

namespace Norvik.Lua.Modules.Tests;

/// <summary>Large inputs complete: a 50 MB JSON text, a 10 MB protobuf message, a million-row query.</summary>
public class LargeInputTests
{
    [Fact]
    public void Fifty_megabyte_json_round_trips()
    {
        var text = new StringBuilder(52_000_000).Append('[');
        // A record is shorter than 100 characters, so passing 50,000,000 takes more than 500,000
        // of them, the count checked below.
        for (int i = 0; text.Length < 50_000_000; i++)
            text.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"name\":\"unit \\u00e9 ").Append(i)
                .Append("\",\"pos\":[").Append(i * 0.5).Append(',').Append(-i).Append("],\"ok\":true}");
        text.Append(']');
        using var script = new LuaScript();
        script.Machine.SetGlobal("DOC", Encoding.UTF8.GetBytes(text.ToString()));
        string result = script.Run("local t = cjson.decode(DOC); local out = cjson.encode(t); return #t > 500000, #out > 40000000, t[#t].ok");
        Assert.Equal("true|true|true", result);
    }

    [Fact]
    public void Ten_megabyte_protobuf_message_round_trips()
    {
        // Passing 10,000,000 bytes with 250,000 units needs over 40 bytes per unit on average.
        string result = LuaScript.EvalPb("""
            local m = {units = {}}
            for i = 1, 250000 do m.units[i] = {id = i, x = -i, y = i, kind = 'KNIGHT', name = 'unit' .. i, buffs = {i, i + 1}, speed = 0.5} end
            local bytes = pb.encode('thornhold.MapState', m)
            local back = pb.decode('thornhold.MapState', bytes)
            return #bytes > 10000000, #back.units, back.units[250000].name
            """);
        Assert.Equal("true|250000|unit250000", result);
    }

    [Fact]
    public void Million_row_query_completes()
    {
        string result = LuaScript.Eval("""
            local db = sqlite3.open_memory()
            local n, sum = 0, 0
            for x in db:urows('with recursive c(x) as (select 1 union all select x + 1 from c limit 1000000) select x from c') do
              n = n + 1; sum = sum + x
            end
            return n, sum
            """);
        // The sum 1000000 * 1000001 / 2 would expose a skipped or repeated row that the count
        // alone might hide.
        Assert.Equal("1000000|500000500000", result);
    }
}
