/*
 * Runs short Lua chunks against the "protoc" module and compares what they return, joined by '|',
 * with one expected string. Each chunk begins with the prelude, which supplies pb, the module and
 * a new parser p; the test's own code then sets flags on p and calls it. Malformed texts go
 * through CompileError, which turns the raised error into the result, while the other tests call
 * Eval and build their result in Lua. Imports come from a Lua table through unknown_import, from
 * the well-known files the module supplies, or from a temporary folder. Where a test clears pb or
 * changes its options, the order of the statements in the chunk is part of what it checks.
 */
namespace Norvik.Lua.Modules.Tests.Protoc;

/// <summary>The "protoc" module's interface: results, flags, imports and the errors for malformed text.</summary>
public class ProtocModuleTests
{
    private const string Prelude = "local pb = require('pb'); local protoc = require('protoc'); local p = protoc.new(); ";

    private static string Eval(string code) => LuaScript.Eval(Prelude + code);

    /// <summary>Compiles the text as "bad.proto" and returns the error message.</summary>
    private static string CompileError(string text) =>
        LuaScript.Eval(Prelude + "local ok, e = pcall(p.compile, p, ... , 'bad.proto') assert(not ok) return e"
            .Replace("...", Lua(text), StringComparison.Ordinal));

    /// <summary>A Lua long string literal of the text.</summary>
    private static string Lua(string text) => "[==[" + text + "]==]";

