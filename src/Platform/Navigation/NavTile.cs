using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// One square of the walkable grid. Each cell column holds its walkable spans (one per storey
/// that can be stood on there), each with its height, its area and the rectangle of the graph
/// it belongs to. Neighbours inside the tile are kept per span; across tile borders they are
/// found by height when asked.
/// </summary>
internal sealed class NavTile
{
    public const byte NoNeighbour = 255;
    public int tx, tz;
    public readonly int size;
    /// <summary>Per column, where its spans start; the last entry is the span count. The span
    /// arrays below may be longer: a rebuilt tile keeps them and fills the front.</summary>
    public int[] colStart;
    public float[] y = Array.Empty<float>();
    public byte[] area = Array.Empty<byte>();
    public int[] rect = Array.Empty<int>();
    /// <summary>Per span and direction (+x, +z, -x, -z): index within the neighbour column, or
    /// <see cref="NoNeighbour"/> (also for neighbours in another tile).</summary>
    public byte[] nb = Array.Empty<byte>();
    public readonly List<int> rects = new();

    public NavTile(int size)
    {
        this.size = size;
        colStart = new int[size * size + 1];
    }

    public int SpanCount => colStart[size * size];

    /// <summary>Makes the tile ready to be filled again for the given place with this many spans,
    /// keeping its arrays when they are long enough. The arrays get room to spare: a tile that is
    /// built again is one a door swings in, and the door's next pose may free a few more cells.</summary>
    public void Reset(int tx, int tz, int spans)
    {
        this.tx = tx;
        this.tz = tz;
        rects.Clear();
        if (y.Length >= spans) return;
        var capacity = spans + spans / 16;
        y = new float[capacity];
        area = new byte[capacity];
        rect = new int[capacity];
        nb = new byte[capacity * 4];
    }
}

/// <summary>A rectangle of spans of one area, a node of the path graph.</summary>
internal sealed class NavRect
{
    public int id;
    public NavTile tile = null!;
    public int x0, z0, x1, z1; // local cells, inclusive
    public byte area;
    /// <summary>The first <see cref="portalCount"/> entries are the portals (the array is kept
    /// when the rectangle is made again).</summary>
    public NavPortal[] portals = Array.Empty<NavPortal>();
    public int portalCount;
    public readonly List<int> links = new();
    public float minY, maxY;
}

/// <summary>A shared edge between two rectangles. <see cref="a"/> and <see cref="b"/> run along
/// the edge in increasing coordinate, at cell centres, so a path through it keeps clear of walls.</summary>
internal struct NavPortal
{
    public int to;
    public byte dir; // 0 +x, 1 +z, 2 -x, 3 -z (direction of travel out of the rectangle)
    public Vector3 a, b;
}

/// <summary>A jump between two points of the grid, made by an active <see cref="NavLink"/>.</summary>
internal struct NavLinkEdge
{
    public int from, to;
    public Vector3 start, end;
    public NavLink owner;
    public int area;
    public float costOverride;
    public bool reversed;
}
