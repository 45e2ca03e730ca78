using System.Numerics;

namespace Norvik.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in its transform's space (it turns and scales with it).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    public Vector3 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    public override Bounds WorldBounds => Bounds.FromCenterSize(Center, Vector3.Abs(Size)).Transformed(Transform.LocalToWorldMatrix);

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit) => RaycastLocalBox(ray, maxDistance, Center, Size, out hit);
}
