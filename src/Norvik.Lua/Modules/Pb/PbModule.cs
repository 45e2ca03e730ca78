using KeraLua;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Pb;

/// <summary>
/// The "pb" module: lua-protobuf's Lua interface over our descriptor-driven codec. Every
/// function has the machine's <see cref="PbContext"/> as upvalue 1. The sub-modules are
/// "pb.slice", "pb.buffer", "pb.conv", "pb.io" and "pb.unsafe".
/// </summary>
internal static unsafe class PbModule
{
    public static int Open(LuaState L)
    {
        L.NewTable(0, 28);
        PbContext.Push(L);
        ModuleTable.SetWithUpvalue(L, "load", &Load);
        ModuleTable.SetWithUpvalue(L, "loadfile", &LoadFile);
        ModuleTable.SetWithUpvalue(L, "encode", &Encode);
        ModuleTable.SetWithUpvalue(L, "decode", &Decode);
        ModuleTable.SetWithUpvalue(L, "clear", &Clear);
        ModuleTable.SetWithUpvalue(L, "option", &Option);
        ModuleTable.SetWithUpvalue(L, "defaults", &Defaults);
        ModuleTable.SetWithUpvalue(L, "hook", &DecodeHook);
        ModuleTable.SetWithUpvalue(L, "encode_hook", &EncodeHook);
        PbQueries.AddAll(L);
        PbPack.AddAll(L);
        PbStateApi.Add(L);
        L.Pop(1);
        PbHex.AddAll(L);
        return 1;
    }

    internal static PbState State(LuaState L) => PbContext.Of(L).State;

    /// <summary>The type named by argument <paramref name="arg"/>, or null.</summary>
    internal static PbType? FindType(LuaState L, int arg) => State(L).Schema.Find(L.CheckSpan(arg));

    /// <summary>As <see cref="FindType"/> in the state the caller already holds; else "type ... does not exists".</summary>
    internal static PbType CheckType(LuaState L, PbState state, int arg) =>
        state.Schema.Find(L.CheckSpan(arg)) ?? throw new LuaArgumentException(arg, $"type '{L.ToString(arg)}' does not exists");

    private static int Load(LuaState L) => LoadBytes(L, PbBytes.Check(L, 1));

    /// <summary>Loads a descriptor set into the current state: true and the position after it, or false and where reading stopped.</summary>
    internal static int LoadBytes(LuaState L, ReadOnlySpan<byte> data)
    {
        bool ok = State(L).Schema.Load(data);
        L.PushBoolean(ok);
        L.PushInteger(ok ? data.Length + 1 : PbSchema.StopPosition(data));
        return 2;
    }

    private static int LoadFile(LuaState L)
    {
        var data = PbIo.ReadFile(L, L.CheckString(1));
        return data is null ? 3 : LoadBytes(L, data);
    }

    /// <summary>pb.encode(type, t[, buffer]): the bytes, or with a buffer the buffer they were appended to.</summary>
    private static int Encode(LuaState L)
    {
        var state = State(L);
        var type = CheckType(L, state, 1);
        L.CheckType(2, LuaType.Table);
        var target = L.IsNoneOrNil(3) ? null : L.CheckInstance<PbBuffer>(3, PbBuffer.TypeName);
        RunRootEncodeHook(L, state.Options, type);
        var buffer = target?.Output ?? state.Buffer.Rent();
        int mark = buffer.Length;
        try
        {
            new LuaPbEncoder(L, state.Options, buffer).EncodeMessage(type, 2);
            if (target is null)
                L.PushBytes(buffer.WrittenSpan);
            else
                L.PushCopy(3);
            return 1;
        }
        catch
        {
            // A failed encode leaves a caller's buffer as it was.
            buffer.Truncate(mark);
            throw;
        }
        finally
        {
            if (target is null)
                state.Buffer.Return(buffer);
        }
    }

