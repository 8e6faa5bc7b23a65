namespace QuietHalls.Platform;

/// <summary>
/// Delayed and repeated calls of a component's parameterless operation by name, on game time.
/// They run after the frame's routines, keep running while the component is disabled (as
/// scene data expects of them), and end when it is destroyed or cancelled. The records of ended
/// calls are kept for the next ones, so a door that asks to be closed in a second makes no garbage.
/// </summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Operation = "";
        public MethodBinding Method = null!;
        public double Due;
        public float Interval; // negative: once
        public bool Cancelled;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _spare = new();
    private bool _running; // while the due calls run, ended records wait: the run still walks them

    internal DelayedCalls(Engine engine) => _engine = engine;

    public int Count => _entries.Count;

    public void Schedule(Component owner, string operation, float delay, float interval)
    {
        var method = MessageCache.Find(owner.GetType(), operation, null);
        if (method == null || method.Parameters.Length != 0)
        {
            Log.Warning($"{owner}: no operation {operation}() to call later");
            return;
        }
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.Owner = owner;
        e.Operation = operation;
        e.Method = method;
        e.Due = _engine.Clock.GameTime + Math.Max(0f, delay);
        e.Interval = interval < 0f ? -1f : Math.Max(interval, 0.001f);
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void Cancel(Component owner, string operation)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Operation == operation) e.Cancelled = true;
        RemoveCancelled();
    }

    public void CancelAll(Component owner)
    {
        var any = false;
        foreach (var e in _entries)
            if (e.Owner == owner) { e.Cancelled = true; any = true; }
        if (any) RemoveCancelled();
    }

    public bool IsPending(Component owner, string? operation)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (operation == null || e.Operation == operation)) return true;
        return false;
    }

    internal void Run()
    {
        if (_entries.Count == 0) return;
        var now = _engine.Clock.GameTime;
        _due.Clear();
        foreach (var e in _entries) if (e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due.CompareTo(b.Due));
        _running = true;
        try
        {
            foreach (var e in _due)
            {
                if (e.Cancelled) continue;
                if (e.Interval < 0f) e.Cancelled = true;
                else e.Due += e.Interval * Math.Max(1, Math.Ceiling((now - e.Due) / e.Interval + 1e-9));
                if (e.Owner.isDestroyed) { e.Cancelled = true; continue; }
                try { e.Method.Call(e.Owner, null); }
                catch (Exception ex) { Log.Exception(Bindings.Unwrap(ex), $"{e.Owner}: {e.Operation}"); }
            }
        }
        finally
        {
            _running = false;
            _due.Clear();
        }
        RemoveCancelled();
    }

    /// <summary>Drops the cancelled records, keeping them for later calls unless the due calls
    /// are running (those are kept once the run has ended).</summary>
    private void RemoveCancelled()
    {
        if (_running) return;
        var write = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled) { _entries[write++] = e; continue; }
            e.Owner = null!;
            e.Method = null!;
            _spare.Push(e);
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }

    internal void Clear() => _entries.Clear();
}

/// <summary>Finds operations by name for messages and delayed calls, once per type and name.</summary>
internal static class MessageCache
{
    private static readonly Dictionary<(Type, string, int), MethodBinding?> Cache = new();
    [ThreadStatic] private static List<MethodBinding>? _scratch;

    /// <summary>An operation taking no parameter, or one that the argument fits.</summary>
    public static MethodBinding? Find(Type type, string name, object? argument)
    {
        var arity = argument == null ? 0 : 1;
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, arity), out var m) && (m == null || Fits(m, argument))) return m;
            m = Search(type, name, argument);
            Cache[(type, name, arity)] = m;
            return m;
        }
    }

    private static MethodBinding? Search(Type type, string name, object? argument)
    {
        var list = _scratch ??= new List<MethodBinding>();
        list.Clear();
        Bindings.CollectMethods(type, name, list);
        MethodBinding? noArgs = null;
        foreach (var m in list)
        {
            if (m.IsStatic) continue;
            if (m.Parameters.Length == 0) noArgs ??= m;
            else if (argument != null && m.Accepts(argument)) return m;
        }
        return noArgs;
    }

    private static bool Fits(MethodBinding m, object? argument) =>
        m.Parameters.Length == 0 || (argument != null && m.Accepts(argument));
}
