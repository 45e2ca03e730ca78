namespace Norvik.Engine.Assets;

/// <summary>Kind of an asset stored in an asset container. The numbers are part of the file format.</summary>
public enum AssetType : byte
{
    ObjectTemplate = 1,
    Texture = 2,
    Material = 3,
    SpriteAtlas = 4,
    Sprite = 5,
    TextAsset = 6,
    AudioClip = 7,
    Animation = 8,
    AnimatorController = 9,
    Manifest = 10,
    Model = 11,
}
