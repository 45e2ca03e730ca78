using KeraLua;
using Norvik.Lua.Modules.Common;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>The methods of database objects (<c>db:exec</c>, <c>db:prepare</c>, the row iterators, ...).</summary>
internal static unsafe class LuaSqliteDatabase
{
    public static void CreateMetatable(LuaState L)
    {
        if (L.NewObjectMetatable(SqliteModule.DatabaseType))
        {
            // This table becomes __index, so its entries are methods of the object, while
            // __tostring goes on the metatable itself. The 40 is only a size hint for the table.
            L.NewTable(0, 40);
            ModuleTable.Set(L, "exec", &Exec);
            ModuleTable.Set(L, "execute", &Exec);
            ModuleTable.Set(L, "prepare", &Prepare);
            ModuleTable.Set(L, "rows", &Rows);
            ModuleTable.Set(L, "nrows", &NamedRows);
            ModuleTable.Set(L, "urows", &UnpackedRows);
            ModuleTable.Set(L, "close", &Close);
            ModuleTable.Set(L, "close_vm", &CloseVm);
            ModuleTable.Set(L, "isopen", &IsOpen);
            ModuleTable.Set(L, "errcode", &ErrorCode);
            ModuleTable.Set(L, "error_code", &ErrorCode);
            ModuleTable.Set(L, "errmsg", &ErrorMessage);
            ModuleTable.Set(L, "error_message", &ErrorMessage);
            ModuleTable.Set(L, "last_insert_rowid", &LastInsertRowId);
            ModuleTable.Set(L, "changes", &Changes);
            ModuleTable.Set(L, "total_changes", &TotalChanges);
            ModuleTable.Set(L, "interrupt", &Interrupt);
            ModuleTable.Set(L, "db_filename", &Filename);
            ModuleTable.Set(L, "get_ptr", &GetPointer);
            ModuleTable.Set(L, "load_extension", &LoadExtension);
            ModuleTable.Set(L, "create_function", &LuaSqliteFunctions.CreateFunction);
            ModuleTable.Set(L, "create_aggregate", &LuaSqliteFunctions.CreateAggregate);
            LuaSqliteHooks.AddAll(L);
            L.RawSetField(-2, "__index");
            ModuleTable.Set(L, "__tostring", &ToString);
        }
        L.Pop(1);
    }

    /// <summary>The open database of argument <paramref name="arg"/>; raises for a closed one.</summary>
    public static SqliteDatabase Check(LuaState L, int arg)
    {
        var database = SqliteModule.Check<SqliteDatabase>(L, arg, SqliteModule.DatabaseType);
        if (!database.IsOpen)
            throw new LuaArgumentException(arg, "attempt to use closed sqlite database");
        return database;
    }

    private static int ToString(LuaState L)
    {
        // Uses the type check alone, because Check would raise for a closed database and this has
        // to describe one.
        var database = SqliteModule.Check<SqliteDatabase>(L, 1, SqliteModule.DatabaseType);
        L.PushString(database.IsOpen ? $"sqlite database (0x{database.Address:x})" : "sqlite database (closed)");
        return 1;
    }

    private static int IsOpen(LuaState L)
    {
        // Asks the object directly, since going through Check would raise instead of returning
        // false.
        L.PushBoolean(SqliteModule.Check<SqliteDatabase>(L, 1, SqliteModule.DatabaseType).IsOpen);
        return 1;
    }

