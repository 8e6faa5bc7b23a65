using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// "How was I seen?": every frame the hub records, for each catcher of the scene, where his eyes
/// were, how they looked, where the player's head was and whether the catcher saw him, in a fixed
/// ring of the last few seconds. After a catch, before the player stands up, the last seconds play
/// again from just behind the catcher's eyes with the view ray drawn while it reached the player
/// and a mark where the player stood. A press of the interaction, jump or escape key skips it; the
/// comfort setting switches it off. Recording costs a few copies of vectors a frame and allocates
/// nothing.
/// </summary>
public sealed class CatchReplay : Component
{
    public const int MaxCatchers = 6;
    /// <summary>Frames kept per catcher: four seconds at sixty frames a second.</summary>
    public const int Frames = 240;
    /// <summary>How much of the recording the replay shows.</summary>
    public const float ReplaySeconds = 3f;
    /// <summary>Where the replay camera sits: a little behind and above the catcher's eyes, so the
    /// view ray reads as a line rather than a point.</summary>
    public const float CameraBack = 0.9f, CameraUp = 0.35f;
    public const int FirstRow = 267;

    public struct Sample
    {
        public float time;
        public Vector3 eyes;
        public Quaternion look;
        public Vector3 head;
        public bool sees;
    }

    private readonly Sample[] _ring = new Sample[MaxCatchers * Frames];
    private readonly int[] _next = new int[MaxCatchers];
    private readonly int[] _count = new int[MaxCatchers];
    private readonly Component?[] _catchers = new Component?[MaxCatchers];
    private readonly Transform?[] _eyes = new Transform?[MaxCatchers];
    private readonly Transform?[] _heads = new Transform?[MaxCatchers];
    private GlobalManager? _hub;
    private bool _playing;
    private bool _skip;

    private SceneObject? _stage;
    private Camera? _camera;
    private SceneObject? _ray;
    private SceneObject? _mark;
    private TextLabel? _title;
    private TextLabel? _skipLabel;
    private readonly string[] _words = new string[1];

    protected override void OnCreate() => _hub = GetComponent<GlobalManager>();

    // The stage is made with the scene, hidden: the first catch neither makes objects nor
    // allocates in the middle of play, and a scene holds the same objects however often the
    // player was caught in it.
    protected override void OnStart()
    {
        if (_stage == null) Build();
    }

    /// <summary>True while a replay is on the screen.</summary>
    public bool IsPlaying => _playing;

    /// <summary>What the replay shows now (for tests and screenshots).</summary>
    public Sample Showing { get; private set; }

    public SceneObject? Ray => _ray;
    public Camera? ReplayCamera => _camera;

    /// <summary>A catcher to record, with his eyes and the head of the player he looks for.</summary>
    public void Watch(Component catcher, Transform? eyes, Transform? head)
    {
        if (catcher == null || eyes == null) return;
        var free = -1;
        for (var i = 0; i < MaxCatchers; i++)
        {
            if (ReferenceEquals(_catchers[i], catcher)) { free = i; break; }
            if (free < 0 && !Alive(_catchers[i])) free = i;
        }
        if (free < 0) return;
        if (!ReferenceEquals(_catchers[free], catcher)) { _next[free] = 0; _count[free] = 0; }
        _catchers[free] = catcher;
        _eyes[free] = eyes;
        _heads[free] = head ?? _hub?.Fpp?.transform;
    }

    /// <summary>How many frames are recorded for a catcher.</summary>
    public int RecordedFrames(Component catcher) => IndexOf(catcher) is var i and >= 0 ? _count[i] : 0;

    // The last word of the frame: where everybody ended up.
    protected override void OnLateUpdate()
    {
        if (!_playing) Record();
    }

    /// <summary>Writes this frame into every watched catcher's ring.</summary>
    public void Record()
    {
        var now = Time.time;
        for (var i = 0; i < MaxCatchers; i++)
        {
            var c = _catchers[i];
            if (c == null) continue;
            var eyes = _eyes[i];
            var head = _heads[i];
            if (c.isDestroyed || eyes == null || head == null || !c.isActiveAndEnabled) continue;
            ref var s = ref _ring[i * Frames + _next[i]];
            s.time = now;
            s.eyes = eyes.position;
            s.look = eyes.rotation;
            s.head = head.position;
            s.sees = c switch
            {
                Bot_CatchChildren g => g.LastSight == SightResult.Player,
                LightCatcher l => l.LastSight == SightResult.Player,
                _ => false,
            };
            _next[i] = (_next[i] + 1) % Frames;
            if (_count[i] < Frames) _count[i]++;
        }
    }

