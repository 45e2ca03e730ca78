/*
 * Lets SQL call functions written in Lua. CreateFunction and CreateAggregate store the callbacks
 * in the Lua registry as a Registration, released when the database closes. SQLite then enters
 * through Scalar, AggregateStep or AggregateFinal, which wrap its context in a Context object and
 * go through Call. Call runs the Lua function protected, and the function sets its SQL result
 * through the ctx methods, not by returning it. The rows of one aggregate group share an
 * AggregateState kept in ctx.state.
 */
using KeraLua;
using Norvik.Lua.Modules.Common;
using SQLitePCL;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// SQL functions written in Lua (<c>db:create_function</c>, <c>db:create_aggregate</c>) and the
/// context object their callbacks get. A Lua error in a callback becomes the SQL error.
/// </summary>
internal static unsafe class LuaSqliteFunctions
{
    /// <summary>A registered function: the Lua callbacks and user data, as registry references.</summary>
    private sealed class Registration(LuaState state, int step, int final, int userData)
    {
        public LuaState State { get; } = state;
        public int Step { get; } = step;
        public int Final { get; } = final;
        public int UserData { get; } = userData;

        public void Release()
        {
            // Only positive values are real references. A scalar function has Final 0, and
            // luaL_ref gives -1 for nil user data, so both are skipped.
            foreach (int reference in new[] { Step, Final, UserData })
                if (reference > 0)
                    luaL_unref(State.Handle, RegistryIndex, reference);
        }
    }

    /// <summary>The state of one aggregate group: the script's data and the row count.</summary>
    private sealed class AggregateState
    {
        /// <summary>
        /// Registry reference to the script's data: 0 until something is set, and -1 after nil was
        /// stored. Code that reads or frees it must test for a value above 0.
        /// </summary>
        public int Data;
        public int Count;
    }

    /// <summary>The ctx object of one callback; it is valid only while the callback runs.</summary>
    private sealed class Context(sqlite3_context handle, Registration registration, AggregateState? aggregate)
    {
        /// <summary>
        /// Call sets this to null when the callback ends, which is how Check recognises a ctx that
        /// a script kept too long.
        /// </summary>
        public sqlite3_context? Handle { get; set; } = handle;
        public Registration Registration { get; } = registration;
        /// <summary>
        /// Null for scalar functions, which makes CheckAggregate raise.
        /// </summary>
        public AggregateState? Aggregate { get; } = aggregate;

    }

    public static void CreateMetatable(LuaState L)
    {
        if (L.NewObjectMetatable(SqliteModule.ContextType))
        {
            L.NewTable(0, 16);
            ModuleTable.Set(L, "user_data", &UserData);
            ModuleTable.Set(L, "get_aggregate_data", &GetAggregateData);
            ModuleTable.Set(L, "set_aggregate_data", &SetAggregateData);
            ModuleTable.Set(L, "aggregate_count", &AggregateCount);
            ModuleTable.Set(L, "result", &Result);
            ModuleTable.Set(L, "result_null", &ResultNull);
            ModuleTable.Set(L, "result_number", &ResultDouble);
            ModuleTable.Set(L, "result_double", &ResultDouble);
            ModuleTable.Set(L, "result_int", &ResultInt);
            ModuleTable.Set(L, "result_text", &ResultText);
            ModuleTable.Set(L, "result_blob", &ResultBlob);
            ModuleTable.Set(L, "result_error", &ResultError);
            L.RawSetField(-2, "__index");
            ModuleTable.Set(L, "__tostring", &ToString);
        }
        L.Pop(1);
    }

    private static int Reference(LuaState L, int index)
    {
        // luaL_ref pops the value it stores, so a copy is pushed and the argument stays in place.
        L.PushCopy(index);
        return luaL_ref(L.Handle, RegistryIndex);
    }

    public static int CreateFunction(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var name = L.CheckString(2);
        int args = L.CheckInt32(3);
        L.CheckType(4, LuaType.Function);
        // The state comes from the machine rather than from L, because L may be a coroutine that
        // is gone by the time SQL calls the function. Final is 0 as a scalar has no such callback.
        var registration = new Registration(L.Machine.State, Reference(L, 4), 0, Reference(L, 5));
        // Hooked up before the result code is known, so the references are released on close even
        // when SQLite rejects the registration.
        database.Closing += registration.Release;
        int code = raw.sqlite3_create_function(database.Handle, name, args, registration, Scalar);
        L.PushBoolean(code == SqliteCodes.OK);
        return 1;
    }

