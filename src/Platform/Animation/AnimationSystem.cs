namespace QuietHalls.Platform;

/// <summary>Evaluates every enabled animator once per frame, after the components' updates, so
/// parameters set in an update take effect the same frame and poses follow in the late update.</summary>
public sealed class AnimationSystem : EngineModule
{
    public override int Order => 400;
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _batch = new();

    internal void Register(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a) => _animators.Remove(a);

    public IReadOnlyList<Animator> Animators => _animators;

    protected internal override void Update()
    {
        var dt = Engine.Clock.DeltaTime;
        _batch.Clear();
        _batch.AddRange(_animators);
        foreach (var a in _batch)
        {
            if (a.isDestroyed || !a.isActiveAndEnabled) continue;
            try { a.Evaluate(dt); }
            catch (Exception e) { Log.Exception(e, $"Animator {a.sceneObject.Path}"); }
        }
    }
}
