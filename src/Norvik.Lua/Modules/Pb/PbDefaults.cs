using System.Globalization;
using System.Text;
using Norvik.Lua.Modules.Common;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// Pre-fills decoded message tables with default values as the options ask: proto3 zero values,
/// proto2 [default=] values, empty tables for repeated and map fields, default nested messages.
/// Oneof members never get defaults.
/// </summary>
internal readonly unsafe ref struct PbDefaults(LuaState state, PbOptions options)
{
    // Message types whose default message is being built: a type met again refers to itself.
    [ThreadStatic]
    private static HashSet<PbType>? _building;

    private readonly LuaState _l = state;

    /// <summary>Fills the defaults of the fields not marked in <paramref name="present"/>.</summary>
    public void Apply(PbType type, int table, ReadOnlySpan<bool> present)
    {
        var mode = options.DefaultsFor(type);
        bool arrays = options.DecodeDefaultArray || (type.IsProto3 && mode is PbDefaultsMode.Use or PbDefaultsMode.UseMetatable);
        if (mode is PbDefaultsMode.None && !arrays && !options.DecodeDefaultMessage)
            return;
        foreach (var field in type.Fields)
        {
            if (field.OneofIndex >= 0 || present[field.Index])
                continue;
            if (field.IsRepeated)
            {
                if (arrays)
                    SetNewTable(field, table);
            }
            else if (field.Type == PbFieldType.Message)
            {
                if (options.DecodeDefaultMessage)
                    SetDefaultMessage(field, table);
            }
            else if (mode == PbDefaultsMode.Use && (type.IsProto3 || field.DefaultValue is not null))
            {
                SetDefault(field, table);
            }
        }
        if (mode == PbDefaultsMode.UseMetatable)
        {
            PushDefaultsTable(type);
            lua_setmetatable(_l.Handle, table);
        }
    }

    private void SetDefault(PbField field, int table)
    {
        PbNames.Push(_l.Handle, field);
        PushDefault(field);
        LuaBulkApi.RawSet(_l.Handle, table);
    }

    private void SetNewTable(PbField field, int table)
    {
        PbNames.Push(_l.Handle, field);
        _l.NewTable();
        PbListMetatables.Apply(_l.Handle, options, field);
        LuaBulkApi.RawSet(_l.Handle, table);
    }

    private void SetDefaultMessage(PbField field, int table)
    {
        var type = field.TypeRef!;
        _building ??= [];
        if (!_building.Add(type))
        {
            _building.Clear();
            // The C library recurses until it crashes here; refuse instead.
            throw new LuaException($"default message of type '{type.FullName}' contains itself (decode_default_message)");
        }
        try
        {
            PbNames.Push(_l.Handle, field);
            new LuaPbDecoder(_l, options).DecodeNew(type, default);
            LuaBulkApi.RawSet(_l.Handle, table);
        }
        finally
        {
            _building.Remove(type);
        }
    }

    /// <summary>Pushes the defaults table of the type: the one set by pb.defaults, or the cached one of its scalar defaults (__index = itself).</summary>
    public void PushDefaultsTable(PbType type)
    {
        var tables = options.Tables.Defaults;
        if (tables.TryGetValue(type, out int known))
        {
            lua_rawgeti(_l.Handle, RegistryIndex, known);
            return;
        }
        _l.NewTable();
        int table = lua_absindex(_l.Handle, -1);
        foreach (var field in type.Fields)
        {
            if (field.OneofIndex >= 0 || field.IsRepeated || field.Type == PbFieldType.Message)
                continue;
            if (type.IsProto3 || field.DefaultValue is not null)
                SetDefault(field, table);
        }
        _l.PushCopy(-1);
        _l.RawSetField(-2, "__index");
        _l.PushCopy(-1);
        tables[type] = luaL_ref(_l.Handle, RegistryIndex);
    }

    /// <summary>Makes the table at <paramref name="index"/> the defaults table of the type.</summary>
    public void SetDefaultsTable(PbType type, int index)
    {
        ForgetDefaultsTable(type);
        _l.PushCopy(index);
        options.Tables.Defaults[type] = luaL_ref(_l.Handle, RegistryIndex);
    }

    /// <summary>Forgets the defaults table of the type (a cached one is built again on next use).</summary>
    public void ForgetDefaultsTable(PbType type)
    {
        if (options.Tables.Defaults.Remove(type, out int known))
            luaL_unref(_l.Handle, RegistryIndex, known);
    }

    /// <summary>Forgets the defaults tables of every type.</summary>
    public void ForgetAll()
    {
        foreach (var type in options.Tables.Defaults.Keys.ToList())
            ForgetDefaultsTable(type);
    }

    /// <summary>The field's default: its [default=] text when it has one, else (proto3, map entries) the zero value.</summary>
    public void PushDefault(PbField field)
    {
        string? text = field.DefaultValue;
        switch (field.Type)
        {
            case PbFieldType.Double:
            case PbFieldType.Float:
                _l.PushNumber(text is null ? 0.0 : ParseReal(text));
                break;
            case PbFieldType.Bool:
                _l.PushBoolean(text == "true");
                break;
            case PbFieldType.String:
            case PbFieldType.Bytes:
                _l.PushBytes(text is null ? [] : Encoding.UTF8.GetBytes(text));
                break;
            case PbFieldType.Enum:
                var type = field.TypeRef!;
                // Unset, a proto3 enum is 0 (its name when it has one); a proto2 one its first value.
                var value = text is not null ? type.FindField(text)
                    : type.FindField(0) ?? (field.Owner.IsProto3 ? null : type.Fields.FirstOrDefault());
                if (value is null)
                    _l.PushInteger(0);
                else if (options.EnumAsValue)
                    _l.PushInteger(value.Number);
                else
                    _l.PushBytes(value.NameBytes);
                break;
            default:
                _l.PushInteger(text is null ? 0 : long.Parse(text, CultureInfo.InvariantCulture));
                break;
        }
    }

    private static double ParseReal(string text) => text switch
    {
        "inf" => double.PositiveInfinity,
        "-inf" => double.NegativeInfinity,
        "nan" => double.NaN,
        _ => double.Parse(text, CultureInfo.InvariantCulture),
    };
}
