using System.Runtime.CompilerServices;
using Norvik.Engine;
using Norvik.Engine.UI;
using Norvik.Lua;

namespace Norvik;

/// <summary>UI texture wrappers for engine textures, cached by the texture's instance id; and line-mesh access.</summary>
[LuaExposed]
public static class TelaExtend
{
    private static readonly Dictionary<int, NTexture> _NTextureDict = [];
    private static readonly ConditionalWeakTable<Texture2D, object> _ids = new();
    private static int _nextId;

    /// <summary>The texture's instance id (given on first use, never 0).</summary>
    public static int GetInstanceID(Texture2D tex) => (int)_ids.GetValue(tex, _ => Interlocked.Increment(ref _nextId));

    public static NTexture? GetNTexture(Texture2D? tex) => GetOrCreate(tex, null);

    /// <summary>As <see cref="GetNTexture(Texture2D?)"/>, but a new wrapper covers only rect; a cached one is returned as it is.</summary>
    public static NTexture? GetNTexture(Texture2D? tex, RectangleF rect) => GetOrCreate(tex, rect);

    private static NTexture? GetOrCreate(Texture2D? tex, RectangleF? rect)
    {
        if (tex == null)
        {
            Log.Error("TelaExtend.GetNTexture 接受参数异常 ");
            return null;
        }
        int id = GetInstanceID(tex);
        if (_NTextureDict.TryGetValue(id, out var cached))
            return cached;
        var source = new EngineTextureSource(tex);
        var texture = rect is { } region ? new NTexture(source, region, tex) : new NTexture(source, tex);
        _NTextureDict[id] = texture;
        return texture;
    }

    /// <summary>Forgets the wrapper of that instance id without unloading it.</summary>
    public static void ClearTexByInsId(int uuid) => _NTextureDict.Remove(uuid);

    /// <summary>Unloads every cached wrapper and empties the cache.</summary>
    public static void CleaCache()
    {
        foreach (var texture in _NTextureDict.Values)
            texture.Unload();
        _NTextureDict.Clear();
    }

    public static LineMesh GetLineMesh(GGraph graphic) => graphic.LineMesh;
}
