namespace Norvik.Engine;

/// <summary>
/// A pose and a lens for the real camera to take: a <see cref="CameraBrain"/> puts its camera where
/// the live virtual camera is (the active one of highest <see cref="Priority"/>; on a tie the one
/// activated last) and gives it the lens. Scripts and controllers move virtual cameras, never the real one.
/// </summary>
public sealed class VirtualCamera : Component
{
    private static long _activations;

    public int Priority { get; set; } = 10;

    /// <summary>The lens: the real camera's orthographic size while this one is live (the map's zoom level).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float FieldOfView { get; set; } = 60f;

    internal long ActivatedAt { get; private set; }

    public override void OnEnable() => ActivatedAt = ++_activations;

    internal override void Enrol(PlayerLoop loop) => loop.Drawing.VirtualCameras.Add(this);

    internal override void Withdraw(PlayerLoop loop) => loop.Drawing.VirtualCameras.Remove(this);
}
