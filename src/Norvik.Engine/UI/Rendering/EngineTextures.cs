namespace Norvik.Engine.UI;

/// <summary>An engine texture seen as drawable pixels (no copy).</summary>
public sealed class EngineTextureSource(Texture2D texture) : IDrawTexture
{
    public Texture2D Texture { get; } = texture;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    public int Version => Texture.Version;
    public byte[] GetPixels() => Texture.Image.Pixels;
}

/// <summary>Lets the toolkit take engine textures wherever it takes a texture.</summary>
public static class EngineTextures
{
    private static readonly Func<object, IDrawTexture?> Adapter = source => source is Texture2D texture ? new EngineTextureSource(texture) : null;

    public static void Register() => TextureAdapters.Register(Adapter);
}
