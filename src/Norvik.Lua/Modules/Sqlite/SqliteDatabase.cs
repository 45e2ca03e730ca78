using System.Runtime.InteropServices;
using SQLitePCL;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// One SQLite connection with lsqlite3's bookkeeping: SQL failures come back as result codes,
/// and closing finalizes every statement still open on it.
/// </summary>
public sealed class SqliteDatabase : ILuaCollected
{
    private readonly HashSet<SqliteStatement> _statements = [];
    private readonly HashSet<SqliteBackup> _backups = [];
    private sqlite3? _handle;
    private GCHandle _busyHandler;
    private int _luaObjects;

    /// <summary>The connections open in this process, by address, to check pointers that scripts hand back.</summary>
    private static readonly Dictionary<nint, SqliteDatabase> _open = [];

    private static readonly Lazy<bool> _initialized = new(() =>
    {
        Batteries_V2.Init();
        return true;
    });

    private SqliteDatabase(sqlite3 handle) => _handle = handle;

    public bool IsOpen => _handle is not null;

    public sqlite3 Handle => _handle ?? throw new InvalidOperationException("database is closed");

    /// <summary>Loads the bundled SQLite once per process.</summary>
    public static void EnsureInitialized() => _ = _initialized.Value;

    /// <summary>True when the text ends with a complete SQL statement.</summary>
    public static bool IsComplete(ReadOnlySpan<byte> sql)
    {
        EnsureInitialized();
        return raw.sqlite3_complete(utf8z.FromSpan(SqliteNative.Terminated(sql))) != 0;
    }

    private const int OpenNoMutex = 0x8000;
    private const int OpenFullMutex = 0x10000;

    /// <summary>
    /// Opens <paramref name="path"/> (UTF-8 bytes) as SQLite does; on failure returns null with the code and message.
    /// A connection belongs to one Lua machine and is used on its thread only, so it is opened
    /// without its own mutex (every column read and bind would otherwise lock it) unless the
    /// flags ask for OPEN_FULLMUTEX.
    /// </summary>
    public static SqliteDatabase? Open(ReadOnlySpan<byte> path, int flags, out int code, out byte[] message)
    {
        EnsureInitialized();
        if ((flags & OpenFullMutex) == 0)
            flags |= OpenNoMutex;
        code = raw.sqlite3_open_v2(utf8z.FromSpan(SqliteNative.Terminated(path)), out var handle, flags, default);
        if (code == SqliteCodes.OK)
        {
            message = [];
            AllowDoubleQuotedStrings(handle);
            var database = new SqliteDatabase(handle);
            lock (_open)
                _open[database.Address] = database;
            return database;
        }
        message = ToBytes(raw.sqlite3_errmsg(handle));
        handle.Dispose();
        return null;
    }

    private const int DbConfigDqsDml = 1013;
    private const int DbConfigDqsDdl = 1014;

    /// <summary>
    /// Double-quoted text that names no column is a string literal, as scripts written for a
    /// stock SQLite expect; the bundled build turns that off unless each connection asks.
    /// </summary>
    private static void AllowDoubleQuotedStrings(sqlite3 handle)
    {
        raw.sqlite3_db_config(handle, DbConfigDqsDml, 1, out _);
        raw.sqlite3_db_config(handle, DbConfigDqsDdl, 1, out _);
    }

    public int ErrorCode => SqliteNative.sqlite3_errcode(Handle.DangerousGetHandle());

    public byte[] ErrorMessage => ToBytes(raw.sqlite3_errmsg(Handle));

    /// <summary>SQLite's text for a result code.</summary>
    public static byte[] ErrorText(int code) => ToBytes(raw.sqlite3_errstr(code));

    /// <summary>The file of an attached database name ("" for memory and temporary ones), null for an unknown name.</summary>
    public byte[]? Filename(ReadOnlySpan<byte> name) =>
        SqliteNative.CopyOrNull(raw.sqlite3_db_filename(Handle, utf8z.FromSpan(SqliteNative.Terminated(name))));

    public long LastInsertRowId => raw.sqlite3_last_insert_rowid(Handle);

