/*
 * Checks the exact bytes JsonWriter emits for floats, NaN and infinities, strings and integers.
 * Each test hands a new OutputBuffer to one static write method and compares WrittenSpan with the
 * expected text, so nothing carries over between cases. Settings reach the number writer through a
 * JsonConfig, and the string writer through its escapeSlash argument.
 */
using System.Text;
using Norvik.Lua.Modules.CJson;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Tests.CJson;

public class JsonWriterTests
{
    /// <summary>
    /// As with %g, the exponent after rounding picks the form: scientific below -4 or from the
    /// precision upwards, plain otherwise, with trailing zeros dropped. So 999999.5 at 6 digits
    /// rounds to 1000000, whose exponent 6 is not below 6, and gives 1e+06, while 99.96 at 3 digits
    /// gives 100. Exact ties go to the even digit: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    public static TheoryData<double, int, string> Floats => new()
    {
        { 3.0, 14, "3" },
        { -0.0, 14, "-0" },
        { 0.1, 14, "0.1" },
        { 1.0 / 3, 14, "0.33333333333333" },
        { 1e300, 14, "1e+300" },
        { 1e-7, 14, "1e-07" },
        { 0.0001, 14, "0.0001" },
        { 0.00001234, 14, "1.234e-05" },
        { 123456789012345.0, 14, "1.2345678901234e+14" },
        { 12345678901234.0, 14, "12345678901234" },
        { 9007199254740992.0, 14, "9.007199254741e+15" },
        { 9007199254740992.0, 16, "9007199254740992" },
        { 0.1, 16, "0.1" },
        { 0.1, 17 - 1, "0.1" },
        { 2.5, 1, "2" },
        { 3.5, 1, "4" },
        { 0.125, 2, "0.12" },
        { 99.96, 3, "100" },
        { 999999.5, 6, "1e+06" },
        { 5e-324, 14, "4.9406564584125e-324" },
        { double.MaxValue, 14, "1.7976931348623e+308" },
        { -1.5e-10, 14, "-1.5e-10" },
        { 100.0, 3, "100" },
        { 1000.0, 3, "1e+03" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Formats_floats_like_printf_g(double value, int precision, string expected)
    {
        var output = new OutputBuffer();
        JsonWriter.WriteNumber(output, value, new JsonConfig { EncodeNumberPrecision = precision });
        Assert.Equal(expected, Encoding.ASCII.GetString(output.WrittenSpan));
    }

    /// <summary>
    /// Null mode replaces the value with valid JSON; Literal mode writes names that strict JSON
    /// readers reject.
    /// </summary>
    [Theory]
    [InlineData(InvalidNumberMode.Null, double.NaN, "null")]
    [InlineData(InvalidNumberMode.Literal, double.NaN, "NaN")]
    [InlineData(InvalidNumberMode.Literal, double.PositiveInfinity, "Infinity")]
    [InlineData(InvalidNumberMode.Literal, double.NegativeInfinity, "-Infinity")]
    public void Writes_invalid_numbers_per_setting(InvalidNumberMode mode, double value, string expected)
    {
        var output = new OutputBuffer();
        JsonWriter.WriteNumber(output, value, new JsonConfig { EncodeInvalidNumbers = mode });
        Assert.Equal(expected, Encoding.ASCII.GetString(output.WrittenSpan));
    }

    [Fact]
    public void Refuses_invalid_numbers_by_default()
    {
        // A JsonConfig left at its defaults raises the error instead of choosing a substitute.
        var error = Assert.Throws<LuaException>(() => JsonWriter.WriteNumber(new OutputBuffer(), double.NaN, new JsonConfig()));
        Assert.Equal("Cannot serialise number: must not be NaN or Infinity", error.Message);
    }

    [Fact]
    public void Escapes_every_byte_value_as_the_library_does()
    {
        var all = Enumerable.Range(0, 256).Select(b => (byte)b).ToArray();
        var output = new OutputBuffer();
        JsonWriter.WriteString(output, all, escapeSlash: true);
        var expected = new List<byte> { (byte)'"' };
        foreach (byte b in all)
        {
            string escaped = b switch
            {
                (byte)'\b' => "\\b", (byte)'\t' => "\\t", (byte)'\n' => "\\n", (byte)'\f' => "\\f", (byte)'\r' => "\\r",
                (byte)'"' => "\\\"", (byte)'\\' => "\\\\", (byte)'/' => "\\/",
                < 0x20 or 0x7F => $"\\u{b:x4}",
                _ => "",
            };
            if (escaped.Length > 0)
                expected.AddRange(Encoding.ASCII.GetBytes(escaped));
            else
                expected.Add(b);
        }
        expected.Add((byte)'"');
        // Compared as bytes because an ASCII decoding would turn each byte from 0x80 up into the
        // same replacement character.
        Assert.Equal(expected.ToArray(), output.WrittenSpan.ToArray());
    }

    [Fact]
    public void Forward_slash_escape_can_be_turned_off()
    {
        var output = new OutputBuffer();
        JsonWriter.WriteString(output, "a/b"u8, escapeSlash: false);
        Assert.Equal("\"a/b\"", Encoding.ASCII.GetString(output.WrittenSpan));
    }

    /// <summary>
    /// long.MinValue has no positive counterpart in a long, so a writer that negates first and then
    /// prints digits would fail here.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void Writes_integers_in_full(long value, string expected)
    {
        var output = new OutputBuffer();
        JsonWriter.WriteInteger(output, value);
        Assert.Equal(expected, Encoding.ASCII.GetString(output.WrittenSpan));
    }
}
