namespace QuietHalls.Platform;

/// <summary>How a material meets what is behind it.</summary>
public enum RenderMode
{
    /// <summary>Solid: writes depth, drawn front to back.</summary>
    Opaque,
    /// <summary>Alpha-blended by the colour's and texture's alpha, drawn back to front after solids.</summary>
    Transparent,
    /// <summary>Lit by nothing: shows its colour and texture as they are (screens, labels, sprites).</summary>
    Unlit,
}

/// <summary>
/// The look of a surface: base colour, main texture, emission, transparency, and named values
/// that effects and game code set by name ("_Color", "_MainTex", "_EmissionColor" map to the
/// properties; other names are kept for the shaders that read them). Renderers share a material
/// through <c>sharedMaterial</c>; <c>material</c> gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Color _color = Color.white;
    private Color _emission = Color.black;
    private Texture? _mainTexture;
    private RenderMode _mode;
    private bool _flatShading = true;

    public string name { get; set; }
    /// <summary>The shader family the backend draws it with ("Lit" by default).</summary>
    public string shader { get; set; } = "Lit";
    /// <summary>Bumped on every change, so caches (static batches, the backend) know to look again.</summary>
    public int Version { get; private set; }

    public Material(string name = "Material") { this.name = name; }

    public Material(Color color, string name = "Material") : this(name) { _color = color; }

    /// <summary>A copy with every value of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        shader = source.shader;
        _color = source._color;
        _emission = source._emission;
        _mainTexture = source._mainTexture;
        _mode = source._mode;
        _flatShading = source._flatShading;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    public Color color { get => _color; set { _color = Sanitize(value); Version++; } }
    public Color emissionColor { get => _emission; set { _emission = Sanitize(value); Version++; } }
    public Texture? mainTexture { get => _mainTexture; set { _mainTexture = value; Version++; } }
    public RenderMode renderMode { get => _mode; set { _mode = value; Version++; } }
    /// <summary>One shade per triangle: the low-poly look. Off gives smooth shading from the mesh normals.</summary>
    public bool flatShading { get => _flatShading; set { _flatShading = value; Version++; } }
    public System.Numerics.Vector2 mainTextureScale { get; set; } = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 mainTextureOffset { get; set; }

    /// <summary>Whether it must be blended over what is behind it.</summary>
    public bool isTransparent => _mode == RenderMode.Transparent || (_mode == RenderMode.Unlit && _color.a < 0.999f);

    public bool HasProperty(string property) => property is "_Color" or "_MainTex" or "_EmissionColor"
        || _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property);

    public void SetFloat(string property, float value)
    {
        if (!float.IsFinite(value)) { Log.Warning($"Material {name}: {property} = {value} ignored"); return; }
        _floats[property] = value;
        Version++;
    }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);
    public bool TryGetFloat(string property, out float value) => _floats.TryGetValue(property, out value);

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": color = value; return;
            case "_EmissionColor": emissionColor = value; return;
        }
        _colors[property] = Sanitize(value);
        Version++;
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" => _color,
        "_EmissionColor" => _emission,
        _ => _colors.TryGetValue(property, out var c) ? c : Color.clear,
    };

    public void SetTexture(string property, Texture? texture)
    {
        if (property == "_MainTex") { mainTexture = texture; return; }
        _textures[property] = texture;
        Version++;
    }

    public Texture? GetTexture(string property) => property == "_MainTex" ? _mainTexture : _textures.TryGetValue(property, out var t) ? t : null;

    private Color Sanitize(Color c)
    {
        if (float.IsFinite(c.r) && float.IsFinite(c.g) && float.IsFinite(c.b) && float.IsFinite(c.a)) return c;
        Log.Warning($"Material {name}: colour {c} is not a number; using magenta");
        return Color.magenta;
    }

    public override string ToString() => $"Material({name})";
}
