using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// The navigation module: keeps the walkable grid in step with its sources (<see cref="NavSurface"/>,
/// <see cref="NavObstacle"/>, <see cref="NavArea"/>, <see cref="NavLink"/>), answers path and
/// point queries, and moves the <see cref="NavMeshAgent"/>s each frame.
///
/// The grid is built in full when a scene is activated (or on first use); afterwards a source
/// that appears, disappears or moves rebuilds only the tiles it touches, so a door that opens or
/// closes costs a few tiles, not the building. Queries see the current sources: a source that is
/// enabled or disabled counts at once, and moves and field edits are picked up once a frame
/// (a moving carving obstacle is cut again once it has settled).
/// </summary>
public sealed partial class NavigationWorld : EngineModule
{
    public const int AreaCount = 32;
    public const int WalkableArea = 0;
    public const int NotWalkableArea = 1;
    public const int JumpArea = 2;

    public override int Order => 300;

    private NavBuildSettings _settings = new();
    private NavGrid? _grid;
    private bool _fullBuildDue = true;
    private bool _linksDirty = true;
    private bool _inBuild;
    private readonly List<NavSource> _sources = new();
    private readonly List<(Vector3 min, Vector3 max)> _dirty = new();
    private readonly List<NavLink> _links = new();
    private readonly HashSet<Component> _warned = new();
    private readonly float[] _costs = CreateCosts();
    private readonly List<NavSolid> _solidScratch = new();
    private readonly List<NavSolid> _areaScratch = new();
    /// <summary>Enabled obstacles that do not carve: the agents steer round them and keep out.</summary>
    private readonly List<NavObstacle> _obstacles = new();
    private bool _sourcesChanged;
    private int _scanFrame = -1;

    /// <summary>Bumps whenever the grid or its links change; agents re-plan when it moves on.</summary>
    public int meshVersion { get; private set; }
    /// <summary>How many full builds have run (scene activations, first use, settings changes).</summary>
    public int fullBuildCount { get; private set; }
    /// <summary>Tiles made by the last partial rebuild.</summary>
    public int lastRebuildTileCount { get; private set; }
    public int rectangleCount => _grid?.rects.Count(static r => r != null) ?? 0;

    private static float[] CreateCosts()
    {
        var c = new float[AreaCount];
        Array.Fill(c, 1f);
        c[JumpArea] = 2f;
        return c;
    }

    /// <summary>The grid's cell size and the shape of the agent it is made for. Setting it rebuilds.</summary>
    public NavBuildSettings settings
    {
        get => _settings;
        set
        {
            _settings = (value ?? new NavBuildSettings()).Sanitised();
            // Snapshots depend on the cell size and the slope limit: take them all again.
            foreach (var c in _sources) c.seenVersion = int.MinValue;
            Rebuild();
        }
    }

    internal NavGrid? Grid
    {
        get
        {
            EnsureBuilt();
            return _grid is { IsEmpty: false } ? _grid : null;
        }
    }

    internal static int ClampArea(int area, Component owner)
    {
        if (area is >= 0 and < AreaCount) return area;
        Log.Warning($"{owner}: area {area} is outside 0..{AreaCount - 1}; area 0 is used.");
        return 0;
    }

    // ---- area costs ------------------------------------------------------------------------

    public void SetAreaCost(int areaIndex, float cost)
    {
        if (areaIndex < 0 || areaIndex >= AreaCount) { Log.Warning($"Navigation area {areaIndex} does not exist (0..{AreaCount - 1})."); return; }
        _costs[areaIndex] = SanitiseCost(cost, areaIndex, null);
    }

    public float GetAreaCost(int areaIndex) => areaIndex is >= 0 and < AreaCount ? _costs[areaIndex] : 1f;
    internal float[] Costs => _costs;

