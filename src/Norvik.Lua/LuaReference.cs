using Norvik.Lua.Native;

namespace Norvik.Lua;

/// <summary>
/// A script value held by native code: an entry in the machine's registry, released by
/// <see cref="Dispose"/>. The machine counts live references and remembers where each was
/// taken, so that a reference never released shows up by name when the machine is disposed.
/// </summary>
public abstract class LuaReference : IDisposable
{
    private int _ref;

    private protected LuaReference(LuaMachine machine, int reference, string origin)
    {
        Machine = machine;
        _ref = reference;
        Origin = origin;
        machine.References.Track(this);
    }

    public LuaMachine Machine { get; }

    /// <summary>Where the reference was taken: native caller, and script position when a script was running.</summary>
    public string Origin { get; }

    public bool IsDisposed => _ref == 0;

    /// <summary>The registry index, for pushing. Throws once disposed or when the machine is gone.</summary>
    public int Id
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            if (_ref == 0 || Machine.IsDisposed)
                ThrowUnusable();
            return _ref;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ThrowUnusable() => throw new ObjectDisposedException(GetType().Name,
        _ref == 0 ? $"{Describe()} was used after Dispose" : $"{Describe()} belongs to a disposed Lua machine");

    /// <summary>Pushes the referenced value.</summary>
    public void Push(LuaState L) => LuaApi.lua_rawgeti(L.Handle, LuaApi.RegistryIndex, Id);

    public void Push() => Push(Machine.State);

    public void Dispose()
    {
        if (_ref == 0)
            return;
        var id = _ref;
        _ref = 0;
        Machine.References.Release(this, id);
    }

    public string Describe() => $"{Kind} reference taken at {Origin}";

    private protected abstract string Kind { get; }

    public override string ToString() => Describe();
}

/// <summary>A Lua table held by native code.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaMachine machine, int reference, string origin) : base(machine, reference, origin) { }

    private protected override string Kind => "table";

    /// <summary>The field's value (tables and functions come as new references that the caller owns).</summary>
    public object? this[string name]
    {
        get => Machine.GetField(this, name);
        set => Machine.SetField(this, name, value);
    }

    /// <summary>The function in field name as a new reference, or null when the field holds none.</summary>
    public LuaFunction? GetFunction(string name,
        [System.Runtime.CompilerServices.CallerMemberName] string member = "",
        [System.Runtime.CompilerServices.CallerFilePath] string file = "",
        [System.Runtime.CompilerServices.CallerLineNumber] int line = 0) =>
        Machine.GetFunctionField(this, name, LuaReferences.Origin(member, file, line));
}

/// <summary>A Lua function held by native code.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaMachine machine, int reference, string origin) : base(machine, reference, origin) { }

    private protected override string Kind => "function";

    /// <summary>Calls the function; errors raised by the script come as <see cref="LuaScriptException"/>.</summary>
    public object?[] Call(params object?[] args) => Machine.Call(this, args);

    /// <summary>Calls the function and drops its results.</summary>
    public void Invoke(params object?[] args) => Machine.Invoke(this, args);

    /// <summary>Calls the function with one table argument and no results: the per-frame path of script objects.</summary>
    public void Call(LuaTable self) => Machine.CallWithSelf(this, self);
}
