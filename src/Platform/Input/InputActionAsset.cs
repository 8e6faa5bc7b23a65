using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

/// <summary>
/// An action set read from assets/input/*.yaml (the format is in docs/formats/input.yaml):
/// maps of actions with their bindings. Actions are found by name across maps
/// (<c>actions["Interact"]</c>) or as "Map/Action". A file that cannot be read logs the file and
/// line of each fault and keeps everything else in it, so one mistyped line costs one binding.
/// </summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps = new();
    private readonly HashSet<string> _missingLogged = new(StringComparer.OrdinalIgnoreCase);

    public string name { get; set; }
    public string? sourcePath { get; private set; }
    /// <summary>The map a player input starts with (the first map when the file names none).</summary>
    public string? defaultMap { get; set; }
    public IReadOnlyList<InputActionMap> actionMaps => _maps;
    /// <summary>The faults found while reading; empty for a good file.</summary>
    public IReadOnlyList<string> errors => _errors;
    private readonly List<string> _errors = new();

    public InputActionAsset(string name = "Actions") => this.name = name;

    public InputActionMap AddActionMap(string mapName)
    {
        var m = new InputActionMap(mapName) { asset = this };
        _maps.Add(m);
        return m;
    }

    public InputActionMap? FindActionMap(string mapName)
    {
        foreach (var m in _maps) if (string.Equals(m.name, mapName, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    /// <summary>"Action" (first map that has it) or "Map/Action".</summary>
    public InputAction? FindAction(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash > 0) return FindActionMap(nameOrPath[..slash])?.FindAction(nameOrPath[(slash + 1)..]);
        foreach (var m in _maps)
        {
            var a = m.FindAction(nameOrPath);
            if (a != null) return a;
        }
        return null;
    }

    /// <summary>The action of that name. A missing name is logged once and gives a detached action
    /// that is never pressed, so a typo in data costs that one action, not the frame.</summary>
    public InputAction this[string nameOrPath] => FindAction(nameOrPath) ?? Missing(nameOrPath);

    internal InputAction Missing(string what)
    {
        if (_missingLogged.Add(what)) Log.Error($"Input action {what} does not exist in the action set {name}");
        return new InputAction(what);
    }

    public IEnumerable<InputAction> AllActions() => _maps.SelectMany(m => m.actions);

    public void Enable() { foreach (var m in _maps) m.Enable(); }
    public void Disable() { foreach (var m in _maps) m.Disable(); }

    // ---- bindings stored by name ---------------------------------------------------------

    /// <summary>The binding stored under that name ("Button_Interact"), with its action.</summary>
    public (InputAction action, int index)? FindBinding(string bindingName)
    {
        foreach (var a in AllActions())
            for (var i = 0; i < a.bindings.Count; i++)
                if (string.Equals(a.bindings[i].name, bindingName, StringComparison.OrdinalIgnoreCase)) return (a, i);
        return null;
    }

    /// <summary>Rebinds a named binding to a key; false with a log line when the name is unknown.</summary>
    public bool RebindByName(string bindingName, Key key)
    {
        var found = FindBinding(bindingName);
        if (found == null) { Log.Warning($"{name}: no binding is named {bindingName}"); return false; }
        return found.Value.action.RebindToKey(found.Value.index, key);
    }

    /// <summary>Applies stored key names (by binding name) to every named binding; names that do
    /// not parse as keys are logged and leave the authored binding.</summary>
    public int ApplyStoredKeys(Func<string, string?> storedKeyOf)
    {
        var applied = 0;
        foreach (var a in AllActions())
            for (var i = 0; i < a.bindings.Count; i++)
            {
                var b = a.bindings[i];
                if (b.name == null || b.isComposite) continue;
                var stored = storedKeyOf(b.name);
                if (string.IsNullOrEmpty(stored)) continue;
                if (!Keys.TryParse(stored, out var key)) { Log.Warning($"{name}: stored key \"{stored}\" of {b.name} is not a key name"); continue; }
                if (a.RebindToKey(i, key)) applied++;
            }
        return applied;
    }

    // ---- reading files -------------------------------------------------------------------

    /// <summary>The size limit of every data file, the one scenes have.</summary>
    public const long MaxFileBytes = YamlTree.MaxFileBytes;

    /// <summary>Reads an action set file under assets/. A path that leaves the assets folder, a
    /// missing or unreadable file gives an empty set with a log line; faults inside the file cost
    /// only the binding, action or map they are in (see <see cref="Parse"/>).</summary>
    public static InputActionAsset Load(string path)
    {
        var resolved = MediaFiles.Resolve(path, out var why);
        if (resolved == null) return Empty(path, $"{path}: {why}; using an empty action set");
        if (!BoundedFile.TryReadAll(resolved, MaxFileBytes, out var bytes, out var error))
            return Empty(path, $"{path}: {error}; using an empty action set");
        var errors = new List<string>();
        var text = YamlTree.Decode(bytes, path, errors);
        return text == null ? Empty(path, "Input actions " + errors[0] + "; using an empty action set") : Parse(text, path);
    }

    private static InputActionAsset Empty(string path, string message)
    {
        Log.Error(message);
        var empty = new InputActionAsset(Path.GetFileNameWithoutExtension(path)) { sourcePath = path };
        empty._errors.Add(message);
        return empty;
    }

    /// <summary>Reads an action set through the bounded data-file reader (the depth and size
    /// limits of scene files). Each fault is logged as "file:line: message" and costs only what
    /// it is in: a bad binding leaves its action without it, a bad action or map is left out,
    /// and every valid action stays usable. A text that is not YAML at all gives an empty set.</summary>
    public static InputActionAsset Parse(string yaml, string fileName)
    {
        var asset = new InputActionAsset(Path.GetFileNameWithoutExtension(fileName)) { sourcePath = fileName };
        var errors = new List<string>();
        void Fail(YamlNode? at, string message) => errors.Add($"{fileName}:{(at == null ? 1 : at.Line)}: {message}");
        var root = YamlTree.Parse(yaml, fileName, errors);
        if (root == null && errors.Count > 0)
        {
            // Not readable as YAML: nothing in it can be trusted.
            foreach (var e in errors) Log.Error($"Input actions {e}");
            var failed = new InputActionAsset(asset.name) { sourcePath = fileName };
            failed._errors.AddRange(errors);
            return failed;
        }
        if (root is not YamlMapping map) Fail(root, "expected a mapping with \"maps\"");
        else ReadRoot(asset, map, Fail);
        foreach (var e in errors) Log.Error($"Input actions {e}");
        asset._errors.AddRange(errors);
        return asset;
    }

    private static void ReadRoot(InputActionAsset asset, YamlMapping root, Action<YamlNode?, string> fail)
    {
        foreach (var (k, v) in root.Entries)
        {
            switch (k.Value)
            {
                case "name": asset.name = Scalar(v) ?? asset.name; break;
                case "defaultMap": asset.defaultMap = Scalar(v); break;
                case "maps":
                    if (v is not YamlSequence maps) { fail(v, "\"maps\" must be a list"); break; }
                    foreach (var m in maps.Items) ReadMap(asset, m, fail);
                    break;
                default: fail(k, $"unknown key \"{k.Value}\" (name, defaultMap, maps)"); break;
            }
        }
        if (asset._maps.Count == 0) fail(root, "the file has no action maps");
        if (asset.defaultMap != null && asset.FindActionMap(asset.defaultMap) == null)
        {
            fail(root, $"defaultMap \"{asset.defaultMap}\" is not one of the maps; the first map is used");
            asset.defaultMap = null;
        }
    }

    private static void ReadMap(InputActionAsset asset, YamlNode node, Action<YamlNode?, string> fail)
    {
        if (node is not YamlMapping m) { fail(node, "a map must be a mapping with name and actions"); return; }
        var mapName = Scalar(m.Get("name"));
        if (string.IsNullOrWhiteSpace(mapName)) { fail(node, "a map needs a name"); return; }
        if (asset.FindActionMap(mapName) != null) { fail(node, $"map \"{mapName}\" appears twice; the second is left out"); return; }
        foreach (var (k, _) in m.Entries)
            if (k.Value is not ("name" or "actions")) fail(k, $"unknown key \"{k.Value}\" in map {mapName}");
        var map = asset.AddActionMap(mapName);
        if (m.Get("actions") is not YamlSequence actions) { fail(node, $"map {mapName} needs a list of actions"); return; }
        foreach (var a in actions.Items) ReadAction(map, a, fail);
    }

    private static void ReadAction(InputActionMap map, YamlNode node, Action<YamlNode?, string> fail)
    {
        if (node is not YamlMapping m) { fail(node, $"an action must be a mapping (in map {map.name})"); return; }
        var actionName = Scalar(m.Get("name"));
        if (string.IsNullOrWhiteSpace(actionName)) { fail(node, "an action needs a name"); return; }
        if (map.FindAction(actionName) != null) { fail(node, $"action \"{actionName}\" appears twice in map {map.name}; the second is left out"); return; }
        var type = InputActionType.Button;
        var valueType = InputActionValueType.Button;
        var typeNode = m.Get("type");
        if (typeNode != null && !Enum.TryParse(Scalar(typeNode), true, out type))
        {
            fail(typeNode, $"action {actionName}: type must be Button, Value or PassThrough; Button is used");
            type = InputActionType.Button;
        }
        var valueNode = m.Get("valueType");
        if (valueNode != null)
        {
            if (!Enum.TryParse(Scalar(valueNode), true, out valueType))
            {
                fail(valueNode, $"action {actionName}: valueType must be Button, Axis or Vector2");
                valueType = type == InputActionType.Button ? InputActionValueType.Button : InputActionValueType.Axis;
            }
        }
        else if (type != InputActionType.Button) valueType = InputActionValueType.Axis;
        foreach (var (k, _) in m.Entries)
            if (k.Value is not ("name" or "type" or "valueType" or "bindings")) fail(k, $"unknown key \"{k.Value}\" in action {actionName}");
        var action = new InputAction(actionName, type, valueType);
        map.AddAction(action);
        var bindings = m.Get("bindings");
        if (bindings == null || bindings is YamlScalar { IsNull: true }) return;
        if (bindings is not YamlSequence list) { fail(bindings, $"action {actionName}: bindings must be a list"); return; }
        foreach (var b in list.Items) ReadBinding(action, b, fail);
    }

    private static void ReadBinding(InputAction action, YamlNode node, Action<YamlNode?, string> fail)
    {
        if (node is YamlScalar s)
        {
            if (!ControlPaths.TryParse(s.Value, out _, out var error)) { fail(node, $"action {action.name}: {error}; the binding is left out"); return; }
            action.AddParsed(new InputBinding(s.Value));
            return;
        }
        if (node is not YamlMapping m) { fail(node, $"action {action.name}: a binding is a path or a mapping"); return; }
        var bindingName = Scalar(m.Get("name"));
        var composite = Scalar(m.Get("composite"));
        if (composite != null)
        {
            if (!string.Equals(composite, "2DVector", StringComparison.OrdinalIgnoreCase)) { fail(node, $"action {action.name}: unknown composite \"{composite}\" (2DVector); the binding is left out"); return; }
            var parts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            var bad = false;
            foreach (var part in InputBinding.CompositeParts)
            {
                var pn = m.Get(part);
                var p = Scalar(pn);
                if (p == null) { fail(node, $"action {action.name}: the 2DVector needs \"{part}\""); bad = true; continue; }
                if (!ControlPaths.TryParse(p, out _, out var error)) { fail(pn, $"action {action.name}: {error}"); bad = true; continue; }
                parts[part] = p;
            }
            foreach (var (k, _) in m.Entries)
                if (k.Value is not ("name" or "composite" or "up" or "down" or "left" or "right")) { fail(k, $"unknown key \"{k.Value}\" in a composite of {action.name}"); bad = true; }
            if (bad) { fail(node, $"action {action.name}: the 2DVector binding is left out"); return; }
            action.AddParsed(new InputBinding(parts) { name = bindingName });
            return;
        }
        var pathNode = m.Get("path");
        var path = Scalar(pathNode);
        if (path == null) { fail(node, $"action {action.name}: a binding needs a path or a composite; the binding is left out"); return; }
        if (!ControlPaths.TryParse(path, out _, out var err)) { fail(pathNode, $"action {action.name}: {err}; the binding is left out"); return; }
        foreach (var (k, _) in m.Entries)
            if (k.Value is not ("name" or "path")) { fail(k, $"unknown key \"{k.Value}\" in a binding of {action.name}; the binding is left out"); return; }
        action.AddParsed(new InputBinding(path) { name = bindingName });
    }

    private static string? Scalar(YamlNode? n) => n is YamlScalar { IsNull: false } s ? s.Value : null;

    /// <summary>A deep copy, so that two players (or a test and the game) do not share state.</summary>
    public InputActionAsset Clone()
    {
        var c = new InputActionAsset(name) { sourcePath = sourcePath, defaultMap = defaultMap };
        foreach (var m in _maps)
        {
            var cm = c.AddActionMap(m.name);
            foreach (var a in m.actions)
            {
                var ca = new InputAction(a.name, a.type, a.expectedControlType);
                cm.AddAction(ca);
                foreach (var b in a.bindings)
                {
                    ca.AddParsed(b.Clone());
                }
            }
        }
        return c;
    }
}
