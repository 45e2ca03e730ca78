using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "pb.buffer" module and its pb.Buffer userdata: a growable byte buffer that pack appends
/// wire values to, and that pb.encode and pb.pack can append a message to.
/// </summary>
internal sealed unsafe class PbBuffer
{
    public const string TypeName = "pb.Buffer";

    public OutputBuffer Output { get; private set; } = new(64);

    public static int Open(LuaState L)
    {
        L.NewTable(0, 8);
        ModuleTable.Set(L, "new", &New);
        ModuleTable.Set(L, "pack", &Pack);
        // These take any bytes (strings and slices too), as b:result() and b:tohex() or as buffer.tohex(s).
        ModuleTable.Set(L, "result", &PbHex.Result);
        ModuleTable.Set(L, "tohex", &PbHex.ToHex);
        ModuleTable.Set(L, "reset", &Reset);
        ModuleTable.Set(L, "delete", &Delete);
        PbObjectModule.Finish(L, TypeName, &Length, &Call);
        return 1;
    }

    public static PbBuffer? As(LuaState L, int index) => L.ToObject(index) as PbBuffer;

    private static PbBuffer Check(LuaState L, int arg) => L.CheckInstance<PbBuffer>(arg, TypeName);

    /// <summary>Pushes a new buffer holding the arguments from <paramref name="first"/> on.</summary>
    private static int PushNew(LuaState L, int first)
    {
        var buffer = new PbBuffer();
        PbBytes.AppendAll(L, first, buffer.Output);
        L.PushObject(buffer, TypeName);
        return 1;
    }

    private static int New(LuaState L) => PushNew(L, 1);

    private static int Call(LuaState L) => PushNew(L, 2);

    /// <summary>b:pack(fmt, ...) appends and returns b; buffer.pack(fmt, ...) returns the bytes.</summary>
    private static int Pack(LuaState L)
    {
        var buffer = As(L, 1);
        if (buffer is not null)
        {
            new PbPacker(L, buffer.Output).Pack(2);
            L.SetTop(1);
            return 1;
        }
        var output = new OutputBuffer();
        new PbPacker(L, output).Pack(1);
        L.PushBytes(output.WrittenSpan);
        return 1;
    }

    private static int Length(LuaState L)
    {
        L.PushInteger(Check(L, 1).Output.Length);
        return 1;
    }

    /// <summary>b:reset(...): the buffer then holds the arguments' bytes (nothing without any).</summary>
    private static int Reset(LuaState L)
    {
        var buffer = Check(L, 1);
        var contents = new OutputBuffer(64);
        PbBytes.AppendAll(L, 2, contents);
        buffer.Output = contents;
        L.SetTop(1);
        return 1;
    }

    /// <summary>b:delete(): drops the contents and their memory.</summary>
    private static int Delete(LuaState L)
    {
        Check(L, 1).Output = new OutputBuffer(64);
        return 0;
    }
}
