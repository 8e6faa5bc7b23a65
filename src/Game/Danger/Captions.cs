using System.Numerics;
using System.Text;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>The sounds that matter to a player who cannot hear them.</summary>
public enum CaptionKind
{
    /// <summary>A catcher's steps.</summary>
    Steps,
    /// <summary>A door opening or closing.</summary>
    Door,
    /// <summary>The player's own heartbeat while he is hunted.</summary>
    Heartbeat,
}

/// <summary>
/// Captions for the sounds that matter, with the side they come from: a catcher's steps, doors,
/// the heartbeat. Shown at the top of the main canvas while the captions setting is on, in the
/// size and with the background the settings ask for; each line stays a few seconds after its
/// sound, and a sound that goes on keeps its line. The hub carries one of these.
/// </summary>
public sealed class Captions : Component
{
    public const int MaxLines = 3;
    /// <summary>Over the fear overlay (20), under the menus (30).</summary>
    public const int CaptionsSortingOrder = 24;
    public const float LineSeconds = 2.5f;
    public const float BaseFontSize = 34f;
    /// <summary>Rows of the language table: the kinds in their order, then ahead, behind, left, right.</summary>
    public const int FirstKindRow = 260;
    public const int FirstDirectionRow = 263;

    public enum Direction { None = -1, Ahead = 0, Behind = 1, Left = 2, Right = 3 }

    private struct Line
    {
        public bool used;
        public CaptionKind kind;
        public Direction direction;
        public float timeLeft;
    }

    private readonly Line[] _lines = new Line[MaxLines];
    private readonly StringBuilder _text = new();
    private GlobalManager? _hub;
    private SceneObject? _panel;
    private Image? _background;
    private TextLabel? _label;
    private UiRect? _panelRect;
    private bool _dirty;
    private int _shownLines;

    private static Captions? _current;

    static Captions() => GameStatics.OnReset(() => _current = null);

    /// <summary>Captions a sound in the running scene, if it has captions (doors call this).</summary>
    public static void Sound(CaptionKind kind, Vector3 at)
    {
        if (Alive(_current)) _current!.Say(kind, at);
    }

    protected override void OnEnable() => _current = this;

    protected override void OnDisable()
    {
        if (_current == this) _current = null;
    }

    protected override void OnCreate()
    {
        _hub = GetComponent<GlobalManager>();
        LanguageSetting.OnLanguageChanged?.Subscribe(this, () => _dirty = true);
    }

    /// <summary>A sound that matters was heard at <paramref name="at"/> (null: the player's own).</summary>
    public void Say(CaptionKind kind, Vector3? at)
    {
        var direction = at is { } p ? DirectionOf(p) : Direction.None;
        var free = -1;
        for (var i = 0; i < MaxLines; i++)
        {
            ref var l = ref _lines[i];
            if (l.used && l.kind == kind)
            {
                if (l.direction != direction) _dirty = true;
                l.direction = direction;
                l.timeLeft = LineSeconds;
                return;
            }
            if (!l.used && free < 0) free = i;
        }
        if (free < 0)
        {
            // The oldest line makes room.
            free = 0;
            for (var i = 1; i < MaxLines; i++) if (_lines[i].timeLeft < _lines[free].timeLeft) free = i;
        }
        _lines[free] = new Line { used = true, kind = kind, direction = direction, timeLeft = LineSeconds };
        _dirty = true;
    }

    /// <summary>The text on the screen now ("" when nothing is captioned or captions are off).</summary>
    public string ShownText => _panel is { activeSelf: true } && _label != null ? _label.text : "";

    public TextLabel? Label => _label;
    public Image? Background => _background;

