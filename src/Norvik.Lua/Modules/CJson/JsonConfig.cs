namespace Norvik.Lua.Modules.CJson;

/// <summary>How an instance encodes NaN and infinities.</summary>
public enum InvalidNumberMode
{
    Raise,
    Literal,
    Null,
}

/// <summary>The settings of one CJson instance; each <c>new()</c> starts from these defaults.</summary>
internal sealed class JsonConfig
{
    public const int DefaultMaxDepth = 1000;

    public bool EncodeSparseConvert;
    public int EncodeSparseRatio = 2;
    public int EncodeSparseSafe = 10;
    public int EncodeMaxDepth = DefaultMaxDepth;
    public int DecodeMaxDepth = DefaultMaxDepth;
    public int EncodeNumberPrecision = 14;
    public bool EncodeKeepBuffer = true;
    public InvalidNumberMode EncodeInvalidNumbers = InvalidNumberMode.Raise;
    public bool DecodeInvalidNumbers = true;
    public bool EncodeEmptyTableAsObject = true;
    public bool DecodeArrayWithArrayMt;
    public bool EncodeEscapeForwardSlash = true;
    public bool EncodeSkipUnsupportedValueTypes;
    public byte[] EncodeIndent = [];
    public bool DecodeAllowComment;
}
