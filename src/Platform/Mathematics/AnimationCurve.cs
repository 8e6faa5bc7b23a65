namespace QuietHalls.Platform;

/// <summary>One point of a curve: a time, a value and the slopes on either side.</summary>
[SceneData]
public sealed class Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe() { }
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A value over time from keyframes, eased between them with cubic Hermite segments (slopes taken
/// from the keys). Before the first key and after the last the end values hold. Scene data writes
/// it as a list of keys: <c>keys: [{time: 0, value: 0}, {time: 1, value: 1}]</c>.
/// </summary>
[SceneData]
public sealed class AnimationCurve
{
    public List<Keyframe> keys = new();

    public AnimationCurve() { }
    public AnimationCurve(params Keyframe[] keyframes) => keys.AddRange(keyframes);

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public int length => keys.Count;

    public float Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1 || !float.IsFinite(t)) return keys[0].value;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        var i = 1;
        while (i < n - 1 && keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
