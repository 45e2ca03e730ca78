using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// lua-cjson's decoder over raw bytes: its tokenizer, its grammar (looser than RFC 8259 where the
/// library is), its error texts and 1-based byte positions. Bytes past the end read as NUL, as
/// in the NUL-terminated Lua string the library scans, so an embedded NUL ends the text too.
/// </summary>
internal ref struct JsonParser<TBuilder> where TBuilder : struct, IJsonBuilder
{
    private const int HintDepths = 64;
    private const int HintMembers = 16;

    private readonly ReadOnlySpan<byte> _data;
    private readonly JsonConfig _config;
    private readonly bool _invalidNumbers;
    private ref TBuilder _builder;
    private byte[]? _scratch;
    private int _pos;
    private int _depth;

    // Size of the last object or array closed at each depth: documents repeat their shapes,
    // so tables are created at their final size instead of growing step by step.
    private readonly Span<int> _sizeHints;

    // Per depth and member position, where the builder found the last key and the last string
    // value there (the same shapes repeat their keys and many of their values).
    private readonly Span<int> _stringHints;

    // The current token.
    private JsonToken _type;
    private int _tokenIndex;
    private long _integer;
    private double _number;
    private bool _boolean;
    private ReadOnlySpan<byte> _string;
    private string? _error;

    private JsonParser(ReadOnlySpan<byte> data, JsonConfig config, ref TBuilder builder, Span<int> sizeHints, Span<int> stringHints)
    {
        _sizeHints = sizeHints;
        _stringHints = stringHints;
        _data = data;
        _config = config;
        _invalidNumbers = config.DecodeInvalidNumbers;
        _builder = ref builder;
    }

    /// <summary>Decodes one document, leaving its value pushed on the builder; throws <see cref="LuaException"/>.</summary>
    public static void Parse(ReadOnlySpan<byte> data, JsonConfig config, ref TBuilder builder)
    {
        if (data.Length >= 2 && (data[0] == 0 || data[1] == 0))
            throw new LuaException("JSON parser does not support UTF-16 or UTF-32");
        Span<int> sizeHints = stackalloc int[HintDepths];
        Span<int> stringHints = stackalloc int[HintDepths * HintMembers * 2];
        var parser = new JsonParser<TBuilder>(data, config, ref builder, sizeHints, stringHints);
        parser.NextToken();
        parser.ProcessValue(0);
        parser.NextToken();
        if (parser._type != JsonToken.T_END)
            parser.ThrowParseError("the end");
    }

    private readonly byte At(int i) =>
        (uint)i < (uint)_data.Length ? Unsafe.Add(ref MemoryMarshal.GetReference(_data), (nint)(uint)i) : (byte)0;

    /// <summary>The slot of <see cref="_stringHints"/> for the key at member <paramref name="member"/> of the current depth; the value's slot follows it.</summary>
    private readonly int HintAt(int member) =>
        _depth < HintDepths ? (_depth * HintMembers + Math.Min(member, HintMembers - 1)) * 2 : 0;

    private void ProcessValue(int hint)
    {
        switch (_type)
        {
            case JsonToken.T_STRING:
                _builder.String(_string, ref _stringHints[hint + 1]);
                break;
            case JsonToken.T_NUMBER:
                _builder.Number(_number);
                break;
            case JsonToken.T_INTEGER:
                _builder.Integer(_integer);
                break;
            case JsonToken.T_BOOLEAN:
                _builder.Boolean(_boolean);
                break;
            case JsonToken.T_OBJ_BEGIN:
                ParseObject();
                break;
            case JsonToken.T_ARR_BEGIN:
                ParseArray();
                break;
            case JsonToken.T_NULL:
                _builder.Null();
                break;
            default:
                ThrowParseError("value");
                break;
        }
    }

    private void ParseObject()
    {
        Descend(3);
        _builder.BeginObject(SizeHint());
        NextToken();
        if (_type == JsonToken.T_OBJ_END)
        {
            Ascend(0);
            return;
        }
        for (int members = 1; ; members++)
        {
            if (_type != JsonToken.T_STRING)
                ThrowParseError("object key string");
            int hint = HintAt(members);
            _builder.Key(_string, ref _stringHints[hint]);
            // The separators mostly follow at once: only other bytes need the tokenizer.
            if (At(_pos) == ':')
                _pos++;
            else
            {
                NextToken();
                if (_type != JsonToken.T_COLON)
                    ThrowParseError("colon");
            }
            NextValueToken();
            ProcessValue(hint);
            _builder.SetField();
            byte next = At(_pos);
            if (next == ',')
            {
                _pos++;
                NextKey();
                continue;
            }
            if (next == '}')
            {
                _pos++;
                Ascend(members);
                return;
            }
            NextToken();
            if (_type == JsonToken.T_OBJ_END)
            {
                Ascend(members);
                return;
            }
            if (_type != JsonToken.T_COMMA)
                ThrowParseError("comma or object end");
            NextToken();
        }
    }

    private void ParseArray()
    {
        Descend(2);
        _builder.BeginArray(SizeHint());
        NextToken();
        if (_type == JsonToken.T_ARR_END)
        {
            Ascend(0);
            return;
        }
        for (int i = 1; ; i++)
        {
            ProcessValue(HintAt(i));
            _builder.SetItem(i);
            byte next = At(_pos);
            if (next == ',')
            {
                _pos++;
                NextValueToken();
                continue;
            }
            if (next == ']')
            {
                _pos++;
                Ascend(i);
                return;
            }
            NextToken();
            if (_type == JsonToken.T_ARR_END)
            {
                Ascend(i);
                return;
            }
            if (_type != JsonToken.T_COMMA)
                ThrowParseError("comma or array end");
            NextToken();
        }
    }

    /// <summary><see cref="NextToken"/> where a value is expected, with shortcuts for a string or a number right there.</summary>
    private void NextValueToken()
    {
        byte ch = At(_pos);
        if (ch == '"')
        {
            _tokenIndex = _pos;
            NextString();
        }
        else if (((uint)(ch - '0') <= 9 || ch == '-') && _invalidNumbers)
        {
            _tokenIndex = _pos;
            NextNumber();
        }
        else
        {
            NextToken();
        }
    }

    /// <summary><see cref="NextToken"/> where a key string is expected, with a shortcut for a quote right there.</summary>
    private void NextKey()
    {
        if (At(_pos) == '"')
        {
            _tokenIndex = _pos;
            NextString();
        }
        else
        {
            NextToken();
        }
    }

    private readonly int SizeHint() => _depth < HintDepths ? _sizeHints[_depth] : 0;

    private void Ascend(int size)
    {
        if (_depth < HintDepths)
            _sizeHints[_depth] = size;
        _depth--;
    }

    private void Descend(int slots)
    {
        _depth++;
        // The thread-stack check stands in for the C stack the library never runs out of at its limits.
        // The thread's stack is checked every few levels: its guaranteed margin holds many more.
        if (_depth <= _config.DecodeMaxDepth && _builder.Reserve(slots) && ((_depth & 7) != 0 || RuntimeHelpers.TryEnsureSufficientExecutionStack()))
            return;
        throw new LuaException($"Found too many nested data structures ({_depth}) at character {_pos}");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private readonly void ThrowParseError(string expected)
    {
        string found = _type == JsonToken.T_ERROR ? _error! : _type.ToString();
        throw new LuaException($"Expected {expected} but found {found} at character {_tokenIndex + 1}");
    }

    private void SetError(string message)
    {
        _type = JsonToken.T_ERROR;
        _tokenIndex = _pos;
        _error = message;
    }

    private void NextToken()
    {
        byte ch;
        while (true)
        {
            ch = At(_pos);
            _type = JsonTokenTable.ByFirstByte[ch];
            if (_type == JsonToken.T_WHITESPACE)
            {
                _pos++;
                continue;
            }
            if (ch == '/' && _config.DecodeAllowComment)
            {
                if (SkipComment())
                    continue;
                return;
            }
            break;
        }
        _tokenIndex = _pos;
        if (_type == JsonToken.T_ERROR)
        {
            SetError("invalid token");
            return;
        }
        if (_type == JsonToken.T_END)
            return;
        if (_type != JsonToken.T_UNKNOWN)
        {
            _pos++;
            return;
        }
        if (ch == '"')
        {
            NextString();
        }
        else if (ch == '-' || (uint)(ch - '0') <= 9)
        {
            if (!_config.DecodeInvalidNumbers && IsInvalidNumber())
                SetError("invalid number");
            else
                NextNumber();
        }
        else if (Matches("true"u8))
        {
            _type = JsonToken.T_BOOLEAN;
            _boolean = true;
            _pos += 4;
        }
        else if (Matches("false"u8))
        {
            _type = JsonToken.T_BOOLEAN;
            _boolean = false;
            _pos += 5;
        }
        else if (Matches("null"u8))
        {
            _type = JsonToken.T_NULL;
            _pos += 4;
        }
        else if (_config.DecodeInvalidNumbers && IsInvalidNumber())
        {
            NextNumber();
        }
        else
        {
            SetError("invalid token");
        }
    }

    /// <summary>Skips one comment at the current '/'; false (with an error token) when it is none or unclosed.</summary>
    private bool SkipComment()
    {
        byte next = At(_pos + 1);
        if (next == '/')
        {
            int k = _pos + 2;
            while (k < _data.Length && _data[k] != '\n' && _data[k] != 0)
                k++;
            _pos = k;
            return true;
        }
        if (next == '*')
        {
            int close = _pos + 2 <= _data.Length ? _data[(_pos + 2)..].IndexOf("*/"u8) : -1;
            if (close >= 0)
            {
                _pos += 2 + close + 2;
                return true;
            }
            SetError("unclosed multi-line comment");
            return false;
        }
        SetError("invalid token");
        return false;
    }

    private readonly bool Matches(ReadOnlySpan<byte> word) => _data[_pos..].StartsWith(word);

    /// <summary>Numbers RFC 8259 rejects: a leading '+', hexadecimal, leading zeros, inf and nan.</summary>
    private readonly bool IsInvalidNumber()
    {
        int p = _pos;
        if (At(p) == '+')
            return true;
        if (At(p) == '-')
            p++;
        byte b = At(p);
        if (b == '0')
        {
            byte b2 = At(p + 1);
            return (b2 | 0x20) == 'x' || (uint)(b2 - '0') <= 9;
        }
        if (b <= '9')
            return false;
        return StartsWithIgnoreCase(p, "inf"u8) || StartsWithIgnoreCase(p, "nan"u8);
    }

    private readonly bool StartsWithIgnoreCase(int p, ReadOnlySpan<byte> word)
    {
        for (int k = 0; k < word.Length; k++)
            if ((At(p + k) | 0x20) != word[k])
                return false;
        return true;
    }

    private void NextNumber()
    {
        int end = CNumberParser.ParseNumber(_data, _pos, out _integer, out _number, out bool isInteger);
        if (end == _pos)
        {
            SetError("invalid number");
            return;
        }
        _type = isInteger ? JsonToken.T_INTEGER : JsonToken.T_NUMBER;
        _pos = end;
    }

    private void NextString()
    {
        int start = _pos + 1;
        // Fast path: no escapes, the value is a slice of the input.
        int stop = StringStop(start);
        if (At(stop) == '"')
        {
            _type = JsonToken.T_STRING;
            _string = _data[start..stop];
            _pos = stop + 1;
            return;
        }
        _scratch ??= new byte[256];
        int length = 0;
        _pos = start;
        while (true)
        {
            // A run of plain bytes, copied at once, then the quote, end or escape after it
            // (the first run's end is known already).
            int run = (_pos == start ? stop : StringStop(_pos)) - _pos;
            if (_scratch.Length - length < run + 4)
                Array.Resize(ref _scratch, Math.Max(_scratch.Length * 2, length + run + 4));
            _data.Slice(_pos, run).CopyTo(_scratch.AsSpan(length));
            length += run;
            _pos += run;
            byte ch = At(_pos);
            if (ch == '"')
                break;
            if (ch == 0)
            {
                SetError("unexpected end of string");
                return;
            }
            byte code = At(_pos + 1);
            if (code == 'u')
            {
                if (!AppendUnicodeEscape(ref length))
                {
                    SetError("invalid unicode escape code");
                    return;
                }
                continue;
            }
            ch = Unescape(code);
            if (ch == 0)
            {
                SetError("invalid escape code");
                return;
            }
            _scratch[length++] = ch;
            _pos += 2;
        }
        _pos++;
        _type = JsonToken.T_STRING;
        _string = _scratch.AsSpan(0, length);
    }

    /// <summary>
    /// The index of the first quote, backslash or NUL at or after <paramref name="from"/>, or the
    /// length of the text. Strings are mostly short: sixteen bytes are tested at a time inline.
    /// </summary>
    private readonly int StringStop(int from)
    {
        ref byte data = ref MemoryMarshal.GetReference(_data);
        int i = from;
        if (Vector128.IsHardwareAccelerated)
        {
            var quote = Vector128.Create((byte)'"');
            var backslash = Vector128.Create((byte)'\\');
            for (; i <= _data.Length - Vector128<byte>.Count; i += Vector128<byte>.Count)
            {
                var bytes = Vector128.LoadUnsafe(ref data, (nuint)i);
                var stops = Vector128.Equals(bytes, quote) | Vector128.Equals(bytes, backslash) | Vector128.Equals(bytes, Vector128<byte>.Zero);
                uint mask = stops.ExtractMostSignificantBits();
                if (mask != 0)
                    return i + BitOperations.TrailingZeroCount(mask);
            }
        }
        int rest = _data[i..].IndexOfAny((byte)'"', (byte)'\\', (byte)0);
        return rest < 0 ? _data.Length : i + rest;
    }

    private static byte Unescape(byte code) => code switch
    {
        (byte)'"' => (byte)'"',
        (byte)'\\' => (byte)'\\',
        (byte)'/' => (byte)'/',
        (byte)'b' => (byte)'\b',
        (byte)'t' => (byte)'\t',
        (byte)'n' => (byte)'\n',
        (byte)'f' => (byte)'\f',
        (byte)'r' => (byte)'\r',
        _ => 0,
    };

    private readonly int Hex4(int p)
    {
        int value = 0;
        for (int k = 0; k < 4; k++)
        {
            byte b = At(p + k);
            int h = (uint)(b - '0') <= 9 ? b - '0' : (b | 0x20) is >= 'a' and <= 'f' ? (b | 0x20) - 'a' + 10 : -1;
            if (h < 0)
                return -1;
            value = (value << 4) | h;
        }
        return value;
    }

    private bool AppendUnicodeEscape(ref int length)
    {
        int escapeLength = 6;
        int codepoint = Hex4(_pos + 2);
        if (codepoint < 0)
            return false;
        if ((codepoint & 0xF800) == 0xD800)
        {
            if ((codepoint & 0x400) != 0)
                return false;
            if (At(_pos + 6) != '\\' || At(_pos + 7) != 'u')
                return false;
            int low = Hex4(_pos + 8);
            if (low < 0 || (low & 0xFC00) != 0xDC00)
                return false;
            codepoint = (((codepoint & 0x3FF) << 10) | (low & 0x3FF)) + 0x10000;
            escapeLength = 12;
        }
        length += WriteUtf8(codepoint, _scratch.AsSpan(length));
        _pos += escapeLength;
        return true;
    }

    private static int WriteUtf8(int cp, Span<byte> dest)
    {
        if (cp <= 0x7F)
        {
            dest[0] = (byte)cp;
            return 1;
        }
        if (cp <= 0x7FF)
        {
            dest[0] = (byte)(0xC0 | (cp >> 6));
            dest[1] = (byte)(0x80 | (cp & 0x3F));
            return 2;
        }
        if (cp <= 0xFFFF)
        {
            dest[0] = (byte)(0xE0 | (cp >> 12));
            dest[1] = (byte)(0x80 | ((cp >> 6) & 0x3F));
            dest[2] = (byte)(0x80 | (cp & 0x3F));
            return 3;
        }
        dest[0] = (byte)(0xF0 | (cp >> 18));
        dest[1] = (byte)(0x80 | ((cp >> 12) & 0x3F));
        dest[2] = (byte)(0x80 | ((cp >> 6) & 0x3F));
        dest[3] = (byte)(0x80 | (cp & 0x3F));
        return 4;
    }
}
