/*
 * Feeds thousands of randomly damaged messages to pb.decode and cjson.decode and expects a value
 * or a catchable Lua error each time. Both tests prepend Mutator, which supplies a generator with
 * a fixed seed, the mutate function and the counters, so each run sees the same inputs.
 */
namespace Norvik.Lua.Modules.Tests;

/// <summary>Corrupt inputs give Lua errors (or values), never a crash: mutated protobuf and JSON texts, seeded.</summary>
public class MalformedInputTests
{
    // mutate(text, edits): the text with 1..edits random byte changes, removals or insertions.
    private const string Mutator = """
        local seed = 12345
        local function rand(n) seed = (seed * 1103515245 + 12345) % 2147483648; return seed % n end
        local function mutate(text, edits)
          local bytes = {text:byte(1, -1)}
          for _ = 1, 1 + rand(edits) do
            local at = 1 + rand(#bytes)
            local op = rand(3)
            if op == 0 then bytes[at] = rand(256) elseif op == 1 then table.remove(bytes, at) else table.insert(bytes, at, rand(256)) end
          end
          return string.char(table.unpack(bytes))
        end
        local decoded, failed = 0, 0
        local function count(ok) if ok then decoded = decoded + 1 else failed = failed + 1 end end

        """;

    [Fact]
    public void Mutated_protobuf_messages_decode_or_raise()
    {
        // With five types, i % #types gives each one 600 of the 3000 rounds, so the damaged
        // LoginReply is also read against schemas it was not written for.
        string result = LuaScript.EvalPb(Mutator + """
            local good = pb.encode('thornhold.LoginReply', {player_id = -5, name = 'Ann', heroes = {{id = 1, skills = {1, 2}}},
              resources = {gold = 7}, session = {key = 'k', expires = 9}, platform = 'IOS'})
            local types = {'thornhold.LoginReply', 'thornhold.MapState', 'thornhold.Unit', 'legacy.Old', 'thornhold.ChatMessage'}
            for i = 1, 3000 do count(pcall(pb.decode, types[1 + i % #types], mutate(good, 4))) end
            return decoded > 0 and failed > 0
            """);
        // Both outcomes must occur; otherwise the mutations were too weak or too destructive to
        // test anything.
        Assert.Equal("true", result);
    }

    [Fact]
    public void Mutated_json_texts_decode_or_raise()
    {
        // The encode call stands outside pcall, so an error there fails the test. Invalid numbers
        // are enabled because a mutated text may decode to NaN or infinity, which encode refuses
        // by default.
        string result = LuaScript.Eval(Mutator + """
            local good = '{"a":[1,2.5,-3e4,true,null,"x\\u00e9\\ud83d\\ude00"],"b":{"c":{}},"d":"\\n"}'
            cjson.encode_invalid_numbers(true)
            for _ = 1, 3000 do
              local ok, value = pcall(cjson.decode, mutate(good, 3))
              count(ok)
              if ok then cjson.encode(value) end
            end
            return decoded > 0 and failed > 0
            """);
        Assert.Equal("true", result);
    }
}
