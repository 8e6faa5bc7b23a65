using System.Numerics;

namespace QuietHalls.Platform;

public enum InputControlKind { Button, Axis, Vector2 }

/// <summary>
/// One control of a device ("&lt;Keyboard&gt;/E", "&lt;Mouse&gt;/Delta", "&lt;OnScreen&gt;/Button_Jump").
/// Three writers feed it: the real device, scripted input (tests and replays) and on-screen
/// controls; the value is the strongest of the three, so a scripted press never fights a
/// device that reports the key up. Press and release frames are recorded as writes happen, so
/// a press and release inside one frame (an on-screen click) still counts as pressed this frame.
/// </summary>
public sealed class InputControl
{
    public const float PressPoint = 0.5f;
    internal const int Layers = 3;
    internal readonly Vector2[] _layers = new Vector2[Layers];

    public string path { get; }
    public InputControlKind kind { get; }
    /// <summary>Deltas (mouse movement, scroll) are summed per frame and fall back to zero.</summary>
    public bool isDelta { get; }
    public Vector2 value { get; private set; }
    public bool isPressed { get; private set; }
    internal int _pressedFrame = -1, _releasedFrame = -1;
    internal int _frame;

    internal InputControl(string path, InputControlKind kind, bool isDelta)
    {
        this.path = path;
        this.kind = kind;
        this.isDelta = isDelta;
        _isPosition = path.EndsWith("/Position", StringComparison.OrdinalIgnoreCase);
    }

    public float magnitude => kind == InputControlKind.Vector2 ? value.Length() : MathF.Abs(value.X);
    public bool wasPressedThisFrame => _pressedFrame == _frame;
    public bool wasReleasedThisFrame => _releasedFrame == _frame;

    internal void Write(int layer, Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) v = Vector2.Zero;
        _layers[layer] = v;
        Recompute();
    }

    internal void Add(int layer, Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return;
        _layers[layer] += v;
        Recompute();
    }

    /// <summary>A press and release that both happened since the last poll.</summary>
    internal void Tap(int layer)
    {
        Write(layer, Vector2.UnitX);
        Write(layer, Vector2.Zero);
    }

    internal void BeginFrame(int frame)
    {
        _frame = frame;
        if (!isDelta) return;
        for (var i = 0; i < Layers; i++) _layers[i] = Vector2.Zero;
        Recompute();
    }

    // A pointer position is a place, not a strength: the script's (a replay's) wins over the
    // device's once it has set one, so a replayed click lands where it says in a real window too.
    private readonly bool _isPosition;

    private void Recompute()
    {
        var best = Vector2.Zero;
        var bestMag = 0f;
        for (var i = 0; i < Layers; i++)
        {
            var m = _layers[i].LengthSquared();
            if (_isPosition ? m > 0f : m > bestMag) { bestMag = m; best = _layers[i]; }
        }
        value = best;
        var down = magnitude >= PressPoint;
        if (down && !isPressed) _pressedFrame = _frame;
        else if (!down && isPressed) _releasedFrame = _frame;
        isPressed = down;
    }

    /// <summary>The control read as a number: the x of a button or axis, one part of a vector
    /// when <paramref name="component"/> is 0 (x) or 1 (y), else the vector's length.</summary>
    internal float ReadFloat(int component) => component switch
    {
        0 => value.X,
        1 => value.Y,
        // A whole 2D control read as a number gives its stronger part, signed: the wheel's y.
        _ => kind == InputControlKind.Vector2 ? (MathF.Abs(value.Y) > MathF.Abs(value.X) ? value.Y : value.X) : value.X,
    };

    public override string ToString() => path;
}
