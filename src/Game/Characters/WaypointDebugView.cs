using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The debug view of the characters (drawn with --debug-physics beside the agents' paths): a
/// marker on every waypoint — green free, amber reserved, red while its holder is doing its
/// routine there — and a line from each holder to the waypoint it holds.
/// </summary>
public sealed class WaypointDebugView : Component
{
    private IDisposable? _source;
    private readonly List<(Vector3 a, Vector3 b, Color c)> _lines = new();
    private static readonly Color Free = new(0.3f, 0.95f, 0.4f);
    private static readonly Color Reserved = new(1f, 0.75f, 0.15f);
    private static readonly Color Busy = new(1f, 0.25f, 0.2f);
    private static readonly Color Holder = new(1f, 1f, 1f);

    protected override void OnEnable() => _source = DebugLines.AddSource(Segments);

    protected override void OnDisable()
    {
        _source?.Dispose();
        _source = null;
    }

    private List<(Vector3 a, Vector3 b, Color c)> Segments()
    {
        _lines.Clear();
        var all = isPointFree.All;
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.isDestroyed || !p.sceneObject.activeInHierarchy) continue;
            var at = p.transform.position + new Vector3(0f, 0.05f, 0f);
            var colour = p.IsArrived ? Busy : p.isPointFreeToGo ? Free : Reserved;
            const float r = 0.6f;
            _lines.Add((at + new Vector3(-r, 0f, 0f), at + new Vector3(r, 0f, 0f), colour));
            _lines.Add((at + new Vector3(0f, 0f, -r), at + new Vector3(0f, 0f, r), colour));
            _lines.Add((at, at + new Vector3(0f, 2.5f, 0f), colour));
            if (p.GoingGameObject is { } who && !who.isDestroyed)
                _lines.Add((who.transform.position + new Vector3(0f, 4.6f, 0f), at + new Vector3(0f, 2.5f, 0f), Holder));
        }
        return _lines;
    }
}
