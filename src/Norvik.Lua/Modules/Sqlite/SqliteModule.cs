using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// The "sqlite" module: lsqlite3's Lua interface over SQLite (SQLitePCLRaw's bundled e_sqlite3).
/// Databases, statements, function contexts and backups are full userdata of the types ":sqlite3",
/// ":sqlite3:vm", ":sqlite3:ctx" and ":sqlite3:bu".
/// </summary>
internal static unsafe class SqliteModule
{
    public const string BindingVersion = "0.9.5";
    public const string DatabaseType = ":sqlite3";
    public const string StatementType = ":sqlite3:vm";
    public const string ContextType = ":sqlite3:ctx";
    public const string BackupType = ":sqlite3:bu";

    public static int Open(LuaState L)
    {
        LuaSqliteDatabase.CreateMetatable(L);
        LuaSqliteStatement.CreateMetatable(L);
        LuaSqliteFunctions.CreateMetatable(L);
        LuaSqliteBackup.CreateMetatable(L);

        L.NewTable(0, 90);
        L.PushNil();
        ModuleTable.SetWithUpvalue(L, "version", &Version);
        L.Pop(1);
        ModuleTable.Set(L, "lversion", &LVersion);
        ModuleTable.Set(L, "complete", &Complete);
        ModuleTable.Set(L, "open", &OpenDatabase);
        ModuleTable.Set(L, "open_memory", &OpenMemory);
        ModuleTable.Set(L, "open_ptr", &OpenPointer);
        ModuleTable.Set(L, "backup_init", &LuaSqliteBackup.Init);
        ModuleTable.Set(L, "temp_directory", &TempDirectory);
        foreach (var (name, value) in SqliteCodes.All)
        {
            L.PushInteger(value);
            L.RawSetField(-2, name);
        }
        // The module table is read-only: it is its own metatable, whose __newindex refuses new keys.
        ModuleTable.Set(L, "__newindex", &ReadOnly);
        L.PushCopy(-1);
        Native.LuaApi.lua_setmetatable(L.Handle, -2);
        return 1;
    }
    /// <summary>
    /// The object of type T at <paramref name="arg"/>, else "T expected, got X" as luaL_checkudata
    /// words it. Only this module makes these objects, so the C# type identifies them without a
    /// metatable lookup by name on every call.
    /// </summary>
    internal static T Check<T>(LuaState L, int arg, string typeName) where T : class =>
        L.ToObject(arg) as T ?? L.ThrowTypeError<T>(arg, typeName);

    private static int ReadOnly(LuaState L) => throw new LuaException("attempt to change readonly table");

    /// <summary>version(): SQLite's own text, made a Lua string on the first call and kept as the function's upvalue.</summary>
    private static int Version(LuaState L)
    {
        int cached = LuaState.Upvalue(1);
        if (L.Type(cached) == KeraLua.LuaType.String)
        {
            L.PushCopy(cached);
            return 1;
        }
        SqliteDatabase.EnsureInitialized();
        L.PushNativeString(SqliteNative.sqlite3_libversion());
        Native.LuaApi.lua_copy(L.Handle, -1, cached);
        return 1;
    }

    private static int LVersion(LuaState L)
    {
        L.PushString(BindingVersion);
        return 1;
    }

    private static int Complete(LuaState L)
    {
        L.PushBoolean(SqliteDatabase.IsComplete(L.CheckSpan(1)));
        return 1;
    }

    private static int OpenDatabase(LuaState L)
    {
        var path = L.CheckSpan(1);
        int flags = (int)L.OptInteger(2, SqliteCodes.OpenReadWrite | SqliteCodes.OpenCreate);
        return PushOpened(L, path, flags);
    }

    private static int OpenMemory(LuaState L) =>
        PushOpened(L, ":memory:"u8, SqliteCodes.OpenReadWrite | SqliteCodes.OpenCreate);

    private static int PushOpened(LuaState L, ReadOnlySpan<byte> path, int flags)
    {
        var database = SqliteDatabase.Open(path, flags, out int code, out byte[] message);
        if (database is null)
        {
            L.PushNil();
            L.PushInteger(code);
            L.PushBytes(message);
            return 3;
        }
        database.Owner = L.Machine;
        PushDatabase(L, database);
        return 1;
    }

    /// <summary>Pushes a new Lua object for the connection; it stays open while any of its objects lives.</summary>
    private static void PushDatabase(LuaState L, SqliteDatabase database)
    {
        L.PushObject(database, DatabaseType);
        database.AddLuaObject();
    }

    /// <summary>
    /// open_ptr(p): a new object for the connection of db:get_ptr(). Only the pointer of a connection
    /// that is open and belongs to this machine is taken (a connection is used on its machine's
    /// thread, and its callbacks are that machine's functions); nothing else is ever dereferenced.
    /// </summary>
    private static int OpenPointer(LuaState L)
    {
        var database = L.Type(1) == KeraLua.LuaType.LightUserData ? SqliteDatabase.FindOpen((nint)L.ToUserdata(1)) : null;
        if (database is null || !ReferenceEquals(database.Owner, L.Machine))
            throw new LuaArgumentException(1, "not a valid SQLite3 pointer");
        PushDatabase(L, database);
        return 1;
    }

    /// <summary>temp_directory([dir]): the folder for SQLite's temporary files before the call; sets it when given (nil unsets).</summary>
    private static int TempDirectory(LuaState L)
    {
        byte[]? previous = L.Type(1) == KeraLua.LuaType.None
            ? SqliteTempDirectory.Current
            : L.IsNoneOrNil(1) ? SqliteTempDirectory.Set(default, unset: true) : SqliteTempDirectory.Set(L.CheckSpan(1), unset: false);
        LuaSqliteValues.PushBytesOrNil(L, previous);
        return 1;
    }
}
