using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Poses a figure built of simple parts from its animator, so what the animator says is what the
/// player sees. The parts are descendants named Torso, Head, ArmL, ArmR, LegL and LegR, with the
/// optional elbows and knees ForearmL, ForearmR, ShinL, ShinR and a Hips part that carries the
/// torso and legs (any may be missing); each keeps its authored pose as rest, and the pose turns
/// it from there. The state's <c>pose</c> in the controller picks the stance (see
/// <see cref="PoseKind"/>); a state that names none stands at rest (Idle), and the figure says so
/// once. Locomotion swings arms and legs by the "Speed" parameter; with
/// <see cref="strideFromLegs"/> the stride is measured from the legs, so a planted foot does not
/// slide over the floor at any speed or size. Descendants named "PoseProp_" + a stance (a book
/// for Read, a phone for Phone) show only while that stance plays. Layers and cross-fades blend
/// by weight. Runs in the late update, after the animators have been evaluated.
/// </summary>
public sealed class FigurePose : Component
{
    public static readonly string[] PartNames = { "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR", "ForearmL", "ForearmR", "ShinL", "ShinR" };
    private const string HipsName = "Hips";
    private const string PropPrefix = "PoseProp_";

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
    /// <summary>Take the stride from the legs' length and swing instead of <see cref="strideLength"/>:
    /// the feet then keep still on the floor while they carry the body.</summary>
    public bool strideFromLegs;

