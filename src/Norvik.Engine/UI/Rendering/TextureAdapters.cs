/*
 * Raw bytes are decoded as an image here and never reach the adapters, which handle other objects
 * in the order they were registered.
 */
namespace Norvik.Engine.UI;

/// <summary>Turns engine texture objects into drawable pixels for the toolkit.</summary>
public static class TextureAdapters
{
    private static readonly List<Func<object, IDrawTexture?>> _adapters = [];

    public static void Register(Func<object, IDrawTexture?> adapter)
    {
        // Delegates compare by target and method, so registering the same one again changes
        // nothing.
        if (!_adapters.Contains(adapter))
            _adapters.Add(adapter);
    }

    public static IDrawTexture? ToDrawTexture(object source)
    {
        if (source is byte[] encoded)
            return ImageCodec.Decode(encoded) is { } image ? new PixelTexture(image.Width, image.Height, image.Pixels) : null;
        foreach (var adapter in _adapters)
        {
            // The first adapter to return a texture wins.
            if (adapter(source) is { } texture)
                return texture;
        }
        return null;
    }
}
