using System.Runtime.CompilerServices;

namespace Norvik.Engine.Assets;

/// <summary>
/// Tracks which loaded assets were unloaded. Any object can be an asset (textures and sprites are the
/// engine's drawing types), so the mark lives beside the object instead of in a base class.
/// </summary>
public static class AssetLifetime
{
    private static readonly ConditionalWeakTable<object, object> Unloaded = new();
    private static readonly object Mark = new();

    public static bool IsAlive(object? asset) => asset != null && !Unloaded.TryGetValue(asset, out _);

    /// <summary>Marks the asset as gone and frees what it holds (GPU memory of a texture, for example).</summary>
    public static void Unload(object? asset)
    {
        if (asset == null || !Unloaded.TryAdd(asset, Mark))
            return;
        (asset as IDisposable)?.Dispose();
    }
}
