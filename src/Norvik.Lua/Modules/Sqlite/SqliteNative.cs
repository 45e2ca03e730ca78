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

    [DllImport(Lib), SuppressGCTransition] public static extern byte* sqlite3_libversion();
    [DllImport(Lib), SuppressGCTransition] public static extern byte* sqlite3_errmsg(nint db);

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

    // Connection-level calls SQLitePCLRaw does not offer.
    [DllImport(Lib)] public static extern int sqlite3_busy_handler(nint db, delegate* unmanaged[Cdecl]<nint, int, int> handler, nint state);
    [DllImport(Lib)] public static extern int sqlite3_enable_load_extension(nint db, int onoff);
    [DllImport(Lib)] public static extern int sqlite3_load_extension(nint db, byte* file, byte* entry, byte** message);
    [DllImport(Lib)] public static extern void* sqlite3_malloc64(ulong size);
    [DllImport(Lib)] public static extern void sqlite3_free(void* p);
    [DllImport(Lib)] public static extern nint sqlite3_mutex_alloc(int kind);
    [DllImport(Lib)] public static extern void sqlite3_mutex_enter(nint mutex);
    [DllImport(Lib)] public static extern void sqlite3_mutex_leave(nint mutex);

    // Online backup; step reads and writes both connections and may run their busy handlers.
    [DllImport(Lib)] public static extern nint sqlite3_backup_init(nint destination, byte* destinationName, nint source, byte* sourceName);
    [DllImport(Lib)] public static extern int sqlite3_backup_step(nint backup, int pages);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_backup_remaining(nint backup);
    [DllImport(Lib), SuppressGCTransition] public static extern int sqlite3_backup_pagecount(nint backup);
    [DllImport(Lib)] public static extern int sqlite3_backup_finish(nint backup);

    /// <summary>The address of an exported variable of the library (such as sqlite3_temp_directory).</summary>
    public static nint Export(string name) =>
        NativeLibrary.GetExport(NativeLibrary.Load(Lib, typeof(SqliteNative).Assembly, null), name);

    /// <summary>A NUL-terminated copy of <paramref name="text"/> for calls that take C strings.</summary>
    public static byte[] Terminated(ReadOnlySpan<byte> text)
    {
        byte[] z = new byte[text.Length + 1];
        text.CopyTo(z);
        return z;
    }

    /// <summary>A copy of the C string at <paramref name="text"/>, or null for a null pointer.</summary>
    public static byte[]? CopyOrNull(byte* text) =>
        text is null ? null : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text).ToArray();

    /// <summary>A copy of the C string SQLite returned, or null when it returned none.</summary>
    public static byte[]? CopyOrNull(SQLitePCL.utf8z text)
    {
        fixed (byte* p = text)
            return CopyOrNull(p);
    }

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
