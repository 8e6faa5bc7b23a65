using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>
/// Runs the on-screen UI: keeps the enabled canvases in drawing order, hit-tests every pointer
/// against the raycast targets, top-most first, and sends the pointer events (down, up, click,
/// begin-drag, drag, end-drag, enter, exit) to the components that handle them. It runs right
/// after input at the start of the frame, so game components see this frame's clicks and
/// <see cref="IsPointerOverUi"/> in their own updates.
/// </summary>
public sealed class UiSystem : EngineModule
{

    private sealed class PointerTrack
    {
        public readonly PointerEventData data = new();
        public SceneObject? hit;
        public readonly List<SceneObject> hovered = new();
        public Vector2 last;
        public bool pressed;
    }

    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, PointerTrack> _pointers = new();
    private readonly List<Graphic> _scratch = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private readonly List<SceneObject> _hoverNow = new();
    private bool _sorted;

    public override int Order => 600;

    private Vector2? _screenSize;

    /// <summary>Window size in pixels: the drawing area the backend reports, unless set here
    /// (the UI renderer sets it every frame, tests set it once).</summary>
    public Vector2 screenSize
    {
        get => _screenSize ?? new Vector2(Screen.width, Screen.height);
        set => _screenSize = value.X > 0 && value.Y > 0 && float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : _screenSize;
    }

    /// <summary>Where pointers come from; when nobody set one and the engine has an input
    /// system, the input system's mouse and fingers (<see cref="InputPointerSource"/>).</summary>
    public IPointerSource? pointerSource { get; set; }
    /// <summary>Screen pixels a pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    public static Vector2 CurrentScreenSize => Engine.TryCurrent?.GetModule<UiSystem>()?.screenSize ?? new Vector2(Screen.width, Screen.height);

    /// <summary>True while any pointer is over a raycast target of the UI: the game leaves such
    /// clicks and touches to the UI.</summary>
    public static bool IsPointerOverUi => Engine.TryCurrent?.GetModule<UiSystem>()?.AnyPointerOverUi ?? false;

    public bool AnyPointerOverUi
    {
        get
        {
            foreach (var p in _pointers.Values) if (p.hit != null) return true;
            return false;
        }
    }

    /// <summary>Whether one pointer (-1 the mouse, 0.. fingers) is over the UI this frame.</summary>
    public bool IsOverUi(int pointerId) => _pointers.TryGetValue(pointerId, out var p) && p.hit != null;