    /// <summary>Under enable_enchooks the hook of the encoded type sees the root table too; a non-nil result takes its place.</summary>
    private static void RunRootEncodeHook(LuaState L, PbOptions options, PbType type)
    {
        if (!options.EnableEncodeHooks || !options.Hooks.Encode.TryGetValue(type, out int hook))
            return;
        L.RawGetIndex(Native.LuaApi.RegistryIndex, hook);
        L.PushCopy(2);
        L.Machine.PCall(1, 1);
        if (L.Type(-1) == LuaType.Nil)
        {
            L.Pop(1);
            return;
        }
        if (L.Type(-1) != LuaType.Table)
            throw new LuaArgumentException(2, $"table expected, got {L.DescribeType(-1)}");
        L.Insert(2);
        L.Remove(3);
    }

    private static int Decode(LuaState L)
    {
        var state = State(L);
        return DecodeBytes(L, state, CheckType(L, state, 1), PbBytes.Optional(L, 2), 3);
    }

    /// <summary>Decodes into a new table, or into the table at <paramref name="tableArg"/> when there is one (without defaults).</summary>
    internal static int DecodeBytes(LuaState L, PbState state, PbType type, ReadOnlySpan<byte> data, int tableArg)
    {
        var decoder = new LuaPbDecoder(L, state.Options);
        if (L.Type(tableArg) == LuaType.Table)
        {
            // A table of the caller's gets the decoded fields only, no defaults.
            decoder.DecodeInto(type, data, tableArg);
            L.PushCopy(tableArg);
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
        var defaults = new PbDefaults(L, state.Options);
        if (L.IsNoneOrNil(1))
        {
            defaults.ForgetAll();
            ForgetHooks(L, state.Options.Hooks.Decode);
            ForgetHooks(L, state.Options.Hooks.Encode);
            state.Schema.Clear();
            return 0;
        }
        var target = FindType(L, 1);
        if (target is null)
            return 0;
        defaults.ForgetDefaultsTable(target);
        if (L.IsNoneOrNil(2))
        {
            ForgetHook(L, state.Options.Hooks.Decode, target);
            ForgetHook(L, state.Options.Hooks.Encode, target);
            state.Schema.Remove(target);
            return 0;
        }
        var field = L.Type(2) == LuaType.Number ? target.FindField((int)L.CheckInteger(2)) : target.FindField(L.CheckString(2));
        if (field is not null)
            target.RemoveField(field);
        return 0;
    }

    private static void ForgetHooks(LuaState L, Dictionary<PbType, int> hooks)
    {
        foreach (var type in hooks.Keys.ToList())
            ForgetHook(L, hooks, type);
    }

    private static void ForgetHook(LuaState L, Dictionary<PbType, int> hooks, PbType type)
    {
        if (hooks.Remove(type, out int hook))
            Native.LuaApi.luaL_unref(L.Handle, Native.LuaApi.RegistryIndex, hook);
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
        ForgetHook(L, hooks, type);
        if (!L.IsNoneOrNil(2))
        {
            L.PushCopy(2);
            hooks[type] = Native.LuaApi.luaL_ref(L.Handle, Native.LuaApi.RegistryIndex);
        }
        return 1;
    }

    /// <summary>
    /// pb.defaults(type[, t|nil]): the type's defaults table; a second argument sets a table of
    /// the caller's or (nil) forgets it, and the previous one is returned. "*map" and "*array"
    /// address the metatables of decoded maps and arrays.
    /// </summary>
    private static int Defaults(LuaState L)
    {
        var state = State(L);
        if (PbListMetatables.IsListName(L.CheckSpan(1), out bool map))
            return PbListMetatables.Defaults(L, state.Options, map);
        var type = state.Schema.Find(L.CheckSpan(1)) ?? throw new LuaArgumentException(1, "type not found");
        if (L.Top >= 2 && !L.IsNoneOrNil(2))
            L.CheckType(2, LuaType.Table);
        var defaults = new PbDefaults(L, state.Options);
        defaults.PushDefaultsTable(type);
        if (L.Top < 3)
            return 1;
        if (L.IsNoneOrNil(2))
            defaults.ForgetDefaultsTable(type);
        else
            defaults.SetDefaultsTable(type, 2);
        return 1;
    }
}
