/*
 * Holds SQLite's own numbers twice: as constants the C# code compares with native results or
 * passes as flags, and as name/value pairs. SQLite fixes the values, so they cannot be renumbered.
 */
namespace Norvik.Lua.Modules.Sqlite;

/// <summary>The integer constants of the sqlite module table (result codes, column types, actions, open flags).</summary>
public static class SqliteCodes
{
    public const int OK = 0;
    /// <summary>
    /// SqliteDatabase.Exec returns this itself when its row callback returns false or closes the
    /// statement.
    /// </summary>
    public const int ABORT = 4;
    public const int BUSY = 5;
    public const int MISUSE = 21;
    /// <summary>
    /// ROW and DONE are successes that differ from OK, so a step result must be tested against
    /// them; Exec loops on ROW and ends a statement on DONE.
    /// </summary>
    public const int ROW = 100;
    public const int DONE = 101;

    public const int OpenReadWrite = 2;
    /// <summary>
    /// A bit to combine with OpenReadWrite (2 | 4 = 6); SQLite does not accept it alone.
    /// </summary>
    public const int OpenCreate = 4;

    /// <summary>
    /// Names are unique but values repeat between groups: 1 is ERROR, INTEGER, CREATE_INDEX and
    /// OPEN_READONLY, so a value alone does not identify a name.
    /// </summary>
    public static readonly (string Name, int Value)[] All =
    [
        ("OK", 0), ("ERROR", 1), ("INTERNAL", 2), ("PERM", 3), ("ABORT", 4), ("BUSY", 5), ("LOCKED", 6),
        ("NOMEM", 7), ("READONLY", 8), ("INTERRUPT", 9), ("IOERR", 10), ("CORRUPT", 11), ("NOTFOUND", 12),
        ("FULL", 13), ("CANTOPEN", 14), ("PROTOCOL", 15), ("EMPTY", 16), ("SCHEMA", 17), ("TOOBIG", 18),
        ("CONSTRAINT", 19), ("MISMATCH", 20), ("MISUSE", 21), ("NOLFS", 22), ("FORMAT", 24), ("RANGE", 25),
        ("NOTADB", 26), ("ROW", 100), ("DONE", 101),
        ("INTEGER", 1), ("FLOAT", 2), ("TEXT", 3), ("BLOB", 4), ("NULL", 5),
        ("CREATE_INDEX", 1), ("CREATE_TABLE", 2), ("CREATE_TEMP_INDEX", 3), ("CREATE_TEMP_TABLE", 4),
        ("CREATE_TEMP_TRIGGER", 5), ("CREATE_TEMP_VIEW", 6), ("CREATE_TRIGGER", 7), ("CREATE_VIEW", 8),
        ("DELETE", 9), ("DROP_INDEX", 10), ("DROP_TABLE", 11), ("DROP_TEMP_INDEX", 12), ("DROP_TEMP_TABLE", 13),
        ("DROP_TEMP_TRIGGER", 14), ("DROP_TEMP_VIEW", 15), ("DROP_TRIGGER", 16), ("DROP_VIEW", 17), ("INSERT", 18),
        ("PRAGMA", 19), ("READ", 20), ("SELECT", 21), ("TRANSACTION", 22), ("UPDATE", 23), ("ATTACH", 24),
        ("DETACH", 25), ("ALTER_TABLE", 26), ("REINDEX", 27), ("ANALYZE", 28), ("CREATE_VTABLE", 29),
        ("DROP_VTABLE", 30), ("FUNCTION", 31), ("SAVEPOINT", 32),
        ("OPEN_READONLY", 1), ("OPEN_READWRITE", 2), ("OPEN_CREATE", 4), ("OPEN_URI", 64), ("OPEN_MEMORY", 128),
        ("OPEN_NOMUTEX", 32768), ("OPEN_FULLMUTEX", 65536), ("OPEN_SHAREDCACHE", 131072),
        ("OPEN_PRIVATECACHE", 262144),
    ];
}