    /// <summary>
    /// Plays the catcher's last seconds, if the setting is on and anything was recorded; the
    /// player's control is held meanwhile. The catch waits for it before the player stands up.
    /// </summary>
    public IEnumerator PlayFor(Component catcher)
    {
        if (!ComfortSettings.CatchReplay || _playing) yield break;
        var i = IndexOf(catcher);
        if (i < 0 || _count[i] < 2) yield break;
        var count = _count[i];
        var last = _ring[i * Frames + (_next[i] + Frames - 1) % Frames].time;
        // The window: the frames of the last seconds, oldest first.
        var first = 0;
        while (first < count - 1 && last - At(i, first, count).time > ReplaySeconds) first++;
        // Begin at the first of those frames in which he saw the player, if there was one, a
        // moment earlier, so the player sees the sighting itself.
        var sighting = -1;
        for (var k = first; k < count; k++) if (At(i, k, count).sees) { sighting = k; break; }
        if (sighting > first) first = Math.Max(first, sighting - 30);

        _playing = true;
        _skip = false;
        // The replay runs on the hub, so a catcher switched off half-way cannot leave the player
        // frozen in it; the catch only waits for its end.
        StartRoutine(Playback(catcher, i, first, count));
        while (_playing) yield return null;
    }

    private IEnumerator Playback(Component catcher, int i, int first, int count)
    {
        var control = _hub?.PlayerControl;
        control?.Take(this, PlayerControlParts.Freeze | PlayerControlParts.Interact | PlayerControlParts.Crouch);
        // The replay is the catcher's view alone: the player's screen (fear, marks, prompts) and the
        // catcher's own body, which stands where the catch left it, step aside meanwhile.
        HideForReplay(catcher);
        Show(true);
        var seenOnce = false;
        for (var k = first; k < count && !_skip; k++)
        {
            var s = At(i, k, count);
            seenOnce |= s.sees;
            Pose(s, seenOnce);
            yield return null;
            if (SkipPressed()) _skip = true;
        }
        Show(false);
        RestoreAfterReplay();
        control?.Give(this);
        _playing = false;
    }

    private readonly List<Renderer> _hidden = new();
    private bool _canvasWasOn, _fearWasOn;

    private void HideForReplay(Component catcher)
    {
        var canvas = _hub?.MainCanvas;
        _canvasWasOn = canvas is { activeSelf: true };
        canvas?.SetActive(false);
        var fear = _hub?.fearImage?.sceneObject;
        _fearWasOn = fear is { activeSelf: true };
        fear?.SetActive(false);
        _hidden.Clear();
        foreach (var r in catcher.sceneObject.GetComponentsInChildren<Renderer>())
            if (r.enabled) { r.enabled = false; _hidden.Add(r); }
    }

    private void RestoreAfterReplay()
    {
        if (_canvasWasOn) _hub?.MainCanvas?.SetActive(true);
        _canvasWasOn = false;
        if (_fearWasOn) _hub?.fearImage?.sceneObject.SetActive(true);
        _fearWasOn = false;
        foreach (var r in _hidden) if (Alive(r)) r.enabled = true;
        _hidden.Clear();
    }

    protected override void OnDisable()
    {
        if (!_playing) return;
        _playing = false;
        Show(false);
        RestoreAfterReplay();
        _hub?.PlayerControl?.Give(this);
    }

    private Sample At(int catcher, int k, int count) =>
        _ring[catcher * Frames + (_next[catcher] + Frames - count + k) % Frames];

