using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Norvik.Lua.Native;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua;

/// <summary>
/// One Lua 5.4 virtual machine (KeraLua's state wrapper with the standard libraries open),
/// with script loaders, built-in modules opened on first require, reference handles and the
/// sinks through which it reports. Used on one thread only.
/// </summary>
public sealed unsafe partial class LuaMachine : IDisposable
{
    private readonly KeraLua.Lua _lua;
    private readonly nint _allocator;
    private GCHandle _self;
    private readonly List<Func<string, byte[]?>> _loaders = [];
    private string? _propagating;

    public LuaMachine()
    {
        // Lua's memory comes from our small-block allocator (native/norvik_alloc.c), one per machine.
        _allocator = NorvikNative.norvik_alloc_create();
        if (_allocator == 0)
            throw new OutOfMemoryException("no memory for a Lua machine");
        _lua = new KeraLua.Lua(Marshal.GetDelegateForFunctionPointer<KeraLua.LuaAlloc>(NorvikNative.Allocate), _allocator);
        if (_lua.Handle == 0)
        {
            NorvikNative.norvik_alloc_destroy(_allocator);
            throw new OutOfMemoryException("no memory for a Lua machine");
        }
        NorvikNative.norvik_alloc_setup(_lua.Handle, _allocator);
        _lua.OpenLibs();
        State = new LuaState(_lua.Handle);
        // Stays at the bottom of the stack: calls from native code find their message handler there.
        NorvikNative.norvik_install_handler(State.Handle);
        _self = GCHandle.Alloc(this);
        *(nint*)ExtraSpace(State.Handle) = GCHandle.ToIntPtr(_self);
        References = new LuaReferences(this);
        Types = new LuaTypes(this);
        Subscriptions = new LuaSubscriptions();
        InstallPrint();
        InstallModuleResults();
        BuiltinModules.RegisterAll(this);
    }

    /// <summary>The main thread's stack.</summary>
    public LuaState State { get; }

    public LuaReferences References { get; }

    /// <summary>Metatables of the C# types pushed as userdata.</summary>
    public LuaTypes Types { get; }

