using System.Numerics;

namespace Norvik.Engine;

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    /// <summary>The light every lit surface gets, whatever its facing.</summary>
    public static Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);
}

/// <summary>What lit shaders receive for one camera pass: the sun's direction (towards which it shines) and colour, and the ambient colour.</summary>
public readonly record struct Lighting(Vector3 Direction, Color LightColor, Color Ambient)
{
    /// <summary>The scene's current light and ambient colour.</summary>
    public static Lighting Current()
    {
        var ambient = RenderSettings.AmbientLight;
        if (Light.Sun is not { } sun)
            return new Lighting(Vector3.UnitZ, Color.Black, ambient);
        var c = sun.Color;
        float i = sun.Intensity;
        return new Lighting(Vector3.Transform(Vector3.UnitZ, sun.Transform.Rotation), new Color(c.R * i, c.G * i, c.B * i), ambient);
    }
}
