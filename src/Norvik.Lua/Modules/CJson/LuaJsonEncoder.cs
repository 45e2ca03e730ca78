/*
 * Walks a Lua value recursively and appends its JSON text to the output buffer. AppendValue writes
 * scalars itself and hands tables to AppendTable, which picks array or object form from the
 * metatable, __len or the keys; both forms send each member through AppendMemberValue back to
 * AppendValue. The value being written is on top of the Lua stack, and each method that returns
 * normally leaves the stack as it found it, except AppendMemberValue, which pops the member. A
 * throw leaves partial output and stack entries behind.
 */
using System.Runtime.CompilerServices;
using KeraLua;
using Norvik.Lua.Modules.Common;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// Serialises the Lua value on top of the stack with lua-cjson's rules: which tables are arrays,
/// sparse-array handling, depth limit, key types, unsupported values.
/// </summary>
internal readonly unsafe ref struct LuaJsonEncoder(LuaState state, JsonConfig config, OutputBuffer output)
{
    private readonly LuaState _l = state;
    private readonly nint _h = state.Handle;

    /// <summary>Appends the value on top; false when it was an unsupported value that the settings skip.</summary>
    public bool AppendValue(int depth)
    {
        switch ((LuaType)lua_type(_h, -1))
        {
            case LuaType.String:
                JsonWriter.WriteString(output, LuaBulkApi.StringBytes(_h, -1), config.EncodeEscapeForwardSlash);
                return true;
            case LuaType.Number:
                AppendNumber(-1);
                return true;
            case LuaType.Boolean:
                output.Write(lua_toboolean(_h, -1) != 0 ? "true"u8 : "false"u8);
                return true;
            case LuaType.Nil:
                output.Write("null"u8);
                return true;
            case LuaType.Table:
                // The depth passed in counts the enclosing tables, so a table met at depth 0 is
                // level 1, and EncodeMaxDepth is the deepest level still written.
                AppendTable(depth + 1);
                return true;
            case LuaType.LightUserData:
                var pointer = lua_touserdata(_h, -1);
                // A null pointer is what LuaJsonBuilder pushes for a JSON null, so a decoded null
                // is written back as null.
                if (pointer == null)
                {
                    output.Write("null"u8);
                    return true;
                }
                if (pointer == CJsonMarkers.EmptyArray)
                {
                    output.Write("[]"u8);
                    return true;
                }
                // Any other light userdata: the C library writes nothing (invalid JSON); refuse it instead.
                return Unsupported();
            default:
                return Unsupported();
        }
    }

    private bool Unsupported()
    {
        // False travels through AppendValue to AppendMemberValue, which then removes the separator
        // and key already written.
        if (config.EncodeSkipUnsupportedValueTypes)
            return false;
        throw Exception(-1, "type not supported");
    }

    private LuaException Exception(int index, string reason) =>
        new($"Cannot serialise {_l.TypeName(_l.Type(index))}: {reason}");

    private void AppendNumber(int index)
    {
        // Goes by Lua's number subtype, not by value: integer 3 is written with all its digits,
        // while float 3.0 is formatted with the configured precision.
        if (lua_isinteger(_h, index) != 0)
            JsonWriter.WriteInteger(output, lua_tointegerx(_h, index, null));
        else
            JsonWriter.WriteNumber(output, lua_tonumberx(_h, index, null), config);
    }

    private void AppendTable(int depth)
    {
        // The depth limit is also what stops a table that contains itself, as visited tables are
        // not tracked. Stack slots are reserved per level because each level keeps its key or
        // value on the Lua stack while its members are written.
        if (depth > config.EncodeMaxDepth || lua_checkstack(_h, 3) == 0 || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new LuaException($"Cannot serialise, excessive nesting ({depth})");

        bool asArray = false;
        bool otherMetatable = false;
        bool emptyArrayMt = false;
        bool hasLen = false;
        // Without a metatable nothing is pushed, so all the popping stays inside this block;
        // SetTop with -2 removes one entry. The markers are compared by identity.
        if (lua_getmetatable(_h, -1) != 0)
        {
            CJsonMarkers.PushArrayMt(_l);
            asArray = _l.RawEqual(-1, -2);
            LuaBulkApi.SetTop(_h, -2);
            if (!asArray)
            {
                CJsonMarkers.PushEmptyArrayMt(_l);
                emptyArrayMt = _l.RawEqual(-1, -2);
                otherMetatable = !emptyArrayMt;
                LuaBulkApi.SetTop(_h, -2);
                // Looked up raw, so a __len inherited through the metatable's own metatable does
                // not count.
                hasLen = _l.RawGetField(-1, "__len") != LuaType.Nil;
                LuaBulkApi.SetTop(_h, -2);
            }
            LuaBulkApi.SetTop(_h, -2);
        }

        // The array marker overrides the key scan: other keys are ignored and no sparseness check
        // runs, so {x=1} with this metatable gives [].
        if (asArray)
        {
            AppendArray(depth, (long)lua_rawlen(_h, -1), raw: true);
            return;
        }
        if (hasLen)
        {
            // Elements are read with metamethods too, so a proxy table can supply them through
            // __index. A length of zero or less gives [].
            AppendArray(depth, LengthByMetamethod(), raw: false);
            return;
        }
        long length = ArrayLength();
        // An empty table becomes [] if it has the empty-array marker, or if
        // EncodeEmptyTableAsObject is off and it has no other metatable; otherwise it becomes {}.
        // A length of -1 means object.
        if (length > 0 || (length == 0 && !config.EncodeEmptyTableAsObject && !otherMetatable))
            AppendArray(depth, length, raw: true);
        else if (length == 0 && emptyArrayMt)
            output.Write("[]"u8);
        else
            AppendObject(depth);
    }

    /// <summary>The length #t through the table's __len, called protected.</summary>
    private long LengthByMetamethod()
    {
        // Builds the call on the stack: the metatable is pushed, replaced by its __len, and the
        // table is copied above it as the argument. The single result ends up on top of the table.
        lua_getmetatable(_h, -1);
        _l.RawGetField(-1, "__len");
        _l.Remove(-2);
        _l.PushCopy(-2);
        _l.Machine.PCall(1, 1);
        long length = lua_tointegerx(_h, -1, null);
        // Accepts a float with an integral value: 3.0 converts to 3 and compares equal, whereas
        // 2.5 converts to 0 and does not.
        bool isInteger = lua_isinteger(_h, -1) != 0 || lua_tonumberx(_h, -1, null) == length;
        LuaBulkApi.SetTop(_h, -2);
        if (!isInteger)
            throw new LuaException("object length is not an integer");
        return length;
    }

    /// <summary>The array length of a table whose keys are all positive integers, or -1 for an object.</summary>
    private long ArrayLength()
    {
        // Tracks the largest key and the number of keys, so holes show as a difference: keys 1, 2
        // and 4 give max 4 and items 3, and the hole is later written as null. An empty table
        // returns 0.
        long max = 0;
        long items = 0;
        lua_pushnil(_h);
        while (LuaBulkApi.Next(_h, -2) != 0)
        {
            if (lua_type(_h, -2) == (int)LuaType.Number)
            {
                double k = lua_tonumberx(_h, -2, null);
                // Keys past int range would overflow the C library's counter: such tables are objects.
                if (k >= 1 && Math.Floor(k) == k && k <= int.MaxValue)
                {
                    if (k > max)
                        max = (long)k;
                    items++;
                    // Pops only the value, because Next needs the key to go on; the exit below
                    // pops both, as the walk is abandoned.
                    LuaBulkApi.SetTop(_h, -2);
                    continue;
                }
            }
            LuaBulkApi.SetTop(_h, -3);
            return -1;
        }
        // With the defaults (ratio 2, safe 10), keys 1 and 11 are too sparse, since 11 exceeds
        // both 2 * 2 and 10; keys 1 and 10 still make an array. A ratio of zero or less turns the
        // check off.
        if (config.EncodeSparseRatio > 0 && max > items * config.EncodeSparseRatio && max > config.EncodeSparseSafe)
        {
            if (!config.EncodeSparseConvert)
                throw Exception(-1, "excessively sparse array");
            return -1;
        }
        return max;
    }

    private void AppendArray(int depth, long length, bool raw)
    {
        output.Write((byte)'[');
        bool comma = false;
        for (long i = 1; i <= length; i++)
        {
            // Taken before the comma, so that truncating to it removes separator, line break and
            // value together. Skipped elements close up: {1, print, 3} gives [1,3] when
            // unsupported types are skipped.
            int start = output.Length;
            if (comma)
                output.Write((byte)',');
            NewLine(depth);
            if (raw)
            {
                lua_rawgeti(_h, -1, i);
            }
            else
            {
                lua_pushinteger(_h, i);
                _l.GetTable(-2);
            }
            comma = AppendMemberValue(depth, start, comma);
        }
        Close((byte)']', comma, depth);
    }

    private void AppendObject(int depth)
    {
        output.Write((byte)'{');
        bool comma = false;
        // A nil key starts the walk. The last Next call consumes the key and pushes nothing, which
        // leaves the table on top again.
        lua_pushnil(_h);
        while (LuaBulkApi.Next(_h, -2) != 0)
        {
            int start = output.Length;
            if (comma)
                output.Write((byte)',');
            NewLine(depth);
            var keyType = (LuaType)lua_type(_h, -2);
            if (keyType == LuaType.Number)
            {
                // JSON keys must be strings, so a numeric key is quoted: 1 becomes "1".
                output.Write((byte)'"');
                AppendNumber(-2);
                output.Write((byte)'"');
            }
            else if (keyType == LuaType.String)
            {
                // Read the key without converting it in place, which would break lua_next.
                JsonWriter.WriteString(output, LuaBulkApi.StringBytes(_h, -2), config.EncodeEscapeForwardSlash);
            }
            else
            {
                // Index -2 is the key, so the message names the key's type rather than the
                // value's.
                throw Exception(-2, "table key must be a number or string");
            }
            output.Write((byte)':');
            if (config.EncodeIndent.Length > 0)
                output.Write((byte)' ');
            comma = AppendMemberValue(depth, start, comma);
        }
        Close((byte)'}', comma, depth);
    }

    /// <summary>Writes the value on top of the stack after its separator and key, or takes them back when the value is skipped; pops the value.</summary>
    private bool AppendMemberValue(int depth, int start, bool comma)
    {
        if (AppendValue(depth))
            comma = true;
        else
            output.Truncate(start);
        // Removes the value alone; in AppendObject the key beneath must remain for the next call
        // to Next.
        LuaBulkApi.SetTop(_h, -2);
        return comma;
    }

    private void Close(byte closer, bool comma, int depth)
    {
        // Here comma means that at least one member was kept, so an empty or fully skipped
        // container closes on the same line. Otherwise the closer is indented one level less than
        // the members.
        if (comma)
            NewLine(depth - 1);
        output.Write(closer);
    }

    private void NewLine(int depth)
    {
        // An empty indent selects compact output, with no line breaks at all.
        if (config.EncodeIndent.Length == 0)
            return;
        output.Write((byte)'\n');
        for (int i = 0; i < depth; i++)
            output.Write(config.EncodeIndent);
    }
}
