namespace QuietHalls.Platform;

/// <summary>A named group of actions ("Gameplay", "Menu") that is switched on and off as one.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();
    private InputSystem? _system;

    public string name { get; }
    public InputActionAsset? asset { get; internal set; }
    public IReadOnlyList<InputAction> actions => _actions;
    public bool enabled { get; private set; }

    public InputActionMap(string name) => this.name = name;

    public InputAction AddAction(string actionName, InputActionType type = InputActionType.Button, InputActionValueType valueType = InputActionValueType.Button)
    {
        var a = new InputAction(actionName, type, valueType);
        AddAction(a);
        return a;
    }

    internal void AddAction(InputAction a)
    {
        a.actionMap = this;
        _actions.Add(a);
    }

    public InputAction? FindAction(string actionName)
    {
        foreach (var a in _actions) if (string.Equals(a.name, actionName, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    /// <summary>The action of that name; a missing name is logged once and reads as never pressed.</summary>
    public InputAction this[string actionName] => FindAction(actionName) ?? (asset ??= new InputActionAsset(name)).Missing(name + "/" + actionName);

    /// <summary>Starts updating the actions; they read the devices from the next early update.</summary>
    public void Enable()
    {
        if (enabled) return;
        enabled = true;
        _system = Engine.TryCurrent?.Module<InputSystem>();
        _system?.Register(this);
    }

    public void Disable()
    {
        if (!enabled) return;
        enabled = false;
        _system?.Unregister(this);
        _system = null;
        foreach (var a in _actions) a.Reset();
    }

    internal void Update(InputSystem system, int frame)
    {
        foreach (var a in _actions) a.Update(system, frame);
    }

    public override string ToString() => name;
}
