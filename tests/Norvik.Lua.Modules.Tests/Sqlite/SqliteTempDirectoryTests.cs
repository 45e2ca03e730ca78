/*
 * Checks how sqlite3.temp_directory reads, sets and clears the folder, and that SQLite itself sees
 * the change.
 */
using Norvik.Lua.Modules.Sqlite;

namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>sqlite3.temp_directory: SQLite's process-wide folder for temporary files.</summary>
public sealed class SqliteTempDirectoryTests : IDisposable
{
    private readonly SqliteFolder _folder = new();

    public void Dispose()
    {
        // The setting belongs to the process and would outlive this test, so it is cleared before
        // the folder it may name is disposed.
        SqliteTempDirectory.Set(default, unset: true);
        _folder.Dispose();
    }

    /// <summary>
    /// A call without an argument only reads, while an explicit nil clears. Since the clearing call
    /// returns the old value, unset still equals DIR.
    /// </summary>
    [Fact]
    public void Returns_the_previous_folder_and_sets_the_given_one()
    {
        // SQLite's own pragma reads the same setting.
        Assert.Equal("nil|nil|true|true|true|nil", _folder.Eval("""
            local before = sqlite3.temp_directory()
            local previous = sqlite3.temp_directory(DIR)
            local now = sqlite3.temp_directory()
            local db = sqlite3.open_memory()
            local seen
            for v in db:urows('pragma temp_store_directory') do seen = v end
            local unset = sqlite3.temp_directory(nil)
            return tostring(before), tostring(previous), now == DIR, seen == DIR, unset == DIR, tostring(sqlite3.temp_directory())
            """));
    }
}
