using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>How far a path got: all the way, to the reachable point nearest the target, or nowhere.</summary>
public enum NavPathStatus { Complete, Partial, Invalid }

/// <summary>Result of a point or ray query on the walkable grid.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>Area mask bit of the area at <see cref="position"/>.</summary>
    public int mask;
    public bool hit;
}

/// <summary>The jump an agent is making (or about to make) along an off-mesh link.</summary>
public struct OffMeshLinkData
{
    public bool valid;
    public bool activated;
    public Vector3 startPos;
    public Vector3 endPos;
    /// <summary>The link component the jump belongs to.</summary>
    public NavLink? owner;
}

/// <summary>A computed path: its corners from start to end and how far it got.</summary>
public sealed class NavMeshPath
{
    // A buffer that only grows, so that planning into the same path again does not allocate.
    private Vector3[] _buffer = Array.Empty<Vector3>();
    private int _count;
    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners, start first (a copy).</summary>
    public Vector3[] corners => _buffer.AsSpan(0, _count).ToArray();
    public int cornerCount => _count;

    /// <summary>Copies as many corners as fit; returns how many there are in total.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, _count);
        Array.Copy(_buffer, results, n);
        return _count;
    }

    public void ClearCorners()
    {
        _count = 0;
        status = NavPathStatus.Invalid;
    }

    internal void Set(List<Vector3> corners, int from, NavPathStatus s, Vector3? first = null)
    {
        var n = Math.Max(0, corners.Count - from) + (first.HasValue ? 1 : 0);
        if (_buffer.Length < n) _buffer = new Vector3[Math.Max(n, _buffer.Length * 2)];
        var at = 0;
        if (first.HasValue) _buffer[at++] = first.Value;
        for (var i = from; i < corners.Count; i++) _buffer[at++] = corners[i];
        _count = n;
        status = s;
    }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        var l = 0f;
        for (var i = 1; i < _count; i++) l += Vector3.Distance(_buffer[i - 1], _buffer[i]);
        return l;
    }
}

/// <summary>Static queries on the current engine's walkable grid.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static NavigationWorld World => Engine.Current.Module<NavigationWorld>();

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => World.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => World.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
        => World.Raycast(sourcePosition, targetPosition, out hit, areaMask);

    public static void SetAreaCost(int areaIndex, float cost) => World.SetAreaCost(areaIndex, cost);
    public static float GetAreaCost(int areaIndex) => World.GetAreaCost(areaIndex);
}
