using System.Globalization;
using System.Numerics;
using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

/// <summary>
/// Input from a list instead of the hands: presses, releases, taps and values at times in
/// seconds of real time since the script started, applied in the input system's early update
/// through the same controls the devices write. A step with no time applies at the next early
/// update. Values on delta controls (mouse movement, scroll) last one frame, like a real mouse.
/// Replays are text, one step a line: "0.50 press &lt;Keyboard&gt;/E", "0.60 release &lt;Keyboard&gt;/E",
/// "1.0 tap &lt;OnScreen&gt;/Button_Jump", "1.2 value &lt;Mouse&gt;/Delta 4 -2"; "#" starts a comment.
/// </summary>
public sealed class ScriptedInput
{
    public enum StepKind { Press, Release, Tap, Value }

    public readonly record struct Step(double time, StepKind kind, string path, Vector2 value);

    private readonly List<Step> _steps = new();
    private int _next;
    private double _start = double.NaN;
    private readonly HashSet<InputControl> _touched = new();

    /// <summary>The steps still to come (applied ones are let go, so a script fed for hours by a
    /// driver stays as small as what it has not yet pressed).</summary>
    public IReadOnlyList<Step> Steps => _steps;
    public bool isFinished => _next >= _steps.Count;

    internal void Start(double now)
    {
        _start = now;
        _next = 0;
    }

    public ScriptedInput Press(string path, double at = -1) => Add(new Step(at, StepKind.Press, path, Vector2.UnitX));
    public ScriptedInput Release(string path, double at = -1) => Add(new Step(at, StepKind.Release, path, Vector2.Zero));
    public ScriptedInput Tap(string path, double at = -1) => Add(new Step(at, StepKind.Tap, path, Vector2.Zero));
    public ScriptedInput Value(string path, Vector2 value, double at = -1) => Add(new Step(at, StepKind.Value, path, value));
    public ScriptedInput Value(string path, float value, double at = -1) => Value(path, new Vector2(value, 0f), at);

    public ScriptedInput Press(Key key, double at = -1) => Press(ControlPaths.KeyPath(key), at);
    public ScriptedInput Release(Key key, double at = -1) => Release(ControlPaths.KeyPath(key), at);
    public ScriptedInput Tap(Key key, double at = -1) => Tap(ControlPaths.KeyPath(key), at);

    private ScriptedInput Add(Step s)
    {
        if (!ControlPaths.TryParse(s.path, out _, out var error))
        {
            Log.Warning($"Scripted input: {error}; step skipped");
            return this;
        }
        // Untimed steps go in order before the first timed step still waiting.
        var at = _steps.Count;
        while (at > _next && (s.time < 0 ? _steps[at - 1].time >= 0 : _steps[at - 1].time > s.time)) at--;
        _steps.Insert(at, s);
        return this;
    }

    internal void Apply(InputSystem system, double now)
    {
        if (double.IsNaN(_start)) _start = now - system.Engine.Clock.UnscaledDeltaTime;
        var elapsed = now - _start;
        while (_next < _steps.Count)
        {
            var s = _steps[_next];
            if (s.time >= 0 && s.time > elapsed + 1e-6) break;
            _next++;
            if (!system.TryControl(s.path, out var c, out var component)) continue;
            _touched.Add(c);
            var v = component switch { 0 => new Vector2(s.value.X, c.value.Y), 1 => new Vector2(c.value.X, s.value.X), _ => s.value };
            switch (s.kind)
            {
                case StepKind.Press: c.Write(InputSystem.ScriptLayer, Vector2.UnitX); break;
                case StepKind.Release: c.Write(InputSystem.ScriptLayer, Vector2.Zero); break;
                case StepKind.Tap: c.Tap(InputSystem.ScriptLayer); break;
                case StepKind.Value: c.Write(InputSystem.ScriptLayer, v); break;
            }
        }
        // Applied steps are never read again; drop them once they outnumber those still waiting.
        if (_next > 0 && _next * 2 >= _steps.Count)
        {
            _steps.RemoveRange(0, _next);
            _next = 0;
        }
    }

    /// <summary>Lets go of everything this script holds (when another script replaces it).</summary>
    internal void ReleaseAll(InputSystem system)
    {
        foreach (var c in _touched) c.Write(InputSystem.ScriptLayer, Vector2.Zero);
        _touched.Clear();
    }

    /// <summary>The biggest replay file read: hours of input.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>A replay file: an absolute path is the file the player named on the command line;
    /// any other path is under assets/ and stays inside it. A missing file logs and gives an empty
    /// script; a file that is not a regular file or is too big is refused with an
    /// <see cref="IOException"/> (the command line reports it).</summary>
    public static ScriptedInput Load(string path)
    {
        string? file;
        if (Path.IsPathRooted(path)) file = File.Exists(path) || BoundedFile.SpecialKind(path) != null ? path : null;
        else file = MediaFiles.Resolve(path, out _);
        if (file == null) { Log.Error($"Replay {path} not found; nothing is pressed"); return new ScriptedInput(); }
        if (!BoundedFile.TryReadAll(file, MaxFileBytes, out var bytes, out var error)) throw new IOException(error);
        return Parse(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), path);
    }

    /// <summary>Reads a replay; bad lines are logged with their number and skipped.</summary>
    public static ScriptedInput Parse(string text, string fileName = "replay")
    {
        var script = new ScriptedInput();
        // Any of the three line ends: a file saved with carriage returns alone is still lines.
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length < 3 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0)
            {
                Log.Warning($"{fileName}:{i + 1}: expected \"TIME press|release|tap|value PATH [X [Y]]\"");
                continue;
            }
            switch (parts[1].ToLowerInvariant())
            {
                case "press": script.Press(parts[2], t); break;
                case "release": script.Release(parts[2], t); break;
                case "tap": script.Tap(parts[2], t); break;
                case "value":
                    var x = parts.Length > 3 && float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var px) ? px : float.NaN;
                    var y = parts.Length > 4 && float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out var py) ? py : 0f;
                    if (float.IsNaN(x)) { Log.Warning($"{fileName}:{i + 1}: a value step needs a number"); continue; }
                    script.Value(parts[2], new Vector2(x, y), t);
                    break;
                default:
                    Log.Warning($"{fileName}:{i + 1}: unknown step \"{parts[1]}\"");
                    break;
            }
        }
        return script;
    }
}
