/*
 * Runs short Lua chunks against the cjson and safe modules and compares their results, as text,
 * with expected strings. Each row of the four tables is a chunk and its result; several return
 * values are joined by a bar, and nil appears as a word. Many rows change a setting first, and the
 * tables expect defaults elsewhere, so a chunk's settings must not reach the next one. The tables
 * cover encoding, decoding, the settings functions and the error texts.
 */
namespace Norvik.Lua.Modules.Tests.CJson;

public class CJsonModuleTests
{
    /// <summary>
    /// Gaps in an array become null unless the table is too sparse. With the defaults 2 and 10 that
    /// means a highest index above 10 and above twice the number of entries: {[3]='x'} passes,
    /// while {[11]=1} needs conversion to an object or a ratio of 0, which turns the check off. An
    /// array_mt table is written up to its length, so key 9 is left out. Numbers get 14 significant
    /// digits by default, so 2.0^53 is exact only after the precision is raised to 16. Skipped
    /// values leave no null behind, and a skipped top-level value gives empty text.
    /// </summary>
    public static TheoryData<string, string> Encodes => new()
    {
        { "return cjson.encode(nil)", "null" },
        { "return cjson.encode(cjson.null)", "null" },
        { "return cjson.encode(true)", "true" },
        { "return cjson.encode(math.maxinteger)", "9223372036854775807" },
        { "return cjson.encode(math.mininteger)", "-9223372036854775808" },
        { "return cjson.encode(3.0)", "3" },
        { "return cjson.encode(2.0^53)", "9.007199254741e+15" },
        { "return cjson.encode({1,2,3})", "[1,2,3]" },
        { "return cjson.encode({})", "{}" },
        { "return cjson.encode({[1]=1,[2]=2,[4]=4})", "[1,2,null,4]" },
        { "return cjson.encode({[3]='x'})", "[null,null,\"x\"]" },
        { "return cjson.encode({[1.5]=1})", "{\"1.5\":1}" },
        { "return cjson.encode({a={b={}}})", "{\"a\":{\"b\":{}}}" },
        { "return cjson.encode(cjson.empty_array)", "[]" },
        { "return cjson.encode(setmetatable({}, cjson.empty_array_mt))", "[]" },
        { "return cjson.encode(setmetatable({[1]='foo',[2]='bar',[4]='last',[9]='none'}, cjson.array_mt))", "[\"foo\",\"bar\",null,\"last\"]" },
        { "return cjson.encode(setmetatable({}, {__len=function() return 2 end, __index=function(t,i) return i*10 end}))", "[10,20]" },
        { "return cjson.encode('a/b\\0\"')", "\"a\\/b\\u0000\\\"\"" },
        { "cjson.encode_empty_table_as_object(false); return cjson.encode({})", "[]" },
        { "cjson.encode_sparse_array(true); return cjson.encode({[11]=1})", "{\"11\":1}" },
        { "cjson.encode_sparse_array(false, 0); return cjson.encode({[11]=1})", "[null,null,null,null,null,null,null,null,null,null,1]" },
        { "cjson.encode_invalid_numbers('null'); return cjson.encode(0/0)", "null" },
        { "cjson.encode_invalid_numbers(true); return cjson.encode({math.huge, -math.huge})", "[Infinity,-Infinity]" },
        { "cjson.encode_number_precision(16); return cjson.encode(2.0^53)", "9007199254740992" },
        { "cjson.encode_escape_forward_slash(false); return cjson.encode('a/b')", "\"a/b\"" },
        { "cjson.encode_skip_unsupported_value_types(true); return cjson.encode({'one','two',print,'three'})", "[\"one\",\"two\",\"three\"]" },
        { "cjson.encode_skip_unsupported_value_types(true); return cjson.encode({f=print, valid='valid'})", "{\"valid\":\"valid\"}" },
        { "cjson.encode_skip_unsupported_value_types(true); return cjson.encode(print)", "" },
        { "cjson.encode_indent('  '); return cjson.encode({a={1,2}})", "{\n  \"a\": [\n    1,\n    2\n  ]\n}" },
        { "cjson.encode_indent('  '); return cjson.encode({a={}})", "{\n  \"a\": {}\n}" },
    };

