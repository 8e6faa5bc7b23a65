using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A capsule around <see cref="center"/> along local X, Y or Z (<see cref="direction"/> 0, 1, 2).
/// <see cref="height"/> is the full length including the round ends; it is never shorter than the diameter.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    public int direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem)
    {
        var s = Vector3.Abs(t.lossyScale);
        var axisScale = s[_direction];
        var across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        var r = _radius * across;
        var half = MathF.Max(_height * axisScale * 0.5f, r);
        var axis = Vector3.Transform(Vector3.Zero.WithAxis(_direction, 1f), t.rotation);
        var c = t.TransformPoint(_center);
        shape = WorldShape.Round(c - axis * (half - r), c + axis * (half - r), r);
        problem = BadSize(r) || !float.IsFinite(_height) ? $"a zero or invalid radius {_radius} or height {_height}" : null;
        return problem == null;
    }
}
