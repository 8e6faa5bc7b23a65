namespace QuietHalls.Platform;

/// <summary>One named value of a full-screen effect, kept inside its range.</summary>
public sealed class EffectParameter
{
    public string name { get; }
    public float min { get; }
    public float max { get; }
    public float defaultValue { get; }
    /// <summary>Whole numbers only (the shader reads an integer).</summary>
    public bool isInteger { get; }
    private float _value;

    public EffectParameter(string name, float defaultValue, float min, float max, bool isInteger = false)
    {
        if (min > max) (min, max) = (max, min);
        this.name = name; this.min = min; this.max = max; this.isInteger = isInteger;
        this.defaultValue = Fit(defaultValue);
        _value = this.defaultValue;
    }

    public float value
    {
        get => _value;
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"Effect value {name} = {value} ignored"); return; }
            _value = Fit(value);
        }
    }

    private float Fit(float v)
    {
        v = Math.Clamp(v, min, max);
        return isInteger ? MathF.Round(v) : v;
    }

    internal EffectParameter Clone() => new(name, defaultValue, min, max, isInteger) { _value = _value };
}

/// <summary>
/// A full-screen effect on a camera: the camera's picture is passed through the backend shader
/// named <see cref="kind"/> while <see cref="on"/> is true, otherwise shown unchanged. The
/// shader reads the parameters under their names. <see cref="BadTv"/> and <see cref="Scanlines"/>
/// are the effects the game's security monitors and fear scenes use.
/// </summary>
public sealed class CameraEffect
{
    public const string BadTvKind = "BadTV";
    public const string ScanlinesKind = "Scanlines";

    private readonly List<EffectParameter> _parameters = new();

    /// <summary>The backend shader that draws it.</summary>
    public string kind { get; }
    public bool on { get; set; } = true;
    public IReadOnlyList<EffectParameter> parameters => _parameters;

    public CameraEffect(string kind, params EffectParameter[] parameters)
    {
        this.kind = kind;
        foreach (var p in parameters) _parameters.Add(p);
    }

    /// <summary>Rolling distortion of a badly tuned television: thick and fine waves, each 0.1..10.</summary>
    public static CameraEffect BadTv() => new(BadTvKind,
        new EffectParameter("_ThickDistort", 3f, 0.1f, 10f),
        new EffectParameter("_FineDistort", 1f, 0.1f, 10f));

    /// <summary>Scanlines with noise: grey 0 or 1, line count 100..1000, strength and noise 0..2, speed 0..10.</summary>
    public static CameraEffect Scanlines() => new(ScanlinesKind,
        new EffectParameter("_Grayscale", 0f, 0f, 1f, isInteger: true),
        new EffectParameter("_Amount", 800f, 100f, 1000f, isInteger: true),
        new EffectParameter("_Strength", 0.9f, 0f, 2f),
        new EffectParameter("_Noise", 0.4f, 0f, 2f),
        new EffectParameter("_Speed", 5f, 0f, 10f));

    public EffectParameter? Find(string parameter)
    {
        foreach (var p in _parameters) if (p.name == parameter) return p;
        return null;
    }

    /// <summary>Sets a value, kept within its range; an unknown name logs a warning and changes nothing.</summary>
    public bool SetFloat(string parameter, float value)
    {
        var p = Find(parameter);
        if (p == null) { Log.Warning($"Effect {kind} has no value {parameter}"); return false; }
        p.value = value;
        return true;
    }

    public bool SetInt(string parameter, int value) => SetFloat(parameter, value);

    public float GetFloat(string parameter) => Find(parameter)?.value ?? 0f;
    public int GetInt(string parameter) => (int)GetFloat(parameter);

    public CameraEffect Clone()
    {
        var c = new CameraEffect(kind) { on = on };
        foreach (var p in _parameters) c._parameters.Add(p.Clone());
        return c;
    }
}
