/*
 * Decides which bundle each asset goes into and which other bundles each bundle needs. Plan makes
 * one pass over the assets, filling a path-to-bundle map and the groups, and then works out
 * Dependencies from the finished map. The sorted collections put bundles and dependencies in
 * ordinal order.
 */
using Norvik.Engine.Assets;

namespace Norvik.Pack;

/// <summary>Groups the project's assets into bundles by the packing rules and finds their dependencies.</summary>
public static class BundlePlanner
{
    public static List<PlannedBundle> Plan(ContentProject project, IReadOnlyList<SourceAsset> assets)
    {
        var bundleOf = new Dictionary<string, string>(StringComparer.Ordinal);
        var groups = new SortedDictionary<string, List<SourceAsset>>(StringComparer.Ordinal);
        // The type is part of the key, so a texture and a text asset may share a name within a
        // bundle.
        var seen = new Dictionary<(string Bundle, string Name, AssetType Type), SourceAsset>();
        foreach (var asset in assets)
        {
            string bundle = BundleNaming.GetBundleName(project.RuntimeSettings, asset.AssetPath, BundleNaming.Md5Of);
            ListNames.Check(bundle, asset.Source);
            if (!seen.TryAdd((bundle, asset.Name, asset.Type), asset))
                throw new PackException(asset.Source,
                    $"its asset name '{asset.Name}' is already used in bundle '{bundle}' by {seen[(bundle, asset.Name, asset.Type)].Source}");
            bundleOf[asset.AssetPath] = bundle;
            if (!groups.TryGetValue(bundle, out var list))
                groups[bundle] = list = [];
            list.Add(asset);
        }

        // This has to wait for the loop to end, since an asset may refer to one that comes later
        // in the list.
        return groups.Select(g => new PlannedBundle(g.Key, g.Value, Dependencies(g.Key, g.Value, bundleOf))).ToList();
    }

    private static string[] Dependencies(string bundle, List<SourceAsset> assets, Dictionary<string, string> bundleOf)
    {
        var deps = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var asset in assets)
            foreach (string reference in asset.References)
            {
                if (!bundleOf.TryGetValue(reference, out var target))
                    throw new PackException(asset.Source, $"refers to '{reference}', which is not an asset of the project");
                // References within the same bundle are no dependency.
                if (target != bundle)
                    deps.Add(target);
            }
        return deps.ToArray();
    }
}
