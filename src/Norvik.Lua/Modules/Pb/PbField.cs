using System.Text;

namespace Norvik.Lua.Modules.Pb;

public enum PbLabel
{
    Optional = 1,
    Required = 2,
    Repeated = 3,
}

/// <summary>One field of a message type, or one value of an enum type.</summary>
public sealed class PbField
{
    public PbField(PbType owner, string name, int number)
    {
        Owner = owner;
        Name = name;
        NameBytes = Encoding.UTF8.GetBytes(name);
        Number = number;
    }

    public PbType Owner { get; }

    public string Name { get; }

    /// <summary>The name as the Lua key bytes.</summary>
    public byte[] NameBytes { get; }

    public int Number { get; }

    /// <summary>Position in the owner's <see cref="PbType.Fields"/>.</summary>
    public int Index { get; internal set; }

    /// <summary>Registry reference of the name as a Lua string, made on first use by the machine owning the schema.</summary>
    internal int LuaNameRef { get; set; }

    public PbFieldType Type
    {
        get;
        set
        {
            field = value;
            WireType = PbTypeNames.WireType(value);
            IsInteger = PbTypeNames.IsInteger(value);
        }
    }

    /// <summary>Whether <see cref="Type"/> is one of the integer types (see PbTypeNames.IsInteger).</summary>
    public bool IsInteger { get; private set; }

    /// <summary>The wire type that values of <see cref="Type"/> are written with.</summary>
    public PbWireType WireType { get; private set; }

    /// <summary>The message or enum type of the field; null for other scalars.</summary>
    public PbType? TypeRef { get; set; }

    public PbLabel Label { get; set; } = PbLabel.Optional;

    public bool Packed { get; set; }

    /// <summary>The textual [default=] value (proto2), or null.</summary>
    public string? DefaultValue { get; set; }

    /// <summary>0-based oneof index, or -1 when the field is in no oneof.</summary>
    public int OneofIndex { get; set; } = -1;

    public string? OneofName => OneofIndex >= 0 && OneofIndex < Owner.OneofNames.Count ? Owner.OneofNames[OneofIndex] : null;

    public bool IsRepeated => Label == PbLabel.Repeated;

    public bool IsMap => IsRepeated && TypeRef is { IsMap: true };

    public override string ToString() => $"{Owner.FullName}.{Name}";
}
