namespace Norvik;

/// <summary>Delayed unloads: deadlines on the script behaviours' shared timer, processed by <see cref="RealeaseBundleHandle"/>.</summary>
public sealed partial class ResMgr
{
    /// <summary>Seconds added to the timer to form a deadline.</summary>
    public int defeatIntervalTime = 20;

    public readonly Dictionary<string, float> bundleSelfReleaseMap = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> bundleReleaseMap = new(StringComparer.Ordinal);
    private readonly List<string> tempList = [];

    /// <summary>The shared timer deadlines are measured on (the script behaviours' bundle-release timer).</summary>
    public static Func<float> ReleaseTimer { get; set; } = () => 0f;

    public void AddBundleReleaseMapByRelPath(string relPath) => bundleReleaseMap[relPath] = ReleaseTimer() + defeatIntervalTime;
    public void AddBundleSelfReleaseMapByRelPath(string relPath) => bundleSelfReleaseMap[relPath] = ReleaseTimer() + defeatIntervalTime;
    public void RemoveBundleReleaseMapByRelPath(string relPath) => bundleReleaseMap.Remove(relPath);
    public void RemoveBundleSelfReleaseMapByRelPath(string relPath) => bundleSelfReleaseMap.Remove(relPath);

    public void AddBundleReleaseMapByName(string name) => AddBundleReleaseMapByRelPath(GetBundleName(name));
    public void AddBundleSelfReleaseMapByName(string name) => AddBundleSelfReleaseMapByRelPath(GetBundleName(name));
    public void RemoveBundleReleaseMapByName(string name) => RemoveBundleReleaseMapByRelPath(GetBundleName(name));
    public void RemoveBundleSelfReleaseMapByName(string name) => RemoveBundleSelfReleaseMapByRelPath(GetBundleName(name));

    /// <summary>Unloads bundles whose deadline is before currentTime (a deadline equal to it waits).</summary>
    public void RealeaseBundleHandle(float currentTime)
    {
        foreach (string name in TakeExpired(bundleReleaseMap, currentTime, UnloadBundle))
        {
            bundleReleaseMap.Remove(name);
            bundleSelfReleaseMap.Remove(name);
        }
        foreach (string name in TakeExpired(bundleSelfReleaseMap, currentTime, UnloadBundleSelf))
            bundleSelfReleaseMap.Remove(name);
        tempList.Clear();
    }

    /// <summary>Unloads every entry whose deadline has passed and lists it in <see cref="tempList"/>.</summary>
    private List<string> TakeExpired(Dictionary<string, float> map, float currentTime, Action<string> unload)
    {
        tempList.Clear();
        foreach (var (name, deadline) in map)
            if (deadline < currentTime)
            {
                tempList.Add(name);
                unload(name);
            }
        return tempList;
    }
}
