/*
 * Cross-checks the CJson decoder and encoder against System.Text.Json. Corpus texts go through
 * both TreeBuilder.Decode and JsonDocument.Parse, and AssertSame walks the two trees together,
 * steered by the peer's value kinds. The encoding test runs the other way: Lua builds a table,
 * cjson.encode writes it and the peer reads it back. Texts on which the two libraries part are
 * pinned separately, once SystemTextJsonDiffers has confirmed that they do.
 */
using System.Text;
using System.Text.Json;

namespace Norvik.Lua.Modules.Tests.CJson;

/// <summary>CJson against System.Text.Json on documents both accept, and CJson output read by System.Text.Json.</summary>
public class JsonPeerTests
{
    /// <summary>
    /// Nesting stays at 60 levels, far below the 1001 that the decoder refuses. The last row mixes
    /// number forms: i = 13 gives 13 * 7919 / 13 = 7919, an integer token, while i = 1 gives a
    /// fraction.
    /// </summary>
    public static TheoryData<string> Corpus => new()
    {
        "{\"name\":\"Thornhold\",\"version\":3,\"ratio\":0.75,\"tags\":[\"a\",\"b\"],\"empty\":{},\"none\":null,\"on\":true}",
        "[1e308,-1.7976931348623157e308,5e-324,0.1,-0.0,123456789012345678,-9223372036854775808,9223372036854775807,1E+2,2.5e-3]",
        "\"esc: \\\" \\\\ \\/ \\b \\f \\n \\r \\t \\u0000 \\u001f \\u00e9 \\u4e2d \\uD83D\\uDE00 \\uDBFF\\uDFFF\"",
        "\"raw UTF-8: h\u00e9llo \u4e2d\u6587 \U0001F600\"",
        "  [ { \"a\" : [ ] , \"b\" : { \"c\" : [ 1 , [ 2 , [ 3 ] ] ] } } ]  ",
        new string('[', 60) + "\"deep\"" + new string(']', 60),
        string.Concat(Enumerable.Repeat("{\"k\":", 60)) + "0" + new string('}', 60),
        "{\"dup\":1,\"dup\":2}",
        "[" + string.Join(",", Enumerable.Range(0, 500).Select(i => (i * 7919.0 / 13).ToString("R", System.Globalization.CultureInfo.InvariantCulture))) + "]",
    };

