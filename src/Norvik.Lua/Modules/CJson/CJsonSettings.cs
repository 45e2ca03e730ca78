/*
 * Reads and changes the settings that the encoder and decoder of one module table work with.
 * AddAll registers the functions with the CJsonInstance as upvalue, and each call reaches the live
 * JsonConfig through Init, which also fixes the argument count. The helpers Integer, Boolean and
 * Option then check an argument, store it and push the resulting value, so a call without
 * arguments is a plain read. A change therefore applies from the next encode or decode of that
 * same table.
 */
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// The get-or-set configuration functions of a CJson instance. Each takes up to N arguments
/// (nil leaves a setting as it is) and returns the current values.
/// </summary>
internal static unsafe class CJsonSettings
{
    /// <summary>
    /// Option returns a position in these arrays and maps false to 0 and true to 1, so "off" and
    /// "on" must stay first, in this order.
    /// </summary>
    private static readonly string[] _boolOptions = ["off", "on"];
    /// <summary>
    /// The positions match the numbers that EncodeInvalidNumbers converts to and from
    /// InvalidNumberMode.
    /// </summary>
    private static readonly string[] _invalidNumberOptions = ["off", "on", "null"];

    /// <summary>
    /// Expects the stack as PushInstance prepares it, with the instance on top of the module table,
    /// and leaves it that way.
    /// </summary>
    public static void AddAll(LuaState L)
    {
        ModuleTable.SetWithUpvalue(L, "encode_sparse_array", &EncodeSparseArray);
        ModuleTable.SetWithUpvalue(L, "encode_max_depth", &EncodeMaxDepth);
        ModuleTable.SetWithUpvalue(L, "decode_max_depth", &DecodeMaxDepth);
        ModuleTable.SetWithUpvalue(L, "encode_number_precision", &EncodeNumberPrecision);
        ModuleTable.SetWithUpvalue(L, "encode_keep_buffer", &EncodeKeepBuffer);
        ModuleTable.SetWithUpvalue(L, "encode_invalid_numbers", &EncodeInvalidNumbers);
        ModuleTable.SetWithUpvalue(L, "decode_invalid_numbers", &DecodeInvalidNumbers);
        ModuleTable.SetWithUpvalue(L, "encode_empty_table_as_object", &EncodeEmptyTableAsObject);
        ModuleTable.SetWithUpvalue(L, "decode_array_with_array_mt", &DecodeArrayWithArrayMt);
        ModuleTable.SetWithUpvalue(L, "encode_escape_forward_slash", &EncodeEscapeForwardSlash);
        ModuleTable.SetWithUpvalue(L, "encode_skip_unsupported_value_types", &EncodeSkipUnsupportedValueTypes);
        ModuleTable.SetWithUpvalue(L, "encode_indent", &EncodeIndent);
        ModuleTable.SetWithUpvalue(L, "decode_allow_comment", &DecodeAllowComment);
    }

    /// <summary>
    /// Must run before an argument is read. SetTop pads missing arguments with nil, so pushed
    /// results land above the argument slots: after encode_sparse_array(true) the results go to 4,
    /// 5 and 6. Without the padding, the first result would sit at index 2 and be read as the
    /// ratio.
    /// </summary>
    private static JsonConfig Init(LuaState L, int args)
    {
        var config = CJsonModule.Instance(L).Config;
        if (L.Top > args)
            throw new LuaArgumentException(args + 1, "found too many arguments");
        L.SetTop(args);
        return config;
    }

    /// <summary>
    /// The range is tested after the cut to 32 bits, so 4294967301 counts as 5. A value out of
    /// range throws before the assignment and leaves the setting unchanged.
    /// </summary>
    private static void Integer(LuaState L, int index, ref int setting, int min, int max)
    {
        if (!L.IsNoneOrNil(index))
        {
            // The C library keeps the low 32 bits of the integer, and always names argument #1.
            int value = unchecked((int)L.CheckInteger(index));
            if (value < min || value > max)
                throw new LuaArgumentException(1, $"expected integer between {min} and {max}");
            setting = value;
        }
        L.PushInteger(setting);
    }

    /// <summary>
    /// Gives the chosen position in options, or the current setting for nil or a missing argument.
    /// Names must match exactly, so "ON" raises.
    /// </summary>
    private static int Option(LuaState L, int index, int setting, string[] options)
    {
        if (L.IsNoneOrNil(index))
            return setting;
        if (L.Type(index) == KeraLua.LuaType.Boolean)
            return L.ToBoolean(index) ? 1 : 0;
        var name = L.CheckString(index);
        int found = Array.IndexOf(options, name);
        if (found < 0)
            throw new LuaArgumentException(index, $"invalid option '{name}'");
        return found;
    }

