namespace QuietHalls.Platform.Data;

/// <summary>The problems of one load, each "FILE:LINE: what is wrong", in the order found. A
/// mistake in a prefab placed many times is reported once; a flood of errors is cut off.</summary>
public sealed class LoadErrors
{
    public const int MaxReported = 200;
    private readonly List<string> _items = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private int _dropped;

    public IReadOnlyList<string> Items => _items;
    public bool Any => _items.Count > 0;
    public int Count => _items.Count + _dropped;

    public void Add(string file, int line, string message) => AddLine($"{file}:{Math.Max(1, line)}: {message}");

    public void AddLine(string line)
    {
        if (!_seen.Add(line)) return;
        if (_items.Count >= MaxReported) { _dropped++; return; }
        _items.Add(line);
    }

    public void AddRange(IEnumerable<string> lines)
    {
        foreach (var l in lines) AddLine(l);
    }

    public override string ToString() =>
        _dropped == 0 ? string.Join("\n", _items) : string.Join("\n", _items) + $"\n(and {_dropped} more errors)";

    public SceneLoadException ToException() => new(ToString(), errors: _items.ToArray());
}
