namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// SQLite's process-wide folder for temporary files (its <c>sqlite3_temp_directory</c> variable);
/// unset, SQLite picks one itself. The value is memory of SQLite's allocator, since SQLite may free
/// it, and it is read and changed under the static mutex SQLite's file layer takes to read it.
/// </summary>
public static unsafe class SqliteTempDirectory
{
    // SQLITE_MUTEX_STATIC_VFS1, the mutex SQLite uses for the temporary directory.
    private const int TempDirectoryMutex = 11;

    private static readonly Lazy<nint> _variable = new(() =>
    {
        SqliteDatabase.EnsureInitialized();
        return SqliteNative.Export("sqlite3_temp_directory");
    });

    /// <summary>The folder set now, or null when none is.</summary>
    public static byte[]? Current => Exchange(null, change: false);

    /// <summary>Sets the folder (null unsets it) and returns the one set before.</summary>
    public static byte[]? Set(ReadOnlySpan<byte> folder, bool unset) => Exchange(unset ? null : folder.ToArray(), change: true);

    private static byte[]? Exchange(byte[]? folder, bool change)
    {
        byte* fresh = change && folder is not null ? Allocate(folder) : null;
        var slot = (byte**)_variable.Value;
        nint mutex = SqliteNative.sqlite3_mutex_alloc(TempDirectoryMutex);
        byte* previous;
        SqliteNative.sqlite3_mutex_enter(mutex);
        try
        {
            previous = *slot;
            if (change)
                *slot = fresh;
        }
        finally
        {
            SqliteNative.sqlite3_mutex_leave(mutex);
        }
        byte[]? value = SqliteNative.CopyOrNull(previous);
        if (change)
            SqliteNative.sqlite3_free(previous);
        return value;
    }

    private static byte* Allocate(byte[] folder)
    {
        var p = (byte*)SqliteNative.sqlite3_malloc64((ulong)folder.Length + 1);
        if (p is null)
            throw new OutOfMemoryException("not enough memory for the temporary directory");
        folder.CopyTo(new Span<byte>(p, folder.Length));
        p[folder.Length] = 0;
        return p;
    }
}
