using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A box around <see cref="center"/> (local space) of <see cref="size"/>, scaled and
/// turned with the object. Rays report the texture coordinate of the box mesh at the hit point
/// (every face shows the whole texture once), so boards can be painted where they are drawn.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector3 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem)
    {
        var half = Vector3.Abs(_size * t.lossyScale) * 0.5f;
        shape = WorldShape.Box(t.TransformPoint(_center), t.rotation, half);
        problem = BadSize(half.X) || BadSize(half.Y) || BadSize(half.Z) ? $"a zero-size or invalid box {_size}" : null;
        return problem == null;
    }
}
