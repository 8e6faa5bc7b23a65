/*
 * Polls an input action every frame and fires a scene event when a press coincides with an active
 * object or an enabled label. OnStart looks up the manager once by tag, while Pressed reads its
 * playerInput afresh on each check.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Fires a scene event when an input action is pressed while a given object is shown or
/// a given label is on (a note that closes on "Interact").</summary>
public sealed class IFChecker : Component
{
    public string nameOfAction = "";
    public SceneObject? isGameObjectIsActive;
    public TextLabel? isTextLabelEnabled;
    public SceneEvent callVoidOnNameOfActionTrigger = new();

    private GlobalManager? _globalManager;
    /// <summary>
    /// Pressed can run every frame, so this limits the missing-action warning to one.
    /// </summary>
    private bool _warned;

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (_globalManager == null) Log.Warning($"{sceneObject.Path}: no GlobalManager, the input check stays quiet");
    }

    protected override void OnUpdate()
    {
        if (isGameObjectIsActive != null && Pressed() && isGameObjectIsActive.activeSelf)
            callVoidOnNameOfActionTrigger.Invoke();
        // Checked separately from the object above, so one press can fire the event twice; the
        // label is read after the first firing's effects.
        if (isTextLabelEnabled != null && Pressed() && isTextLabelEnabled.enabled)
            callVoidOnNameOfActionTrigger.Invoke();
    }

    private bool Pressed()
    {
        var input = _globalManager?.playerInput;
        if (input == null) return false;
        var action = input.actions.FindAction(nameOfAction);
        if (action == null)
        {
            if (!_warned) Log.Warning($"{sceneObject.Path}: no input action named \"{nameOfAction}\"");
            _warned = true;
            return false;
        }
        return action.WasPressedThisFrame();
    }
}
