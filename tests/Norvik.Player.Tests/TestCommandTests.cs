using System.Diagnostics;
using Norvik.Testing;

namespace Norvik.Player.Tests;

/// <summary>
/// ./test.sh on a fresh machine: it finds the Debian packages it lacks and installs them when run as
/// root, or prints the one command that does and stops. Stand-ins for dpkg (nothing installed), id
/// and apt-get (which records its arguments and fails to install, so the script stops before building) are put
/// first on the path.
/// </summary>
public sealed class TestCommandTests() : TestFolder("norvik-test-command-")
{
    private void StandIn(string name, string body)
    {
        var path = Path.Combine(Dir, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void Missing_packages_are_installed_as_root_or_else_named_in_one_command(int uid)
    {
        var record = Path.Combine(Dir, "apt-get.args");
        StandIn("dpkg", "exit 1");
        StandIn("id", $"echo {uid}");
        StandIn("apt-get", $"echo \"$@\" >> '{record}'; [ \"$1\" = update ]");
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(Repository.Holding("test.sh"), "test.sh"));
        start.Environment["PATH"] = Dir + ":" + Environment.GetEnvironmentVariable("PATH");
        using var script = Process.Start(start)!;
        var output = script.StandardOutput.ReadToEndAsync();
        var errors = script.StandardError.ReadToEndAsync();
        Assert.True(script.WaitForExit(30_000), "test.sh did not stop");

        Assert.NotEqual(0, script.ExitCode);
        Assert.DoesNotContain("Build succeeded", output.Result);
        if (uid == 0)
        {
            var calls = File.ReadAllLines(record);
            Assert.Equal("update -qq", calls[0]);
            Assert.StartsWith("install -y", calls[1]);
            foreach (var package in new[] { "xvfb", "xdotool", "gcc", "fonts-dejavu-core" })
                Assert.Contains(" " + package, calls[1]);
        }
        else
        {
            Assert.False(File.Exists(record), "apt-get ran without root");
            var command = Assert.Single(errors.Result.Split('\n'), line => line.Contains("apt-get install", StringComparison.Ordinal));
            foreach (var package in new[] { "xvfb", "xdotool", "gcc", "fonts-dejavu-core" })
                Assert.Contains(" " + package, command);
        }
    }
}
