using SQLitePCL;

namespace Norvik.DevServer.Gate;

/// <summary>
/// One event as the client reported it, with the time the server received it and its channel: "gate" for
/// the game events of "/auth/reportevent", the analytics channel ("attribution", "firebase", "adjust"...)
/// for what the SDK stand-in forwarded.
/// </summary>
public sealed record StoredEvent(
    long Id, string Arrived, string DeviceId, string AppVersion, string PkgVersion,
    string PlayerId, string ServerId, string Event, string Key, string Value, string Channel);

/// <summary>The reported game events, kept in an SQLite file so a person can also read them with sqlite3.</summary>
public sealed class EventStore : IDisposable
{
    public const string GateChannel = "gate";
    private const string Columns = "device_id, app_version, pkg_version, player_id, server_id, event, key, value, channel";
    private readonly sqlite3 _db;
    private readonly Lock _lock = new();

    /// <summary>
    /// SQLitePCL needs its native provider set before the first raw call, and a static constructor
    /// runs ahead of any instance.
    /// </summary>
    static EventStore() => Batteries_V2.Init();

    public EventStore(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Check(raw.sqlite3_open(path, out _db), "open " + path);
        Execute("PRAGMA journal_mode=WAL");
        Execute($"CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, arrived TEXT NOT NULL, "
            + "device_id TEXT, app_version TEXT, pkg_version TEXT, player_id TEXT, server_id TEXT, event TEXT, key TEXT, value TEXT, "
            + "channel TEXT NOT NULL DEFAULT 'gate')");
        // Files written before events had a channel: all theirs came through the gate.
        if (!HasColumn("channel"))
            Execute("ALTER TABLE events ADD COLUMN channel TEXT NOT NULL DEFAULT 'gate'");
    }

    /// <summary>Stores an event: its eight fields (device, app and package versions, player, server, event, key, value) and its channel.</summary>
    public void Add(DateTimeOffset arrived, IReadOnlyList<string> fields, string channel = GateChannel)
    {
        if (fields.Count != 8) throw new ArgumentException("an event has eight fields", nameof(fields));
        lock (_lock)
        {
            using var statement = Prepare($"INSERT INTO events (arrived, {Columns}) VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?, ?)");
            raw.sqlite3_bind_text(statement, 1, arrived.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            for (var i = 0; i < fields.Count; i++)
                raw.sqlite3_bind_text(statement, i + 2, fields[i]);
            raw.sqlite3_bind_text(statement, fields.Count + 2, channel);
            Check(raw.sqlite3_step(statement), "insert event", raw.SQLITE_DONE);
        }
    }

    /// <summary>Events in arrival order, optionally only those with the given event name.</summary>
    public List<StoredEvent> List(string? eventName)
    {
        lock (_lock)
        {
            var sql = $"SELECT id, arrived, {Columns} FROM events" + (eventName == null ? "" : " WHERE event = ?") + " ORDER BY id";
            using var statement = Prepare(sql);
            if (eventName != null) raw.sqlite3_bind_text(statement, 1, eventName);
            var result = new List<StoredEvent>();
            while (raw.sqlite3_step(statement) == raw.SQLITE_ROW)
            {
                string Column(int i) => raw.sqlite3_column_text(statement, i).utf8_to_string() ?? "";
                result.Add(new StoredEvent(raw.sqlite3_column_int64(statement, 0), Column(1), Column(2), Column(3),
                    Column(4), Column(5), Column(6), Column(7), Column(8), Column(9), Column(10)));
            }
            return result;
        }
    }

    public void Dispose() => _db.Dispose();

    private bool HasColumn(string name)
    {
        using var statement = Prepare("SELECT 1 FROM pragma_table_info('events') WHERE name = ?");
        raw.sqlite3_bind_text(statement, 1, name);
        return raw.sqlite3_step(statement) == raw.SQLITE_ROW;
    }

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out var statement), sql);
        return statement;
    }

    private void Execute(string sql)
    {
        using var statement = Prepare(sql);
        var rc = raw.sqlite3_step(statement);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) Check(rc, sql);
    }

    private void Check(int rc, string what, int expected = raw.SQLITE_OK)
    {
        if (rc != expected)
            throw new InvalidOperationException($"sqlite: {what}: {raw.sqlite3_errmsg(_db).utf8_to_string()}");
    }
}
