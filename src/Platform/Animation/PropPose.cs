using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Opens a door, drawer or lid as its animator plays: each state may carry an <c>amount</c>
/// [from, to] in the controller, and the prop's opening goes from one to the other over the
/// state's normalised time (0 shut, 1 open). The opening turns the target about
/// <see cref="hingeAxis"/> by up to <see cref="openAngle"/> degrees and/or slides it by
/// <see cref="slideOffset"/>, from the pose it had at start. States without an amount hold the
/// last one. Cross-fades blend the two states' amounts.
/// </summary>
public sealed class PropPose : Component
{
    /// <summary>Child path of the moving part; empty moves this object.</summary>
    public string target = "";
    public int layer;
    public Vector3 hingeAxis = Vector3.UnitY;
    public float openAngle = 90f;
    public Vector3 slideOffset = Vector3.Zero;

    private Animator? _animator;
    private Transform? _target;
    private Quaternion _restRotation;
    private Vector3 _restPosition;
    private bool _bound;

    /// <summary>0 shut … 1 open, as applied last.</summary>
    public float amount { get; private set; }

    protected internal override void OnStart() => Bind();

    private void Bind()
    {
        _bound = true;
        _animator = sceneObject.GetComponent<Animator>() ?? sceneObject.GetComponentInParent<Animator>();
        _target = string.IsNullOrEmpty(target) ? transform : sceneObject.FindChild(target)?.transform;
        if (_target == null) Log.Warning($"{sceneObject.Path}: PropPose target \"{target}\" not found");
        if (_animator == null) Log.Warning($"{sceneObject.Path}: PropPose has no animator to follow");
        _restRotation = _target?.localRotation ?? Quaternion.Identity;
        _restPosition = _target?.localPosition ?? Vector3.Zero;
    }

    protected internal override void OnLateUpdate()
    {
        if (!_bound) Bind();
        if (_animator == null || _target == null || layer < 0 || layer >= _animator.PoseLayerCount) return;
        var (cur, time, next, nextTime, progress, _) = _animator.PoseLayer(layer);
        var a = AmountOf(cur, time, amount);
        if (next != null) a = a + (AmountOf(next, nextTime, a) - a) * progress;
        amount = a;
        var axis = hingeAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(hingeAxis) : Vector3.UnitY;
        var rot = _restRotation * VectorMath.AngleAxis(openAngle * a, axis);
        var pos = _restPosition + slideOffset * a;
        if (_target.localRotation != rot) _target.localRotation = rot;
        if (_target.localPosition != pos) _target.localPosition = pos;
    }

    private static float AmountOf(AnimatorState? s, float normalizedTime, float fallback)
    {
        if (s?.amount is not { } range) return fallback;
        var t = s.loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        return range.from + (range.to - range.from) * t;
    }
}
