using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace QuietHalls.Platform;

/// <summary>
/// An action set read from assets/input/*.yaml (the format is in docs/formats/input.yaml):
/// maps of actions with their bindings. Actions are found by name across maps
/// (<c>actions["Interact"]</c>) or as "Map/Action". A file that cannot be read logs the file and
/// line of each fault and gives an empty set, so the game runs on without input rather than crash.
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

    public static InputActionAsset Load(string path)
    {
        var resolved = MediaFiles.Resolve(path);
        if (resolved == null)
        {
            Log.Error($"{path}: input action file not found; using an empty action set");
            var empty = new InputActionAsset(Path.GetFileNameWithoutExtension(path)) { sourcePath = path };
            empty._errors.Add("file not found");
            return empty;
        }
        string text;
        try { text = File.ReadAllText(resolved); }
        catch (Exception e)
        {
            Log.Error($"{path}: cannot read input action file: {e.Message}");
            var empty = new InputActionAsset(Path.GetFileNameWithoutExtension(path)) { sourcePath = path };
            empty._errors.Add(e.Message);
            return empty;
        }
        return Parse(text, path);
    }

    public static InputActionAsset Parse(string yaml, string fileName)
    {
        var asset = new InputActionAsset(Path.GetFileNameWithoutExtension(fileName)) { sourcePath = fileName };
        var errors = new List<string>();
        void Fail(YamlNode? at, string message) => errors.Add($"{fileName}:{(at == null ? 1 : at.Start.Line)}: {message}");
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(yaml));
            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                Fail(null, "expected a mapping with \"maps\"");
            }
            else ReadRoot(asset, root, Fail);
        }
        catch (YamlException e)
        {
            errors.Add($"{fileName}:{e.Start.Line}: {e.Message}");
        }
        if (errors.Count == 0) return asset;
        foreach (var e in errors) Log.Error($"Input actions {e}");
        var failed = new InputActionAsset(asset.name) { sourcePath = fileName };
        failed._errors.AddRange(errors);
        return failed;
    }

    private static void ReadRoot(InputActionAsset asset, YamlMappingNode root, Action<YamlNode?, string> fail)
    {
        foreach (var (k, v) in root.Children)
        {
            switch (Scalar(k))
            {
                case "name": asset.name = Scalar(v) ?? asset.name; break;
                case "defaultMap": asset.defaultMap = Scalar(v); break;
                case "maps":
                    if (v is not YamlSequenceNode maps) { fail(v, "\"maps\" must be a list"); break; }
                    foreach (var m in maps) ReadMap(asset, m, fail);
                    break;
                default: fail(k, $"unknown key \"{Scalar(k)}\" (name, defaultMap, maps)"); break;
            }
        }
        if (asset._maps.Count == 0) fail(root, "the file has no action maps");
        if (asset.defaultMap != null && asset.FindActionMap(asset.defaultMap) == null) fail(root, $"defaultMap \"{asset.defaultMap}\" is not one of the maps");
    }

    private static void ReadMap(InputActionAsset asset, YamlNode node, Action<YamlNode?, string> fail)
    {
        if (node is not YamlMappingNode m) { fail(node, "a map must be a mapping with name and actions"); return; }
        var mapName = Scalar(Get(m, "name"));
        if (string.IsNullOrWhiteSpace(mapName)) { fail(node, "a map needs a name"); return; }
        if (asset.FindActionMap(mapName) != null) fail(node, $"map \"{mapName}\" appears twice");
        var map = asset.AddActionMap(mapName);
        foreach (var (k, _) in m.Children)
            if (Scalar(k) is not ("name" or "actions")) fail(k, $"unknown key \"{Scalar(k)}\" in map {mapName}");
        if (Get(m, "actions") is not YamlSequenceNode actions) { fail(node, $"map {mapName} needs a list of actions"); return; }
        foreach (var a in actions) ReadAction(map, a, fail);
    }

    private static void ReadAction(InputActionMap map, YamlNode node, Action<YamlNode?, string> fail)
    {
        if (node is not YamlMappingNode m) { fail(node, "an action must be a mapping"); return; }
        var actionName = Scalar(Get(m, "name"));
        if (string.IsNullOrWhiteSpace(actionName)) { fail(node, "an action needs a name"); return; }
        if (map.FindAction(actionName) != null) fail(node, $"action \"{actionName}\" appears twice in map {map.name}");
        var type = InputActionType.Button;
        var valueType = InputActionValueType.Button;
        var typeNode = Get(m, "type");
        if (typeNode != null && !Enum.TryParse(Scalar(typeNode), true, out type)) fail(typeNode, $"action {actionName}: type must be Button, Value or PassThrough");
        var valueNode = Get(m, "valueType");
        if (valueNode != null)
        {
            if (!Enum.TryParse(Scalar(valueNode), true, out valueType)) fail(valueNode, $"action {actionName}: valueType must be Button, Axis or Vector2");
        }
        else if (type != InputActionType.Button) valueType = InputActionValueType.Axis;
        foreach (var (k, _) in m.Children)
            if (Scalar(k) is not ("name" or "type" or "valueType" or "bindings")) fail(k, $"unknown key \"{Scalar(k)}\" in action {actionName}");
        var action = new InputAction(actionName, type, valueType);
        map.AddAction(action);
        var bindings = Get(m, "bindings");
        if (bindings == null) return;
        if (bindings is not YamlSequenceNode list) { fail(bindings, $"action {actionName}: bindings must be a list"); return; }
        foreach (var b in list) ReadBinding(action, b, fail);
    }

    private static void ReadBinding(InputAction action, YamlNode node, Action<YamlNode?, string> fail)
    {
        if (node is YamlScalarNode s)
        {
            if (!ControlPaths.TryParse(s.Value, out _, out var error)) { fail(node, $"action {action.name}: {error}"); return; }
            action.AddParsed(new InputBinding(s.Value!));
            return;
        }
        if (node is not YamlMappingNode m) { fail(node, $"action {action.name}: a binding is a path or a mapping"); return; }
        var bindingName = Scalar(Get(m, "name"));
        var composite = Scalar(Get(m, "composite"));
        if (composite != null)
        {
            if (!string.Equals(composite, "2DVector", StringComparison.OrdinalIgnoreCase)) { fail(node, $"action {action.name}: unknown composite \"{composite}\" (2DVector)"); return; }
            var parts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var part in InputBinding.CompositeParts)
            {
                var pn = Get(m, part);
                var p = Scalar(pn);
                if (p == null) { fail(node, $"action {action.name}: the 2DVector needs \"{part}\""); continue; }
                if (!ControlPaths.TryParse(p, out _, out var error)) { fail(pn, $"action {action.name}: {error}"); continue; }
                parts[part] = p;
            }
            foreach (var (k, _) in m.Children)
                if (Scalar(k) is not ("name" or "composite" or "up" or "down" or "left" or "right")) fail(k, $"unknown key \"{Scalar(k)}\" in a composite of {action.name}");
            action.AddParsed(new InputBinding(parts) { name = bindingName });
            return;
        }
        var pathNode = Get(m, "path");
        var path = Scalar(pathNode);
        if (path == null) { fail(node, $"action {action.name}: a binding needs a path or a composite"); return; }
        if (!ControlPaths.TryParse(path, out _, out var err)) { fail(pathNode, $"action {action.name}: {err}"); return; }
        foreach (var (k, _) in m.Children)
            if (Scalar(k) is not ("name" or "path")) fail(k, $"unknown key \"{Scalar(k)}\" in a binding of {action.name}");
        action.AddParsed(new InputBinding(path) { name = bindingName });
    }

    private static YamlNode? Get(YamlMappingNode m, string key) =>
        m.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    private static string? Scalar(YamlNode? n) => (n as YamlScalarNode)?.Value;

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
