using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>pb.state([s|nil]) and the pb.State userdata, whose metatable carries <c>setdefault</c>.</summary>
internal static unsafe class PbStateApi
{
    public const string TypeName = "pb.State";

    /// <summary>Adds pb.state to the module table below the context on top, and makes the pb.State metatable.</summary>
    public static void Add(LuaState L)
    {
        ModuleTable.SetWithUpvalue(L, "state", &State);
        if (L.NewObjectMetatable(TypeName))
        {
            L.PushCopy(-2);
            ModuleTable.SetWithUpvalue(L, "setdefault", &State);
            L.Pop(1);
            L.PushCopy(-1);
            L.RawSetField(-2, "__index");
        }
        L.Pop(1);
    }

    /// <summary>
    /// Returns the current state. With an argument, nil drops the current state (a fresh one is
    /// made on next use) and a pb.State becomes current; the previous one is returned.
    /// </summary>
    private static int State(LuaState L)
    {
        var context = PbContext.Of(L);
        if (L.Top == 0)
        {
            context.PushState(L);
            return 1;
        }
        var next = L.IsNoneOrNil(1) ? null : L.CheckObject<PbState>(1, TypeName);
        if (context.HasState)
            context.PushState(L);
        else
            L.PushNil();
        context.Install(L, next, 1);
        return 1;
    }
}
