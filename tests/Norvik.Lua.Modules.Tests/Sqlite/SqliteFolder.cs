using System.Diagnostics;

namespace Norvik.Lua.Modules.Tests.Sqlite;

/// <summary>A temporary folder for database files, the scripts that use it (as the global DIR), and Debian's sqlite3 shell.</summary>
public sealed class SqliteFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("norvik-sqlite-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Runs the chunk with DIR set to the folder; see <see cref="LuaScript.Run"/>.</summary>
    public string Eval(string code)
    {
        using var script = Script();
        return script.Run(code);
    }

    /// <summary>A machine kept across several runs (its globals survive), with DIR set.</summary>
    internal LuaScript Script()
    {
        var script = new LuaScript();
        script.Machine.SetGlobal("DIR", Path);
        return script;
    }

    /// <summary>Runs one command of the sqlite3 shell on a database file and returns its output.</summary>
    public static string Shell(string database, string sql)
    {
        var start = new ProcessStartInfo("sqlite3", [database, sql]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, error);
        return output.TrimEnd('\n');
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
