using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Bounding-volume tree over the static shapes of a level. Built top-down by median splits when
/// shapes come or go; refitted in place when they only move (a door swinging on a static collider).
/// </summary>
internal sealed class BoundingVolumeTree
{
    private struct Node
    {
        public Aabb Box;
        public int Start;  // leaf: first item; inner: left child (right child follows the left subtree)
        public int Count;  // > 0 for leaves
        public int Right;
    }

    private const int LeafSize = 2;
    private Node[] _nodes = new Node[16];
    private int _nodeCount;
    private ShapeProxy[] _items = Array.Empty<ShapeProxy>();
    // Copies of the leaf shapes' boxes, so the hot loop of a ray reads one array instead of
    // chasing each shape object; unrotated boxes are answered from these alone.
    private Aabb[] _boxes = Array.Empty<Aabb>();
    private bool[] _aligned = Array.Empty<bool>();
    private Vector3[] _centres = Array.Empty<Vector3>();
    public int Count { get; private set; }

    public void Build(List<ShapeProxy> proxies)
    {
        Count = proxies.Count;
        if (_items.Length < Count) { _items = new ShapeProxy[Count]; _centres = new Vector3[Count]; _boxes = new Aabb[Count]; _aligned = new bool[Count]; }
        for (var i = 0; i < Count; i++) _items[i] = proxies[i];
        // The kept array is longer after a bigger level: its tail must not hold that level's shapes.
        Array.Clear(_items, Count, _items.Length - Count);
        var need = Math.Max(1, 2 * Count);
        if (_nodes.Length < need) _nodes = new Node[need];
        _nodeCount = 0;
        if (Count == 0) return;
        for (var i = 0; i < Count; i++) _centres[i] = _items[i].Shape.Bounds.Center;
        BuildNode(0, Count, 0);
        CopyLeafBoxes();
    }

    private void CopyLeafBoxes()
    {
        for (var i = 0; i < Count; i++)
        {
            var p = _items[i];
            _boxes[i] = p.Shape.Bounds;
            _aligned[i] = p.Valid && p.Shape.AxisAligned;
        }
    }

    // Deep trees fall back to median splits so traversal stacks stay small.
    private const int MaxSurfaceAreaDepth = 40;

    private int BuildNode(int start, int count, int depth)
    {
        var index = _nodeCount++;
        var box = Aabb.Empty;
        var cmin = new Vector3(float.PositiveInfinity); var cmax = new Vector3(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            box = Aabb.Union(box, _items[i].Shape.Bounds);
            cmin = Vector3.Min(cmin, _centres[i]); cmax = Vector3.Max(cmax, _centres[i]);
        }
        _nodes[index].Box = box;
        if (count <= LeafSize)
        {
            _nodes[index].Start = start; _nodes[index].Count = count;
            return index;
        }
        var ext = cmax - cmin;
        var axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        var mid = depth < MaxSurfaceAreaDepth ? SurfaceAreaSplit(start, count, axis, cmin[axis], ext[axis]) : -1;
        if (mid <= start || mid >= start + count)
        {
            mid = start + count / 2;
            NthElement(start, start + count - 1, mid, axis);
        }
        _nodes[index].Count = 0;
        _nodes[index].Start = BuildNode(start, mid - start, depth + 1);
        _nodes[index].Right = BuildNode(mid, start + count - mid, depth + 1);
        return index;
    }

    private const int Bins = 16;
    // Depth is at most MaxSurfaceAreaDepth plus a balanced median tree below it.
    private const int StackSize = 128;