    /// <summary>A cost of at least 1; the warning names the area (and the agent) only when it is needed,
    /// so setting a good cost every step makes no garbage.</summary>
    internal static float SanitiseCost(float cost, int areaIndex, NavMeshAgent? agent)
    {
        if (float.IsFinite(cost) && cost >= 1f) return cost;
        var what = agent == null ? $"area {areaIndex}" : $"area {areaIndex} on {agent}";
        if (!float.IsFinite(cost)) { Log.Warning($"Navigation cost of {what} is not a number; 1 is used."); return 1f; }
        Log.Warning($"Navigation cost of {what} is {cost}; costs below 1 are raised to 1.");
        return 1f;
    }

    // ---- sources ---------------------------------------------------------------------------

    // A source is measured at the next build, not when it is enabled: whoever adds one sets its
    // fields right after adding it.
    internal void AddSource(NavSource c)
    {
        if (c.registered) return;
        c.registered = true;
        _sourcesChanged = true;
        _sources.Add(c);

        c.snapshot = null;
        c.seenVersion = int.MinValue;
        if (c is NavObstacle o) { o.carved = null; o.movedAt = -1; }
    }

    internal void RemoveSource(NavSource c)
    {
        if (!c.registered) return;
        c.registered = false;
        _sourcesChanged = true;
        _sources.Remove(c);
        if (c is NavObstacle ob) _obstacles.Remove(ob);
        var snap = c.snapshot;
        c.snapshot = null;
        if (c is NavObstacle o) { snap = o.carved; o.carved = null; }
        if (snap != null) MarkDirty(snap);
    }

    internal void AddLink(NavLink l)
    {
        if (_links.Contains(l)) return;
        _links.Add(l);
        l.seenVersion = l.PoseVersion;
        _linksDirty = true;
    }

    internal void RemoveLink(NavLink l)
    {
        if (_links.Remove(l)) _linksDirty = true;
    }

    private NavSolid? Snap(NavSource c)
    {
        var s = c.Snapshot(_settings);
        if (s == null && _warned.Add(c))
            Log.Warning($"{c}: its size or pose is not usable (zero, infinite or not a number); it is left out of the walkable grid.");
        return s;
    }

    private void MarkDirty(NavSolid s)
    {
        if (_fullBuildDue) return;
        _dirty.Add((s.min, s.max));
    }

    /// <summary>Throws away the grid; it is built again from every source before the next query.</summary>
    public void Rebuild()
    {
        _fullBuildDue = true;
        _sourcesChanged = true;
    }

    /// <summary>Applies every pending change now (a loading screen can call it to take the build
    /// cost before the first frame instead of in it).</summary>
    public void BuildNow() => EnsureBuilt();

    protected internal override void OnSceneActivated(Scene scene)
    {
        _fullBuildDue = true;
        EnsureBuilt();
    }

    private void CheckMovedSources()
    {
        var now = Engine.Clock.GameTime;
        _obstacles.Clear();
        for (var i = 0; i < _sources.Count; i++)
        {
            var c = _sources[i];
            if (c is NavObstacle { carving: false } free) _obstacles.Add(free);
            var v = c.transform.Version;
            var f = c.FieldsKey();
            if (v == c.seenVersion && f == c.seenFields)
            {
                if (c is NavObstacle { movedAt: >= 0 } waiting) SettleObstacle(waiting, now);
                continue;
            }
            var fresh = c.seenVersion == int.MinValue;
            var reshaped = f != c.seenFields;
            c.seenVersion = v;
            c.seenFields = f;
            var old = c.snapshot;
            var snap = Snap(c);
            c.snapshot = snap;
            if (c is NavObstacle o)
            {
                if (!o.carving)
                {
                    if (o.carved != null) { MarkDirty(o.carved); o.carved = null; }
                    continue;
                }
                // A fresh obstacle, or one whose shape changed, is cut at once; one that moves is
                // cut again once it has settled.
                if (fresh || reshaped || o.carved == null)
                {
                    o.movedAt = -1;
                    if (o.carved != null) MarkDirty(o.carved);
                    o.carved = snap;
                    if (snap != null) MarkDirty(snap);
                    continue;
                }
                if (MovedBeyond(o.carved, snap, o.carvingMoveThreshold)) o.movedAt = now;
                SettleObstacle(o, now);
                continue;
            }
            if (old != null) MarkDirty(old);
            if (snap != null) MarkDirty(snap);
        }
    }

