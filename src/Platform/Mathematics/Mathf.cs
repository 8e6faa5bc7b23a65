/*
 * Stateless float helpers for blending, stepping towards a target, wrapping angles and checking
 * for finite values. The angle functions build on each other: DeltaAngle uses WrapAngle180, which
 * uses WrapAngle360. SmoothDamp alone needs memory between calls, and the caller keeps it in the
 * velocity argument.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>Single-precision helpers the game's rules are written in.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float WrapAngle360(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0f) a += 360f;
        // Adding 360 to a tiny negative remainder can round to exactly 360, which must become 0 to
        // stay inside the range.
        return a >= 360f ? 0f : a;
    }

    /// <summary>Wraps an angle in degrees into (-180, 180].</summary>
    public static float WrapAngle180(float degrees)
    {
        var a = WrapAngle360(degrees);
        return a > 180f ? a - 360f : a;
    }

    /// <summary>
    /// Takes the short way round: from 350 to 10 the difference is -340, which wraps to 20.
    /// </summary>
    public static float DeltaAngle(float current, float target) => WrapAngle180(target - current);

    /// <summary>
    /// Moves like a critically damped spring; pass the same velocity variable on each step.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Polynomial approximation of e^-x, the spring's decay over this step.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Both tests agree only when the step reached or passed the target, so it lands there and
        // stops instead of oscillating.
        if ((target - current > 0f) == (output > target)) { output = target; velocity = 0f; }
        return output;
    }

    public static bool IsFinite(float v) => float.IsFinite(v);
    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
