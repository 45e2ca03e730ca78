/*
 * Checks the pb module from Lua, with rows that pair a snippet with the text expected of its
 * return values. Eval puts the slice and buffer modules in front of the snippet and passes it to
 * LuaScript.EvalPb, which creates a new machine with the fixture schemas loaded, so a row has to
 * set the options and hooks it needs itself. The returned values come back joined by "|", with nil
 * as "nil" and an empty string as nothing. Error rows run under pcall and return the message
 * instead.
 */
namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>pb.state, pb.pack/unpack, pb.typefmt, the "*map"/"*array" metatables, encoding into buffers and slices or buffers as byte arguments.</summary>
public class PbApiTests
{
    private const string Modules = "local slice, buffer = require('pb.slice'), require('pb.buffer'); ";

    private static string Eval(string code) => LuaScript.EvalPb(Modules + code);

    /// <summary>
    /// Rows that call pb.state(nil) load FIXTURES again before they use a type, since the new state
    /// has none. In the enum_as_value row the new state gives the name ARCHER, and the old state,
    /// put back, gives 2. In the first pb.pack row 08 is the tag of field 1 and 96 01 is 150 (0x16
    /// with the continuation bit, then 1 * 128); 12 02 41 6C is field 2 with two bytes of text; the
    /// nil third value writes nothing; 22 02 01 02 is field 4, a packed list of two bytes.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // pb.state: one userdata per state; nil drops it (types, options, hooks and defaults go with it), a state comes back whole.
        { "local s = pb.state(); return type(s), s == pb.state(), tostring(s):match('^pb%.State: 0x%x+$') ~= nil", "userdata|true|true" },
        { "local old = pb.state(nil); return old ~= nil, pb.type('thornhold.Unit'), pb.state() ~= old", "true|nil|true" },
        { "local old = pb.state(nil); local prev = pb.state(old); return prev ~= old, pb.state() == old, pb.type('thornhold.Unit')", "true|true|.thornhold.Unit|Unit|message" },
        { "local a = pb.state(); pb.option 'enum_as_value'; pb.state(nil); assert(pb.loadfile(FIXTURES)); " +
          "local named = pb.decode('thornhold.Unit', pb.encode('thornhold.Unit', {kind = 'ARCHER'})).kind; pb.state(a); " +
          "return named, pb.decode('thornhold.Unit', pb.encode('thornhold.Unit', {kind = 'ARCHER'})).kind", "ARCHER|2" },
        { "pb.option 'enable_hooks'; pb.hook('thornhold.Session', function() return 'hooked' end); local a = pb.state(nil); assert(pb.loadfile(FIXTURES)); pb.option 'enable_hooks'; " +
          "local bytes = pb.encode('thornhold.LoginReply', {session = {key = 'k'}}); local fresh = pb.decode('thornhold.LoginReply', bytes).session.key; pb.state(a); " +
          "return fresh, pb.decode('thornhold.LoginReply', bytes).session", "k|hooked" },
        { "pb.option 'use_default_metatable'; local d = pb.defaults('thornhold.Hero'); local a = pb.state(nil); assert(pb.loadfile(FIXTURES)); return d ~= pb.defaults('thornhold.Hero')", "true" },
        { "local a = pb.state(); pb.state(nil); local fresh = pb.state(); local prev = a:setdefault(); return prev == fresh, pb.state() == a, getmetatable(a).setdefault == a.setdefault", "true|true|true" },
        // pb.defaults with a table of the caller's: returned back, used as the metatable, then forgotten.
        { "pb.option 'use_default_metatable'; local d = {__index = {level = 9}}; local prev = pb.defaults('thornhold.Hero', d); local t = pb.decode('thornhold.Hero', ''); " +
          "return prev.level, getmetatable(t) == d, t.level, pb.defaults('thornhold.Hero', nil) == d, pb.defaults('thornhold.Hero') ~= d", "0|true|9|true|true" },
        // pb.pack / pb.unpack: fields by position in field-number order, nested hooks only.
        { "return pb.tohex(pb.pack('thornhold.Hero', 150, 'Al', nil, {1, 2}))", "08 96 01 12 02 41 6C 22 02 01 02" },
        { "return pb.tohex(pb.pack('thornhold.Hero', 0, ''))", "" },
        { "local b = buffer.new('\\255'); local r = pb.pack('thornhold.Hero', b, 1); return r == b, b:tohex()", "true|FF 08 01" },
        { "local id, name, level, skills = pb.unpack('thornhold.Hero', pb.pack('thornhold.Hero', 150, 'Al', 3, {1, 2})); return id, name, level, table.concat(skills, ',')", "150|Al|3|1,2" },
        // Fields the bytes do not carry give one value's default, for repeated fields too.
        { "local id, name, level, skills = pb.unpack('thornhold.Hero', ''); return id, name, level, skills", "0||0|0" },
        { "local a, s = pb.unpack('legacy.Old', ''); return select('#', pb.unpack('legacy.Old', '')), a, s", "10|nil|nil" },
        { "pb.option 'use_default_values'; local a, s = pb.unpack('legacy.Old', ''); return a, s", "7|hi" },
        { "return (pb.unpack('thornhold.Hero', slice.new(pb.pack('thornhold.Hero', 7))))", "7" },
        { "pb.option 'enable_hooks'; pb.hook('thornhold.Hero', function() return 'hooked' end); local id = pb.unpack('thornhold.Hero', pb.pack('thornhold.Hero', 5)); " +
          "local _, _, heroes = pb.unpack('thornhold.LoginReply', pb.pack('thornhold.LoginReply', 1, 'n', {{id = 2}})); return id, heroes[1]", "5|hooked" },
        { "pb.option 'enable_enchooks'; pb.encode_hook('thornhold.Session', function(s) return {key = s} end); return pb.tohex(pb.pack('thornhold.LoginReply', nil, nil, nil, nil, nil, 'k'))", "32 03 0A 01 6B" },
        // "*array" / "*map": enabled by asking, case-insensitive after '*', given to new tables only.
        { "local t = pb.decode('thornhold.Hero', ''); return getmetatable(t.skills)", "nil" },
        { "local mt = pb.defaults('*array'); mt.__index = {tag = 'arr'}; local t = pb.decode('thornhold.Hero', pb.encode('thornhold.Hero', {skills = {1}})); return getmetatable(t.skills) == mt, t.skills.tag", "true|arr" },
        { "local mt = pb.defaults('*Array'); local t = pb.decode('thornhold.Hero', ''); return getmetatable(t.skills) == mt", "true" },
        { "local mt = {}; local prev = pb.defaults('*map', mt); local t = pb.decode('thornhold.LoginReply', pb.encode('thornhold.LoginReply', {resources = {gold = 1}})); return prev, getmetatable(t.resources) == mt, getmetatable(t.heroes)", "nil|true|nil" },
        { "local mt = pb.defaults('*MAP'); local prev = pb.defaults('*map', nil); local t = pb.decode('thornhold.LoginReply', ''); return prev == mt, getmetatable(t.resources)", "true|nil" },
        { "pb.defaults('*array'); local t = {skills = setmetatable({}, {name = 'mine'})}; pb.decode('thornhold.Hero', pb.encode('thornhold.Hero', {skills = {1}}), t); return getmetatable(t.skills).name, t.skills[1]", "mine|1" },
        // pb.encode into a buffer.
        { "local b = buffer.new('ab'); local r = pb.encode('thornhold.Hero', {id = 1}, b); return r == b, b:tohex()", "true|61 62 08 01" },
        { "local b = buffer.new('ab'); local ok = pcall(pb.encode, 'thornhold.Hero', {id = 1, name = 5}, b); return ok, b:tohex()", "false|61 62" },
        { "local b = buffer.new('x'); pb.encode('thornhold.LoginReply', {session = {key = 'k'}}, b); return pb.decode('thornhold.LoginReply', b:result(2)).session.key", "k" },
        // Slices and buffers wherever bytes are taken.
        { "local f = io.open(FIXTURES, 'rb'); local data = f:read('a'); f:close(); pb.clear(); local ok = pb.load(slice.new(data)); return ok, pb.type('thornhold.Hero')", "true|.thornhold.Hero|Hero|message" },
        { "local s = slice.new(buffer.pack('v', 3) .. pb.encode('thornhold.Hero', {id = 9})); s:unpack('v'); return pb.decode('thornhold.Hero', s).id", "9" },
        { "return pb.decode('thornhold.Hero', pb.encode('thornhold.Hero', {name = 'z'}, buffer.new())).name", "z" },
        { "return pb.tohex(pb.encode('thornhold.Hero', {name = slice.new('xyz', 2)}))", "12 02 79 7A" },
        { "return pb.tohex(pb.encode('thornhold.ChatMessage', {attachment = buffer.new('\\0\\1')}))", "2A 02 00 01" },
        { "return pb.tohex(slice.new('\\1\\2\\3', 2)), pb.result(buffer.new('abc'), -2)", "02 03|bc" },
    };

    /// <summary>
    /// The joined text is compared as a whole, so the number and order of the returned values count
    /// too. It does not tell nil from the string "nil", or a number from a string with the same
    /// digits; a row for which that matters has to test it in Lua. Rows that want only the first of
    /// several results put the call in an extra pair of parentheses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves_like_lua_protobuf(string code, string expected) => Assert.Equal(expected, Eval(code));

    /// <summary>
    /// The number has two meanings. A single letter gives the type's name and its field type number
    /// from the protobuf descriptor, while a type's or wire format's name gives a letter and the
    /// wire type: "i" gives int32 and 5, but "int32" gives i and 0. Names from the schema give
    /// message with 11 or enum with 14. Where there is no letter the result is "!", with 3 and 4
    /// for the group marks and -1 for an unknown name.
    /// </summary>
    public static TheoryData<string, string, string> TypeFormats => new()
    {
        { "i", "int32", "5" },
        { "int32", "i", "0" },
        { "string", "t", "2" },
        { "double", "F", "1" },
        { "varint", "v", "0" },
        { "64bit", "q", "1" },
        { "bytes", "s", "2" },
        { "gstart", "!", "3" },
        { "gend", "!", "4" },
        { "32bit", "d", "5" },
        { "S", "message", "11" },
        { "message", "S", "2" },
        { "v", "enum", "14" },
        { "sint64", "J", "0" },
        { "F", "double", "1" },
        { "thornhold.Hero", "message", "11" },
        { ".thornhold.UnitKind", "enum", "14" },
        { "?", "!", "-1" },
        { "nope", "!", "-1" },
    };

    /// <summary>
    /// The argument is pasted between single quotes in the Lua code, so a row cannot hold a bare
    /// single quote or backslash.
    /// </summary>
    [Theory]
    [MemberData(nameof(TypeFormats))]
    public void Typefmt_maps_letters_and_type_names(string argument, string result, string typeId) =>
        Assert.Equal($"{result}|{typeId}", Eval($"return pb.typefmt('{argument}')"));

    /// <summary>
    /// Argument numbers count as in the Lua call. For pb.pack the field values start at 2, so a
    /// wrong id is argument 2, while pb.encode names its whole table as argument 2 and adds the
    /// field's name. In the row with '\\8' the single byte is the tag of field 1 as a varint; the
    /// value should start at offset 2, where the input has already ended.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "pb.state({})", "bad argument #1 to 'state' (pb.State expected, got table)" },
        { "pb.encode('thornhold.Hero', {}, 5)", "bad argument #3 to 'encode' (pb.Buffer expected, got number)" },
        { "pb.encode('thornhold.Hero', {name = true})", "bad argument #2 to 'encode' (string expected for field 'name', got boolean)" },
        { "pb.defaults('thornhold.Hero', 5)", "bad argument #2 to 'defaults' (table expected, got number)" },
        { "pb.defaults('*map', 5)", "bad argument #2 to 'defaults' (table expected, got number)" },
        { "pb.defaults('*x')", "bad argument #1 to 'defaults' (type not found)" },
        { "pb.defaults('-invalid-type-')", "bad argument #1 to 'defaults' (type not found)" },
        { "pb.pack('thornhold.Nope')", "bad argument #1 to 'pack' (type 'thornhold.Nope' does not exists)" },
        { "pb.pack('thornhold.Hero', 'x')", "bad argument #2 to 'pack' (number/'#number' expected for field 'id', got string)" },
        { "pb.unpack('thornhold.Hero', {})", "bad argument #2 to 'unpack' (string expected, got table)" },
        { "pb.unpack('thornhold.Hero', '\\8')", "invalid varint value at offset 2" },
        { "pb.load({})", "bad argument #1 to 'load' (string expected, got table)" },
    };

    /// <summary>
    /// The gsub removes the position that Lua puts before the message. The parentheses around it
    /// drop its second result, the number of replacements, which would otherwise be joined to the
    /// text as "|1". A snippet that raises nothing leaves e as nil, so that e:gsub itself fails and
    /// the row does not pass by accident.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_have_the_library_text(string code, string expected) =>
        Assert.Equal(expected, Eval($"local ok, e = pcall(function() {code} end); return (e:gsub('^%[string \"chunk\"%]:1: ', ''))"));
}
