/*
 * Hands out sprites and atlases, and keeps sprites cut from an atlas in the asset registry.
 * GetSprite looks there first; on a miss it loads the atlas, asks it for the sprite and registers
 * the result, so a later request can skip the atlas. Releasing goes by object through the registry
 * or by name.
 */
using Norvik.Engine;
using Norvik.Engine.Assets;

namespace Norvik;

/// <summary>Sprites and atlases through the registry; a sprite of an atlas is registered as atlas name + sprite name.</summary>
public sealed partial class ResMgr
{
    public Sprite? GetSingleSprite(string sprite) => GetAsset<Sprite>(sprite.ToLowerInvariant());

    public SpriteAtlas? LoadSpriteAtlasSync(string atlasName) => GetAsset<SpriteAtlas>(atlasName.ToLowerInvariant());

    public Sprite? GetSprite(string atlasName, string spriteName)
    {
        string key = atlasName + spriteName;
        // An entry that is no longer alive counts as a miss, and the sprite is cut from the atlas
        // again.
        if (SAssetDict<Sprite>.Loaded.TryGetValue(key, out var entry) && entry.IsAlive)
            return LoadedSAssets.Take(entry);
        var atlas = LoadSpriteAtlasSync(atlasName);
        if (atlas == null)
        {
            EngineLog.Error("atlas is nil , atlasName---" + atlasName + "spriteName----" + spriteName);
            return null;
        }
        var sprite = atlas.GetSprite(spriteName);
        if (sprite == null)
        {
            EngineLog.Error("sprite is nil , atlasName---" + atlasName + "spriteName----" + spriteName);
            return null;
        }
        // The atlas's bundle is recorded because an entry with an empty bundle path falls back to
        // its key, here the joined name.
        LoadedSAssets.Add(key, sprite, GetBundleName(atlasName));
        return sprite;
    }

    /// <summary>Frame task form of <see cref="LoadSpriteAtlasSync"/>: the result is only cached.</summary>
    public System.Collections.IEnumerator LoadSpriteAtlas(string atlasName)
    {
        LoadSpriteAtlasSync(atlasName);
        yield break;
    }

    public bool Release(SpriteAtlas obj) => LoadedSAssets.Release(obj);
    public bool Release(Sprite obj) => LoadedSAssets.Release(obj);
    public void ReleaseSpriteAtlas(string name) => UnloadByName<SpriteAtlas>(name);
    public void ReleaseSprite(string name) => UnloadByName<Sprite>(name);
}
