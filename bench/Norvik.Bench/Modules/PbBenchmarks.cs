/*
 * Times the Lua pb module against Google.Protobuf on identical messages, encoding and decoding.
 * PbMessages maps a size label to a message, its full protobuf name and its parser, and both
 * benchmark classes take the label as their parameter. Setup serializes the message with
 * Google.Protobuf and hands the bytes to a LuaBench, whose chunk loads the descriptors once and
 * returns the closure to time.
 */
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using Thornhold;

namespace Norvik.Bench.Modules;

/// <summary>The messages timed: a typical ~200-byte game message and map-state messages of about 100 KB and 1 MB.</summary>
public static class PbMessages
{
    /// <summary>
    /// The descriptor file must lie beside the benchmark binaries; the Lua chunks wrap its loading
    /// in assert, so a failed load stops setup.
    /// </summary>
    public static string Descriptors => Path.Combine(AppContext.BaseDirectory, "protos.pb");

    /// <summary>
    /// A label other than the first two yields the 20,000-unit map and does not throw. Type and
    /// Parser fall back to MapState in the same way, so a new label for another message type needs
    /// a case in all three.
    /// </summary>
    public static IMessage Create(string kind) => kind switch
    {
        "Reply200B" => new LoginReply
        {
            PlayerId = 1234567890123, Name = "Aldric of Thornhold", Platform = Platform.Android,
            Heroes =
            {
                new Hero { Id = 1, Name = "Bran", Level = 30, Skills = { 101, 102, 103 } },
                new Hero { Id = 2, Name = "Cerys", Level = 27, Skills = { 201, 202 } },
                new Hero { Id = 3, Name = "Dafydd", Level = 12, Skills = { 301 } },
            },
            Resources = { { "gold", 125000 }, { "wood", 4300 }, { "stone", 2100 }, { "food", 98000 } },
            Session = new Session { Key = "3f9a7c21e0b84d55a1c2", Expires = 1767225600 },
        },
        "Map100KB" => Map(2_000),
        _ => Map(20_000),
    };

    private static MapState Map(int units)
    {
        var map = new MapState { Scale = 1.5, Zoom = 0.75f, Tick = 987654321 };
        // Fields cycle with the index to vary the values: X runs from -320 to 319 and Y from -240
        // to 239. Unit 1 gets X -319, Y -239, kind 1, buffs 1 and 1, and is not hostile.
        for (int i = 1; i <= units; i++)
            map.Units.Add(new Unit
            {
                Id = 100000 + (ulong)i, X = i % 640 - 320, Y = i % 480 - 240, Kind = (UnitKind)(i % 4),
                Buffs = { i % 7, i % 11 }, Hostile = i % 2 == 0, Hp = 1000, Level = i % 60,
                Name = "u" + i, Speed = 1.25,
            });
        return map;
    }

    public static string Type(string kind) => kind == "Reply200B" ? "thornhold.LoginReply" : "thornhold.MapState";

    public static MessageParser Parser(string kind) => kind == "Reply200B" ? LoginReply.Parser : MapState.Parser;
}

/// <summary>pb.encode of a table against Google.Protobuf's generated WriteTo for the same message.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PbEncodeBenchmarks
{
    private IMessage? _message;
    private LuaBench? _lua;

    [Params("Reply200B", "Map100KB", "Map1MB")]
    public string Message { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _message = PbMessages.Create(Message);
        // The table to encode comes from decoding Google.Protobuf's own bytes, so both sides
        // encode the same content. DATA is then cleared so that the global does not keep the input
        // alive during timing.
        _lua = new LuaBench(
            $"local pb = require 'pb'; assert(pb.loadfile(SCHEMA)); local t = pb.decode('{PbMessages.Type(Message)}', DATA); DATA = nil; " +
            $"return function() local s = pb.encode('{PbMessages.Type(Message)}', t) end",
            ("SCHEMA", PbMessages.Descriptors), ("DATA", _message.ToByteArray()));
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(Baseline = true)]
    public byte[] GoogleProtobuf() => _message!.ToByteArray();

    [Benchmark]
    public void Pb() => _lua!.Run();
}

/// <summary>pb.decode to a table against Google.Protobuf's generated ParseFrom for the same bytes.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class PbDecodeBenchmarks
{
    private byte[] _bytes = [];
    /// <summary>
    /// Held as the non-generic base type, so one benchmark method can parse either message type.
    /// </summary>
    private MessageParser? _parser;
    private LuaBench? _lua;

    [Params("Reply200B", "Map100KB", "Map1MB")]
    public string Message { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _bytes = PbMessages.Create(Message).ToByteArray();
        _parser = PbMessages.Parser(Message);
        // Both sides read the same bytes; the schema is loaded outside the returned function and
        // so is not timed.
        _lua = new LuaBench(
            $"local pb = require 'pb'; assert(pb.loadfile(SCHEMA)); local data = DATA; " +
            $"return function() local t = pb.decode('{PbMessages.Type(Message)}', data) end",
            ("SCHEMA", PbMessages.Descriptors), ("DATA", _bytes));
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(Baseline = true)]
    public IMessage GoogleProtobuf() => _parser!.ParseFrom(_bytes);

    [Benchmark]
    public void Pb() => _lua!.Run();
}
