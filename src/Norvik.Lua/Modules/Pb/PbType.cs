using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>A message or enum type of the loaded schema, named ".pkg.Name".</summary>
public sealed class PbType
{
    private readonly Dictionary<int, PbField> _byNumber = [];
    private readonly Dictionary<string, PbField> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<byte[], PbField> _byNameBytes = new(ByteKeyComparer.Instance);
    private readonly Dictionary<byte[], PbField>.AlternateLookup<ReadOnlySpan<byte>> _byNameSpan;
    private PbField[]? _sorted;

    // Fields by number for the small numbers messages use, read on every decoded field.
    private const int DirectNumbers = 128;
    private PbField?[]? _direct;

    public PbType(string fullName)
    {
        _byNameSpan = _byNameBytes.GetAlternateLookup<ReadOnlySpan<byte>>();
        FullName = fullName;
        int dot = fullName.LastIndexOf('.');
        BaseName = fullName[(dot + 1)..];
    }

    public string FullName { get; }

    public string BaseName { get; }

    public bool IsEnum { get; set; }

    public bool IsMap { get; set; }

    public bool IsProto3 { get; set; }

    /// <summary>Part of a database several machines use: nothing of one machine (registry references) may be kept in it.</summary>
    public bool IsShared { get; init; }

    /// <summary>False for a placeholder made by a field reference before the type itself was loaded.</summary>
    public bool IsDefined { get; set; }

    /// <summary>True once pb.clear removed the type: fields of it are left out of encoding and decoding until it is loaded again.</summary>
    public bool IsRemoved
    {
        get;
        set
        {
            field = value;
            _interned = [];
        }
    }

    public List<string> OneofNames { get; } = [];

    /// <summary>Fields (or enum values) in ascending number order.</summary>
    public PbField[] Fields => _sorted ??= Sort();

    /// <summary>The registry references of the names of <see cref="Fields"/>, in the same order (see PbNames.Refs).</summary>
    internal int[]? LuaNameRefs { get; set; }

    private PbField[] Sort()
    {
        PbField[] fields = [.. _byNumber.Values.OrderBy(f => f.Number)];
        for (int i = 0; i < fields.Length; i++)
            fields[i].Index = i;
        return fields;
    }

    public string Kind => IsEnum ? "enum" : IsMap ? "map" : "message";

    public PbField? FindField(int number)
    {
        var direct = _direct ??= BuildDirect();
        return (uint)number < DirectNumbers ? direct[number] : _byNumber.GetValueOrDefault(number);
    }

    private PbField?[] BuildDirect()
    {
        var direct = new PbField?[DirectNumbers];
        foreach (var (number, field) in _byNumber)
            if ((uint)number < DirectNumbers)
                direct[number] = field;
        return direct;
    }

    public PbField? FindField(string name) => _byName.GetValueOrDefault(name);

    // Enum values by the address of their name's Lua string, for names whose string is kept
    // alive by its registry reference (so the address cannot be reused); a few per type.
    private (nint Text, PbField Value)[] _interned = [];

    /// <summary>The enum value whose name is the Lua string at <paramref name="text"/> (lua_topointer), when remembered.</summary>
    public PbField? FindInterned(nint text)
    {
        foreach (var (known, value) in _interned)
            if (known == text)
                return value;
        return null;
    }

    public void RememberInterned(nint text, PbField value)
    {
        if (_interned.Length < 32 && FindInterned(text) is null)
            _interned = [.. _interned, (text, value)];
    }

    public PbField? FindField(ReadOnlySpan<byte> name) => _byNameSpan.TryGetValue(name, out var field) ? field : null;

    /// <summary>Adds a field or replaces the one with the same number or name.</summary>
    public void SetField(PbField field)
    {
        if (_byNumber.TryGetValue(field.Number, out var old))
            RemoveName(old);
        if (_byName.TryGetValue(field.Name, out var sameName))
            _byNumber.Remove(sameName.Number);
        _byNumber[field.Number] = field;
        AddName(field);
        ForgetDerived();
    }

    /// <summary>
    /// Adds a name for a number already taken (enum aliases): the number decodes as the name
    /// declared last, and every name still encodes to it.
    /// </summary>
    public void AddAlias(PbField field)
    {
        _byNumber[field.Number] = field;
        AddName(field);
        ForgetDerived();
    }

    private void AddName(PbField field)
    {
        _byName[field.Name] = field;
        _byNameBytes[field.NameBytes] = field;
    }

    public void RemoveField(PbField field)
    {
        _byNumber.Remove(field.Number);
        RemoveName(field);
        ForgetDerived();
    }

    /// <summary>Drops what is made from the fields (number order, direct lookup, name references, interned names); each is made again on next use.</summary>
    private void ForgetDerived()
    {
        _sorted = null;
        _direct = null;
        LuaNameRefs = null;
        _interned = [];
    }

    private void RemoveName(PbField field)
    {
        _byName.Remove(field.Name);
        _byNameBytes.Remove(field.NameBytes);
    }

    public override string ToString() => FullName;
}
