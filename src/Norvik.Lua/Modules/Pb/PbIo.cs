using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "pb.io" module: whole-file reads and writes of bytes. read([path]) reads a file or standard
/// input, write(...) writes to standard output, dump(path, ...) writes a file. Failures return
/// nil, "path: reason" (and errno for reads), as the C library's stdio calls report them.
/// </summary>
internal static unsafe class PbIo
{
    public static int Open(LuaState L)
    {
        L.NewTable(0, 3);
        ModuleTable.Set(L, "read", &Read);
        ModuleTable.Set(L, "write", &Write);
        ModuleTable.Set(L, "dump", &Dump);
        return 1;
    }

    /// <summary>Reads a whole file; on failure pushes nil, "path: reason", errno and returns null.</summary>
    public static byte[]? ReadFile(LuaState L, string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PushFailure(L, path, e);
            return null;
        }
    }

    private static int PushFailure(LuaState L, string path, Exception e)
    {
        var (reason, errno) = e switch
        {
            FileNotFoundException or DirectoryNotFoundException => ("No such file or directory", 2),
            UnauthorizedAccessException => ("Permission denied", 13),
            _ => (e.Message, 5),
        };
        L.PushNil();
        L.PushString($"{path}: {reason}");
        L.PushInteger(errno);
        return 3;
    }

    private static int Read(LuaState L)
    {
        byte[]? data;
        if (L.IsNoneOrNil(1))
        {
            using var input = Console.OpenStandardInput();
            using var copy = new MemoryStream();
            input.CopyTo(copy);
            data = copy.ToArray();
        }
        else
        {
            data = ReadFile(L, L.CheckString(1));
            if (data is null)
                return 3;
        }
        L.PushBytes(data);
        return 1;
    }

    private static int Write(LuaState L)
    {
        using var output = Console.OpenStandardOutput();
        for (int i = 1, top = L.Top; i <= top; i++)
            output.Write(PbBytes.Check(L, i));
        output.Flush();
        L.PushBoolean(true);
        return 1;
    }

    private static int Dump(LuaState L)
    {
        var path = L.CheckString(1);
        var contents = new Common.OutputBuffer();
        PbBytes.AppendAll(L, 2, contents);
        try
        {
            File.WriteAllBytes(path, contents.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PushFailure(L, path, e);
            L.Pop(1);
            return 2;
        }
        L.PushBoolean(true);
        return 1;
    }
}
