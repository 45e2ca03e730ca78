using System.Runtime.InteropServices;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// The per-row statement calls straight into the e_sqlite3 library that SQLitePCLRaw loads, on the
/// raw pointers of handles that <see cref="SqliteStatement"/> and <see cref="SqliteDatabase"/>
/// keep open: no provider dispatch and no SafeHandle reference counting per call. Calls that can
/// run user code (step and reset reach user functions, aggregates and hooks) keep the GC
/// transition; the others only read or copy values and skip it.
/// </summary>
internal static unsafe class SqliteNative
{
    private const string Lib = "e_sqlite3";

    /// <summary>SQLITE_TRANSIENT: SQLite copies the bytes before the bind returns.</summary>
    private static readonly nint Transient = -1;

    [DllImport(Lib)] public static extern int sqlite3_step(nint stmt);
    [DllImport(Lib)] public static extern int sqlite3_reset(nint stmt);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_data_count(nint stmt);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_column_type(nint stmt, int column);
    [DllImport(Lib), SuppressGCTransition] public static extern long sqlite3_column_int64(nint stmt, int column);
    [DllImport(Lib), SuppressGCTransition] public static extern double sqlite3_column_double(nint stmt, int column);
    [DllImport(Lib), SuppressGCTransition] private static extern byte* sqlite3_column_blob(nint stmt, int column);
    [DllImport(Lib), SuppressGCTransition] private static extern int sqlite3_column_bytes(nint stmt, int column);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_bind_int64(nint stmt, int index, long value);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_bind_double(nint stmt, int index, double value);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_bind_null(nint stmt, int index);
    [DllImport(Lib), SuppressGCTransition] private static extern int sqlite3_bind_text(nint stmt, int index, byte* text, int length, nint destructor);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_errcode(nint db);

    /// <summary>TEXT or BLOB bytes of a column (blob first, then its size, as SQLite asks), valid until the next step.</summary>
    public static ReadOnlySpan<byte> ColumnBytes(nint stmt, int column)
    {
        var p = sqlite3_column_blob(stmt, column);
        return p is null ? default : new ReadOnlySpan<byte>(p, sqlite3_column_bytes(stmt, column));
    }

    /// <summary>Binds the bytes as TEXT (copied); <paramref name="text"/> must not be empty, which SQLite would read as NULL.</summary>
    public static int BindText(nint stmt, int index, ReadOnlySpan<byte> text)
    {
        fixed (byte* p = text)
            return sqlite3_bind_text(stmt, index, p, text.Length, Transient);
    }
}
