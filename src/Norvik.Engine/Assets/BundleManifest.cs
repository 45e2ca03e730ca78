using System.Text.Json;

namespace Norvik.Engine.Assets;

/// <summary>
/// The dependency manifest: every bundle's direct dependencies. Stored as a JSON object from bundle name to
/// an array of bundle names, with the keys in ordinal order.
/// </summary>
public sealed class BundleManifest
{
    private readonly SortedDictionary<string, string[]> _dependencies;

    public BundleManifest(IDictionary<string, string[]> dependencies) =>
        _dependencies = new SortedDictionary<string, string[]>(dependencies, StringComparer.Ordinal);

    public IEnumerable<string> GetAllAssetBundles() => _dependencies.Keys;

    public string[] GetDirectDependencies(string bundle) =>
        _dependencies.TryGetValue(bundle, out var deps) ? deps : [];

    /// <summary>Direct and indirect dependencies, each once, depth first in listed order.</summary>
    public string[] GetAllDependencies(string bundle)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var result = new List<string>();
        Visit(bundle);
        return result.ToArray();

        void Visit(string name)
        {
            foreach (var dep in GetDirectDependencies(name))
                if (seen.Add(dep))
                {
                    result.Add(dep);
                    Visit(dep);
                }
        }
    }

    public byte[] Encode() => JsonSerializer.SerializeToUtf8Bytes(_dependencies);

    public static BundleManifest Decode(byte[] stored) =>
        new(JsonSerializer.Deserialize<Dictionary<string, string[]>>(stored)
            ?? throw new FormatException("the manifest is empty"));
}
