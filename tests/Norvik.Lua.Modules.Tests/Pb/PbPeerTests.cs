/*
 * Proves that pb and Google.Protobuf understand each other's bytes. Each Case describes one
 * message twice, as Lua table source and as a generated object, and the two must be changed
 * together. Bytes cross between the sides as hex text, because scripts take and return strings.
 * Parsed messages are compared by value, and a separate test compares the raw bytes.
 */
using Google.Protobuf;
using Legacy;
using Thornhold;

namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>"pb" against Google.Protobuf's generated classes for the same .proto files, both directions.</summary>
public class PbPeerTests
{
    /// <summary>
    /// HasMaps marks messages with map entries, whose byte order cannot be compared.
    /// </summary>
    public sealed record Case(string Type, string LuaTable, IMessage Message, MessageParser Parser, bool HasMaps);

    /// <summary>
    /// Must match LuaUnit field by field. The values cover signs and widths: Hp exceeds the int32
    /// range, and Owner and Level are negative.
    /// </summary>
    private static Unit MakeUnit(int i) => new()
    {
        Id = 123456789012345UL + (ulong)i,
        X = -100 * i,
        Y = 200 + i,
        Kind = (UnitKind)(i % 4),
        Buffs = { 1, -2, 300 + i },
        Hostile = i % 2 == 0,
        Hp = 4000000000u,
        Owner = -9 - i,
        Level = -3,
        Flags = 0xFFFFFFFF,
        Name = "Drake" + i,
        Speed = 1.25 * i,
        Morale = 0.5f,
    };

    /// <summary>
    /// The explicit [0] makes kinds[i % 4] follow the enum numbers, so unit 50 is 'ARCHER' (2).
    /// </summary>
    internal const string LuaUnit =
        "local function unit(i) local kinds = {[0] = 'UNIT_NONE', 'KNIGHT', 'ARCHER', 'DRAGON'} " +
        "return {id = 123456789012345 + i, x = -100 * i, y = 200 + i, kind = kinds[i % 4], buffs = {1, -2, 300 + i}, " +
        "hostile = i % 2 == 0, hp = 4000000000, owner = -9 - i, level = -3, flags = 0xFFFFFFFF, name = 'Drake' .. i, " +
        "speed = 1.25 * i, morale = 0.5} end ";

    /// <summary>
    /// Path holds both 64-bit extremes, and tile -7 is an empty message under a negative key.
    /// </summary>
    private static MapState MakeMap(int units, bool tiles)
    {
        var map = new MapState { Path = { -5, 0, 5, long.MaxValue, long.MinValue }, Scale = 0.75, Zoom = 2f, Tick = 1L << 40 };
        for (int i = 1; i <= units; i++)
            map.Units.Add(MakeUnit(i));
        if (tiles)
        {
            map.Tiles.Add(1, new Tile { Terrain = 3, Occupants = { 1, 2 } });
            map.Tiles.Add(-7, new Tile());
        }
        return map;
    }

    /// <summary>
    /// Calls unit, so LuaUnit must come first in the script. Braces are doubled only in the
    /// interpolated strings; the tiles part is a plain literal.
    /// </summary>
    private static string LuaMap(int units, bool tiles) =>
        $"(function() local m = {{path = {{-5, 0, 5, math.maxinteger, math.mininteger}}, scale = 0.75, zoom = 2, tick = 1 << 40, units = {{}}" +
        (tiles ? ", tiles = {[1] = {terrain = 3, occupants = {1, 2}}, [-7] = {}}" : "") +
        $"}} for i = 1, {units} do m.units[i] = unit(i) end return m end)()";

