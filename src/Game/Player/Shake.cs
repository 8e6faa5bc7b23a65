using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Shakes the second camera while a catcher hunts the player: for one second the camera jumps
/// around its start position by a radius that follows <see cref="curve"/>, then settles back.
/// </summary>
public class Shake : Component
{
    public bool isNeedShake;
    /// <summary>Shake radius over normalised time 0..1.</summary>
    public AnimationCurve curve = new(new Keyframe(0f, 0.08f), new Keyframe(0.5f, 0.04f), new Keyframe(1f, 0f));
    public const float duration = 1f;
    protected Routine? _cor;

    public void publicStartShake()
    {
        StopAllRoutines();
        // A shake strength of 0 is no shake at all: the camera is not touched.
        if (ComfortSettings.ShakeStrength <= 0f) { isNeedShake = false; _cor = null; return; }
        isNeedShake = true;
        _cor = StartRoutine(ShakeRoutine());
    }

    public virtual void publicStopShake()
    {
        isNeedShake = false;
        StopRoutine(_cor);
        _cor = null;
    }

    /// <summary>Puts the camera at the shake's base plus this frame's offset.</summary>
    protected virtual void Place(Vector3 basePosition, Vector3 offset) => transform.position = basePosition + offset;

    /// <summary>Where the shake is centred this frame.</summary>
    protected virtual Vector3 BasePosition(Vector3 start) => start;

    private IEnumerator ShakeRoutine()
    {
        var start = transform.position;
        var elapsed = 0f;
        while (elapsed < duration && isNeedShake)
        {
            elapsed += Time.deltaTime;
            var a = curve.Evaluate(elapsed / duration) * ComfortSettings.ShakeStrength;
            Place(BasePosition(start), a * RandomInsideUnitSphere());
            yield return null;
        }
        Place(BasePosition(start), Vector3.Zero);
        _cor = null;
    }

    private static Vector3 RandomInsideUnitSphere()
    {
        // Rejection sampling keeps the points uniform in the ball.
        for (var i = 0; i < 16; i++)
        {
            var p = new Vector3(RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f), RandomSource.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
        return Vector3.Zero;
    }
}
