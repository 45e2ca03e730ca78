namespace Norvik;

/// <summary>The registry of one asset type: key to entry, and object back to key.</summary>
public static class SAssetDict<T> where T : class
{
    public static readonly Dictionary<string, SAsset<T>> Loaded = new(StringComparer.Ordinal);
    internal static readonly Dictionary<T, string> index = new(ReferenceEqualityComparer.Instance);
}