    private void SettleObstacle(NavObstacle o, double now)
    {
        if (o.movedAt < 0) return;
        if (o.carveOnlyStationary && now - o.movedAt < o.carvingTimeToStationary - 1e-6) return;
        o.movedAt = -1;
        if (o.carved != null) MarkDirty(o.carved);
        o.carved = o.snapshot;
        if (o.carved != null) MarkDirty(o.carved);
    }

    private static bool MovedBeyond(NavSolid? a, NavSolid? b, float threshold)
    {
        if (a == null || b == null) return a != b;
        var t = float.IsFinite(threshold) ? MathF.Max(threshold, 1e-4f) : 0.1f;
        return Vector3.Distance(a.min, b.min) > t || Vector3.Distance(a.max, b.max) > t;
    }

    private void CollectSolids()
    {
        _solidScratch.Clear();
        _areaScratch.Clear();
        foreach (var c in _sources)
        {
            switch (c)
            {
                case NavSurface { snapshot: { } s }: _solidScratch.Add(s); break;
                case NavObstacle { carving: true, carved: { } o }: _solidScratch.Add(o); break;
                case NavArea { snapshot: { } a }: _areaScratch.Add(a); break;
            }
        }
    }

    internal void EnsureBuilt()
    {
        if (_inBuild) return;
        _inBuild = true;
        try
        {
            // Moves and field edits are looked for once a frame; sources that come or go count at once.
            var frame = Engine.Clock.FrameCount;
            if (_sourcesChanged || frame != _scanFrame)
            {
                _scanFrame = frame;
                _sourcesChanged = false;
                CheckMovedSources();
            }
            if (_fullBuildDue || _grid == null)
            {
                _fullBuildDue = false;
                _dirty.Clear();
                CollectSolids();
                _grid = new NavGrid(_settings);
                _grid.BuildAll(new List<NavSolid>(_solidScratch), new List<NavSolid>(_areaScratch));
                fullBuildCount++;
                meshVersion++;
                _linksDirty = true;
            }
            else if (_dirty.Count > 0)
            {
                CollectSolids();
                var fits = true;
                foreach (var (mn, mx) in _dirty)
                {
                    // Only walkable ground can widen the grid; obstacles outside it change nothing.
                    if (!_grid.Covers(mn, mx) && WalkableOutside(mn, mx)) { fits = false; break; }
                }
                if (!fits || _grid.IsEmpty)
                {
                    _grid = new NavGrid(_settings);
                    _grid.BuildAll(new List<NavSolid>(_solidScratch), new List<NavSolid>(_areaScratch));
                    fullBuildCount++;
                }
                else
                {
                    // The grid reads the lists only while it rebuilds: the kept ones will do.
                    _grid.RebuildRegion(_solidScratch, _areaScratch, _dirty);
                    lastRebuildTileCount = _grid.RebuiltTiles;
                }
                _dirty.Clear();
                meshVersion++;
                _linksDirty = true;
            }
            if (!_linksDirty)
            {
                foreach (var l in _links)
                    if (l.PoseVersion != l.seenVersion) { _linksDirty = true; break; }
            }
            if (_linksDirty) ResolveLinks();
        }
        finally { _inBuild = false; }
    }

    private bool WalkableOutside(Vector3 mn, Vector3 mx)
    {
        foreach (var s in _solidScratch)
            if (s.walkableTop && s.max.X >= mn.X - 1e-3f && s.min.X <= mx.X + 1e-3f && s.max.Z >= mn.Z - 1e-3f && s.min.Z <= mx.Z + 1e-3f && !_grid!.Covers(s.min, s.max))
                return true;
        return false;
    }

