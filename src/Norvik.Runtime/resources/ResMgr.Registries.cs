using Norvik.Engine;
using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

public sealed partial class ResMgr
{
    /// <summary>Empties the registry of every asset type (nothing is unloaded here).</summary>
    private static void CleanRegistries()
    {
        LoadedSAssets.Clean<ObjectTemplate>();
        LoadedSAssets.Clean<Texture2D>();
        LoadedSAssets.Clean<Material>();
        LoadedSAssets.Clean<SpriteAtlas>();
        LoadedSAssets.Clean<Sprite>();
        LoadedSAssets.Clean<TextAsset>();
        LoadedSAssets.Clean<AudioClip>();
        LoadedSAssets.Clean<AnimationClip>();
        LoadedSAssets.Clean<AnimatorController>();
    }
}
