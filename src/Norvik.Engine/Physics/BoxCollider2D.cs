using System.Numerics;

namespace Norvik.Engine;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Offset"/> on its transform's x–y plane, with no thickness.</summary>
public sealed class BoxCollider2D : Collider
{
    private Vector2 _offset;
    private Vector2 _size = Vector2.One;

    public Vector2 Offset
    {
        get => _offset;
        set => SetShape(ref _offset, value);
    }

    public Vector2 Size
    {
        get => _size;
        set => SetShape(ref _size, value);
    }

    public override Bounds WorldBounds => Bounds.FromCenterSize(new Vector3(Offset, 0), new Vector3(Vector2.Abs(Size), 0)).Transformed(Transform.LocalToWorldMatrix);

    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit) =>
        RaycastLocalBox(ray, maxDistance, new Vector3(Offset, 0), new Vector3(Size, 0), out hit);
}
