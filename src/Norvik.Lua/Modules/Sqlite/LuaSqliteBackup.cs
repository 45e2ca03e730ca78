/*
 * Exposes SQLite's online backup to Lua scripts. Init checks both connections, starts the backup
 * and wraps it in an object whose methods come from the metatable built by CreateMetatable. The
 * methods reach the backup through Check, which refuses a closed one, and hand SQLite's numbers
 * back to the script. CreateMetatable has to run before Init pushes an object.
 */
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary><c>sqlite3.backup_init</c> and the methods of backup objects.</summary>
internal static unsafe class LuaSqliteBackup
{
    public static void CreateMetatable(LuaState L)
    {
        // The methods are filled in only when the call reports true, but the metatable is popped
        // either way to keep the stack balanced.
        if (L.NewObjectMetatable(SqliteModule.BackupType))
        {
            L.NewTable(0, 4);
            ModuleTable.Set(L, "step", &Step);
            ModuleTable.Set(L, "remaining", &Remaining);
            ModuleTable.Set(L, "pagecount", &PageCount);
            ModuleTable.Set(L, "finish", &Finish);
            L.RawSetField(-2, "__index");
            ModuleTable.Set(L, "__tostring", &ToString);
        }
        L.Pop(1);
    }

    /// <summary>backup_init(dst, dstName, src, srcName): a backup object, or nothing when SQLite refuses (see dst:errmsg()).</summary>
    public static int Init(LuaState L)
    {
        var destination = LuaSqliteDatabase.Check(L, 1);
        var destinationName = L.CheckSpan(2);
        var source = LuaSqliteDatabase.Check(L, 3);
        var sourceName = L.CheckSpan(4);
        var backup = SqliteBackup.Start(destination, destinationName, source, sourceName);
        // Returning no values lets the script see nil, while the reason stays on the destination
        // connection.
        if (backup is null)
            return 0;
        L.PushObject(backup, SqliteModule.BackupType);
        return 1;
    }

    private static SqliteBackup Check(LuaState L)
    {
        var backup = SqliteModule.Check<SqliteBackup>(L, 1, SqliteModule.BackupType);
        if (!backup.IsOpen)
            throw new LuaArgumentException(1, "attempt to use closed sqlite backup");
        return backup;
    }

    private static int Step(LuaState L)
    {
        var backup = Check(L);
        // The step's result code goes back as a plain number, so the script has to test it itself.
        L.PushInteger(backup.Step(L.CheckInt32(2)));
        return 1;
    }

    private static int Remaining(LuaState L)
    {
        L.PushInteger(Check(L).Remaining);
        return 1;
    }

    private static int PageCount(LuaState L)
    {
        L.PushInteger(Check(L).PageCount);
        return 1;
    }

    private static int Finish(LuaState L)
    {
        L.PushInteger(Check(L).Finish());
        return 1;
    }

    private static int ToString(LuaState L)
    {
        // Skips Check so that a closed backup can still be printed.
        var backup = SqliteModule.Check<SqliteBackup>(L, 1, SqliteModule.BackupType);
        L.PushString(backup.IsOpen ? $"sqlite backup (0x{backup.Address:x})" : "sqlite backup (closed)");
        return 1;
    }
}
