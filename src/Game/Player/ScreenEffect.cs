using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A full-screen effect on the camera of its object: it adds the effect to the camera when
/// enabled, switches it off when disabled, and hands the component's values (kept within the
/// effect's ranges) to the effect every frame, so scene events and animations can change them.
/// </summary>
public abstract class ScreenEffect : Component
{
    public bool on = true;
    public Material? material;
    private CameraEffect? _effect;

    protected abstract string Kind { get; }
    protected abstract CameraEffect Create();
    protected abstract void ApplyValues(CameraEffect effect);

    protected override void OnEnable()
    {
        var cam = GetComponent<Camera>();
        if (cam == null) { Log.Warning($"{sceneObject.Path}: {GetType().Name} needs a camera on its object"); return; }
        _effect = cam.GetEffect(Kind);
        if (_effect == null) { _effect = Create(); cam.effects.Add(_effect); }
        Apply();
    }

    protected override void OnDisable() { if (_effect != null) _effect.on = false; }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (_effect == null) return;
        _effect.on = on;
        if (on) ApplyValues(_effect);
    }
}
