namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>
/// Everyday calls of game scripts against a small schema compiled by "protoc": hooks on the root
/// message, enum values without a name or with aliases, empty packed lists, defaults, clearing a
/// dependency, and damaged input with the offsets the library reports.
/// </summary>
public class PbScriptCallTests
{
    private const string Schema = """
        local pb, protoc = require 'pb', require 'protoc'
        assert(protoc:load [[
          syntax = "proto3";
          message Phone { string name = 1; Kind type = 2; enum Kind { MOBILE = 0; HOME = 1; } }
          message Person { string name = 1; int32 age = 2; repeated Phone contacts = 3; map<string, int32> scores = 4; Phone main = 5; repeated int32 tags = 6; }
          enum Aliased { option allow_alias = true; ZERO = 0; ONE = 1; TWO = 2; FIRST = 1; }
          enum NoZero { A = 1; B = 2; }
          message Flags { Aliased a = 1; NoZero n = 2; }
        ]])
        assert(protoc:load([[
          syntax = "proto2";
          message Dep1 { optional int32 x = 1; }
          message Packs { repeated int32 packs = 1 [packed = true]; optional Dep1 dep = 2; optional int32 id = 3;
                          optional Inner inner = 4; }
          message Inner { optional int32 v = 1; optional string s = 2; optional fixed32 f = 3; }
        ]], "legacy.proto"))

        """;

    private static string Eval(string code) => LuaScript.Eval(Schema + code);

    public static TheoryData<string, string> Cases => new()
    {
        // Encode hooks see the root message first, then each nested one.
        { "local seen = {}; pb.option 'enable_enchooks'; pb.encode_hook('Person', function(t) seen[#seen + 1] = 'person:' .. t.name end); " +
          "pb.encode_hook('Phone', function(t) seen[#seen + 1] = 'phone:' .. t.name end); " +
          "pb.encode('Person', {name = 'ilse', contacts = {{name = 'a'}, {name = 'b'}}}); return table.concat(seen, ',')", "person:ilse,phone:a,phone:b" },
        { "pb.option 'enable_enchooks'; pb.encode_hook('Person', function(t) return {name = t.name:upper()} end); return pb.decode('Person', pb.encode('Person', {name = 'ilse'})).name", "ILSE" },
        // Enum numbers without a name keep the varint's 64 bits (unsigned under the int64 options).
        { "pb.option 'int64_as_string'; return pb.decode('Flags', pb.fromhex('08 FF FF FF FF FF FF FF FF FF 01')).a", "#18446744073709551615" },
        { "return pb.decode('Flags', pb.fromhex('08 FF FF FF FF FF FF FF FF FF 01')).a, pb.decode('Flags', '\\8\\7').a", "-1|7" },
        // Aliases: a number decodes as its name declared last; every name encodes.
        { "return pb.decode('Flags', '\\8\\1').a, pb.tohex(pb.encode('Flags', {a = 'ONE'})), pb.tohex(pb.encode('Flags', {a = 'FIRST'}))", "FIRST|08 01|08 01" },
        // An unset proto3 enum whose enum has no zero name is 0.
        { "local t = pb.decode('Flags', ''); return t.n, t.a", "0|ZERO" },
        // An empty packed list of proto2 is a zero-length field and comes back as an empty list.
        { "local bytes = pb.encode('Packs', {packs = {}}); local t = pb.decode('Packs', bytes); return pb.tohex(bytes), type(t.packs), #t.packs", "0A 00|table|0" },
        { "return pb.tohex(pb.encode('Person', {tags = {}}))", "" },
        // pb.unpack gives each absent field one value's default.
        { "local name, age, contacts, scores, main, tags = pb.unpack('Person', ''); " +
          "return name, age, contacts.name, contacts.type, scores.key, scores.value, main.name, tags", "|0||MOBILE||0||0" },
        // pb.types() as a function of its control value: an unknown name ends the walk.
        { "return pb.types()(nil, 'not-exists')", "nil" },
        { "local it = pb.types(); local first = it(nil, nil); return it(nil, first) ~= first", "true" },
        // A cleared dependency: fields of its type are dropped on encode and skipped on decode.
        { "local bytes = pb.encode('Packs', {dep = {x = 1}, id = 2}); pb.clear('Dep1'); " +
          "local t = pb.decode('Packs', bytes); return pb.tohex(pb.encode('Packs', {dep = {x = 1}, id = 2})), t.dep, t.id, pb.type('Dep1') == nil", "18 02|nil|2|true" },
        // Damaged input: truncated values raise with offsets counted in the whole input; a cut tag at the end stops quietly.
        { "return pb.load('not a descriptor')", "false|2" },
        { "return select(2, pcall(pb.decode, 'Packs', pb.fromhex('22 03 08 FF FF')))", "invalid varint value at offset 4" },
        { "return select(2, pcall(pb.decode, 'Packs', pb.fromhex('22 03 12 05 61')))", "unfinished bytes (len 5 at offset 5)" },
        { "return select(2, pcall(pb.decode, 'Packs', pb.fromhex('22 03 1D 01 02')))", "invalid fixed32 value at offset 4" },
        { "return select(2, pcall(pb.decode, 'Packs', pb.fromhex('22 09 08')))", "unfinished bytes (len 9 at offset 3)" },
        { "return pb.decode('Packs', pb.fromhex('18 05 FF')).id, pb.decode('Packs', pb.fromhex('22 02 08 01 FF')).inner.v", "5|1" },
        // protoc: the module is a parser; instances are made with new(); the .proto text the library's compiler takes.
        { "assert(protoc:load('syntax = \"proto3\"; import \"legacy.proto\" message T { Dep1 d = 1; extensions 100 to 200; }', 't.proto')); " +
          "return pb.decode('T', pb.encode('T', {d = {x = 3}})).d.x", "3" },
        { "local p = protoc.new(); return getmetatable(p) == getmetatable(protoc), p ~= protoc, p.include_imports, p.unknown_import, p.unknown_type, type(protoc.reload), type(p.loadfile)",
          "true|true|false|false|false|function|function" },
        { "assert(protoc:load('syntax = \"proto3\"; enum Late { L1 = 1; L2 = 2; } message U { Late l = 1; }')); return pb.decode('U', '').l, pb.decode('U', '\\8\\2').l", "0|L2" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Behaves_like_lua_protobuf(string code, string expected) => Assert.Equal(expected, Eval(code));
}
