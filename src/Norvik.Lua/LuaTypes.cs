using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua;

/// <summary>
/// The machine's metatables of C# types: exposed types register theirs; any other type gets,
/// on first push, the metatable of its nearest exposed base type or else an opaque one
/// (__name, __gc, __eq, __tostring). Objects of a type with a method cache get a copy of its
/// metatable each, when pushed (native/norvik_lua.c, norvik_set_cached_metatable).
/// </summary>
public sealed unsafe class LuaTypes
{
    private readonly LuaMachine _machine;
    private readonly Dictionary<Type, ObjectMetatable> _metatables = [];
    private readonly Dictionary<Type, LuaTypeTables> _registered = [];

    internal LuaTypes(LuaMachine machine) => _machine = machine;

    /// <summary>Registers the metatable on top of the stack (popped) as the one of an exposed type.</summary>
    public void Register(Type type, LuaTypeTables tables)
    {
        var reference = luaL_ref(_machine.State.Handle, RegistryIndex);
        _metatables[type] = new ObjectMetatable(reference, tables.MethodCache ? tables : null);
        _registered[type] = tables;
        // Types that took a base type's metatable before this one was registered look again.
        foreach (var derived in _metatables.Keys.Where(t => t != type && !_registered.ContainsKey(t) && t.IsSubclassOf(type)).ToList())
            _metatables.Remove(derived);
    }

    public bool IsRegistered(Type type) => _registered.ContainsKey(type);

    /// <summary>The member tables of an exposed type, or null when it is not registered.</summary>
    public LuaTypeTables? TablesOf(Type type) => _registered.GetValueOrDefault(type);

    internal ObjectMetatable MetatableOf(Type type)
    {
        if (_metatables.TryGetValue(type, out var metatable))
            return metatable;
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            if (_registered.ContainsKey(t))
                return _metatables[type] = _metatables[t];
        }
        return _metatables[type] = new ObjectMetatable(CreateOpaque(type), null);
    }

    private int CreateOpaque(Type type)
    {
        var L = _machine.State;
        L.NewTable(0, 4);
        AddObjectMetamethods(L, type.Name);
        return luaL_ref(L.Handle, RegistryIndex);
    }

    /// <summary>A type's metatable (registry entry) and, when its objects cache their methods, its member tables.</summary>
    internal readonly record struct ObjectMetatable(int Reference, LuaTypeTables? MethodCache);

    /// <summary>Sets __name, __gc, __eq and __tostring on the metatable on top.</summary>
    public static void AddObjectMetamethods(LuaState L, string name)
    {
        L.PushString(name);
        L.RawSetField(-2, "__name");
        L.PushFunction(&LuaState.CollectObject);
        L.RawSetField(-2, "__gc");
        L.PushFunction(&LuaState.EqualObjects);
        L.RawSetField(-2, "__eq");
        L.PushFunction(&LuaState.ObjectToString);
        L.RawSetField(-2, "__tostring");
    }
}
