/*
 * Checks pb.buffer, pb.slice and pb.conv on single wire values, below the level of whole messages.
 * Pack rows are checked twice, first against the exact bytes and then by reading the value back
 * and packing it again. The other rows pair a snippet with its joined return values, or with the
 * message it raises. Eval and EvalError both go through LuaScript.EvalPb, so each call has its own
 * machine and nothing carries over between two calls, even within one test.
 */
namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>The sub-modules pb.buffer, pb.slice and pb.conv: every format letter, the cursor commands, levels, and their errors.</summary>
public class PbLowLevelTests
{
    private const string Modules = "local slice, buffer, conv = require('pb.slice'), require('pb.buffer'), require('pb.conv'); ";

    private static string Eval(string code) => LuaScript.EvalPb(Modules + code);

    /// <summary>
    /// Returns the message without its position. The outer parentheses keep gsub's replacement
    /// count out of the result, and a snippet that raises nothing fails at e:gsub, since e is then
    /// nil.
    /// </summary>
    private static string EvalError(string code) =>
        Eval($"local ok, e = pcall(function() {code} end); return (e:gsub('^%[string \"chunk\"%]:1: ', ''))");

    /// <summary>
    /// Each row holds the format letter, the value as Lua source (so strings carry their own
    /// quotes) and the expected bytes. 300 as a varint is AC 02: the low seven bits are 0x2C, with
    /// the continuation bit 0xAC, and 300 &gt;&gt; 7 is 2. For -1 the letter "i" extends the sign
    /// to 64 bits and takes ten bytes, "u" keeps 32 bits and takes five, and "j" uses zigzag and
    /// takes one. With "b", 0 gives 01 because only nil and false are false in Lua.
    /// </summary>
    public static TheoryData<string, string, string> PackLetters => new()
    {
        { "v", "300", "AC 02" },
        { "v", "-1", "FF FF FF FF FF FF FF FF FF 01" },
        { "i", "-1", "FF FF FF FF FF FF FF FF FF 01" },
        { "u", "-1", "FF FF FF FF 0F" },
        { "j", "-1", "01" },
        { "J", "-2", "03" },
        { "I", "'#-1'", "FF FF FF FF FF FF FF FF FF 01" },
        { "U", "'#18446744073709551615'", "FF FF FF FF FF FF FF FF FF 01" },
        { "i", "'0x7b'", "7B" },
        { "x", "1", "01 00 00 00" },
        { "y", "-1", "FF FF FF FF" },
        { "d", "258", "02 01 00 00" },
        { "X", "1", "01 00 00 00 00 00 00 00" },
        { "Y", "-2", "FE FF FF FF FF FF FF FF" },
        { "q", "'0x10'", "10 00 00 00 00 00 00 00" },
        { "f", "1.5", "00 00 C0 3F" },
        { "F", "1.5", "00 00 00 00 00 00 F8 3F" },
        { "b", "0", "01" },
        { "b", "false", "00" },
        { "s", "'ab'", "02 61 62" },
        { "t", "''", "00" },
        { "S", "buffer.new('\\8\\1')", "02 08 01" },
        { "c", "slice.new('ab')", "61 62" },
    };

    [Theory]
    [MemberData(nameof(PackLetters))]
    public void Pack_writes_each_letter_and_unpack_reads_it_back(string letter, string value, string hex)
    {
        // The value goes into the code unquoted, so Lua evaluates it and a row can build a buffer
        // or a slice in place.
        Assert.Equal(hex, Eval($"return pb.tohex(buffer.pack('{letter}', {value}))"));
        // The letter "c" is left out because reading it needs a byte count as a further argument.
        // For the others the packed bytes are compared and not the values, since a value may come
        // back in another form: '0x7b' is read as the number 123, and 0 under "b" as true. The
        // value is packed anew here because the machine of the first check is gone.
        if (letter != "c")
            Assert.Equal("true", Eval($"local v = {value}; local packed = buffer.pack('{letter}', v); " +
                $"return buffer.pack('{letter}', slice.unpack(packed, '{letter}')) == packed"));
    }

