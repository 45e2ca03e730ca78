namespace Norvik.Engine.UI;

/// <summary>Classes the package builder uses instead of its own: per component item URL, and for every loader.</summary>
public static class UIObjectFactory
{
    private static readonly Dictionary<string, Func<GComponent>> _extensions = new(StringComparer.Ordinal);

    public static Func<GLoader>? LoaderCreator { get; private set; }

    /// <summary>Components built from this item are made by the creator.</summary>
    public static void SetPackageItemExtension(string url, Func<GComponent> creator) => _extensions[url] = creator;

    public static void SetLoaderExtension(Func<GLoader>? creator) => LoaderCreator = creator;

    public static Func<GComponent>? GetExtension(string url) => _extensions.GetValueOrDefault(url);

    /// <summary>Forgets all item extensions and the loader class.</summary>
    public static void Clear()
    {
        _extensions.Clear();
        LoaderCreator = null;
    }

    internal static GLoader NewLoader() => LoaderCreator?.Invoke() ?? new GLoader();
}