    /// <summary>
    /// Unsigned values above the signed range are written as the Lua integer with the same bits, so
    /// ulong.MaxValue is -1. The legacy.Old row sets zeros and empty strings explicitly, because
    /// their presence must survive too.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("thornhold.LoginRequest",
            "{account = 'knight@thornhold', token = 't0k\\0en', device_id = -1, platform = 'IOS', version = -5}",
            new LoginRequest { Account = "knight@thornhold", Token = "t0k\0en", DeviceId = ulong.MaxValue, Platform = Platform.Ios, Version = -5 },
            LoginRequest.Parser, false),
        new Case("thornhold.ChatMessage",
            "{sender = 0xFEDCBA9876543210, text = 'h\\xc3\\xa9llo \\xe2\\x9c\\x93', channel = 3, emote = -42, attachment = '\\0\\255\\n', reply_to = 0, sent_at = -1234567890123}",
            new ChatMessage { Sender = 0xFEDCBA9876543210, Text = "héllo ✓", Channel = 3, Emote = -42, Attachment = ByteString.CopyFrom(0, 255, 10), ReplyTo = 0, SentAt = -1234567890123 },
            ChatMessage.Parser, false),
        new Case("thornhold.Unit", "unit(3)", MakeUnit(3), Unit.Parser, false),
        new Case("thornhold.LoginReply",
            "{player_id = 77, name = 'Ann', heroes = {{id = 1, name = 'a', level = 3, skills = {7, 8}}, {id = 2}}, resources = {gold = 100, wood = 0}, session = {key = 'k', expires = 99}, platform = 'ANDROID'}",
            new LoginReply
            {
                PlayerId = 77, Name = "Ann", Platform = Platform.Android,
                Heroes = { new Hero { Id = 1, Name = "a", Level = 3, Skills = { 7, 8 } }, new Hero { Id = 2 } },
                Resources = { { "gold", 100 }, { "wood", 0 } },
                Session = new Session { Key = "k", Expires = 99 },
            },
            LoginReply.Parser, true),
        new Case("thornhold.LoginReply", "{error = 'banned', last_session = {}}",
            new LoginReply { Error = "banned", LastSession = new Session() }, LoginReply.Parser, false),
        new Case("thornhold.MapState", LuaMap(50, tiles: false), MakeMap(50, tiles: false), MapState.Parser, false),
        new Case("thornhold.MapState", LuaMap(5, tiles: true), MakeMap(5, tiles: true), MapState.Parser, true),
        new Case("legacy.Old",
            "{a = 0, s = '', nums = {1, 2}, raw = {3, 4}, k = 'A', child = {k = 'B', a = 5}, big = -1, signed = math.mininteger, d = 0, flag = false}",
            new Old { A = 0, S = "", Nums = { 1, 2 }, Raw = { 3, 4 }, K = Old.Types.Kind.A, Child = new Old { K = Old.Types.Kind.B, A = 5 }, Big = ulong.MaxValue, Signed = long.MinValue, D = 0, Flag = false },
            Old.Parser, false),
    };

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// pb.tohex puts spaces between bytes, which Convert.FromHexString rejects.
    /// </summary>
    private static byte[] FromLuaHex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Cases))]
    public void Google_protobuf_decodes_what_pb_encodes(Case c)
    {
        string hex = LuaScript.EvalPb(LuaUnit + $"return pb.tohex(pb.encode('{c.Type}', {c.LuaTable}))");
        Assert.Equal(c.Message, c.Parser.ParseFrom(FromLuaHex(hex)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pb_decodes_what_google_protobuf_encodes(Case c)
    {
        // Decoded by pb, encoded again, read back by Google.Protobuf: every value must have survived.
        string source = Hex(c.Message.ToByteArray());
        // LuaUnit is not needed here, as the message arrives as bytes instead of table source.
        string hex = LuaScript.EvalPb($"return pb.tohex(pb.encode('{c.Type}', pb.decode('{c.Type}', pb.fromhex('{source}'))))");
        Assert.Equal(c.Message, c.Parser.ParseFrom(FromLuaHex(hex)));
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encode_order_writes_google_protobufs_bytes_for_messages_without_maps(Case c)
    {
        // Lua does not define the order in which table keys are visited, so map entries may be
        // written in any order.
        if (c.HasMaps)
            return;
        // The other tests parse the result and accept any field order; comparing bytes needs
        // encode_order.
        string hex = LuaScript.EvalPb(LuaUnit + $"pb.option 'encode_order'; return pb.tohex(pb.encode('{c.Type}', {c.LuaTable}))");
        Assert.Equal(Hex(c.Message.ToByteArray()), hex.Replace(" ", "", StringComparison.Ordinal));
    }

    [Fact]
    public void Decoded_values_keep_their_lua_types()
    {
        string source = Hex(MakeUnit(2).ToByteArray());
        // math.type is returned because the printed value alone does not prove the subtype.
        string result = LuaScript.EvalPb(
            $"local u = pb.decode('thornhold.Unit', pb.fromhex('{source}')) " +
            "return math.type(u.id), u.id, u.x, u.kind, u.hostile, u.hp, u.owner, u.flags, math.type(u.speed), u.speed, u.morale, u.name, #u.buffs");
        // With i = 2, id ends in 347, x is -200, kind 2 is ARCHER, owner is -11 and speed is 2.5.
        Assert.Equal("integer|123456789012347|-200|ARCHER|true|4000000000|-11|4294967295|float|2.5|0.5|Drake2|3", result);
    }
}
