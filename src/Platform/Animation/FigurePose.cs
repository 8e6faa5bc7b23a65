using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Poses a figure built of simple parts from its animator, so what the animator says is what the
/// player sees. The parts are descendants named Torso, Head, ArmL, ArmR, LegL and LegR (any may
/// be missing); each keeps its authored pose as rest, and the pose turns it from there. The
/// state's <c>pose</c> in the controller picks the stance (Idle, Locomotion, Run, Sit, Lie, Eat,
/// Point, Catch); a state that names none stands at rest (Idle), and the figure says so once.
/// Locomotion swings arms and legs by the "Speed" parameter; layers and cross-fades blend by
/// weight. Runs in the late update, after the animators have been evaluated.
/// </summary>
public sealed class FigurePose : Component
{
    public static readonly string[] PartNames = { "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" };

    public string speedParameter = "Speed";
    /// <summary>Speed (units a second) of a full walk, and of a full run.</summary>
    public float walkSpeed = 1.4f;
    public float runSpeed = 4f;
    /// <summary>Distance covered by one walk cycle (two steps).</summary>
    public float strideLength = 1.3f;
    public float breathsPerSecond = 0.25f;
    /// <summary>How far the torso drops when sitting and lying, in its parent's units.</summary>
    public float sitDrop = 0.45f;
    public float lieDrop = 0.7f;

    private Animator? _animator;
    private readonly Transform?[] _parts = new Transform?[6];
    private readonly Quaternion[] _restRotation = new Quaternion[6];
    private Vector3 _torsoRest;
    private bool _bound;

    /// <summary>Walk cycles so far (the fraction is where in the stride the legs are).</summary>
    public float walkPhase { get; private set; }
    public float breathPhase { get; private set; }
    /// <summary>The pose applied last, angles in degrees per part.</summary>
    public FigurePoseFrame current { get; private set; }

    protected internal override void OnStart() => Bind();

    /// <summary>Takes the parts' present local poses as rest (call after rebuilding the figure).</summary>
    public void Bind()
    {
        _animator = sceneObject.GetComponent<Animator>() ?? sceneObject.GetComponentInParent<Animator>();
        for (var i = 0; i < PartNames.Length; i++)
        {
            _parts[i] = sceneObject.FindDescendant(PartNames[i])?.transform;
            _restRotation[i] = _parts[i]?.localRotation ?? Quaternion.Identity;
        }
        _torsoRest = _parts[0]?.localPosition ?? Vector3.Zero;
        _bound = true;
        if (_animator == null) Log.Warning($"{sceneObject.Path}: FigurePose has no animator to follow");
    }

    protected internal override void OnLateUpdate()
    {
        if (!_bound) Bind();
        var dt = Time.deltaTime;
        var speed = 0f;
        if (_animator != null && _animator.TryGetFloat(speedParameter, out var s)) speed = MathF.Abs(s);
        walkPhase = Wrap(walkPhase + dt * (_animator?.speed ?? 1f) * speed / MathF.Max(strideLength, 1e-3f));
        breathPhase = Wrap(breathPhase + dt * breathsPerSecond);
        var frame = Evaluate(speed);
        current = frame;
        Apply(frame);
    }

    private static float Wrap(float x) => x - MathF.Floor(x);

    private FigurePoseFrame Evaluate(float speed)
    {
        if (_animator == null || _animator.PoseLayerCount == 0) return Stance(PoseKind.Idle, 0f, speed, hasSpeed: false);
        var hasSpeed = _animator.TryGetFloat(speedParameter, out _);
        FigurePoseFrame result = default;
        for (var i = 0; i < _animator.PoseLayerCount; i++)
        {
            var (cur, time, next, nextTime, progress, weight) = _animator.PoseLayer(i);
            if (cur == null || weight <= 0f) continue;
            var pose = Stance(KindFor(cur), time, speed, hasSpeed);
            if (next != null) pose = FigurePoseFrame.Lerp(pose, Stance(KindFor(next), nextTime, speed, hasSpeed), progress);
            result = i == 0 ? pose : FigurePoseFrame.Lerp(result, pose, weight);
        }
        return result;
    }

    public enum PoseKind { Idle, Locomotion, Run, Sit, Lie, Eat, Point, Catch }

    public static PoseKind KindOf(AnimatorState s) => s.poseKind ?? PoseKind.Idle;

    private PoseKind KindFor(AnimatorState s)
    {
        if (s.poseKind is { } k) return k;
        if (!s._reportedNoPose)
        {
            s._reportedNoPose = true;
            Log.Warning($"{sceneObject.Path}: animator state {s.name} names no pose; the figure stands at rest");
        }
        return PoseKind.Idle;
    }

