using KeraLua;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "pb" module: lua-protobuf's Lua interface over our descriptor-driven codec. Every
/// function has the machine's <see cref="PbContext"/> as upvalue 1.
/// </summary>
internal static unsafe class PbModule
{
    /// <summary>The current state of one machine's pb module, made on first use.</summary>
    internal sealed class PbContext
    {
        private PbState? _state;

        public PbState State => _state ??= new PbState();
    }

    public static int Open(LuaState L)
    {
        L.NewTable(0, 24);
        L.PushObject(new PbContext());
        Add(L, "load", &Load);
        Add(L, "loadfile", &LoadFile);
        Add(L, "encode", &Encode);
        Add(L, "decode", &Decode);
        Add(L, "clear", &Clear);
        Add(L, "option", &Option);
        Add(L, "defaults", &Defaults);
        Add(L, "hook", &DecodeHook);
        Add(L, "encode_hook", &EncodeHook);
        PbQueries.AddAll(L);
        L.Pop(1);
        PbHex.AddAll(L);
        return 1;
    }

    /// <summary>table[name] = function sharing the context on top (the table is below it).</summary>
    internal static void Add(LuaState L, string name, delegate*<LuaState, int> function)
    {
        L.PushCopy(-1);
        L.PushFunction(function, 1);
        L.RawSetField(-3, name);
    }

    internal static PbState State(LuaState L) => ((PbContext)L.ToObject(LuaState.Upvalue(1))!).State;

    /// <summary>The type named by argument <paramref name="arg"/>, or null.</summary>
    internal static PbType? FindType(LuaState L, int arg) => State(L).Schema.Find(L.CheckSpan(arg));

    internal static PbType CheckType(LuaState L, int arg) =>
        FindType(L, arg) ?? throw new LuaArgumentException(arg, $"type '{L.ToString(arg)}' does not exists");

    private static int Load(LuaState L)
    {
        var data = L.CheckSpan(1);
        bool ok = State(L).Schema.Load(data);
        L.PushBoolean(ok);
        L.PushInteger(ok ? data.Length + 1 : 1);
        return 2;
    }

    private static int LoadFile(LuaState L)
    {
        var path = L.CheckString(1);
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var (reason, errno) = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => ("No such file or directory", 2),
                UnauthorizedAccessException => ("Permission denied", 13),
                _ => (e.Message, 5),
            };
            L.PushNil();
            L.PushString($"{path}: {reason}");
            L.PushInteger(errno);
            return 3;
        }
        bool ok = State(L).Schema.Load(data);
        L.PushBoolean(ok);
        L.PushInteger(ok ? data.Length + 1 : 1);
        return 2;
    }

    private static int Encode(LuaState L)
    {
        var state = State(L);
        var type = CheckType(L, 1);
        L.CheckType(2, LuaType.Table);
        var buffer = state.Buffer.Rent();
        try
        {
            new LuaPbEncoder(L, state.Options, buffer).EncodeMessage(type, 2);
            L.PushBytes(buffer.WrittenSpan);
            return 1;
        }
        finally
        {
            state.Buffer.Return(buffer);
        }
    }

    private static int Decode(LuaState L)
    {
        var state = State(L);
        var type = CheckType(L, 1);
        var data = L.IsNoneOrNil(2) ? default : L.CheckSpan(2);
        var decoder = new LuaPbDecoder(L, state.Options);
        if (L.Type(3) == LuaType.Table)
        {
            // A table of the caller's gets the decoded fields only, no defaults.
            decoder.DecodeInto(type, data, 3);
            L.PushCopy(3);
        }
        else
        {
            decoder.DecodeNew(type, data);
        }
        return 1;
    }

    private static int Clear(LuaState L)
    {
        var state = State(L);
        if (L.IsNoneOrNil(1))
        {
            foreach (var type in state.Schema.Types.ToList())
                new PbDefaults(L, state.Options).ForgetDefaultsTable(type);
            state.Schema.Clear();
            return 0;
        }
        var target = FindType(L, 1);
        if (target is null)
            return 0;
        new PbDefaults(L, state.Options).ForgetDefaultsTable(target);
        if (L.IsNoneOrNil(2))
        {
            state.Schema.Remove(target);
            return 0;
        }
        var field = L.Type(2) == LuaType.Number ? target.FindField((int)L.CheckInteger(2)) : target.FindField(L.CheckString(2));
        if (field is not null)
            target.RemoveField(field);
        return 0;
    }

    private static int Option(LuaState L)
    {
        var name = L.CheckString(1);
        if (!State(L).Options.Set(name))
            throw new LuaArgumentException(1, $"invalid option '{name}'");
        return 0;
    }

    private static int DecodeHook(LuaState L) => Hook(L, State(L).Options.Hooks.Decode);

    private static int EncodeHook(LuaState L) => Hook(L, State(L).Options.Hooks.Encode);

    /// <summary>pb.hook(type[, f|nil]) / pb.encode_hook: returns the previous hook; a second argument replaces it.</summary>
    private static int Hook(LuaState L, Dictionary<PbType, int> hooks)
    {
        var type = FindType(L, 1) ?? throw new LuaArgumentException(1, "type not found");
        bool replace = L.Top >= 2;
        if (replace && !L.IsNoneOrNil(2) && L.Type(2) != LuaType.Function)
            throw new LuaArgumentException(2, $"function expected, got {L.DescribeType(2)}");
        L.SetTop(2);
        bool had = hooks.TryGetValue(type, out int previous);
        if (had)
            L.RawGetIndex(Native.LuaApi.RegistryIndex, previous);
        else
            L.PushNil();
        if (!replace)
            return 1;
        if (had)
        {
            Native.LuaApi.luaL_unref(L.Handle, Native.LuaApi.RegistryIndex, previous);
            hooks.Remove(type);
        }
        if (!L.IsNoneOrNil(2))
        {
            L.PushCopy(2);
            hooks[type] = Native.LuaApi.luaL_ref(L.Handle, Native.LuaApi.RegistryIndex);
        }
        return 1;
    }

    private static int Defaults(LuaState L)
    {
        var state = State(L);
        var type = CheckType(L, 1);
        var defaults = new PbDefaults(L, state.Options);
        defaults.PushDefaultsTable(type);
        if (L.Top >= 3 && L.IsNoneOrNil(2))
            defaults.ForgetDefaultsTable(type);
        return 1;
    }
}
