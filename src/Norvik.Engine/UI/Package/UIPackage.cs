using System.Text;

namespace Norvik.Engine.UI;

/// <summary>How a texture handed out by a resource loader is destroyed when the package lets it go.</summary>
public enum DestroyMethod { None, Unload, Custom }

/// <summary>
/// The package's resource callback: the description is asked for as "{package}_fui" (extension ".json",
/// type string or bytes), atlas pages as "{package}_{page}" (extension ".png", type <see cref="NTexture"/>).
/// </summary>
public delegate object? LoadResource(string name, string extension, Type type, out DestroyMethod destroyMethod);

/// <summary>
/// A UI package: a description plus atlas pages. Item URLs have the form "pkg:{package}/{item}".
/// Packages are added by name with a resource loader, and stay until removed.
/// </summary>
public sealed partial class UIPackage
{
    public const string UrlPrefix = "pkg:";

    private static readonly Dictionary<string, UIPackage> _packages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PackageItem> _items = new(StringComparer.Ordinal);
    private readonly LoadResource _loader;

    private UIPackage(PackageDescription description, LoadResource loader)
    {
        Name = description.Name;
        Dependencies = description.Dependencies;
        _loader = loader;
        foreach (var atlas in description.Atlases)
            _items[atlas] = new PackageItem(this, atlas, PackageItemType.Atlas) { AtlasId = atlas };
        foreach (var item in description.Items)
        {
            var type = item.Type == "component" ? PackageItemType.Component : PackageItemType.Image;
            var rect = item.Rect is { Length: 4 } r ? new RectangleF(r[0], r[1], r[2], r[3]) : default;
            _items[item.Name] = new PackageItem(this, item.Name, type)
            {
                Description = item,
                AtlasId = item.Atlas,
                SpriteRect = rect,
                Width = type == PackageItemType.Component ? item.Width : rect.Width,
                Height = type == PackageItemType.Component ? item.Height : rect.Height,
            };
        }
    }

    /// <summary>Called for each atlas item when its package lets it go, before the toolkit unloads what is left.</summary>
    public static Action<PackageItem>? ReleaseResource { get; set; }

    /// <summary>Destroys textures handed out with <see cref="DestroyMethod.Custom"/>; gets the object the loader returned.</summary>
    public static Action<object>? CustomTextureDestroy { get; set; }

    public string Name { get; }
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Dependencies { get; }
    public IEnumerable<PackageItem> Items => _items.Values;
    public bool IsDisposed { get; private set; }

    public static IReadOnlyCollection<UIPackage> Packages => _packages.Values;

    /// <summary>Adds a package by name; the loader supplies its description and atlas pages. An added package is returned as it is.</summary>
    public static UIPackage AddPackage(string name, LoadResource loader)
    {
        if (_packages.TryGetValue(name, out var existing))
            return existing;
        var source = loader(name + "_fui", ".json", typeof(string), out _)
            ?? throw new InvalidDataException($"UI package {name} has no description");
        var text = source switch
        {
            string s => s,
            byte[] bytes => Encoding.UTF8.GetString(bytes),
            _ => throw new InvalidDataException($"UI package {name}: unsupported description {source.GetType().Name}"),
        };
        var description = PackageDescription.Parse(text);
        if (description.Name != name)
            throw new InvalidDataException($"UI package {name}: its description names it {description.Name}");
        var package = new UIPackage(description, loader);
        _packages[name] = package;
        return package;
    }

    /// <summary>
    /// Adds the package stored as files, laid out as its two bundles are: "{dir}/{name}_fui/{name}_fui.json"
    /// and the pages "{dir}/{name}_atlas/{name}_{page}.png", where path is "{dir}/{name}".
    /// </summary>
    public static UIPackage AddPackageFromFiles(string path)
    {
        var directory = Path.GetDirectoryName(path) ?? ".";
        var package = Path.GetFileName(path);
        return AddPackage(package, (string name, string extension, Type _, out DestroyMethod destroy) =>
        {
            destroy = DestroyMethod.Unload;
            var folder = extension == ".json" ? package + "_fui" : package + "_atlas";
            var file = Path.Combine(directory, folder, name + extension);
            if (!File.Exists(file))
                return null;
            return extension == ".json" ? File.ReadAllText(file) : NTexture.From(File.ReadAllBytes(file));
        });
    }

    public static UIPackage? GetByName(string name) => _packages.GetValueOrDefault(name);

    public static void RemovePackage(string name)
    {
        if (_packages.Remove(name, out var package))
            package.Dispose();
    }

    public static void RemoveAllPackages()
    {
        foreach (var package in _packages.Values.ToArray())
            package.Dispose();
        _packages.Clear();
    }

    public static string GetItemURL(string packageName, string itemName) => UrlPrefix + packageName + "/" + itemName;

    public static bool IsItemURL(string? url) => url != null && url.StartsWith(UrlPrefix, StringComparison.Ordinal);

    /// <summary>The item an URL names, or null when the package is not added or has no such item.</summary>
    public static PackageItem? GetItemByURL(string? url)
    {
        if (!IsItemURL(url))
            return null;
        int slash = url!.IndexOf('/', UrlPrefix.Length);
        if (slash < 0)
            return null;
        return GetByName(url[UrlPrefix.Length..slash])?.GetItem(url[(slash + 1)..]);
    }

    public PackageItem? GetItem(string name) => _items.GetValueOrDefault(name);

    /// <summary>Builds a component (or image) of the package; null when the package or the item is missing.</summary>
    public static GObject? CreateObject(string packageName, string itemName) => GetByName(packageName)?.CreateObject(itemName);

    public static GObject? CreateObjectFromURL(string url) => GetItemByURL(url) is { } item ? ObjectBuilder.Build(item) : null;

    public GObject? CreateObject(string itemName) => GetItem(itemName) is { } item ? ObjectBuilder.Build(item) : null;

    internal NTexture? LoadTexture(PackageItem item)
    {
        switch (item.Type)
        {
            case PackageItemType.Atlas:
                var loaded = _loader(Name + "_" + item.Name, ".png", typeof(NTexture), out var destroy);
                if (NTexture.From(loaded) is not { } texture)
                    return null;
                item.DestroyMethod = destroy;
                if (destroy == DestroyMethod.Custom)
                    texture.OnRelease = _ => CustomTextureDestroy?.Invoke(loaded!);
                return texture;
            case PackageItemType.Image when item.AtlasId != null && GetItem(item.AtlasId)?.Texture is { } page:
                return new NTexture(page, item.SpriteRect);
            default:
                return null;
        }
    }

    private void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        foreach (var item in _items.Values.Where(i => i.Type == PackageItemType.Atlas && i.HasTexture))
        {
            ReleaseResource?.Invoke(item);
            if (item.HasTexture)
            {
                var texture = item.Texture;
                item.Texture = null;
                if (item.DestroyMethod != DestroyMethod.None)
                    texture?.Unload();
            }
        }
        foreach (var item in _items.Values)
            item.Texture = null;
    }

    public override string ToString() => Name;
}
