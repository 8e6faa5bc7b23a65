namespace QuietHalls.Platform;

/// <summary>The state a layer plays, as game code asks about it.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;
    private readonly string _layer;

    internal AnimatorStateInfo(AnimatorState? state, string layer, float normalizedTime, float speedMultiplier)
    {
        _state = state;
        _layer = layer;
        this.normalizedTime = normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Loops played so far plus the part of this one: 2.5 is halfway through the third
    /// loop. A state that does not loop keeps counting past 1 while it holds its last frame.</summary>
    public float normalizedTime { get; }
    public float speedMultiplier { get; }
    public string name => _state?.name ?? "";
    public float speed => _state?.speed ?? 0f;
    /// <summary>Seconds of one pass at the state's speed.</summary>
    public float length => _state == null ? 0f : _state.length / MathF.Max(MathF.Abs(_state.speed), 1e-6f);
    public bool loop => _state?.loop ?? false;
    public int shortNameHash => _state?.nameHash ?? 0;
    public int fullPathHash => _state?.fullPathHash ?? 0;
    public int tagHash => _state?.tag == null ? 0 : Animator.StringToHash(_state.tag);

    /// <summary>True for the state's name or "Layer.State".</summary>
    public bool IsName(string stateName)
    {
        if (_state == null || stateName == null) return false;
        if (stateName == _state.name) return true;
        // "Layer.State" compared in place: asked every frame, it must not build the string.
        var n = _state.name;
        return stateName.Length == _layer.Length + 1 + n.Length && stateName[_layer.Length] == '.'
            && stateName.StartsWith(_layer, StringComparison.Ordinal) && stateName.EndsWith(n, StringComparison.Ordinal);
    }
    public bool IsTag(string tag) => _state?.tag == tag;
    public override string ToString() => $"{_layer}.{name} @ {normalizedTime:0.###}";
}

/// <summary>A clip a layer plays, with its blend weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);
