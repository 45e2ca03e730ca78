using System.Numerics;
using Norvik.Engine;

namespace Norvik;

/// <summary>Position, rotation and scale by id; unknown and destroyed objects are left alone.</summary>
public sealed partial class ObjectManager
{
    /// <summary>Reported by <see cref="GetLocalPos"/> for a missing object.</summary>
    private const float MissingCoordinate = 1000;

    public void SetPos(int uuid, float x, float y, float z)
    {
        if (LiveTransform(uuid) is { } transform)
            transform.Position = new Vector3(x, y, z);
    }

    public void SetLocalPos(int uuid, float x, float y, float z)
    {
        if (LiveTransform(uuid) is { } transform)
            transform.LocalPosition = new Vector3(x, y, z);
    }

    /// <summary>The local position; (1000, 1000, 1000) for a missing object.</summary>
    public void GetLocalPos(int uuid, out float x, out float y, out float z)
    {
        var p = LiveTransform(uuid)?.LocalPosition ?? new Vector3(MissingCoordinate);
        (x, y, z) = (p.X, p.Y, p.Z);
    }

    /// <summary>Local Euler angles in degrees.</summary>
    public void SetRota(int uuid, float x, float y, float z) => SetEuler(uuid, new Vector3(x, y, z));

    public void SetRotaX(int uuid, float x) => SetEuler(uuid, new Vector3(x, 0, 0));

    public void SetRotaY(int uuid, float y) => SetEuler(uuid, new Vector3(0, y, 0));

    /// <summary>Sets (0, y, 0), exactly as <see cref="SetRotaY"/>: the scripts call it so.</summary>
    public void SetRotaZ(int uuid, float y) => SetEuler(uuid, new Vector3(0, y, 0));

    /// <summary>Turns by the Euler angles, in the object's own axes.</summary>
    public void Rotate(int uuid, float x, float y, float z)
    {
        if (LiveTransform(uuid) is { } transform)
            transform.LocalRotation = Quaternion.Normalize(transform.LocalRotation * EulerAngles.ToQuaternion(new Vector3(x, y, z)));
    }

    public void SetScale(int uuid, float mScale)
    {
        if (LiveTransform(uuid) is { } transform)
            transform.LocalScale = new Vector3(mScale);
    }

    public void SetDetailScale(int uuid, float x, float y, float z)
    {
        if (LiveTransform(uuid) is { } transform)
            transform.LocalScale = new Vector3(x, y, z);
    }

    private void SetEuler(int uuid, Vector3 degrees)
    {
        if (LiveTransform(uuid) is { } transform)
            transform.LocalEulerAngles = degrees;
    }
}
