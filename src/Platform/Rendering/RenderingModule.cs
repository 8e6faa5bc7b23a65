using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>One thing to draw this frame: a sub-mesh with its material and world matrix, or a sprite.</summary>
public struct DrawItem
{
    public Mesh mesh;
    public int subMesh;
    public Material material;
    public Matrix4x4 world;
    /// <summary>World bounds (which lamps reach it).</summary>
    public Bounds bounds;
    /// <summary>Squared distance from the camera to the bounds centre (sorting).</summary>
    public float distance;
    public int sortingOrder;
    public Renderer? renderer;
    public SpriteRenderer? sprite;
    /// <summary>The static batch a chunk belongs to (it takes the lamps the batch would).</summary>
    public StaticBatch? batch;
}

/// <summary>What a camera sees this frame, filled by <see cref="RenderingModule.Collect"/> without allocating once warm.</summary>
public sealed class DrawList
{
    public readonly List<DrawItem> Opaque = new(256);
    public readonly List<DrawItem> Transparent = new(64);
    public readonly List<Outline> Outlines = new(8);
    public readonly List<WorldText> Texts = new(16);
    public int Culled;

    public void Clear() { Opaque.Clear(); Transparent.Clear(); Outlines.Clear(); Texts.Clear(); Culled = 0; }
}

/// <summary>Counts of the last drawn frame, for the statistics overlay.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int ObjectsDrawn;
    public int ObjectsCulled;
    public int Cameras;
    public int Triangles;
}

