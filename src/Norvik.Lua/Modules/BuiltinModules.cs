using Norvik.Lua.Modules.CJson;
using Norvik.Lua.Modules.Pb;
using Norvik.Lua.Modules.Protoc;
using Norvik.Lua.Modules.Sqlite;

namespace Norvik.Lua;

/// <summary>
/// The native libraries every machine offers to <c>require</c>, each opened on first require.
/// A module plugs in here with one line: <c>machine.AddBuiltin("name", &amp;Open)</c>, in the
/// order pb, protoc, sqlite, CJson.
/// </summary>
internal static unsafe class BuiltinModules
{
    public static void RegisterAll(LuaMachine machine)
    {
        machine.AddBuiltin("pb", &PbModule.Open);
        machine.AddBuiltin("pb.slice", &PbSlice.Open);
        machine.AddBuiltin("pb.buffer", &PbBuffer.Open);
        machine.AddBuiltin("pb.conv", &PbConv.Open);
        machine.AddBuiltin("pb.io", &PbIo.Open);
        machine.AddBuiltin("pb.unsafe", &PbUnsafe.Open);
        machine.AddBuiltin("protoc", &ProtocModule.Open);
        machine.AddBuiltin("sqlite", &SqliteModule.Open);
        machine.AddBuiltin("CJson", &CJsonModule.Open);
        machine.AddBuiltin("CJson.safe", &CJsonModule.OpenSafe);
    }
}
