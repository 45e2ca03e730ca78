/*
 * Compares the cost of filling and reading a SQLite table from Lua with the same work done in C#.
 * Setup prepares a Lua function that opens, fills, reads and closes a database, and SqlitePclRaw
 * repeats those steps by hand. A change to the SQL, the bound values or the columns read must be
 * made on both sides, or the ratio loses its meaning.
 */
using BenchmarkDotNet.Attributes;
using SQLitePCL;

namespace Norvik.Bench.Modules;

/// <summary>
/// Inserts in one transaction, then a full select, through the "sqlite" module against the same
/// statements through SQLitePCLRaw from C#. Each operation uses a fresh in-memory database.
/// </summary>
[SimpleJob(warmupCount: 2, iterationCount: 8)]
public class SqliteBenchmarks
{
    private LuaBench? _lua;

    [Params(100_000, 1_000_000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Selects the native SQLite library for the raw calls, so it must run before the first of
        // them.
        Batteries_V2.Init();
        _lua = new LuaBench(SqliteUnitTable.Functions + """
            local sqlite3 = require 'sqlite'
            local rows = ROWS
            return function()
              local db = sqlite3.open_memory()
              fill_units(db, rows)
              select_units(db)
              db:close()
            end
            """, ("ROWS", (long)Rows));
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    [Benchmark(Baseline = true)]
    public long SqlitePclRaw()
    {
        raw.sqlite3_open(":memory:", out var db);
        raw.sqlite3_exec(db, "create table unit(id integer primary key, name text, hp integer, speed real)");
        raw.sqlite3_exec(db, "begin");
        raw.sqlite3_prepare_v2(db, "insert into unit(name, hp, speed) values(?, ?, ?)", out var insert);
        for (int i = 1; i <= Rows; i++)
        {
            // Parameters are numbered from 1, while the result columns below are numbered from 0.
            raw.sqlite3_bind_text(insert, 1, "unit"u8);
            raw.sqlite3_bind_int64(insert, 2, i);
            raw.sqlite3_bind_double(insert, 3, 1.5);
            raw.sqlite3_step(insert);
            // A stepped statement must be reset before it can be bound and run again.
            raw.sqlite3_reset(insert);
        }
        raw.sqlite3_finalize(insert);
        raw.sqlite3_exec(db, "commit");
        raw.sqlite3_prepare_v2(db, "select id, name, hp, speed from unit", out var select);
        long n = 0;
        while (raw.sqlite3_step(select) == raw.SQLITE_ROW)
        {
            _ = raw.sqlite3_column_int64(select, 0);
            _ = raw.sqlite3_column_blob(select, 1).Length;
            // Sums hp, which runs from 1 to Rows: 100,000 rows give 5,000,050,000, too large for
            // an int.
            n += raw.sqlite3_column_int64(select, 2);
            _ = raw.sqlite3_column_double(select, 3);
        }
        // Finalized before the close, because sqlite3_close refuses a connection that still has
        // open statements.
        raw.sqlite3_finalize(select);
        raw.sqlite3_close(db);
        return n;
    }

    [Benchmark]
    public void Sqlite() => _lua!.Run();
}
