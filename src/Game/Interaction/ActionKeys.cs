using System.Runtime.CompilerServices;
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

    private sealed class Shown { public string? path; public object? language; public string text = ""; }
    private static readonly ConditionalWeakTable<InputAction, Shown> Cache = new();

    /// <summary>The display string of the action's first binding, or empty when there is none
    /// and in the phone build, whose prompts name no keys. Prompts ask every frame, so the text
    /// is kept until the binding changes.</summary>
    public static string KeyText(GlobalManager? hub, string name)
    {
        if (hub?.isMobileVersion ?? GlobalManager.isMobileVersionStatic) return "";
        var action = Action(hub, name);
        if (action == null || action.bindings.Count == 0) return "";
        var path = action.bindings[0].effectivePath;
        var shown = Cache.GetOrCreateValue(action);
        var language = KeyNames.LanguageStamp;
        if (!ReferenceEquals(shown.path, path) || shown.path == null || !ReferenceEquals(shown.language, language))
        {
            shown.path = path;
            shown.language = language;
            var key = action.bindings[0].boundKey;
            shown.text = key != Key.None ? KeyNames.Of(key) : action.GetBindingDisplayString(0);
        }
        return shown.text;
    }
}
