using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Base of everything that draws in the world. A renderer shares its materials with others
/// through <see cref="sharedMaterial"/>; reading <see cref="material"/> gives it a copy of its
/// own the first time, so changing its colour touches no other object. Renderers register with
/// the <see cref="RenderingModule"/> while enabled.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = { null };
    private bool[] _owned = { false };
    internal StaticBatch? _batch;
    internal int _registeredIndex = -1;

    /// <summary>Was inside a camera's view the last time a camera drew.</summary>
    public bool isVisible { get; internal set; }
    /// <summary>Draw order among transparent things and sprites: higher draws later (on top).</summary>
    public int sortingOrder { get; set; }
    /// <summary>The static batch that draws it, if it was merged at scene activation.</summary>
    public bool isPartOfStaticBatch => _batch != null;

    /// <summary>World-space box around what it draws; its centre is where game code turns objects about.</summary>
    public abstract Bounds bounds { get; }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set { EnsureSlots(1); _materials[0] = value; _owned[0] = false; MaterialsChanged(); }
    }

    public Material[] sharedMaterials
    {
        get { var a = new Material[_materials.Length]; for (var i = 0; i < a.Length; i++) a[i] = _materials[i]!; return a; }
        set
        {
            value ??= Array.Empty<Material>();
            _materials = (Material?[])value.Clone();
            _owned = new bool[_materials.Length];
            if (_materials.Length == 0) { _materials = new Material?[] { null }; _owned = new[] { false }; }
            MaterialsChanged();
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first access.</summary>
    public Material material
    {
        get => OwnMaterial(0);
        set { EnsureSlots(1); _materials[0] = value; _owned[0] = true; MaterialsChanged(); }
    }

    /// <summary>Own copies of every material (made on first access).</summary>
    public Material[] materials
    {
        get { var a = new Material[_materials.Length]; for (var i = 0; i < a.Length; i++) a[i] = OwnMaterial(i); return a; }
        set
        {
            sharedMaterials = value;
            for (var i = 0; i < _owned.Length; i++) _owned[i] = true;
        }
    }

    internal int materialCount => _materials.Length;
    /// <summary>The shared material of sub-mesh <paramref name="i"/> (the last one for sub-meshes
    /// beyond the list), or none; drawing reads it without making an instance of its own.</summary>
    public Material? MaterialAt(int i) => _materials.Length == 0 ? null : _materials[Math.Min(i, _materials.Length - 1)];

    private Material OwnMaterial(int i)
    {
        if (i >= _materials.Length) EnsureSlots(i + 1);
        if (!_owned[i] || _materials[i] == null)
        {
            var src = _materials[i];
            _materials[i] = src == null ? new Material($"{SafeName()} (Instance)") : new Material(src) { name = src.name + " (Instance)" };
            _owned[i] = true;
            MaterialsChanged();
        }
        return _materials[i]!;
    }

    private string SafeName() { try { return sceneObject.name; } catch (InvalidOperationException) { return "Renderer"; } }

    private void EnsureSlots(int n)
    {
        if (_materials.Length >= n) return;
        Array.Resize(ref _materials, n);
        Array.Resize(ref _owned, n);
    }

    private void MaterialsChanged() => _batch?.Break("material changed");

    /// <summary>Whether the renderer takes part in drawing this frame.</summary>
    public bool IsDrawable => isActiveAndEnabled && !isDestroyed;

    protected internal override void OnEnable() => engine.Module<RenderingModule>().Register(this);

    protected internal override void OnDisable()
    {
        _batch?.Break("renderer hidden");
        engine.GetModule<RenderingModule>()?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        _batch?.Break("renderer destroyed");
        engine.GetModule<RenderingModule>()?.Unregister(this);
    }

    protected internal override void OnCloned(Component original)
    {
        // A copy shares the original's materials until it asks for its own.
        _batch = null;
        _registeredIndex = -1;
        if (original is Renderer r)
        {
            _materials = (Material?[])r._materials.Clone();
            _owned = new bool[_materials.Length];
        }
    }
}

/// <summary>Draws a mesh with its materials (one per sub-mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _mesh;
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _bounds;

    /// <summary>The mesh drawn. Setting it while statically batched takes the object out of its batch.</summary>
    public Mesh? mesh { get => _mesh; set { if (_mesh != value) { _mesh = value; _batch?.Break("mesh changed"); } } }
    public Mesh? sharedMesh { get => _mesh; set => mesh = value; }

    private static readonly Dictionary<string, Mesh> SharedPrimitives = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A built-in shape by name (Box or Cube, Sphere, Cylinder, Capsule, Plane, Quad),
    /// shared by every renderer that names it; scene data writes this instead of a model file.</summary>
    public string? primitive
    {
        get => _mesh != null && SharedPrimitives.TryGetValue(_mesh.name, out var p) && p == _mesh ? _mesh.name : null;
        set
        {
            if (string.IsNullOrEmpty(value)) { mesh = null; return; }
            Mesh? m;
            lock (SharedPrimitives)
            {
                if (!SharedPrimitives.TryGetValue(value, out m))
                {
                    m = Mesh.Primitive(value);
                    if (m == null) { Log.Error($"{this}: there is no primitive shape \"{value}\""); return; }
                    SharedPrimitives[value] = m;
                    SharedPrimitives[m.name] = m;
                }
            }
            mesh = m;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            if (_mesh == null) return new Bounds(t.position, Vector3.Zero);
            if (_boundsMesh != _mesh || _boundsMeshVersion != _mesh.Version || _boundsTransformVersion != t.Version)
            {
                _bounds = _mesh.bounds.Transformed(t.localToWorldMatrix);
                _boundsMesh = _mesh; _boundsMeshVersion = _mesh.Version; _boundsTransformVersion = t.Version;
            }
            return _bounds;
        }
    }

    /// <summary>Bounds in the object's own space (the mesh's).</summary>
    public Bounds localBounds => _mesh?.bounds ?? default;

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        if (original is MeshRenderer m) _mesh = m._mesh;
        _boundsMesh = null;
    }
}

/// <summary>A sprite drawn as a flat picture in the world, facing its object's −Z like a quad.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Color _color = Color.white;

    public Sprite? sprite { get; set; }
    /// <summary>Tint multiplied with the sprite; alpha fades it.</summary>
    public Color color { get => _color; set => _color = float.IsFinite(value.r + value.g + value.b + value.a) ? value : Color.magenta; }
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>World size of the picture before the object's scale: pixels over pixels per unit.</summary>
    public Vector2 size => sprite == null || sprite.pixelsPerUnit <= 0 ? Vector2.Zero : new Vector2(sprite.rect.w, sprite.rect.h) / sprite.pixelsPerUnit;

    /// <summary>The picture's rectangle in the object's space, pivot at the origin.</summary>
    public (Vector2 min, Vector2 max) localRect
    {
        get
        {
            var s = size;
            var p = sprite?.pivot ?? new Vector2(0.5f);
            var min = -p * s;
            return (min, min + s);
        }
    }

    public override Bounds bounds
    {
        get
        {
            var (min, max) = localRect;
            var local = Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
            return local.Transformed(transform.localToWorldMatrix);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        if (original is SpriteRenderer s) { sprite = s.sprite; _color = s._color; flipX = s.flipX; flipY = s.flipY; }
    }
}
