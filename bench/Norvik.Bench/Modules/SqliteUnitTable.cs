namespace Norvik.Bench.Modules;

/// <summary>
/// The table the sqlite benchmarks work on, as Lua functions a benchmark chunk starts with:
/// fill_units(db, rows) creates it and inserts the rows in one transaction, select_units(db)
/// reads every row (urows) and returns the sum of hp.
/// </summary>
internal static class SqliteUnitTable
{
    public const string Functions = """
        local function fill_units(db, rows)
          db:exec('create table unit(id integer primary key, name text, hp integer, speed real)')
          db:exec('begin')
          local s = db:prepare('insert into unit(name, hp, speed) values(?, ?, ?)')
          for i = 1, rows do
            s:bind_values('unit', i, 1.5)
            s:step()
            s:reset()
          end
          s:finalize()
          db:exec('commit')
        end
        local function select_units(db)
          local n = 0
          for id, name, hp, speed in db:urows('select id, name, hp, speed from unit') do n = n + hp end
          return n
        end

        """;
}