    /// <summary>Lua functions subscribed to native events.</summary>
    public LuaSubscriptions Subscriptions { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Where Lua's <c>print</c> writes its line; the console unless set.</summary>
    public Action<string> Print { get; set; } = Console.WriteLine;

    /// <summary>
    /// Receives each error of a script that native code called, with its traceback, once,
    /// before the caller gets the <see cref="LuaScriptException"/>.
    /// </summary>
    public Action<LuaScriptException>? ScriptError { get; set; }

    /// <summary>Receives one line per reference still live when the machine is disposed.</summary>
    public Action<string>? LeakReported { get; set; }

    /// <summary>Bytes in use by the Lua heap.</summary>
    public long MemoryBytes => (long)lua_gc(State.Handle, GcCount, 0) * 1024 + lua_gc(State.Handle, GcCountB, 0);

    public void CollectGarbage() => lua_gc(State.Handle, GcCollect, 0);

    /// <summary>Kilobytes allocated while the collector was held (a bulk decode) that its next step still owes.</summary>
    internal long CollectorDebt { get; set; }

    internal static LuaMachine FromState(nint L)
    {
        var handle = *(nint*)ExtraSpace(L);
        return (LuaMachine)GCHandle.FromIntPtr(handle).Target!;
    }

    // lua_getextraspace: LUA_EXTRASPACE (one pointer) in front of every lua_State, copied to
    // each new coroutine, so any thread of the machine finds it.
    private static void* ExtraSpace(nint L) => (void*)(L - sizeof(nint));

    // ---- globals and registration ----

    /// <summary>Sets global name to the value on top of the stack (popped).</summary>
    public void SetGlobalFromTop(string name)
    {
        State.PushGlobals();
        lua_rotate(State.Handle, -2, 1);
        State.RawSetField(-2, name);
        State.Pop(1);
    }

    /// <summary>Registers a C# native function as a global.</summary>
    public void Register(string name, delegate*<LuaState, int> function)
    {
        State.PushFunction(function);
        SetGlobalFromTop(name);
    }

    /// <summary>
    /// Registers a built-in module: <paramref name="open"/> runs on the first
    /// <c>require(name)</c> and returns its module value on the stack (one result).
    /// </summary>
    public void AddBuiltin(string name, delegate*<LuaState, int> open)
    {
        var L = State;
        L.PushGlobals();
        L.RawGetField(-1, "package");
        L.RawGetField(-1, "preload");
        L.PushFunction(open);
        L.RawSetField(-2, name);
        L.Pop(3);
    }

    /// <summary>
    /// Adds a script loader: given a module path it returns the script's bytes, or null when it
    /// has none (then the other searchers and Lua's own "module not found" message take over).
    /// The chunk is named after the module path, so tracebacks name the script file.
    /// </summary>
    public void AddLoader(Func<string, byte[]?> loader)
    {
        _loaders.Add(loader);
        var L = State;
        L.PushGlobals();
        L.RawGetField(-1, "package");
        L.RawGetField(-1, "searchers");
        var count = (long)lua_rawlen(L.Handle, -1);
        // After package.preload (so built-ins win), before Lua's own file searchers.
        for (var i = count; i >= 2; i--)
        {
            L.RawGetIndex(-1, i);
            L.RawSetIndex(-2, i + 1);
        }
        L.PushInteger(_loaders.Count - 1);
        L.PushFunction(&Search, 1);
        L.RawSetIndex(-2, 2);
        L.Pop(3);
    }

    /// <summary>The chunk name of a module: its path with ".lua", as "@path" so Lua shows it as a file.</summary>
    public static string ChunkName(string modulePath) => "@" + modulePath + ".lua";

    private static int Search(LuaState L)
    {
        var name = L.CheckString(1);
        var index = (int)L.ToInteger(LuaState.Upvalue(1), out _);
        var bytes = L.Machine._loaders[index](name);
        if (bytes == null)
        {
            L.PushString($"no script '{name}'");
            return 1;
        }
        var chunk = ChunkName(name);
        var machine = L.Machine;
        if (machine.Load(bytes, chunk) != 0)
        {
            var message = L.ToString(-1);
            L.Pop(1);
            L.PushString($"error loading module '{name}' from file '{chunk[1..]}':\n\t{message}");
            return LuaResult.Raise;
        }
        // The loader runs the chunk through the wrapper that keeps all its values (see RequireAll).
        var loader = L.Top;
        lua_rawgeti(L.Handle, RegistryIndex, machine._wrapModule);
        L.PushCopy(1);
        L.PushCopy(loader);
        machine.PCall(2, 1);
        L.Remove(loader);
        L.PushString(chunk[1..]);
        return 2;
    }

    /// <summary>
    /// require(name), but with every value the module's chunk returned (Lua's require keeps only
    /// the first): the list of values of a module loaded by <see cref="AddLoader"/>, else
    /// require's first value.
    /// </summary>
    public object?[] RequireAll(string name)
    {
        ReleaseCollected();
        var L = State;
        var top = L.Top;
        lua_rawgeti(L.Handle, RegistryIndex, _requireAll);
        L.PushString(name);
        return CallAndCollect(L, top, 1);
    }

    private int _wrapModule, _requireAll;

    private void InstallModuleResults()
    {
        const string code = "local pack, unpack, require = table.pack, table.unpack, require\n" +
                            "local results = {}\n" +
                            "local function wrap(name, chunk)\n" +
                            "  return function(...)\n" +
                            "    local r = pack(chunk(...))\n" +
                            "    results[name] = r\n" +
                            "    return r[1]\n" +
                            "  end\n" +
                            "end\n" +
                            "local function requireAll(name)\n" +
                            "  local value = require(name)\n" +
                            "  local r = results[name]\n" +
                            "  if r then return unpack(r, 1, r.n) end\n" +
                            "  return value\n" +
                            "end\n" +
                            "return wrap, requireAll";
        var L = State;
        if (Load(Encoding.UTF8.GetBytes(code), "=require") != 0)
            throw PendingError(L);
        PCall(0, 2);
        _requireAll = luaL_ref(L.Handle, RegistryIndex);
        _wrapModule = luaL_ref(L.Handle, RegistryIndex);
    }

    // ---- running code ----

    /// <summary>Loads a chunk and leaves the function (or the error message) on top; returns the status.</summary>
    public int Load(ReadOnlySpan<byte> code, string chunkName)
    {
        var nameBytes = Encoding.UTF8.GetBytes(chunkName + "\0");
        fixed (byte* p = code)
        fixed (byte* n = nameBytes)
        fixed (byte* mode = "bt\0"u8)
        {
            byte dummy = 0;
            return luaL_loadbufferx(State.Handle, p == null ? &dummy : p, (nuint)code.Length, n, mode);
        }
    }

    /// <summary>Runs a text chunk with the arguments as its "..." and returns its values; a script error throws <see cref="LuaScriptException"/>.</summary>
    public object?[] DoString(string code, string chunkName = "chunk", params object?[] args)
    {
        ReleaseCollected();
        var L = State;
        var top = L.Top;
        if (Load(Encoding.UTF8.GetBytes(code), chunkName) != 0)
            throw PendingError(L);
        foreach (var arg in args)
            L.PushValue(arg);
        return CallAndCollect(L, top, args.Length);
    }

    /// <summary>Calls the function below the nargs arguments on top; leaves its results. Errors throw.</summary>
    public void PCall(int nargs, int nresults)
    {
        if (NorvikNative.norvik_pcall(State.Handle, nargs, nresults) != 0)
            throw PendingError(State);
    }

    private object?[] CallAndCollect(LuaState L, int top, int nargs)
    {
        if (NorvikNative.norvik_pcall(L.Handle, nargs, MultipleResults) != 0)
            throw PendingError(L);
        var results = new object?[L.Top - top];
        for (var i = 0; i < results.Length; i++)
            results[i] = L.ToValue(top + 1 + i);
        L.SetTop(top);
        return results;
    }

    internal object?[] Call(LuaFunction function, object?[] args)
    {
        var top = PushCall(function, args);
        return CallAndCollect(State, top, args.Length);
    }

    internal void Invoke(LuaFunction function, object?[] args)
    {
        var top = PushCall(function, args);
        PCall(args.Length, 0);
        State.SetTop(top);
    }

    // Pushes the function and its arguments; returns the stack top from before.
    private int PushCall(LuaFunction function, object?[] args)
    {
        ReleaseCollected();
        var L = State;
        var top = L.Top;
        if (!L.CheckStack(args.Length + 2))
            throw new InvalidOperationException("Lua stack overflow");
        function.Push(L);
        foreach (var arg in args)
            L.PushValue(arg);
        return top;
    }

    internal void CallWithSelf(LuaFunction function, LuaTable self)
    {
        if (NorvikNative.norvik_call_ref(State.Handle, function.Id, self.Id) != 0)
            throw PendingError(State);
    }

    /// <summary>
    /// Pops the error left by a failed protected call and makes it an exception, reported once
    /// to <see cref="ScriptError"/>. The message handler has put the traceback after the message.
    /// </summary>
    internal LuaScriptException PendingError(LuaState L)
    {
        var text = L.Type(-1) == KeraLua.LuaType.String || L.Type(-1) == KeraLua.LuaType.Number
            ? L.ToString(-1)!
            : $"({L.DescribeType(-1)} error object)";
        L.Pop(1);
        var split = text.IndexOf("\nstack traceback:", StringComparison.Ordinal);
        var message = split < 0 ? text : text[..split];
        var traceback = split < 0 ? "" : text[(split + 1)..];
        var error = new LuaScriptException(message, traceback);
        if (!ReferenceEquals(_propagating, null) && _propagating == message)
        {
            _propagating = null;
        }
        else
        {
            ScriptError?.Invoke(error);
        }
        return error;
    }

    /// <summary>A script error passing back up through native code has been reported already.</summary>
    internal void NotePropagating(LuaScriptException error) => _propagating = error.LuaMessage;

    // ---- references ----

    /// <summary>Pops the table on top into a reference.</summary>
    public LuaTable RefTable([CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        if (State.Type(-1) != KeraLua.LuaType.Table)
            throw new InvalidOperationException("RefTable: the value on top is not a table");
        return new LuaTable(this, TakeRef(), OriginHere(member, file, line));
    }

    /// <summary>Pops the function on top into a reference.</summary>
    public LuaFunction RefFunction([CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        if (State.Type(-1) != KeraLua.LuaType.Function)
            throw new InvalidOperationException("RefFunction: the value on top is not a function");
        return new LuaFunction(this, TakeRef(), OriginHere(member, file, line));
    }

    internal LuaTable RefTable(string origin) => new(this, TakeRef(), origin);

    internal LuaFunction RefFunction(string origin) => new(this, TakeRef(), origin);

    private int TakeRef()
    {
        ReleaseCollected();
        return luaL_ref(State.Handle, RegistryIndex);
    }

    /// <summary>The native caller plus, while a script runs, the script position.</summary>
    internal string OriginHere(string member, string file, int line)
    {
        var origin = LuaReferences.Origin(member, file, line);
        var where = State.Where(1).TrimEnd(' ', ':');
        return where.Length == 0 ? origin : $"{origin} from {where}";
    }

    internal void ReleaseCollected() => References.ReleaseCollected();

    /// <summary>Creates an empty table and returns a reference to it.</summary>
    public LuaTable NewTable([CallerMemberName] string member = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        State.NewTable();
        return new LuaTable(this, TakeRef(), OriginHere(member, file, line));
    }

    /// <summary>The global's value (tables and functions come as references the caller owns).</summary>
    public object? GetGlobal(string name)
    {
        var L = State;
        L.PushGlobals();
        L.GetField(-1, name);
        var value = L.ToValue(-1);
        L.Pop(2);
        return value;
    }

    public void SetGlobal(string name, object? value)
    {
        State.PushValue(value);
        SetGlobalFromTop(name);
    }

    internal object? GetField(LuaTable table, string name)
    {
        var L = State;
        var top = L.Top;
        table.Push(L);
        try
        {
            L.GetField(-1, name);
            return L.ToValue(-1);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    internal void SetField(LuaTable table, string name, object? value)
    {
        var L = State;
        var top = L.Top;
        table.Push(L);
        L.PushValue(value);
        try
        {
            L.SetField(-2, name);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    internal LuaFunction? GetFunctionField(LuaTable table, string name, string origin)
    {
        var L = State;
        var top = L.Top;
        table.Push(L);
        try
        {
            if (L.GetField(-1, name) != KeraLua.LuaType.Function)
                return null;
            return RefFunction(origin);
        }
        finally
        {
            L.SetTop(top);
        }
    }

    // ---- print ----

    private void InstallPrint()
    {
        // print is Lua's own loop over tostring (so __tostring errors stay in Lua), ending in
        // one C# write of the whole line.
        var L = State;
        const string code = "local write, select, tostring, concat = ...\n" +
                            "return function(...)\n" +
                            "  local n = select('#', ...)\n" +
                            "  local parts = {}\n" +
                            "  for i = 1, n do parts[i] = tostring((select(i, ...))) end\n" +
                            "  write(concat(parts, '\\t'))\n" +
                            "end";
        if (Load(Encoding.UTF8.GetBytes(code), "=print") != 0)
            throw PendingError(L);
        L.PushFunction(&Write);
        L.PushGlobals();
        L.RawGetField(-1, "select");
        L.RawGetField(-2, "tostring");
        L.RawGetField(-3, "table");
        L.RawGetField(-1, "concat");
        L.Remove(-2);
        L.Remove(-4);
        PCall(4, 1);
        SetGlobalFromTop("print");
    }

    private static int Write(LuaState L)
    {
        L.Machine.Print(L.ToString(1) ?? "");
        return 0;
    }

    // ---- end ----

    public void Dispose()
    {
        if (IsDisposed)
            return;
        if (References.LiveCount > 0)
            References.CollectCallbacks();
        foreach (var leaked in References.Live)
            LeakReported?.Invoke($"Lua reference leaked: {leaked.Describe()}");
        IsDisposed = true;
        _lua.Dispose();
        NorvikNative.norvik_alloc_destroy(_allocator);
        _self.Free();
    }
}
