namespace Norvik.Engine;

/// <summary>
/// A texture: its pixels stay in memory; a window renderer uploads them to the GPU the first time
/// it draws the texture (and again after <see cref="Apply"/>).
/// </summary>
public sealed partial class Texture2D : Texture
{
    public Texture2D(Image image, string name = "")
    {
        Image = image;
        Name = name;
    }

    public Image Image { get; }

    public override int Width => Image.Width;

    public override int Height => Image.Height;

    /// <summary>Changes whenever the pixels were changed and applied; renderers re-upload on change.</summary>
    public int Version { get; private set; }

    /// <summary>Takes changes made to <see cref="Image"/> to the GPU at the next draw.</summary>
    public void Apply() => Version++;
}
