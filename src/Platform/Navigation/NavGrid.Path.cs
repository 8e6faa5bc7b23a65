/*
 * Finds walking routes with an A* search over the grid's rectangles and turns the resulting chain
 * of rectangles into corners. FindRoute stores for each rectangle it touches the cost so far, the
 * point of entry and the portal or link used, then follows the parents back from the goal, or from
 * the nearest rectangle it got to. Portals between two jumps are collected as left and right ends
 * and pulled tight by Funnel; DropSeamBends then removes small leftover bends. The search arrays,
 * heap and lists are fields shared by all calls, so one grid can run only one search at a time.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>A path as the grid makes it: corners from start to end, and at which corners a
/// jump link begins. Reused between queries so that steady stepping does not allocate.</summary>
internal sealed class NavRoute
{
    /// <summary>
    /// Runs parallel to linkAt: whoever adds or removes a corner must do the same there, or jumps
    /// end up on the wrong corners.
    /// </summary>
    public readonly List<Vector3> corners = new();
    /// <summary>Per corner: the link edge that starts there, or -1.</summary>
    public readonly List<int> linkAt = new();
    public NavPathStatus status = NavPathStatus.Invalid;
    /// <summary>
    /// Clear leaves this as it was; it belongs to the current route only once FindRoute has written
    /// it together with status.
    /// </summary>
    public Vector3 end;

    public void Clear()
    {
        corners.Clear();
        linkAt.Clear();
        status = NavPathStatus.Invalid;
    }

    /// <summary>
    /// The lists are emptied before they are filled, so other must be a different route; copying a
    /// route onto itself would leave it without corners.
    /// </summary>
    public void CopyFrom(NavRoute other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        linkAt.Clear();
        linkAt.AddRange(other.linkAt);
        status = other.status;
        end = other.end;
    }
}

internal sealed partial class NavGrid
{
    /// <summary>
    /// Cheapest cost found from the start to the point in _entry; for the goal's rectangle it also
    /// holds the last leg to the goal. This and the five arrays below are indexed by rectangle id.
    /// </summary>
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    /// <summary>
    /// How the search came into the rectangle: 0 or more is the index of a portal in the parent, a
    /// negative value is a link kept as -(index + 1), so link 0 is -1 and link 3 is -4.
    /// </summary>
    private int[] _via = Array.Empty<int>();
    private Vector3[] _entry = Array.Empty<Vector3>();
    /// <summary>
    /// An entry here or in _closed counts only when it equals _stamp, so raising _stamp forgets the
    /// last search without clearing the arrays.
    /// </summary>
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;
    /// <summary>
    /// Binary min-heap in two parallel arrays, the estimate and the rectangle id sharing an index;
    /// only the first _heapCount entries are live.
    /// </summary>
    private float[] _heapF = new float[256];
    private int[] _heapN = new int[256];
    private int _heapCount;
    private readonly List<int> _chain = new();
    private readonly List<int> _chainVia = new();
    private readonly List<Vector3> _left = new();
    private readonly List<Vector3> _right = new();

    /// <summary>Upper bound on nodes taken from the open list in one search.</summary>
    public int MaxSearchNodes = 65536;
    public int LastSearchPops;

    private void EnsureSearchCapacity()
    {
        var n = rects.Count;
        // The six arrays grow together, so the length of one speaks for all. New slots in _seen
        // and _closed are 0, which reads as unvisited because _stamp is at least 1 during a
        // search.
        if (_g.Length >= n) return;
        var cap = Math.Max(n, _g.Length * 2);
        Array.Resize(ref _g, cap);
        Array.Resize(ref _parent, cap);
        Array.Resize(ref _via, cap);
        Array.Resize(ref _entry, cap);
        Array.Resize(ref _seen, cap);
        Array.Resize(ref _closed, cap);
    }

    private static Vector3 PortalPoint(in NavPortal p, Vector3 from, Vector3 goal)
    {
        // Where the straight line from here to the goal crosses the portal, else its better end.
        var a = p.a;
        var b = p.b;
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var fg = new Vector2(goal.X - from.X, goal.Z - from.Z);
        var denom = ab.X * fg.Y - ab.Y * fg.X;
        if (MathF.Abs(denom) > 1e-9f)
        {
            var af = new Vector2(from.X - a.X, from.Z - a.Z);
            // Solves a + t * ab = from + s * fg by crossing both sides with fg. With a (0, 0), b
            // (0, 4), from (-2, 1) and goal (2, 3) in x and z, this is -8 / -16 = 0.5, the
            // portal's middle.
            var t = (af.X * fg.Y - af.Y * fg.X) / denom;
            if (t >= 0f && t <= 1f) return Vector3.Lerp(a, b, t);
        }
        // Comes here when the line passes beside the portal or runs parallel to it, or when the
        // portal is one point (a equals b). The end with the shorter detour wins, a on a tie.
        var da = Vector3.Distance(from, a) + Vector3.Distance(a, goal);
        var db = Vector3.Distance(from, b) + Vector3.Distance(b, goal);
        return da <= db ? a : b;
    }

    private float RectDistance(NavRect r, Vector3 p)
    {
        var t = r.tile;
        // The box spans the centres of the outer cells, not their edges, and the height range of
        // the whole rectangle, so the result is 0 for a point anywhere inside that box.
        var qx = Math.Clamp(p.X, ox + (t.tx * T + r.x0 + 0.5f) * cs, ox + (t.tx * T + r.x1 + 0.5f) * cs) - p.X;
        var qz = Math.Clamp(p.Z, oz + (t.tz * T + r.z0 + 0.5f) * cs, oz + (t.tz * T + r.z1 + 0.5f) * cs) - p.Z;
        var qy = Math.Clamp(p.Y, r.minY, r.maxY) - p.Y;
        return MathF.Sqrt(qx * qx + qy * qy + qz * qz);
    }

    private void HeapPush(float f, int n)
    {
        if (_heapCount == _heapF.Length)
        {
            Array.Resize(ref _heapF, _heapCount * 2);
            Array.Resize(ref _heapN, _heapCount * 2);
        }
        var i = _heapCount++;
        // Moves larger parents down into the gap and writes the new entry once, at its final
        // place.
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heapF[i] = _heapF[parent];
            _heapN[i] = _heapN[parent];
            i = parent;
        }
        _heapF[i] = f;
        _heapN[i] = n;
    }

    /// <summary>
    /// Needs a heap that is not empty. The last entry is taken off and sunk from the root, the
    /// smaller child moving up at each step, until neither child is smaller than it.
    /// </summary>
    private int HeapPop()
    {
        var top = _heapN[0];
        var lastF = _heapF[--_heapCount];
        var lastN = _heapN[_heapCount];
        var i = 0;
        while (true)
        {
            var l = i * 2 + 1;
            if (l >= _heapCount) break;
            var r = l + 1;
            var c = r < _heapCount && _heapF[r] < _heapF[l] ? r : l;
            if (_heapF[c] >= lastF) break;
            _heapF[i] = _heapF[c];
            _heapN[i] = _heapN[c];
            i = c;
        }
        if (_heapCount > 0) { _heapF[i] = lastF; _heapN[i] = lastN; }
        return top;
    }

    /// <summary>Searches from a point on the grid to a point on the grid. When the goal cannot be
    /// reached the route ends at the reachable point nearest to it (status Partial).</summary>
    public void FindRoute(Vector3 start, in NavCell startCell, Vector3 goal, in NavCell goalCell, int areaMask, float[] costs, NavRoute route)
    {
        route.Clear();
        EnsureSearchCapacity();
        var s = startCell.tile.rect[startCell.span];
        var gRect = goalCell.tile.rect[goalCell.span];
        // Stamps must not repeat while old marks remain, so both mark arrays are cleared before
        // the counter would overflow.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _heapCount = 0;
        _g[s] = 0f;
        _parent[s] = -1;
        _via[s] = 0;
        _entry[s] = start;
        _seen[s] = _stamp;
        // The estimate multiplies straight distance by the cheapest area the mask allows, so that
        // it does not overrate walking through cheap ground. With no allowed area in costs it
        // falls back to 1.
        var minCost = float.MaxValue;
        for (var i = 0; i < costs.Length; i++) if ((areaMask & (1 << i)) != 0) minCost = MathF.Min(minCost, costs[i]);
        if (minCost == float.MaxValue) minCost = 1f;
        HeapPush(Vector3.Distance(start, goal) * minCost, s);
        var bestNode = s;
        var bestDist = RectDistance(rects[s]!, goal);
        var reached = false;
        var pops = 0;
        LastSearchPops = 0;
        while (_heapCount > 0 && pops < MaxSearchNodes)
        {
            var u = HeapPop();
            // A rectangle is pushed again each time a cheaper way to it is found, and older
            // entries stay in the heap. The cheapest comes out first and closes it; the others are
            // skipped here and do not count as pops.
            if (_closed[u] == _stamp) continue;
            _closed[u] = _stamp;
            pops++;
            if (u == gRect) { reached = true; break; }
            var ru = rects[u]!;
            // The nearest place reached so far, for when the goal cannot be reached.
            var du = RectDistance(ru, goal);
            if (du < bestDist) { bestDist = du; bestNode = u; }
            var pu = _entry[u];
            var cu = costs[ru.area];
            var gu = _g[u];
            var portals = ru.portals;
            for (var i = 0; i < ru.portalCount; i++)
            {
                ref readonly var p = ref portals[i];
                var v = p.to;
                var rv = rects[v];
                if (rv == null || _closed[v] == _stamp || (areaMask & (1 << rv.area)) == 0) continue;
                var q = PortalPoint(p, pu, goal);
                var gv = gu + Vector3.Distance(pu, q) * cu;
                // The walk from the entry to the goal is part of the real cost here, so the goal's
                // rectangle is pushed without an estimate. Ways into it through different portals
                // are thereby compared by their full length.
                if (v == gRect) gv += Vector3.Distance(q, goal) * costs[rv.area];
                if (_seen[v] == _stamp && _g[v] <= gv) continue;
                _seen[v] = _stamp;
                _g[v] = gv;
                _parent[v] = u;
                _via[v] = i;
                _entry[v] = q;
                HeapPush(v == gRect ? gv : gv + Vector3.Distance(q, goal) * minCost, v);
            }
            foreach (var li in ru.links)
            {
                var e = links[li];
                var v = e.to;
                var rv = rects[v];
                if (rv == null || _closed[v] == _stamp || (areaMask & (1 << e.area)) == 0 || (areaMask & (1 << rv.area)) == 0) continue;
                // An override of 0 or more replaces the computed cost outright; a negative one
                // means length times the cost of the link's area.
                var linkCost = e.costOverride >= 0f ? e.costOverride : Vector3.Distance(e.start, e.end) * costs[e.area];
                var gv = gu + Vector3.Distance(pu, e.start) * cu + linkCost;
                if (v == gRect) gv += Vector3.Distance(e.end, goal) * costs[rv.area];
                if (_seen[v] == _stamp && _g[v] <= gv) continue;
                _seen[v] = _stamp;
                _g[v] = gv;
                _parent[v] = u;
                _via[v] = -(li + 1);
                _entry[v] = e.end;
                HeapPush(v == gRect ? gv : gv + Vector3.Distance(e.end, goal) * minCost, v);
            }
        }

        LastSearchPops = pops;
        var endNode = reached ? gRect : bestNode;
        var end = goal;
        if (!reached)
        {
            // Without a way to the goal the route ends in the best rectangle's cell nearest to it.
            // The goal's x and z are clamped to that cell, while the height stays that of the
            // cell.
            var c = NearestCellInRect(rects[endNode]!, goal);
            end = CellCentre(c);
            var half = cs * 0.5f;
            end.X = Math.Clamp(goal.X, end.X - half, end.X + half);
            end.Z = Math.Clamp(goal.Z, end.Z - half, end.Z + half);
        }
        route.status = reached ? NavPathStatus.Complete : NavPathStatus.Partial;
        route.end = end;

        _chain.Clear();
        _chainVia.Clear();
        // Runs from the end back to the start, so both lists are reversed afterwards. _chainVia[k]
        // then tells how _chain[k] was entered from _chain[k - 1]; entry 0 has no meaning and is
        // not read.
        for (var n = endNode; n >= 0; n = _parent[n])
        {
            _chain.Add(n);
            _chainVia.Add(_via[n]);
            if (n == s) break;
        }
        _chain.Reverse();
        _chainVia.Reverse();

        // Pull tight between jumps.
        route.corners.Add(start);
        route.linkAt.Add(-1);
        var segStart = start;
        _left.Clear();
        _right.Clear();
        for (var k = 1; k < _chain.Count; k++)
        {
            var via = _chainVia[k];
            if (via >= 0)
            {
                var from = rects[_chain[k - 1]]!;
                var p = from.portals[via];
                GetLeftRight(p, out var l, out var r);
                _left.Add(l);
                _right.Add(r);
            }
            else
            {
                var li = -via - 1;
                var e = links[li];
                Funnel(segStart, e.start, route);
                // Funnel leaves the take-off point as the last corner, even when AddCorner dropped
                // it as equal to the one before. The landing is added directly, without that
                // check, so that a jump has its own end corner.
                route.linkAt[^1] = li;
                route.corners.Add(e.end);
                route.linkAt.Add(-1);
                segStart = e.end;
                _left.Clear();
                _right.Clear();
            }
        }
        Funnel(segStart, end, route);
        DropSeamBends(route, areaMask, startCell);
    }

    /// <summary>
    /// Portals end at cell centres, so a path that runs along a tile seam bends by half a cell
    /// where it crosses the next seam. Such a bend is dropped when the straight way is clear.
    /// </summary>
    private void DropSeamBends(NavRoute route, int areaMask, in NavCell startCell)
    {
        var c = route.corners;
        var i = 1;
        while (i < c.Count - 1)
        {
            // Neither the take-off nor the landing of a jump may go, as linkAt ties the two
            // together.
            if (route.linkAt[i] >= 0 || route.linkAt[i - 1] >= 0)
            {
                i++;
                continue;
            }
            var a = c[i - 1];
            var b = c[i + 1];
            var p = c[i];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var len = ab.Length();
            // Distance of the corner from the line a to b, seen from above. A bend of half a cell
            // passes the 0.75 cell limit and is then tested by walking the surface; one of a full
            // cell stays.
            var off = len > 1e-5f ? MathF.Abs(ab.X * (p.Z - a.Z) - ab.Y * (p.X - a.X)) / len : 0f;
            if (off > cs * 0.75f || !CellAt(a, settings.stepHeight, settings.stepHeight, out var from) || Raycast(from, a, b, areaMask, out _, out _))
            {
                i++;
                continue;
            }
            // The index stays put, so the corner that moves up is tested against the same previous
            // corner.
            c.RemoveAt(i);
            route.linkAt.RemoveAt(i);
        }
    }

    /// <summary>
    /// Relies on BuildPortals scanning each side upward, which makes a the end with the lower
    /// coordinate. For direction 2, facing -x, left is -z, hence a.
    /// </summary>
    private static void GetLeftRight(in NavPortal p, out Vector3 left, out Vector3 right)
    {
        // Seen from above with +x right and +z ahead: facing +x, left is +z; facing +z, left is -x.
        switch (p.dir)
        {
            case 0: left = p.b; right = p.a; break;
            case 1: left = p.a; right = p.b; break;
            case 2: left = p.a; right = p.b; break;
            default: left = p.b; right = p.a; break;
        }
    }

    /// <summary>
    /// Seen from above, positive when c lies left of the line from a through b, negative when it
    /// lies right, zero when it is on it. Height is ignored.
    /// </summary>
    private static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
    private static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    /// <summary>String pulling through the collected portals; appends the corners after
    /// <paramref name="from"/> up to and including <paramref name="to"/>.</summary>
    private void Funnel(Vector3 from, Vector3 to, NavRoute route)
    {
        // The target joins as a portal without width, so the loop handles it like the others. The
        // lists must hold only the portals between from and to, in walking order.
        _left.Add(to);
        _right.Add(to);
        var n = _left.Count;
        var apex = from;
        var pl = from;
        var pr = from;
        int li = -1, ri = -1;
        var guard = n * n + 4 * n + 16;
        for (var i = 0; i < n && guard-- > 0; i++)
        {
            var left = _left[i];
            var right = _right[i];
            // Right side: tighten when the new right is inside the funnel.
            if (Cross(apex, pr, right) >= 0f)
            {
                // With apex (0, 0), left end (1, 1), right end (2, 1) and target (0, 4), the
                // target lies left of the left ray: the second cross is 4, so (1, 1) becomes a
                // corner.
                if (SameXZ(apex, pr) || Cross(apex, pl, right) < 0f)
                {
                    pr = right;
                    ri = i;
                }
                else
                {
                    // The right crosses over the left: the left becomes a corner.
                    AddCorner(route, pl);
                    apex = pl;
                    var restart = li;
                    pl = pr = apex;
                    li = ri = restart;
                    // The loop's increment moves on to the portal after the one that gave the
                    // corner. Portals can be scanned again this way, which is why guard bounds the
                    // number of rounds.
                    i = restart;
                    continue;
                }
            }
            if (Cross(apex, pl, left) <= 0f)
            {
                if (SameXZ(apex, pl) || Cross(apex, pr, left) > 0f)
                {
                    pl = left;
                    li = i;
                }
                else
                {
                    AddCorner(route, pr);
                    apex = pr;
                    var restart = ri;
                    pl = pr = apex;
                    li = ri = restart;
                    i = restart;
                    continue;
                }
            }
        }
        AddCorner(route, to);
        _left.Clear();
        _right.Clear();
    }

    private static void AddCorner(NavRoute route, Vector3 p)
    {
        // Points closer than 0.0001 to the last corner are dropped, so a corner that already marks
        // a link keeps its mark.
        if (route.corners.Count > 0 && Vector3.DistanceSquared(route.corners[^1], p) < 1e-8f) return;
        route.corners.Add(p);
        route.linkAt.Add(-1);
    }
}
