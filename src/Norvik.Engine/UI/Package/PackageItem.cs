
namespace Norvik.Engine.UI;

public enum PackageItemType { Image, Atlas, Component }

/// <summary>One item of a package: an atlas page, a sprite on it, or a component layout.</summary>
public sealed class PackageItem
{
    internal PackageItem(UIPackage owner, string name, PackageItemType type)
    {
        Owner = owner;
        Name = name;
        Type = type;
    }

    public UIPackage Owner { get; }
    public string Name { get; }
    public PackageItemType Type { get; }
    public string Url => UIPackage.GetItemURL(Owner.Name, Name);
    public float Width { get; internal set; }
    public float Height { get; internal set; }

    internal ItemDescription? Description { get; init; }
    internal string? AtlasId { get; init; }
    internal RectangleF SpriteRect { get; init; }
    internal DestroyMethod DestroyMethod { get; set; }
    private NTexture? _texture;

    /// <summary>The item's texture: an atlas page loads on first use; a sprite is a region of its page.</summary>
    public NTexture? Texture
    {
        get
        {
            if (_texture == null && !Owner.IsDisposed)
                _texture = Owner.LoadTexture(this);
            return _texture;
        }
        set => _texture = value;
    }

    /// <summary>Whether the texture is loaded, without loading it.</summary>
    public bool HasTexture => _texture != null;

    public override string ToString() => Url;
}
