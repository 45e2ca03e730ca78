using KeraLua;
using Norvik.Lua.Modules.Common;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "pb.unsafe" module, in a safe form: touserdata(data) hands out a light userdata and length
/// for a string and keeps the string alive; load, decode and slice read (pointer, length) pairs
/// only inside memory handed out that way, so a made-up address raises an error instead of being
/// read. use("global"|"local") switches the current state to the type database shared by all
/// machines of the process, or back to its own.
/// </summary>
internal static unsafe class PbUnsafe
{
    private const string KeptAlive = "norvik.pb.regions";

    public static int Open(LuaState L)
    {
        // The slices made here need the pb.Slice metatable with its methods.
        PbSlice.Open(L);
        L.Pop(1);
        L.NewTable(0, 5);
        PbContext.Push(L);
        ModuleTable.SetWithUpvalue(L, "touserdata", &ToUserdata);
        ModuleTable.SetWithUpvalue(L, "load", &Load);
        ModuleTable.SetWithUpvalue(L, "decode", &Decode);
        ModuleTable.SetWithUpvalue(L, "slice", &Slice);
        ModuleTable.SetWithUpvalue(L, "use", &Use);
        L.Pop(1);
        return 1;
    }

    private static int ToUserdata(LuaState L)
    {
        if (PbBytes.TryGetObject(L, 1, out var bytes))
        {
            // A slice's or buffer's bytes move with the .NET heap: hand out a string of them.
            L.SetTop(1);
            L.PushBytes(bytes);
            L.Remove(1);
        }
        nuint length;
        byte* p = lua_tolstring(L.Handle, 1, &length);
        if (p == null || L.Type(1) != LuaType.String)
            L.ThrowTypeError(1, "string");
        if (L.RawGetField(RegistryIndex, KeptAlive) != LuaType.Table)
        {
            L.Pop(1);
            L.NewTable();
            L.PushCopy(-1);
            L.RawSetField(RegistryIndex, KeptAlive);
        }
        L.PushLightUserdata(p);
        L.PushCopy(1);
        lua_rawset(L.Handle, -3);
        PbContext.Of(L).Regions.Add((nint)p, checked((int)length));
        L.PushLightUserdata(p);
        L.PushInteger((long)length);
        return 2;
    }

    /// <summary>The bytes at (pointer, length) of arguments <paramref name="arg"/> and the one after, when handed out.</summary>
    private static ReadOnlySpan<byte> CheckRegion(LuaState L, int arg)
    {
        if (L.Type(arg) != LuaType.LightUserData)
            L.ThrowTypeError(arg, "light userdata");
        var pointer = (nint)L.ToUserdata(arg);
        long length = L.CheckInteger(arg + 1);
        if (!PbContext.Of(L).Regions.Contains(pointer, length))
            throw new LuaArgumentException(arg, "memory not handed out by pb.unsafe.touserdata");
        return new ReadOnlySpan<byte>((void*)pointer, (int)length);
    }

    private static int Load(LuaState L) => PbModule.LoadBytes(L, CheckRegion(L, 1));

    private static int Decode(LuaState L)
    {
        var state = PbModule.State(L);
        var type = PbModule.CheckType(L, state, 1);
        return PbModule.DecodeBytes(L, state, type, CheckRegion(L, 2), 4);
    }

    private static int Slice(LuaState L)
    {
        L.PushObject(PbSlice.Of(CheckRegion(L, 1)), PbSlice.TypeName);
        return 1;
    }

    private static int Use(LuaState L)
    {
        var mode = L.CheckString(1);
        if (mode is not ("global" or "local"))
            throw new LuaArgumentException(1, $"invalid option '{mode}'");
        PbContext.Of(L).State.UseGlobalSchema(mode == "global");
        L.PushBoolean(true);
        return 1;
    }
}
