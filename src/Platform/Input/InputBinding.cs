using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// One binding of an action: a single control path, or a 2D composite of four buttons
/// (up, down, left, right) such as WASD or the arrow keys. <see cref="name"/> is the key under
/// which the settings menu stores a rebinding ("Button_Interact"). An override replaces the
/// authored path until it is removed.
/// </summary>
public sealed class InputBinding
{
    public const string Up = "up", Down = "down", Left = "left", Right = "right";
    internal static readonly string[] CompositeParts = { Up, Down, Left, Right };

    public string? name { get; internal set; }
    /// <summary>The authored path; null for a composite.</summary>
    public string? path { get; }
    public bool isComposite => _parts != null;
    private readonly Dictionary<string, string>? _parts;
    private readonly Dictionary<string, string> _overrides = new(StringComparer.OrdinalIgnoreCase);
    private string? _override;

    // Controls resolved against one input system; rebuilt when overrides change or the system does.
    private InputSystem? _resolvedFor;
    private InputControl? _control;
    private int _component = -1;
    private readonly InputControl?[] _partControls = new InputControl?[4];

    internal InputBinding(string path) => this.path = path;

    internal InputBinding(Dictionary<string, string> parts) => _parts = parts;

    public string? overridePath => _override;
    /// <summary>The path in use: the override if there is one.</summary>
    public string? effectivePath => _override ?? path;

    public string? PartPath(string part)
    {
        if (_parts == null) return null;
        if (_overrides.TryGetValue(part, out var o)) return o;
        return _parts.TryGetValue(part, out var p) ? p : null;
    }

    /// <summary>Replaces the path (or one part of a composite). False, with a log line, for a bad path.</summary>
    public bool ApplyOverride(string newPath, string? part = null)
    {
        if (!ControlPaths.TryParse(newPath, out _, out var error)) { Log.Warning($"Binding {name ?? path}: cannot rebind: {error}"); return false; }
        if (isComposite)
        {
            part ??= Up;
            if (!_parts!.ContainsKey(part)) { Log.Warning($"Binding {name}: the composite has no part \"{part}\""); return false; }
            _overrides[part] = newPath;
        }
        else _override = newPath;
        _resolvedFor = null;
        return true;
    }

    public void RemoveOverrides()
    {
        _override = null;
        _overrides.Clear();
        _resolvedFor = null;
    }

    /// <summary>The key this binding presses, if its control is a key or mouse button.</summary>
    public Key boundKey => ControlPaths.TryParse(effectivePath, out var a, out _) ? a.Key : Key.None;

    /// <summary>What a prompt shows: "E", "Left Button", "Space", "Scroll Wheel", "W/A/S/D".</summary>
    public string ToDisplayString()
    {
        if (isComposite)
            return string.Join("/", new[] { Up, Left, Down, Right }.Select(p => PartDisplay(PartPath(p))).Where(s => s.Length > 0));
        return PartDisplay(effectivePath);
    }

    private static string PartDisplay(string? p) => p != null && ControlPaths.TryParse(p, out var a, out _) ? a.Display : "";

    private void Resolve(InputSystem system)
    {
        _resolvedFor = system;
        _control = null;
        _component = -1;
        Array.Clear(_partControls);
        if (isComposite)
        {
            for (var i = 0; i < 4; i++)
            {
                var p = PartPath(CompositeParts[i]);
                if (p != null && system.TryControl(p, out var c, out _)) _partControls[i] = c;
            }
        }
        else if (effectivePath != null && system.TryControl(effectivePath, out var c, out var comp))
        {
            _control = c;
            _component = comp;
        }
    }

    internal Vector2 Read(InputSystem system, InputActionValueType type)
    {
        if (_resolvedFor != system) Resolve(system);
        if (isComposite)
        {
            var v = new Vector2(Part(3) - Part(2), Part(0) - Part(1));
            // Diagonals should not walk faster than straight lines.
            if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
            return v;
        }
        if (_control == null) return Vector2.Zero;
        if (type == InputActionValueType.Vector2) return _component < 0 ? _control.value : new Vector2(_control.ReadFloat(_component), 0f);
        return new Vector2(_control.ReadFloat(_component), 0f);
    }

    private float Part(int index)
    {
        var c = _partControls[index];
        return c == null ? 0f : MathF.Min(c.magnitude, 1f);
    }

    /// <summary>A button under this binding went down during this frame (perhaps released again).</summary>
    internal bool PressedThisFrame(InputSystem system)
    {
        if (_resolvedFor != system) Resolve(system);
        if (_control != null) return _control.wasPressedThisFrame;
        foreach (var c in _partControls) if (c != null && c.wasPressedThisFrame) return true;
        return false;
    }

    internal string? ActiveControlPath(InputSystem system) => _control?.path ?? _partControls.FirstOrDefault(c => c is { isPressed: true })?.path;

    /// <summary>The same binding with its overrides, unresolved.</summary>
    internal InputBinding Clone()
    {
        var c = _parts != null ? new InputBinding(new Dictionary<string, string>(_parts, StringComparer.OrdinalIgnoreCase)) : new InputBinding(path!);
        c.name = name;
        c._override = _override;
        foreach (var (k, v) in _overrides) c._overrides[k] = v;
        return c;
    }

    public override string ToString() => isComposite ? $"2DVector({ToDisplayString()})" : effectivePath ?? "";
}
