namespace Norvik.Lua.Modules.Sqlite;

/// <summary>
/// An online backup that copies database <c>sourceName</c> of one connection over database
/// <c>destinationName</c> of another, some pages per step. Both connections stay open until it is
/// finished; closing either of them finishes it first.
/// </summary>
public sealed class SqliteBackup : ILuaCollected
{
    private nint _handle;

    private SqliteBackup(nint handle, SqliteDatabase destination, SqliteDatabase source)
    {
        _handle = handle;
        Destination = destination;
        Source = source;
        destination.Track(this);
        source.Track(this);
    }

    public SqliteDatabase Destination { get; }

    public SqliteDatabase Source { get; }

    public bool IsOpen => _handle != 0;

    /// <summary>Starts a backup; null when SQLite refuses, with the reason in the destination's error code and message.</summary>
    public static unsafe SqliteBackup? Start(SqliteDatabase destination, ReadOnlySpan<byte> destinationName,
        SqliteDatabase source, ReadOnlySpan<byte> sourceName)
    {
        nint handle;
        fixed (byte* d = SqliteNative.Terminated(destinationName))
        fixed (byte* s = SqliteNative.Terminated(sourceName))
            handle = SqliteNative.sqlite3_backup_init(destination.Address, d, source.Address, s);
        return handle == 0 ? null : new SqliteBackup(handle, destination, source);
    }

    /// <summary>Copies up to <paramref name="pages"/> pages (all when negative); OK, DONE, BUSY, LOCKED or an error code.</summary>
    public int Step(int pages)
    {
        nint handle = Handle;
        ThrowIfRunning();
        // A step may wait for locks through either connection's busy handler.
        _running = true;
        Destination.BeginCall();
        Source.BeginCall();
        try
        {
            return SqliteNative.sqlite3_backup_step(handle, pages);
        }
        finally
        {
            _running = false;
            Destination.EndCall();
            Source.EndCall();
        }
    }

    private bool _running;

    private void ThrowIfRunning()
    {
        if (_running)
            throw new InvalidOperationException("cannot use the backup from inside its own step");
    }

    /// <summary>Pages still to copy, as of the last step.</summary>
    public int Remaining => SqliteNative.sqlite3_backup_remaining(Handle);

    /// <summary>Pages of the source database, as of the last step.</summary>
    public int PageCount => SqliteNative.sqlite3_backup_pagecount(Handle);

    /// <summary>Releases the backup; the result is OK or the error of an earlier step that failed for good.</summary>
    public int Finish()
    {
        if (_handle == 0)
            return SqliteCodes.OK;
        ThrowIfRunning();
        int code = SqliteNative.sqlite3_backup_finish(_handle);
        _handle = 0;
        Destination.Forget(this);
        Source.Forget(this);
        return code;
    }

    public void OnLuaCollected() => Finish();

    public nint Address => Handle;

    private nint Handle => _handle != 0 ? _handle : throw new InvalidOperationException("backup is finished");
}
