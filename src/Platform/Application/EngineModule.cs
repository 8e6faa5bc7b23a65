namespace QuietHalls.Platform;

/// <summary>
/// A subsystem that takes part in the frame (input, physics, navigation, animation, audio, UI).
/// Hooks run in the frame order: <see cref="EarlyUpdate"/> before anything else (devices are read
/// and input actions update), <see cref="PhysicsStep"/> once per fixed step after the components'
/// physics hooks (simulation, then contact callbacks), <see cref="Update"/> after the components'
/// per-frame updates, <see cref="LateUpdate"/> after their late updates. Modules run by
/// <see cref="Order"/>, lowest first; modules of equal order in the order they were added.
/// </summary>
public abstract class EngineModule
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Place in the frame among modules: lower runs first. Input 100, physics 200,
    /// navigation 300, animation 400, audio 500, UI 600, drawing 700.</summary>
    public virtual int Order => 1000;

    protected internal virtual void OnAttached() { }
    protected internal virtual void EarlyUpdate() { }
    protected internal virtual void PhysicsStep(float dt) { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    /// <summary>A newly loaded scene has been activated (its objects created).</summary>
    protected internal virtual void OnSceneActivated(Scene scene) { }
    /// <summary>The engine is shutting down or being replaced.</summary>
    protected internal virtual void OnShutdown() { }
}

public static class EngineModuleExtensions
{
    internal static void PhysicsStepGuarded(this EngineModule m, float dt)
    {
        try { m.PhysicsStep(dt); }
        catch (Exception e) { Log.Exception(e, $"{m.GetType().Name} physics step"); }
    }
}
