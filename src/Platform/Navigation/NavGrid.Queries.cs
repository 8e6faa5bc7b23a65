/*
 * Joins the rectangles of a tile by portals and answers questions about points and straight moves
 * on the finished surface. BuildPortals reads the rectangle ids of neighbouring cells, so the
 * tiles around must be filled before it runs; the route search then travels over its portals.
 * Nearest brings a free point onto the grid. MoveAlong and Raycast start from a known cell and
 * step from neighbour to neighbour, the first sliding along a closed edge and the second stopping
 * at it.
 */
using System.Numerics;

namespace QuietHalls.Platform;

internal sealed partial class NavGrid
{
    private readonly List<NavPortal> _portalScratch = new();

    private void BuildPortals(NavTile t)
    {
        foreach (var id in t.rects)
        {
            var r = rects[id]!;
            _portalScratch.Clear();
            // Directions 0 to 3 are +x, +z, -x and -z, as in Dx and Dz. Each side is scanned from
            // its low to its high coordinate, and GetLeftRight depends on that order.
            for (var d = 0; d < 4; d++)
            {
                var alongX = d == 1 || d == 3; // the side runs along x
                var first = alongX ? r.x0 : r.z0;
                var last = alongX ? r.x1 : r.z1;
                // Rectangle the current run of cells leads to, -1 for none. Neighbours 7, 7, none,
                // 7 along a side give two portals to 7: one over the first two cells and one with
                // a equal to b at the last.
                var runTo = -1;
                Vector3 runA = default, runB = default;
                for (var i = first; i <= last; i++)
                {
                    var lx = alongX ? i : (d == 0 ? r.x1 : r.x0);
                    var lz = alongX ? (d == 1 ? r.z1 : r.z0) : i;
                    var c = CellInRect(r, lx, lz);
                    var to = -1;
                    Vector3 p = default;
                    if (Neighbour(c, d, out var n))
                    {
                        to = n.tile.rect[n.span];
                        var cc = CellCentre(c);
                        var nc = CellCentre(n);
                        // Halfway between the two cell centres, so on the shared edge and at their
                        // mean height. The coordinate along the side is then set to the cell's
                        // own, free of rounding.
                        p = (cc + nc) * 0.5f;
                        if (alongX) p.X = cc.X; else p.Z = cc.Z;
                    }
                    if (to != runTo)
                    {
                        if (runTo >= 0) _portalScratch.Add(new NavPortal { to = runTo, dir = (byte)d, a = runA, b = runB });
                        runTo = to;
                        runA = runB = p;
                    }
                    else runB = p;
                }
                // A run that lasts to the end of the side meets no change that would close it, so
                // it is added here.
                if (runTo >= 0) _portalScratch.Add(new NavPortal { to = runTo, dir = (byte)d, a = runA, b = runB });
            }
            // The array may be longer than this and hold old entries behind it, so readers must
            // stop at portalCount.
            r.portalCount = _portalScratch.Count;
            // Room to spare: when a door swings, the rectangles around it are made and linked again
            // at each pose, taking each other's arrays, and may meet more, smaller neighbours than
            // any had before; every rectangle has room for as many as one meets in play.
            if (r.portals.Length < r.portalCount)
                r.portals = new NavPortal[Math.Max(Math.Max(r.portalCount * 2, PortalRoom), r.portals.Length * 2)];
            _portalScratch.CopyTo(r.portals);
        }
    }

    // ---- nearest point --------------------------------------------------------------------

