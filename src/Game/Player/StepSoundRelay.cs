using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>On the body model: passes the walking animation's footfall events to the footsteps
/// component of the walker, which sits on the object that hears the floor volumes.</summary>
public sealed class StepSoundRelay : Component
{
    public StepSoundRaycast? steps;

    protected override void OnCreate() => steps ??= sceneObject.GetComponentInParent<StepSoundRaycast>();

    public void playSoundOfPersonStep() => steps?.playSoundOfPersonStep();
}