    [Theory]
    [MemberData(nameof(Corpus))]
    public void Decoding_agrees_with_system_text_json(string text)
    {
        var ours = TreeBuilder.Decode(text);
        // The peer stops at 64 levels by default; the raised limit keeps its own bound out of the
        // comparison.
        using var theirs = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 1000 });
        AssertSame(ours, theirs.RootElement);
    }

    private static void AssertSame(object ours, JsonElement theirs)
    {
        switch (theirs.ValueKind)
        {
            case JsonValueKind.Object:
                var map = Assert.IsType<Dictionary<string, object>>(ours);
                // Last duplicate wins in both.
                var members = theirs.EnumerateObject().GroupBy(p => p.Name).ToDictionary(g => g.Key, g => g.Last().Value);
                // Equal counts, together with the lookup of each expected name below, rule out
                // surplus keys as well as missing ones.
                Assert.Equal(members.Count, map.Count);
                // TreeBuilder keys hold one char per UTF-8 byte, so the peer's name is converted
                // the same way before the lookup: é becomes the two chars U+00C3 U+00A9.
                foreach (var (name, value) in members)
                    AssertSame(map[Encoding.Latin1.GetString(Encoding.UTF8.GetBytes(name))], value);
                break;
            case JsonValueKind.Array:
                var list = Assert.IsType<List<object>>(ours);
                // Checked first, so that list[i++] stays in range and a surplus item is noticed.
                Assert.Equal(theirs.GetArrayLength(), list.Count);
                int i = 0;
                foreach (var item in theirs.EnumerateArray())
                    AssertSame(list[i++], item);
                break;
            case JsonValueKind.String:
                Assert.Equal(Encoding.UTF8.GetBytes(theirs.GetString()!), Assert.IsType<byte[]>(ours));
                break;
            case JsonValueKind.Number:
                // The type our decoder chose picks the comparison. GetInt64 throws for a token
                // such as 2.5e-3, so a long passes only for integer text; a double must match
                // without tolerance.
                if (ours is long l)
                    Assert.Equal(theirs.GetInt64(), l);
                else
                    Assert.Equal(theirs.GetDouble(), Assert.IsType<double>(ours));
                break;
            case JsonValueKind.True:
            case JsonValueKind.False:
                Assert.Equal(theirs.GetBoolean(), ours);
                break;
            default:
                Assert.IsType<DBNull>(ours);
                break;
        }
    }

    [Fact]
    public void Encoded_output_parses_with_system_text_json()
    {
        // Every byte value below 0x80 in keys and strings, valid multi-byte text, integers and floats at the edges.
        string json = LuaScript.Eval("""
            local bytes = {}
            for b = 0, 127 do bytes[#bytes + 1] = string.char(b) end
            local all = table.concat(bytes)
            local doc = {
              [all] = all, text = 'h\xc3\xa9llo \xf0\x9f\x98\x80', ints = {math.maxinteger, math.mininteger, 0, -1},
              floats = {0.1, 1/3, 1e300, 5e-324, -0.0, 2^53, 123456789012345.0}, nested = {{}, {{}}, {a = {b = {c = {}}}}},
              flags = {true, false, cjson.null}, sparse = {[1] = 1, [3] = 3},
            }
            return cjson.encode(doc)
            """);
        // Parse throws on malformed output, so the fields not asserted below still have their
        // syntax checked.
        using var parsed = JsonDocument.Parse(json);
        var root = parsed.RootElement;
        var allBytes = string.Concat(Enumerable.Range(0, 128).Select(b => (char)b));
        Assert.Equal(allBytes, root.GetProperty(allBytes).GetString());
        Assert.Equal("héllo 😀", root.GetProperty("text").GetString());
        Assert.Equal(long.MinValue, root.GetProperty("ints")[1].GetInt64());
        // Floats are written with 14 significant digits, so 1/3 comes back as this shorter value,
        // not as 1.0 / 3.
        Assert.Equal(0.33333333333333, root.GetProperty("floats")[1].GetDouble());
        // JSON index 1 is Lua index 2, the hole between 1 and 3; null fills it so that 3 keeps its
        // place.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("sparse")[1].ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("flags")[2].ValueKind);
    }

    /// <summary>Where lua-cjson deliberately differs from RFC 8259 readers, its own behaviour is kept.</summary>
    public static TheoryData<string, string> Deliberate => new()
    {
        { "NaN", "nan" },
        { "[Infinity,-Infinity]", "[inf,-inf]" },
        { "0x1F", "31.0" },
        { "007", "7" },
        { "18446744073709551616", "9223372036854775807" },
        { "\"\u00ff\u00fe\"", "\"\u00ff\u00fe\"" },
        { new string('[', 1001) + new string(']', 1001), "Found too many nested data structures (1001) at character 1001" },
    };

    [Theory]
    [MemberData(nameof(Deliberate))]
    public void Pins_the_library_where_system_text_json_differs(string text, string expected)
    {
        byte[] bytes = Encoding.Latin1.GetBytes(text);
        Assert.True(SystemTextJsonDiffers(bytes));
        string actual;
        try
        {
            actual = TreeBuilder.Show(TreeBuilder.Decode(bytes));
        }
        catch (LuaException e)
        {
            // An error text counts as a result, so one expected column can pin values and refusals
            // alike.
            actual = e.Message;
        }
        Assert.Equal(expected, actual);
    }

    /// <summary>System.Text.Json rejects the text, or cannot read its value as a 64-bit integer or a string.</summary>
    private static bool SystemTextJsonDiffers(byte[] text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 1000 });
            var root = document.RootElement;
            // 18446744073709551616 is 2^64: it parses as a JSON number but does not fit a long, so
            // the row counts as differing.
            if (root.ValueKind == JsonValueKind.Number)
                return !root.TryGetInt64(out _);
            // Called for its exception: turning bytes that are not valid UTF-8 into a .NET string
            // throws InvalidOperationException.
            _ = root.GetString();
            return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return true;
        }
    }
}
