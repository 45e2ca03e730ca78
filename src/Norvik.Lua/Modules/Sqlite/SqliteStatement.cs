using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SQLitePCL;

namespace Norvik.Lua.Modules.Sqlite;

/// <summary>A prepared statement of a <see cref="SqliteDatabase"/>. Column indexes are 0-based, parameters 1-based.</summary>
public sealed class SqliteStatement : ILuaCollected
{
    private sqlite3_stmt? _handle;
    private nint _pointer;
    private int _parameterCount = -1;

    internal SqliteStatement(SqliteDatabase database, sqlite3_stmt? handle)
    {
        Database = database;
        // An empty text compiles to no statement: the object starts out closed.
        _handle = handle is null || handle.IsInvalid ? null : handle;
        _pointer = _handle?.DangerousGetHandle() ?? 0;
    }

    public SqliteDatabase Database { get; }

    public bool IsOpen => _handle is not null;

    /// <summary>Set by the row iterators for statements they own, so close_vm(true) can find them.</summary>
    public bool IsTemporary { get; set; }

    private sqlite3_stmt Handle => _handle ?? throw new InvalidOperationException("statement is finalized");

    /// <summary>The statement's pointer for <see cref="SqliteNative"/>, valid while the handle is open.</summary>
    private nint Pointer => _pointer != 0 ? _pointer : throw new InvalidOperationException("statement is finalized");

    /// <summary>True while the last step returned a row.</summary>
    public bool HasRow { get; private set; }

    /// <summary>The column count of the last step's row (0 before the first step).</summary>
    public int StepColumns { get; private set; }

    private bool _running;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Step()
    {
        nint pointer = Running();
        int code;
        try
        {
            code = SqliteNative.sqlite3_step(pointer);
        }
        finally
        {
            Ran();
        }
        HasRow = code == SqliteCodes.ROW;
        StepColumns = SqliteNative.sqlite3_data_count(pointer);
        return code;
    }

    public nint Address => Handle.DangerousGetHandle();

    public int Reset()
    {
        nint pointer = Running();
        try
        {
            return SqliteNative.sqlite3_reset(pointer);
        }
        finally
        {
            Ran();
        }
    }

    /// <summary>
    /// Enters a step or reset, which may run script callbacks; those cannot step, reset or finalize
    /// this statement, nor close its database, until it returns.
    /// </summary>
    private nint Running()
    {
        nint pointer = Pointer;
        ThrowIfRunning();
        _running = true;
        Database.BeginCall();
        return pointer;
    }

    private void Ran()
    {
        _running = false;
        Database.EndCall();
    }

    private void ThrowIfRunning()
    {
        if (_running)
            throw new InvalidOperationException("cannot use the statement from inside its own callbacks");
    }

    public void OnLuaCollected() => Close();

    public int Close()
    {
        if (_handle is null)
            return SqliteCodes.OK;
        ThrowIfRunning();
        int code = raw.sqlite3_finalize(_handle);
        _handle = null;
        _pointer = 0;
        Database.Forget(this);
        return code;
    }

    public int ColumnCount => raw.sqlite3_column_count(Handle);

    public int ColumnType(int column) => SqliteNative.sqlite3_column_type(Pointer, column);

    public long ColumnInt64(int column) => SqliteNative.sqlite3_column_int64(Pointer, column);

    public double ColumnDouble(int column) => SqliteNative.sqlite3_column_double(Pointer, column);

    /// <summary>TEXT or BLOB bytes of a column, NULs included.</summary>
    public ReadOnlySpan<byte> ColumnBytes(int column) => SqliteNative.ColumnBytes(Pointer, column);

    /// <summary>The column converted to text, as sqlite3_exec hands it to its callback.</summary>
    public unsafe ReadOnlySpan<byte> ColumnText(int column)
    {
        var text = raw.sqlite3_column_text(Handle, column);
        int length = raw.sqlite3_column_bytes(Handle, column);
        fixed (byte* p = text)
            return p is null ? default : new ReadOnlySpan<byte>(p, length);
    }

    public ReadOnlySpan<byte> ColumnName(int column) => Terminated(raw.sqlite3_column_name(Handle, column));

    /// <summary>The declared type of a column, or null for an expression.</summary>
    public byte[]? ColumnDeclType(int column) => SqliteNative.CopyOrNull(raw.sqlite3_column_decltype(Handle, column));

    /// <summary>Fixed by the SQL text, so read once.</summary>
    public int ParameterCount => _parameterCount >= 0 ? _parameterCount : _parameterCount = raw.sqlite3_bind_parameter_count(Handle);

    /// <summary>The name of parameter <paramref name="index"/> with its prefix, or null for a plain '?'.</summary>
    public byte[]? ParameterName(int index) => SqliteNative.CopyOrNull(raw.sqlite3_bind_parameter_name(Handle, index));

    public int BindInt64(int index, long value) => SqliteNative.sqlite3_bind_int64(Pointer, index, value);

    public int BindDouble(int index, double value) => SqliteNative.sqlite3_bind_double(Pointer, index, value);

    // An empty span has no address, which SQLite would take for NULL: empty values are bound explicitly.
    public int BindText(int index, ReadOnlySpan<byte> value) => value.IsEmpty
        ? raw.sqlite3_bind_text(Handle, index, utf8z.FromSpan("\0"u8))
        : SqliteNative.BindText(Pointer, index, value);

    public int BindBlob(int index, ReadOnlySpan<byte> value) => value.IsEmpty
        ? raw.sqlite3_bind_zeroblob(Handle, index, 0)
        : raw.sqlite3_bind_blob(Handle, index, value);

    public int BindNull(int index) => SqliteNative.sqlite3_bind_null(Pointer, index);

    private static unsafe ReadOnlySpan<byte> Terminated(utf8z text)
    {
        fixed (byte* p = text)
            return p is null ? default : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(p);
    }
}
