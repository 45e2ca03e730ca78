using System.Runtime.CompilerServices;
using System.Text;
using Norvik.Lua.Modules.Common;
using KeraLua;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>The methods of statement objects: stepping, binding, reading columns and the row iterators.</summary>
internal static unsafe class LuaSqliteStatement
{
    /// <summary>
    /// Selects both the iterator function in PushIterator and the shape of the results in PushRow.
    /// </summary>
    public enum RowsMode
    {
        /// <summary>
        /// One table with keys from 1, so SQLite's column 0 is found at t[1].
        /// </summary>
        Indexed,
        /// <summary>
        /// One table keyed by column name; where two columns share a name, the later one decides
        /// the entry.
        /// </summary>
        Named,
        /// <summary>
        /// No table: each column becomes a separate Lua result.
        /// </summary>
        Unpacked,
    }

    /// <summary>
    /// The metatable is filled only when NewObjectMetatable returns true; it is on the stack in
    /// either case, so the final Pop must run on both paths.
    /// </summary>
    public static void CreateMetatable(LuaState L)
    {
        if (L.NewObjectMetatable(SqliteModule.StatementType))
        {
            // The 48 only reserves hash space for the methods; adding more than that still works.
            L.NewTable(0, 48);
            ModuleTable.Set(L, "step", &Step);
            ModuleTable.Set(L, "reset", &Reset);
            ModuleTable.Set(L, "finalize", &Finalize);
            ModuleTable.Set(L, "isopen", &IsOpen);
            ModuleTable.Set(L, "columns", &Columns);
            ModuleTable.Set(L, "bind", &Bind);
            ModuleTable.Set(L, "bind_blob", &BindBlob);
            ModuleTable.Set(L, "bind_values", &BindValues);
            ModuleTable.Set(L, "bind_names", &BindNames);
            ModuleTable.Set(L, "bind_parameter_count", &ParameterCount);
            ModuleTable.Set(L, "bind_parameter_name", &ParameterName);
            ModuleTable.Set(L, "get_value", &GetValue);
            ModuleTable.Set(L, "get_values", &GetValues);
            // Aliases such as this one register the same function under a second name, so a change
            // to GetValues changes both.
            ModuleTable.Set(L, "idata", &GetValues);
            ModuleTable.Set(L, "get_named_values", &GetNamedValues);
            ModuleTable.Set(L, "data", &GetNamedValues);
            ModuleTable.Set(L, "get_uvalues", &GetUnpackedValues);
            ModuleTable.Set(L, "get_name", &GetName);
            ModuleTable.Set(L, "get_type", &GetType);
            ModuleTable.Set(L, "get_names", &GetNames);
            ModuleTable.Set(L, "inames", &GetNames);
            ModuleTable.Set(L, "get_unames", &GetUnpackedNames);
            ModuleTable.Set(L, "get_types", &GetTypes);
            ModuleTable.Set(L, "itypes", &GetTypes);
            ModuleTable.Set(L, "get_utypes", &GetUnpackedTypes);
            ModuleTable.Set(L, "get_named_types", &GetNamedTypes);
            ModuleTable.Set(L, "type", &GetNamedTypes);
            ModuleTable.Set(L, "rows", &Rows);
            ModuleTable.Set(L, "nrows", &NamedRows);
            ModuleTable.Set(L, "urows", &UnpackedRows);
            ModuleTable.Set(L, "last_insert_rowid", &LastInsertRowId);
            // Storing the method table as __index also pops it, which leaves the metatable on top
            // to receive __tostring below.
            L.RawSetField(-2, "__index");
            ModuleTable.Set(L, "__tostring", &ToString);
        }
        L.Pop(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SqliteStatement Check(LuaState L, int arg)
    {
        var statement = SqliteModule.Check<SqliteStatement>(L, arg, SqliteModule.StatementType);
        if (!statement.IsOpen)
            throw new LuaArgumentException(arg, "attempt to use closed sqlite virtual machine");
        return statement;
    }

    /// <summary>
    /// Ends a method with a single integer result; the returned 1 tells Lua how many values were
    /// pushed. Also used for plain counts.
    /// </summary>
    private static int Result(LuaState L, int code)
    {
        L.PushInteger(code);
        return 1;
    }

    /// <summary>
    /// Skips the open check so that a closed statement can still be printed.
    /// </summary>
    private static int ToString(LuaState L)
    {
        var statement = SqliteModule.Check<SqliteStatement>(L, 1, SqliteModule.StatementType);
        L.PushString(statement.IsOpen ? $"sqlite virtual machine (0x{statement.Address:x})" : "sqlite virtual machine (closed)");
        return 1;
    }

    private static int IsOpen(LuaState L)
    {
        L.PushBoolean(SqliteModule.Check<SqliteStatement>(L, 1, SqliteModule.StatementType).IsOpen);
        return 1;
    }

    private static int Step(LuaState L) => Result(L, Check(L, 1).Step());

    private static int Reset(LuaState L)
    {
        var statement = Check(L, 1);
        statement.Reset();
        // The binding answers with the connection's last error, not the reset's own result.
        return Result(L, statement.Database.ErrorCode);
    }

    /// <summary>
    /// Because of Check, finalizing a second time raises an error instead of returning a code.
    /// </summary>
    private static int Finalize(LuaState L) => Result(L, Check(L, 1).Close());

    private static int Columns(LuaState L) => Result(L, Check(L, 1).ColumnCount);

    /// <summary>
    /// The value belongs to the connection, so an insert made through another statement of the same
    /// connection shows here too. It is pushed directly because Result takes an int, and rowids
    /// have 64 bits.
    /// </summary>
    private static int LastInsertRowId(LuaState L)
    {
        L.PushInteger(Check(L, 1).Database.LastInsertRowId);
        return 1;
    }

    private static int ParameterCount(LuaState L) => Result(L, Check(L, 1).ParameterCount);

    /// <summary>
    /// Parameters count from 1: with three of them, 1 to 3 pass while 0 and 4 raise. A statement
    /// without parameters rejects every index.
    /// </summary>
    private static int CheckParameterIndex(LuaState L, SqliteStatement statement, int arg)
    {
        int index = L.CheckInt32(arg);
        int count = statement.ParameterCount;
        if (index < 1 || index > count)
            throw new LuaException($"bind index out of range [1..{count}]");
        return index;
    }

    private static int ParameterName(LuaState L)
    {
        var statement = Check(L, 1);
        LuaSqliteValues.PushBytesOrNil(L, statement.ParameterName(CheckParameterIndex(L, statement, 2)));
        return 1;
    }

    /// <summary>
    /// A missing third argument binds NULL just as nil does, while a table or function raises in
    /// LuaSqliteValues.Bind.
    /// </summary>
    private static int Bind(LuaState L)
    {
        var statement = Check(L, 1);
        int index = CheckParameterIndex(L, statement, 2);
        return Result(L, LuaSqliteValues.Bind(L, statement, index, 3));
    }

    /// <summary>
    /// Stores the bytes as a blob, where Bind would send the same string to BindText. The index is
    /// passed on as given, leaving its range to the callee.
    /// </summary>
    private static int BindBlob(LuaState L)
    {
        var statement = Check(L, 1);
        int index = L.CheckInt32(2);
        return Result(L, statement.BindBlob(index, L.CheckSpan(3)));
    }

    private static int BindValues(LuaState L)
    {
        var statement = Check(L, 1);
        // Leaves out the statement itself: stmt:bind_values(a, b) has a Top of 3, so 2 are given.
        // A trailing nil counts as well, so NULL for the last parameter must be passed explicitly.
        int given = L.Top - 1;
        int count = statement.ParameterCount;
        if (given != count)
            throw new LuaException($"incorrect number of parameters to bind ({given} given, {count} to bind)");
        // A failing bind stops the run, and parameters before it keep their new values.
        return Result(L, LuaSqliteValues.BindValues(L, statement, 2));
    }

    /// <summary>
    /// A key absent from the table reads as nil and so binds NULL; it is not reported.
    /// </summary>
    private static int BindNames(LuaState L)
    {
        var statement = Check(L, 1);
        L.CheckType(2, LuaType.Table);
        return Result(L, LuaSqliteValues.BindNames(L, statement, 2));
    }

    /// <summary>
    /// Called before column values are read on a script's request. NextRow needs no such check,
    /// since its step has just returned ROW.
    /// </summary>
    private static void CheckRow(SqliteStatement statement)
    {
        if (!statement.HasRow)
            throw new LuaException("misuse of function");
    }

    /// <summary>
    /// Columns count from 0, unlike parameters and the keys of row tables: with three columns, 0 to
    /// 2 pass and 3 raises.
    /// </summary>
    private static int CheckColumn(LuaState L, SqliteStatement statement, int arg)
    {
        int column = L.CheckInt32(arg);
        if (column < 0 || column >= statement.StepColumns)
            throw new LuaException($"index out of range [0..{statement.StepColumns - 1}]");
        return column;
    }

    private static int GetValue(LuaState L)
    {
        var statement = Check(L, 1);
        // Tested before the column index, so a missing row is reported as misuse even if the index
        // is wrong too.
        CheckRow(statement);
        LuaSqliteValues.PushColumn(L, statement, CheckColumn(L, statement, 2));
        return 1;
    }

    private static int GetValues(LuaState L)
    {
        var statement = Check(L, 1);
        CheckRow(statement);
        PushRow(L, statement, RowsMode.Indexed);
        return 1;
    }

    private static int GetNamedValues(LuaState L)
    {
        var statement = Check(L, 1);
        CheckRow(statement);
        PushRow(L, statement, RowsMode.Named);
        return 1;
    }

    private static int GetUnpackedValues(LuaState L)
    {
        var statement = Check(L, 1);
        CheckRow(statement);
        // The count from PushRow is passed on, since each column is its own result.
        return PushRow(L, statement, RowsMode.Unpacked);
    }

    /// <summary>Pushes the current row as a table (by index or by name) or as separate values; returns the count pushed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int PushRow(LuaState L, SqliteStatement statement, RowsMode mode)
    {
        int columns = statement.StepColumns;
        if (mode == RowsMode.Unpacked)
        {
            // Every column stays on the stack here, so the room must be reserved before the first
            // push. The table modes hold only a few slots at a time.
            if (!L.CheckStack(columns))
                throw new LuaException("too many columns");
            for (int i = 0; i < columns; i++)
                LuaSqliteValues.PushColumn(L, statement, i);
            return columns;
        }
        // Sizes the array part for indexed rows or the hash part for named ones; the other part
        // gets 0.
        L.NewTable(mode == RowsMode.Indexed ? columns : 0, mode == RowsMode.Named ? columns : 0);
        for (int i = 0; i < columns; i++)
        {
            if (mode == RowsMode.Named)
            {
                L.PushBytes(statement.ColumnName(i));
                LuaSqliteValues.PushColumn(L, statement, i);
                // Key and value lie above the table, hence -3, and both are popped. A NULL column
                // assigns nil, so its name is absent from the table.
                Native.LuaApi.lua_rawset(L.Handle, -3);
            }
            else
            {
                LuaSqliteValues.PushColumn(L, statement, i);
                // Pops the value and shifts to Lua's numbering. The row (7, NULL, 'x') gives t[1]
                // = 7, no t[2], and t[3] = "x".
                L.RawSetIndex(-2, i + 1);
            }
        }
        return 1;
    }

    private static int GetName(LuaState L)
    {
        var statement = Check(L, 1);
        L.PushBytes(statement.ColumnName(CheckColumn(L, statement, 2)));
        return 1;
    }

    private static int GetType(LuaState L)
    {
        var statement = Check(L, 1);
        PushDeclType(L, statement, CheckColumn(L, statement, 2));
        return 1;
    }

    /// <summary>
    /// Gives the type declared for the column, not that of the current value; nil when there is
    /// none, as for an expression.
    /// </summary>
    private static void PushDeclType(LuaState L, SqliteStatement statement, int column) =>
        LuaSqliteValues.PushBytesOrNil(L, statement.ColumnDeclType(column));

    private static int GetNames(LuaState L) => PushColumnList(L, names: true, unpacked: false);

    private static int GetUnpackedNames(LuaState L) => PushColumnList(L, names: true, unpacked: true);

    private static int GetTypes(LuaState L) => PushColumnList(L, names: false, unpacked: false);

    private static int GetUnpackedTypes(LuaState L) => PushColumnList(L, names: false, unpacked: true);

    /// <summary>
    /// Shared by the four list getters. For columns a and b, names gives the table {"a", "b"} and
    /// returns 1, or, when unpacked, pushes two strings and returns 2.
    /// </summary>
    private static int PushColumnList(LuaState L, bool names, bool unpacked)
    {
        var statement = Check(L, 1);
        int columns = statement.ColumnCount;
        if (!unpacked)
            L.NewTable(columns, 0);
        else if (!L.CheckStack(columns))
            throw new LuaException("too many columns");
        for (int i = 0; i < columns; i++)
        {
            if (names)
                L.PushBytes(statement.ColumnName(i));
            else
                PushDeclType(L, statement, i);
            // In unpacked mode the value just stays on the stack as a result.
            if (!unpacked)
                L.RawSetIndex(-2, i + 1);
        }
        return unpacked ? columns : 1;
    }

    /// <summary>
    /// Maps column name to declared type; a column without a declared type leaves no entry.
    /// </summary>
    private static int GetNamedTypes(LuaState L)
    {
        var statement = Check(L, 1);
        int columns = statement.ColumnCount;
        L.NewTable(0, columns);
        for (int i = 0; i < columns; i++)
        {
            L.PushBytes(statement.ColumnName(i));
            PushDeclType(L, statement, i);
            Native.LuaApi.lua_rawset(L.Handle, -3);
        }
        return 1;
    }

    /// <summary>
    /// The 1 makes the iterator reuse the script's own userdata at stack index 1 instead of
    /// creating a second one.
    /// </summary>
    private static int Rows(LuaState L) => PushIterator(L, Check(L, 1), RowsMode.Indexed, 1);

    private static int NamedRows(LuaState L) => PushIterator(L, Check(L, 1), RowsMode.Named, 1);

    private static int UnpackedRows(LuaState L) => PushIterator(L, Check(L, 1), RowsMode.Unpacked, 1);

    /// <summary>
    /// Pushes the iterator function of the mode and the statement as its state: for ... in f, stmt.
    /// <paramref name="userdata"/> is the stack index of the statement's userdata, or 0 to make its first one.
    /// </summary>
    public static int PushIterator(LuaState L, SqliteStatement statement, RowsMode mode, int userdata)
    {
        switch (mode)
        {
            case RowsMode.Indexed:
                L.PushFunction(&NextIndexed);
                break;
            case RowsMode.Named:
                L.PushFunction(&NextNamed);
                break;
            default:
                L.PushFunction(&NextUnpacked);
                break;
        }
        // One userdata per statement: its collection finalizes the statement.
        if (userdata == 0)
            L.PushObject(statement, SqliteModule.StatementType);
        else
            L.PushCopy(userdata);
        // Function and state; the generic for passes the statement back as argument 1 on each
        // round, which is all the iterators read.
        return 2;
    }

    // The per-row path is compiled fully optimized on its first call: a select of many rows runs
    // at its warm speed from the first row, instead of in unoptimized code until the JIT tiers up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NextIndexed(LuaState L) => NextRow(L, RowsMode.Indexed);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NextNamed(LuaState L) => NextRow(L, RowsMode.Named);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NextUnpacked(LuaState L) => NextRow(L, RowsMode.Unpacked);

    /// <summary>
    /// One iteration: the next row, or nothing at the end, where a temporary statement is finalized
    /// and one of the script's own is reset for another run. Step errors raise the SQLite message.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int NextRow(LuaState L, RowsMode mode)
    {
        // Checked on every round, so closing the statement inside the loop body raises at the next
        // one.
        var statement = Check(L, 1);
        int code = statement.Step();
        if (code == SqliteCodes.ROW)
            return PushRow(L, statement, mode);
        // Taken before the statement is closed, because the error message may be read afterwards.
        var database = statement.Database;
        if (code != SqliteCodes.DONE)
        {
            // Copied to a string first, since the Close or Reset that follows can change the
            // connection's last error.
            var message = Encoding.UTF8.GetString(database.ErrorMessage);
            if (statement.IsTemporary)
                statement.Close();
            else
                statement.Reset();
            throw new LuaException(message);
        }
        int final = statement.IsTemporary ? statement.Close() : statement.Reset();
        if (final != SqliteCodes.OK)
            throw new LuaException(Encoding.UTF8.GetString(database.ErrorMessage));
        // With no results the for loop sees nil and ends.
        return 0;
    }
}