    private void Pose(in Sample s, bool rayShown)
    {
        Showing = s;
        var forward = Vector3.Transform(Vector3.UnitZ, s.look);
        var cam = _camera!.transform;
        cam.position = s.eyes - forward * CameraBack + Vector3.UnitY * CameraUp;
        cam.rotation = s.look;
        _mark!.transform.position = s.head;
        var ray = _ray!;
        var d = s.head - s.eyes;
        var len = d.Length();
        var show = rayShown && s.sees && len > 1e-3f;
        if (ray.activeSelf != show) ray.SetActive(show);
        if (!show) return;
        ray.transform.position = (s.eyes + s.head) * 0.5f;
        ray.transform.rotation = VectorMath.LookRotation(d / len, Vector3.UnitY);
        ray.transform.localScale = new Vector3(0.03f, 0.03f, len);
    }

    private bool SkipPressed()
    {
        var actions = _hub?.playerInput?.actions;
        if (actions == null) return Input.GetKeyDown(Key.Escape);
        return (actions.FindAction("Interact")?.WasPressedThisFrame() ?? false)
            || (actions.FindAction("Jump")?.WasPressedThisFrame() ?? false)
            || (actions.FindAction("Escape")?.WasPressedThisFrame() ?? false);
    }

    private void Show(bool on)
    {
        if (on && _stage == null) Build();
        if (_stage == null) return;
        if (on)
        {
            // Both texts in the language of the moment: it may have changed since the stage was made.
            if (_title != null)
            {
                _title.text = LanguageSetting.GETRowData(FirstRow, null);
                LanguageSetting.ApplyFont(_title, 0);
            }
            var key = _hub?.playerInput?.actions?.FindAction("Interact")?.GetBindingDisplayString() ?? "E";
            _words[0] = key;
            if (_skipLabel != null)
            {
                _skipLabel.text = LanguageSetting.GETRowData(FirstRow + 1, _words);
                LanguageSetting.ApplyFont(_skipLabel, 1);
            }
        }
        _stage.SetActive(on);
    }

    private void Build()
    {
        _stage = new SceneObject("CatchReplay");
        var cameraObject = new SceneObject("ReplayCamera");
        cameraObject.SetParent(_stage, false);
        _camera = cameraObject.AddComponent<Camera>();
        _camera.depth = 50f;
        var main = _hub?.MainCamera?.GetComponent<Camera>();
        if (main != null) _camera.fieldOfView = main.fieldOfView;
        var glow = new Material(new Color(1f, 0.2f, 0.1f), "ViewRay") { emissionColor = new Color(1f, 0.25f, 0.1f) };
        _ray = new SceneObject("ViewRay");
        _ray.SetParent(_stage, false);
        var ray = _ray.AddComponent<MeshRenderer>();
        ray.mesh = Mesh.Box();
        ray.sharedMaterial = glow;
        _mark = new SceneObject("WhereHeWas");
        _mark.SetParent(_stage, false);
        _mark.transform.localScale = new Vector3(0.35f, 0.35f, 0.35f);
        var mark = _mark.AddComponent<MeshRenderer>();
        mark.mesh = Mesh.Sphere();
        mark.sharedMaterial = glow;

        var canvasObject = new SceneObject("ReplayCanvas") { layer = Layers.NameToLayer("UI") };
        canvasObject.SetParent(_stage, false);
        canvasObject.AddComponent<Canvas>().sortingOrder = 40;
        canvasObject.AddComponent<UiRect>().Stretch();
        _title = Label(canvasObject, "Title", new Vector2(0f, -60f), 56f);
        _skipLabel = Label(canvasObject, "Skip", new Vector2(0f, -130f), 34f);
        _stage.SetActive(false);
    }

    private static TextLabel Label(SceneObject canvas, string name, Vector2 fromTop, float size)
    {
        var o = new SceneObject(name) { layer = canvas.layer };
        o.SetParent(canvas, false);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), fromTop, new Vector2(1400f, size * 1.4f));
        var label = o.AddComponent<TextLabel>();
        label.fontSize = size;
        label.alignment = TextAlignment.Center;
        label.color = new Color(1f, 0.85f, 0.55f);
        label.enableWordWrapping = false;
        return label;
    }

    private int IndexOf(Component catcher)
    {
        for (var i = 0; i < MaxCatchers; i++) if (ReferenceEquals(_catchers[i], catcher)) return i;
        return -1;
    }
}
