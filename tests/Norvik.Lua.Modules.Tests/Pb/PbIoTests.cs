/*
 * Runs pb.io against real files in a temporary directory that each test instance creates and
 * Dispose deletes. File tests run in process through Eval, while the standard stream test starts
 * Norvik.LuaCli as a child process, so it can feed and capture the raw streams without touching
 * the test runner's own.
 */
using System.Diagnostics;

namespace Norvik.Lua.Modules.Tests.Pb;

/// <summary>pb.io: whole files, standard input and output as bytes.</summary>
public sealed class PbIoTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("norvik-pbio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Eval(string code)
    {
        using var script = new LuaScript();
        // Passing the path as a global avoids having to escape it inside Lua source.
        script.Machine.SetGlobal("DIR", _dir);
        return script.Run("local pbio, slice, buffer = require('pb.io'), require('pb.slice'), require('pb.buffer'); " + code);
    }

    [Fact]
    public void Dump_writes_the_bytes_of_every_argument_and_read_returns_them()
    {
        // 'a\0' gives 97 and 0, the buffer 255, and the slice starts at its second byte, giving 98
        // and 99.
        Assert.Equal("true|97|0|255|98|99",
            Eval("local path = DIR .. '/x.bin'; local ok = pbio.dump(path, 'a\\0', buffer.new('\\255'), slice.new('xbc', 2)); " +
                 "return ok, pbio.read(path):byte(1, -1)"));
    }

    /// <summary>
    /// {0} stands for the temporary directory, which differs per instance and so cannot appear in
    /// static rows.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "return pbio.read(DIR .. '/missing.bin')", "nil|{0}/missing.bin: No such file or directory|2" },
        { "return pbio.dump(DIR .. '/no/such/dir.bin', 'x')", "nil|{0}/no/such/dir.bin: No such file or directory" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_return_nil_and_the_reason(string code, string expected) =>
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, _dir), Eval(code));

    [Fact]
    public void Write_sends_bytes_to_standard_output_and_read_takes_standard_input()
    {
        string script = Path.Combine(_dir, "echo.lua");
        File.WriteAllText(script, "local pbio = require('pb.io'); local input = pbio.read(); pbio.write(#input, ':', input, '\\0\\255')");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Norvik.LuaCli"), [script])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // The base stream bypasses text encoding, which could alter 0x80.
        process.StandardInput.BaseStream.Write([1, 2, 0x80]);
        process.StandardInput.Close();
        using var output = new MemoryStream();
        // Draining the output before waiting keeps a full pipe from blocking the child.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        Assert.Equal("3:"u8.ToArray().Concat(new byte[] { 1, 2, 0x80, 0, 0xFF }), output.ToArray());
    }
}
