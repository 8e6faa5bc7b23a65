using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// The player's input object: it owns an action set (loaded from <see cref="actionsPath"/> or
/// given in <see cref="actions"/>), keeps one map current, and delivers action messages to the
/// components of its own object: the action "Move" calls <c>OnMove(InputValue)</c> (or
/// <c>OnMove()</c>) through <see cref="SceneObject.SendMessage"/>. Buttons send on the press;
/// values send on each change and once more at zero; pass-through actions every frame they move.
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Path under assets/ of the action set, e.g. "input/player.yaml".</summary>
    public string actionsPath = "";
    /// <summary>The map current at start; empty takes the set's default or its first map.</summary>
    public string defaultActionMap = "";
    /// <summary>When false, actions update but no messages are sent.</summary>
    public bool sendMessages = true;

    private InputActionAsset? _actions;
    private InputActionMap? _current;

    public InputActionAsset actions
    {
        get
        {
            if (_actions == null) Attach(string.IsNullOrEmpty(actionsPath) ? new InputActionAsset() : InputActionAsset.Load(actionsPath));
            return _actions!;
        }
        set
        {
            if (_current != null) { _current.Disable(); _current = null; }
            Attach(value);
            if (isActiveAndEnabled) EnableCurrent();
        }
    }

    public InputActionMap? currentActionMap
    {
        get => _current;
        set => SwitchCurrentActionMap(value?.name ?? "");
    }

    private void Attach(InputActionAsset asset)
    {
        if (_actions != null)
            foreach (var a in _actions.AllActions()) a._message = null;
        _actions = asset;
        foreach (var a in asset.AllActions()) a._message = Deliver;
    }

    protected internal override void OnEnable() => EnableCurrent();

    protected internal override void OnDisable()
    {
        _current?.Disable();
    }

    private void EnableCurrent()
    {
        var set = actions;
        if (_current == null)
        {
            var wanted = !string.IsNullOrEmpty(defaultActionMap) ? defaultActionMap : set.defaultMap;
            _current = wanted != null ? set.FindActionMap(wanted) : null;
            if (_current == null && wanted != null) Log.Warning($"{sceneObject.Path}: action map \"{wanted}\" does not exist in {set.name}");
            _current ??= set.actionMaps.Count > 0 ? set.actionMaps[0] : null;
        }
        _current?.Enable();
    }

    /// <summary>Makes another map current: the old one stops, the new one starts next frame.</summary>
    public void SwitchCurrentActionMap(string mapName)
    {
        var next = actions.FindActionMap(mapName);
        if (next == null) { Log.Warning($"{sceneObject.Path}: action map \"{mapName}\" does not exist in {actions.name}"); return; }
        if (next == _current) return;
        _current?.Disable();
        _current = next;
        if (isActiveAndEnabled) _current.Enable();
    }

    private void Deliver(InputAction action, Vector2 value)
    {
        if (!sendMessages || isDestroyed || !isActiveAndEnabled || action.actionMap != _current) return;
        sceneObject.SendMessage("On" + MessageName(action.name), new InputValue(action.name, value));
    }

    private static string MessageName(string actionName)
    {
        if (actionName.All(char.IsLetterOrDigit)) return actionName;
        return new string(actionName.Where(char.IsLetterOrDigit).ToArray());
    }

    protected internal override void OnDestroy()
    {
        if (_actions != null)
            foreach (var a in _actions.AllActions()) a._message = null;
    }
}