    public static int CreateAggregate(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var name = L.CheckString(2);
        int args = L.CheckInt32(3);
        // Both callbacks are checked before the first reference is taken, so a wrong argument
        // leaves nothing behind in the registry.
        L.CheckType(4, LuaType.Function);
        L.CheckType(5, LuaType.Function);
        var registration = new Registration(L.Machine.State, Reference(L, 4), Reference(L, 5), Reference(L, 6));
        database.Closing += registration.Release;
        int code = raw.sqlite3_create_function(database.Handle, name, args, registration, AggregateStep, AggregateFinal);
        L.PushBoolean(code == SqliteCodes.OK);
        return 1;
    }

    private static void Scalar(sqlite3_context ctx, object userData, sqlite3_value[] args) =>
        Call((Registration)userData, ((Registration)userData).Step, new Context(ctx, (Registration)userData, null), args);

    private static void AggregateStep(sqlite3_context ctx, object userData, sqlite3_value[] args)
    {
        // The first row of a group finds no state and creates one; later rows find it in
        // ctx.state. The count rises before the callback runs, so that first row sees an
        // aggregate_count of 1.
        var state = ctx.state as AggregateState ?? new AggregateState();
        ctx.state = state;
        state.Count++;
        Call((Registration)userData, ((Registration)userData).Step, new Context(ctx, (Registration)userData, state), args);
    }

    private static void AggregateFinal(sqlite3_context ctx, object userData)
    {
        var registration = (Registration)userData;
        // A group without rows never went through AggregateStep, so it gets a fresh state here
        // with count 0 and no data.
        var state = ctx.state as AggregateState ?? new AggregateState();
        Call(registration, registration.Final, new Context(ctx, registration, state), []);
        // Freed only after the final callback, which may still read or replace the data.
        if (state.Data > 0)
            luaL_unref(registration.State.Handle, RegistryIndex, state.Data);
    }

    /// <summary>
    /// Calls a Lua callback as f(ctx, args...), protected; its error becomes the SQL error. Nothing
    /// unwinds into SQLite's frames, a .NET exception included.
    /// </summary>
    private static void Call(Registration registration, int function, Context context, sqlite3_value[] args)
    {
        var L = registration.State;
        // Remembered so that the finally block can restore the stack whether the callback
        // succeeded or failed.
        int top = L.Top;
        try
        {
            // The function, the ctx and the arguments take Length + 2 slots, which leaves one
            // spare. The test sits inside the try so that its failure also becomes an SQL error.
            if (!L.CheckStack(args.Length + 3))
                throw new LuaException("too many arguments");
            L.RawGetIndex(RegistryIndex, function);
            L.PushObject(context, SqliteModule.ContextType);
            foreach (var value in args)
                PushValue(L, value);
            // The extra argument is the ctx. No results are requested, so whatever the callback
            // returns is dropped.
            L.Machine.PCall(args.Length + 1, 0);
        }
        catch (Exception e)
        {
            string message = e is LuaScriptException script ? script.LuaMessage : e.Message;
            // The handle is still set at this point, because the finally block that clears it runs
            // after this catch.
            raw.sqlite3_result_error(context.Handle!, System.Text.Encoding.UTF8.GetBytes(message));
        }
        finally
        {
            context.Handle = null;
            L.SetTop(top);
        }
    }

    private static void PushValue(LuaState L, sqlite3_value value)
    {
        switch (raw.sqlite3_value_type(value))
        {
            case LuaSqliteValues.Integer:
                L.PushInteger(raw.sqlite3_value_int64(value));
                break;
            case LuaSqliteValues.Float:
                L.PushNumber(raw.sqlite3_value_double(value));
                break;
            case LuaSqliteValues.Text:
            case LuaSqliteValues.Blob:
                // Text and blobs are both read as raw bytes, so embedded zero bytes reach Lua
                // intact.
                L.PushBytes(raw.sqlite3_value_blob(value));
                break;
            default:
                L.PushNil();
                break;
        }
    }

    private static Context Check(LuaState L)
    {
        var context = SqliteModule.Check<Context>(L, 1, SqliteModule.ContextType);
        // Using the handle after the callback would touch a context SQLite no longer provides, so
        // a ctx saved by the script raises an error instead.
        if (context.Handle is null)
            throw new LuaException("invalid sqlite context");
        return context;
    }

