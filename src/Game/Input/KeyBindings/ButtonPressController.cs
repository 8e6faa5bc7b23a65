using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The player's key bindings: the class-wide table from binding name (which is also the stored
/// key) to keyboard key or mouse button, the queries on it, and the panel that tells the player a
/// chosen key is already taken. Every change of a binding also rebinds the player's input actions,
/// so prompts that name the key show the new one at once.
/// </summary>
public sealed class ButtonPressController : Component
{
    public const string ErrorPanelName = "ErrorMenuPanel";
    public const string ErrorTextName = "TextOfError";
    public const int KeyTakenRow = 2;
    public const int KeyTakenFont = 1;

    public static Dictionary<string, Key> ControllerButtons = new();
    public static Dictionary<string, MobileButtonVoids> mobileButtonsVoids = new();
    public static SceneObject? buttonUsedPanel;
    public static TextLabel? textOfUsedPanel;
    public static float deltaForHorizontalAndVerticalSpeed = 0.1f;
    public static float HorizontalMoveSpeed;
    public static float VerticalMoveSpeed;

    // The movement names rebind the parts of the first composite of the "Move" action.
    private static readonly Dictionary<string, string> MoveParts = new()
    {
        ["Button_GoForward"] = InputBinding.Up,
        ["Button_GoBack"] = InputBinding.Down,
        ["Button_GoLeft"] = InputBinding.Left,
        ["Button_GoRight"] = InputBinding.Right,
    };

    private static GlobalManager? _hubStatic;
    private static ClassWideEvent _onBindingChanged = new();

    /// <summary>Raised after a binding was loaded or changed; prompts that name keys redraw.</summary>
    public static ClassWideEvent OnBindingChanged => _onBindingChanged;
    private static readonly HashSet<string> _missingLogged = new();

    static ButtonPressController() => GameStatics.OnReset(() =>
    {
        ControllerButtons = new();
        mobileButtonsVoids = new();
        buttonUsedPanel = null;
        textOfUsedPanel = null;
        deltaForHorizontalAndVerticalSpeed = 0.1f;
        HorizontalMoveSpeed = 0f;
        VerticalMoveSpeed = 0f;
        _hubStatic = null;
        _missingLogged.Clear();
        _onBindingChanged = new ClassWideEvent();
    });