    public int Changes => raw.sqlite3_changes(Handle);

    public int TotalChanges => raw.sqlite3_total_changes(Handle);

    public void Interrupt() => raw.sqlite3_interrupt(Handle);

    /// <summary>Waits up to <paramref name="milliseconds"/> for locks; replaces any busy handler.</summary>
    public void BusyTimeout(int milliseconds)
    {
        raw.sqlite3_busy_timeout(Handle, milliseconds);
        ReleaseBusyHandler();
    }

    /// <summary>
    /// Sets the function SQLite asks, with the number of earlier tries, whether to try a locked
    /// database again (true) or give up with BUSY; null removes it (and any busy timeout).
    /// A handler that throws gives up.
    /// </summary>
    public unsafe void SetBusyHandler(Func<int, bool>? handler)
    {
        var state = handler is null ? default : GCHandle.Alloc(handler);
        SqliteNative.sqlite3_busy_handler(Address, handler is null ? null : &OnBusy, GCHandle.ToIntPtr(state));
        ReleaseBusyHandler();
        _busyHandler = state;
    }

    private void ReleaseBusyHandler()
    {
        if (_busyHandler.IsAllocated)
            _busyHandler.Free();
        _busyHandler = default;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnBusy(nint state, int tries)
    {
        // Nothing may unwind into SQLite's frames.
        try
        {
            return ((Func<int, bool>)GCHandle.FromIntPtr(state).Target!)(tries) ? 1 : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>
    /// Loads the extension library <paramref name="file"/> (entry point <paramref name="entry"/>, or
    /// SQLite's default). Loading is switched on for this one call only, so SQL's own
    /// load_extension() stays refused.
    /// </summary>
    public unsafe int LoadExtension(ReadOnlySpan<byte> file, ReadOnlySpan<byte> entry, bool hasEntry, out byte[]? message)
    {
        nint db = Address;
        byte* error = null;
        SqliteNative.sqlite3_enable_load_extension(db, 1);
        int code;
        fixed (byte* f = SqliteNative.Terminated(file))
        fixed (byte* e = hasEntry ? SqliteNative.Terminated(entry) : null)
            code = SqliteNative.sqlite3_load_extension(db, f, e, &error);
        SqliteNative.sqlite3_enable_load_extension(db, 0);
        message = SqliteNative.CopyOrNull(error);
        SqliteNative.sqlite3_free(error);
        return code;
    }

    /// <summary>Turns extension loading off (it is never left on by <see cref="LoadExtension"/>).</summary>
    public int DisableExtensions() => SqliteNative.sqlite3_enable_load_extension(Address, 0);

    /// <summary>Compiles the first statement of <paramref name="sql"/>; <paramref name="consumed"/> is where the tail starts.</summary>
    public int Prepare(ReadOnlySpan<byte> sql, out SqliteStatement? statement, out int consumed)
    {
        if (sql.IsEmpty)
        {
            // SQLite compiles an empty text to no statement (an empty span would reach it as NULL).
            statement = new SqliteStatement(this, null);
            consumed = 0;
            return SqliteCodes.OK;
        }
        int code;
        sqlite3_stmt handle;
        ReadOnlySpan<byte> tail;
        // Reading the schema may wait for a lock, through the busy handler.
        BeginCall();
        try
        {
            code = raw.sqlite3_prepare_v2(Handle, sql, out handle, out tail);
        }
        finally
        {
            EndCall();
        }
        consumed = sql.Length - tail.Length;
        if (code != SqliteCodes.OK)
        {
            handle?.Dispose();
            statement = null;
            return code;
        }
        statement = new SqliteStatement(this, handle);
        if (statement.IsOpen)
            _statements.Add(statement);
        return code;
    }

    private bool _orphaned;

    internal void Forget(SqliteStatement statement)
    {
        _statements.Remove(statement);
        CloseIfOrphaned();
    }

    internal void Track(SqliteBackup backup) => _backups.Add(backup);

    internal void Forget(SqliteBackup backup)
    {
        _backups.Remove(backup);
        CloseIfOrphaned();
    }

    private void CloseIfOrphaned()
    {
        if (_orphaned && _statements.Count == 0 && _backups.Count == 0 && _calls == 0)
            Close();
    }

    private int _calls;

    /// <summary>
    /// Marks a call into SQLite that can run script callbacks (step, reset, prepare, backup step).
    /// Until the matching <see cref="EndCall"/> the connection cannot be closed: SQLite would free
    /// what the running call still uses.
    /// </summary>
    internal void BeginCall() => _calls++;

    internal void EndCall()
    {
        _calls--;
        CloseIfOrphaned();
    }

    /// <summary>One more Lua object stands for this connection (<c>open</c>, <c>open_ptr</c>).</summary>
    public void AddLuaObject()
    {
        _luaObjects++;
        _orphaned = false;
    }

    /// <summary>
    /// Scripts dropped one of the connection's objects. When that was the last one it closes now,
    /// or with its last open statement or backup.
    /// </summary>
    public void OnLuaCollected()
    {
        if (--_luaObjects > 0)
            return;
        _orphaned = true;
        CloseIfOrphaned();
    }

    public nint Address => Handle.DangerousGetHandle();

    /// <summary>Set by the host to the owner of the connection (the Lua machine that opened it).</summary>
    public object? Owner { get; set; }

    /// <summary>The open connection at <paramref name="address"/>, or null when no connection of this process is open there.</summary>
    public static SqliteDatabase? FindOpen(nint address)
    {
        lock (_open)
            return _open.GetValueOrDefault(address);
    }

    /// <summary>Called with the database just before it closes (to release script callbacks).</summary>
    public Action? Closing { get; set; }

    /// <summary>
    /// Runs every statement of <paramref name="sql"/>; <paramref name="onRow"/> sees each result row and
    /// returns false to stop, which makes the result <see cref="SqliteCodes.ABORT"/>.
    /// </summary>
    public int Exec(ReadOnlySpan<byte> sql, Func<SqliteStatement, bool>? onRow)
    {
        sql = sql.TrimStart(" \t\r\n\f\v"u8);
        while (sql.Length > 0)
        {
            int code = Prepare(sql, out var statement, out int consumed);
            if (code != SqliteCodes.OK)
                return code;
            // As sqlite3_exec, each statement starts at its first non-blank character.
            sql = sql[consumed..].TrimStart(" \t\r\n\f\v"u8);
            if (statement is null || !statement.IsOpen)
                continue;
            while (true)
            {
                code = statement.Step();
                if (code == SqliteCodes.ROW)
                {
                    // A callback that closed the database has ended the query too.
                    if (onRow is not null && (!onRow(statement) || !statement.IsOpen))
                    {
                        statement.Close();
                        return SqliteCodes.ABORT;
                    }
                    continue;
                }
                int final = statement.Close();
                if (code != SqliteCodes.DONE)
                    return final;
                break;
            }
        }
        return SqliteCodes.OK;
    }

    /// <summary>Finalizes the open statements (all, or those <paramref name="which"/> selects).</summary>
    public void CloseStatements(Func<SqliteStatement, bool>? which = null)
    {
        foreach (var statement in _statements.ToArray())
            if (which is null || which(statement))
                statement.Close();
    }

    /// <summary>The Lua object (its address) through which scripts closed the connection.</summary>
    public nint ClosedBy { get; set; }

    public int Close()
    {
        if (_handle is null)
            return SqliteCodes.OK;
        if (_calls > 0)
            throw new InvalidOperationException("cannot close the database from inside one of its callbacks");
        _orphaned = false;
        foreach (var backup in _backups.ToArray())
            backup.Finish();
        CloseStatements();
        Closing?.Invoke();
        lock (_open)
            _open.Remove(Address);
        int code = raw.sqlite3_close_v2(_handle);
        _handle.Dispose();
        _handle = null;
        ReleaseBusyHandler();
        return code;
    }

    public static byte[] ToBytes(utf8z text) => SqliteNative.CopyOrNull(text) ?? [];
}
