using Norvik.Lua.Native;

namespace Norvik.Lua;

/// <summary>
/// Builds the Lua side of one exposed type; called by generated code. The class table (a
/// global under the type's name) holds static functions and enum values as fields; static
/// properties are read and written through its metatable. Instances are userdata whose
/// metatable looks up methods, then getters, then (for writes) setters; each of these tables
/// falls back to the base type's through its own metatable.
/// </summary>
public sealed unsafe class LuaClassBuilder
{
    private readonly LuaMachine _machine;
    private readonly string _name;
    private readonly Type _type;
    private readonly int _class, _methods, _getters, _setters, _staticGetters, _staticSetters;
    private delegate*<LuaState, int> _constructor;
    private readonly List<(string Name, nint Function)> _metamethods = [];
    private bool _hasGetters;

    public LuaClassBuilder(LuaMachine machine, string name, Type type, Type? baseType)
    {
        _machine = machine;
        _name = name;
        _type = type;
        _class = NewTable();
        _staticGetters = NewTable();
        _staticSetters = NewTable();
        var inherited = baseType == null ? null : machine.Types.TablesOf(baseType);
        _methods = NewTable(inherited?.Methods);
        _getters = NewTable(inherited?.Getters);
        _hasGetters = inherited?.HasGetters ?? false;
        _setters = NewTable(inherited?.Setters);
    }

    private LuaState L => _machine.State;

    /// <summary>A static function: Class.name(...).</summary>
    public void Static(string name, delegate*<LuaState, int> function) => Set(_class, name, function);

    /// <summary>An instance method: obj:name(...) (also Class.name(obj, ...)).</summary>
    public void Method(string name, delegate*<LuaState, int> function) => Set(_methods, name, function);

    // Getters and setters are run by the __index and __newindex functions themselves, so the
    // tables hold the bare C# functions (light userdata), not closures.
    public void Getter(string name, delegate*<LuaState, int> function)
    {
        _hasGetters = true;
        SetAccessor(_getters, name, function);
    }

    public void Setter(string name, delegate*<LuaState, int> function) => SetAccessor(_setters, name, function);

    public void StaticGetter(string name, delegate*<LuaState, int> function) => SetAccessor(_staticGetters, name, function);

    public void StaticSetter(string name, delegate*<LuaState, int> function) => SetAccessor(_staticSetters, name, function);

    /// <summary>The constructor: calling the class table, T(...), makes an instance.</summary>
    public void Constructor(delegate*<LuaState, int> function) => _constructor = function;

    /// <summary>A metamethod of instances (__add, __lt, __eq...): the type's operators.</summary>
    public void Metamethod(string name, delegate*<LuaState, int> function) => _metamethods.Add((name, (nint)function));

    /// <summary>A constant field of the class table (enum members).</summary>
    public void Constant(string name, long value)
    {
        PushRef(_class);
        L.PushInteger(value);
        L.RawSetField(-2, name);
        L.Pop(1);
    }

    /// <summary>
    /// Publishes the class table as a global and registers the instance metatable; with
    /// methodCache (and instance properties or fields) each pushed object caches its methods.
    /// </summary>
    public void Finish(bool hasInstances, bool methodCache = false)
    {
        var L = this.L;
        PushRef(_class);
        L.NewTable(0, 3);
        if (_constructor != null)
        {
            L.PushFunction(_constructor);
            L.RawSetField(-2, "__call");
        }
        PushIndex(_methods, _staticGetters);
        L.RawSetField(-2, "__index");
        PushNewIndex(_staticSetters);
        L.RawSetField(-2, "__newindex");
        LuaApi.lua_setmetatable(L.Handle, -2);
        _machine.SetGlobalFromTop(_name);

        if (hasInstances)
        {
            L.NewTable(0, 6);
            LuaTypes.AddObjectMetamethods(L, _name);
            foreach (var (name, function) in _metamethods)
            {
                L.PushFunction((delegate*<LuaState, int>)function);
                L.RawSetField(-2, name);
            }
            // Without properties, Lua looks methods up in the table itself: no function call.
            // With them, __index must be the function: a function reached through a chain of
            // __index tables is given the last table, not the object, so a getter behind the
            // methods table's metatable would never see the object.
            if (_hasGetters)
                PushIndex(_methods, _getters);
            else
                PushRef(_methods);
            L.RawSetField(-2, "__index");
            PushNewIndex(_setters);
            L.RawSetField(-2, "__newindex");
            _machine.Types.Register(_type, new LuaTypeTables(_methods, _getters, _setters, _hasGetters, methodCache && _hasGetters));
        }
        foreach (var table in new[] { _class, _staticGetters, _staticSetters })
            LuaApi.luaL_unref(L.Handle, LuaApi.RegistryIndex, table);
    }

    private void PushIndex(int methods, int getters)
    {
        PushRef(methods);
        PushRef(getters);
        LuaApi.lua_pushcclosure(L.Handle, NorvikNative.Index, 2);
    }

    private void PushNewIndex(int setters)
    {
        PushRef(setters);
        L.PushString(_name);
        LuaApi.lua_pushcclosure(L.Handle, NorvikNative.NewIndex, 2);
    }

    private void SetAccessor(int table, string name, delegate*<LuaState, int> function)
    {
        PushRef(table);
        L.PushLightUserdata(function);
        L.RawSetField(-2, name);
        L.Pop(1);
    }

    private void Set(int table, string name, delegate*<LuaState, int> function)
    {
        PushRef(table);
        L.PushFunction(function);
        L.RawSetField(-2, name);
        L.Pop(1);
    }

    private int NewTable(int? inheritFrom = null)
    {
        L.NewTable();
        if (inheritFrom is { } parent)
        {
            L.NewTable(0, 1);
            PushRef(parent);
            L.RawSetField(-2, "__index");
            LuaApi.lua_setmetatable(L.Handle, -2);
        }
        return LuaApi.luaL_ref(L.Handle, LuaApi.RegistryIndex);
    }

    private void PushRef(int reference) => LuaApi.lua_rawgeti(L.Handle, LuaApi.RegistryIndex, reference);
}

/// <summary>
/// The registry entries of an exposed type's member tables, for derived types and for the
/// method caches of its objects (MethodCache: each pushed object gets one).
/// </summary>
public sealed record LuaTypeTables(int Methods, int Getters, int Setters, bool HasGetters, bool MethodCache);
