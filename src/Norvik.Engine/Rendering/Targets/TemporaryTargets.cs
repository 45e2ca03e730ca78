namespace Norvik.Engine;

/// <summary>
/// Render textures lent for one pass (a camera's view before its post-process), kept for reuse by
/// size. Only a few sizes are kept: a window resized many times does not pile them up.
/// </summary>
internal static class TemporaryTargets
{
    private const int KeptSizes = 4;

    private static readonly List<RenderTexture> Kept = new();

    public static RenderTexture Get(int width, int height)
    {
        var found = Kept.Find(t => t.Width == width && t.Height == height && !t.IsDisposed);
        if (found is not null)
        {
            Kept.Remove(found);
            Kept.Add(found);
            return found;
        }
        if (Kept.Count >= KeptSizes)
        {
            Kept[0].Dispose();
            Kept.RemoveAt(0);
        }
        var made = new RenderTexture(width, height) { Name = $"temporary {width}x{height}" };
        Kept.Add(made);
        return made;
    }
}
