using KeraLua;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The format letters of pb.buffer's pack and pb.slice's unpack, and the conversions between Lua
/// integers and wire integers that they, pb.conv and pb.typefmt share.
/// Letters: v varint, d fixed32, q fixed64 (raw wire values); i int32, j sint32, u uint32,
/// x fixed32, y sfixed32, I int64, J sint64, U uint64, X fixed64, Y sfixed64, f float, F double,
/// b bool, s bytes, t string, S message (length-delimited bytes), g group (not supported).
/// </summary>
internal static class PbFormat
{
    private static readonly (char Letter, PbFieldType Type)[] _types =
    [
        ('F', PbFieldType.Double), ('f', PbFieldType.Float), ('I', PbFieldType.Int64), ('U', PbFieldType.UInt64),
        ('i', PbFieldType.Int32), ('X', PbFieldType.Fixed64), ('x', PbFieldType.Fixed32), ('b', PbFieldType.Bool),
        ('t', PbFieldType.String), ('g', PbFieldType.Group), ('S', PbFieldType.Message), ('s', PbFieldType.Bytes),
        ('u', PbFieldType.UInt32), ('v', PbFieldType.Enum), ('y', PbFieldType.SFixed32), ('Y', PbFieldType.SFixed64),
        ('j', PbFieldType.SInt32), ('J', PbFieldType.SInt64),
    ];

    /// <summary>The type a letter names for pb.typefmt; null for other characters.</summary>
    public static PbFieldType? TypeOfLetter(char letter)
    {
        foreach (var (l, type) in _types)
            if (l == letter)
                return type;
        return null;
    }

    /// <summary>The raw letter of a wire type for pb.typefmt: v, q, s, d; '!' for groups.</summary>
    public static char LetterOf(PbWireType wire) => wire switch
    {
        PbWireType.Varint => 'v',
        PbWireType.Fixed64 => 'q',
        PbWireType.Bytes => 's',
        PbWireType.Fixed32 => 'd',
        _ => '!',
    };

    /// <summary>The letter of a type for pb.typefmt.</summary>
    public static char LetterOf(PbFieldType type)
    {
        foreach (var (l, t) in _types)
            if (t == type)
                return l;
        return '!';
    }

    /// <summary>
    /// What a pack or unpack letter reads and writes: the raw letters v, d and q are the unsigned
    /// wire values, the others their type's value. Null for letters that are no value.
    /// </summary>
    public static PbFieldType? ValueType(char letter) => letter switch
    {
        'v' => PbFieldType.UInt64,
        'd' => PbFieldType.Fixed32,
        'q' => PbFieldType.Fixed64,
        'g' => null,
        _ => TypeOfLetter(letter),
    };

    public static bool IsUnsigned(PbFieldType type) =>
        type is PbFieldType.UInt32 or PbFieldType.UInt64 or PbFieldType.Fixed32 or PbFieldType.Fixed64;

    /// <summary>The wire integer (varint or fixed bits) of an integer value of the type.</summary>
    public static ulong ToWire(PbFieldType type, long value) => type switch
    {
        PbFieldType.Int32 or PbFieldType.Enum => (ulong)(long)(int)value,
        PbFieldType.UInt32 or PbFieldType.Fixed32 or PbFieldType.SFixed32 => (uint)value,
        PbFieldType.SInt32 => (uint)(((int)value << 1) ^ ((int)value >> 31)),
        PbFieldType.SInt64 => PbWriter.ZigZag(value),
        _ => (ulong)value,
    };

    /// <summary>The integer value of the type that a wire integer holds.</summary>
    public static long FromWire(PbFieldType type, ulong wire) => type switch
    {
        PbFieldType.Int32 or PbFieldType.SFixed32 or PbFieldType.Enum => (int)wire,
        PbFieldType.UInt32 or PbFieldType.Fixed32 => (uint)wire,
        PbFieldType.SInt32 => (int)((uint)wire >> 1) ^ -(int)(wire & 1),
        PbFieldType.SInt64 => PbWriter.UnZigZag(wire),
        _ => (long)wire,
    };

    /// <summary>
    /// Reads an integer argument as buffer packing and pb.conv take it: a float with a fraction
    /// raises "integer format error", any other value that is no integer the type error.
    /// </summary>
    public static long CheckInteger(LuaState L, int arg, PbFieldType type)
    {
        if (L.Type(arg) == LuaType.String)
        {
            return PbIntegers.TryParseLoose(L.ToSpan(arg), out long parsed)
                ? parsed
                : throw new LuaException($"integer format error: '{L.ToString(arg)}'");
        }
        if (PbIntegers.TryRead(L, arg, out long value))
            return value;
        if (L.Type(arg) == LuaType.Number)
        {
            L.PushCopy(arg);
            throw new LuaException($"integer format error: '{L.ToString(-1)}'");
        }
        throw new LuaArgumentException(arg, $"number/'#number' expected for type '{PbTypeNames.Name(type)}', got {L.DescribeType(arg)}");
    }
}
