using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Reads the devices once per frame, before anything else, and updates every enabled action
/// map: pressed-this-frame, held, values, started/performed/canceled notifications and the
/// action messages of <see cref="PlayerInput"/>. Three writers feed the controls each frame in
/// this order: the devices, scripted input (tests and replays), and on-screen controls whose
/// clicks were queued during the previous frame. Direct reads (<see cref="Input"/>) and the UI's
/// pointers come from the same state.
/// </summary>
public sealed class InputSystem : EngineModule
{
    internal const int DeviceLayer = 0, ScriptLayer = 1, OnScreenLayer = 2;
    public override int Order => 100;

    private readonly Dictionary<string, InputControl> _controls = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<InputControl> _controlList = new();
    private readonly InputControl?[] _keys = new InputControl?[Keys.Capacity];
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputActionMap> _mapBatch = new();
    private readonly List<(InputControl control, Vector2 value)> _onScreenQueue = new();
    private readonly List<InputPointer> _pointers = new();
    private readonly List<TouchPoint> _touches = new();
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private readonly InputDeviceFrame _frame;
    private Vector2 _lastMousePosition;
    private bool _mouseSeen;
    private float _horizontal, _vertical;
    private int _frameNumber;

    public InputSystem() => _frame = new InputDeviceFrame(this);

    /// <summary>The real devices; <see cref="NullInputDevices"/> until the backend sets its own.</summary>
    public IInputDevices Devices { get; set; } = NullInputDevices.Instance;

    /// <summary>Timed presses, releases and values for tests and replays.</summary>
    public ScriptedInput Scripted { get; private set; } = new();

    /// <summary>Replaces the running script; its times count from now.</summary>
    public ScriptedInput Play(ScriptedInput script)
    {
        Scripted.ReleaseAll(this);
        Scripted = script;
        script.Start(Engine.Clock.RealTime);
        return script;
    }

    /// <summary>Mouse and fingers this frame; <see cref="InputPointerSource"/> hands them to the UI.</summary>
    public IReadOnlyList<InputPointer> Pointers => _pointers;
    public IReadOnlyList<TouchPoint> Touches => _touches;

    // ---- controls ------------------------------------------------------------------------

    /// <summary>The control at that path, made on first use; throws for a malformed path.</summary>
    public InputControl Control(string path)
    {
        if (!TryControl(path, out var c, out _)) throw new ArgumentException($"\"{path}\" is not a control path", nameof(path));
        return c;
    }

    public bool TryControl(string path, out InputControl control, out int component)
    {
        component = -1;
        if (_controls.TryGetValue(path, out control!)) return true;
        if (!ControlPaths.TryParse(path, out var address, out _)) { control = null!; return false; }
        component = address.Component;
        if (!_controls.TryGetValue(address.Control, out control!))
        {
            control = new InputControl(address.Control, address.Kind, address.IsDelta) { _frame = _frameNumber };
            _controls[address.Control] = control;
            _controlList.Add(control);
            if (address.Key != Key.None) _keys[(int)address.Key] = control;
        }
        // Cache the whole-control spelling only; a part ("/x") must keep its component.
        if (component < 0) _controls[path] = control;
        return true;
    }

    internal InputControl? KeyControl(Key key)
    {
        var i = (int)key;
        if (key == Key.None || i < 0 || i >= _keys.Length) return null;
        return _keys[i] ?? Control(ControlPaths.KeyPath(key));
    }

    /// <summary>An on-screen control's value; it reaches the actions in the next early update.</summary>
    public void SendControlValue(string path, float value)
    {
        if (!TryControl(path, out var c, out _)) { Log.Warning($"On-screen control path \"{path}\" is not a control path"); return; }
        _onScreenQueue.Add((c, new Vector2(value, 0f)));
    }

    /// <summary>One press and release of a control: exactly one pressed-this-frame for its actions.</summary>
    public void ClickControl(string path)
    {
        SendControlValue(path, 1f);
        SendControlValue(path, 0f);
    }

    // ---- maps ----------------------------------------------------------------------------

    internal void Register(InputActionMap map)
    {
        if (!_maps.Contains(map)) _maps.Add(map);
    }

    internal void Unregister(InputActionMap map) => _maps.Remove(map);

    // ---- the frame -----------------------------------------------------------------------

    protected internal override void EarlyUpdate()
    {
        _frameNumber = Engine.FrameCount;
        foreach (var c in _controlList) c.BeginFrame(_frameNumber);

        _frame._layer = DeviceLayer;
        _frame._touches.Clear();
        _frame.mouseIsFinger = false;
        try { Devices.Poll(_frame); }
        catch (Exception e) { Log.Exception(e, $"Input devices {Devices.Name}"); }
        ApplyTouches();

        _frame._layer = ScriptLayer;
        Scripted.Apply(this, Engine.Clock.RealTime);

        foreach (var (control, value) in _onScreenQueue) control.Write(OnScreenLayer, value);
        _onScreenQueue.Clear();

        UpdateAxes(Engine.Clock.UnscaledDeltaTime);
        UpdatePointers();

        _mapBatch.Clear();
        _mapBatch.AddRange(_maps);
        foreach (var m in _mapBatch)
            if (m.enabled) m.Update(this, _frameNumber);
    }

