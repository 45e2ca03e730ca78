using System.Collections;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The gate speed test. This build measures nothing: the test ends at once, so a failed check always
/// falls back to the configuration's gate rotation.
/// </summary>
[LuaExposed]
public static class NetPing
{
#pragma warning disable IDE1006, CA2211 // the scripts' names
    public static bool finishTest;
    public static HashSet<string> used = [];
#pragma warning restore IDE1006, CA2211

    public static IEnumerator TestSpeed()
    {
        yield break;
    }

    /// <summary>The best measured gate not yet handed out; nothing is measured, so the empty string.</summary>
    public static string ChooseSpeedy() => "";

    /// <summary>Gate failover after a failed check (production stages only).</summary>
    public static void Recommend()
    {
        if (!GateConfig.IsProduction()) return;
        var entry = ChooseSpeedy();
        if (entry.Length > 0) GateConfig.SetBackup(entry);
        else GateConfig.UseNextHost();
    }

    public static void RecordUsed(string entry) => used.Add(entry);
}
