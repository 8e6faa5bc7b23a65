using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// The walkable grid and its path graph. Sources (surfaces, obstacles, area volumes) are
/// rasterised into columns of walkable spans on a fine grid, eroded by the agent radius, then
/// merged per tile into rectangles of one area; rectangles that touch are joined by portals.
/// Paths are searched over rectangles and pulled tight through the portals.
/// A change of the sources rebuilds only the tiles they touch.
/// </summary>
internal sealed partial class NavGrid
{
    public readonly NavBuildSettings settings;
    public readonly float cs;
    public readonly int T;
    public float ox, oz;
    public int tilesX, tilesZ;
    public NavTile?[] tiles = Array.Empty<NavTile?>();
    public readonly List<NavRect?> rects = new();
    private readonly Stack<int> _freeRects = new();
    public readonly List<NavLinkEdge> links = new();
    public int version;

    private List<NavSolid> _solids = new();
    private List<NavSolid> _areas = new();

    public NavGrid(NavBuildSettings settings)
    {
        this.settings = settings.Sanitised();
        cs = this.settings.cellSize;
        T = this.settings.tileCells;
    }

    public float TileWorld => T * cs;
    public int RectCapacity => rects.Count;
    public bool IsEmpty { get; private set; } = true;

    // ---- building ------------------------------------------------------------------------

