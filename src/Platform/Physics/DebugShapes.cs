/*
 * Turns a placed collider shape into line segments and appends them to the caller's list, which is
 * neither cleared nor drawn here. Outline sends boxes and quads to Box, which joins their corners,
 * and spheres and capsules to Round, which builds them from Circle and Arc. Cross stands apart and
 * marks a single point.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>Line outlines of shapes for the debug view.</summary>
internal static class DebugShapes
{
    private const int Segments = 16;

    public static void Outline(in WorldShape s, Color color, List<DebugLine> into)
    {
        if (s.IsRound) Round(s, color, into);
        else Box(s, color, into);
    }

    private static void Box(in WorldShape s, Color color, List<DebugLine> into)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // The low three bits of i pick the signs on X, Y and Z: i = 5 (binary 101) is +X, -Y,
            // +Z.
            var local = new Vector3((i & 1) == 0 ? -s.Half.X : s.Half.X, (i & 2) == 0 ? -s.Half.Y : s.Half.Y, (i & 4) == 0 ? -s.Half.Z : s.Half.Z);
            c[i] = s.Center + Vector3.Transform(local, s.Rotation);
        }
        // An edge joins two corners whose numbers differ in one bit; starting from the one with
        // that bit clear adds each edge once, 12 for a box.
        for (var i = 0; i < 8; i++)
            for (var bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0)
                {
                    // A quad has no depth: skip its doubled edges.
                    if (s.Kind == ShapeKind.Quad && bit == 4) continue;
                    // Corners 4 to 7 coincide with 0 to 3, which leaves edges 0-1, 0-2, 1-3 and
                    // 2-3.
                    if (s.Kind == ShapeKind.Quad && (i & 4) != 0) continue;
                    into.Add(new DebugLine(c[i], c[i | bit], color));
                }
    }

    private static void Round(in WorldShape s, Color color, List<DebugLine> into)
    {
        var axis = s.B - s.A;
        // A sphere has A equal to B, and normalising that zero axis would give NaN.
        var up = axis.LengthSquared() > 1e-10f ? Vector3.Normalize(axis) : Vector3.UnitY;
        // The cross product shrinks to nothing as up nears the Y axis, so X is used there.
        var side = MathF.Abs(up.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var fwd = Vector3.Cross(side, up);
        var r = s.Radius;
        Circle(s.A, side, fwd, r, color, into);
        if (s.Kind == ShapeKind.Sphere)
        {
            Circle(s.A, side, up, r, color, into);
            Circle(s.A, fwd, up, r, color, into);
            return;
        }
        Circle(s.B, side, fwd, r, color, into);
        into.Add(new DebugLine(s.A + side * r, s.B + side * r, color));
        into.Add(new DebugLine(s.A - side * r, s.B - side * r, color));
        into.Add(new DebugLine(s.A + fwd * r, s.B + fwd * r, color));
        into.Add(new DebugLine(s.A - fwd * r, s.B - fwd * r, color));
        // The caps are half circles; passing -up for A makes its cap bulge away from B.
        Arc(s.B, side, up, r, color, into);
        Arc(s.B, fwd, up, r, color, into);
        Arc(s.A, side, -up, r, color, into);
        Arc(s.A, fwd, -up, r, color, into);
    }

    private static void Circle(Vector3 c, Vector3 u, Vector3 v, float r, Color color, List<DebugLine> into)
    {
        var prev = c + u * r;
        for (var i = 1; i <= Segments; i++)
        {
            var a = i * MathF.Tau / Segments;
            var next = c + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            into.Add(new DebugLine(prev, next, color));
            prev = next;
        }
    }

    private static void Arc(Vector3 c, Vector3 u, Vector3 v, float r, Color color, List<DebugLine> into)
    {
        var prev = c + u * r;
        for (var i = 1; i <= Segments / 2; i++)
        {
            // Half the segments over half a turn keep Circle's step of 22.5 degrees.
            var a = i * MathF.PI / (Segments / 2);
            var next = c + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            into.Add(new DebugLine(prev, next, color));
            prev = next;
        }
    }

    public static void Cross(Vector3 p, float size, Color color, List<DebugLine> into)
    {
        // The size is the reach to each side of p, so a line is twice that long.
        into.Add(new DebugLine(p - Vector3.UnitX * size, p + Vector3.UnitX * size, color));
        into.Add(new DebugLine(p - Vector3.UnitY * size, p + Vector3.UnitY * size, color));
        into.Add(new DebugLine(p - Vector3.UnitZ * size, p + Vector3.UnitZ * size, color));
    }
}
