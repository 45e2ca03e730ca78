namespace Norvik.Engine;

/// <summary>
/// Makes the camera on its object follow the live <see cref="VirtualCamera"/> after every update: its
/// position, rotation and lens. It cuts at once; blending between virtual cameras belongs to the
/// camera controllers built on it.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>The virtual camera followed in the last frame, or null.</summary>
    public VirtualCamera? Live { get; private set; }

    public override void LateUpdate() => Follow();

    /// <summary>Takes the live virtual camera's pose now (also done after every update).</summary>
    public void Follow()
    {
        Live = Choose();
        if (Live is null || GetComponent<Camera>() is not { } camera)
            return;
        Transform.Position = Live.Transform.Position;
        Transform.Rotation = Live.Transform.Rotation;
        camera.OrthographicSize = Live.OrthographicSize;
        camera.FieldOfView = Live.FieldOfView;
    }

    private static VirtualCamera? Choose()
    {
        VirtualCamera? best = null;
        foreach (var candidate in PlayerLoop.Current.Drawing.VirtualCameras)
        {
            if (!candidate.IsActiveAndEnabled)
                continue;
            if (best is null || candidate.Priority > best.Priority || (candidate.Priority == best.Priority && candidate.ActivatedAt > best.ActivatedAt))
                best = candidate;
        }
        return best;
    }
}