    internal InputDeviceFrame ScriptFrame
    {
        get { _frame._layer = ScriptLayer; return _frame; }
    }

    private void ApplyTouches()
    {
        _touches.Clear();
        _touches.AddRange(_frame._touches);
        var press = Control("<Touch>/Press");
        var pos = Control("<Touch>/Position");
        if (_touches.Count == 0)
        {
            press.Write(DeviceLayer, Vector2.Zero);
            return;
        }
        var t = _touches[0];
        var down = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        pos.Write(DeviceLayer, t.position);
        Control("<Touch>/Delta").Add(DeviceLayer, t.deltaPosition);
        press.Write(DeviceLayer, down ? Vector2.UnitX : Vector2.Zero);
    }

    private void UpdatePointers()
    {
        _pointers.Clear();
        var mouse = Control("<Mouse>/Position").value;
        var left = Control("<Mouse>/LeftButton");
        var delta = _mouseSeen ? mouse - _lastMousePosition : Vector2.Zero;
        _mouseSeen = true;
        _lastMousePosition = mouse;
        if (!_frame.mouseIsFinger)
            _pointers.Add(new InputPointer(-1, PointerKind.Mouse, mouse, delta, left.isPressed, left.wasPressedThisFrame, left.wasReleasedThisFrame));
        foreach (var t in _touches)
        {
            var down = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            _pointers.Add(new InputPointer(t.fingerId, PointerKind.Touch, t.position, t.deltaPosition, down, t.phase == TouchPhase.Began, !down));
        }
    }

    // ---- direct reads --------------------------------------------------------------------

    public bool GetKey(Key key) => KeyControl(key)?.isPressed ?? false;
    public bool GetKeyDown(Key key) => KeyControl(key)?.wasPressedThisFrame ?? false;
    public bool GetKeyUp(Key key) => KeyControl(key)?.wasReleasedThisFrame ?? false;

    public bool anyKey
    {
        get { foreach (var k in _keys) if (k is { isPressed: true }) return true; return false; }
    }

    public bool anyKeyDown
    {
        get { foreach (var k in _keys) if (k is { wasPressedThisFrame: true }) return true; return false; }
    }

    /// <summary>The held key with the lowest value (the rebinding menu's choice when several are
    /// down), or <see cref="Key.None"/>.</summary>
    public Key FirstKeyHeld()
    {
        foreach (var k in Keys.All)
            if (GetKey(k)) return k;
        return Key.None;
    }

    public Vector2 mousePosition => Control("<Mouse>/Position").value;
    public Vector2 mouseDelta => Control("<Mouse>/Delta").value;
    public Vector2 mouseScrollDelta => Control("<Mouse>/Scroll").value;

    /// <summary>Named axes: "Horizontal" and "Vertical" (A/D, W/S and the arrows, eased),
    /// "Mouse X", "Mouse Y" and "Mouse ScrollWheel" (raw movement × 0.1). Unknown names log once.</summary>
    public float GetAxis(string axisName) => ReadAxis(axisName, raw: false);

    /// <summary>As <see cref="GetAxis"/>, without easing: -1, 0 or 1 for the key axes.</summary>
    public float GetAxisRaw(string axisName) => ReadAxis(axisName, raw: true);

    public const float AxisSensitivity = 3f, AxisGravity = 3f, MouseAxisScale = 0.1f;

    private float ReadAxis(string axisName, bool raw)
    {
        switch (axisName)
        {
            case "Horizontal": return raw ? RawHorizontal() : _horizontal;
            case "Vertical": return raw ? RawVertical() : _vertical;
            case "Mouse X": return mouseDelta.X * MouseAxisScale;
            case "Mouse Y": return mouseDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel": return mouseScrollDelta.Y * MouseAxisScale;
        }
        if (_unknownAxes.Add(axisName)) Log.Error($"Input axis \"{axisName}\" is not set up (Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel)");
        return 0f;
    }

    private float RawHorizontal() => Pair(Key.D, Key.RightArrow) - Pair(Key.A, Key.LeftArrow);
    private float RawVertical() => Pair(Key.W, Key.UpArrow) - Pair(Key.S, Key.DownArrow);
    private float Pair(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    private void UpdateAxes(float dt)
    {
        _horizontal = Ease(_horizontal, RawHorizontal(), dt);
        _vertical = Ease(_vertical, RawVertical(), dt);
    }

    private static float Ease(float current, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(current, 0f, AxisGravity * dt);
        // Reversing snaps through zero so a strafe change does not drift the wrong way first.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        return Mathf.MoveTowards(current, target, AxisSensitivity * dt);
    }
}
