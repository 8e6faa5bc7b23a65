using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Fires a scene event when particles hit the object. The particle effect that owns the
/// particles reports each hit through <see cref="OnParticleCollision"/>.</summary>
public sealed class CallScriptEventOnParticleCollision : Component
{
    public SceneEvent CallVoidOnParticleCollision = new();
    public string tagToCollision = "Player";

    public string TagToTrigger { get => tagToCollision; set => tagToCollision = value ?? ""; }

    public void OnParticleCollision(SceneObject other)
    {
        if (other != null && other.CompareTag(tagToCollision)) CallVoidOnParticleCollision.Invoke();
    }
}
