using System.Text;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The type database of a pb state: types by full name, filled from binary FileDescriptorSet data.
/// Loading again adds to or updates what is there; a field naming a type not yet loaded gets an
/// empty placeholder type that the later load fills in.
/// </summary>
public sealed class PbSchema
{
    private readonly Dictionary<string, PbType> _types = new(StringComparer.Ordinal);

    // Names as scripts pass them (with or without the dot), so a call finds its type without
    // making a .NET string; emptied whenever the types change.
    private readonly Dictionary<byte[], PbType> _byArgument = new(ByteKeyComparer.Instance);

    /// <summary>True for the process-wide database that several machines use (pb.unsafe.use "global").</summary>
    public bool IsShared { get; init; }

    public IEnumerable<PbType> Types => _types.Values.Where(t => t.IsDefined);

    /// <summary>Finds a type by name, with or without the leading dot.</summary>
    public PbType? Find(string name)
    {
        if (name.Length == 0 || name[0] != '.')
            name = "." + name;
        return _types.TryGetValue(name, out var type) && type.IsDefined ? type : null;
    }

    /// <summary>Finds a type by the bytes of a name, with or without the leading dot.</summary>
    public PbType? Find(ReadOnlySpan<byte> name)
    {
        var lookup = _byArgument.GetAlternateLookup<ReadOnlySpan<byte>>();
        if (lookup.TryGetValue(name, out var known))
            return known;
        var type = Find(Encoding.UTF8.GetString(name));
        if (type is not null)
            _byArgument[name.ToArray()] = type;
        return type;
    }

    public void Clear()
    {
        _types.Clear();
        _byArgument.Clear();
    }

    /// <summary>Removes a type: it is no longer found, and the fields of other types that refer to it are dropped.</summary>
    public void Remove(PbType type)
    {
        type.IsDefined = false;
        type.IsRemoved = true;
        _byArgument.Clear();
    }

    /// <summary>Loads a FileDescriptorSet; false when the bytes are not one.</summary>
    public bool Load(ReadOnlySpan<byte> data)
    {
        FileDescriptorSet set;
        try
        {
            set = FileDescriptorSet.Parser.ParseFrom(data);
        }
        catch (InvalidProtocolBufferException)
        {
            return false;
        }
        _byArgument.Clear();
        foreach (var file in set.File)
        {
            string prefix = file.HasPackage && file.Package.Length > 0 ? "." + file.Package : "";
            bool proto3 = file.Syntax == "proto3";
            foreach (var message in file.MessageType)
                LoadMessage(message, prefix, proto3);
            foreach (var enumType in file.EnumType)
                LoadEnum(enumType, prefix);
            foreach (var extension in file.Extension)
                LoadExtension(extension, proto3);
        }
        return true;
    }

    /// <summary>
    /// The 1-based position at which reading bytes that are no descriptor set stops: just after
    /// the first top-level tag whose value cannot be read.
    /// </summary>
    public static int StopPosition(ReadOnlySpan<byte> data)
    {
        var reader = new PbReader(data);
        while (reader.TryReadVarint(out ulong tag))
        {
            int afterTag = reader.Position;
            try
            {
                reader.Skip((uint)tag);
            }
            catch (LuaException)
            {
                return afterTag + 1;
            }
        }
        return reader.Position + 1;
    }

    private PbType GetOrCreate(string fullName)
    {
        if (!_types.TryGetValue(fullName, out var type))
        {
            type = new PbType(fullName) { IsShared = IsShared };
            _types[fullName] = type;
        }
        return type;
    }

    private void LoadMessage(DescriptorProto message, string prefix, bool proto3)
    {
        string fullName = prefix + "." + message.Name;
        var type = GetOrCreate(fullName);
        type.IsDefined = true;
        type.IsRemoved = false;
        type.IsProto3 = proto3;
        type.IsMap = message.Options?.MapEntry == true;
        type.OneofNames.Clear();
        type.OneofNames.AddRange(message.OneofDecl.Select(o => o.Name));
        foreach (var field in message.Field)
            type.SetField(MakeField(type, field, proto3));
        foreach (var nested in message.NestedType)
            LoadMessage(nested, fullName, proto3);
        foreach (var nestedEnum in message.EnumType)
            LoadEnum(nestedEnum, fullName);
        foreach (var extension in message.Extension)
            LoadExtension(extension, proto3);
    }

    private void LoadEnum(EnumDescriptorProto enumType, string prefix)
    {
        var type = GetOrCreate(prefix + "." + enumType.Name);
        type.IsDefined = true;
        type.IsRemoved = false;
        type.IsEnum = true;
        foreach (var value in enumType.Value)
        {
            var field = new PbField(type, value.Name, value.Number);
            if (type.FindField(value.Number) is null)
                type.SetField(field);
            else
                type.AddAlias(field);
        }
    }

    private void LoadExtension(FieldDescriptorProto extension, bool proto3)
    {
        var target = GetOrCreate(extension.Extendee);
        target.SetField(MakeField(target, extension, proto3));
    }

    private PbField MakeField(PbType owner, FieldDescriptorProto proto, bool proto3)
    {
        var field = new PbField(owner, proto.Name, proto.Number)
        {
            Type = (PbFieldType)(int)proto.Type,
            Label = (PbLabel)(int)proto.Label,
            DefaultValue = proto.HasDefaultValue ? proto.DefaultValue : null,
            OneofIndex = proto.HasOneofIndex ? proto.OneofIndex : -1,
        };
        if (proto.HasTypeName && proto.TypeName.Length > 0)
        {
            field.TypeRef = GetOrCreate(proto.TypeName);
            if (!proto.HasType)
                field.Type = field.TypeRef.IsEnum ? PbFieldType.Enum : PbFieldType.Message;
        }
        field.Packed = field.IsRepeated && PbTypeNames.IsPackable(field.Type)
            && (proto.Options is { HasPacked: true } ? proto.Options.Packed : proto3);
        return field;
    }
}
