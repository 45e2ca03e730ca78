using System.Runtime.InteropServices;

namespace Norvik.Lua.Modules.CJson;

/// <summary>
/// The marker values all CJson instances of a machine share: the <c>array_mt</c> and
/// <c>empty_array_mt</c> tables (kept in the registry) and the <c>empty_array</c> light userdata.
/// </summary>
internal static unsafe class CJsonMarkers
{
    private const string ArrayMtKey = "norvik.cjson.array_mt";
    private const string EmptyArrayMtKey = "norvik.cjson.empty_array_mt";

    /// <summary>A process-wide address that only <c>empty_array</c> uses.</summary>
    public static readonly void* EmptyArray = NativeMemory.Alloc(1);

    public static void PushArrayMt(LuaState L) => PushShared(L, ArrayMtKey);

    public static void PushEmptyArrayMt(LuaState L) => PushShared(L, EmptyArrayMtKey);

    private static void PushShared(LuaState L, string key)
    {
        L.PushRegistry();
        if (L.RawGetField(-1, key) != KeraLua.LuaType.Table)
        {
            L.Pop(1);
            L.NewTable();
            L.PushCopy(-1);
            L.RawSetField(-3, key);
        }
        L.Remove(-2);
    }
}
