using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Readable danger: a small mark on the main canvas toward every catcher that sees the player now,
/// and toward one that a security camera has called to him. The mark follows the catcher while he
/// sees the player; when he loses him it stays where he was last seen and fades out. A catcher who
/// has not seen the player has no mark, so the marks never give away where an unseen catcher is.
/// Catchers report each of their samples; the hub carries one of these.
/// </summary>
public sealed class DangerMarks : Component
{
    public const int Capacity = 6;
    /// <summary>Seconds a mark takes to fade once its catcher has lost the player.</summary>
    public const float FadeSeconds = 1.2f;
    /// <summary>The ellipse around the screen centre the marks sit on, in canvas units.</summary>
    public static readonly Vector2 Radius = new(330f, 230f);
    public const float MarkSize = 34f;

    private struct Mark
    {
        public Component? catcher;
        public Vector3 position;
        public float alpha;
        public bool seeing;
        public bool heard;
    }

    private readonly Mark[] _marks = new Mark[Capacity];
    private readonly SceneObject?[] _objects = new SceneObject?[Capacity];
    private readonly Image?[] _images = new Image?[Capacity];
    private readonly Image?[] _borders = new Image?[Capacity];
    private readonly UiRect?[] _rects = new UiRect?[Capacity];
    private GlobalManager? _hub;
    private bool _built;

    protected override void OnCreate() => _hub = GetComponent<GlobalManager>();

    // ---- what catchers report ------------------------------------------------------------------

    /// <summary>The catcher sees the player this sample.</summary>
    public void Seen(Component catcher) => Report(catcher, seeing: true, heard: false);

    /// <summary>A security camera called the catcher, who runs to the player without seeing him.</summary>
    public void Heard(Component catcher) => Report(catcher, seeing: false, heard: true);

    /// <summary>The catcher does not see the player (any more): his mark, if he has one, fades.</summary>
    public void Lost(Component catcher)
    {
        var i = IndexOf(catcher);
        if (i < 0) return;
        _marks[i].seeing = false;
        _marks[i].heard = false;
    }

    private void Report(Component catcher, bool seeing, bool heard)
    {
        if (catcher == null) return;
        var i = IndexOf(catcher);
        if (i < 0) i = FreeSlot();
        if (i < 0) return;
        ref var m = ref _marks[i];
        m.catcher = catcher;
        m.seeing = seeing;
        m.heard = heard;
        m.alpha = 1f;
        m.position = catcher.transform.position;
    }

    // ---- what the screen shows -------------------------------------------------------------------

    /// <summary>Whether the catcher's mark is on the screen now (fading ones included).</summary>
    public bool IsShown(Component catcher) => IndexOf(catcher) is var i and >= 0 && _marks[i].alpha > 0f;

    /// <summary>Whether the catcher's mark is at full strength (he sees the player, or was called).</summary>
    public bool IsLive(Component catcher) => IndexOf(catcher) is var i and >= 0 && (_marks[i].seeing || _marks[i].heard);

    public float AlphaOf(Component catcher) => IndexOf(catcher) is var i and >= 0 ? _marks[i].alpha : 0f;

    /// <summary>How many marks are on the screen.</summary>
    public int ShownCount
    {
        get
        {
            var n = 0;
            foreach (var m in _marks) if (m.catcher != null && m.alpha > 0f) n++;
            return n;
        }
    }

    /// <summary>The mark's place on its ellipse, from the screen centre (x right, y up), or zero.</summary>
    public Vector2 OffsetOf(Component catcher) => IndexOf(catcher) is var i and >= 0 ? Place(_marks[i].position) : Vector2.Zero;

