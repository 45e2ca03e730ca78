using System.Collections.Frozen;
using Google.Protobuf.Reflection;
using Google.Protobuf.WellKnownTypes;

namespace Norvik.Lua.Modules.Protoc;

/// <summary>
/// The "protoc" module: a .proto compiler written in Lua (the *.lua sources beside this file,
/// embedded in the assembly) that produces descriptors for "pb". C# gives it two things: the
/// chunks of its sources, and the descriptors of the .proto files the protobuf library ships
/// (google/protobuf/descriptor.proto and the well-known types), taken from Google.Protobuf's
/// own compiled copies.
/// </summary>
internal static unsafe class ProtocModule
{
    private const string ResourcePrefix = "Norvik.Lua.Protoc.";

    /// <summary>FileDescriptorProto bytes of the library's files, by import name.</summary>
    private static readonly Lazy<FrozenDictionary<string, byte[]>> LibraryFiles = new(() => new[]
    {
        DescriptorReflection.Descriptor, AnyReflection.Descriptor, ApiReflection.Descriptor,
        DurationReflection.Descriptor, EmptyReflection.Descriptor, FieldMaskReflection.Descriptor,
        SourceContextReflection.Descriptor, StructReflection.Descriptor, TimestampReflection.Descriptor,
        TypeReflection.Descriptor, WrappersReflection.Descriptor,
    }.ToFrozenDictionary(file => file.Name, file => file.SerializedData.ToByteArray()));

    public static int Open(LuaState L)
    {
        var machine = L.Machine;
        LoadSource(L, "protoc");
        L.PushFunction(&LoadPart);
        L.PushFunction(&LibraryFile);
        machine.PCall(2, 1);
        return 1;
    }

    /// <summary>Leaves the chunk of the embedded source on the stack.</summary>
    private static void LoadSource(LuaState L, string name)
    {
        using var stream = typeof(ProtocModule).Assembly.GetManifestResourceStream(ResourcePrefix + name + ".lua")
            ?? throw new LuaException($"protoc: no source '{name}'");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        if (L.Machine.Load(bytes, "@protoc/" + name + ".lua") != 0)
        {
            var message = L.ToString(-1);
            L.Pop(1);
            throw new LuaException(message ?? "protoc: cannot load " + name);
        }
    }

    /// <summary>load_part(name): the chunk of one of the module's other sources.</summary>
    private static int LoadPart(LuaState L)
    {
        var name = L.CheckString(1);
        if (name is not ("lexer" or "parser" or "linker"))
            throw new LuaArgumentException(1, $"no protoc source '{name}'");
        LoadSource(L, name);
        return 1;
    }

    /// <summary>well_known(name): the FileDescriptorProto bytes of a file the protobuf library ships, or nil.</summary>
    private static int LibraryFile(LuaState L)
    {
        if (LibraryFiles.Value.TryGetValue(L.CheckString(1), out var bytes))
            L.PushBytes(bytes);
        else
            L.PushNil();
        return 1;
    }
}
