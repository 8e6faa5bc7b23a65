using System.Runtime.CompilerServices;

namespace QuietHalls.Platform;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// Lighting and fog of one scene: the ambient colour that lights what no lamp reaches, and the
/// fog of the basement and the ducts. <see cref="Current"/> is the active scene's.
/// </summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<Scene, RenderSettings> PerScene = new();
    private float _density = 0.05f, _start, _end = 30f;

    public Color ambientLight { get; set; } = new(0.42f, 0.40f, 0.38f, 1f);
    public bool fog { get; set; }
    public Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Thickness of exponential fog (0..1 per unit).</summary>
    public float fogDensity { get => _density; set => _density = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _density; }
    public float fogStartDistance { get => _start; set => _start = float.IsFinite(value) ? Math.Max(0f, value) : _start; }
    public float fogEndDistance { get => _end; set => _end = float.IsFinite(value) ? Math.Max(0f, value) : _end; }

    /// <summary>The settings of a scene, made with defaults on first use.</summary>
    public static RenderSettings For(Scene scene) => PerScene.GetValue(scene, static _ => new RenderSettings());

    /// <summary>The settings of the active scene (defaults when no engine runs).</summary>
    public static RenderSettings Current => Engine.TryCurrent is { } e ? For(e.ActiveScene) : Fallback;
    private static readonly RenderSettings Fallback = new();

    /// <summary>How much of a surface's colour survives at this distance (1 = no fog). The
    /// lighting shader uses the same formula.</summary>
    public float Visibility(float distance)
    {
        if (!fog || !float.IsFinite(distance)) return 1f;
        distance = Math.Max(0f, distance);
        switch (fogMode)
        {
            case FogMode.Linear:
                if (_end <= _start) return distance >= _end ? 0f : 1f;
                return Math.Clamp((_end - distance) / (_end - _start), 0f, 1f);
            case FogMode.Exponential:
                return Math.Clamp(MathF.Exp(-_density * distance), 0f, 1f);
            default:
                var x = _density * distance;
                return Math.Clamp(MathF.Exp(-x * x), 0f, 1f);
        }
    }
}

/// <summary>
/// Scene data's way to set a scene's ambient light and fog: put one on any object of the scene
/// (the basement and the ducts switch fog on this way). The values apply when it is switched on.
/// </summary>
public sealed class SceneLighting : Component
{
    public Color ambientLight = new(0.42f, 0.40f, 0.38f, 1f);
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode fogMode = FogMode.ExponentialSquared;
    public float fogDensity = 0.05f;
    public float fogStartDistance;
    public float fogEndDistance = 30f;

    protected internal override void OnEnable() => Apply();

    /// <summary>Writes the values into the scene's settings (again, after game code changed them here).</summary>
    public void Apply()
    {
        var rs = RenderSettings.For(sceneObject.scene);
        rs.ambientLight = ambientLight;
        rs.fog = fog;
        rs.fogColor = fogColor;
        rs.fogMode = fogMode;
        rs.fogDensity = fogDensity;
        rs.fogStartDistance = fogStartDistance;
        rs.fogEndDistance = fogEndDistance;
    }
}
