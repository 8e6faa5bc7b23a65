using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A flat rectangle in the object's local X-Y plane (a picture, a board, a screen). Rays hit
/// it from either side and report the texture coordinate across it, (0,0) at local (-x, -y).</summary>
public sealed class QuadCollider : Collider
{
    private Vector3 _center;
    private Vector2 _size = Vector2.One;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public Vector2 size { get => _size; set { _size = value; ShapeChanged(); } }

    internal override bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem)
    {
        var s = t.lossyScale;
        var half = new Vector3(MathF.Abs(_size.X * s.X) * 0.5f, MathF.Abs(_size.Y * s.Y) * 0.5f, 0f);
        shape = WorldShape.Box(t.TransformPoint(_center), t.rotation, half, quad: true);
        problem = BadSize(half.X) || BadSize(half.Y) ? $"a zero-size or invalid quad {_size}" : null;
        return problem == null;
    }
}
