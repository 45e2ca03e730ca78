namespace Norvik.Engine;

/// <summary>Drawing outside the cameras' passes, through the running renderer.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> (null: the screen),
    /// through <paramref name="material"/> (its shader samples the source as _MainTex), or copies it.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, destination))
            throw new ArgumentException($"Cannot blit '{source.Name}' onto itself.", nameof(destination));
        PlayerLoop.Current.Renderer.Blit(source, destination, material);
    }
}