    /// <summary>
    /// A pair of parentheses writes its content with the length in front: 'v (v s) v' with 1, 2,
    /// 'a', 3 gives 01, then 03 for the three bytes 02 01 61, then 03. The '#' does the same for
    /// bytes already written, from the given offset on. In the first row under Levels the bytes are
    /// 01 02 02 03 04. After the first value, enter() reads the length 2 and opens bytes 3 to 4 as
    /// level 2; the third read there gives nil. Level 1 already stands at 5, so the read after
    /// leave() gives 4.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Buffer: nesting, the length prefix, methods.
        { "return pb.tohex(buffer.pack('v (v s) v', 1, 2, 'a', 3))", "01 03 02 01 61 03" },
        { "return pb.tohex(buffer.pack('((v))', 1))", "02 01 01" },
        { "return pb.tohex(buffer.pack('vv#', 1, 2, 1)), pb.tohex(buffer.pack('v#', 5, 0))", "01 01 02|01 05" },
        { "local r = buffer.pack('(c)', string.rep('a', 200)); return #r, r:byte(1), r:byte(2), r:byte(3)", "202|200|1|97" },
        { "local b = buffer.new('ab'); b:pack('v', 1); b:pack('#', 2); return b:tohex()", "61 62 01 01" },
        { "local b = buffer('ab', slice.new('cd'), buffer.new('e')); return #b, b:result(), b:result(2, -2), b:tohex(-2)", "5|abcde|bcd|64 65" },
        { "local b = buffer.new('x'); local r = b:pack('v', 1); return r == b, b:tohex()", "true|78 01" },
        { "local b = buffer.new('ab'); b:reset(b, 'c'); return b:result(), #b:reset()", "abc|0" },
        { "local b = buffer.new('ab'); b:delete(); return #b, b:pack('v', 1):tohex()", "0|01" },
        { "local b = buffer.new('a'); pcall(b.pack, b, 'v v', 1, {}); pcall(b.pack, b, '(v', 1); return b:tohex()", "61" },
        { "return tostring(buffer.new()):match('^pb%.Buffer: 0x%x+$') ~= nil", "true" },
        // Slice: every value letter in one run, 64-bit values under the int64 options.
        { "return slice.unpack(buffer.pack('v i j u I J U x y X Y f F b s t', 300, -1, -2, 4294967295, math.mininteger, -3, '#18446744073709551615', 4294967295, -4, -1, -5, 0.5, 0.1, true, 'ab', ''), " +
          "'v i j u I J U x y X Y f F b s t')", "300|-1|-2|4294967295|-9223372036854775808|-3|-1|4294967295|-4|-1|-5|0.5|0.1|true|ab|" },
        { "pb.option 'int64_as_string'; return slice.unpack(buffer.pack('U v u I', -1, 5, 7, math.mininteger), 'U v u I')", "#18446744073709551615|5|7|#-9223372036854775808" },
        { "pb.option 'int64_as_hexstring'; return slice.unpack(buffer.pack('X', -1), 'X')", "#0xFFFFFFFFFFFFFFFF" },
        // Cursor commands and raw bytes; reading at the end gives nil and stops (a value cut short raises, see Errors).
        { "local s = slice.new('abcdef'); return s:unpack('c @ * c + c', 2, 5, 1, 1, 1)", "ab|3|e|nil" },
        { "return slice.new('abcdef'):unpack('*c', -2, 2)", "ef" },
        { "return slice.new('abc'):unpack('+@*@', 99, 1)", "4|1" },
        { "return select('#', slice.unpack('\\1', 'v v v')), slice.unpack('', 'x'), slice.unpack('', 's')", "2|nil|nil" },
        { "local s = slice.new('\\5ab'); pcall(s.unpack, s, 's'); return #s", "3" },
        { "local s = slice.new('ab'); return s:level(-1)", "1|1|2" },
        { "local s = slice.new('abcd'); s:enter(2, 3); return table.concat({s:level(-1)}, ','), table.concat({s:level(-2)}, ',')", "2,2,3|1,1,4" },
        // Levels.
        { "local s = slice.new(buffer.pack('v(vv)v', 1, 2, 3, 4)); local a = s:unpack('v'); s:enter(); local depth = s:level(); local p, i, j = s:level(2); " +
          "local b, c, d = s:unpack('vvv'); local outer = {s:level(1)}; local _, lvl = s:leave(); return a, depth, p, i, j, b, c, d, table.concat(outer, ','), lvl, s:unpack('v')",
          "1|2|3|3|4|2|3|nil|5,1,5|1|4" },
        { "local s = slice.new('abcdef'); s:enter(2, 4); return s:result(), #s, s:level(2)", "bcd|3|2|2|4" },
        { "local s = slice.new('abcdef'); s:enter(-2); return s:result(), s:level(3)", "ef" },
        { "local s = slice.new('ab'); s:enter(1, 1); s:enter(1, 1); return select(2, s:leave(2)), s:result()", "1|ab" },
        // Slice methods.
        { "local s = slice.new('abc'); s:unpack('c', 1); return #s, getmetatable(s).__len(s)", "2|2|2" },
        { "local s = slice.new('xab'); s:unpack('c', 1); return s:result(), s:tohex(), slice.new('41 42'):fromhex(), s:result(2)", "ab|61 62|AB|b" },
        { "local s = slice.new('abc'); s:unpack('c', 1); s:reset('xyz', 2); return s:result(), s:level(), #s:reset()", "yz|1|0" },
        { "local s = slice.new('ab'); s:delete(); return #s, s:unpack('v')", "0|nil" },
        { "return slice('abcd', 2, 3):result(), slice.new(buffer.new('ab')):result(), slice.new('abc', 3, 1):result()", "bc|ab|" },
        { "return tostring(slice.new('')):match('^pb%.Slice: 0x%x+$') ~= nil", "true" },
        // pb.conv: the wire forms of numbers, integers after the int64 option.
        { "return conv.encode_int32(-1), conv.decode_int32(4294967295), conv.encode_uint32(-1), conv.decode_uint32(2^32 + 5)", "-1|-1|4294967295|5" },
        { "pb.option 'int64_as_string'; return conv.encode_int32(-1), conv.encode_int32(5)", "#18446744073709551615|5" },
        // Strings as the library's number reader takes them: blanks, float text of an integer, a sign before '#', nothing.
        { "return conv.encode_int32(' 5'), conv.encode_int32('5.0'), conv.encode_int32('1e3'), conv.encode_int32('-#5'), conv.encode_int32('')", "5|5|1000|-5|0" },
        { "return conv.encode_sint64('#0x10'), conv.encode_uint32('-0x1'), buffer.pack('v', ' 7 '):byte()", "32|4294967295|7" },
        { "return conv.encode_sint32(-1), conv.decode_sint32(1), conv.encode_sint32(2147483647), conv.decode_sint32(4294967294)", "1|-1|4294967294|2147483647" },
        { "return conv.encode_sint64(-1), conv.decode_sint64(3), conv.encode_sint64(math.mininteger), conv.decode_sint64('#-1')", "1|-2|-1|-9223372036854775808" },
        { "return conv.encode_float(1.0), conv.decode_float(1065353216), conv.decode_float(conv.encode_float(0.1))", "1065353216|1|0.10000000149011612" },
        { "return conv.encode_double(1.0), conv.decode_double(4607182418800017408), conv.decode_double(conv.encode_double(-0.1))", "4607182418800017408|1|-0.1" },
    };

    /// <summary>
    /// Lua passes on all results only of the last call in a return list, so the earlier calls in a
    /// row add one value each. The conv rows work on numbers instead of bytes: encode_float(1.0) is
    /// 1065353216, the bits 0x3F800000, and encode_sint32 maps -1 to 1 and 2147483647 to
    /// 4294967294. 0.1 comes back from a float as 0.10000000149011612, because 32 bits cannot hold
    /// it more closely.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves_like_lua_protobuf(string code, string expected) => Assert.Equal(expected, Eval(code));

    /// <summary>
    /// Offsets count from 1 and name the start of the value that cannot be read, not the place
    /// where the bytes run out. '\\172' is the byte 0xAC, whose continuation bit asks for another
    /// byte: alone it fails at offset 1, after '\\1' at offset 2. '\\5ab' announces five bytes but
    /// has two, and fails at 1. The outermost level cannot be left, so after one enter() leave(2)
    /// exceeds the maximum of 1. 2^63 is a float in Lua and lies just above the largest signed
    /// 64-bit integer.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "buffer.pack('v', 3.5)", "integer format error: '3.5'" },
        { "buffer.pack('v', 2^63)", "integer format error: '9.2233720368548e+18'" },
        { "buffer.pack('i', 'abc')", "integer format error: 'abc'" },
        { "buffer.new():pack('v', 'foo')", "integer format error: 'foo'" },
        { "buffer.pack('i', {})", "bad argument #2 to 'pack' (number/'#number' expected for type 'int32', got table)" },
        { "buffer.new():pack('#', 10)", "encode bytes failed" },
        { "buffer.new('ab'):pack('#', 3)", "encode bytes failed" },
        { "buffer.pack('(v', 1)", "unmatch '(' in format" },
        { "buffer.pack('v)', 1)", "unexpected ')' in format" },
        { "buffer.pack('g', 1)", "invalid formater: 'g'" },
        { "buffer.pack('z', 1)", "invalid formater: 'z'" },
        { "buffer.pack('s', {})", "encode bytes failed" },
        { "buffer.pack('f', 'x')", "bad argument #2 to 'pack' (number expected, got string)" },
        { "buffer.new({})", "bad argument #1 to 'new' (string expected, got table)" },
        { "buffer.tohex({})", "bad argument #1 to 'tohex' (string expected, got table)" },
        { "slice.new('a'):unpack('z')", "invalid formater: 'z'" },
        { "slice.new('a'):unpack('g')", "invalid formater: 'g'" },
        { "slice.new('a'):unpack('c')", "bad argument #2 to 'unpack' (number expected, got no value)" },
        { "slice.new({})", "bad argument #1 to 'new' (string expected, got table)" },
        { "slice.enter(5)", "bad argument #1 to 'enter' (pb.Slice expected, got number)" },
        { "slice.new('\\5a'):enter()", "bytes wireformat expected at offset 1" },
        { "local s = slice.new('a\\8\\1'); s:unpack('c', 1); s:enter()", "bytes wireformat expected at offset 2" },
        { "local s = slice.new('abcd'); s:enter(2, 3); s:leave(2)", "level (2) exceed max level 1" },
        { "slice.new('ab'):leave()", "level (1) exceed max level 0" },
        { "slice.unpack('\\172', 'v')", "invalid varint value at offset 1" },
        { "slice.unpack('\\1\\172', 'vv')", "invalid varint value at offset 2" },
        { "slice.unpack('\\1\\2\\3', 'x')", "invalid fixed32 value at offset 1" },
        { "slice.unpack('\\1\\2\\3\\4\\5\\6\\7', 'q')", "invalid fixed64 value at offset 1" },
        { "slice.unpack('\\5ab', 's')", "invalid bytes value at offset 1" },
        { "conv.encode_int32(1.5)", "integer format error: '1.5'" },
        { "conv.encode_int32('x')", "integer format error: 'x'" },
        { "conv.encode_sint64('5x')", "integer format error: '5x'" },
        { "conv.encode_int32({})", "bad argument #1 to 'encode_int32' (number/'#number' expected for type 'int32', got table)" },
        { "conv.encode_float('x')", "bad argument #1 to 'encode_float' (number expected, got string)" },
    };

    /// <summary>
    /// The whole message has to match, including the argument number and the name of the function
    /// called.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_have_the_library_text(string code, string expected) => Assert.Equal(expected, EvalError(code));
}