    /// <summary>The top-most raycast target under a pointer this frame.</summary>
    public SceneObject? HitOf(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p.hit : null;

    /// <summary>Enabled top canvases, lowest sort order first (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _canvases.RemoveAll(c => !Component.Alive(c) || !c.isActiveAndEnabled);
            if (!_sorted)
            {
                _canvases.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.EnableStamp.CompareTo(b.EnableStamp));
                _sorted = true;
            }
            return _canvases;
        }
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        _sorted = false;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Re-sorts canvases after a sort order changed.</summary>
    public void MarkOrderChanged() => _sorted = false;

    /// <summary>The graphics of a canvas in drawing order (parents before children, siblings in
    /// order), leaving out inactive objects and disabled components.</summary>
    public static void CollectGraphics(Canvas canvas, List<Graphic> into)
    {
        Walk(canvas.transform, into);
        static void Walk(Transform t, List<Graphic> into)
        {
            var o = t.sceneObject;
            if (!o.activeInHierarchy) return;
            foreach (var c in o.Components)
                if (c is Graphic g && g.enabled && !g.isDestroyed) into.Add(g);
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), into);
        }
    }

    /// <summary>The top-most raycast target at a screen point, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        var canvases = Canvases;
        SceneObject? hit = null;
        for (var ci = canvases.Count - 1; ci >= 0 && hit == null; ci--)
        {
            if (!canvases[ci].isRootCanvas) continue;
            _scratch.Clear();
            CollectGraphics(canvases[ci], _scratch);
            for (var i = _scratch.Count - 1; i >= 0; i--)
            {
                var g = _scratch[i];
                if (!g.raycastTarget || !CanvasGroup.BlocksRaycasts(g.sceneObject)) continue;
                if (g.Raycast(screen)) { hit = g.sceneObject; break; }
            }
        }
        // The kept list must not hold this scene's graphics once it is left.
        _scratch.Clear();
        return hit;
    }

    protected internal override void EarlyUpdate()
    {
        if (pointerSource == null && Engine.GetModule<InputSystem>() != null) pointerSource = new InputPointerSource(Engine);
        if (pointerSource == null) return;
        pointerSource.Poll();
        _seen.Clear();
        // Indexing, not foreach: the list comes through an interface and must not allocate each frame.
        var pointers = pointerSource.Pointers;
        for (var pi = 0; pi < pointers.Count; pi++)
        {
            var p = pointers[pi];
            if (!float.IsFinite(p.position.X) || !float.IsFinite(p.position.Y)) continue;
            _seen.Add(p.id);
            if (!_pointers.TryGetValue(p.id, out var track)) _pointers[p.id] = track = new PointerTrack { last = p.position };
            Process(p, track);
        }
        // A pointer the source no longer reports was lifted without a release (focus lost).
        _gone.Clear();
        foreach (var id in _pointers.Keys) if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var track = _pointers[id];
            if (track.pressed) Release(track, track.hit);
            UpdateHover(track, null);
            _pointers.Remove(id);
        }
    }

    private void Process(PointerState p, PointerTrack t)
    {
        var e = t.data;
        e.pointerId = p.id;
        e.delta = p.position - t.last;
        e.position = p.position;
        t.last = p.position;
        var hit = Raycast(p.position);
        t.hit = hit;

        if (p.down && !t.pressed)
        {
            t.pressed = true;
            e.pressPosition = p.position;
            e.delta = Vector2.Zero;
            e.pointerCurrentRaycast = hit;
            e.dragging = false;
            e.eligibleForClick = true;
            var press = Execute<IPointerDownHandler>(hit, e, (h, d) => h.OnPointerDown(d));
            e.pointerPress = press ?? HandlerOf<IPointerClickHandler>(hit);
            e.pointerDrag = HandlerOf<IDragHandler>(hit);
        }

        if (t.pressed && (p.held || p.up)) ProcessDrag(e);
        // The mouse hovers without a button; a finger only while it touches.
        UpdateHover(t, p.held || p.id < 0 ? hit : null);
        if (t.pressed && !p.held) Release(t, hit);
    }

    private void ProcessDrag(PointerEventData e)
    {
        var drag = e.pointerDrag;
        if (drag == null || drag.isDestroyed) return;
        if (!e.dragging && Vector2.Distance(e.position, e.pressPosition) >= dragThreshold)
        {
            e.dragging = true;
            ExecuteOn<IBeginDragHandler>(drag, e, (h, d) => h.OnBeginDrag(d));
            // A press that turned into a drag of another object is no click.
            if (e.pointerPress != null && e.pointerPress != drag)
            {
                ExecuteOn<IPointerUpHandler>(e.pointerPress, e, (h, d) => h.OnPointerUp(d));
                e.eligibleForClick = false;
                e.pointerPress = null;
            }
        }
        if (e.dragging && e.delta != Vector2.Zero) ExecuteOn<IDragHandler>(drag, e, (h, d) => h.OnDrag(d));
    }

    private void Release(PointerTrack t, SceneObject? hit)
    {
        var e = t.data;
        t.pressed = false;
        var press = e.pointerPress;
        if (press != null && !press.isDestroyed)
        {
            ExecuteOn<IPointerUpHandler>(press, e, (h, d) => h.OnPointerUp(d));
            if (e.eligibleForClick && HandlerOf<IPointerClickHandler>(hit) == press)
                ExecuteOn<IPointerClickHandler>(press, e, (h, d) => h.OnPointerClick(d));
        }
        if (e.dragging && e.pointerDrag is { isDestroyed: false } drag)
            ExecuteOn<IEndDragHandler>(drag, e, (h, d) => h.OnEndDrag(d));
        e.dragging = false;
        e.pointerPress = null;
        e.pointerDrag = null;
        e.eligibleForClick = false;
    }

    private void UpdateHover(PointerTrack t, SceneObject? hit)
    {
        var now = _hoverNow;
        now.Clear();
        for (var tr = hit?.transform; tr != null; tr = tr.parent) now.Add(tr.sceneObject);
        foreach (var old in t.hovered)
            if (!now.Contains(old) && !old.isDestroyed) ExecuteOn<IPointerExitHandler>(old, t.data, (h, d) => h.OnPointerExit(d));
        foreach (var o in now)
            if (!t.hovered.Contains(o)) ExecuteOn<IPointerEnterHandler>(o, t.data, (h, d) => h.OnPointerEnter(d));
        t.hovered.Clear();
        t.hovered.AddRange(now);
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with an enabled handler of T.</summary>
    public static SceneObject? HandlerOf<T>(SceneObject? start) where T : class
    {
        for (var tr = start?.transform; tr != null; tr = tr.parent)
            foreach (var c in tr.sceneObject.Components)
                if (c is T && c.isActiveAndEnabled) return tr.sceneObject;
        return null;
    }

    private static SceneObject? Execute<T>(SceneObject? start, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var target = HandlerOf<T>(start);
        if (target != null) ExecuteOn(target, e, call);
        return target;
    }

    private static void ExecuteOn<T>(SceneObject target, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.isActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Exception(ex, $"{c.GetType().Name} on {target.name} handling {typeof(T).Name}"); }
        }
    }

    protected internal override void OnShutdown()
    {
        _pointers.Clear();
        _canvases.Clear();
    }
}
