using System.Numerics;
using Norvik.Engine;

namespace Norvik;

/// <summary>
/// The update screen's background picture ("loading_bg"), drawn over the world and under the UI from the
/// first frame until the script world takes over (<see cref="Main.GotoGame"/>), and again from the stop
/// step of every restart. The update screen opens half a second after start and is closed and opened
/// again across the restart that follows a hot update; this keeps the player looking at the same picture
/// in between instead of empty frames.
/// </summary>
public static class LoadingBackdrop
{
    private static Texture2D? _picture;
    private static bool _loaded;

    public static bool IsShown { get; private set; }

    /// <summary>Shows the backdrop from this frame on (with the running engine host's renderer).</summary>
    public static void Show()
    {
        IsShown = true;
        if (EngineHost.Current is not { } host)
            return;
        Action<IRenderer> draw = Draw;
        // Under the UI stage, whose drawer may be there already.
        if (!host.Loop.OverlayDrawers.Contains(draw))
            host.Loop.OverlayDrawers.Insert(0, draw);
    }

    public static void Hide() => IsShown = false;

    private static void Draw(IRenderer renderer)
    {
        if (!IsShown || Picture() is not { } picture)
            return;
        // Stretched over the window, as the update screen's background loader draws it.
        float w = renderer.Width, h = renderer.Height;
        renderer.DrawQuad(picture, new Quad(Vector2.Zero, new Vector2(w, 0), new Vector2(w, h), new Vector2(0, h), Vector2.Zero, Vector2.One, Color.White));
    }

    private static Texture2D? Picture()
    {
        if (_loaded)
            return _picture;
        _loaded = true;
        var path = Path.Combine(BuiltinResources.Directory, "loading_bg.png");
        if (File.Exists(path) && ImageCodec.Decode(File.ReadAllBytes(path)) is { } image)
            _picture = new Texture2D(image, "loading_bg");
        return _picture;
    }
}
