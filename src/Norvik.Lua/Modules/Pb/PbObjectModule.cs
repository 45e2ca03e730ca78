using KeraLua;

namespace Norvik.Lua.Modules.Pb;

/// <summary>The make-up shared by the modules whose values are userdata of their own (pb.slice, pb.buffer).</summary>
internal static unsafe class PbObjectModule
{
    /// <summary>
    /// Finishes the module table on top: it becomes the methods (__index) of the type's objects,
    /// <paramref name="length"/> their __len, and calling the module table runs <paramref name="call"/>
    /// (module(...) is module.new(...)).
    /// </summary>
    public static void Finish(LuaState L, string typeName, delegate*<LuaState, int> length, delegate*<LuaState, int> call)
    {
        if (L.NewObjectMetatable(typeName))
        {
            L.PushCopy(-2);
            L.RawSetField(-2, "__index");
            L.PushFunction(length);
            L.RawSetField(-2, "__len");
        }
        L.Pop(1);
        L.NewTable(0, 1);
        L.PushFunction(call);
        L.RawSetField(-2, "__call");
        Native.LuaApi.lua_setmetatable(L.Handle, -2);
    }
}