    /// <summary>The object that draws a catcher's mark, for tests and screenshots.</summary>
    public SceneObject? MarkObjectOf(Component catcher) => IndexOf(catcher) is var i and >= 0 ? _objects[i] : null;

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < Capacity; i++)
        {
            ref var m = ref _marks[i];
            if (m.catcher == null) continue;
            if (!Alive(m.catcher)) { m = default; continue; }
            if (m.seeing)
            {
                // Seen now: the mark follows him.
                m.position = m.catcher.transform.position;
                m.alpha = 1f;
            }
            else if (!m.heard)
            {
                m.alpha -= dt / FadeSeconds;
                if (m.alpha <= 0f) m = default;
            }
        }
        Draw();
    }

    protected override void OnDisable()
    {
        Array.Clear(_marks);
        Draw();
    }

    private void Draw()
    {
        if (!_built) Build();
        var colour = ComfortSettings.DangerColour;
        for (var i = 0; i < Capacity; i++)
        {
            var obj = _objects[i];
            if (obj == null || obj.isDestroyed) continue;
            ref var m = ref _marks[i];
            var show = m.catcher != null && m.alpha > 0f;
            if (obj.activeSelf != show) obj.SetActive(show);
            if (!show) continue;
            _rects[i]!.anchoredPosition = Place(m.position);
            _images[i]!.color = colour.WithAlpha(m.alpha);
            _borders[i]!.color = new Color(1f, 1f, 1f, 0.9f * m.alpha);
        }
    }

    /// <summary>Ahead is the top of the ellipse, behind the bottom, right the right.</summary>
    private Vector2 Place(Vector3 catcherPosition)
    {
        var eye = Eye();
        if (eye == null) return new Vector2(0f, Radius.Y);
        var local = Vector3.Transform(catcherPosition - eye.position, Quaternion.Inverse(eye.rotation));
        var angle = MathF.Atan2(local.X, local.Z);
        if (!float.IsFinite(angle)) angle = 0f;
        return new Vector2(MathF.Sin(angle) * Radius.X, MathF.Cos(angle) * Radius.Y);
    }

    /// <summary>The camera the player sees through: the main camera, else the second one.</summary>
    private Transform? Eye()
    {
        var main = _hub?.MainCamera;
        if (main is { activeInHierarchy: true }) return main.transform;
        var second = _hub?.SecondCamera;
        if (second is { activeInHierarchy: true }) return second.transform;
        return Camera.main?.transform;
    }

    private void Build()
    {
        var canvas = _hub?.MainCanvas;
        if (canvas == null) return;
        _built = true;
        var root = new SceneObject("DangerMarks");
        root.layer = canvas.layer;
        root.SetParent(canvas, false);
        root.AddComponent<UiRect>().Stretch();
        for (var i = 0; i < Capacity; i++)
        {
            var o = new SceneObject("Mark" + i);
            o.layer = canvas.layer;
            o.SetParent(root, false);
            var rect = o.AddComponent<UiRect>();
            rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MarkSize + 8f, MarkSize + 8f));
            // A light rim keeps the mark readable on the red of the fear overlay.
            var border = o.AddComponent<Image>();
            border.cornerRadius = (MarkSize + 8f) * 0.5f;
            border.raycastTarget = false;
            var fill = new SceneObject("Fill");
            fill.layer = canvas.layer;
            fill.SetParent(o, false);
            fill.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MarkSize, MarkSize));
            var image = fill.AddComponent<Image>();
            image.cornerRadius = MarkSize * 0.5f;
            image.raycastTarget = false;
            // A dark centre keeps it readable on a light wall.
            var ring = new SceneObject("Ring");
            ring.layer = canvas.layer;
            ring.SetParent(fill, false);
            var ringRect = ring.AddComponent<UiRect>();
            ringRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MarkSize * 0.45f, MarkSize * 0.45f));
            var dot = ring.AddComponent<Image>();
            dot.cornerRadius = MarkSize * 0.225f;
            dot.raycastTarget = false;
            dot.color = new Color(0.05f, 0.05f, 0.08f, 0.85f);
            o.SetActive(false);
            _objects[i] = o;
            _images[i] = image;
            _borders[i] = border;
            _rects[i] = rect;
        }
    }

    private int IndexOf(Component catcher)
    {
        for (var i = 0; i < Capacity; i++) if (ReferenceEquals(_marks[i].catcher, catcher)) return i;
        return -1;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < Capacity; i++) if (_marks[i].catcher == null) return i;
        // All taken: the faintest fading mark makes room.
        var best = -1;
        for (var i = 0; i < Capacity; i++)
            if (!_marks[i].seeing && !_marks[i].heard && (best < 0 || _marks[i].alpha < _marks[best].alpha)) best = i;
        return best;
    }
}
