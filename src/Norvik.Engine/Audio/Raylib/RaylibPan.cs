namespace Norvik.Engine.Audio;

/// <summary>
/// The engine pans from -1 (left) to 1 (right). raylib 5.5 takes 0 to 1 with 0.5 the centre, and its
/// mixer sends 0 to the right channel and 1 to the left (measured on the PulseAudio sink's monitor),
/// so the scale is turned round.
/// </summary>
internal static class RaylibPan
{
    public static float From(float pan) => (1f - Math.Clamp(pan, -1f, 1f)) / 2f;
}
