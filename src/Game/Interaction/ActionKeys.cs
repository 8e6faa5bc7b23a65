using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The player's input actions as the interaction code reads them: pressed this frame,
/// a value, and the name of the key bound first, which prompts show ("E — pick up").</summary>
public static class ActionKeys
{
    public static InputAction? Action(GlobalManager? hub, string name)
    {
        var input = hub?.playerInput;
        if (!Component.Alive(input)) return null;
        var asset = input!.actions;
        return asset?.FindAction(name);
    }

    public static bool Pressed(GlobalManager? hub, string name) => Action(hub, name)?.WasPressedThisFrame() ?? false;

    /// <summary>The display string of the action's first binding, or empty when there is none.</summary>
    public static string KeyText(GlobalManager? hub, string name)
    {
        var action = Action(hub, name);
        if (action == null || action.bindings.Count == 0) return "";
        return action.GetBindingDisplayString(0);
    }
}