    [Theory]
    [MemberData(nameof(Encodes))]
    public void Encodes_like_lua_cjson(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(code));

    /// <summary>
    /// A number without point or exponent becomes a Lua integer, otherwise a float. JSON null
    /// becomes the cjson.null value rather than nil, which keeps [1,null,3] at length 3. Object
    /// keys stay strings, so "1" is not found under the number 1. An empty array encodes back as {}
    /// unless decoding marks it with array_mt. The counts of 22 change whenever an entry is added
    /// to a module. Four backslashes in C# leave two in Lua and one in the JSON text; bytes that
    /// are not valid UTF-8 pass through unchanged.
    /// </summary>
    public static TheoryData<string, string> Decodes => new()
    {
        { "return math.type(cjson.decode('100'))", "integer" },
        { "return math.type(cjson.decode('1e2'))", "float" },
        { "return cjson.decode('null') == cjson.null", "true" },
        { "return cjson.decode('[1,null,3]')[2] == cjson.null", "true" },
        { "return #cjson.decode('[1,null,3]')", "3" },
        { "return cjson.decode('{\"1\":5}')['1']", "5" },
        { "return cjson.decode(123)", "123" },
        { "return cjson.encode(cjson.decode('[]'))", "{}" },
        { "cjson.decode_array_with_array_mt(true); return cjson.encode(cjson.decode('[]'))", "[]" },
        { "cjson.decode_array_with_array_mt(true); return getmetatable(cjson.decode('[1]')) == cjson.array_mt", "true" },
        { "return type(cjson.null) .. type(cjson.empty_array)", "userdatauserdata" },
        { "return cjson._NAME .. ' ' .. cjson._VERSION", "cjson 2.1.0.11" },
        { "local n = 0; for _ in pairs(cjson) do n = n + 1 end; return n", "22" },
        { "local n = 0; for _ in pairs(safe) do n = n + 1 end; return n", "22" },
        { "return cjson.array_mt == cjson.new().array_mt and cjson.empty_array == safe.empty_array", "true" },
        { "return cjson.decode('\"\\\\u00e9\"') == '\\xc3\\xa9'", "true" },
        { "return cjson.decode('\"\\xff\\xfe\"') == '\\xff\\xfe'", "true" },
    };

    [Theory]
    [MemberData(nameof(Decodes))]
    public void Decodes_into_lua_values(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(code));

