namespace QuietHalls.Platform;

/// <summary>
/// A coloured rim drawn round an object's meshes (its own and its children's) while the component
/// is enabled: items and fixtures light up while the player looks at them. Game code switches it
/// on and off; the width is in pixels on screen.
/// </summary>
public sealed class Outline : Component
{
    public enum Mode
    {
        /// <summary>The rim only where the object itself can be seen.</summary>
        OutlineVisible,
        /// <summary>The rim shows through whatever stands in front, and hidden parts of the
        /// object show as a flat shape in the outline colour.</summary>
        OutlineAndSilhouette,
    }

    private float _width = 2f;
    private readonly List<MeshRenderer> _renderers = new();
    internal int _registeredIndex = -1;

    public const float MaxWidth = 10f;

    public Mode OutlineMode { get; set; } = Mode.OutlineVisible;
    public Color OutlineColor { get; set; } = Color.white;

    /// <summary>Width in pixels, 0..10.</summary>
    public float OutlineWidth
    {
        get => _width;
        set => _width = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxWidth) : _width;
    }

    private bool _collected;

    /// <summary>The meshes the rim goes round, collected the first time they are asked for after
    /// the outline is switched on. Waiting for that matters when a scene starts: an outline on a
    /// parent is switched on before its children are alive.</summary>
    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            if (!_collected) RefreshRenderers();
            return _renderers;
        }
    }

    /// <summary>Collects the object's meshes again (after children were added while lit).</summary>
    public void RefreshRenderers()
    {
        _renderers.Clear();
        _renderers.AddRange(sceneObject.GetComponentsInChildren<MeshRenderer>());
        _collected = true;
    }

    protected internal override void OnEnable()
    {
        _collected = false;
        engine.Module<RenderingModule>().Register(this);
    }

    protected internal override void OnDisable() => engine.GetModule<RenderingModule>()?.Unregister(this);
    protected internal override void OnDestroy() => engine.GetModule<RenderingModule>()?.Unregister(this);
    protected internal override void OnCloned(Component original) { _registeredIndex = -1; _renderers.Clear(); _collected = false; }
}
