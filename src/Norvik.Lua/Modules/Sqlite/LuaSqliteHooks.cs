using System.Runtime.CompilerServices;
using Norvik.Lua.Modules.Common;
using KeraLua;
using SQLitePCL;
using static Norvik.Lua.Native.LuaApi;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// The database hooks scripts set with a Lua function and optional user data: commit, rollback,
/// update, trace, progress, busy handler, and collations. Each set replaces the previous one; no
/// function removes it. Hooks run on the machine's thread, protected: neither a Lua error nor a
/// .NET exception reaches SQLite's frames.
/// </summary>
internal static unsafe class LuaSqliteHooks
{
    /// <summary>A Lua callback and its user data, as registry references.</summary>
    private sealed class Hook(LuaState state, int function, int userData)
    {
        public LuaState State { get; } = state;

        public void Release()
        {
            luaL_unref(State.Handle, RegistryIndex, function);
            luaL_unref(State.Handle, RegistryIndex, userData);
        }

        /// <summary>Calls f(ud, args...) protected; returns its first result's truthiness, or null when it failed.</summary>
        public bool? Call(Action<LuaState>? pushArgs, int args) => Call(pushArgs, args, withUserData: true, out _);

        public bool? Call(Action<LuaState>? pushArgs, int args, bool withUserData, out double number)
        {
            var L = State;
            int top = L.Top;
            number = 0;
            try
            {
                L.RawGetIndex(RegistryIndex, function);
                if (withUserData)
                    L.RawGetIndex(RegistryIndex, userData);
                pushArgs?.Invoke(L);
                L.Machine.PCall(args + (withUserData ? 1 : 0), 1);
                number = L.ToNumber(-1, out _);
                return L.ToBoolean(-1);
            }
            catch (Exception)
            {
                return null;
            }
            finally
            {
                L.SetTop(top);
            }
        }
    }

    private static readonly ConditionalWeakTable<SqliteDatabase, Dictionary<string, Hook>> _hooks = new();

    public static void AddAll(LuaState L)
    {
        ModuleTable.Set(L, "commit_hook", &CommitHook);
        ModuleTable.Set(L, "rollback_hook", &RollbackHook);
        ModuleTable.Set(L, "update_hook", &UpdateHook);
        ModuleTable.Set(L, "trace", &Trace);
        ModuleTable.Set(L, "progress_handler", &ProgressHandler);
        ModuleTable.Set(L, "create_collation", &CreateCollation);
        ModuleTable.Set(L, "busy_handler", &BusyHandler);
        ModuleTable.Set(L, "busy_timeout", &BusyTimeout);
    }

    /// <summary>Replaces the hook named <paramref name="kind"/> with the function at <paramref name="arg"/> (and user data after it); null when cleared.</summary>
    private static Hook? Replace(LuaState L, SqliteDatabase database, string kind, int arg)
    {
        Drop(database, kind);
        if (L.IsNoneOrNil(arg))
            return null;
        L.CheckType(arg, LuaType.Function);
        L.PushCopy(arg);
        int function = luaL_ref(L.Handle, RegistryIndex);
        L.PushCopy(arg + 1);
        int userData = luaL_ref(L.Handle, RegistryIndex);
        var made = new Hook(L.Machine.State, function, userData);
        HooksOf(database)[kind] = made;
        return made;
    }

    /// <summary>Releases the hook named <paramref name="kind"/>, if set.</summary>
    private static void Drop(SqliteDatabase database, string kind)
    {
        if (HooksOf(database).Remove(kind, out var old))
            old.Release();
    }

    private static Dictionary<string, Hook> HooksOf(SqliteDatabase database) =>
        _hooks.GetValue(database, db =>
        {
            var set = new Dictionary<string, Hook>();
            db.Closing += () =>
            {
                foreach (var hook in set.Values)
                    hook.Release();
                set.Clear();
            };
            return set;
        });

    private static int CommitHook(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var hook = Replace(L, database, "commit", 2);
        // A true result turns the commit into a rollback.
        raw.sqlite3_commit_hook(database.Handle, hook is null ? null : _ => hook.Call(null, 0) == true ? 1 : 0, null);
        return 0;
    }

    private static int RollbackHook(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var hook = Replace(L, database, "rollback", 2);
        raw.sqlite3_rollback_hook(database.Handle, hook is null ? null : _ => hook.Call(null, 0), null);
        return 0;
    }

    private static int UpdateHook(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var hook = Replace(L, database, "update", 2);
        raw.sqlite3_update_hook(database.Handle, hook is null ? null : (_, op, name, table, rowid) =>
        {
            byte[] nameBytes = SqliteDatabase.ToBytes(name), tableBytes = SqliteDatabase.ToBytes(table);
            hook.Call(s =>
            {
                s.PushInteger(op);
                s.PushBytes(nameBytes);
                s.PushBytes(tableBytes);
                s.PushInteger(rowid);
            }, 4);
        }, null);
        return 0;
    }

    private static int Trace(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var hook = Replace(L, database, "trace", 2);
        raw.sqlite3_trace(database.Handle, hook is null ? null : (_, sql) =>
        {
            byte[] text = SqliteDatabase.ToBytes(sql);
            hook.Call(s => s.PushBytes(text), 1);
        }, null);
        return 0;
    }

    private static int ProgressHandler(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        if (L.IsNoneOrNil(2))
        {
            Replace(L, database, "progress", 2);
            raw.sqlite3_progress_handler(database.Handle, 0, null, null);
            return 0;
        }
        int every = L.CheckInt32(2);
        var hook = Replace(L, database, "progress", 3);
        // A true result, or an error, interrupts the statement.
        raw.sqlite3_progress_handler(database.Handle, every, hook is null ? null : _ => hook.Call(null, 0) != false ? 1 : 0, null);
        return 0;
    }

    /// <summary>busy_handler([f[, ud]]): f(ud, tries) when a table is locked; a true result tries again, false or an error gives up (BUSY).</summary>
    private static int BusyHandler(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var hook = Replace(L, database, "busy", 2);
        database.SetBusyHandler(hook is null ? null : tries => hook.Call(s => s.PushInteger(tries), 1) == true);
        return 0;
    }

    /// <summary>busy_timeout(ms): SQLite's own waiting, in place of any busy handler.</summary>
    private static int BusyTimeout(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        int milliseconds = (int)L.OptInteger(2, 0);
        Drop(database, "busy");
        database.BusyTimeout(milliseconds);
        return 0;
    }

    private static int CreateCollation(LuaState L)
    {
        var database = LuaSqliteDatabase.Check(L, 1);
        var name = L.CheckString(2);
        if (!L.IsNoneOrNil(3) && L.Type(3) != LuaType.Function)
            throw new LuaException("create_collation: function or nil expected");
        L.SetTop(3);
        var hook = Replace(L, database, "collation:" + name, 3);
        raw.sqlite3__create_collation_utf8(database.Handle, name, null, hook is null ? null : (_, a, b) =>
        {
            byte[] left = a.ToArray(), right = b.ToArray();
            hook.Call(s =>
            {
                s.PushBytes(left);
                s.PushBytes(right);
            }, 2, withUserData: false, out double order);
            return Math.Sign(order);
        });
        return 0;
    }
}