    /// <summary>Builds everything from these sources.</summary>
    public void BuildAll(List<NavSolid> solids, List<NavSolid> areas)
    {
        _solids = solids;
        _areas = areas;
        rects.Clear();
        _freeRects.Clear();
        links.Clear();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var s in solids)
        {
            if (!s.walkableTop) continue;
            any = true;
            min = Vector2.Min(min, new Vector2(s.min.X, s.min.Z));
            max = Vector2.Max(max, new Vector2(s.max.X, s.max.Z));
        }
        version++;
        if (!any)
        {
            tiles = Array.Empty<NavTile?>();
            tilesX = tilesZ = 0;
            IsEmpty = true;
            return;
        }
        IsEmpty = false;
        var tw = TileWorld;
        ox = MathF.Floor(min.X / tw) * tw;
        oz = MathF.Floor(min.Y / tw) * tw;
        tilesX = Math.Max(1, (int)MathF.Ceiling((max.X - ox) / tw + 1e-4f));
        tilesZ = Math.Max(1, (int)MathF.Ceiling((max.Y - oz) / tw + 1e-4f));
        tiles = new NavTile?[tilesX * tilesZ];
        for (var tz = 0; tz < tilesZ; tz++)
            for (var tx = 0; tx < tilesX; tx++)
                tiles[tz * tilesX + tx] = BuildTile(tx, tz, null);
        for (var i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) BuildPortals(tiles[i]!);
        ReserveForRebuilds();
    }

    /// <summary>True when these bounds still fit the tile layout (else a full build is due).</summary>
    public bool Covers(Vector3 min, Vector3 max)
        => !IsEmpty && min.X >= ox && min.Z >= oz && max.X <= ox + tilesX * TileWorld && max.Z <= oz + tilesZ * TileWorld;

    /// <summary>Rebuilds the tiles that the world-space box touches (padded by the erosion border).</summary>
    public void RebuildRegion(List<NavSolid> solids, List<NavSolid> areas, List<(Vector3 min, Vector3 max)> boxes)
    {
        _solids = solids;
        _areas = areas;
        if (IsEmpty) return;
        var dirty = _dirtyTiles;
        dirty.Clear();
        var pad = (settings.BorderCells + 1) * cs;
        foreach (var (bmin, bmax) in boxes)
        {
            var t0x = Math.Max(0, (int)MathF.Floor((bmin.X - pad - ox) / TileWorld));
            var t0z = Math.Max(0, (int)MathF.Floor((bmin.Z - pad - oz) / TileWorld));
            var t1x = Math.Min(tilesX - 1, (int)MathF.Floor((bmax.X + pad - ox) / TileWorld));
            var t1z = Math.Min(tilesZ - 1, (int)MathF.Floor((bmax.Z + pad - oz) / TileWorld));
            for (var tz = t0z; tz <= t1z; tz++)
                for (var tx = t0x; tx <= t1x; tx++)
                    dirty.Add(tz * tilesX + tx);
        }
        if (dirty.Count == 0) return;
        version++;
        var relink = _relinkTiles;
        relink.Clear();
        foreach (var i in dirty)
        {
            // The tile is filled again in place; one that has no walkable ground left is kept
            // for the next tile that gets some.
            var old = tiles[i];
            if (old != null) foreach (var r in old.rects) FreeRect(r);
            tiles[i] = BuildTile(i % tilesX, i / tilesX, old);
            if (old != null && tiles[i] == null) _spareTiles.Push(old);
            relink.Add(i);
            var tx = i % tilesX;
            var tz = i / tilesX;
            if (tx > 0) relink.Add(i - 1);
            if (tx < tilesX - 1) relink.Add(i + 1);
            if (tz > 0) relink.Add(i - tilesX);
            if (tz < tilesZ - 1) relink.Add(i + tilesX);
        }
        foreach (var i in relink)
            if (tiles[i] != null) BuildPortals(tiles[i]!);
        RebuiltTiles = dirty.Count;
    }

    /// <summary>Rectangles a swinging door may need beyond what the first build made.</summary>
    private const int SpareRects = 32;
    /// <summary>Portals every rectangle has room for: more than a rectangle meets in play.</summary>
    private const int PortalRoom = 24;

    /// <summary>
    /// A door that swings rebuilds the tiles around it at every pose, and a pose it reaches for
    /// the first time may cut the floor into more rectangles than any before: room for those is
    /// made with the grid (spare rectangles, and room in the list that numbers them; every
    /// rectangle has room for <see cref="PortalRoom"/> portals), so that a door swinging in play
    /// makes no garbage.
    /// </summary>
    private void ReserveForRebuilds()
    {
        rects.Capacity = Math.Max(rects.Capacity, rects.Count + SpareRects);
        _freeRects.EnsureCapacity(SpareRects);
        _spareRects.EnsureCapacity(_spareRects.Count + SpareRects);
        for (var i = 0; i < SpareRects; i++) _spareRects.Push(new NavRect { portals = new NavPortal[PortalRoom] });
    }

    // Kept between rebuilds: a door that swings rebuilds its tiles every frame.
    private readonly HashSet<int> _dirtyTiles = new(), _relinkTiles = new();
    private readonly Stack<NavTile> _spareTiles = new();
    private readonly Stack<NavRect> _spareRects = new();

    /// <summary>How many tiles the last partial rebuild made (for the debug overlay and tests).</summary>
    public int RebuiltTiles { get; private set; }

    /// <summary>A rectangle to fill, one freed by a rebuild when there is one.</summary>
    private NavRect TakeRect()
    {
        if (_spareRects.Count == 0) return new NavRect();
        var r = _spareRects.Pop();
        r.portalCount = 0;
        r.links.Clear();
        return r;
    }

    private int AllocRect(NavRect r)
    {
        if (_freeRects.Count > 0)
        {
            r.id = _freeRects.Pop();
            rects[r.id] = r;
        }
        else
        {
            r.id = rects.Count;
            rects.Add(r);
        }
        return r.id;
    }

    private void FreeRect(int id)
    {
        if (id < 0 || id >= rects.Count || rects[id] is not { } r) return;
        _spareRects.Push(r);
        rects[id] = null;
        _freeRects.Push(id);
    }

    // Scratch for one tile build.
    private readonly List<NavSolid> _tileSolids = new();
    private readonly List<NavSolid> _tileAreas = new();
    private int[] _wStart = Array.Empty<int>();
    private float[] _wy = new float[1024];
    private byte[] _warea = new byte[1024];
    private int[] _wnb = new int[4096];
    private bool[] _wdead = new bool[1024];
    private int[] _wcol = new int[1024];
    private int[] _map = new int[1024];
    private readonly List<int> _kill = new();
    private int[] _ivStart = Array.Empty<int>(), _ivFill = Array.Empty<int>();
    private int[] _pCol = new int[1024], _pArea = new int[1024];
    private float[] _pBot = new float[1024], _pTop = new float[1024];
    private bool[] _pWalk = new bool[1024];
    private float[] _ib = new float[32], _it = new float[32];
    private bool[] _iw = new bool[32];
    private int[] _ia = new int[32];
    private float[] _candY = new float[8];
    private int[] _candA = new int[8];

    private static readonly int[] Dx = { 1, 0, -1, 0 };
    private static readonly int[] Dz = { 0, 1, 0, -1 };

    /// <summary>Builds the tile at (tx, tz), into <paramref name="reuse"/> (or a spare tile) when
    /// given; null when it has no walkable span.</summary>
    private NavTile? BuildTile(int tx, int tz, NavTile? reuse)
    {
        var b = settings.BorderCells;
        var W = T + 2 * b;
        var gx0 = tx * T - b;
        var gz0 = tz * T - b;
        var minX = ox + gx0 * cs;
        var minZ = oz + gz0 * cs;
        var maxX = minX + W * cs;
        var maxZ = minZ + W * cs;
        _tileSolids.Clear();
        foreach (var s in _solids) if (s.OverlapsXZ(minX, minZ, maxX, maxZ)) _tileSolids.Add(s);
        var anyWalkable = false;
        foreach (var s in _tileSolids) if (s.walkableTop) { anyWalkable = true; break; }
        if (!anyWalkable) return null;
        _tileAreas.Clear();
        foreach (var s in _areas) if (s.OverlapsXZ(minX, minZ, maxX, maxZ)) _tileAreas.Add(s);

        if (_wStart.Length < W * W + 1) _wStart = new int[W * W + 1];
        // Each solid visits only the columns under its bounds; the pieces are then sorted by
        // column (keeping the solids' order) so that each column sees its own.
        var columns = W * W;
        if (_ivStart.Length < columns + 1) _ivStart = new int[columns + 1];
        Array.Clear(_ivStart, 0, columns + 1);
        var pieces = 0;
        foreach (var s in _tileSolids)
        {
            var wx0 = Math.Max(0, (int)MathF.Ceiling((s.min.X - minX) / cs - 0.5f));
            var wx1 = Math.Min(W - 1, (int)MathF.Floor((s.max.X - minX) / cs - 0.5f));
            var wz0 = Math.Max(0, (int)MathF.Ceiling((s.min.Z - minZ) / cs - 0.5f));
            var wz1 = Math.Min(W - 1, (int)MathF.Floor((s.max.Z - minZ) / cs - 0.5f));
            for (var wz = wz0; wz <= wz1; wz++)
            {
                var z = minZ + (wz + 0.5f) * cs;
                for (var wx = wx0; wx <= wx1; wx++)
                {
                    if (!s.Column(minX + (wx + 0.5f) * cs, z, out var bot, out var top, out var walk)) continue;
                    if (pieces == _pCol.Length)
                    {
                        var cap = pieces * 2;
                        Array.Resize(ref _pCol, cap); Array.Resize(ref _pBot, cap); Array.Resize(ref _pTop, cap);
                        Array.Resize(ref _pWalk, cap); Array.Resize(ref _pArea, cap);
                    }
                    var col = wz * W + wx;
                    _pCol[pieces] = col; _pBot[pieces] = bot; _pTop[pieces] = top; _pWalk[pieces] = walk; _pArea[pieces] = s.area;
                    pieces++;
                    _ivStart[col + 1]++;
                }
            }
        }
        for (var c = 0; c < columns; c++) _ivStart[c + 1] += _ivStart[c];
        if (_ib.Length < pieces)
        {
            var cap = Math.Max(pieces, _ib.Length * 2);
            _ib = new float[cap]; _it = new float[cap]; _iw = new bool[cap]; _ia = new int[cap];
        }
        if (_ivFill.Length < columns) _ivFill = new int[columns];
        Array.Copy(_ivStart, _ivFill, columns);
        for (var k = 0; k < pieces; k++)
        {
            var slot = _ivFill[_pCol[k]]++;
            _ib[slot] = _pBot[k]; _it[slot] = _pTop[k]; _iw[slot] = _pWalk[k]; _ia[slot] = _pArea[k];
        }

        var count = 0;
        var height = settings.agentHeight;
        for (var wz = 0; wz < W; wz++)
        {
            var z = minZ + (wz + 0.5f) * cs;
            for (var wx = 0; wx < W; wx++)
            {
                var x = minX + (wx + 0.5f) * cs;
                var col = wz * W + wx;
                _wStart[col] = count;
                var i0 = _ivStart[col];
                var i1 = _ivStart[col + 1];
                if (i0 == i1) continue;
                var nc = 0;
                for (var i = i0; i < i1; i++)
                {
                    if (!_iw[i]) continue;
                    var yy = _it[i];
                    var blocked = false;
                    for (var j = i0; j < i1 && !blocked; j++)
                        if (j != i && _ib[j] < yy + height && _it[j] > yy + 0.02f) blocked = true;
                    if (blocked) continue;
                    if (nc == _candY.Length) { Array.Resize(ref _candY, nc * 2); Array.Resize(ref _candA, nc * 2); }
                    // Insert in height order (a column holds a handful at most).
                    var k = nc++;
                    while (k > 0 && _candY[k - 1] > yy) { _candY[k] = _candY[k - 1]; _candA[k] = _candA[k - 1]; k--; }
                    _candY[k] = yy;
                    _candA[k] = _ia[i];
                }
                for (var i = 0; i < nc; i++)
                {
                    var yy = _candY[i];
                    var ar = _candA[i];
                    // Abutting slabs give the same height twice: keep one.
                    if (i + 1 < nc && _candY[i + 1] - yy < 0.05f) continue;
                    foreach (var a in _tileAreas)
                        if (a.Contains(new Vector3(x, yy + 0.05f, z)) && a.area > ar) ar = a.area;
                    if (ar == NavigationWorld.NotWalkableArea || ar < 0 || ar >= NavigationWorld.AreaCount) continue;
                    if (count == _wy.Length)
                    {
                        Array.Resize(ref _wy, count * 2); Array.Resize(ref _warea, count * 2);
                        Array.Resize(ref _wdead, count * 2); Array.Resize(ref _wcol, count * 2);
                    }
                    _wy[count] = yy;
                    _warea[count] = (byte)ar;
                    _wdead[count] = false;
                    _wcol[count] = col;
                    count++;
                }
            }
        }
        _wStart[W * W] = count;
        if (count == 0) return null;

        // Neighbours within the work area.
        if (_wnb.Length < count * 4) _wnb = new int[count * 8];
        var step = settings.stepHeight;
        for (var s = 0; s < count; s++)
        {
            var col = _wcol[s];
            var wx = col % W;
            var wz = col / W;
            for (var d = 0; d < 4; d++)
            {
                var nx = wx + Dx[d];
                var nz = wz + Dz[d];
                var best = -1;
                if (nx >= 0 && nz >= 0 && nx < W && nz < W)
                {
                    var nc = nz * W + nx;
                    var bestDy = step + 1e-4f;
                    for (var k = _wStart[nc]; k < _wStart[nc + 1]; k++)
                    {
                        var dy = MathF.Abs(_wy[k] - _wy[s]);
                        if (dy <= bestDy) { bestDy = dy; best = k; }
                    }
                }
                _wnb[s * 4 + d] = best;
            }
        }

        // Erode by the agent radius: alternate square and diagonal passes for a rounder result.
        var passes = settings.ErodeCells;
        for (var p = 0; p < passes; p++)
        {
            _kill.Clear();
            var diagonal = (p & 1) == 1;
            for (var s = 0; s < count; s++)
            {
                if (_wdead[s]) continue;
                var edge = false;
                for (var d = 0; d < 4 && !edge; d++)
                {
                    var n1 = _wnb[s * 4 + d];
                    if (n1 < 0 || _wdead[n1]) { edge = true; break; }
                    if (diagonal)
                    {
                        var n2 = _wnb[n1 * 4 + ((d + 1) & 3)];
                        if (n2 < 0 || _wdead[n2]) edge = true;
                    }
                }
                if (edge) _kill.Add(s);
            }
            foreach (var s in _kill) _wdead[s] = true;
        }

        // Keep the tile's own columns.
        var kept = 0;
        for (var lz = 0; lz < T; lz++)
            for (var lx = 0; lx < T; lx++)
            {
                var col = (lz + b) * W + lx + b;
                for (var k = _wStart[col]; k < _wStart[col + 1]; k++) if (!_wdead[k]) kept++;
            }
        if (kept == 0) return null;
        var tile = reuse ?? (_spareTiles.Count > 0 ? _spareTiles.Pop() : new NavTile(T));
        tile.Reset(tx, tz, kept);
        if (_map.Length < count) _map = new int[Math.Max(count, _map.Length * 2)];
        var map = _map;
        Array.Fill(map, -1, 0, count);
        var at = 0;
        for (var lz = 0; lz < T; lz++)
            for (var lx = 0; lx < T; lx++)
            {
                tile.colStart[lz * T + lx] = at;
                var col = (lz + b) * W + lx + b;
                for (var k = _wStart[col]; k < _wStart[col + 1]; k++)
                {
                    if (_wdead[k]) continue;
                    map[k] = at;
                    tile.y[at] = _wy[k];
                    tile.area[at] = _warea[k];
                    tile.rect[at] = -1;
                    at++;
                }
            }
        tile.colStart[T * T] = at;
        for (var k = 0; k < count; k++)
        {
            var s = map[k];
            if (s < 0) continue;
            var col = _wcol[k];
            var lx = col % W - b;
            var lz = col / W - b;
            for (var d = 0; d < 4; d++)
            {
                var nx = lx + Dx[d];
                var nz = lz + Dz[d];
                var n = _wnb[k * 4 + d];
                byte v = NavTile.NoNeighbour;
                if (nx >= 0 && nz >= 0 && nx < T && nz < T && n >= 0 && map[n] >= 0)
                    v = (byte)Math.Min(254, map[n] - tile.colStart[nz * T + nx]);
                tile.nb[s * 4 + d] = v;
            }
        }
        MergeRects(tile);
        return tile;
    }

    private int InTileNeighbour(NavTile t, int lx, int lz, int s, int d)
    {
        var v = t.nb[s * 4 + d];
        if (v == NavTile.NoNeighbour) return -1;
        return t.colStart[(lz + Dz[d]) * T + lx + Dx[d]] + v;
    }

    private void MergeRects(NavTile t)
    {
        // Two passes: first only rectangles at least three cells each way, so that a stray cell
        // at the edge of a room does not start a one-cell sliver that cuts the room in two; then
        // whatever is left.
        MergePass(t, 3);
        MergePass(t, 1);
    }

    private void MergePass(NavTile t, int minSide)
    {
        for (var lz = 0; lz < T; lz++)
            for (var lx = 0; lx < T; lx++)
                for (var s = t.colStart[lz * T + lx]; s < t.colStart[lz * T + lx + 1]; s++)
                {
                    if (t.rect[s] >= 0) continue;
                    var area = t.area[s];
                    // Grow along +x.
                    var x1 = lx;
                    var cur = s;
                    while (true)
                    {
                        var n = InTileNeighbour(t, x1, lz, cur, 0);
                        if (n < 0 || t.rect[n] >= 0 || t.area[n] != area) break;
                        cur = n;
                        x1++;
                    }
                    // Grow along +z while the whole next row joins up.
                    var z1 = lz;
                    var rowFirst = s;
                    while (true)
                    {
                        var next = InTileNeighbour(t, lx, z1, rowFirst, 1);
                        if (next < 0 || t.rect[next] >= 0 || t.area[next] != area) break;
                        var ok = true;
                        var below = rowFirst;
                        var above = next;
                        for (var x = lx; x < x1 && ok; x++)
                        {
                            var b2 = InTileNeighbour(t, x, z1, below, 0);
                            var a2 = InTileNeighbour(t, x, z1 + 1, above, 0);
                            if (a2 < 0 || b2 < 0 || t.rect[a2] >= 0 || t.area[a2] != area || InTileNeighbour(t, x + 1, z1, b2, 1) != a2) ok = false;
                            below = b2;
                            above = a2;
                        }
                        if (!ok) break;
                        rowFirst = next;
                        z1++;
                    }
                    if (x1 - lx + 1 < minSide || z1 - lz + 1 < minSide) continue;
                    var r = TakeRect();
                    r.tile = t; r.x0 = lx; r.z0 = lz; r.x1 = x1; r.z1 = z1; r.area = area;
                    r.minY = float.MaxValue; r.maxY = float.MinValue;
                    var id = AllocRect(r);
                    t.rects.Add(id);
                    // Mark the spans: walk the rows again.
                    var rs = s;
                    for (var z = lz; z <= z1; z++)
                    {
                        var c = rs;
                        for (var x = lx; x <= x1; x++)
                        {
                            t.rect[c] = id;
                            r.minY = MathF.Min(r.minY, t.y[c]);
                            r.maxY = MathF.Max(r.maxY, t.y[c]);
                            if (x < x1) c = InTileNeighbour(t, x, z, c, 0);
                        }
                        if (z < z1) rs = InTileNeighbour(t, lx, z, rs, 1);
                    }
                }
    }

    // ---- cells and neighbours -------------------------------------------------------------

    public NavTile? TileAt(int gx, int gz)
    {
        if (gx < 0 || gz < 0) return null;
        var tx = gx / T;
        var tz = gz / T;
        if (tx >= tilesX || tz >= tilesZ) return null;
        return tiles[tz * tilesX + tx];
    }

    /// <summary>The span of a neighbouring cell that joins this one, in this tile or the next.</summary>
    public bool Neighbour(in NavCell c, int d, out NavCell n)
    {
        var t = c.tile;
        var lx = c.gx - t.tx * T;
        var lz = c.gz - t.tz * T;
        var nx = lx + Dx[d];
        var nz = lz + Dz[d];
        if (nx >= 0 && nz >= 0 && nx < T && nz < T)
        {
            var v = t.nb[c.span * 4 + d];
            if (v == NavTile.NoNeighbour) { n = default; return false; }
            n = new NavCell(t, c.gx + Dx[d], c.gz + Dz[d], t.colStart[nz * T + nx] + v);
            return true;
        }
        var gx = c.gx + Dx[d];
        var gz = c.gz + Dz[d];
        var nt = TileAt(gx, gz);
        if (nt == null) { n = default; return false; }
        var col = (gz - nt.tz * T) * T + gx - nt.tx * T;
        var y = t.y[c.span];
        var best = -1;
        var bestDy = settings.stepHeight + 1e-4f;
        for (var k = nt.colStart[col]; k < nt.colStart[col + 1]; k++)
        {
            var dy = MathF.Abs(nt.y[k] - y);
            if (dy <= bestDy) { bestDy = dy; best = k; }
        }
        if (best < 0) { n = default; return false; }
        n = new NavCell(nt, gx, gz, best);
        return true;
    }

    public Vector3 CellCentre(in NavCell c) => new(ox + (c.gx + 0.5f) * cs, c.tile.y[c.span], oz + (c.gz + 0.5f) * cs);

    public int CellX(float x) => (int)MathF.Floor((x - ox) / cs);
    public int CellZ(float z) => (int)MathF.Floor((z - oz) / cs);

    /// <summary>The span of the cell under <paramref name="p"/> nearest its height, within the limits.</summary>
    public bool CellAt(Vector3 p, float below, float above, out NavCell cell)
    {
        cell = default;
        if (IsEmpty || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        var gx = CellX(p.X);
        var gz = CellZ(p.Z);
        var t = TileAt(gx, gz);
        if (t == null) return false;
        var col = (gz - t.tz * T) * T + gx - t.tx * T;
        var best = -1;
        var bestD = float.MaxValue;
        for (var k = t.colStart[col]; k < t.colStart[col + 1]; k++)
        {
            var dy = t.y[k] - p.Y;
            if (dy < -below || dy > above) continue;
            var ad = MathF.Abs(dy);
            if (ad < bestD) { bestD = ad; best = k; }
        }
        if (best < 0) return false;
        cell = new NavCell(t, gx, gz, best);
        return true;
    }

    public NavRect? RectOf(in NavCell c) => rects[c.tile.rect[c.span]];

    /// <summary>The span of rectangle <paramref name="r"/> in one of its columns.</summary>
    public NavCell CellInRect(NavRect r, int lx, int lz)
    {
        var t = r.tile;
        var col = lz * T + lx;
        for (var k = t.colStart[col]; k < t.colStart[col + 1]; k++)
            if (t.rect[k] == r.id) return new NavCell(t, t.tx * T + lx, t.tz * T + lz, k);
        // Every column of a rectangle holds one of its spans; this is not reached.
        return new NavCell(t, t.tx * T + lx, t.tz * T + lz, t.colStart[col]);
    }

    /// <summary>The point of the rectangle nearest to <paramref name="p"/> (cell centres).</summary>
    public NavCell NearestCellInRect(NavRect r, Vector3 p)
    {
        var t = r.tile;
        var lx = Math.Clamp(CellX(p.X) - t.tx * T, r.x0, r.x1);
        var lz = Math.Clamp(CellZ(p.Z) - t.tz * T, r.z0, r.z1);
        return CellInRect(r, lx, lz);
    }
}

/// <summary>One walkable span: the cell (grid coordinates) and its index in the tile.</summary>
internal readonly struct NavCell
{
    public readonly NavTile tile;
    public readonly int gx, gz, span;
    public NavCell(NavTile tile, int gx, int gz, int span) { this.tile = tile; this.gx = gx; this.gz = gz; this.span = span; }
    public bool IsValid => tile != null;
    public float Y => tile.y[span];
}
