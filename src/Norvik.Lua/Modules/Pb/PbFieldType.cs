namespace Norvik.Lua.Modules.Pb;

/// <summary>Field types, numbered as in descriptor.proto.</summary>
public enum PbFieldType
{
    Double = 1,
    Float = 2,
    Int64 = 3,
    UInt64 = 4,
    Int32 = 5,
    Fixed64 = 6,
    Fixed32 = 7,
    Bool = 8,
    String = 9,
    Group = 10,
    Message = 11,
    Bytes = 12,
    UInt32 = 13,
    Enum = 14,
    SFixed32 = 15,
    SFixed64 = 16,
    SInt32 = 17,
    SInt64 = 18,
}

/// <summary>Wire types of the protocol-buffer encoding.</summary>
public enum PbWireType
{
    Varint = 0,
    Fixed64 = 1,
    Bytes = 2,
    GroupStart = 3,
    GroupEnd = 4,
    Fixed32 = 5,
}

public static class PbTypeNames
{
    private static readonly string[] _typeNames =
    [
        "", "double", "float", "int64", "uint64", "int32", "fixed64", "fixed32", "bool", "string", "group",
        "message", "bytes", "uint32", "enum", "sfixed32", "sfixed64", "sint32", "sint64",
    ];

    private static readonly string[] _wireNames = ["varint", "64bit", "bytes", "gstart", "gend", "32bit"];

    public static string Name(PbFieldType type) => _typeNames[(int)type];

    public static string Name(PbWireType wire) => (uint)wire < _wireNames.Length ? _wireNames[(int)wire] : "<unknown>";

    /// <summary>The wire type a value of <paramref name="type"/> is written with when not packed.</summary>
    public static PbWireType WireType(PbFieldType type) => type switch
    {
        PbFieldType.Double or PbFieldType.Fixed64 or PbFieldType.SFixed64 => PbWireType.Fixed64,
        PbFieldType.Float or PbFieldType.Fixed32 or PbFieldType.SFixed32 => PbWireType.Fixed32,
        PbFieldType.String or PbFieldType.Bytes or PbFieldType.Message => PbWireType.Bytes,
        PbFieldType.Group => PbWireType.GroupStart,
        _ => PbWireType.Varint,
    };

    /// <summary>The types whose values are integers on the wire and in Lua (not bool or enum).</summary>
    public static bool IsInteger(PbFieldType type) => type is PbFieldType.Int32 or PbFieldType.Int64 or PbFieldType.UInt64
        or PbFieldType.UInt32 or PbFieldType.SInt32 or PbFieldType.SInt64 or PbFieldType.Fixed32 or PbFieldType.SFixed32
        or PbFieldType.Fixed64 or PbFieldType.SFixed64;

    /// <summary>Scalars that a repeated field may pack into one length-delimited run.</summary>
    public static bool IsPackable(PbFieldType type) =>
        type is not (PbFieldType.String or PbFieldType.Bytes or PbFieldType.Message or PbFieldType.Group);
}
