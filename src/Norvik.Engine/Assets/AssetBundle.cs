namespace Norvik.Engine.Assets;

/// <summary>
/// A bundle file opened at an offset. The index is read on load; each asset is read and decoded the first
/// time it is asked for and then kept. <see cref="Unload"/> with false drops the file handle only, so the
/// assets already handed out stay usable; with true they are unloaded as well.
/// </summary>
public sealed class AssetBundle
{
    private static readonly HashSet<AssetBundle> Loaded = [];

    private readonly AssetContainerReader _reader;
    private readonly Dictionary<(string Name, Type Type), object> _assets = new();

    public string FilePath => _reader.FilePath;

    /// <summary>False once unloaded: the bundle can no longer hand out assets it has not loaded yet.</summary>
    public bool IsAlive { get; private set; } = true;

    private AssetBundle(AssetContainerReader reader) => _reader = reader;

    /// <summary>Opens the bundle whose header starts at <paramref name="offset"/>; fails with an
    /// <see cref="AssetContainerException"/> naming the file when it cannot be read.</summary>
    public static AssetBundle LoadFromFile(string path, long offset)
    {
        var bundle = new AssetBundle(AssetContainerReader.Open(path, offset));
        lock (Loaded)
            Loaded.Add(bundle);
        return bundle;
    }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (Loaded)
            return Loaded.ToArray();
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles())
            bundle.Unload(unloadAllObjects);
    }

    public IEnumerable<string> GetAllAssetNames() => _reader.Entries.Select(e => e.Name).Distinct().Order(StringComparer.Ordinal);

    public bool Contains(string name) => _reader.Entries.Any(e => e.Name == name);

    /// <summary>The asset of type <typeparamref name="T"/> named <paramref name="name"/> (lower-case), or null.</summary>
    public T? LoadAsset<T>(string name) where T : class
    {
        if (_assets.TryGetValue((name, typeof(T)), out var cached))
            return (T)cached;
        foreach (var (stored, decode) in AssetDecoders.For(typeof(T)))
        {
            if (!_reader.TryGetEntry(name, stored, out var entry))
                continue;
            if (!IsAlive)
                throw new InvalidOperationException($"Asset bundle '{FilePath}' was unloaded; '{name}' can no longer be loaded");
            var asset = (T)Decode(entry, decode);
            _assets[(name, typeof(T))] = asset;
            return asset;
        }
        return null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> in the bundle.</summary>
    public T[] LoadAllAssets<T>() where T : class =>
        GetAllAssetNames().Select(LoadAsset<T>).OfType<T>().ToArray();

    public void Unload(bool unloadAllLoadedObjects)
    {
        _reader.Dispose();
        IsAlive = false;
        lock (Loaded)
            Loaded.Remove(this);
        if (!unloadAllLoadedObjects)
            return;
        foreach (var asset in _assets.Values)
            AssetLifetime.Unload(asset);
        _assets.Clear();
    }

    private object Decode(in AssetIndexEntry entry, Func<AssetDecodeContext, object> decode)
    {
        var data = _reader.ReadData(entry);
        try
        {
            return decode(new AssetDecodeContext(this, entry.Name, data));
        }
        catch (Exception e) when (e is not AssetContainerException and not InvalidOperationException)
        {
            throw new AssetContainerException(FilePath, $"asset '{entry.Name}' ({entry.Type}) is damaged: {e.Message}");
        }
    }
}