    private static float Area(in Aabb b)
    {
        var d = Vector3.Max(b.Max - b.Min, Vector3.Zero);
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>Splits where the summed surface area of the two halves, weighted by their shape
    /// counts, is least (rays then enter fewer boxes); returns the first index of the right half,
    /// or -1 when no split beats keeping them together.</summary>
    private int SurfaceAreaSplit(int start, int count, int axis, float min, float extent)
    {
        if (extent <= 1e-6f) return -1;
        Span<int> counts = stackalloc int[Bins];
        Span<Aabb> boxes = stackalloc Aabb[Bins];
        for (var b = 0; b < Bins; b++) boxes[b] = Aabb.Empty;
        var scale = Bins / extent;
        for (var i = start; i < start + count; i++)
        {
            var b = Math.Min(Bins - 1, (int)((_centres[i][axis] - min) * scale));
            counts[b]++;
            boxes[b] = Aabb.Union(boxes[b], _items[i].Shape.Bounds);
        }
        Span<float> rightCost = stackalloc float[Bins];
        var acc = Aabb.Empty; var n = 0;
        for (var b = Bins - 1; b > 0; b--)
        {
            acc = Aabb.Union(acc, boxes[b]); n += counts[b];
            rightCost[b] = n == 0 ? 0f : n * Area(acc);
        }
        acc = Aabb.Empty; n = 0;
        var best = float.PositiveInfinity; var bestBin = -1;
        for (var b = 0; b < Bins - 1; b++)
        {
            acc = Aabb.Union(acc, boxes[b]); n += counts[b];
            if (n == 0 || n == count) continue;
            var cost = n * Area(acc) + rightCost[b + 1];
            if (cost < best) { best = cost; bestBin = b; }
        }
        if (bestBin < 0) return -1;
        // Partition: shapes in bins up to bestBin go left.
        int lo = start, hi = start + count - 1;
        while (lo <= hi)
        {
            var b = Math.Min(Bins - 1, (int)((_centres[lo][axis] - min) * scale));
            if (b <= bestBin) { lo++; continue; }
            (_centres[lo], _centres[hi]) = (_centres[hi], _centres[lo]);
            (_items[lo], _items[hi]) = (_items[hi], _items[lo]);
            hi--;
        }
        return lo;
    }

    // Quickselect on the centre coordinate so the split is a true median.
    private void NthElement(int lo, int hi, int nth, int axis)
    {
        while (hi > lo)
        {
            var pivot = _centres[(lo + hi) >> 1][axis];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (_centres[i][axis] < pivot) i++;
                while (_centres[j][axis] > pivot) j--;
                if (i <= j)
                {
                    (_centres[i], _centres[j]) = (_centres[j], _centres[i]);
                    (_items[i], _items[j]) = (_items[j], _items[i]);
                    i++; j--;
                }
            }
            if (nth <= j) hi = j;
            else if (nth >= i) lo = i;
            else return;
        }
    }

    /// <summary>Recomputes every box bottom-up after shapes moved.</summary>
    public void Refit()
    {
        if (_nodeCount == 0) return;
        CopyLeafBoxes();
        RefitNode(0);
    }

    private Aabb RefitNode(int index)
    {
        ref var n = ref _nodes[index];
        Aabb box;
        if (n.Count > 0)
        {
            box = Aabb.Empty;
            for (var i = n.Start; i < n.Start + n.Count; i++) box = Aabb.Union(box, _boxes[i]);
        }
        else box = Aabb.Union(RefitNode(n.Start), RefitNode(n.Right));
        _nodes[index].Box = box;
        return box;
    }

    public interface IRayVisitor
    {
        /// <summary>Tests one shape; returns the new farthest distance still of interest.</summary>
        float Visit(ShapeProxy proxy, float maxT);

        /// <summary>An unrotated box the ray enters at <paramref name="t"/> (already within reach).</summary>
        float VisitAligned(ShapeProxy proxy, float t, float maxT);
    }

    public interface IBoxVisitor
    {
        void Visit(ShapeProxy proxy);
    }

    /// <summary>Visits the shapes along the ray nearest first; returns the distance still of interest.</summary>
    public float Raycast<T>(Vector3 origin, Vector3 dir, float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        if (_nodeCount == 0) return maxT;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        Span<int> stack = stackalloc int[StackSize];
        var sp = 0;
        if (_nodes[0].Box.RayEntry(origin, inv, maxT) > maxT) return maxT;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var n = ref _nodes[stack[--sp]];
            if (n.Count > 0)
            {
                for (var i = n.Start; i < n.Start + n.Count; i++)
                {
                    ref var b = ref _boxes[i];
                    var t1 = (b.Min - origin) * inv;
                    var t2 = (b.Max - origin) * inv;
                    var lo = Vector3.Min(t1, t2);
                    var hi = Vector3.Max(t1, t2);
                    var enter = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
                    var exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
                    if (enter > exit || exit < 0f) continue;
                    if (_aligned[i])
                    {
                        // Entry behind the origin: the ray starts inside this box and does not hit it.
                        if (enter >= 0f) maxT = visitor.VisitAligned(_items[i], enter, maxT);
                    }
                    else maxT = visitor.Visit(_items[i], maxT);
                }
                continue;
            }
            var l = n.Start; var r = n.Right;
            var tl = _nodes[l].Box.RayEntry(origin, inv, maxT);
            var tr = _nodes[r].Box.RayEntry(origin, inv, maxT);
            // Push the far child first so the near one is visited first and shortens the ray.
            if (tl <= tr)
            {
                if (tr <= maxT && sp < StackSize) stack[sp++] = r;
                if (tl <= maxT && sp < StackSize) stack[sp++] = l;
            }
            else
            {
                if (tl <= maxT && sp < StackSize) stack[sp++] = l;
                if (tr <= maxT && sp < StackSize) stack[sp++] = r;
            }
        }
        return maxT;
    }

    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IBoxVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var n = ref _nodes[stack[--sp]];
            if (!n.Box.Overlaps(box)) continue;
            if (n.Count > 0)
            {
                for (var i = n.Start; i < n.Start + n.Count; i++)
                    if (_boxes[i].Overlaps(box)) visitor.Visit(_items[i]);
                continue;
            }
            if (sp < StackSize - 1) { stack[sp++] = n.Right; stack[sp++] = n.Start; }
        }
    }
}