    private static void Boolean(LuaState L, int index, ref bool setting)
    {
        setting = Option(L, index, setting ? 1 : 0, _boolOptions) == 1;
        L.PushBoolean(setting);
    }

    /// <summary>
    /// Works on a local copy and writes it back only once Boolean has accepted the argument; an
    /// invalid option leaves the config untouched.
    /// </summary>
    private static int BooleanSetting(LuaState L, Func<JsonConfig, bool> get, Action<JsonConfig, bool> set)
    {
        var config = Init(L, 1);
        bool value = get(config);
        Boolean(L, 1, ref value);
        set(config, value);
        return 1;
    }

    /// <summary>
    /// Arguments take effect from left to right, each stored before the next is checked:
    /// encode_sparse_array(true, -1) raises on the ratio, but the convert flag is already on.
    /// </summary>
    private static int EncodeSparseArray(LuaState L)
    {
        var config = Init(L, 3);
        Boolean(L, 1, ref config.EncodeSparseConvert);
        Integer(L, 2, ref config.EncodeSparseRatio, 0, int.MaxValue);
        Integer(L, 3, ref config.EncodeSparseSafe, 0, int.MaxValue);
        return 3;
    }

    private static int EncodeMaxDepth(LuaState L)
    {
        // Init is evaluated while the arguments are prepared, so the count check and padding
        // happen before Integer looks at index 1.
        Integer(L, 1, ref Init(L, 1).EncodeMaxDepth, 1, int.MaxValue);
        return 1;
    }

    private static int DecodeMaxDepth(LuaState L)
    {
        Integer(L, 1, ref Init(L, 1).DecodeMaxDepth, 1, int.MaxValue);
        return 1;
    }

    /// <summary>
    /// The lower bound matters to CNumberFormatter.FormatG, which uses precision - 1 as an array
    /// index.
    /// </summary>
    private static int EncodeNumberPrecision(LuaState L)
    {
        Integer(L, 1, ref Init(L, 1).EncodeNumberPrecision, 1, 16);
        return 1;
    }

    /// <summary>
    /// Returns false, true or the string "null" instead of a position. Each of these is also
    /// accepted as an argument, so a script can save the result and pass it back later to restore
    /// the mode.
    /// </summary>
    private static int EncodeInvalidNumbers(LuaState L)
    {
        var config = Init(L, 1);
        int value = Option(L, 1, config.EncodeInvalidNumbers switch
        {
            InvalidNumberMode.Raise => 0,
            InvalidNumberMode.Literal => 1,
            _ => 2,
        }, _invalidNumberOptions);
        config.EncodeInvalidNumbers = value switch
        {
            0 => InvalidNumberMode.Raise,
            1 => InvalidNumberMode.Literal,
            _ => InvalidNumberMode.Null,
        };
        if (value == 2)
            L.PushString("null");
        else
            L.PushBoolean(value == 1);
        return 1;
    }

    private static int EncodeKeepBuffer(LuaState L) =>
        BooleanSetting(L, c => c.EncodeKeepBuffer, (c, v) => c.EncodeKeepBuffer = v);

    /// <summary>
    /// Unlike the encode counterpart this is a plain on/off switch, so "null" is rejected as an
    /// invalid option.
    /// </summary>
    private static int DecodeInvalidNumbers(LuaState L) =>
        BooleanSetting(L, c => c.DecodeInvalidNumbers, (c, v) => c.DecodeInvalidNumbers = v);

    private static int EncodeEmptyTableAsObject(LuaState L) =>
        BooleanSetting(L, c => c.EncodeEmptyTableAsObject, (c, v) => c.EncodeEmptyTableAsObject = v);

    private static int DecodeArrayWithArrayMt(LuaState L) =>
        BooleanSetting(L, c => c.DecodeArrayWithArrayMt, (c, v) => c.DecodeArrayWithArrayMt = v);

    private static int EncodeEscapeForwardSlash(LuaState L) =>
        BooleanSetting(L, c => c.EncodeEscapeForwardSlash, (c, v) => c.EncodeEscapeForwardSlash = v);

    private static int EncodeSkipUnsupportedValueTypes(LuaState L) =>
        BooleanSetting(L, c => c.EncodeSkipUnsupportedValueTypes, (c, v) => c.EncodeSkipUnsupportedValueTypes = v);

    private static int DecodeAllowComment(LuaState L) =>
        BooleanSetting(L, c => c.DecodeAllowComment, (c, v) => c.DecodeAllowComment = v);

    /// <summary>
    /// Takes the indent as bytes instead of an on/off option, so "off" would be stored as the
    /// indent text itself.
    /// </summary>
    private static int EncodeIndent(LuaState L)
    {
        var config = Init(L, 1);
        if (!L.IsNoneOrNil(1))
            config.EncodeIndent = L.CheckBytes(1);
        L.PushBytes(config.EncodeIndent);
        return 1;
    }
}