    private static int Exec(LuaState L)
    {
        var database = Check(L, 1);
        var sql = L.CheckBytes(2);
        // Without a callback the SQL runs with no row handler and only the result code is
        // returned.
        if (L.IsNoneOrNil(3))
        {
            L.PushInteger(database.Exec(sql, null));
            return 1;
        }
        L.CheckType(3, LuaType.Function);
        // Pads a missing user data argument with nil and drops extras, so index 4 always exists
        // and the row tables land at fixed places above it.
        L.SetTop(4);
        // Stack index of the values table, and 0 until the first row arrives. With the stack cut
        // to 4, the values table is at 5 and the names table at 6.
        int values = 0;
        int code = database.Exec(sql, statement =>
        {
            int columns = statement.ColumnCount;
            if (values == 0)
            {
                // One values table and one names table serve every row, as in the C binding.
                L.NewTable(columns, 0);
                L.NewTable(columns, 0);
                for (int i = 0; i < columns; i++)
                {
                    L.PushBytes(statement.ColumnName(i));
                    L.RawSetIndex(-2, i + 1);
                }
                values = L.Top - 1;
            }
            // Each column overwrites its slot from the previous row, nil included, so no old value
            // shows through a NULL. Since the table is reused, a callback that wants to keep a row
            // must copy it. Values other than NULL arrive as strings, numbers too.
            for (int i = 0; i < columns; i++)
            {
                if (statement.ColumnType(i) == LuaSqliteValues.Null)
                    L.PushNil();
                else
                    L.PushBytes(statement.ColumnText(i));
                L.RawSetIndex(values, i + 1);
            }
            // Calls callback(userdata, columns, values, names). Copies are pushed because the call
            // consumes its arguments while the originals are needed for the next row.
            L.PushCopy(3);
            L.PushCopy(4);
            L.PushInteger(columns);
            L.PushCopy(values);
            L.PushCopy(values + 1);
            try
            {
                L.Machine.PCall(4, 1);
            }
            catch (LuaScriptException)
            {
                // An error inside the callback aborts the statement, as a non-zero return does.
                return false;
            }
            // Only a numeric 0 continues with the next row. A callback that returns nothing yields
            // nil here, which is not a number, and so stops the statement.
            double result = L.ToNumber(-1, out bool isNumber);
            L.Pop(1);
            return isNumber && result == 0;
        });
        L.PushInteger(code);
        return 1;
    }

    private static int Prepare(LuaState L)
    {
        var database = Check(L, 1);
        var sql = L.CheckSpan(2);
        int code = database.Prepare(sql, out var statement, out int consumed);
        // Two values come back either way: nil and the error code, or the statement and the SQL
        // left after it.
        if (code != SqliteCodes.OK)
        {
            L.PushNil();
            L.PushInteger(database.ErrorCode);
            return 2;
        }
        // The part of the text that was not consumed lets a script prepare several statements in
        // turn. If 9 bytes of "SELECT 1; SELECT 2" are consumed, the tail is " SELECT 2".
        var tail = sql[consumed..].ToArray();
        L.PushObject(statement!, SqliteModule.StatementType);
        L.PushBytes(tail);
        return 2;
    }

    private static int Rows(LuaState L) => StartIterator(L, LuaSqliteStatement.RowsMode.Indexed);

    private static int NamedRows(LuaState L) => StartIterator(L, LuaSqliteStatement.RowsMode.Named);

    private static int UnpackedRows(LuaState L) => StartIterator(L, LuaSqliteStatement.RowsMode.Unpacked);

    /// <summary>Prepares a temporary statement, binds the extra arguments and returns the iterator and the statement.</summary>
    private static int StartIterator(LuaState L, LuaSqliteStatement.RowsMode mode)
    {
        var database = Check(L, 1);
        var sql = L.CheckSpan(2);
        // A success code without a statement is treated as a failure too, since there would be
        // nothing to iterate.
        if (database.Prepare(sql, out var statement, out _) != SqliteCodes.OK || statement is null)
            throw new LuaException(System.Text.Encoding.UTF8.GetString(database.ErrorMessage));
        // The mark is what close_vm(true) selects on, so iterator statements can be closed without
        // touching those from prepare.
        statement.IsTemporary = true;
        // Counts what follows the database and the SQL. With no extra arguments binding is
        // skipped, and any parameters stay unbound, which SQLite reads as NULL.
        int args = L.Top - 2;
        if (args > 0 && statement.IsOpen)
            BindIteratorArguments(L, statement, args);
        return LuaSqliteStatement.PushIterator(L, statement, mode, 0);
    }

    private static void BindIteratorArguments(LuaState L, SqliteStatement statement, int args)
    {
        int count = statement.ParameterCount;
        int code;
        // A single table is bound by name, even when the statement has exactly one parameter.
        // Otherwise the count must match exactly: two parameters with three arguments raise an
        // error.
        if (args == 1 && L.Type(3) == LuaType.Table)
        {
            code = LuaSqliteValues.BindNames(L, statement, 3);
        }
        else if (args == count)
        {
            code = LuaSqliteValues.BindValues(L, statement, 3);
        }
        else
        {
            // The statement has not been handed to Lua yet, so it is closed here before the error
            // leaves the method.
            statement.Close();
            throw new LuaException($"Required either {count} parameters or a single table, got {args}.");
        }
        if (code != SqliteCodes.OK)
        {
            statement.Close();
            throw new LuaException(System.Text.Encoding.UTF8.GetString(SqliteDatabase.ErrorText(code)));
        }
    }