    private void ResolveLinks()
    {
        _linksDirty = false;
        meshVersion++;
        var g = _grid;
        if (g == null) return;
        foreach (var r in g.rects) r?.links.Clear();
        g.links.Clear();
        if (g.IsEmpty) return;
        var reach = MathF.Max(1f, _settings.agentRadius * 2f + g.cs * 2f);
        foreach (var l in _links)
        {
            l.seenVersion = l.PoseVersion;
            var a = l.StartWorld;
            var b = l.EndWorld;
            var area = ClampArea(l.area, l);
            if (!g.Nearest(a, reach, NavMesh.AllAreas, out var ca, out var pa) || !g.Nearest(b, reach, NavMesh.AllAreas, out var cb, out var pb))
            {
                if (_warned.Add(l)) Log.Warning($"{l}: an end is not within {reach:0.##} m of walkable ground; the link is left out.");
                continue;
            }
            var ra = ca.tile.rect[ca.span];
            var rb = cb.tile.rect[cb.span];
            var cost = float.IsFinite(l.costModifier) ? l.costModifier : -1f;
            g.links.Add(new NavLinkEdge { from = ra, to = rb, start = pa, end = pb, owner = l, area = area, costOverride = cost });
            g.rects[ra]!.links.Add(g.links.Count - 1);
            if (l.bidirectional)
            {
                g.links.Add(new NavLinkEdge { from = rb, to = ra, start = pb, end = pa, owner = l, area = area, costOverride = cost, reversed = true });
                g.rects[rb]!.links.Add(g.links.Count - 1);
            }
        }
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { position = new Vector3(float.PositiveInfinity), distance = float.PositiveInfinity };
        var g = Grid;
        if (g == null || !g.Nearest(sourcePosition, maxDistance, areaMask, out var c, out var p)) return false;
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = Vector3.Distance(p, sourcePosition), mask = 1 << c.tile.area[c.span], hit = true };
        return true;
    }

    /// <summary>Plans a path between two points. False (and an invalid path) when the source is
    /// not near the grid; a target off the grid or out of reach gives a partial path.</summary>
    public bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path == null) return false;
        var route = _queryRoute;
        if (!PlanRoute(sourcePosition, default, false, targetPosition, areaMask, _costs, _settings.agentRadius, _settings.agentHeight, route))
        {
            path.ClearCorners();
            return false;
        }
        path.Set(route.corners, 0, route.status);
        return true;
    }

    private readonly NavRoute _queryRoute = new();

    internal bool PlanRoute(Vector3 from, NavCell fromCell, bool haveCell, Vector3 target, int areaMask, float[] costs, float radius, float height, NavRoute route)
    {
        route.Clear();
        var g = Grid;
        if (g == null) return false;
        var start = from;
        if (!haveCell)
        {
            if (!g.Nearest(from, MathF.Max(height, 1f), areaMask, out fromCell, out start)) return false;
        }
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        var offGrid = false;
        if (g.Nearest(target, MathF.Max(height, 1f), areaMask, out var goalCell, out var goal))
        {
            var dxz = new Vector2(goal.X - target.X, goal.Z - target.Z).Length();
            if (dxz > radius + g.cs) offGrid = true;
        }
        else if (g.Nearest(target, float.PositiveInfinity, areaMask, out goalCell, out goal)) offGrid = true;
        else return false;
        g.FindRoute(start, fromCell, goal, goalCell, areaMask, costs, route);
        if (offGrid && route.status == NavPathStatus.Complete) route.status = NavPathStatus.Partial;
        return route.corners.Count > 0;
    }

    /// <summary>Walks the grid from source toward target; true when an edge is hit first.</summary>
    public bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = new NavMeshHit { position = sourcePosition, hit = true };
        var g = Grid;
        if (g == null || !g.Nearest(sourcePosition, MathF.Max(_settings.agentHeight, 1f), areaMask, out var c, out var p)) return true;
        if (!float.IsFinite(targetPosition.X) || !float.IsFinite(targetPosition.Z)) return true;
        var blocked = g.Raycast(c, p, targetPosition, areaMask, out var at, out var normal);
        hit = new NavMeshHit
        {
            position = at, normal = normal, hit = blocked,
            distance = new Vector2(at.X - p.X, at.Z - p.Z).Length(),
        };
        return blocked;
    }

    // ---- debug view ------------------------------------------------------------------------

    private IDisposable? _debugSource;
    private readonly List<(Vector3 a, Vector3 b, Color c)> _debugLines = new();

    // The renderer's debug view draws the walkable mesh and the agents' paths beside the physics shapes.
    protected internal override void OnAttached() => _debugSource = DebugLines.AddSource(DebugSegments);

    protected internal override void OnShutdown()
    {
        _debugSource?.Dispose();
        _debugSource = null;
    }

    private List<(Vector3 a, Vector3 b, Color c)> DebugSegments()
    {
        _debugLines.Clear();
        CollectDebugLines(_debugLines);
        return _debugLines;
    }

    private static readonly Color[] AreaColours =
    {
        new(0.2f, 0.6f, 1f), new(0.5f, 0.5f, 0.5f), new(1f, 0.8f, 0.1f), new(0.3f, 0.9f, 0.4f),
        new(1f, 0.4f, 0.2f), new(0.7f, 0.3f, 1f), new(0.1f, 0.9f, 0.9f), new(1f, 0.3f, 0.6f),
    };

    /// <summary>Line segments for the debug overlay: the outline of every walkable rectangle
    /// (coloured by area), the jump links, and each agent's remaining path.</summary>
    public void CollectDebugLines(List<(Vector3 a, Vector3 b, Color c)> lines)
    {
        var g = Grid;
        if (g != null)
        {
            const float lift = 0.03f;
            foreach (var r in g.rects)
            {
                if (r == null) continue;
                var t = r.tile;
                var col = AreaColours[r.area % AreaColours.Length];
                var x0 = g.ox + (t.tx * g.T + r.x0) * g.cs;
                var x1 = g.ox + (t.tx * g.T + r.x1 + 1) * g.cs;
                var z0 = g.oz + (t.tz * g.T + r.z0) * g.cs;
                var z1 = g.oz + (t.tz * g.T + r.z1 + 1) * g.cs;
                var y00 = g.CellInRect(r, r.x0, r.z0).Y + lift;
                var y10 = g.CellInRect(r, r.x1, r.z0).Y + lift;
                var y01 = g.CellInRect(r, r.x0, r.z1).Y + lift;
                var y11 = g.CellInRect(r, r.x1, r.z1).Y + lift;
                var p00 = new Vector3(x0, y00, z0);
                var p10 = new Vector3(x1, y10, z0);
                var p01 = new Vector3(x0, y01, z1);
                var p11 = new Vector3(x1, y11, z1);
                lines.Add((p00, p10, col));
                lines.Add((p10, p11, col));
                lines.Add((p11, p01, col));
                lines.Add((p01, p00, col));
            }
            foreach (var e in g.links)
                if (!e.reversed) lines.Add((e.start, e.end, Color.yellow));
        }
        foreach (var a in _agents)
        {
            if (!a.hasPath) continue;
            var colour = a.pathStatus == NavPathStatus.Complete ? Color.green : Color.magenta;
            var prev = a.nextPosition;
            var corners = a.RouteCorners;
            for (var i = a.CornerIndex; i < corners.Count; i++)
            {
                lines.Add((prev, corners[i], colour));
                prev = corners[i];
            }
        }
    }
}
