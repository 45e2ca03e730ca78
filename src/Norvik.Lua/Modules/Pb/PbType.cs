using System.Text;

namespace Norvik.Lua.Modules.Pb;

/// <summary>A message or enum type of the loaded schema, named ".pkg.Name".</summary>
public sealed class PbType
{
    private readonly Dictionary<int, PbField> _byNumber = [];
    private readonly Dictionary<string, PbField> _byName = new(StringComparer.Ordinal);
    private PbField[]? _sorted;

    public PbType(string fullName)
    {
        FullName = fullName;
        int dot = fullName.LastIndexOf('.');
        BaseName = fullName[(dot + 1)..];
    }

    public string FullName { get; }

    public string BaseName { get; }

    public bool IsEnum { get; set; }

    public bool IsMap { get; set; }

    public bool IsProto3 { get; set; }

    /// <summary>False for a placeholder made by a field reference before the type itself was loaded.</summary>
    public bool IsDefined { get; set; }

    public List<string> OneofNames { get; } = [];

    /// <summary>Fields (or enum values) in ascending number order.</summary>
    public PbField[] Fields => _sorted ??= [.. _byNumber.Values.OrderBy(f => f.Number)];

    public string Kind => IsEnum ? "enum" : IsMap ? "map" : "message";

    public PbField? FindField(int number) => _byNumber.GetValueOrDefault(number);

    public PbField? FindField(string name) => _byName.GetValueOrDefault(name);

    public PbField? FindField(ReadOnlySpan<byte> name) => _byName.GetValueOrDefault(Encoding.UTF8.GetString(name));

    /// <summary>Adds a field or replaces the one with the same number or name.</summary>
    public void SetField(PbField field)
    {
        if (_byNumber.TryGetValue(field.Number, out var old))
            _byName.Remove(old.Name);
        if (_byName.TryGetValue(field.Name, out var sameName))
            _byNumber.Remove(sameName.Number);
        _byNumber[field.Number] = field;
        // Enum aliases keep the first name for a number but every name maps to it.
        _byName[field.Name] = field;
        _sorted = null;
    }

    public void AddAlias(PbField field) => _byName.TryAdd(field.Name, field);

    public bool RemoveField(PbField field)
    {
        bool removed = _byNumber.Remove(field.Number) | _byName.Remove(field.Name);
        _sorted = null;
        return removed;
    }

    public override string ToString() => FullName;
}
