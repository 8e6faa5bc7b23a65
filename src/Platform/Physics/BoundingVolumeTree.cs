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
    private Vector3[] _centres = Array.Empty<Vector3>();
    public int Count { get; private set; }

    public void Build(List<ShapeProxy> proxies)
    {
        Count = proxies.Count;
        if (_items.Length < Count) { _items = new ShapeProxy[Count]; _centres = new Vector3[Count]; }
        for (var i = 0; i < Count; i++) _items[i] = proxies[i];
        var need = Math.Max(1, 2 * Count);
        if (_nodes.Length < need) _nodes = new Node[need];
        _nodeCount = 0;
        if (Count == 0) return;
        for (var i = 0; i < Count; i++) _centres[i] = _items[i].Shape.Bounds.Center;
        BuildNode(0, Count);
    }

    private int BuildNode(int start, int count)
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
        var mid = start + count / 2;
        NthElement(start, start + count - 1, mid, axis);
        _nodes[index].Count = 0;
        _nodes[index].Start = BuildNode(start, mid - start);
        _nodes[index].Right = BuildNode(mid, start + count - mid);
        return index;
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
        if (_nodeCount > 0) RefitNode(0);
    }

    private Aabb RefitNode(int index)
    {
        ref var n = ref _nodes[index];
        Aabb box;
        if (n.Count > 0)
        {
            box = Aabb.Empty;
            for (var i = n.Start; i < n.Start + n.Count; i++) box = Aabb.Union(box, _items[i].Shape.Bounds);
        }
        else box = Aabb.Union(RefitNode(n.Start), RefitNode(n.Right));
        _nodes[index].Box = box;
        return box;
    }

    public interface IRayVisitor
    {
        /// <summary>Tests one shape; returns the new farthest distance still of interest.</summary>
        float Visit(ShapeProxy proxy, float maxT);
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
        Span<int> stack = stackalloc int[64];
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
                    var p = _items[i];
                    if (p.Shape.Bounds.RayEntry(origin, inv, maxT) <= maxT) maxT = visitor.Visit(p, maxT);
                }
                continue;
            }
            var l = n.Start; var r = n.Right;
            var tl = _nodes[l].Box.RayEntry(origin, inv, maxT);
            var tr = _nodes[r].Box.RayEntry(origin, inv, maxT);
            // Push the far child first so the near one is visited first and shortens the ray.
            if (tl <= tr)
            {
                if (tr <= maxT && sp < 64) stack[sp++] = r;
                if (tl <= maxT && sp < 64) stack[sp++] = l;
            }
            else
            {
                if (tl <= maxT && sp < 64) stack[sp++] = l;
                if (tr <= maxT && sp < 64) stack[sp++] = r;
            }
        }
        return maxT;
    }

    public void Query<T>(in Aabb box, ref T visitor) where T : struct, IBoxVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref var n = ref _nodes[stack[--sp]];
            if (!n.Box.Overlaps(box)) continue;
            if (n.Count > 0)
            {
                for (var i = n.Start; i < n.Start + n.Count; i++)
                    if (_items[i].Shape.Bounds.Overlaps(box)) visitor.Visit(_items[i]);
                continue;
            }
            if (sp < 63) { stack[sp++] = n.Right; stack[sp++] = n.Start; }
        }
    }
}