    private static AggregateState CheckAggregate(LuaState L) =>
        Check(L).Aggregate ?? throw new LuaException("attempt to call aggregate method from scalar function");

    private static int ToString(LuaState L)
    {
        var context = SqliteModule.Check<Context>(L, 1, SqliteModule.ContextType);
        // Prints an identity hash of the .NET object, which works even after the handle was
        // cleared.
        L.PushString($"sqlite function context (0x{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(context):x})");
        return 1;
    }

    private static int UserData(LuaState L)
    {
        L.RawGetIndex(RegistryIndex, Check(L).Registration.UserData);
        return 1;
    }

    private static int GetAggregateData(LuaState L)
    {
        var state = CheckAggregate(L);
        if (state.Data > 0)
            L.RawGetIndex(RegistryIndex, state.Data);
        else
            L.PushNil();
        return 1;
    }

    private static int SetAggregateData(LuaState L)
    {
        var state = CheckAggregate(L);
        // The previous data is released first, so that repeated calls in a group do not pile up
        // registry entries.
        if (state.Data > 0)
            luaL_unref(L.Handle, RegistryIndex, state.Data);
        // Turns a missing argument into nil. Storing nil gives the reference -1, which
        // get_aggregate_data reports as nil again.
        L.SetTop(2);
        state.Data = Reference(L, 2);
        return 0;
    }

    private static int AggregateCount(LuaState L)
    {
        L.PushInteger(CheckAggregate(L).Count);
        return 1;
    }

    private static int Result(LuaState L)
    {
        var ctx = Check(L).Handle!;
        switch (L.Type(2))
        {
            case LuaType.None:
            case LuaType.Nil:
                raw.sqlite3_result_null(ctx);
                break;
            case LuaType.Number:
                // Keeps Lua's number subtypes: 3 becomes an SQL integer and 3.0 a real. The switch
                // looks at the actual type, so the string "3" stays text.
                if (L.IsInteger(2))
                    raw.sqlite3_result_int64(ctx, L.ToInteger(2, out _));
                else
                    raw.sqlite3_result_double(ctx, L.ToNumber(2, out _));
                break;
            case LuaType.String:
                ResultText(ctx, L.ToSpan(2));
                break;
            default:
                // Booleans, tables and other types end up here. Unless the script catches it, the
                // error becomes the SQL error through Call.
                throw new LuaArgumentException(2, "invalid result type");
        }
        return 0;
    }

    private static void ResultText(sqlite3_context ctx, ReadOnlySpan<byte> text)
    {
        // An empty span can be passed on as a null pointer, which SQLite takes as NULL. The
        // explicit terminated literal keeps the result an empty string.
        if (text.IsEmpty)
            raw.sqlite3_result_text(ctx, utf8z.FromSpan("\0"u8));
        else
            raw.sqlite3_result_text(ctx, text);
    }

    private static int ResultNull(LuaState L)
    {
        raw.sqlite3_result_null(Check(L).Handle!);
        return 0;
    }

    private static int ResultDouble(LuaState L)
    {
        var ctx = Check(L).Handle!;
        raw.sqlite3_result_double(ctx, L.CheckNumber(2));
        return 0;
    }

    private static int ResultInt(LuaState L)
    {
        var ctx = Check(L).Handle!;
        // Keeps only the low 32 bits, so 4294967297 becomes 1. The result method keeps the full 64
        // bits of an integer.
        raw.sqlite3_result_int(ctx, unchecked((int)L.CheckInteger(2)));
        return 0;
    }

    private static int ResultText(LuaState L)
    {
        var ctx = Check(L).Handle!;
        ResultText(ctx, L.CheckSpan(2));
        return 0;
    }

    private static int ResultBlob(LuaState L)
    {
        var ctx = Check(L).Handle!;
        var blob = L.CheckSpan(2);
        // A zeroblob of length 0 gives an empty blob, where a null pointer from an empty span
        // would give NULL.
        if (blob.IsEmpty)
            raw.sqlite3_result_zeroblob(ctx, 0);
        else
            raw.sqlite3_result_blob(ctx, blob);
        return 0;
    }

    private static int ResultError(LuaState L)
    {
        var ctx = Check(L).Handle!;
        // Marks the SQL call as failed without raising in Lua, so the callback runs on after this.
        raw.sqlite3_result_error(ctx, L.CheckSpan(2));
        return 0;
    }
}
