using System.Collections;
using Norvik.Engine;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The gate speed test of production stages: measures the backup gates in the background at start-up
/// (while no remembered choice is fresh), makes the best one the backup gate, and after a failed check
/// offers the next best gate not handed out yet.
/// </summary>
[LuaExposed]
public static class NetPing
{
    public const double CheckInterval = 0.5;

#pragma warning disable IDE1006, CA2211 // the scripts' names
    public static GateHost[] GateHosts = [];
    public static bool finishTest;
    public static HashSet<string> used = [];
#pragma warning restore IDE1006, CA2211

    /// <summary>Milliseconds on the engine's unscaled clock: the probes are timed on the frames that see them.</summary>
    public static long NowMs() => (long)Math.Round(Time.UnscaledTimeAsDouble * 1000);

    public static IEnumerator TestSpeed()
    {
        if (!GateConfig.IsBackupExpired()) yield break;
        var start = NowMs();
        var entries = GateConfig.Hosts();
        var count = GateConfig.GetStage() != VersionConst.Production || GateConfig.IsChina() ? entries.Length : Math.Max(0, entries.Length - 1);
        GateHosts = entries.Take(count).Select(entry => new GateHost(entry)).ToArray();
        foreach (var host in GateHosts) UpdateHost.StartTask(host.Ping());
        do yield return new WaitForSeconds(CheckInterval);
        while (!GateHosts.All(h => h.IsDone));

        GateHosts = Rank(GateHosts);
        foreach (var host in GateHosts) host.PrintInfo("");
        finishTest = true;
        Log.Info("PintTest used: " + (NowMs() - start) / 1000);
        var chosen = ChooseSpeedy();
        if (chosen.Length > 0) GateConfig.SetBackup(chosen);
    }

    /// <summary>Best first: the higher success, then the lower delay.</summary>
    public static GateHost[] Rank(IEnumerable<GateHost> hosts) => hosts.OrderByDescending(h => h.Success).ThenBy(h => h.Delay).ToArray();

    /// <summary>The best measured gate not handed out yet (all again once every one has been), or the empty string.</summary>
    public static string ChooseSpeedy()
    {
        if (!finishTest || GateHosts.Length == 0) return "";
        if (used.Count >= GateHosts.Length) used.Clear();
        foreach (var host in GateHosts)
        {
            if (used.Contains(host.Host) || !host.Tested || host.Success < GateHost.SuccessRatio) continue;
            host.PrintInfo("Choosed");
            used.Add(host.Host);
            LossTrack.AddEvent("recommend_gate", host.IP, "");
            return host.Host;
        }
        return "";
    }

    /// <summary>Gate failover after a failed check (production stages only): the next best measured gate, else the configured rotation.</summary>
    public static void Recommend()
    {
        if (!GateConfig.IsProduction()) return;
        var entry = ChooseSpeedy();
        if (entry.Length > 0) GateConfig.SetBackup(entry);
        else GateConfig.UseNextHost();
    }

    public static void RecordUsed(string entry) => used.Add(entry);

    /// <summary>Forgets the measurements (a new process, for tests).</summary>
    internal static void Reset()
    {
        GateHosts = [];
        finishTest = false;
        used.Clear();
    }
}
