using System.Collections;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// One rebinding button of the settings menu. It loads its binding at creation (storing the
/// default at the first start), and on a click waits for the next key or mouse button: Escape
/// cancels, the key the binding already has changes nothing, a key another binding uses is
/// refused with the error panel, any other key becomes the binding.
/// </summary>
public sealed class SetPrefs : Component
{
    public const string WaitingText = "...";
    public const string LabelChildName = "Text (TMP)";

    public string PrefName = "";
    public string DefaultValueOfButton = "";

    public IReadOnlyList<Key> keyCodes = Keys.All;
    public SceneObject? lastButtonChanged;
    public TextLabel? lastTextFromButtonChanged;

    private Routine? _wait;

    public bool IsWaitingForKey => _wait is { IsRunning: true };

    protected override void OnCreate()
    {
        lastButtonChanged = sceneObject;
        lastTextFromButtonChanged = sceneObject.FindChild(LabelChildName, includeInactive: true)?.GetComponent<TextLabel>();
        if (string.IsNullOrEmpty(PrefName)) { Log.Error($"{sceneObject.Path}: a rebinding button without a binding name"); return; }
        var stored = Prefs.GetString(PrefName, "");
        if (string.IsNullOrEmpty(stored)) Prefs.SetString(PrefName, DefaultValueOfButton ?? "");
        else if (!Keys.TryParse(stored, out _) && Keys.TryParse(DefaultValueOfButton, out _))
        {
            // A stored word that is no key would leave the action unbound: the default comes back.
            Log.Error($"Key binding {PrefName}: \"{stored}\" is not a key name; {DefaultValueOfButton} is used");
            Prefs.SetString(PrefName, DefaultValueOfButton);
        }
        ButtonPressController.updateDataOfButtonControllers(PrefName);
        ShowStored();
    }

    /// <summary>Bound to the button's click.</summary>
    public void setPref()
    {
        if (IsWaitingForKey) return;
        SetLabel(WaitingText);
        _wait = StartRoutine(WaitForKey());
    }

    private IEnumerator WaitForKey()
    {
        Log.Info("Меняю настройки управления");
        // The click that opened the wait is over before the next frame.
        yield return null;
        yield return new WaitUntil(() => Input.anyKeyDown);
        if (Input.GetKey(Key.Escape))
        {
            Log.Info("Escape key is being pressed. Change canceled");
            ShowStored();
            yield break;
        }
        foreach (var code in keyCodes)
        {
            if (!Input.GetKey(code)) continue;
            var k = code.ToString();
            if (k == Prefs.GetString(PrefName, "") || (Keys.TryParse(Prefs.GetString(PrefName, ""), out var current) && current == code))
            {
                Log.Info("Same button, not changing anything");
                ShowStored();
            }
            else if (ButtonPressController.isKeyCodeFree(code))
            {
                Prefs.SetString(PrefName, k);
                SetLabel(KeyNames.Of(code));
                ButtonPressController.updateDataOfButtonControllers(PrefName);
            }
            else
            {
                ButtonPressController.buttonAlreadyUsed(k);
                Log.Info("Key already Used. Try to set another Key");
                ShowStored();
            }
            yield break;
        }
        // The key went up within the same frame: nothing to bind, the button shows its key again.
        Log.Info("No key held, not changing anything");
        ShowStored();
    }

    // Switching the menu off while waiting must not leave "..." on the button.
    protected override void OnDisable()
    {
        if (_wait != null) { _wait = null; ShowStored(); }
    }

    private void ShowStored() => SetLabel(KeyNames.OfStored(Prefs.GetString(PrefName, "")));

    // The menu opens in whatever language was chosen meanwhile.
    protected override void OnEnable()
    {
        if (!IsWaitingForKey && !string.IsNullOrEmpty(PrefName)) ShowStored();
    }

    private void SetLabel(string text)
    {
        if (lastTextFromButtonChanged != null) lastTextFromButtonChanged.text = text;
    }
}
