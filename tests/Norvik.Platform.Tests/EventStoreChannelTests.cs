/*
 * Builds a database file whose events table has no channel column, opens it through EventStore,
 * and checks that the old row reads back under the channel "gate" beside a newly added one.
 */
using Norvik.DevServer.Gate;
using SQLitePCL;

namespace Norvik.Platform.Tests;

/// <summary>The event store's channel column, also on a file written before events had one.</summary>
public sealed class EventStoreChannelTests : IDisposable
{
    private readonly string _file = Path.Combine(Directory.CreateTempSubdirectory("norvik-events-").FullName, "events.db");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_file)!, true);

    [Fact]
    public void AnOlderFileGainsTheColumnAndKeepsItsEventsAsTheGates()
    {
        Batteries_V2.Init();
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_open(_file, out var db));
        using (db)
        {
            // The single row fills arrived, event and key; the other columns stay NULL, so the
            // store also has to read a row with gaps.
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_exec(db, "CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, arrived TEXT NOT NULL, device_id TEXT, "
                + "app_version TEXT, pkg_version TEXT, player_id TEXT, server_id TEXT, event TEXT, key TEXT, value TEXT); "
                + "INSERT INTO events (arrived, event, key) VALUES ('2026-01-01T00:00:00.000Z', 'custom_loss', 'launchgame')"));
        }

        using (var store = new EventStore(_file))
        {
            // The eight values follow the table's column order after arrived, which makes "login",
            // the sixth, the event.
            store.Add(DateTimeOffset.UtcNow, ["d", "", "", "", "", "login", "", ""], "firebase");
            Assert.Equal(["gate custom_loss", "firebase login"], store.List(null).Select(e => e.Channel + " " + e.Event));
        }
        // This time the file already has the column, so opening it must neither fail nor lose a
        // row.
        using var reopened = new EventStore(_file);
        Assert.Equal(2, reopened.List(null).Count);
    }
}