    private FigurePoseFrame Stance(PoseKind kind, float normalizedTime, float speed, bool hasSpeed)
    {
        var breath = MathF.Sin(breathPhase * MathF.Tau);
        var idle = new FigurePoseFrame
        {
            Torso = new Vector3(1.5f * breath, 0, 0),
            Head = new Vector3(-1f * breath, 0, 0),
            ArmL = new Vector3(0, 0, -3f - breath),
            ArmR = new Vector3(0, 0, 3f + breath),
        };
        switch (kind)
        {
            case PoseKind.Idle:
                return idle;
            case PoseKind.Locomotion:
            case PoseKind.Run:
            {
                // States that walk without a speed parameter walk (or run) at their nominal pace.
                var v = hasSpeed ? speed : kind == PoseKind.Run ? runSpeed : walkSpeed;
                var walk = Math.Clamp(v / MathF.Max(walkSpeed, 1e-3f), 0f, 1f);
                var run = Math.Clamp((v - walkSpeed) / MathF.Max(runSpeed - walkSpeed, 1e-3f), 0f, 1f);
                var swing = walk * (28f + 17f * run) * MathF.Sin(walkPhase * MathF.Tau);
                var gait = new FigurePoseFrame
                {
                    Torso = new Vector3(10f * run, 0, 0),
                    Head = new Vector3(-5f * run, 0, 0),
                    LegL = new Vector3(-swing, 0, 0),
                    LegR = new Vector3(swing, 0, 0),
                    ArmL = new Vector3(swing * 0.8f, 0, -3f),
                    ArmR = new Vector3(-swing * 0.8f, 0, 3f),
                    TorsoOffset = new Vector3(0, 0.03f * walk * MathF.Abs(MathF.Sin(walkPhase * MathF.Tau * 2f)), 0),
                };
                return FigurePoseFrame.Lerp(idle, gait, walk);
            }
            case PoseKind.Sit:
                return idle with
                {
                    LegL = new Vector3(-90, 0, 0), LegR = new Vector3(-90, 0, 0),
                    ArmL = new Vector3(-35, 0, -3), ArmR = new Vector3(-35, 0, 3),
                    TorsoOffset = new Vector3(0, -sitDrop, 0),
                };
            case PoseKind.Eat:
            {
                // The right hand goes from the tray to the mouth once per loop of the state.
                var lift = 0.5f - 0.5f * MathF.Cos(normalizedTime * MathF.Tau);
                return idle with
                {
                    LegL = new Vector3(-90, 0, 0), LegR = new Vector3(-90, 0, 0),
                    ArmL = new Vector3(-40, 0, -3), ArmR = new Vector3(-40f - 100f * lift, 0, 10f * lift),
                    Head = new Vector3(8f * lift, 0, 0),
                    TorsoOffset = new Vector3(0, -sitDrop, 0),
                };
            }
            case PoseKind.Lie:
                return new FigurePoseFrame
                {
                    Torso = new Vector3(-90f + 0.5f * breath, 0, 0), Head = new Vector3(-90, 0, 0),
                    ArmL = new Vector3(-90, 0, -5), ArmR = new Vector3(-90, 0, 5),
                    LegL = new Vector3(-90, 0, 0), LegR = new Vector3(-90, 0, 0),
                    TorsoOffset = new Vector3(0, -lieDrop, 0),
                };
            case PoseKind.Point:
                return idle with { ArmR = new Vector3(-90, 0, 0), Torso = new Vector3(idle.Torso.X, 10, 0), Head = new Vector3(0, 12, 0) };
            case PoseKind.Catch:
                return new FigurePoseFrame
                {
                    Torso = new Vector3(15, 0, 0), Head = new Vector3(-10, 0, 0),
                    ArmL = new Vector3(-80, 0, -10), ArmR = new Vector3(-80, 0, 10),
                    LegL = new Vector3(-15, 0, 0), LegR = new Vector3(15, 0, 0),
                };
        }
        return idle;
    }

    private void Apply(in FigurePoseFrame f)
    {
        Set(0, f.Torso); Set(1, f.Head); Set(2, f.ArmL); Set(3, f.ArmR); Set(4, f.LegL); Set(5, f.LegR);
        if (_parts[0] is { } torso)
        {
            var p = _torsoRest + f.TorsoOffset;
            if (torso.localPosition != p) torso.localPosition = p;
        }
    }

    private void Set(int i, Vector3 euler)
    {
        var part = _parts[i];
        if (part == null) return;
        var q = _restRotation[i] * VectorMath.Euler(euler);
        if (part.localRotation != q) part.localRotation = q;
    }
}

/// <summary>Angles in degrees (about x, y, z) of each part, and the torso's offset from rest.</summary>
public readonly record struct FigurePoseFrame
{
    public Vector3 Torso { get; init; }
    public Vector3 Head { get; init; }
    public Vector3 ArmL { get; init; }
    public Vector3 ArmR { get; init; }
    public Vector3 LegL { get; init; }
    public Vector3 LegR { get; init; }
    public Vector3 TorsoOffset { get; init; }

    public static FigurePoseFrame Lerp(in FigurePoseFrame a, in FigurePoseFrame b, float t) => new()
    {
        Torso = Vector3.Lerp(a.Torso, b.Torso, t),
        Head = Vector3.Lerp(a.Head, b.Head, t),
        ArmL = Vector3.Lerp(a.ArmL, b.ArmL, t),
        ArmR = Vector3.Lerp(a.ArmR, b.ArmR, t),
        LegL = Vector3.Lerp(a.LegL, b.LegL, t),
        LegR = Vector3.Lerp(a.LegR, b.LegR, t),
        TorsoOffset = Vector3.Lerp(a.TorsoOffset, b.TorsoOffset, t),
    };
}
