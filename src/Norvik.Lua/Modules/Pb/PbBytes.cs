namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// Byte arguments as the pb functions take them: a string, a pb.Slice (its unread bytes) or a
/// pb.Buffer (its contents). The bytes stay valid while the value is on the stack.
/// </summary>
internal static class PbBytes
{
    /// <summary>The bytes of a slice or buffer userdata; false for any other value.</summary>
    public static bool TryGetObject(LuaState L, int index, out ReadOnlySpan<byte> bytes)
    {
        switch (L.ToObject(index))
        {
            case PbSlice slice:
                bytes = slice.Remaining;
                return true;
            case PbBuffer buffer:
                bytes = buffer.Output.WrittenSpan;
                return true;
            default:
                bytes = default;
                return false;
        }
    }

    /// <summary>The bytes of a string (or number), slice or buffer argument; else "string expected, got X".</summary>
    public static ReadOnlySpan<byte> Check(LuaState L, int arg) =>
        TryGetObject(L, arg, out var bytes) ? bytes : L.CheckSpan(arg);

    /// <summary>As <see cref="Check"/>, with nothing (none or nil) read as no bytes.</summary>
    public static ReadOnlySpan<byte> Optional(LuaState L, int arg) => L.IsNoneOrNil(arg) ? default : Check(L, arg);

    /// <summary>The arguments from <paramref name="first"/> on, one after the other, into <paramref name="output"/>.</summary>
    public static void AppendAll(LuaState L, int first, Common.OutputBuffer output)
    {
        for (int i = first, top = L.Top; i <= top; i++)
            output.Write(Check(L, i));
    }
}
