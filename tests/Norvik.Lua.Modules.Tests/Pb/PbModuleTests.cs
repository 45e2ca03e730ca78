/*
 * Pins what scripts see of the pb module: schema lookups, the exact bytes of encode, the tables
 * built by decode, the effect of options, and error texts. Each row is one Lua script that goes
 * through LuaScript.EvalPb and is compared as text; error rows are first wrapped in pcall so that
 * the message becomes the result. The scripts use the thornhold and legacy types without loading
 * them, so those schemas must be present before a script starts. Rows that set options or clear
 * types also need the other rows to start from an unchanged state.
 */
namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>
/// Return values are joined with '|', which shapes the expected strings. A lookup that finds
/// nothing returns no values and gives an empty string, whereas a returned nil prints as 'nil'; an
/// empty string between two values shows as '||'. A float without a fraction prints like an
/// integer, so rows that care about the subtype call math.type as well: the decoded speed default
/// shows as 'float' and then '0'.
/// </summary>
public class PbModuleTests
{
    /// <summary>
    /// A tag byte is the field number times 8 plus the wire type, so Hero's id = 150 starts with
    /// 08, then 96 01. Arrays stop at the first nil: {1, nil, 3} writes one element. Zero and empty
    /// values are left out for plain thornhold fields, but written where presence matters: reply_to
    /// = 0 gives 30 00, an empty session 32 00, and legacy a = 0 gives 08 00. Flags = 2^40 is still
    /// written, as 50 00, because only its low 32 bits are kept. Legacy nums is packed after one
    /// tag, while raw repeats the tag per element.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "return pb.type('thornhold.Unit')", ".thornhold.Unit|Unit|message" },
        { "return pb.type('.thornhold.UnitKind')", ".thornhold.UnitKind|UnitKind|enum" },
        { "return pb.type('.thornhold.MapState.TilesEntry')", ".thornhold.MapState.TilesEntry|TilesEntry|map" },
        { "return pb.type('Unit')", "" },
        { "return pb.field('thornhold.Unit', 'buffs')", "buffs|5|int32|nil|packed" },
        { "return pb.field('thornhold.Unit', 4)", "kind|4|.thornhold.UnitKind|nil|optional" },
        { "return pb.field('thornhold.LoginReply', 'session')", "session|6|.thornhold.Session|nil|optional|result|0" },
        { "return pb.field('thornhold.ChatMessage', 'reply_to')", "reply_to|6|int32|nil|optional|_reply_to|0" },
        { "return pb.field('thornhold.MapState', 'tiles')", "tiles|3|.thornhold.MapState.TilesEntry|nil|repeated" },
        { "return pb.field('legacy.Old', 'a')", "a|1|int32|7|optional" },
        { "return pb.field('legacy.Old', 'raw')", "raw|4|int32|nil|repeated" },
        { "return pb.enum('thornhold.UnitKind', 'DRAGON'), pb.enum('thornhold.UnitKind', 2)", "3|ARCHER" },
        { "return pb.enum('thornhold.UnitKind', 99)", "" },
        { "local n = 0; for name, number in pb.fields('thornhold.UnitKind') do n = n + number end; return n", "6" },
        { "local n = 0; for _ in pb.types() do n = n + 1 end; return n > 10", "true" },
        { "return pb.tohex(pb.encode('thornhold.Hero', {id = 150, name = 'Al'}))", "08 96 01 12 02 41 6C" },
        { "return pb.tohex(pb.encode('thornhold.Hero', {level = -1}))", "18 FF FF FF FF FF FF FF FF FF 01" },
        { "return pb.tohex(pb.encode('thornhold.Hero', {skills = {1, 2, 3}}))", "22 03 01 02 03" },
        { "return pb.tohex(pb.encode('thornhold.Hero', {skills = {1, nil, 3}}))", "22 01 01" },
        { "return pb.tohex(pb.encode('thornhold.Hero', {skills = {}}))", "" },
        { "pb.option 'encode_default_values'; return pb.tohex(pb.encode('thornhold.Hero', {id = 0, skills = {}}))", "08 00 22 00" },
        { "return pb.tohex(pb.encode('thornhold.Hero', {id = 0, name = '', level = 0}))", "" },
        { "return pb.tohex(pb.encode('thornhold.ChatMessage', {reply_to = 0}))", "30 00" },
        { "return pb.tohex(pb.encode('thornhold.LoginReply', {session = {}}))", "32 00" },
        { "return pb.tohex(pb.encode('thornhold.Unit', {kind = 'ARCHER', hostile = 0}))", "20 02 30 01" },
        { "return pb.tohex(pb.encode('thornhold.Unit', {kind = 3, x = -1, id = '#18446744073709551615'}))", "08 FF FF FF FF FF FF FF FF FF 01 10 01 20 03" },
        { "return pb.tohex(pb.encode('thornhold.Unit', {level = '0x7b', flags = 2^40}))", "4D 7B 00 00 00 50 00" },
        { "return pb.tohex(pb.encode('thornhold.Unit', {morale = 0.1}))", "6D CD CC CC 3D" },
        { "return pb.tohex(pb.encode('thornhold.MapState', {tiles = {[0] = {}}}))", "1A 02 12 00" },
        { "return pb.tohex(pb.encode('legacy.Old', {a = 0, nums = {1}, raw = {1, 2}}))", "08 00 1A 01 01 20 01 20 02" },
        { "local t = pb.decode('thornhold.Unit', pb.encode('thornhold.Unit', {id = 7, kind = 'DRAGON', buffs = {4, 5}, name = 'x'})); return t.id, t.kind, #t.buffs, t.name, t.hostile, t.speed", "7|DRAGON|2|x|false|0" },
        { "local t = pb.decode('thornhold.Unit', ''); return t.x, t.kind, #t.buffs, t.name, math.type(t.speed), t.morale", "0|UNIT_NONE|0||float|0" },
        { "local t = pb.decode('thornhold.LoginReply'); return t.session, t.error, t.result, next(t.resources)", "nil|nil|nil|nil" },
        { "local t = pb.decode('legacy.Old', ''); return next(t)", "nil" },
        { "pb.option 'use_default_values'; local t = pb.decode('legacy.Old', ''); return t.a, t.s, t.k, t.d, t.flag, t.nums", "7|hi|B|1.5|true|nil" },
        { "pb.option 'decode_default_array'; local t = pb.decode('legacy.Old', ''); return #t.nums, #t.raw", "0|0" },
        { "pb.option 'use_default_metatable'; local t = pb.decode('legacy.Old', ''); return t.a, rawget(t, 'a'), getmetatable(t) == pb.defaults('legacy.Old')", "7|nil|true" },
        { "pb.option 'enum_as_value'; local t = pb.decode('thornhold.Unit', pb.encode('thornhold.Unit', {kind = 'ARCHER'})); return t.kind", "2" },
        { "local t = pb.decode('thornhold.Unit', pb.fromhex('20 09')); return t.kind", "9" },
        { "local t = pb.decode('thornhold.Unit', pb.encode('thornhold.Unit', {id = -1})); return t.id", "-1" },
        { "pb.option 'int64_as_string'; local t = pb.decode('thornhold.Unit', pb.encode('thornhold.Unit', {id = -1, owner = -5, flags = 4294967295})); return t.id, t.owner, t.flags", "#18446744073709551615|-5|4294967295" },
        { "pb.option 'int64_as_string'; local t = pb.decode('legacy.Old', pb.encode('legacy.Old', {signed = -2^40, k = 'A'})); return t.signed", "#-1099511627776" },
        { "pb.option 'int64_as_hexstring'; local t = pb.decode('legacy.Old', pb.encode('legacy.Old', {signed = -2^40, big = 2^40, k = 1})); return t.signed, t.big, t.k", "#-0x10000000000|#0x10000000000|A" },
        { "local t = pb.decode('thornhold.LoginReply', pb.encode('thornhold.LoginReply', {error = 'bad', session = {key = 'k'}})); return t.result, t.error, t.session.key", "session|bad|k" },
        { "local t = pb.decode('thornhold.ChatMessage', pb.encode('thornhold.ChatMessage', {reply_to = 0})); return t.reply_to, t._reply_to", "0|reply_to" },
        { "local t = pb.decode('thornhold.LoginReply', pb.encode('thornhold.LoginReply', {resources = {gold = 5, wood = 0}})); return t.resources.gold, t.resources.wood", "5|0" },
        { "local t = pb.decode('thornhold.LoginReply', pb.fromhex('22 02 0A 00')); return t.resources['']", "0" },
        { "local t = pb.decode('thornhold.Hero', pb.fromhex('20 01 20 02 22 02 03 04')); return table.concat(t.skills, ',')", "1,2,3,4" },
        { "local t = pb.decode('thornhold.Hero', pb.fromhex('F8 01 05 FD 01 01 02 03 04 FA 01 02 AB CD 08 2A')); return t.id", "42" },
        { "local t = pb.decode('thornhold.Hero', pb.fromhex('08 2A 88')); return t.id", "42" },
        { "local t = {}; pb.decode('thornhold.Hero', pb.fromhex('08 2A'), t); return t.id, t.level", "42|nil" },
        { "pb.option 'decode_default_message'; local t = pb.decode('thornhold.LoginReply', ''); return type(t.last_session), t.last_session.key, t.session", "table||nil" },
        { "return pb.tohex('\\1\\2\\255'), pb.fromhex('0a x 0B'), pb.result('abcdef', 2, -2)", "01 02 FF|\n\v|bcde" },
        { "pb.clear('thornhold.Hero'); return pb.type('thornhold.Hero')", "" },
        { "pb.clear('thornhold.Hero', 'name'); return pb.field('thornhold.Hero', 'name')", "" },
        { "pb.clear(); return pb.type('thornhold.Unit')", "" },
        { "return pb.load('\\255\\255')", "false|1" },
        { "return pb.loadfile('/nonexistent.pb')", "nil|/nonexistent.pb: No such file or directory|2" },
    };

    /// <summary>
    /// Decoding '' as thornhold.Unit fills in 0, 'UNIT_NONE' and an empty array, but legacy.Old
    /// stays an empty table until an option asks for defaults. With use_default_metatable the
    /// values come through the metatable, so rawget still gives nil. Unknown fields are skipped by
    /// wire type: F8 01, FD 01 and FA 01 are all field 31, and the id after them is still read.
    /// Packed and unpacked skills in one message append to the same array. An enum number without a
    /// name stays a number, as 20 09 shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves_like_lua_protobuf(string code, string expected) => Assert.Equal(expected, LuaScript.EvalPb(code));

    /// <summary>
    /// Offsets are 1-based and point at the value, after its tag: '08' alone fails at offset 2, and
    /// '08 2A 08' at 4. For '12 05 41' the length byte is consumed too, so the offset is 3. 0A is
    /// field 1 with the bytes wire type, hence the mismatch for id; 25 is field 4 as 32bit. The
    /// rows for id = 1.5 and 2^63 expect 'got string' although the value is a Lua number. Tables
    /// and default messages that contain themselves must end in a Lua error, since a .NET stack
    /// overflow would take down the test process.
    /// </summary>
    public static TheoryData<string, string> Errors => new()
    {
        { "pb.encode('thornhold.Nope', {})", "bad argument #1 to 'encode' (type 'thornhold.Nope' does not exists)" },
        { "pb.decode('Nope', '')", "bad argument #1 to 'decode' (type 'Nope' does not exists)" },
        { "pb.encode('thornhold.Hero')", "bad argument #2 to 'encode' (table expected, got no value)" },
        { "pb.encode('thornhold.Hero', {name = 5})", "bad argument #2 to 'encode' (string expected for field 'name', got number)" },
        { "pb.encode('thornhold.Hero', {id = 'abc'})", "bad argument #2 to 'encode' (number/'#number' expected for field 'id', got string)" },
        { "pb.encode('thornhold.Hero', {id = 1.5})", "bad argument #2 to 'encode' (number/'#number' expected for field 'id', got string)" },
        { "pb.encode('thornhold.Hero', {id = 2^63})", "bad argument #2 to 'encode' (number/'#number' expected for field 'id', got string)" },
        { "pb.encode('thornhold.Hero', {id = {}})", "bad argument #2 to 'encode' (number/'#number' expected for field 'id', got table)" },
        { "pb.encode('thornhold.Hero', {skills = 5})", "bad argument #2 to 'encode' (table expected at field 'skills', got number)" },
        { "pb.encode('thornhold.LoginReply', {session = 'x'})", "bad argument #2 to 'encode' (table expected at field 'session', got string)" },
        { "pb.encode('thornhold.Unit', {kind = 'PEASANT'})", "bad argument #2 to 'encode' (can not encode unknown enum 'PEASANT' at field 'kind')" },
        { "pb.encode('thornhold.Unit', {kind = true})", "bad argument #2 to 'encode' (number/string expected at enum field 'kind', got boolean)" },
        { "pb.encode('thornhold.Unit', {speed = 'fast'})", "bad argument #2 to 'encode' (number expected for field 'speed', got string)" },
        { "pb.option 'nope'", "bad argument #1 to 'option' (invalid option 'nope')" },
        { "pb.decode('thornhold.Hero', pb.fromhex('08'))", "invalid varint value at offset 2" },
        { "pb.decode('thornhold.Hero', pb.fromhex('08 2A 08'))", "invalid varint value at offset 4" },
        { "pb.decode('thornhold.Hero', pb.fromhex('08 FF FF FF FF FF FF FF FF FF FF 01'))", "invalid varint value at offset 2" },
        { "pb.decode('thornhold.Hero', pb.fromhex('12 05 41'))", "unfinished bytes (len 5 at offset 3)" },
        { "pb.decode('thornhold.ChatMessage', pb.fromhex('09 01 02'))", "invalid fixed64 value at offset 2" },
        { "pb.decode('thornhold.Unit', pb.fromhex('3D 01'))", "invalid fixed32 value at offset 2" },
        { "pb.decode('thornhold.Hero', pb.fromhex('0A 01 00'))", "type mismatch for field 'id' at offset 2, varint expected for type int64, got bytes" },
        { "pb.decode('thornhold.Hero', pb.fromhex('25 01 00 00 00'))", "type mismatch for packed repeated field 'skills' at offset 2, varint expected for type int32, got 32bit" },
        { "pb.option 'decode_default_message'; pb.decode('thornhold.Node', '')", "default message of type '.thornhold.Node' contains itself (decode_default_message)" },
        { "local t = {}; t.next = t; pb.encode('thornhold.Node', t)", "bad argument #2 to 'encode' (message nested too deep)" },
    };

    /// <summary>
    /// The gsub pattern is anchored, so a message that carries no chunk position passes through
    /// unchanged. The extra parentheses keep only the text and drop the count. A row that raises
    /// nothing leaves e nil, and the method call on it then fails, so the row cannot pass by
    /// accident.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void Errors_have_the_library_text(string code, string expected) =>
        Assert.Equal(expected, LuaScript.EvalPb($"local ok, e = pcall(function() {code} end); return (e:gsub('^%[string \"chunk\"%]:1: ', ''))"));
}
