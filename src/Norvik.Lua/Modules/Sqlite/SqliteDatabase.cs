using System.Runtime.InteropServices;
using SQLitePCL;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// One SQLite connection with lsqlite3's bookkeeping: SQL failures come back as result codes,
/// and closing finalizes every statement still open on it.
/// </summary>
public sealed class SqliteDatabase
{
    private readonly HashSet<SqliteStatement> _statements = [];
    private sqlite3? _handle;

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

    public static string LibraryVersion
    {
        get
        {
            EnsureInitialized();
            return raw.sqlite3_libversion().utf8_to_string();
        }
    }

    /// <summary>Opens <paramref name="path"/> (UTF-8 bytes) as SQLite does; on failure returns null with the code and message.</summary>
    public static SqliteDatabase? Open(ReadOnlySpan<byte> path, int flags, out int code, out byte[] message)
    {
        EnsureInitialized();
        byte[] z = new byte[path.Length + 1];
        path.CopyTo(z);
        code = raw.sqlite3_open_v2(utf8z.FromSpan(z), out var handle, flags, default);
        if (code == SqliteCodes.OK)
        {
            message = [];
            return new SqliteDatabase(handle);
        }
        message = ToBytes(raw.sqlite3_errmsg(handle));
        handle.Dispose();
        return null;
    }

    public int ErrorCode => raw.sqlite3_errcode(Handle);

    public byte[] ErrorMessage => ToBytes(raw.sqlite3_errmsg(Handle));

    public long LastInsertRowId => raw.sqlite3_last_insert_rowid(Handle);

    public int Changes => raw.sqlite3_changes(Handle);

    public int TotalChanges => raw.sqlite3_total_changes(Handle);

    public void Interrupt() => raw.sqlite3_interrupt(Handle);

    public void BusyTimeout(int milliseconds) => raw.sqlite3_busy_timeout(Handle, milliseconds);

    /// <summary>Compiles the first statement of <paramref name="sql"/>; <paramref name="consumed"/> is where the tail starts.</summary>
    public int Prepare(ReadOnlySpan<byte> sql, out SqliteStatement? statement, out int consumed)
    {
        int code = raw.sqlite3_prepare_v2(Handle, sql, out var handle, out var tail);
        consumed = sql.Length - tail.Length;
        if (code != SqliteCodes.OK)
        {
            handle?.Dispose();
            statement = null;
            return code;
        }
        statement = new SqliteStatement(this, handle);
        if (!handle.IsInvalid)
            _statements.Add(statement);
        return code;
    }

    internal void Forget(SqliteStatement statement) => _statements.Remove(statement);

    /// <summary>
    /// Runs every statement of <paramref name="sql"/>; <paramref name="onRow"/> sees each result row and
    /// returns false to stop, which makes the result <see cref="SqliteCodes.ABORT"/>.
    /// </summary>
    public int Exec(ReadOnlySpan<byte> sql, Func<SqliteStatement, bool>? onRow)
    {
        while (sql.Length > 0)
        {
            int code = Prepare(sql, out var statement, out int consumed);
            if (code != SqliteCodes.OK)
                return code;
            sql = sql[consumed..];
            if (statement is null || !statement.IsOpen)
                continue;
            while (true)
            {
                code = statement.Step();
                if (code == SqliteCodes.ROW)
                {
                    if (onRow is not null && !onRow(statement))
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

    public int Close()
    {
        if (_handle is null)
            return SqliteCodes.OK;
        CloseStatements();
        int code = raw.sqlite3_close_v2(_handle);
        _handle.Dispose();
        _handle = null;
        return code;
    }

    internal static unsafe byte[] ToBytes(utf8z text)
    {
        fixed (byte* p = text)
            return p is null ? [] : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(p).ToArray();
    }
}
