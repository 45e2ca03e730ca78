namespace Norvik.Lua.Tests;

/// <summary>
/// The machine's small-block allocator under the block moves Lua asks of it: growing and
/// shrinking across size classes and across the small/large limit, with the contents kept.
/// </summary>
public sealed class AllocatorTests
{
    public static TheoryData<string, string> Cases => new()
    {
        {
            // Strings of every length around the size classes and the 512-byte limit, each one checked after others were made and freed.
            "local t = {} for n = 1, 700 do t[n] = string.rep(string.char(65 + n % 26), n) end " +
            "collectgarbage() for n = 1, 700 do local s = t[n] if #s ~= n or s:byte(n) ~= 65 + n % 26 then return n end end return 'ok'",
            "ok"
        },
        {
            // A table whose array and hash parts grow through every class into malloc's range, then shrink back on rehash.
            "local t = {} for i = 1, 5000 do t[i] = i; t['k' .. i] = i end " +
            "for i = 1, 4990 do t[i] = nil; t['k' .. i] = nil end collectgarbage() " +
            "t.x = 1 for i = 4991, 5000 do if t[i] ~= i or t['k' .. i] ~= i then return i end end return 'ok'",
            "ok"
        },
        {
            // A buffer grown in place by string.rep and table.concat, well past the small blocks.
            "local parts = {} for i = 1, 3000 do parts[i] = tostring(i) end local s = table.concat(parts, ',') " +
            "return #s, s:sub(1, 6), s:sub(-9)",
            "13892|1,2,3,|2999,3000"
        },
        {
            // Garbage of mixed sizes freed and reused over many collections.
            "local keep = {} for round = 1, 50 do local tmp = {} for i = 1, 200 do tmp[i] = {i, tostring(i), {}} end " +
            "keep[round] = tmp[round] collectgarbage() end " +
            "for round = 1, 50 do local v = keep[round] if v[1] ~= round or v[2] ~= tostring(round) then return round end end return 'ok'",
            "ok"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Blocks_keep_their_contents(string code, string expected)
    {
        using var lua = new LuaMachine();
        Assert.Equal(expected, string.Join("|", lua.DoString(code)));
    }
}
