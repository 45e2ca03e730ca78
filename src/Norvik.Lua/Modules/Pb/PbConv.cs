/*
 * Registers Lua functions that convert numbers to and from their wire integers. Open binds each
 * one to the machine's shared PbContext. Integer conversions pass through Encode or Decode, which
 * leave argument checks and bit work to PbFormat, and Push then applies the current state's int64
 * option; decoded floats and doubles bypass it as plain Lua numbers.
 */
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "pb.conv" module: conversions between Lua numbers and the integers on the wire (zig-zag,
/// sign extension, IEEE bit patterns). Integer results follow the state's int64 option.
/// </summary>
internal static unsafe class PbConv
{
    public static int Open(LuaState L)
    {
        L.NewTable(0, 12);
        // The context must stay on top of the stack during registration, since it becomes upvalue
        // 1 of the functions; the Pop below then leaves the module table as the result.
        PbContext.Push(L);
        // For int32 and uint32 the wire value and the value are one conversion both ways.
        ModuleTable.SetWithUpvalue(L, "encode_int32", &EncodeInt32);
        ModuleTable.SetWithUpvalue(L, "decode_int32", &EncodeInt32);
        ModuleTable.SetWithUpvalue(L, "encode_uint32", &EncodeUInt32);
        ModuleTable.SetWithUpvalue(L, "decode_uint32", &EncodeUInt32);
        ModuleTable.SetWithUpvalue(L, "encode_sint32", &EncodeSInt32);
        ModuleTable.SetWithUpvalue(L, "decode_sint32", &DecodeSInt32);
        ModuleTable.SetWithUpvalue(L, "encode_sint64", &EncodeSInt64);
        ModuleTable.SetWithUpvalue(L, "decode_sint64", &DecodeSInt64);
        ModuleTable.SetWithUpvalue(L, "encode_float", &EncodeFloat);
        ModuleTable.SetWithUpvalue(L, "decode_float", &DecodeFloat);
        ModuleTable.SetWithUpvalue(L, "encode_double", &EncodeDouble);
        ModuleTable.SetWithUpvalue(L, "decode_double", &DecodeDouble);
        L.Pop(1);
        return 1;
    }

    private static int Push(LuaState L, long value, bool unsigned)
    {
        // The option is read on each call, so a state installed later takes effect without
        // reopening the module.
        PbIntegers.Push(L, value, unsigned, PbContext.Of(L).State.Options.Int64);
        return 1;
    }

    private static int Encode(LuaState L, PbFieldType type) =>
        Push(L, (long)PbFormat.ToWire(type, PbFormat.CheckInteger(L, 1, type)), true);

    private static int Decode(LuaState L, PbFieldType type) =>
        Push(L, PbFormat.FromWire(type, (ulong)PbFormat.CheckInteger(L, 1, type)), false);

    private static int EncodeInt32(LuaState L) => Encode(L, PbFieldType.Int32);

    private static int EncodeUInt32(LuaState L) => Encode(L, PbFieldType.UInt32);

    private static int EncodeSInt32(LuaState L) => Encode(L, PbFieldType.SInt32);

    /// <summary>
    /// Undoes zig-zag on the low 32 bits: 1 gives 0 ^ -1 = -1, and 2 gives 1 ^ 0 = 1.
    /// </summary>
    private static int DecodeSInt32(LuaState L) => Decode(L, PbFieldType.SInt32);

    private static int EncodeSInt64(LuaState L) => Encode(L, PbFieldType.SInt64);

    private static int DecodeSInt64(LuaState L) => Decode(L, PbFieldType.SInt64);

    /// <summary>
    /// The uint cast stops sign extension when widening to long: -1.0 gives 0xBF800000
    /// (3212836864), not a negative number.
    /// </summary>
    private static int EncodeFloat(LuaState L) =>
        Push(L, (uint)BitConverter.SingleToInt32Bits((float)L.CheckNumber(1)), true);

    private static int DecodeFloat(LuaState L)
    {
        // Only the low 32 bits count; Fixed32 merely names the type in CheckInteger's error.
        L.PushNumber(BitConverter.Int32BitsToSingle((int)PbFormat.CheckInteger(L, 1, PbFieldType.Fixed32)));
        return 1;
    }

    private static int EncodeDouble(LuaState L) =>
        Push(L, BitConverter.DoubleToInt64Bits(L.CheckNumber(1)), true);

    private static int DecodeDouble(LuaState L)
    {
        L.PushNumber(BitConverter.Int64BitsToDouble(PbFormat.CheckInteger(L, 1, PbFieldType.Fixed64)));
        return 1;
    }
}