    /// <summary>
    /// Called without arguments a settings function returns the current values; with arguments it
    /// stores them and returns the new ones. Switches also take 'on', and numbers may come as
    /// strings such as '5'. Range errors name argument #1 even for the -1 passed second.
    /// cjson.new() starts from the defaults instead of copying its maker's settings, so '/' is
    /// escaped there although cjson has that turned off.
    /// </summary>
    public static TheoryData<string, string> Settings => new()
    {
        { "return cjson.encode_sparse_array()", "false|2|10" },
        { "return cjson.encode_sparse_array('on', 3, '5')", "true|3|5" },
        { "return cjson.encode_max_depth()", "1000" },
        { "return cjson.decode_max_depth(5)", "5" },
        { "return cjson.encode_number_precision()", "14" },
        { "return cjson.encode_keep_buffer()", "true" },
        { "return cjson.encode_invalid_numbers()", "false" },
        { "return cjson.encode_invalid_numbers('null')", "null" },
        { "return cjson.decode_invalid_numbers()", "true" },
        { "return cjson.encode_empty_table_as_object()", "true" },
        { "return cjson.encode_indent()", "" },
        { "return cjson.decode_allow_comment()", "false" },
        { "return select(2, pcall(cjson.encode_number_precision, 17))", "bad argument #1 to 'CJson.encode_number_precision' (expected integer between 1 and 16)" },
        { "return select(2, pcall(cjson.encode_sparse_array, nil, -1))", "bad argument #1 to 'CJson.encode_sparse_array' (expected integer between 0 and 2147483647)" },
        { "return select(2, pcall(cjson.encode_keep_buffer, 'yes'))", "bad argument #1 to 'CJson.encode_keep_buffer' (invalid option 'yes')" },
        { "return select(2, pcall(cjson.encode_max_depth, 1, 2))", "bad argument #2 to 'CJson.encode_max_depth' (found too many arguments)" },
        { "cjson.encode_escape_forward_slash(false); return cjson.new().encode('/')", "\"\\/\"" },
        { "cjson.encode_escape_forward_slash(false); return cjson.encode_escape_forward_slash(), cjson.new().encode_escape_forward_slash()", "false|true" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_are_per_instance_get_or_set(string code, string expected) => Assert.Equal(expected, LuaScript.Eval(code));

    /// <summary>
    /// select(2, pcall(...)) picks out the error message. A function called directly by pcall has
    /// no Lua caller, so its message lacks a position; the row that wraps the call in a Lua
    /// function gets the chunk name and line in front. The safe module returns nil and the message
    /// for bad data but still raises an error for a wrong argument count. Character positions count
    /// from 1, and the nesting error reports the level that broke the limit, 6 for a limit of 5.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "return select(2, pcall(cjson.encode))", "bad argument #1 to 'CJson.encode' (expected 1 argument)" },
        { "return select(2, pcall(cjson.decode, '1', 2))", "bad argument #1 to 'CJson.decode' (expected 1 argument)" },
        { "return select(2, pcall(cjson.decode, '{\"a\":1,}'))", "Expected object key string but found T_OBJ_END at character 8" },
        { "return select(2, pcall(function() return cjson.decode('[') end))", "[string \"chunk\"]:1: Expected value but found T_END at character 2" },
        { "return select(2, pcall(cjson.encode, {[11]=1}))", "Cannot serialise table: excessively sparse array" },
        { "return select(2, pcall(cjson.encode, print))", "Cannot serialise function: type not supported" },
        { "return select(2, pcall(cjson.encode, {[true]=1}))", "Cannot serialise boolean: table key must be a number or string" },
        { "return select(2, pcall(cjson.encode, 0/0))", "Cannot serialise number: must not be NaN or Infinity" },
        { "local t = {}; t[1] = t; cjson.encode_max_depth(5); return select(2, pcall(cjson.encode, t))", "Cannot serialise, excessive nesting (6)" },
        { "local t = {}; t[1] = t; cjson.encode_max_depth(2^31-1); return select(2, pcall(cjson.encode, t))", "Cannot serialise, excessive nesting" },
        { "return select(2, pcall(cjson.encode, {coroutine.create(print)}))", "Cannot serialise thread: type not supported" },
        { "return safe.decode('[1,')", "nil|Expected value but found T_END at character 4" },
        { "return safe.encode(print)", "nil|Cannot serialise function: type not supported" },
        { "return select(2, pcall(safe.encode, 'a', 'b'))", "bad argument #1 to 'CJson.safe.encode' (expected 1 argument)" },
        { "return safe.new().decode('x')", "nil|Expected value but found invalid token at character 1" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_have_the_library_form(string code, string expected)
    {
        string actual = LuaScript.Eval(code);
        // With a limit of 2^31-1 the self-containing table is stopped at a depth the test does not
        // fix, so this row gives just the start of the message. Rows that state the depth, such as
        // (6), do not end in this word and are compared in full.
        if (expected.EndsWith("nesting", StringComparison.Ordinal))
            Assert.StartsWith(expected, actual);
        else
            Assert.Equal(expected, actual);
    }
}