    private Animator? _animator;
    private readonly Transform?[] _parts = new Transform?[10];
    private readonly Quaternion[] _restRotation = new Quaternion[10];
    private Transform? _lifted;
    private Vector3 _torsoRest;
    private float _legLength;
    private float _legLocal;
    private bool _bound;
    private SceneObject[] _props = Array.Empty<SceneObject>();
    private PoseKind[] _propKinds = Array.Empty<PoseKind>();
    private PoseKind _shownProps = (PoseKind)(-1);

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
        var hips = sceneObject.FindDescendant(HipsName)?.transform;
        _lifted = hips ?? _parts[0];
        _torsoRest = _lifted?.localPosition ?? Vector3.Zero;
        // The leg's length in world units: from the hip joint down to the figure's feet (its origin).
        _legLength = _parts[4] is { } leg ? MathF.Max(0.05f, leg.position.Y - transform.position.Y) : 0.9f;
        var liftScale = _lifted?.parent?.lossyScale.Y ?? 1f;
        _legLocal = _legLength / MathF.Max(1e-4f, MathF.Abs(liftScale));
        var props = new List<SceneObject>();
        var kinds = new List<PoseKind>();
        CollectProps(sceneObject, props, kinds);
        _props = props.ToArray();
        _propKinds = kinds.ToArray();
        _shownProps = (PoseKind)(-1);
        _bound = true;
        if (_animator == null) Log.Warning($"{sceneObject.Path}: FigurePose has no animator to follow");
    }

    private static void CollectProps(SceneObject o, List<SceneObject> props, List<PoseKind> kinds)
    {
        var t = o.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (c.name.StartsWith(PropPrefix, StringComparison.Ordinal) && Enum.TryParse<PoseKind>(c.name.AsSpan(PropPrefix.Length), true, out var k))
            {
                props.Add(c);
                kinds.Add(k);
            }
            CollectProps(c, props, kinds);
        }
    }

    protected internal override void OnLateUpdate()
    {
        if (!_bound) Bind();
        var dt = Time.deltaTime;
        var speed = 0f;
        if (_animator != null && _animator.TryGetFloat(speedParameter, out var s)) speed = MathF.Abs(s);
        walkPhase = Wrap(walkPhase + dt * (_animator?.speed ?? 1f) * speed / MathF.Max(CurrentStride(speed), 1e-3f));
        breathPhase = Wrap(breathPhase + dt * breathsPerSecond);
        var frame = Evaluate(speed);
        current = frame;
        Apply(frame);
        ShowProps();
    }

    /// <summary>Distance covered by one walk cycle (two steps) at this speed. Measured from the legs,
    /// a straight leg swinging ±A degrees moves its planted foot 2·L·sin A per step.</summary>
    public float CurrentStride(float speed)
    {
        if (!strideFromLegs) return strideLength;
        var amplitude = SwingAmplitude(speed);
        return MathF.Max(0.05f, 4f * _legLength * MathF.Sin(amplitude * MathF.PI / 180f));
    }

    private float SwingAmplitude(float v)
    {
        var walk = Math.Clamp(v / MathF.Max(walkSpeed, 1e-3f), 0f, 1f);
        var run = Math.Clamp((v - walkSpeed) / MathF.Max(runSpeed - walkSpeed, 1e-3f), 0f, 1f);
        return MathF.Max(walk * (28f + 17f * run), 2f);
    }

    /// <summary>The stance of the base layer's state (the next one once a cross-fade is past half).</summary>
    public PoseKind dominantKind { get; private set; }

    private void ShowProps()
    {
        if (_animator == null || _animator.PoseLayerCount == 0) return;
        var (cur, _, next, _, progress, _) = _animator.PoseLayer(0);
        var kind = next != null && progress > 0.5f ? KindOf(next) : cur != null ? KindOf(cur) : PoseKind.Idle;
        dominantKind = kind;
        if (kind == _shownProps || _props.Length == 0) return;
        _shownProps = kind;
        for (var i = 0; i < _props.Length; i++)
        {
            var on = _propKinds[i] == kind;
            if (_props[i].activeSelf != on) _props[i].SetActive(on);
        }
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

    /// <summary>The stances. Locomotion, Run and Carry walk by the speed; Sit, Eat, Keys and Read
    /// sit; the rest stand (Squat, Jumps, Box, Stretch, Sweep and Stir move over each loop of their state).</summary>
    public enum PoseKind
    {
        Idle, Locomotion, Run, Sit, Lie, Eat, Point, Catch,
        Carry, Keys, Read, Drink, Phone, Talk, Wave, Stretch, Squat, Jumps, Box, Guard, Dizzy, Defeated, Jump, Sweep, Stir,
    }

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

    private static float Bump(float t, float from, float to)
    {
        // 0 outside [from, to], rising smoothly to 1 in the middle.
        if (t <= from || t >= to) return 0f;
        var x = (t - from) / (to - from);
        return 0.5f - 0.5f * MathF.Cos(x * MathF.Tau);
    }

    /// <summary>
    /// One leg over the walk cycle (0..1, the leg carries from 0.25 to 0.75): while it carries,
    /// its foot moves back under the hips at an even pace, so with a stride of four times
    /// L·sin(amplitude) per cycle the planted foot keeps still; then it swings forward with a bent
    /// knee. Returns the leg's angle (negative forward), the knee's bend and the hips' offset
    /// (zero or below) that keeps this leg's foot on the floor.
    /// </summary>
    private (float leg, float shin, float hip) Stride(float cycle, float amplitude, float knee)
    {
        var p = Wrap(cycle - 0.25f);
        var reach = MathF.Sin(amplitude * MathF.PI / 180f);
        float x, bend;
        if (p < 0.5f)
        {
            x = reach * (1f - 4f * p);
            bend = 0f;
        }
        else
        {
            var q = (p - 0.5f) / 0.5f;
            x = -reach * MathF.Cos(MathF.PI * q);
            // The knee folds to lift the foot off and is straight again well before the heel lands.
            bend = q < 0.7f ? knee * MathF.Sin(MathF.PI * q / 0.7f) : 0f;
        }
        var angle = MathF.Asin(Math.Clamp(x, -1f, 1f));
        var hip = p < 0.5f ? -_legLocal * (1f - MathF.Cos(angle)) : 0f;
        return (-angle * 180f / MathF.PI, bend, hip);
    }

    private static float Loop(float normalizedTime) => normalizedTime - MathF.Floor(normalizedTime);

    private FigurePoseFrame Stance(PoseKind kind, float normalizedTime, float speed, bool hasSpeed)
    {
        var breath = MathF.Sin(breathPhase * MathF.Tau);
        var idle = new FigurePoseFrame
        {
            Torso = new Vector3(1.5f * breath, 0, 0),
            Head = new Vector3(-1f * breath, 0, 0),
            ArmL = new Vector3(0, 0, -3f - breath),
            ArmR = new Vector3(0, 0, 3f + breath),
            ForearmL = new Vector3(-8, 0, 0),
            ForearmR = new Vector3(-8, 0, 0),
        };
        var seated = idle with
        {
            LegL = new Vector3(-90, 0, 0), LegR = new Vector3(-90, 0, 0),
            ShinL = new Vector3(90, 0, 0), ShinR = new Vector3(90, 0, 0),
            ArmL = new Vector3(-35, 0, -3), ArmR = new Vector3(-35, 0, 3),
            ForearmL = new Vector3(-40, 0, 0), ForearmR = new Vector3(-40, 0, 0),
            TorsoOffset = new Vector3(0, -sitDrop, 0),
        };
        var t = Loop(normalizedTime);
        var wave = MathF.Sin(t * MathF.Tau);
        switch (kind)
        {
            case PoseKind.Idle:
                return idle;
            case PoseKind.Locomotion:
            case PoseKind.Run:
            case PoseKind.Carry:
            {
                // States that walk without a speed parameter walk (or run) at their nominal pace.
                var v = hasSpeed ? speed : kind == PoseKind.Run ? runSpeed : walkSpeed;
                var walk = Math.Clamp(v / MathF.Max(walkSpeed, 1e-3f), 0f, 1f);
                var run = Math.Clamp((v - walkSpeed) / MathF.Max(runSpeed - walkSpeed, 1e-3f), 0f, 1f);
                var phase = walkPhase * MathF.Tau;
                var amplitude = walk * (28f + 17f * run);
                var swing = amplitude * MathF.Sin(phase);
                // The knee bends while its leg swings through, and stays straight while it carries.
                var knee = walk * (30f + 55f * run);
                float legL, legR, shinL, shinR, lift;
                if (strideFromLegs)
                {
                    (legL, shinL, var hipL) = Stride(walkPhase, amplitude, knee);
                    (legR, shinR, var hipR) = Stride(walkPhase + 0.5f, amplitude, knee);
                    // The hips ride at the height of the straight carrying leg, so its foot stays on the floor.
                    lift = MathF.Min(hipL, hipR);
                    swing = -legL;
                }
                else
                {
                    legL = -swing;
                    legR = swing;
                    shinL = knee * MathF.Max(0f, MathF.Cos(phase));
                    shinR = knee * MathF.Max(0f, -MathF.Cos(phase));
                    lift = 0.03f * walk * MathF.Abs(MathF.Sin(phase * 2f));
                }
                var gait = new FigurePoseFrame
                {
                    Torso = new Vector3(10f * run, 0, 0),
                    Head = new Vector3(-5f * run, 0, 0),
                    LegL = new Vector3(legL, 0, 0),
                    LegR = new Vector3(legR, 0, 0),
                    ShinL = new Vector3(shinL, 0, 0),
                    ShinR = new Vector3(shinR, 0, 0),
                    ArmL = new Vector3(swing * 0.8f, 0, -3f),
                    ArmR = new Vector3(-swing * 0.8f, 0, 3f),
                    ForearmL = new Vector3(-15f - 70f * run, 0, 0),
                    ForearmR = new Vector3(-15f - 70f * run, 0, 0),
                    TorsoOffset = new Vector3(0, lift, 0),
                };
                if (kind == PoseKind.Carry)
                    gait = gait with
                    {
                        Torso = new Vector3(-3f, 0, 0),
                        ArmL = new Vector3(-40, 0, 6), ArmR = new Vector3(-40, 0, -6),
                        ForearmL = new Vector3(-50, 0, 0), ForearmR = new Vector3(-50, 0, 0),
                    };
                var blended = kind == PoseKind.Carry ? FigurePoseFrame.Lerp(gait with { LegL = default, LegR = default, ShinL = default, ShinR = default, TorsoOffset = default }, gait, walk)
                    : FigurePoseFrame.Lerp(idle, gait, walk);
                // Measured legs already scale their swing with the speed; blending again would shorten the step.
                return strideFromLegs ? blended with { LegL = gait.LegL, LegR = gait.LegR, ShinL = gait.ShinL, ShinR = gait.ShinR, TorsoOffset = gait.TorsoOffset } : blended;
            }
            case PoseKind.Sit:
                return seated;
            case PoseKind.Eat:
            {
                // The right hand goes from the tray to the mouth once per loop of the state.
                var lift = 0.5f - 0.5f * MathF.Cos(normalizedTime * MathF.Tau);
                return seated with
                {
                    ArmL = new Vector3(-40, 0, -3), ForearmL = new Vector3(-50, 0, 0),
                    ArmR = new Vector3(-40f - 45f * lift, 0, 10f * lift), ForearmR = new Vector3(-50f - 75f * lift, 0, 0),
                    Head = new Vector3(8f * lift, 0, 0),
                };
            }
            case PoseKind.Keys:
            {
                // Both hands on the keys, running up and down them, the body swaying to the tune.
                var run = MathF.Sin(t * MathF.Tau * 2f);
                return seated with
                {
                    Torso = new Vector3(6f, 0, 3f * wave),
                    Head = new Vector3(10f + 4f * MathF.Sin(t * MathF.Tau * 4f), 6f * wave, 0),
                    ArmL = new Vector3(-48f + 4f * MathF.Sin(t * MathF.Tau * 6f), 8f + 10f * run, -6f), ForearmL = new Vector3(-45, 0, 0),
                    ArmR = new Vector3(-48f + 4f * MathF.Cos(t * MathF.Tau * 6f), -8f + 10f * run, 6f), ForearmR = new Vector3(-45, 0, 0),
                };
            }
            case PoseKind.Read:
            {
                // A book held up in front, the head bent over it; a page turns near the end of each loop.
                var page = Bump(t, 0.8f, 1f);
                return seated with
                {
                    Torso = new Vector3(4f, 0, 0),
                    Head = new Vector3(22f, 0, 0),
                    ArmL = new Vector3(-40, 0, 12), ForearmL = new Vector3(-75, 0, 0),
                    ArmR = new Vector3(-40, -25f * page, -12), ForearmR = new Vector3(-75, 0, 0),
                };
            }
            case PoseKind.Drink:
            {
                // Pills from the left hand, then water from the glass in the right, head back to swallow.
                var pills = Bump(t, 0.05f, 0.45f);
                var glass = Bump(t, 0.45f, 0.95f);
                return idle with
                {
                    ArmL = new Vector3(-35f - 50f * pills, 0, 8f * pills), ForearmL = new Vector3(-20f - 90f * pills, 0, 0),
                    ArmR = new Vector3(-35f - 55f * glass, 0, -8f * glass), ForearmR = new Vector3(-20f - 95f * glass, 0, 0),
                    Head = new Vector3(-25f * glass + 6f * pills, 0, 0),
                };
            }
            case PoseKind.Phone:
                return idle with
                {
                    Head = new Vector3(28f, 0, 0),
                    ArmR = new Vector3(-30, 0, -6), ForearmR = new Vector3(-85, 0, 0),
                    ArmL = new Vector3(-25, 0, 8), ForearmL = new Vector3(-80, 0, 0),
                };
            case PoseKind.Talk:
            {
                var g = MathF.Sin(t * MathF.Tau * 2f);
                return idle with
                {
                    Head = new Vector3(2f * g, 12f * wave, 0),
                    ArmR = new Vector3(-25f - 15f * g, 10f, 8), ForearmR = new Vector3(-60f - 20f * wave, 0, 0),
                    ArmL = new Vector3(-15f + 8f * wave, 0, -6), ForearmL = new Vector3(-45f + 15f * g, 0, 0),
                };
            }
            case PoseKind.Wave:
                return idle with
                {
                    ArmR = new Vector3(-20, 0, 150), ForearmR = new Vector3(0, 0, 25f * MathF.Sin(t * MathF.Tau * 3f)),
                    Head = new Vector3(-4, 10, 0),
                };
            case PoseKind.Stretch:
                return idle with
                {
                    Torso = new Vector3(0, 0, 14f * wave),
                    ArmL = new Vector3(-170, 0, -10), ArmR = new Vector3(-170, 0, 10),
                    ForearmL = new Vector3(-10, 0, 0), ForearmR = new Vector3(-10, 0, 0),
                    Head = new Vector3(-10, 0, 0),
                };
            case PoseKind.Squat:
            {
                var down = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau);
                return idle with
                {
                    Torso = new Vector3(25f * down, 0, 0),
                    LegL = new Vector3(-85f * down, 0, 0), LegR = new Vector3(-85f * down, 0, 0),
                    ShinL = new Vector3(110f * down, 0, 0), ShinR = new Vector3(110f * down, 0, 0),
                    ArmL = new Vector3(-90f * down, 0, -3), ArmR = new Vector3(-90f * down, 0, 3),
                    ForearmL = default, ForearmR = default,
                    TorsoOffset = new Vector3(0, -0.4f * down, 0),
                };
            }
            case PoseKind.Jumps:
            {
                var open = 0.5f - 0.5f * MathF.Cos(t * MathF.Tau);
                return idle with
                {
                    ArmL = new Vector3(0, 0, -165f * open), ArmR = new Vector3(0, 0, 165f * open),
                    ForearmL = default, ForearmR = default,
                    LegL = new Vector3(0, 0, -14f * open), LegR = new Vector3(0, 0, 14f * open),
                    TorsoOffset = new Vector3(0, 0.08f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0),
                };
            }
            case PoseKind.Box:
            {
                var left = Bump(t, 0f, 0.5f);
                var right = Bump(t, 0.5f, 1f);
                return idle with
                {
                    Torso = new Vector3(8, 18f * (left - right), 0),
                    LegL = new Vector3(-15, 0, 0), LegR = new Vector3(12, 0, 0), ShinL = new Vector3(10, 0, 0), ShinR = new Vector3(10, 0, 0),
                    ArmL = new Vector3(-60f - 30f * left, 0, 10), ForearmL = new Vector3(-110f + 100f * left, 0, 0),
                    ArmR = new Vector3(-60f - 30f * right, 0, -10), ForearmR = new Vector3(-110f + 100f * right, 0, 0),
                };
            }
            case PoseKind.Guard:
                return idle with
                {
                    Torso = new Vector3(8, 0, 0),
                    LegL = new Vector3(-15, 0, 0), LegR = new Vector3(12, 0, 0), ShinL = new Vector3(10, 0, 0), ShinR = new Vector3(10, 0, 0),
                    ArmL = new Vector3(-60, 0, 10), ForearmL = new Vector3(-110, 0, 0),
                    ArmR = new Vector3(-55, 0, -10), ForearmR = new Vector3(-110, 0, 0),
                    TorsoOffset = new Vector3(0, 0.02f * MathF.Sin(t * MathF.Tau * 2f), 0),
                };
            case PoseKind.Dizzy:
            {
                var c = MathF.Cos(t * MathF.Tau);
                return idle with
                {
                    Torso = new Vector3(6f * c, 0, 6f * wave),
                    Head = new Vector3(12f * wave, 0, 15f * c),
                    ArmL = new Vector3(0, 0, -25), ArmR = new Vector3(0, 0, 25),
                };
            }
            case PoseKind.Defeated:
                return idle with
                {
                    Torso = new Vector3(18, 0, 0), Head = new Vector3(30, 0, 0),
                    ArmL = new Vector3(-10, 0, 0), ArmR = new Vector3(-10, 0, 0),
                    TorsoOffset = new Vector3(0, -0.04f, 0),
                };
            case PoseKind.Jump:
            {
                var tuck = Bump(Math.Clamp(normalizedTime, 0f, 1f), 0f, 1f);
                return idle with
                {
                    Torso = new Vector3(15f * tuck, 0, 0),
                    LegL = new Vector3(-70f * tuck, 0, 0), LegR = new Vector3(-40f * tuck, 0, 0),
                    ShinL = new Vector3(100f * tuck, 0, 0), ShinR = new Vector3(80f * tuck, 0, 0),
                    ArmL = new Vector3(-120f * tuck, 0, -10), ArmR = new Vector3(-120f * tuck, 0, 10),
                };
            }
            case PoseKind.Sweep:
                // A mop or broom pushed to and fro in front.
                return idle with
                {
                    Torso = new Vector3(18, 12f * wave, 0),
                    ArmL = new Vector3(-45, 18f * wave, 0), ForearmL = new Vector3(-35, 0, 0),
                    ArmR = new Vector3(-30, 18f * wave, 0), ForearmR = new Vector3(-45, 0, 0),
                    Head = new Vector3(12, 0, 0),
                };
            case PoseKind.Stir:
            {
                var c = MathF.Cos(t * MathF.Tau * 2f);
                var sn = MathF.Sin(t * MathF.Tau * 2f);
                return idle with
                {
                    Torso = new Vector3(8, 0, 0), Head = new Vector3(20, 0, 0),
                    ArmL = new Vector3(-40, 0, 10), ForearmL = new Vector3(-60, 0, 0),
                    ArmR = new Vector3(-45f + 8f * sn, 10f * c, -8), ForearmR = new Vector3(-55, 0, 0),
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
                return idle with { ArmR = new Vector3(-90, 0, 0), ForearmR = default, Torso = new Vector3(idle.Torso.X, 10, 0), Head = new Vector3(0, 12, 0) };
            case PoseKind.Catch:
                return new FigurePoseFrame
                {
                    Torso = new Vector3(15, 0, 0), Head = new Vector3(-10, 0, 0),
                    ArmL = new Vector3(-80, 0, -10), ArmR = new Vector3(-80, 0, 10),
                    ForearmL = new Vector3(-20, 0, 0), ForearmR = new Vector3(-20, 0, 0),
                    LegL = new Vector3(-15, 0, 0), LegR = new Vector3(15, 0, 0),
                };
        }
        return idle;
    }

    private void Apply(in FigurePoseFrame f)
    {
        Set(0, f.Torso); Set(1, f.Head); Set(2, f.ArmL); Set(3, f.ArmR); Set(4, f.LegL); Set(5, f.LegR);
        Set(6, f.ForearmL); Set(7, f.ForearmR); Set(8, f.ShinL); Set(9, f.ShinR);
        if (_lifted is { } lifted)
        {
            var p = _torsoRest + f.TorsoOffset;
            if (lifted.localPosition != p) lifted.localPosition = p;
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
    public Vector3 ForearmL { get; init; }
    public Vector3 ForearmR { get; init; }
    public Vector3 ShinL { get; init; }
    public Vector3 ShinR { get; init; }
    public Vector3 TorsoOffset { get; init; }

    public static FigurePoseFrame Lerp(in FigurePoseFrame a, in FigurePoseFrame b, float t) => new()
    {
        Torso = Vector3.Lerp(a.Torso, b.Torso, t),
        Head = Vector3.Lerp(a.Head, b.Head, t),
        ArmL = Vector3.Lerp(a.ArmL, b.ArmL, t),
        ArmR = Vector3.Lerp(a.ArmR, b.ArmR, t),
        LegL = Vector3.Lerp(a.LegL, b.LegL, t),
        LegR = Vector3.Lerp(a.LegR, b.LegR, t),
        ForearmL = Vector3.Lerp(a.ForearmL, b.ForearmL, t),
        ForearmR = Vector3.Lerp(a.ForearmR, b.ForearmR, t),
        ShinL = Vector3.Lerp(a.ShinL, b.ShinL, t),
        ShinR = Vector3.Lerp(a.ShinR, b.ShinR, t),
        TorsoOffset = Vector3.Lerp(a.TorsoOffset, b.TorsoOffset, t),
    };
}
