using Norvik.Engine.Assets.Templates;

namespace Norvik.Engine.Assets;

/// <summary>What a decoder gets: the bundle (to reach sibling assets), the asset's name and its stored bytes.</summary>
public readonly record struct AssetDecodeContext(AssetBundle Bundle, string Name, byte[] Data);

/// <summary>
/// Which stored asset types give an object of a CLR type, and how. A type may be served from several stored
/// types, tried in order (a sprite from a sprite entry, else from a whole texture of that name).
/// Adding an asset kind is one <see cref="Register{T}"/> call.
/// </summary>
public static class AssetDecoders
{
    private static readonly Dictionary<Type, List<(AssetType Stored, Func<AssetDecodeContext, object> Decode)>> Table = new();

    static AssetDecoders()
    {
        Register(AssetType.TextAsset, c => new TextAsset(c.Name, c.Data));
        Register(AssetType.AudioClip, c => AudioClip.Decode(c.Name, c.Data));
        Register(AssetType.Manifest, c => BundleManifest.Decode(c.Data));
        Register(AssetType.Material, c => MaterialCodec.Decode(c.Name, c.Data, path => c.Bundle.LoadAsset<Texture2D>(path)));
        Register(AssetType.Animation, c => new AnimationClip(c.Name, c.Data));
        Register(AssetType.AnimatorController, c => new AnimatorController(c.Name, c.Data));
        Register(AssetType.ObjectTemplate, c => ObjectTemplate.Decode(c.Name, c.Data));
        Register(AssetType.Model, c => ModelCodec.Decode(c.Name, c.Data));
        BundleImages.RegisterDecoders();
    }

    public static void Register<T>(AssetType stored, Func<AssetDecodeContext, T> decode) where T : class
    {
        lock (Table)
        {
            if (!Table.TryGetValue(typeof(T), out var list))
                Table[typeof(T)] = list = [];
            list.Add((stored, c => decode(c)));
        }
    }

    internal static IReadOnlyList<(AssetType Stored, Func<AssetDecodeContext, object> Decode)> For(Type type)
    {
        lock (Table)
            return Table.TryGetValue(type, out var list)
                ? list.ToArray()
                : throw new NotSupportedException($"asset bundles do not hold assets of type {type.Name}");
    }
}
