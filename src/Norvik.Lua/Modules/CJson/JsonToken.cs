/*
 * Sorts JSON input by its first byte: the 256-entry table, built once, lets the tokenizer settle
 * punctuation, whitespace and the end of text with a single lookup.
 */
namespace Norvik.Lua.Modules.CJson;

/// <summary>Token kinds; their names appear in decode error messages.</summary>
internal enum JsonToken
{
    T_OBJ_BEGIN,
    T_OBJ_END,
    T_ARR_BEGIN,
    T_ARR_END,
    T_STRING,
    T_NUMBER,
    T_INTEGER,
    T_BOOLEAN,
    T_NULL,
    T_COLON,
    T_COMMA,
    T_END,
    T_WHITESPACE,
    T_ERROR,
    T_UNKNOWN,
}

internal static class JsonTokenTable
{
    /// <summary>What each byte starts; T_UNKNOWN needs a closer look (strings, numbers, literals).</summary>
    public static readonly JsonToken[] ByFirstByte = Build();

    private static JsonToken[] Build()
    {
        var table = new JsonToken[256];
        // The fill must come first: a new array holds the enum's zero value, T_OBJ_BEGIN, so an
        // unlisted byte would open an object.
        Array.Fill(table, JsonToken.T_ERROR);
        table[0] = JsonToken.T_END;
        table[' '] = table['\t'] = table['\r'] = table['\n'] = JsonToken.T_WHITESPACE;
        table['{'] = JsonToken.T_OBJ_BEGIN;
        table['}'] = JsonToken.T_OBJ_END;
        table['['] = JsonToken.T_ARR_BEGIN;
        table[']'] = JsonToken.T_ARR_END;
        table[','] = JsonToken.T_COMMA;
        table[':'] = JsonToken.T_COLON;
        // Besides true, false, null and digits this lets through '+', inf and nan, which the
        // parser accepts only when DecodeInvalidNumbers is set.
        foreach (char c in "fiInNt\"+-0123456789")
            table[c] = JsonToken.T_UNKNOWN;
        return table;
    }
}
