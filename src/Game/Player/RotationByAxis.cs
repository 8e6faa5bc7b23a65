/*
 * Turns its object either gradually about one axis or at once to face another object. The gradual
 * methods start Rotate with an axis letter and a sign; the routine turns the transform and records
 * each step in nowEuler through Get and Set. The RotateGm methods go through Face and leave
 * nowEuler alone.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Turns an object step by step, one step per physics step, towards an axis limit.</summary>
public sealed class RotationByAxis : Component
{
    public float speedRotationX, minRotationByX, maxRotationByX;
    public float speedRotationY, minRotationByY, maxRotationByY;
    public float speedRotationZ, minRotationByZ, maxRotationByZ;
    /// <summary>
    /// These angles are never read from the transform, so they must start out matching the object's
    /// real pose for the limits to hold.
    /// </summary>
    public Vector3 nowEuler;

    public void RotateXToMin() => StartRoutine(Rotate("X", -1));
    public void RotateXToMax() => StartRoutine(Rotate("X", 1));
    public void RotateYToMin() => StartRoutine(Rotate("Y", -1));
    public void RotateYToMax() => StartRoutine(Rotate("Y", 1));
    public void RotateZToMin() => StartRoutine(Rotate("Z", -1));
    public void RotateZToMax() => StartRoutine(Rotate("Z", 1));

    private IEnumerator Rotate(string axis, int d)
    {
        // Copied once at the start, so a running turn ignores later changes to the speed and
        // limits.
        float speed, min, max;
        Vector3 unit;
        switch (axis)
        {
            case "X": speed = speedRotationX; min = minRotationByX; max = maxRotationByX; unit = Vector3.UnitX; break;
            case "Y": speed = speedRotationY; min = minRotationByY; max = maxRotationByY; unit = Vector3.UnitY; break;
            case "Z": speed = speedRotationZ; min = minRotationByZ; max = maxRotationByZ; unit = Vector3.UnitZ; break;
            default: yield return WaitForPhysicsStep.Instance; yield break;
        }
        // A step of zero or less would never reach the limit.
        if (!(speed > 0f)) yield break;
        // A step is taken only if it ends strictly inside the limit: from 0 with speed 2 and
        // maximum 5 the angle goes to 2, then 4, and stops.
        while (d < 0 ? Get(axis) - speed > min : Get(axis) + speed < max)
        {
            transform.Rotate(unit, d * speed);
            Set(axis, Get(axis) + d * speed);
            yield return WaitForPhysicsStep.Instance;
        }
    }

    private float Get(string axis) => axis == "X" ? nowEuler.X : axis == "Y" ? nowEuler.Y : nowEuler.Z;

    private void Set(string axis, float v)
    {
        if (axis == "X") nowEuler.X = v; else if (axis == "Y") nowEuler.Y = v; else nowEuler.Z = v;
    }

    private void Face(Vector3 point)
    {
        var d = point - transform.position;
        // A target at the object's own position gives no direction to normalise, so the rotation
        // is kept.
        if (d.LengthSquared() > 1e-10f) transform.rotation = VectorMath.LookRotation(Vector3.Normalize(d));
    }

    public void RotateGmToAnotherGmByXZ(SceneObject? target)
    {
        if (target == null) return;
        var p = target.transform.position;
        // Using the object's own height keeps it level, however high the target is.
        Face(new Vector3(p.X, transform.position.Y, p.Z));
    }

    public void RotateGmToAnotherGmByXY(SceneObject? target)
    {
        if (target == null) return;
        var p = target.transform.position;
        Face(new Vector3(p.X, p.Y, transform.position.Z));
    }

    public void RotateGmToAnotherGmByYZ(SceneObject? target)
    {
        if (target == null) return;
        var p = target.transform.position;
        Face(new Vector3(transform.position.X, p.Y, p.Z));
    }
}
