/*
 * Checks the JSON decoder's values, error texts and options, and the number parser beneath it.
 * Most tests pass a text and sometimes a JsonConfig to TreeBuilder.Decode, then compare either the
 * tree written out by TreeBuilder.Show or the message of the LuaException. The last test calls
 * CNumberParser directly and compares it with double.Parse on generated numbers.
 */
using System.Text;
using Norvik.Lua.Modules.CJson;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Tests.CJson;

public class JsonDecodeTests
{
    public static TheoryData<string, string> Values => new()
    {
        { "100", "100" },
        { "1e2", "100.0" },
        { "1.0", "1.0" },
        { "-0", "0" },
        { "-0.0", "-0.0" },
        { "9223372036854775807", "9223372036854775807" },
        { "9223372036854775808", "9223372036854775807" },
        { "12345678901234567890", "9223372036854775807" },
        { "-9223372036854775809", "-9223372036854775808" },
        { "1E400", "inf" },
        { "-1E400", "-inf" },
        { "NaN", "nan" },
        { "-NaN", "-nan" },
        { "nan", "nan" },
        { "Infinity", "inf" },
        { "-Infinity", "-inf" },
        { "Inf", "inf" },
        { "+1", "1" },
        { "0x10", "16.0" },
        { "0x6.ffp1", "13.9921875" },
        { "0123", "123" },
        { "00.33", "0.33" },
        { "1.", "1.0" },
        { "1.e5", "100000.0" },
        // Integers of 18, 19 and 20 digits; halfway between two doubles (ties go to even); mantissas past 19 digits.
        { "-999999999999999999", "-999999999999999999" },
        { "9999999999999999999", "9223372036854775807" },
        { "-00000000000000000000012", "-12" },
        { "9007199254740993.0", "9007199254740992" },
        { "9007199254740995.0", "9007199254740996" },
        { "0.30000000000000000001", "0.3" },
        { "1234567890123456789012e-10", "123456789012.34567" },
        { "4.1099999999999996", "4.109999999999999" },
        { "1e-70", "1E-70" },
        { "-0e5", "-0.0" },
        { "2e0007", "20000000.0" },
        { "\"str\"", "\"str\"" },
        { "null", "null" },
        { "true", "true" },
        { " \t\r\n[ 1 , false ]\n", "[1,false]" },
        { "[]", "[]" },
        { "{}", "{}" },
        { "[1,null,3]", "[1,null,3]" },
        { "{\"1\":2,\"a\":{\"b\":[]}}", "{1=2,a={b=[]}}" },
        { "{\"a\":1,\"a\":2}", "{a=2}" },
        { "[1]\u0000garbage", "[1]" },
        { "\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "\"\"\\/\b\f\n\r\t\"" },
        { "\"\\u0041\\u00e9\"", "\"A\u00c3\u00a9\"" },
        { "\"\\uD834\\uDD1E\"", "\"\u00f0\u009d\u0084\u009e\"" },
        { "\"raw\ncontrol\u0001\"", "\"raw\ncontrol\u0001\"" },
        // Quotes and escapes on either side of a sixteen-byte block.
        { "[\"0123456789abcde\",\"0123456789abcdef\",\"0123456789abcdef0123456789\\tx\"]", "[\"0123456789abcde\",\"0123456789abcdef\",\"0123456789abcdef0123456789\tx\"]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Decodes_like_lua_cjson(string text, string expected) =>
        Assert.Equal(expected, TreeBuilder.Show(TreeBuilder.Decode(text)));

    /// <summary>
    /// Positions count bytes from 1 and point at the start of the offending token: in {"a":1,} the
    /// closing brace is the 8th. A bad escape is reported at its backslash, and an unfinished
    /// string just past the last byte, so "abc without its closing quote gives 5. A raw NUL inside
    /// a string counts as the end of the input, but one among the first two bytes is taken as a
    /// sign of UTF-16 or UTF-32.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "", "Expected value but found T_END at character 1" },
        { "  ", "Expected value but found T_END at character 3" },
        { "[1] x", "Expected the end but found invalid token at character 5" },
        { "\u00ef\u00bb\u00bf{}", "Expected value but found invalid token at character 1" },
        { "{\"a\":1,}", "Expected object key string but found T_OBJ_END at character 8" },
        { "[1,2,]", "Expected value but found T_ARR_END at character 6" },
        { "{\"a\" 1}", "Expected colon but found T_INTEGER at character 6" },
        { "{\"a\":1 \"b\"}", "Expected comma or object end but found T_STRING at character 8" },
        { "[1 2]", "Expected comma or array end but found T_INTEGER at character 4" },
        { "[1.5 {}]", "Expected comma or array end but found T_OBJ_BEGIN at character 6" },
        { "{1:2}", "Expected object key string but found T_INTEGER at character 2" },
        { "2E", "Expected the end but found invalid token at character 2" },
        { "\"abc", "Expected value but found unexpected end of string at character 5" },
        { "\"a\\qb\"", "Expected value but found invalid escape code at character 3" },
        { "\"\\uDC00\\uD800\"", "Expected value but found invalid unicode escape code at character 2" },
        { "\"\\uD800x\"", "Expected value but found invalid unicode escape code at character 2" },
        { "\"\\u12G4\"", "Expected value but found invalid unicode escape code at character 2" },
        { "\"\\u12", "Expected value but found invalid unicode escape code at character 2" },
        { "-", "Expected value but found invalid number at character 1" },
        { "tru", "Expected value but found invalid token at character 1" },
        { "// c\n1", "Expected value but found invalid token at character 1" },
        { "\"a\u0000b\"", "Expected value but found unexpected end of string at character 3" },
        { "\"0123456789abcdef0123456789", "Expected value but found unexpected end of string at character 28" },
        { "[\"0123456789abcdef0123\u0000\"]", "Expected value but found unexpected end of string at character 23" },
        { "a\u0000", "JSON parser does not support UTF-16 or UTF-32" },
        { "\u0000\"", "JSON parser does not support UTF-16 or UTF-32" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Reports_errors_with_the_library_text(string text, string message)
    {
        // Latin-1 turns each character of these rows into exactly one byte, so the byte order mark
        // arrives as EF BB BF and positions match the characters. UTF-8 would double those bytes.
        var error = Assert.Throws<LuaException>(() => TreeBuilder.Decode(Encoding.Latin1.GetBytes(text)));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The same forms decode under the default settings. Texts that start with a digit or a minus
    /// are reported as an invalid number, the others as an invalid token.
    /// </summary>
    public static TheoryData<string, string> StrictNumberErrors => new()
    {
        { "NaN", "Expected value but found invalid token at character 1" },
        { "-Infinity", "Expected value but found invalid number at character 1" },
        { "+1", "Expected value but found invalid token at character 1" },
        { "0x10", "Expected value but found invalid number at character 1" },
        { "[0123]", "Expected value but found invalid number at character 2" },
    };

    [Theory]
    [MemberData(nameof(StrictNumberErrors))]
    public void Strict_numbers_reject_non_json_forms(string text, string message)
    {
        var config = new JsonConfig { DecodeInvalidNumbers = false };
        Assert.Equal(message, Assert.Throws<LuaException>(() => TreeBuilder.Decode(text, config)).Message);
    }

    /// <summary>
    /// Turning invalid numbers off does not demand strict JSON: a point with no digits after it is
    /// still accepted.
    /// </summary>
    [Fact]
    public void Strict_numbers_still_accept_the_looser_forms() =>
        Assert.Equal("[1.0,100000.0]", TreeBuilder.Show(TreeBuilder.Decode("[1.,1.e5]", new JsonConfig { DecodeInvalidNumbers = false })));

    /// <summary>
    /// The error comes at the bracket that opens one level too many, before its content is read:
    /// with a limit of 1, the second bracket of [[1]] is at character 2. Four levels under a limit
    /// of 4 pass, so the limit itself is allowed. A null message means that decoding must not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("[[1]]", 1, "Found too many nested data structures (2) at character 2")]
    [InlineData("{\"a\":{\"b\":1}}", 1, "Found too many nested data structures (2) at character 6")]
    [InlineData("[[[[1]]]]", 4, null)]
    public void Limits_nesting_depth(string text, int depth, string? message)
    {
        var config = new JsonConfig { DecodeMaxDepth = depth };
        if (message is null)
            TreeBuilder.Decode(text, config);
        else
            Assert.Equal(message, Assert.Throws<LuaException>(() => TreeBuilder.Decode(text, config)).Message);
    }

    /// <summary>
    /// The configured limit can't stop two million open brackets, so the decoder has to give up by
    /// itself. A stack overflow can't be caught in .NET and would take down the whole test run.
    /// Only the start of the message is compared, which leaves open the depth at which decoding
    /// stops.
    /// </summary>
    [Fact]
    public void Deep_nesting_within_a_huge_limit_ends_in_an_error_not_a_crash()
    {
        var config = new JsonConfig { DecodeMaxDepth = int.MaxValue };
        var text = new string('[', 2_000_000);
        var error = Assert.Throws<LuaException>(() => TreeBuilder.Decode(text, config));
        Assert.StartsWith("Found too many nested data structures (", error.Message);
    }

    [Theory]
    [InlineData("[1, // one\n 2 /* two */]", "[1,2]")]
    [InlineData("/**/{}", "{}")]
    public void Comments_are_skipped_when_allowed(string text, string expected) =>
        Assert.Equal(expected, TreeBuilder.Show(TreeBuilder.Decode(text, new JsonConfig { DecodeAllowComment = true })));

    /// <summary>
    /// The position is where the comment opens, not where the input runs out.
    /// </summary>
    [Fact]
    public void Unclosed_comment_is_an_error() =>
        Assert.Equal("Expected value but found unclosed multi-line comment at character 1",
            Assert.Throws<LuaException>(() => TreeBuilder.Decode("/* x", new JsonConfig { DecodeAllowComment = true })).Message);

    [Fact]
    public void Invalid_utf8_and_nul_escapes_pass_through_as_bytes()
    {
        byte[] text = [(byte)'"', 0xFF, 0xC3, (byte)'\\', (byte)'u', (byte)'0', (byte)'0', (byte)'0', (byte)'0', 0x80, (byte)'"'];
        Assert.Equal(new byte[] { 0xFF, 0xC3, 0, 0x80 }, (byte[])TreeBuilder.Decode(text));
    }

    [Fact]
    public void Decimal_numbers_round_as_strtod_does()
    {
        // Short and long mantissas (past 19 digits too), points anywhere, exponents around the exact-power range and past it.
        var random = new Random(20261223);
        var text = new StringBuilder();
        for (int n = 0; n < 20_000; n++)
        {
            text.Clear();
            if (random.Next(4) == 0)
                text.Append('-');
            // The upper bound is exclusive, so this gives 1 to 21 digits, past the 19 that are
            // sure to fit in 64 bits.
            int digits = random.Next(1, 22);
            // With 5 digits and point 2 the text looks like 12.345. A point of 0 or of the full
            // digit count writes no dot at all, which mixes in plain integers.
            int point = random.Next(0, digits + 1);
            for (int d = 0; d < digits; d++)
            {
                if (d == point && d > 0)
                    text.Append('.');
                text.Append((char)('0' + random.Next(10)));
            }
            // About a third of the numbers get an exponent, from e0 to e89 or from E-0 to E-89.
            if (random.Next(3) == 0)
                text.Append(random.Next(2) == 0 ? "e" : "E-").Append(random.Next(0, 90));
            var bytes = Encoding.ASCII.GetBytes(text.ToString());
            int end = CNumberParser.ParseDouble(bytes, 0, out double value);
            // The parser returns the index after the number, so stopping early at a point or an
            // exponent fails here even if the value happens to be right.
            Assert.Equal(bytes.Length, end);
            double expected = double.Parse(text.ToString(), System.Globalization.CultureInfo.InvariantCulture);
            // Comparing bits allows no tolerance, not even in the last place, and tells -0.0 from
            // 0.0, which == would treat as equal.
            Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits(value), $"{text}: {value:R}, expected {expected:R}");
            // The decoder's own entry reads floats the same way.
            end = CNumberParser.ParseNumber(bytes, 0, out _, out double number, out bool isInteger);
            Assert.Equal(bytes.Length, end);
            // Digits without a point or an exponent can be read as an integer, and then the double
            // is not the result to compare.
            if (!isInteger)
                Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits(number), $"{text}: {number:R}, expected {expected:R}");
        }
    }
}
