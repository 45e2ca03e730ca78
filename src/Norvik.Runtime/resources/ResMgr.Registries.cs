using Norvik.Engine.Assets;
using Norvik.Engine.Assets.Templates;

namespace Norvik;

public sealed partial class ResMgr
{
    /// <summary>Empties the registry of every asset type (nothing is unloaded here).</summary>
    private static void CleanRegistries()
    {
        LoadedSAssets.Clean<ObjectTemplate>();
        LoadedSAssets.Clean<Material>();
        LoadedSAssets.Clean<TextAsset>();
        LoadedSAssets.Clean<AudioClip>();
        LoadedSAssets.Clean<AnimationClip>();
        LoadedSAssets.Clean<AnimatorController>();
    }
}