    /// <summary>
    /// db:close(). Objects that open_ptr made share one connection: closing it again through the
    /// object that closed it raises, through another one returns MISUSE (as SQLite answers a
    /// handle already closed), and nothing of the closed connection is touched.
    /// </summary>
    private static int Close(LuaState L)
    {
        var database = SqliteModule.Check<SqliteDatabase>(L, 1, SqliteModule.DatabaseType);
        nint self = L.ToPointer(1);
        if (!database.IsOpen && database.ClosedBy != self)
        {
            L.PushInteger(SqliteCodes.MISUSE);
            return 1;
        }
        Check(L, 1);
        database.ClosedBy = self;
        L.PushInteger(database.Close());
        return 1;
    }

    private static int CloseVm(LuaState L)
    {
        var database = Check(L, 1);
        bool temporaryOnly = L.ToBoolean(2);
        // A true argument limits the closing to statements marked temporary by StartIterator. A
        // false or missing one passes no filter.
        database.CloseStatements(temporaryOnly ? s => s.IsTemporary : null);
        return 0;
    }

    private static int ErrorCode(LuaState L)
    {
        L.PushInteger(Check(L, 1).ErrorCode);
        return 1;
    }

    /// <summary>errmsg(): SQLite's message text, pushed straight from the connection.</summary>
    private static int ErrorMessage(LuaState L)
    {
        L.PushNativeString(SqliteNative.sqlite3_errmsg(Check(L, 1).Address));
        return 1;
    }

    private static int LastInsertRowId(LuaState L)
    {
        L.PushInteger(Check(L, 1).LastInsertRowId);
        return 1;
    }

    private static int Changes(LuaState L)
    {
        L.PushInteger(Check(L, 1).Changes);
        return 1;
    }

    private static int TotalChanges(LuaState L)
    {
        L.PushInteger(Check(L, 1).TotalChanges);
        return 1;
    }

    private static int Interrupt(LuaState L)
    {
        Check(L, 1).Interrupt();
        return 0;
    }

    /// <summary>get_ptr(): the connection's sqlite3* as a light userdata, for sqlite3.open_ptr.</summary>
    private static int GetPointer(LuaState L)
    {
        // Only the address is passed on, so it is usable only as long as this connection stays
        // open.
        L.PushLightUserdata((void*)Check(L, 1).Address);
        return 1;
    }

    /// <summary>
    /// load_extension([file[, entry]]): true, or false and the message. Without a file it turns
    /// extension loading off. Loading a file is refused unless the host allows it
    /// (<see cref="SqliteHostSettings"/>).
    /// </summary>
    private static int LoadExtension(LuaState L)
    {
        var database = Check(L, 1);
        int code;
        byte[]? message = null;
        if (L.IsNoneOrNil(2))
        {
            code = database.DisableExtensions();
        }
        else
        {
            var file = L.CheckSpan(2);
            // Kept as a flag because an omitted entry point and an empty string both give an empty
            // span.
            bool hasEntry = !L.IsNoneOrNil(3);
            var entry = hasEntry ? L.CheckSpan(3) : default;
            // The arguments are read before the host setting is consulted, so a wrong argument
            // type raises an error even where loading is refused.
            if (!SqliteHostSettings.GetExtensionLoading(L.Machine))
            {
                L.PushBoolean(false);
                L.PushString(ExtensionsRefused);
                return 2;
            }
            code = database.LoadExtension(file, entry, hasEntry, out message);
        }
        L.PushBoolean(code == SqliteCodes.OK);
        // Success returns true alone. A failure adds the message, which is nil when turning
        // extensions off fails, because only LoadExtension supplies one.
        if (code == SqliteCodes.OK)
            return 1;
        LuaSqliteValues.PushBytesOrNil(L, message);
        return 2;
    }

    public const string ExtensionsRefused = "not authorized: this host does not load SQLite extensions";

    private static int Filename(LuaState L)
    {
        var database = Check(L, 1);
        // A null file name reaches the script as nil.
        LuaSqliteValues.PushBytesOrNil(L, database.Filename(L.CheckSpan(2)));
        return 1;
    }
}