    /// <summary>
    /// Pairs of .proto text and the complete error. Lines and columns count from 1: in "message A {
    /// optional int32 x = 0; }" the 0 is the 32nd character, hence 1:32. A number out of range is
    /// reported at the number, but a number or name that clashes with another is reported at the
    /// later field's name. The text is pasted into a Lua long string, so its backslashes reach the
    /// compiler unchanged; it must not contain "]==]" or begin with a line break, which Lua would
    /// drop.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        // Tokens
        { "/* never closed", "bad.proto:1:1: unterminated block comment" },
        { "message A { optional string s = 1 [default = \"abc", "bad.proto:1:46: unterminated string literal" },
        { "message A { optional string s = 1 [default = \"abc\\q\"]; }", "bad.proto:1:50: invalid escape sequence '\\q'" },
        { "message A { optional int32 x = 0x; }", "bad.proto:1:32: expected hexadecimal digits after '0x'" },
        { "message A { optional int32 x = 09; }", "bad.proto:1:32: invalid digit '9' in octal number '09'" },
        { "message A { optional int32 x = 99999999999999999999; }", "bad.proto:1:32: integer literal out of range" },
        { "message A { optional int32 x = 1 @ }", "bad.proto:1:34: expected ';', got '@'" },
        { "message A {\n  optional int32 x = 1;\n", "bad.proto:3:1: expected '}', got end of file" },
        { "// line one\n/* two\n three */ message A { int32 x = 1; }", "bad.proto:3:23: expected 'required', 'optional' or 'repeated', got 'int32'" },
        { "\uFEFFmessage A {\r\n  int32 x = 1;\r\n}", "bad.proto:2:3: expected 'required', 'optional' or 'repeated', got 'int32'" },
        // File structure
        { "syntax = \"proto4\";", "bad.proto:1:10: unknown syntax 'proto4': expected \"proto2\" or \"proto3\"" },
        { "edition = \"2023\";", "bad.proto:1:1: editions are not supported: use syntax = \"proto2\" or \"proto3\"" },
        { "package a; syntax = \"proto3\";", "bad.proto:1:12: the syntax must be declared first in the file" },
        { "package a; package b;", "bad.proto:1:12: multiple package definitions" },
        { "syntax = \"proto3\"; message A { int32 x = 1; }}", "bad.proto:1:46: expected a top-level statement (message, enum, service, extend, import, package, option), got '}'" },
        { "import \"x.proto\"; import \"x.proto\";", "bad.proto:1:26: 'x.proto' is imported twice" },
        { "import \"missing.proto\";", "bad.proto:1:8: cannot find import 'missing.proto'" },
        { "import \"../up.proto\";", "bad.proto:1:8: invalid import name '../up.proto': use a relative path without '.' or '..' parts" },
        { "import \"/etc/up.proto\";", "bad.proto:1:8: invalid import name '/etc/up.proto': use a relative path without '.' or '..' parts" },
        // Fields
        { "message A { optional group G = 1 { optional int32 x = 2; } }", "bad.proto:1:22: groups are not supported: use a nested message instead" },
        { "syntax = \"proto3\"; message A { optional int32 x = 1; }", "bad.proto:1:32: proto3 optional fields are not enabled (set proto3_optional on the parser)" },
        { "syntax = \"proto3\"; message A { required int32 x = 1; }", "bad.proto:1:32: required fields are not allowed in proto3" },
        { "message A { optional int32 x = 1; optional int32 y = 1; }", "bad.proto:1:50: field number 1 of 'y' is already used by 'x'" },
        { "message A { optional int32 x = 1; optional string x = 2; }", "bad.proto:1:51: 'A.x' is already defined" },
        { "message A { optional int32 x = 0; }", "bad.proto:1:32: field number 0 out of range (1 to 536870911)" },
        { "message A { optional int32 x = 536870912; }", "bad.proto:1:32: field number 536870912 out of range (1 to 536870911)" },
        { "message A { optional int32 x = 19000; }", "bad.proto:1:32: field numbers 19000 to 19999 are reserved for the protocol buffer library" },
        { "message A { reserved 2 to 5; optional int32 x = 3; }", "bad.proto:1:45: field 'x' uses reserved number 3" },
        { "message A { reserved \"x\"; optional int32 x = 3; }", "bad.proto:1:42: field name 'x' is reserved" },
        { "message A { extensions 10 to 20; optional int32 x = 15; }", "bad.proto:1:49: field 'x' uses number 15, which is in an extension range" },
        { "message A { reserved 5 to 2; }", "bad.proto:1:22: range end 2 is before its start 5" },
        { "message A { map<float, int32> m = 1; }", "bad.proto:1:17: invalid map key type 'float': use an integer type, bool or string" },
        { "message A { oneof o { repeated int32 x = 1; } }", "bad.proto:1:23: fields in a oneof must not have labels" },
        { "message A { oneof o { map<int32, int32> m = 1; } }", "bad.proto:1:23: map fields are not allowed in a oneof" },
        { "message A { oneof o { } }", "bad.proto:1:19: oneof 'o' must have at least one field" },
        // Options and defaults
        { "message A { optional int32 x = 1 [foo = 1]; }", "bad.proto:1:35: option 'foo' unknown" },
        { "message A { optional int32 x = 1 [packed = yes]; }", "bad.proto:1:44: option 'packed' expects true or false" },
        { "option optimize_for = FASTEST;", "bad.proto:1:23: option 'optimize_for' expects a value of google.protobuf.FileOptions.OptimizeMode" },
        { "option java_package = \"a\"; option java_package = \"b\";", "bad.proto:1:35: option 'java_package' was already set" },
        { "option java_package = { a: 1 };", "bad.proto:1:23: option 'java_package' does not take a message value" },
        { "message A { extensions 5 [declaration = 5]; }", "bad.proto:1:41: option 'declaration' expects a message value" },
        { "message A { extensions 5 [declaration = { number: 5 nope: 1 }]; }", "bad.proto:1:53: 'google.protobuf.ExtensionRangeOptions.Declaration' has no field 'nope'" },
        { "message A { extensions 5 [declaration = { number: \"5\" }]; }", "bad.proto:1:51: option 'declaration.number' expects an integer in the range of int32" },
        { "message A { option (custom) = { a: { b: 1 } ", "bad.proto:1:31: unterminated '{' in option value" },
        { "message A { option map_entry = true; }", "bad.proto:1:20: map_entry should not be set explicitly: use map<KeyType, ValueType> instead" },
        { "message A { optional int32 x = 1 [default = \"s\"]; }", "bad.proto:1:35: expected an integer in the range of int32 as the default" },
        { "message A { optional int32 x = 1 [default = 2147483648]; }", "bad.proto:1:35: expected an integer in the range of int32 as the default" },
        { "message A { optional uint32 x = 1 [default = -1]; }", "bad.proto:1:36: expected an integer in the range of uint32 as the default" },
        { "message A { optional bool x = 1 [default = 1]; }", "bad.proto:1:34: expected true or false as the default of a bool field" },
        { "message A { optional double x = 1 [default = \"1\"]; }", "bad.proto:1:36: expected a number as the default of a double field" },
        { "message A { repeated int32 x = 1 [default = 1]; }", "bad.proto:1:35: repeated fields can't have default values" },
        { "message A { optional A x = 1 [default = 1]; }", "bad.proto:1:31: message fields can't have default values" },
        { "syntax = \"proto3\"; message A { int32 x = 1 [default = 1]; }", "bad.proto:1:38: explicit default values are not allowed in proto3" },
        { "enum E { A = 1; } message M { optional E e = 1 [default = C]; }", "bad.proto:1:49: default value 'C' is not a value of enum 'E'" },
        // Enums
        { "enum E { }", "bad.proto:1:6: enum 'E' must have at least one value" },
        { "enum E { A = 1; B = 1; }", "bad.proto:1:17: 'B' uses the number 1 of 'A': set 'option allow_alias = true;' to allow aliases" },
        { "enum E { A = 1; } enum F { A = 2; }", "bad.proto:1:28: 'A' is already defined" },
        { "enum E { A = 2147483648; }", "bad.proto:1:14: enum value out of range: 2147483648" },
        // Names
        { "message A { optional B x = 1; }", "bad.proto:1:22: unknown type 'B'" },
        { "message A { optional x.B y = 1; message x {} }", "bad.proto:1:22: unknown type 'x.B' (resolved to 'A.x.B', which is not defined)" },
        { "message A { optional A.B x = 1; message B {} optional .B y = 2; }", "bad.proto:1:55: unknown type '.B'" },
        { "message A { optional int32 x = 1; } message A { }", "bad.proto:1:45: 'A' is already defined" },
        { "message A { optional int32 x = 1; } service S { rpc M (A) returns (x); }", "bad.proto:1:68: unknown type 'x'" },
        { "enum E { A = 0; } service S { rpc M (E) returns (E); }", "bad.proto:1:38: 'E' is not a message type" },
        { "extend Missing { optional int32 x = 100; }", "bad.proto:1:8: unknown type 'Missing'" },
    };

    /// <summary>
    /// Compares the whole message, so a change in wording, line or column fails the case. A text
    /// that compiles fails as well: the chunk in CompileError asserts that pcall did not succeed
    /// before it returns the error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_raises_with_file_line_and_column(string text, string message) =>
        Assert.Equal(message, CompileError(text));

    /// <summary>
    /// Separates two kinds of error: those about the .proto text give a place in that text, and
    /// those about a wrong call or a file that can't be opened give the place in the script.
    /// </summary>
    [Fact]
    public void Errors_of_the_text_carry_no_caller_position_and_argument_errors_do()
    {
        // No file name is passed to load here, so the error uses "<input>". In "message A x" the x
        // is the 11th character, which gives 1:11, and no chunk position comes before it even
        // though a Lua function made the call.
        Assert.Equal("<input>:1:11: expected '{', got 'x'",
            Eval("local ok, e = pcall(function() return p:load('message A x') end) return e"));
        // Argument errors name the script line that called the method.
        Assert.Equal("[string \"chunk\"]:1: bad argument #1 to 'compile' (string expected, got nil)|" +
                     "[string \"chunk\"]:1: bad argument #1 to 'loadfile' (string expected, got number)|" +
                     "[string \"chunk\"]:1: cannot open 'nowhere.proto'|" +
                     "[string \"chunk\"]:1: bad argument #1 to 'addpath' (string expected, got boolean)",
            Eval("local function e(f) local _, m = pcall(f) return m end " +
                 "return e(function() p:compile() end) .. '|' .. e(function() p:loadfile(5) end) .. '|' .. " +
                 "e(function() p:loadfile('nowhere.proto') end) .. '|' .. e(function() p:addpath(true) end)"));
    }

    /// <summary>
    /// load both compiles the text and registers its types with pb, so the message is then encoded
    /// and decoded under its package-qualified name, g.M.
    /// </summary>
    [Fact]
    public void Loaded_types_encode_and_decode_through_pb()
    {
        // The second result of load is only checked to be an integer; its value is left open. The
        // enum goes in as the name GREEN and comes back as that name, and kids makes M refer to
        // itself through a map. The map has one entry, so next(m.kids) can only give 'x'.
        Assert.Equal("true|true|7|GREEN|2|x|1",
            Eval("local ok, pos = p:load([[ syntax = 'proto3'; package g; enum C { NONE = 0; GREEN = 1; } " +
                 "message M { int32 n = 1; C c = 2; repeated string tags = 3; map<string, M> kids = 4; } ]], 'g.proto') " +
                 "local m = pb.decode('g.M', pb.encode('g.M', {n = 7, c = 'GREEN', tags = {'a', 'b'}, kids = {x = {n = 1}}})) " +
                 "local k = next(m.kids) " +
                 "return ok, math.type(pos) == 'integer', m.n, m.c, #m.tags, k, m.kids.x.n"));
    }

    /// <summary>
    /// parse returns the descriptor as a Lua table instead of serialized bytes, which lets a script
    /// read labels and types by name, such as LABEL_REPEATED, and type references as full names
    /// with a leading dot.
    /// </summary>
    [Fact]
    public void Parse_gives_the_descriptor_as_a_table_with_full_type_names_and_enum_value_names()
    {
        // A map field is stored as a repeated field of a generated nested message. Its name comes
        // from the field's: score_by_name loses its underscores, each part gets a capital and
        // "Entry" is added, giving ScoreByNameEntry. The options mark it with map_entry, and its
        // second field is the map's value, here M itself.
        Assert.Equal("m.proto|p|M|LABEL_REPEATED|TYPE_MESSAGE|.p.M.ScoreByNameEntry|ScoreByNameEntry|true|.p.M|TYPE_MESSAGE",
            Eval("local f = p:parse([[ syntax = 'proto3'; package p; message M { map<string, M> score_by_name = 1; } ]], 'm.proto') " +
                 "local m = f.message_type[1]; local field = m.field[1]; local entry = m.nested_type[1] " +
                 "return f.name, f.package, m.name, field.label, field.type, field.type_name, entry.name, entry.options.map_entry, " +
                 "entry.field[2].type_name, entry.field[2].type"));
    }

    /// <summary>
    /// With the flag set, an optional proto3 field is placed in a oneof of its own, which is how
    /// its presence is recorded. Without the flag the same declaration is an error, as the
    /// malformed cases show.
    /// </summary>
    [Fact]
    public void Proto3_optional_becomes_a_synthetic_oneof_when_enabled()
    {
        // The oneof is named "_x" after the field. Its index is 0 because descriptors count from
        // zero, while the Lua list holding it starts at 1. Decoding empty input gives nil for x
        // rather than 0, and an explicit x = 0 survives encoding: d._x then names x as the member
        // that was set.
        Assert.Equal("true|0|_x|nil|x",
            Eval("p.proto3_optional = true " +
                 "local f = p:parse([[ syntax = 'proto3'; message A { optional int32 x = 1; } ]]) " +
                 "local field = f.message_type[1].field[1] " +
                 "assert(p:load([[ syntax = 'proto3'; package o; message A { optional int32 x = 1; } ]])) " +
                 "local d = pb.decode('o.A', pb.encode('o.A', {x = 0})) " +
                 "return field.proto3_optional, field.oneof_index, f.message_type[1].oneof_decl[1].name, pb.decode('o.A', '').x, d._x"));
    }

    /// <summary>
    /// include_imports decides only what compile writes out. load needs the imported types
    /// registered in pb, so it brings them along with the flag off.
    /// </summary>
    [Fact]
    public void Compile_includes_imports_only_when_asked_and_load_always_loads_them()
    {
        // unknown_import receives the parser first and the import's name second, and returns the
        // file's text. The table has no timestamp.proto, so the module itself must supply that
        // one. names decodes a compiled set and lists its files in their stored order.
        const string files =
            "local texts = { ['base.proto'] = [[ package b; import 'google/protobuf/timestamp.proto'; message Base { optional google.protobuf.Timestamp at = 1; } ]] } " +
            "p.unknown_import = function(self, name) return texts[name] end " +
            "local top = [[ package t; import 'base.proto'; message Top { optional b.Base base = 1; } ]] " +
            "local function names(set) local out = {} for _, f in ipairs(pb.decode('google.protobuf.FileDescriptorSet', set).file) do out[#out + 1] = f.name end return table.concat(out, ',') end ";
        // An imported file comes before the file that needs it, so timestamp.proto leads and
        // top.proto ends the list. Both calls to names happen before pb.clear(), which also
        // removes the FileDescriptorSet type they decode with. After the clear, a new parser loads
        // top.proto, so the nested value 5 can only come back if load registered b.Base and
        // Timestamp again.
        Assert.Equal("top.proto|google/protobuf/timestamp.proto,base.proto,top.proto|true|5",
            Eval(files +
                 "local alone = names(p:compile(top, 'top.proto')) " +
                 "p.include_imports = true " +
                 "local all = names(p:compile(top, 'top.proto')) " +
                 "p.include_imports = false " +
                 "local q = protoc.new(); q.unknown_import = p.unknown_import; pb.clear(); " +
                 "local ok = q:load(top, 'top.proto') " +
                 "return alone, all, ok, pb.decode('t.Top', pb.encode('t.Top', {base = {at = {seconds = 5}}})).base.at.seconds"));
    }

    /// <summary>
    /// The expected list puts each file after its own imports and holds it once:
    /// source_context.proto is imported by both api.proto and type.proto but appears a single time,
    /// and any.proto gets in through type.proto. The encoded method name then shows that load
    /// registered these types too.
    /// </summary>
    [Fact]
    public void A_library_file_brings_the_library_files_it_imports()
    {
        // api.proto imports type.proto and source_context.proto: pb needs their types too.
        Assert.Equal("google/protobuf/source_context.proto,google/protobuf/any.proto,google/protobuf/type.proto,google/protobuf/api.proto,a.proto|m",
            Eval("p.include_imports = true " +
                 "local text = [[ syntax = 'proto3'; import 'google/protobuf/api.proto'; message A { google.protobuf.Api api = 1; } ]] " +
                 "local names = {} for _, f in ipairs(pb.decode('google.protobuf.FileDescriptorSet', p:compile(text, 'a.proto')).file) do names[#names + 1] = f.name end " +
                 "assert(p:load(text, 'a.proto')) " +
                 "local a = pb.decode('A', pb.encode('A', {api = {methods = {{name = 'm'}}}})) " +
                 "return table.concat(names, ','), a.api.methods[1].name"));
    }

    /// <summary>
    /// A plain import makes names visible only to the file that contains it; a public import also
    /// hands them to whoever imports that file.
    /// </summary>
    [Fact]
    public void Only_public_imports_pass_their_names_on()
    {
        // b.proto and c.proto both import a.proto and differ only in the word public, so that word
        // alone explains the different outcomes.
        const string files =
            "local texts = { ['a.proto'] = [[ message A {} ]], ['b.proto'] = [[ import public 'a.proto'; message B {} ]], " +
            "['c.proto'] = [[ import 'a.proto'; message C {} ]] } " +
            "p.unknown_import = function(self, name) return texts[name] end ";
        // The first text finds A through b.proto, while the second must fail because c.proto keeps
        // A to itself. The space after [[ belongs to the text and counts as column 1, which puts
        // the A of "optional A" at column 41.
        Assert.Equal("true|top.proto:1:41: unknown type 'A'",
            Eval(files +
                 "local ok = pcall(p.compile, p, [[ import 'b.proto'; message T { optional A a = 1; optional B b = 2; } ]], 'top.proto') " +
                 "local _, e = pcall(p.compile, p, [[ import 'c.proto'; message T { optional A a = 1; } ]], 'top.proto') " +
                 "return ok, e"));
    }

    /// <summary>
    /// The loop lies entirely in the imported files; top.proto only leads into it.
    /// </summary>
    [Fact]
    public void Import_cycles_are_reported()
    {
        // The error belongs to b.proto, whose import closes the loop, and points at the quoted
        // name there: a space and "import " take columns 1 to 8. The chain starts and ends with
        // the repeated file, so top.proto is left out of it.
        Assert.Equal("b.proto:1:9: import cycle: a.proto -> b.proto -> a.proto",
            Eval("local texts = { ['a.proto'] = [[ import 'b.proto'; ]], ['b.proto'] = [[ import 'a.proto'; ]] } " +
                 "p.unknown_import = function(self, name) return texts[name] end " +
                 "local _, e = pcall(p.compile, p, [[ import 'a.proto'; ]], 'top.proto') return e"));
    }

    /// <summary>
    /// Each hook can be true, which accepts whatever is missing, or a function that supplies the
    /// answer.
    /// </summary>
    [Fact]
    public void Unknown_imports_and_types_can_be_let_through()
    {
        // With true, the import is still recorded as a dependency and the type name gets a leading
        // dot, but the field's type stays nil because nothing tells whether ext.Thing is a message
        // or an enum. The function form settles this by returning 'enum' as its second result,
        // giving TYPE_ENUM. Unlike unknown_import, the unknown_type function gets the name as its
        // first argument, without the parser.
        Assert.Equal(".ext.Thing|nil|.ext.Mode|TYPE_ENUM|dep.proto",
            Eval("p.unknown_import = true; p.unknown_type = true " +
                 "local f = p:parse([[ import 'dep.proto'; message A { optional ext.Thing t = 1; } ]]) " +
                 "local q = protoc.new(); q.unknown_type = function(name, scope) return '.ext.' .. name, 'enum' end " +
                 "local g = q:parse([[ message B { optional Mode m = 1; } ]]) " +
                 "local t, m = f.message_type[1].field[1], g.message_type[1].field[1] " +
                 "return t.type_name, t.type, m.type_name, m.type, f.dependency[1]"));
    }

    [Fact]
    public void Files_are_found_through_the_added_paths_and_named_as_imports_name_them()
    {
        var dir = Directory.CreateTempSubdirectory("protoc-paths");
        try
        {
            // The subfolder must exist before dep.proto is written, since WriteAllText does not
            // create folders.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sub"));
            File.WriteAllText(Path.Combine(dir.FullName, "sub", "dep.proto"), "package d; message Dep { optional int32 v = 1; }");
            // The import is written relative to the added path, and the same spelling must come
            // back in f.dependency.
            File.WriteAllText(Path.Combine(dir.FullName, "main.proto"), "import \"sub/dep.proto\"; message Main { optional d.Dep dep = 1; }");
            // The parsed file is named main.proto, as it was asked for, and not by its full path
            // on disk. compilefile must give the same bytes as compile on the text read by hand
            // under the same name. The last result also shows that pb accepts a type name with or
            // without the leading dot.
            Assert.Equal("main.proto|sub/dep.proto|true|3",
                Eval($"p:addpath('{dir.FullName}/') " +
                     "local f = p:parsefile('main.proto') " +
                     "local same = p:compilefile('main.proto') == p:compile(io.open('" + dir.FullName + "/main.proto'):read('a'), 'main.proto') " +
                     "assert(p:loadfile('main.proto')) " +
                     "return f.name, f.dependency[1], same, pb.decode('.Main', pb.encode('Main', {dep = {v = 3}})).dep.v"));
        }
        finally
        {
            // The delete is recursive because the folder is not empty, and it stands in finally so
            // that a failed assertion leaves nothing behind.
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The parser relies on descriptor types held in pb's current state, which a script can empty
    /// or replace at any time. Loading must restore them by itself, and reload does so on request.
    /// </summary>
    [Fact]
    public void Descriptor_types_come_back_after_pb_clear_or_a_new_state_and_reload_registers_them()
    {
        // gone is read straight after the clear, before a load can bring the types back. The same
        // parser p is then used on the cleared state and on the new one from pb.state(nil), where
        // B must also be registered. The final clear makes sure that only reload can have restored
        // the type, and the parentheses keep just the first result of pb.type, its name.
        Assert.Equal("true|true|true|.google.protobuf.FileDescriptorSet",
            Eval("pb.clear() local gone = pb.type('.google.protobuf.FileDescriptorSet') == nil " +
                 "local cleared = pcall(p.load, p, 'message A {}') " +
                 "pb.state(nil) local fresh = pcall(p.load, p, 'message B {}') and pb.type('B') ~= nil " +
                 "pb.clear() protoc.reload() " +
                 "return gone, cleared, fresh, (pb.type('.google.protobuf.FileDescriptorSet'))"));
    }

    /// <summary>
    /// Covers options that alter how enums, absent fields and 64-bit integers appear in decoded
    /// tables.
    /// </summary>
    [Fact]
    public void Pb_options_that_change_decoded_tables_do_not_change_what_is_compiled()
    {
        // The well-known import is read back with pb.decode, whose output follows pb's options.
        const string text = "syntax = 'proto3'; import 'google/protobuf/duration.proto'; message A { google.protobuf.Duration d = 1; }";
        // The first compile runs before any option is set and serves as the reference. The second
        // uses a new parser, so nothing that p holds from the first run can hide a difference, and
        // the two results are compared as byte strings.
        Assert.Equal("true",
            Eval($"local plain = p:compile([[{text}]]) " +
                 "pb.option 'enum_as_value'; pb.option 'use_default_values'; pb.option 'int64_as_string' " +
                 $"return protoc.new():compile([[{text}]]) == plain"));
    }
}
