using System.Diagnostics;

namespace Norvik.Update.Tests;

/// <summary>A small tmpfs to run out of space on for real (needs root, as CI runs; otherwise the test is skipped).</summary>
public static class SmallDisk
{
    private const string Filler = "filler.bin";

    public static bool TryMount(string directory, int bytes)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        Directory.CreateDirectory(directory);
        return Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", directory);
    }

    /// <summary>Takes all free space but about the given number of bytes.</summary>
    public static void FillLeaving(string directory, long bytes)
    {
        var free = new DriveInfo(directory).AvailableFreeSpace;
        File.WriteAllBytes(Path.Combine(directory, Filler), new byte[Math.Max(0, free - bytes)]);
    }

    public static void RemoveFiller(string directory) => File.Delete(Path.Combine(directory, Filler));

    public static void Unmount(string directory) => Run("umount", directory);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit(10_000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
