/*
 * Turns the bindings of a named action into a value, a phase, events and a message, once per
 * frame. Update takes the strongest binding, compares it with what the last frame left in _down,
 * _active and _value, and lets the action type decide which notifications go out through Notify.
 * Values are held as Vector2 whatever the action's value type; CallbackContext, InputValue and
 * ReadValue turn them into the requested type through Convert. The "this frame" queries compare
 * stored frame numbers with the engine's, so they answer true only after Update has run in the
 * current frame. Reset returns the action to rest.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>How an action turns its controls into notifications.</summary>
public enum InputActionType
{
    /// <summary>Pressed past the press point: started and performed on the press, canceled on the release.</summary>
    Button,
    /// <summary>A level: started and performed when it leaves zero, performed on every change, canceled at zero.</summary>
    Value,
    /// <summary>A stream (mouse delta): performed every frame the value is not zero, and once more when it returns to zero.</summary>
    PassThrough,
}

/// <summary>
/// Each binding's Read receives this, and for anything but Vector2 Update drops the Y part of the
/// result.
/// </summary>
public enum InputActionValueType { Button, Axis, Vector2 }

/// <summary>
/// During Update, Started and Canceled last only while listeners run; the phase then settles on
/// Performed or Waiting.
/// </summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>What a started, performed or canceled listener receives.</summary>
public readonly struct CallbackContext
{
    public InputAction action { get; }
    public InputActionPhase phase { get; }
    /// <summary>
    /// The value at the moment of the notification. It can differ from action.ReadValue: a tap
    /// within one frame is reported as (1, 0) although the action itself reads below the press
    /// point.
    /// </summary>
    private readonly Vector2 _value;
    internal CallbackContext(InputAction action, InputActionPhase phase, Vector2 value)
    {
        this.action = action;
        this.phase = phase;
        _value = value;
    }
    public bool started => phase == InputActionPhase.Started;
    public bool performed => phase == InputActionPhase.Performed;
    public bool canceled => phase == InputActionPhase.Canceled;
    public T ReadValue<T>() where T : struct => InputAction.Convert<T>(_value, action.name);
    public bool ReadValueAsButton() => _value.Length() >= InputControl.PressPoint;
}

/// <summary>What an action message (<c>OnMove(InputValue)</c>) carries.</summary>
public sealed class InputValue
{
    private readonly Vector2 _value;
    private readonly string _action;
    internal InputValue(string action, Vector2 value)
    {
        _action = action;
        _value = value;
    }
    public T Get<T>() where T : struct => InputAction.Convert<T>(_value, _action);
    /// <summary>
    /// A boxed Vector2 whatever the action's value type, so casting the result straight to float
    /// throws; Get&lt;float&gt;() converts.
    /// </summary>
    public object Get() => _value;
    public bool isPressed => _value.Length() >= InputControl.PressPoint;
    public override string ToString() => $"{_action}: {_value}";
}

/// <summary>
/// A named action ("Interact", "Move") with its bindings. Its map updates it once per frame in the
/// input system's early update; the queries below answer for that frame. An action whose map is
/// disabled reads as released and zero.
/// </summary>
public sealed class InputAction
{
    private readonly List<InputBinding> _bindings = new();
    /// <summary>
    /// The -1 keeps a new action from matching frame 0, the value _frame starts with.
    /// </summary>
    private int _pressedFrame = -1, _releasedFrame = -1, _frame;
    /// <summary>
    /// _down means past the press point; _active means a Value action has left zero. A stick pushed
    /// slightly can be active without being down.
    /// </summary>
    private bool _down, _active;
    private Vector2 _value;

    public string name { get; }
    public InputActionType type { get; }
    public InputActionValueType expectedControlType { get; }
    public InputActionMap? actionMap { get; internal set; }
    public IReadOnlyList<InputBinding> bindings => _bindings;
    public InputActionPhase phase { get; private set; } = InputActionPhase.Disabled;
    /// <summary>The path of the control that drove the action last.</summary>
    public string? activeControl { get; private set; }

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    /// <summary>Set by the action's map: message delivery for the owning player input.</summary>
    internal Action<InputAction, Vector2>? _message;

    public InputAction(string name, InputActionType type = InputActionType.Button, InputActionValueType valueType = InputActionValueType.Button)
    {
        this.name = name;
        this.type = type;
        expectedControlType = valueType;
    }

    /// <summary>
    /// An action without a map, such as the one InputActionAsset.Missing returns, is never enabled,
    /// so it reads as released and zero.
    /// </summary>
    public bool enabled => actionMap is { enabled: true };
    public string fullName => actionMap == null ? name : $"{actionMap.name}/{name}";

    public InputBinding AddBinding(string path, string? bindingName = null)
    {
        var b = new InputBinding(path) { name = bindingName };
        _bindings.Add(b);
        return b;
    }

    public InputBinding AddComposite(string up, string down, string left, string right, string? bindingName = null)
    {
        var b = new InputBinding(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [InputBinding.Up] = up, [InputBinding.Down] = down, [InputBinding.Left] = left, [InputBinding.Right] = right,
        }) { name = bindingName };
        _bindings.Add(b);
        return b;
    }

    internal void AddParsed(InputBinding b) => _bindings.Add(b);

    // ---- queries -------------------------------------------------------------------------

    public bool IsPressed() => enabled && _down;
    /// <summary>
    /// The first comparison says the press came in the latest Update, the second that this Update
    /// belongs to the current frame. After a press in frame 10, a query in frame 11 is false even
    /// before Update has run again.
    /// </summary>
    public bool WasPressedThisFrame() => enabled && _pressedFrame == _frame && _frame == CurrentFrame;
    public bool WasReleasedThisFrame() => enabled && _releasedFrame == _frame && _frame == CurrentFrame;
    /// <summary>Pressed this frame for buttons; performed this frame for values.</summary>
    public bool triggered => WasPressedThisFrame() || (type != InputActionType.Button && _performedFrame == _frame && _frame == CurrentFrame && enabled);
    /// <summary>
    /// Stamped whether or not anyone listens to performed, so triggered also works for code that
    /// only polls.
    /// </summary>
    private int _performedFrame = -1;

    public T ReadValue<T>() where T : struct => Convert<T>(enabled ? _value : Vector2.Zero, name);
    /// <summary>
    /// Button and Axis actions give the raw X as a float, not a bool.
    /// </summary>
    public object ReadValueAsObject() => expectedControlType switch
    {
        InputActionValueType.Vector2 => enabled ? _value : Vector2.Zero,
        _ => enabled ? _value.X : 0f,
    };

    private static int CurrentFrame => Engine.TryCurrent?.FrameCount ?? 0;

    /// <summary>The display string of one binding, for prompts ("Press E").</summary>
    public string GetBindingDisplayString(int bindingIndex = 0)
    {
        if (bindingIndex < 0 || bindingIndex >= _bindings.Count) return "";
        return _bindings[bindingIndex].ToDisplayString();
    }

    /// <summary>Rebinds one binding (or a part of a composite) to another control.</summary>
    public bool ApplyBindingOverride(int bindingIndex, string path, string? part = null)
    {
        if (bindingIndex < 0 || bindingIndex >= _bindings.Count)
        {
            Log.Warning($"Action {name} has no binding {bindingIndex}");
            return false;
        }
        return _bindings[bindingIndex].ApplyOverride(path, part);
    }

    /// <summary>
    /// Key.None is turned away before KeyPath could make a path of it.
    /// </summary>
    public bool RebindToKey(int bindingIndex, Key key, string? part = null) =>
        key != Key.None && ApplyBindingOverride(bindingIndex, ControlPaths.KeyPath(key), part);

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in _bindings) b.RemoveOverrides();
    }

    /// <summary>
    /// The cast through object is needed because the compiler cannot relate T to the tested type;
    /// the boxed type must match T exactly. Types not listed throw.
    /// </summary>
    internal static T Convert<T>(Vector2 v, string action) where T : struct
    {
        if (typeof(T) == typeof(Vector2)) return (T)(object)v;
        // With Y at zero the sign survives: (-0.5, 0) reads -0.5. Otherwise the length is
        // returned, so (0, -1) reads 1. The double and int reads below use X alone and give 0 for
        // that value.
        if (typeof(T) == typeof(float)) return (T)(object)(v.Y == 0f ? v.X : v.Length());
        if (typeof(T) == typeof(bool)) return (T)(object)(v.Length() >= InputControl.PressPoint);
        if (typeof(T) == typeof(double)) return (T)(object)(double)v.X;
        if (typeof(T) == typeof(int)) return (T)(object)(int)MathF.Round(v.X);
        if (typeof(T) == typeof(Vector3)) return (T)(object)new Vector3(v.X, v.Y, 0f);
        throw new InvalidOperationException($"Action {action} cannot be read as {typeof(T).Name}");
    }

    // ---- the frame -----------------------------------------------------------------------

    internal void Reset()
    {
        // Taken before the fields are cleared, so that only an action that was in use reports
        // canceled. Listeners run last and already find it released and zero.
        var wasActive = _active || _down;
        _down = false;
        _active = false;
        _value = Vector2.Zero;
        phase = InputActionPhase.Disabled;
        if (wasActive) Notify(canceled, InputActionPhase.Canceled, Vector2.Zero);
    }

    /// <summary>
    /// The frame must be the engine's current frame count, because the queries compare it with
    /// CurrentFrame.
    /// </summary>
    internal void Update(InputSystem system, int frame)
    {
        _frame = frame;
        if (phase == InputActionPhase.Disabled) phase = InputActionPhase.Waiting;
        var best = Vector2.Zero;
        // Starting below zero lets the first binding become the driver even at rest. Bindings are
        // not added up: the longest vector wins, and on a tie the earlier binding keeps its place.
        var bestMag = -1f;
        var tapped = false;
        InputBinding? driver = null;
        foreach (var b in _bindings)
        {
            var v = b.Read(system, expectedControlType);
            var m = v.LengthSquared();
            if (m > bestMag) { bestMag = m; best = v; driver = b; }
            if (!tapped && b.PressedThisFrame(system)) tapped = true;
        }
        if (expectedControlType != InputActionValueType.Vector2) best = new Vector2(best.X, 0f);
        // Kept before the overwrite; the Value and PassThrough cases need it to notice a change.
        var previous = _value;
        _value = best;
        // Skipped at zero, so after a release activeControl still names the control used last.
        if (driver != null && best != Vector2.Zero) activeControl = driver.ActiveControlPath(system);

        var mag = best.Length();
        var down = mag >= InputControl.PressPoint;
        var pressedNow = down && !_down;
        var releasedNow = !down && _down;
        // A press and release inside one frame (an on-screen click, a quick tap between polls).
        var flicked = !down && !_down && tapped;
        // Must follow the edge tests above, which need last frame's state. A flick stamps both
        // frames, so pressed and released are both true while IsPressed is false.
        _down = down;
        if (pressedNow || flicked) _pressedFrame = frame;
        if (releasedNow || flicked) _releasedFrame = frame;

        switch (type)
        {
            case InputActionType.Button:
                if (pressedNow || flicked)
                {
                    // In a flick the measured value is below the press point, often zero, so
                    // listeners get a full press instead.
                    var v = flicked ? Vector2.UnitX : best;
                    Notify(started, InputActionPhase.Started, v);
                    Notify(performed, InputActionPhase.Performed, v);
                    _performedFrame = frame;
                    _message?.Invoke(this, v);
                }
                if (releasedNow || flicked) Notify(canceled, InputActionPhase.Canceled, Vector2.Zero);
                // Set after the notifications, since Notify leaves the phase at whatever it
                // announced last.
                phase = down ? InputActionPhase.Performed : InputActionPhase.Waiting;
                break;
            case InputActionType.Value:
                // Any value above zero counts here, not the press point. Readings of 0.2, 0.2,
                // 0.5, 0 give started and performed, nothing, performed, then canceled.
                if (mag > 0f && !_active)
                {
                    _active = true;
                    Notify(started, InputActionPhase.Started, best);
                    Notify(performed, InputActionPhase.Performed, best);
                    _performedFrame = frame;
                    _message?.Invoke(this, best);
                }
                else if (mag > 0f && best != previous)
                {
                    Notify(performed, InputActionPhase.Performed, best);
                    _performedFrame = frame;
                    _message?.Invoke(this, best);
                }
                else if (mag == 0f && _active)
                {
                    _active = false;
                    Notify(canceled, InputActionPhase.Canceled, best);
                    // The zero is sent as a message too, so a receiver that stores the last value,
                    // for movement say, comes to a stop.
                    _message?.Invoke(this, best);
                }
                phase = _active ? InputActionPhase.Performed : InputActionPhase.Waiting;
                break;
            case InputActionType.PassThrough:
                // The second test catches the return to zero: deltas of 3, 3, 0, 0 give performed
                // with 3, 3 and 0, then nothing.
                if (mag > 0f || best != previous)
                {
                    Notify(performed, InputActionPhase.Performed, best);
                    _performedFrame = frame;
                    _message?.Invoke(this, best);
                }
                phase = mag > 0f ? InputActionPhase.Performed : InputActionPhase.Waiting;
                break;
        }
    }

    private void Notify(Action<CallbackContext>? listeners, InputActionPhase p, Vector2 v)
    {
        if (listeners == null) return;
        phase = p;
        var ctx = new CallbackContext(this, p, v);
        // Each listener is called on its own, so one that throws is logged and neither the
        // remaining listeners nor the rest of Update is lost.
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<CallbackContext>)d)(ctx); }
            catch (Exception e) { Log.Exception(e, $"Input action {fullName} {p}"); }
        }
    }

    public override string ToString() => fullName;
}
