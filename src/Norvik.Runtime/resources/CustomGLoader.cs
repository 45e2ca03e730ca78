using Norvik.Engine.UI;
using Norvik.Lua;

namespace Norvik;

/// <summary>
/// The toolkit's loader class: pictures that are not package items are asked of the scripts
/// ("HotUpdate/DynamicRes/DynamicRes".LuaGetTexture2D), which answer through <see cref="OnGetTexture2D"/>.
/// Textures stay cached by URL.
/// </summary>
[LuaExposed]
public class CustomGLoader : GLoader
{
    public const string ProviderModule = "HotUpdate/DynamicRes/DynamicRes";
    private static readonly Dictionary<string, List<CustomGLoader>> callbacks = [];
    private static Dictionary<string, NTexture> cached = [];
    private static LuaTable? _module;
    private static LuaFunction? _provider;

    public static IReadOnlyDictionary<string, NTexture> Cached => cached;

    protected override void LoadExternal()
    {
        var url = Url;
        if (string.IsNullOrEmpty(url) || url == "null")
        {
            UIServices.LogInfo("url is null");
            return;
        }
        if (cached.TryGetValue(url, out var texture))
        {
            OnExternalLoadSuccess(texture);
            return;
        }
        bool fetching = callbacks.TryGetValue(url, out var waiting);
        if (!fetching)
            callbacks[url] = waiting = [];
        waiting!.Add(this);
        UIServices.LogInfo("CustomGLoader========" + url);
        // A URL already being fetched is not asked for again; its answer serves every waiting loader.
        if (!fetching)
            GetTexture2D(url);
    }

    /// <summary>Textures stay cached, so giving one back does nothing.</summary>
    protected override void FreeExternal(NTexture texture) { }

    public static void GetTexture2D(string url)
    {
        if (_provider == null)
        {
            _module ??= UIServices.ImportScript(ProviderModule);
            _provider = _module?.GetFunction("LuaGetTexture2D");
        }
        _provider?.Call(url);
    }

    /// <summary>The scripts' answer: the texture for url, or null when it could not be had.</summary>
    public static void OnGetTexture2D(string url, object? tex)
    {
        if (!callbacks.Remove(url, out var waiting))
            return;
        if (tex != null && !cached.ContainsKey(url) && NTexture.From(tex) is { } texture)
            cached[url] = texture;
        foreach (var loader in waiting)
        {
            if (loader.Url != url || loader.IsDisposed)
                continue;
            if (cached.TryGetValue(url, out var result))
                loader.OnExternalLoadSuccess(result);
            else
                loader.OnExternalLoadFailed();
        }
    }

    public static void DisposeTextureByName(string url)
    {
        if (cached.Remove(url, out var texture))
            texture.Unload();
    }

    public static void DisposeTexture(NTexture tex) => tex.Unload();

    public static void DisposeTextureByBundleName(string bundleName)
    {
        foreach (var url in cached.Keys.Where(u => u.Contains(bundleName, StringComparison.Ordinal)).ToList())
            DisposeTextureByName(url);
    }

    /// <summary>On a script restart: every cached texture goes, and the provider is asked for again.</summary>
    public static void DisposeLuaTable()
    {
        foreach (var texture in cached.Values)
            texture.Unload();
        cached = [];
        callbacks.Clear();
        _provider?.Dispose();
        _module?.Dispose();
        _provider = null;
        _module = null;
    }
}
