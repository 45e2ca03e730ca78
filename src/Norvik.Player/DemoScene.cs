using System.Numerics;
using Norvik.Engine;

namespace Norvik.Player;

/// <summary>
/// The engine's own test picture (--demo): a camera, a sprite circling the centre and two lines of
/// text, independent of the game's content, so a screenshot of it only changes when drawing does.
/// </summary>
public static class DemoScene
{
    private const int BadgeSize = 96;

    public static void Create()
    {
        UIFonts.RegisterFallbacks();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();

        var badge = new SceneObject("Badge");
        badge.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(DrawBadge(), "badge"));
        badge.AddComponent<Orbit>();

        AddText("Title", "The Thornhold", new Vector3(0, 4.5f, 0), 0.8f, Color.White);
        var clock = AddText("Clock", "", new Vector3(0, -4.5f, 0), 0.45f, new Color(0.8f, 0.85f, 1f));
        clock.SceneObject.AddComponent<FrameCounterText>();
        clock.SceneObject.AddComponent<BackKeyQuits>();
    }

    private static TextRenderer AddText(string name, string text, Vector3 position, float size, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Color = color;
        renderer.SortingOrder = 1;
        return renderer;
    }

    /// <summary>A ring with a gold centre, made in code so the player needs no asset.</summary>
    private static Image DrawBadge()
    {
        var image = new Image(BadgeSize, BadgeSize);
        float centre = (BadgeSize - 1) / 2f;
        for (int y = 0; y < BadgeSize; y++)
        {
            for (int x = 0; x < BadgeSize; x++)
            {
                float d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / centre;
                var color = d > 1f ? Color.Clear
                    : d > 0.8f ? new Color(0.35f, 0.55f, 0.95f)
                    : new Color(1f, 0.8f - 0.3f * d, 0.2f);
                image.SetPixel(x, y, color);
            }
        }
        return image;
    }

    /// <summary>Circles the centre of the screen and spins.</summary>
    private sealed class Orbit : Component
    {
        private const float Radius = 2f;
        private const float Speed = 1.5f;

        public override void Update()
        {
            float t = Time.TimeSinceStart * Speed;
            Transform.LocalPosition = new Vector3(MathF.Cos(t) * Radius, MathF.Sin(t) * Radius, 0);
            Transform.LocalEulerAngles = new Vector3(0, 0, t * 40f);
        }
    }

    /// <summary>The back key (Escape) ends the demo, as it leaves an app on the phone.</summary>
    private sealed class BackKeyQuits : Component
    {
        public const string Message = "Back key pressed: leaving the demo";

        public override void Update()
        {
            if (!Input.GetKeyDown(Key.Escape))
                return;
            EngineLog.Info(Message);
            Application.Quit(0);
        }
    }

    private sealed class FrameCounterText : Component
    {
        private TextRenderer? _text;

        public override void Start() => _text = GetComponent<TextRenderer>();

        public override void Update() => _text!.Text = $"frame {Time.FrameCount}  {Time.TimeSinceStart:0.00} s";
    }
}
