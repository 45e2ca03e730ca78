namespace Norvik.Lua.Modules.Pb;

public enum PbInt64Mode
{
    Number,
    String,
    HexString,
}

public enum PbDefaultsMode
{
    /// <summary>proto3 messages as <see cref="Use"/>, proto2 as <see cref="None"/>.</summary>
    Auto,
    Use,
    UseMetatable,
    None,
}

/// <summary>Lua functions by type, as registry references: decode hooks (pb.hook) and encode hooks (pb.encode_hook).</summary>
public sealed class PbHooks
{
    public Dictionary<PbType, int> Decode { get; } = [];

    public Dictionary<PbType, int> Encode { get; } = [];
}

/// <summary>
/// Lua tables of a state, as registry references: the defaults table of each type (pb.defaults)
/// and the metatables given to decoded map and array tables (pb.defaults "*map" / "*array"; 0 for none).
/// </summary>
public sealed class PbTables
{
    public Dictionary<PbType, int> Defaults { get; } = [];

    public int MapMetatable;
    public int ArrayMetatable;
}

/// <summary>The switches <c>pb.option</c> sets, per state, the hooks two of them turn on, and the state's default tables.</summary>
public sealed class PbOptions
{
    public PbHooks Hooks { get; } = new();

    public PbTables Tables { get; } = new();

    public bool EnumAsValue;
    public PbInt64Mode Int64 = PbInt64Mode.Number;
    public PbDefaultsMode Defaults = PbDefaultsMode.Auto;
    public bool DecodeDefaultArray;
    public bool DecodeDefaultMessage;
    public bool EncodeDefaultValues;
    public bool EncodeOrder;
    public bool EnableHooks;
    public bool EnableEncodeHooks;

    /// <summary>Applies an option by name; false for an unknown name.</summary>
    public bool Set(string name)
    {
        switch (name)
        {
            case "enum_as_name": EnumAsValue = false; break;
            case "enum_as_value": EnumAsValue = true; break;
            case "int64_as_number": Int64 = PbInt64Mode.Number; break;
            case "int64_as_string": Int64 = PbInt64Mode.String; break;
            case "int64_as_hexstring": Int64 = PbInt64Mode.HexString; break;
            case "auto_default_values": Defaults = PbDefaultsMode.Auto; break;
            case "use_default_values": Defaults = PbDefaultsMode.Use; break;
            case "use_default_metatable": Defaults = PbDefaultsMode.UseMetatable; break;
            case "no_default_values": Defaults = PbDefaultsMode.None; break;
            case "decode_default_array": DecodeDefaultArray = true; break;
            case "no_decode_default_array": DecodeDefaultArray = false; break;
            case "decode_default_message": DecodeDefaultMessage = true; break;
            case "no_decode_default_message": DecodeDefaultMessage = false; break;
            case "encode_default_values": EncodeDefaultValues = true; break;
            case "no_encode_default_values": EncodeDefaultValues = false; break;
            case "encode_order": EncodeOrder = true; break;
            case "no_encode_order": EncodeOrder = false; break;
            case "enable_hooks": EnableHooks = true; break;
            case "disable_hooks": EnableHooks = false; break;
            case "enable_enchooks": EnableEncodeHooks = true; break;
            case "disable_enchooks": EnableEncodeHooks = false; break;
            default: return false;
        }
        return true;
    }

    /// <summary>How a decoded message of <paramref name="type"/> gets its defaults.</summary>
    public PbDefaultsMode DefaultsFor(PbType type) =>
        Defaults == PbDefaultsMode.Auto ? (type.IsProto3 ? PbDefaultsMode.Use : PbDefaultsMode.None) : Defaults;
}
