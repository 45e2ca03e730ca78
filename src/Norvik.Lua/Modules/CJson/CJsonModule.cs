/*
 * Builds the Lua module table for JSON encoding and decoding, and runs those two operations. Open
 * and OpenSafe both go through PushInstance, which ties a new CJsonInstance to the table's
 * functions; each function then gets it back through Instance. Encode writes into the instance's
 * rented buffer, while Decode drives a JsonParser whose builder leaves the finished value on the
 * Lua stack. In the safe flavour, Lua errors raised during either operation become nil plus a
 * message in SafeFailure.
 */
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// The "CJson" and "CJson.safe" modules: lua-cjson's Lua interface over our byte-level codec.
/// Every function of a module table has the table's <see cref="CJsonInstance"/> as upvalue 1.
/// </summary>
internal static unsafe class CJsonModule
{
    public const string Name = "cjson";
    public const string Version = "2.1.0.11";

    public static int Open(LuaState L)
    {
        PushInstance(L, safe: false);
        return 1;
    }

    public static int OpenSafe(LuaState L)
    {
        PushInstance(L, safe: true);
        return 1;
    }

    /// <summary>
    /// The instance stays on top of the table while the functions are registered and is popped
    /// before the plain fields, because each RawSetField(-2) needs the table directly below the
    /// value. Only the table remains for the caller.
    /// </summary>
    private static void PushInstance(LuaState L, bool safe)
    {
        L.NewTable(0, 24);
        L.PushObject(new CJsonInstance(safe));
        ModuleTable.SetWithUpvalue(L, "encode", &Encode);
        ModuleTable.SetWithUpvalue(L, "decode", &Decode);
        ModuleTable.SetWithUpvalue(L, "new", &New);
        CJsonSettings.AddAll(L);
        L.Pop(1);
        L.PushLightUserdata(null);
        L.RawSetField(-2, "null");
        L.PushLightUserdata(CJsonMarkers.EmptyArray);
        L.RawSetField(-2, "empty_array");
        CJsonMarkers.PushArrayMt(L);
        L.RawSetField(-2, "array_mt");
        CJsonMarkers.PushEmptyArrayMt(L);
        L.RawSetField(-2, "empty_array_mt");
        L.PushString(Name);
        L.RawSetField(-2, "_NAME");
        L.PushString(Version);
        L.RawSetField(-2, "_VERSION");
    }

    internal static CJsonInstance Instance(LuaState L) =>
        L.ToObject(LuaState.Upvalue(1)) as CJsonInstance ?? throw new LuaException("BUG: Unable to fetch CJSON configuration");

    /// <summary>
    /// Carries over the safe flag alone: the new table gets its own default settings, buffer and
    /// string caches, so changing one table's settings leaves the other's as they were.
    /// </summary>
    private static int New(LuaState L)
    {
        PushInstance(L, Instance(L).Safe);
        return 1;
    }

    private static int Encode(LuaState L)
    {
        var instance = Instance(L);
        // Checked before the try, so a wrong argument count raises even in the safe flavour.
        if (L.Top != 1)
            throw new LuaArgumentException(1, "expected 1 argument");
        var buffer = instance.Buffer.Rent();
        try
        {
            new LuaJsonEncoder(L, instance.Config, buffer).AppendValue(0);
            L.PushBytes(buffer.WrittenSpan);
            return 1;
        }
        catch (Exception e) when (instance.Safe && e is LuaException or LuaScriptException)
        {
            return SafeFailure(L, e);
        }
        finally
        {
            // Runs on success and failure alike, and only after PushBytes has read the written
            // span.
            instance.Buffer.Return(buffer, instance.Config.EncodeKeepBuffer);
        }
    }

    private static int Decode(LuaState L)
    {
        var instance = Instance(L);
        if (L.Top != 1)
            throw new LuaArgumentException(1, "expected 1 argument");
        // Outside the try as well: an argument of the wrong type raises in both flavours.
        var text = L.CheckSpan(1);
        instance.Keys ??= new LuaStringCache(L, repeatsOnly: false);
        instance.Values ??= new LuaStringCache(L, repeatsOnly: true);
        try
        {
            using var pause = new LuaCollectorPause(L, text.Length);
            var builder = new LuaJsonBuilder(L, instance.Config.DecodeArrayWithArrayMt, instance.Keys, instance.Values, pause.Holds);
            JsonParser<LuaJsonBuilder>.Parse(text, instance.Config, ref builder);
            return 1;
        }
        catch (Exception e) when (instance.Safe && e is LuaException or LuaScriptException)
        {
            return SafeFailure(L, e);
        }
    }

    /// <summary>The safe flavour's result: nil and the message (without a position, as through pcall).</summary>
    private static int SafeFailure(LuaState L, Exception e)
    {
        // Drops whatever a failed encode or decode left above its argument, so that nil and the
        // message are the top two values.
        L.SetTop(1);
        L.PushNil();
        L.PushString(e is LuaScriptException script ? script.LuaMessage : e.Message);
        return 2;
    }
}
