namespace QuietHalls.Platform;

/// <summary>
/// A class-wide event (for example "the language changed") that outlives scenes. Each listener
/// is registered with the component that owns it and goes when that component is destroyed, so
/// an event that outlives scenes never holds a scene that was left (the language may not change
/// for a whole session).
/// </summary>
public sealed class ClassWideEvent
{
    private readonly List<(Component? owner, Action action)> _listeners = new();

    public void Subscribe(Component? owner, Action action)
    {
        _listeners.Add((owner, action));
        if (owner == null) return;
        var events = owner._classWideEvents ??= new List<ClassWideEvent>(1);
        if (!events.Contains(this)) events.Add(this);
    }

    public void Unsubscribe(Action action) => _listeners.RemoveAll(l => l.action == action);
    public void UnsubscribeAll(Component owner) => _listeners.RemoveAll(l => l.owner == owner);
    public void Clear() => _listeners.Clear();

    public int Count
    {
        get
        {
            _listeners.RemoveAll(static l => l.owner != null && l.owner.isDestroyed);
            return _listeners.Count;
        }
    }

    public void Raise()
    {
        _listeners.RemoveAll(static l => l.owner != null && l.owner.isDestroyed);
        foreach (var (owner, action) in _listeners.ToArray())
        {
            if (owner != null && owner.isDestroyed) continue; // destroyed by an earlier listener
            try { action(); }
            catch (Exception e) { Log.Exception(e, $"Listener of {owner?.ToString() ?? "a class-wide event"}"); }
        }
    }
}