    /// <summary>Where a sound at a point is, seen from the player's eyes.</summary>
    public Direction DirectionOf(Vector3 point)
    {
        var eye = Eye();
        if (eye == null) return Direction.None;
        var local = Vector3.Transform(point - eye.position, Quaternion.Inverse(eye.rotation));
        local.Y = 0f;
        if (local.LengthSquared() < 0.25f) return Direction.None;
        if (MathF.Abs(local.Z) >= MathF.Abs(local.X)) return local.Z >= 0f ? Direction.Ahead : Direction.Behind;
        return local.X >= 0f ? Direction.Right : Direction.Left;
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        var count = 0;
        for (var i = 0; i < MaxLines; i++)
        {
            ref var l = ref _lines[i];
            if (!l.used) continue;
            l.timeLeft -= dt;
            if (l.timeLeft <= 0f) { l = default; _dirty = true; continue; }
            count++;
        }
        // The catch replay is the catcher's view alone.
        var on = ComfortSettings.Captions && count > 0 && !(_hub?.CatchReplay?.IsPlaying ?? false);
        if (_panel == null && on) Build();
        if (_panel == null) return;
        if (_panel.activeSelf != on) _panel.SetActive(on);
        if (!on) return;
        var scale = ComfortSettings.CaptionScale;
        _label!.fontSize = BaseFontSize * scale;
        _background!.color = ComfortSettings.CaptionBackground ? new Color(0f, 0f, 0f, 0.72f) : new Color(0f, 0f, 0f, 0f);
        _panelRect!.sizeDelta = new Vector2(900f * MathF.Max(1f, scale), (BaseFontSize * scale * 1.3f) * count + 24f);
        if (_dirty || count != _shownLines) Rewrite();
        _shownLines = count;
    }

    private void Rewrite()
    {
        _dirty = false;
        _text.Clear();
        for (var i = 0; i < MaxLines; i++)
        {
            var l = _lines[i];
            if (!l.used) continue;
            if (_text.Length > 0) _text.Append('\n');
            _text.Append('[').Append(LanguageSetting.GETRowData(FirstKindRow + (int)l.kind, null));
            if (l.direction != Direction.None)
                _text.Append(", ").Append(LanguageSetting.GETRowData(FirstDirectionRow + (int)l.direction, null));
            _text.Append(']');
        }
        _label!.text = _text.ToString();
        LanguageSetting.ApplyFont(_label, 1);
    }

    private Transform? Eye()
    {
        var main = _hub?.MainCamera;
        if (main is { activeInHierarchy: true }) return main.transform;
        var second = _hub?.SecondCamera;
        if (second is { activeInHierarchy: true }) return second.transform;
        return _hub?.Fpp?.transform ?? Camera.main?.transform;
    }

    private void Build()
    {
        var canvas = _hub?.MainCanvas;
        if (canvas == null) return;
        // A canvas of its own, laid out like the main canvas and drawn over the fear overlay, so
        // the words keep their colour while the screen reddens.
        _panel = new SceneObject("Captions");
        _panel.layer = canvas.layer;
        var own = _panel.AddComponent<Canvas>();
        own.sortingOrder = CaptionsSortingOrder;
        if (canvas.GetComponent<Canvas>() is { } main)
        {
            own.referenceResolution = main.referenceResolution;
            own.matchWidthOrHeight = main.matchWidthOrHeight;
        }
        _panel.AddComponent<UiRect>().Stretch();
        var root = _panel;
        _panel = new SceneObject("Panel");
        _panel.layer = canvas.layer;
        _panel.SetParent(root, false);

        _panelRect = _panel.AddComponent<UiRect>();
        // At the top of the screen, clear of the prompt, the quick inventory and the danger marks.
        _panelRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(900f, 60f), new Vector2(0.5f, 1f));
        _background = _panel.AddComponent<Image>();
        _background.cornerRadius = 12f;
        _background.raycastTarget = false;
        var text = new SceneObject("Text");
        text.layer = canvas.layer;
        text.SetParent(_panel, false);
        text.AddComponent<UiRect>().Stretch(12f);
        _label = text.AddComponent<TextLabel>();
        _label.alignment = TextAlignment.Center;
        _label.richText = false;
        _label.color = Color.white;
        _label.enableWordWrapping = false;
        _dirty = true;
    }
}
