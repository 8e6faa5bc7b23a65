using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Our world is left-handed (+X right, +Y up, +Z forward); the graphics library is right-handed
/// and looks down −Z. Everything handed to it is mirrored in Z, which also turns clockwise
/// triangles anticlockwise, so index lists are reversed to keep front faces in front. Matrices
/// here are row-vector (System.Numerics); <see cref="ToColumnMajor"/> gives the library's layout.
/// </summary>
public static class RightHandedSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);
    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>An object's world matrix in the mirrored space: mirror, apply, mirror back.</summary>
    public static Matrix4x4 Model(in Matrix4x4 leftHanded) => Mirror * leftHanded * Mirror;

    /// <summary>The view of a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var eye = Point(position);
        return Matrix4x4.CreateLookAt(eye, eye + Direction(forward), Direction(up));
    }

    /// <summary>A perspective projection with depth mapped to −1..1 (the library's convention).</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * (MathF.PI / 360f));
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>The library stores the transpose of a row-vector matrix.</summary>
    public static Matrix4x4 ToColumnMajor(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Triangle indices with each triangle turned round, for the mirrored space.</summary>
    public static void ReverseWinding(ReadOnlySpan<int> source, Span<ushort> target)
    {
        for (var i = 0; i + 2 < source.Length; i += 3)
        {
            target[i] = (ushort)source[i];
            target[i + 1] = (ushort)source[i + 2];
            target[i + 2] = (ushort)source[i + 1];
        }
    }

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, −1..1)
    /// through the same matrices the backend gives the library.</summary>
    public static Vector3 ToDevice(Vector3 world, Vector3 camPosition, Quaternion camRotation, float fov, float aspect, float near, float far)
    {
        var clip = Vector4.Transform(new Vector4(Point(world), 1f), View(camPosition, camRotation) * Projection(fov, aspect, near, far));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }
}
