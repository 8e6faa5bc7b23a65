using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A flat floor tile in the object's local X-Z plane, 10 by 10 like the plane mesh. Rays hit
/// it from either side and report the plane mesh's texture coordinate: u along local +X, v along +Z.</summary>
public sealed class PlaneCollider : Collider
{
    private Vector3 _center;
    private Vector2 _size = new(10f, 10f);

    // Lays the quad shape (X-Y, thin along Z) into X-Z: its Y becomes +Z.
    private static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    /// <summary>Extent along local X and Z.</summary>
    public Vector2 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem)
    {
        var s = t.lossyScale;
        var half = new Vector3(MathF.Abs(_size.X * s.X) * 0.5f, MathF.Abs(_size.Y * s.Z) * 0.5f, 0f);
        shape = WorldShape.Box(t.TransformPoint(_center), t.rotation * Flat, half, quad: true);
        problem = BadSize(half.X) || BadSize(half.Y) ? $"a zero-size or invalid plane {_size}" : null;
        return problem == null;
    }
}