/// <summary>
/// Keeps track of everything that draws — cameras, renderers, lights, outlines, world texts,
/// static batches — and works out per camera what is in view. The backend draws what it finds.
/// </summary>
public sealed class RenderingModule : EngineModule
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Outline> _outlines = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<Camera> _drawOrder = new();
    private static readonly Material FallbackMaterial = new(new Color(0.7f, 0.7f, 0.7f), "Default");
    // Pictures show their own colours unless a material says otherwise.
    private static readonly Material SpriteMaterial = new(Color.white, "Sprite") { renderMode = RenderMode.Unlit };

    public override int Order => 700;

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Outline> Outlines => _outlines;
    public IReadOnlyList<WorldText> Texts => _texts;
    public IReadOnlyList<StaticBatch> Batches => _batches;
    public static Material DefaultMaterial => FallbackMaterial;

    /// <summary>Counts of the last frame the backend drew.</summary>
    public RenderStats LastFrame;

    // ---- registration (swap-remove so each costs O(1)) -------------------------------------

    internal void Register(Renderer r) { if (r._registeredIndex < 0) { r._registeredIndex = _renderers.Count; _renderers.Add(r); } }
    internal void Unregister(Renderer r)
    {
        var i = r._registeredIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        var last = _renderers[^1];
        _renderers[i] = last; last._registeredIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r._registeredIndex = -1;
    }

    internal void Register(Camera c) => AddOrdered(_cameras, c);
    // Removal keeps the order cameras were switched on in: it breaks depth ties.
    internal void Unregister(Camera c) => RemoveOrdered(_cameras, c);
    internal void Register(Light l) => AddOrdered(_lights, l);
    internal void Unregister(Light l) => RemoveOrdered(_lights, l);
    internal void Register(Outline o) => AddOrdered(_outlines, o);
    internal void Unregister(Outline o) => RemoveOrdered(_outlines, o);
    internal void Register(WorldText t) => AddOrdered(_texts, t);
    internal void Unregister(WorldText t) => RemoveOrdered(_texts, t);

    private static void AddOrdered<T>(List<T> list, T item) where T : class, IModuleMember
    {
        ref var slot = ref item.Slot;
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    private static void RemoveOrdered<T>(List<T> list, T item) where T : class, IModuleMember
    {
        var i = item.Slot;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        list.RemoveAt(i);
        for (var k = i; k < list.Count; k++) list[k].Slot = k;
        item.Slot = -1;
    }

    internal void AddBatch(StaticBatch b) => _batches.Add(b);

    // ---- cameras ------------------------------------------------------------------------

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.isActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
            foreach (var c in _cameras) if (c.isActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras: those drawing into textures first, then by depth (lowest first);
    /// equal depths keep the order they were switched on in. The list is reused each call.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        _drawOrder.Clear();
        foreach (var c in _cameras) if (c.isActiveAndEnabled) _drawOrder.Add(c);
        // Insertion sort: stable, and allocation-free for the handful of cameras a scene has.
        for (var i = 1; i < _drawOrder.Count; i++)
        {
            var x = _drawOrder[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_drawOrder[j], x)) { _drawOrder[j + 1] = _drawOrder[j]; j--; }
            _drawOrder[j + 1] = x;
        }
        return _drawOrder;
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        var ta = a.targetTexture != null; var tb = b.targetTexture != null;
        if (ta != tb) return !ta;
        return a.depth > b.depth;
    }

    // ---- what a camera sees -----------------------------------------------------------------

    protected internal override void LateUpdate()
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            _batches[i].CheckMembers();
            if (_batches[i].isBroken) _batches.RemoveAt(i);
        }
    }

    protected internal override void OnSceneActivated(Scene scene) => StaticBatching.Combine(this, scene);

    // Front to back: hidden surfaces then fail the depth test before they are shaded, which is
    // where the time goes (software rendering above all).
    private static readonly Comparison<DrawItem> OpaqueOrder = (a, b) => a.distance.CompareTo(b.distance);

    private static readonly Comparison<DrawItem> TransparentOrder = (a, b) =>
    {
        if (a.sortingOrder != b.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
        return b.distance.CompareTo(a.distance);
    };

    /// <summary>Fills <paramref name="list"/> with what <paramref name="camera"/> sees: layers it
    /// draws, bounds inside its frustum. Solid things are sorted front to back, transparent ones
    /// back to front.</summary>
    public void Collect(Camera camera, DrawList list)
    {
        list.Clear();
        var frustum = camera.GetFrustum();
        var eye = camera.transform.position;
        foreach (var b in _batches)
        {
            if (b.isBroken || !camera.SeesLayer(b.layer)) continue;
            if (!frustum.Intersects(b.bounds)) { list.Culled += b.members.Count; continue; }
            // The chunks of a batch keep its place in the order (where two faces of the level lie
            // in one plane, the one drawn first shows: that must not change with the chunks),
            // and among themselves go nearest first.
            var place = Vector3.DistanceSquared(eye, b.bounds.center);
            var chunks = b.chunks;
            for (var i = 0; i < chunks.Count; i++)
            {
                var bounds = chunks[i].bounds;
                if (!frustum.Intersects(bounds)) continue;
                list.Opaque.Add(new DrawItem { mesh = chunks[i], material = b.material, world = Matrix4x4.Identity, bounds = bounds, batch = b,
                    distance = place + 1e-6f * Vector3.DistanceSquared(eye, bounds.center) });
            }
        }
        foreach (var r in _renderers)
        {
            if (r._batch != null || !r.IsDrawable) continue;
            var o = r.sceneObject;
            if (!camera.SeesLayer(o.layer)) continue;
            var bounds = r.bounds;
            if (!frustum.Intersects(bounds)) { r.isVisible = false; list.Culled++; continue; }
            r.isVisible = true;
            var dist = Vector3.DistanceSquared(eye, bounds.center);
            if (r is MeshRenderer mr)
            {
                var mesh = mr.mesh;
                if (mesh == null) continue;
                var world = mr.transform.localToWorldMatrix;
                for (var s = 0; s < mesh.subMeshCount; s++)
                {
                    var mat = r.MaterialAt(s) ?? FallbackMaterial;
                    var item = new DrawItem { mesh = mesh, subMesh = s, material = mat, world = world, bounds = bounds, distance = dist, sortingOrder = r.sortingOrder, renderer = r };
                    (mat.isTransparent ? list.Transparent : list.Opaque).Add(item);
                }
            }
            else if (r is SpriteRenderer sr && sr.sprite != null)
            {
                list.Transparent.Add(new DrawItem { material = r.MaterialAt(0) ?? SpriteMaterial, world = sr.transform.localToWorldMatrix, bounds = bounds, distance = dist, sortingOrder = r.sortingOrder, renderer = r, sprite = sr });
            }
        }
        foreach (var o in _outlines)
            if (o.isActiveAndEnabled && o.OutlineWidth > 0 && camera.SeesLayer(o.sceneObject.layer)) list.Outlines.Add(o);
        foreach (var t in _texts)
        {
            if (!t.isActiveAndEnabled || t.text.Length == 0 || !camera.SeesLayer(t.sceneObject.layer)) continue;
            var p = t.transform.position;
            if (!frustum.Intersects(new Bounds(p, new Vector3(t.characterSize * Math.Max(1, t.text.Length))))) { list.Culled++; continue; }
            list.Texts.Add(t);
        }
        list.Opaque.Sort(OpaqueOrder);
        list.Transparent.Sort(TransparentOrder);
    }

    /// <summary>The lights for a camera: the strongest enabled directional light, up to
    /// <paramref name="points"/>'s capacity of point lights nearest the eye that reach into view,
    /// and the nearest enabled spot light.</summary>
    public void PickLights(Vector3 eye, List<Light> points, int maxPoints, out Light? sun, out Light? spot)
    {
        sun = null; spot = null;
        points.Clear();
        var spotDist = float.MaxValue;
        foreach (var l in _lights)
        {
            if (!l.isActiveAndEnabled || l.intensity <= 0f) continue;
            switch (l.type)
            {
                case LightType.Directional:
                    if (sun == null || l.intensity > sun.intensity) sun = l;
                    break;
                case LightType.Spot:
                    var d = Vector3.DistanceSquared(eye, l.transform.position);
                    if (d < spotDist) { spotDist = d; spot = l; }
                    break;
                default:
                    points.Add(l);
                    break;
            }
        }
        if (points.Count > maxPoints)
        {
            // Nearest first, by the distance to the edge of the light's reach.
            for (var i = 1; i < points.Count; i++)
            {
                var x = points[i]; var kx = Key(x, eye);
                var j = i - 1;
                while (j >= 0 && Key(points[j], eye) > kx) { points[j + 1] = points[j]; j--; }
                points[j + 1] = x;
            }
            points.RemoveRange(maxPoints, points.Count - maxPoints);
        }
        static float Key(Light l, Vector3 eye) => Vector3.Distance(eye, l.transform.position) - l.range;
    }
}

/// <summary>A component the drawing module keeps in a list: its place in that list.</summary>
internal interface IModuleMember
{
    ref int Slot { get; }
}
