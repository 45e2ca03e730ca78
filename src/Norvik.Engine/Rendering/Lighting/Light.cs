namespace Norvik.Engine;

/// <summary>
/// A directional light: it shines along its transform's forward axis (+z) with a colour and an
/// intensity. The lit shader uses the first enabled one; a scene without one is lit by the ambient colour only.
/// </summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The light lit shaders use: the first enabled, active one.</summary>
    public static Light? Sun
    {
        get
        {
            foreach (var light in PlayerLoop.Current.Drawing.Lights)
                if (light.IsActiveAndEnabled)
                    return light;
            return null;
        }
    }

    internal override void Enrol(PlayerLoop loop) => loop.Drawing.Lights.Add(this);

    internal override void Withdraw(PlayerLoop loop) => loop.Drawing.Lights.Remove(this);
}
