namespace Norvik.Update.Tests;

/// <summary>The process's peak resident memory (Linux), which a test can start counting afresh.</summary>
public static class PeakMemory
{
    public const long Limit = 300L * 1024 * 1024;

    /// <summary>Starts the peak over from the memory in use now, once what earlier tests left is given back.</summary>
    public static void Reset()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (File.Exists("/proc/self/clear_refs")) File.WriteAllText("/proc/self/clear_refs", "5");
    }

    /// <summary>Peak resident bytes since the last reset, from "VmHWM" of /proc/self/status (0 where there is none).</summary>
    public static long Bytes()
    {
        if (!File.Exists("/proc/self/status")) return 0;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }
}
