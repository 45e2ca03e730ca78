namespace Norvik.Update.Tests;

/// <summary>
/// The process's peak resident memory (Linux "VmHWM"), which a test can start counting afresh. In a
/// test process the peak includes what earlier tests left resident, so a case is judged by how far it
/// raised the peak over the memory resident when it began.
/// </summary>
public static class PeakMemory
{
    /// <summary>The most a player may hold resident.</summary>
    public const long Limit = 300L * 1024 * 1024;

    /// <summary>The most one case may add to the test process's resident memory.</summary>
    public const long CaseLimit = 100L * 1024 * 1024;

    /// <summary>Starts the peak over from the memory in use now, once what earlier tests left is given back; returns that memory.</summary>
    public static long Reset()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (File.Exists("/proc/self/clear_refs")) File.WriteAllText("/proc/self/clear_refs", "5");
        return Status("self", "VmRSS:");
    }

    /// <summary>Peak resident bytes of this process since the last reset.</summary>
    public static long Bytes() => Status("self", "VmHWM:");

    /// <summary>Peak resident bytes of a running process (0 once it has gone, or where there is no /proc).</summary>
    public static long Of(int pid) => Status(pid.ToString(System.Globalization.CultureInfo.InvariantCulture), "VmHWM:");

    private static long Status(string process, string field)
    {
        try
        {
            var line = File.ReadLines($"/proc/{process}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            return line == null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }
}
