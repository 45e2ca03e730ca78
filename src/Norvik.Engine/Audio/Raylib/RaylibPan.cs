namespace Norvik.Engine.Audio;

/// <summary>raylib pans from 0 to 1 with 0.5 the centre; the engine from -1 (left) to 1 (right).</summary>
internal static class RaylibPan
{
    public static float From(float pan) => (Math.Clamp(pan, -1f, 1f) + 1f) / 2f;
}
