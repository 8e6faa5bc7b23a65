using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Fires scene events when something with the tag walks into or out of the trigger volume;
/// an empty tag listens to everything.</summary>
public sealed class CallScriptEventOnTriggerEnterExit : Component
{
    public SceneEvent CallVoidOnTriggerEnter = new();
    public SceneEvent CallVoidOnTriggerExit = new();
    public string tagToTrigger = "Player";

    public string TagToTrigger { get => tagToTrigger; set => tagToTrigger = value ?? ""; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Matches(other)) CallVoidOnTriggerEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Matches(other)) CallVoidOnTriggerExit.Invoke();
    }

    private bool Matches(Collider other) => string.IsNullOrEmpty(tagToTrigger) || other.sceneObject.CompareTag(tagToTrigger);
}
