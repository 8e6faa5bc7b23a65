/*
 * Supplies one round world-space shape built from a local centre and radius; changing either one
 * calls ShapeChanged after the new value is stored.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A sphere around <see cref="center"/> (local space); the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    internal override bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem)
    {
        var s = Vector3.Abs(t.lossyScale);
        // Scale signs are dropped and the largest axis wins: radius 0.5 under scale (1, -3, 2)
        // gives 1.5.
        var r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        var c = t.TransformPoint(_center);
        shape = WorldShape.Round(c, c, r);
        problem = BadSize(r) ? $"a zero or invalid radius {_radius}" : null;
        return problem == null;
    }
}
