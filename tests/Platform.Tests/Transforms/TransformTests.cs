/*
 * Pins down the conventions of the transform: axes, angle ranges, parenting and the handling of
 * bad numbers. Each test makes fresh objects through the engine base class, sets a pose and
 * compares the result with vectors worked out by hand. No frame is stepped, so the results must be
 * there as soon as a property is set.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Platform.Tests.Transforms;

public sealed class TransformTests : EngineTestBase
{
    /// <summary>
    /// The tolerance bounds the distance between the two points, not the difference on each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    public void Positive_yaw_turns_forward_to_the_right_and_pitch_down_is_positive(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = Make().transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(45, 180, 300)]
    [InlineData(0, 0, 0)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        var t = Make().transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
        // Different angle triples can mean one rotation, so the rotations are compared and not the
        // three numbers.
        var q1 = VectorMath.Euler(x, y, z);
        Assert.True(VectorMath.AngleBetween(q1, VectorMath.Euler(e)) < 0.01f);
        // Negative angles come back one turn higher: -30 reads as 330 and -90 as 270.
        t.eulerAngles = new Vector3(-30, -90, 0);
        Near(new Vector3(330, 270, 0), t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_unless_asked()
    {
        var parent = Make("P").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = Make("C").transform;
        child.position = new Vector3(10, 0, 5);
        child.SetParent(parent);
        Near(new Vector3(10, 0, 5), child.position);
        // The child is 5 along world Z from the parent. A yaw of 90 makes that -5 on the parent's
        // X axis, and the scale of 2 halves it to -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.localPosition);
        parent.position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, 5), child.position);
        var other = Make("C2").transform;
        other.localPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        // The local (1, 0, 0) is kept: scaled to 2, then turned by the yaw of 90 from +X to -Z.
        Near(new Vector3(0, 0, -2), other.position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(other.position));
    }

    [Fact]
    public void Look_at_rotate_around_and_direction_transforms()
    {
        var t = Make().transform;
        t.position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), t.forward);
        // Facing backwards is a half turn about Y, so right flips to -X as well.
        Near(new Vector3(-1, 0, 0), t.right);
        t.position = new Vector3(1, 0, 0);
        t.rotation = Quaternion.Identity;
        // Both the position and the facing turn by 90 about the origin.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.position);
        Near(new Vector3(1, 0, 0), t.forward);
        Near(Vector3.UnitX, t.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Non_finite_values_are_ignored()
    {
        var t = Make().transform;
        t.position = new Vector3(1, 2, 3);
        // One NaN drops the whole assignment: Y and Z stay 2 and 3 instead of becoming 0.
        t.position = new Vector3(float.NaN, 0, 0);
        t.localRotation = new Quaternion(float.NaN, 0, 0, 1);
        Near(new Vector3(1, 2, 3), t.position);
        Assert.Equal(Quaternion.Identity, t.rotation);
    }
}