    private GlobalManager? _globalManager;

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _hubStatic = _globalManager;
        SceneObject? panel = null;
        foreach (var rect in SceneObject.FindObjectsOfType<UiRect>(includeInactive: true))
            if (rect.sceneObject.name == ErrorPanelName) panel = rect.sceneObject;
        buttonUsedPanel = panel;
        textOfUsedPanel = panel?.FindChild(ErrorTextName, includeInactive: true)?.GetComponent<TextLabel>();
        panel?.SetActive(false);
        // Scenes whose input was created before the menu read the stored keys here.
        foreach (var (name, key) in ControllerButtons) ApplyToPlayerInputs(name, key);
    }

    // The class-wide hub and panel are this menu's scene: they go with it, so the scene that was
    // left is not kept alive until the next menu opens.
    protected override void OnDestroy()
    {
        if (_hubStatic != null && _hubStatic == _globalManager) _hubStatic = null;
        if (buttonUsedPanel != null && buttonUsedPanel.isDestroyed) buttonUsedPanel = null;
        if (textOfUsedPanel != null && textOfUsedPanel.isDestroyed) textOfUsedPanel = null;
    }

    // ---- the table -------------------------------------------------------------------------

    /// <summary>Loads the key stored under the binding name into the table. A stored word that is
    /// not a key leaves the binding as it was.</summary>
    public static void updateDataOfButtonControllers(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var stored = Prefs.GetString(name, "");
        if (!Keys.TryParse(stored, out var key))
        {
            Log.Error($"Key binding {name}: \"{stored}\" is not a key name; the binding is not loaded");
            return;
        }
        ControllerButtons[name] = key;
        ApplyToPlayerInputs(name, key);
        _onBindingChanged.Raise();
    }

    /// <summary>
    /// Stores the authored key of every named binding of the action set that has nothing stored
    /// yet, and loads it into the table. Prompts name keys by these stored words, so they must
    /// exist from the first frame of a scene, not only once the settings menu has been opened.
    /// </summary>
    public static void StoreDefaultBindings(InputActionAsset actions)
    {
        foreach (var map in actions.actionMaps)
            foreach (var action in map.actions)
                for (var i = 0; i < action.bindings.Count; i++)
                {
                    var b = action.bindings[i];
                    if (b.isComposite)
                    {
                        // The movement names belong to the parts of the first composite of "Move".
                        if (action.name != "Move" || FirstComposite(action) != i) continue;
                        foreach (var (moveName, part) in MoveParts) StoreDefault(moveName, b.PartPath(part));
                    }
                    else if (!string.IsNullOrEmpty(b.name)) StoreDefault(b.name, b.path);
                }
    }

    private static int FirstComposite(InputAction action)
    {
        for (var i = 0; i < action.bindings.Count; i++) if (action.bindings[i].isComposite) return i;
        return -1;
    }

    private static void StoreDefault(string name, string? path)
    {
        if (!string.IsNullOrEmpty(Prefs.GetString(name, ""))) return;
        if (!ControlPaths.TryParse(path, out var address, out _) || address.Key == Key.None) return;
        Prefs.SetString(name, address.Key.ToString());
        updateDataOfButtonControllers(name);
    }

    private static void ApplyToPlayerInputs(string name, Key key)
    {
        foreach (var input in SceneObject.FindObjectsOfType<PlayerInput>(includeInactive: true))
        {
            var actions = input.actions;
            if (MoveParts.TryGetValue(name, out var part))
            {
                var move = actions.FindAction("Move");
                if (move == null) continue;
                for (var i = 0; i < move.bindings.Count; i++)
                    if (move.bindings[i].isComposite) { move.RebindToKey(i, key, part); break; }
            }
            else if (actions.FindBinding(name) is { } found)
                found.action.RebindToKey(found.index, key);
        }
    }

    // ---- queries ---------------------------------------------------------------------------

    public static bool isButtonPressed(string name, bool changeMobileButtonValueToFalse)
    {
        if (MobileButton(name) is { } button) return ReadMobile(button, changeMobileButtonValueToFalse);
        return TryKey(name, out var key) && Input.GetKey(key);
    }

    public static bool isButtonPressedDown(string name, bool changeMobileButtonValueToFalse)
    {
        if (MobileButton(name) is { } button) return ReadMobile(button, changeMobileButtonValueToFalse);
        return TryKey(name, out var key) && Input.GetKeyDown(key);
    }

    public static bool isSpecialButtonPressed(string name)
    {
        if (!TryKey(name, out var key) || !Input.GetKey(key)) return false;
        if (MoveParts.ContainsKey(name)) extraActionForButtonPressed(name);
        return true;
    }

    /// <summary>Moves the movement value of a movement binding one step towards its direction.</summary>
    public static void extraActionForButtonPressed(string name)
    {
        var d = deltaForHorizontalAndVerticalSpeed;
        switch (name)
        {
            case "Button_GoForward": VerticalMoveSpeed = Mathf.MoveTowards(VerticalMoveSpeed, 1f, d); break;
            case "Button_GoBack": VerticalMoveSpeed = Mathf.MoveTowards(VerticalMoveSpeed, -1f, d); break;
            case "Button_GoLeft": HorizontalMoveSpeed = Mathf.MoveTowards(HorizontalMoveSpeed, -1f, d); break;
            case "Button_GoRight": HorizontalMoveSpeed = Mathf.MoveTowards(HorizontalMoveSpeed, 1f, d); break;
        }
    }

    public static bool isKeyCodeFree(Key keyCode)
    {
        var free = !ControllerButtons.ContainsValue(keyCode);
        Log.Info(free ? "Свободно" : "Занято");
        return free;
    }

    /// <summary>Shows the error panel naming the key that is taken.</summary>
    public static void buttonAlreadyUsed(string keyCodeValue)
    {
        if (buttonUsedPanel != null && !buttonUsedPanel.isDestroyed) buttonUsedPanel.SetActive(true);
        if (textOfUsedPanel != null && !textOfUsedPanel.isDestroyed)
            LanguageSetting.SETRowDataAndFont(textOfUsedPanel, KeyTakenRow, new[] { keyCodeValue }, KeyTakenFont);
    }

    /// <summary>The binding name whose key is <paramref name="key"/>, if any.</summary>
    public static string? BindingOf(Key key)
    {
        foreach (var (name, k) in ControllerButtons) if (k == key) return name;
        return null;
    }

    // A name nobody loaded reads as "not pressed" and is logged once, instead of failing the caller.
    private static bool TryKey(string name, out Key key)
    {
        if (name != null && ControllerButtons.TryGetValue(name, out key)) return true;
        key = Key.None;
        if (_missingLogged.Add(name ?? "")) Log.Error($"Key binding {name} is not in the binding table");
        return false;
    }

    // On phones the on-screen button of the same name answers; the class-wide table comes first,
    // then the hub's registry, where every on-screen button registers itself.
    private static MobileButtonVoids? MobileButton(string name)
    {
        if (!GlobalManager.isMobileVersionStatic || name == null) return null;
        if (mobileButtonsVoids.TryGetValue(name, out var b) && Alive(b)) return b;
        if (Alive(_hubStatic) && _hubStatic!.mobileButtonsVoids.TryGetValue(name, out b) && Alive(b)) return b;
        return null;
    }

    private static bool ReadMobile(MobileButtonVoids button, bool consume)
    {
        var pressed = button.IsPressed;
        if (pressed && consume) button.IsPressed = false;
        return pressed;
    }
}
