namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// The "sqlite" module: lsqlite3's Lua interface over SQLite (SQLitePCLRaw's bundled e_sqlite3).
/// Databases, statements and function contexts are full userdata of the types ":sqlite3",
/// ":sqlite3:vm" and ":sqlite3:ctx".
/// </summary>
internal static unsafe class SqliteModule
{
    public const string BindingVersion = "0.9.5";
    public const string DatabaseType = ":sqlite3";
    public const string StatementType = ":sqlite3:vm";
    public const string ContextType = ":sqlite3:ctx";

    public static int Open(LuaState L)
    {
        LuaSqliteDatabase.CreateMetatable(L);
        LuaSqliteStatement.CreateMetatable(L);
        LuaSqliteFunctions.CreateMetatable(L);

        L.NewTable(0, 90);
        Set(L, "version", &Version);
        Set(L, "lversion", &LVersion);
        Set(L, "complete", &Complete);
        Set(L, "open", &OpenDatabase);
        Set(L, "open_memory", &OpenMemory);
        foreach (var (name, value) in SqliteCodes.All)
        {
            L.PushInteger(value);
            L.RawSetField(-2, name);
        }
        // The module table is read-only: its metatable refuses new keys.
        L.NewTable(0, 2);
        L.PushCopy(-2);
        L.RawSetField(-2, "__index");
        Set(L, "__newindex", &ReadOnly);
        Native.LuaApi.lua_setmetatable(L.Handle, -2);
        return 1;
    }

    /// <summary>t[name] = function, for the table on top.</summary>
    internal static void Set(LuaState L, string name, delegate*<LuaState, int> function)
    {
        L.PushFunction(function);
        L.RawSetField(-2, name);
    }

    private static int ReadOnly(LuaState L) => throw new LuaException("attempt to change readonly table");

    private static int Version(LuaState L)
    {
        L.PushString(SqliteDatabase.LibraryVersion);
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
        L.PushObject(database, DatabaseType);
        return 1;
    }
}
