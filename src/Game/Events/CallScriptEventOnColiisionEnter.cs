using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Fires scene events on collisions, after letting the first few through uncounted
/// (a box that has to be knocked over more than once, a door that bangs only on the third try).</summary>
public sealed class CallScriptEventOnColiisionEnter : Component
{
    public int howManyEnterSkip;
    public SceneEvent CallVoidOnCollisionEnter = new();
    public SceneEvent CallVoidOnCollisionExit = new();
    public string tagToTrigger = "Player";
    public string tagNoTrigger = "";

    public int collisionEnterCounter;

    public string TagToTrigger { set => tagToTrigger = value ?? ""; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collisionEnterCounter < howManyEnterSkip)
        {
            collisionEnterCounter++;
            return;
        }
        if (Matches(collision.sceneObject)) CallVoidOnCollisionEnter.Invoke();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (Matches(collision.sceneObject)) CallVoidOnCollisionExit.Invoke();
    }

    private bool Matches(SceneObject other)
    {
        if (string.IsNullOrEmpty(tagToTrigger))
            return string.IsNullOrEmpty(tagNoTrigger) || !other.CompareTag(tagNoTrigger);
        return other.CompareTag(tagToTrigger);
    }
}