    /// <summary>The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/>
    /// (straight-line distance), searching the tiles in reach only.</summary>
    public bool Nearest(Vector3 p, float maxDistance, int areaMask, out NavCell best, out Vector3 point)
    {
        best = default;
        point = default;
        if (IsEmpty || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        // Stands in for an infinite distance when tiles are picked, as infinity cannot be turned
        // into a tile index. bestD below may stay infinite.
        var reach = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        var tw = TileWorld;
        var t0x = Math.Max(0, (int)MathF.Floor((p.X - reach - ox) / tw));
        var t0z = Math.Max(0, (int)MathF.Floor((p.Z - reach - oz) / tw));
        var t1x = Math.Min(tilesX - 1, (int)MathF.Floor((p.X + reach - ox) / tw));
        var t1z = Math.Min(tilesZ - 1, (int)MathF.Floor((p.Z + reach - oz) / tw));
        var bestD = maxDistance * maxDistance;
        var found = false;
        for (var tz = t0z; tz <= t1z; tz++)
            for (var tx = t0x; tx <= t1x; tx++)
            {
                var t = tiles[tz * tilesX + tx];
                if (t == null) continue;
                foreach (var id in t.rects)
                {
                    var r = rects[id]!;
                    if ((areaMask & (1 << r.area)) == 0) continue;
                    // Cheap reject on the rectangle's box.
                    var bx0 = ox + (t.tx * T + r.x0) * cs;
                    var bx1 = ox + (t.tx * T + r.x1 + 1) * cs;
                    var bz0 = oz + (t.tz * T + r.z0) * cs;
                    var bz1 = oz + (t.tz * T + r.z1 + 1) * cs;
                    var qx = Math.Clamp(p.X, bx0, bx1) - p.X;
                    var qz = Math.Clamp(p.Z, bz0, bz1) - p.Z;
                    var qy = Math.Clamp(p.Y, r.minY, r.maxY) - p.Y;
                    if (qx * qx + qy * qy + qz * qz > bestD) continue;
                    // The cell is chosen by x and z alone; its height only enters with the
                    // distance below.
                    var c = NearestCellInRect(r, p);
                    var cp = CellCentre(c);
                    // Inside the cell the point itself counts (no snapping to the centre).
                    var half = cs * 0.5f;
                    cp.X = CellX(p.X) == c.gx ? p.X : Math.Clamp(p.X, cp.X - half, cp.X + half);
                    cp.Z = CellZ(p.Z) == c.gz ? p.Z : Math.Clamp(p.Z, cp.Z - half, cp.Z + half);
                    var dd = Vector3.DistanceSquared(cp, p);
                    // A point at exactly maxDistance still counts, and of two equally near points
                    // the later one wins.
                    if (dd <= bestD) { bestD = dd; best = c; point = cp; found = true; }
                }
            }
        return found;
    }

    // ---- moving on the surface --------------------------------------------------------------

    /// <summary>Moves from <paramref name="from"/> toward <paramref name="to"/> over joined cells,
    /// sliding along edges it meets. Returns the point reached (on the surface).</summary>
    public Vector3 MoveAlong(ref NavCell cell, Vector3 from, Vector3 to, int areaMask)
    {
        var px = from.X;
        var pz = from.Z;
        var tx = to.X;
        var tz = to.Z;
        // A target that is not finite means no movement; the point is still clamped to the cell
        // and given its height.
        if (!float.IsFinite(tx) || !float.IsFinite(tz)) { tx = px; tz = pz; }
        // Bounds the rounds by the cells the move can cross on both axes. A move of 3 by 1 with
        // cells of 0.5 crosses about 8 and gets 32 rounds, which leaves room for the extra rounds
        // of sliding.
        var guard = 16 + (int)((MathF.Abs(tx - px) + MathF.Abs(tz - pz)) / cs) * 2;
        for (var it = 0; it < guard; it++)
        {
            var x0 = ox + cell.gx * cs;
            var z0 = oz + cell.gz * cs;
            var x1 = x0 + cs;
            var z1 = z0 + cs;
            // Takes up rounding left from the last crossing, so that the fractions below do not
            // turn negative.
            px = Math.Clamp(px, x0, x1);
            pz = Math.Clamp(pz, z0, z1);
            if (tx >= x0 && tx <= x1 && tz >= z0 && tz <= z1) { px = tx; pz = tz; break; }
            var dx = tx - px;
            var dz = tz - pz;
            // Share of the remaining move after which the cell's side is crossed. From 0.2 to 1.8
            // in a cell from 0 to 1 it is 0.8 / 1.6 = 0.5. An axis without motion gives infinity
            // and so loses to the other; a tie goes to x.
            var sx = dx > 0 ? (x1 - px) / dx : dx < 0 ? (x0 - px) / dx : float.PositiveInfinity;
            var sz = dz > 0 ? (z1 - pz) / dz : dz < 0 ? (z0 - pz) / dz : float.PositiveInfinity;
            int d;
            if (sx <= sz)
            {
                d = dx > 0 ? 0 : 2;
                px = dx > 0 ? x1 : x0;
                pz += dz * sx;
            }
            else
            {
                d = dz > 0 ? 1 : 3;
                pz = dz > 0 ? z1 : z0;
                px += dx * sz;
            }
            // A neighbour whose area is not in the mask stops the move just like a missing one.
            if (Neighbour(cell, d, out var n) && (areaMask & (1 << n.tile.area[n.span])) != 0)
            {
                cell = n;
                continue;
            }
            // Blocked: keep the motion along the edge only.
            const float inset = 1e-4f;
            switch (d)
            {
                // Pulling the target back inside the cell ends the motion on this axis while the
                // loop goes on with the other one. The axis stays stopped for the rest of the
                // move, even where the edge ends. The inset keeps the point off the border shared
                // with the next cell.
                case 0: tx = x1 - inset; px = tx; break;
                case 2: tx = x0 + inset; px = tx; break;
                case 1: tz = z1 - inset; pz = tz; break;
                default: tz = z0 + inset; pz = tz; break;
            }
        }
        return new Vector3(px, SurfaceHeight(cell, px, pz), pz);
    }

    /// <summary>Height at a point of a cell, blended toward joined neighbours so that slopes are smooth.</summary>
    public float SurfaceHeight(in NavCell c, float x, float z)
    {
        var y = c.tile.y[c.span];
        var cx = ox + (c.gx + 0.5f) * cs;
        var cz = oz + (c.gz + 0.5f) * cs;
        // Offset from the cell's centre in cells, from -0.5 to 0.5 for a point inside it.
        var fx = (x - cx) / cs;
        var fz = (z - cz) / cs;
        var yx = y;
        var yz = y;
        // Both cells at a shared edge arrive at their mean height: with 1.0 and 1.2, each gives
        // 1.1. A side without a neighbour stays flat.
        if (fx > 0 && Neighbour(c, 0, out var n0)) yx = y + (n0.Y - y) * fx;
        else if (fx < 0 && Neighbour(c, 2, out var n2)) yx = y + (y - n2.Y) * fx;
        if (fz > 0 && Neighbour(c, 1, out var n1)) yz = y + (n1.Y - y) * fz;
        else if (fz < 0 && Neighbour(c, 3, out var n3)) yz = y + (y - n3.Y) * fz;
        // Adds the x and z offsets to the cell's height, which is in both terms and so is taken
        // off once.
        return yx + yz - y;
    }

    /// <summary>Walks the surface in a straight line; false when it reaches the target, true
    /// (with the blocking point) when an edge stops it.</summary>
    public bool Raycast(NavCell cell, Vector3 from, Vector3 to, int areaMask, out Vector3 hit, out Vector3 normal)
    {
        var px = from.X;
        var pz = from.Z;
        var tx = to.X;
        var tz = to.Z;
        normal = Vector3.Zero;
        var guard = 16 + (int)((MathF.Abs(tx - px) + MathF.Abs(tz - pz)) / cs) * 2;
        for (var it = 0; it < guard; it++)
        {
            var x0 = ox + cell.gx * cs;
            var z0 = oz + cell.gz * cs;
            var x1 = x0 + cs;
            var z1 = z0 + cs;
            if (tx >= x0 && tx <= x1 && tz >= z0 && tz <= z1) break;
            var dx = tx - px;
            var dz = tz - pz;
            var sx = dx > 0 ? (x1 - px) / dx : dx < 0 ? (x0 - px) / dx : float.PositiveInfinity;
            var sz = dz > 0 ? (z1 - pz) / dz : dz < 0 ? (z0 - pz) / dz : float.PositiveInfinity;
            int d;
            if (sx <= sz) { d = dx > 0 ? 0 : 2; px = dx > 0 ? x1 : x0; pz += dz * sx; }
            else { d = dz > 0 ? 1 : 3; pz = dz > 0 ? z1 : z0; px += dx * sz; }
            if (Neighbour(cell, d, out var n) && (areaMask & (1 << n.tile.area[n.span])) != 0) { cell = n; continue; }
            // Points back against the direction of the step, out of the edge that was met.
            normal = new Vector3(-Dx[d], 0f, -Dz[d]);
            // The hit lies on the cell's edge and takes the plain height of the last cell, not the
            // blended one that a clear ray gets.
            hit = new Vector3(px, cell.Y, pz);
            return true;
        }
        hit = new Vector3(tx, SurfaceHeight(cell, tx, tz), tz);
        return false;
    }
}
