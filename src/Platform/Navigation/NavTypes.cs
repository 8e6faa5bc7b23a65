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
    private Vector3[] _corners = Array.Empty<Vector3>();
    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners, start first (a copy).</summary>
    public Vector3[] corners => (Vector3[])_corners.Clone();
    public int cornerCount => _corners.Length;

    /// <summary>Copies as many corners as fit; returns how many there are in total.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var n = Math.Min(results.Length, _corners.Length);
        Array.Copy(_corners, results, n);
        return _corners.Length;
    }

    public void ClearCorners()
    {
        _corners = Array.Empty<Vector3>();
        status = NavPathStatus.Invalid;
    }

    internal void Set(List<Vector3> corners, int from, NavPathStatus s, Vector3? first = null)
    {
        var n = corners.Count - from + (first.HasValue ? 1 : 0);
        if (_corners.Length != n) _corners = new Vector3[Math.Max(0, n)];
        var at = 0;
        if (first.HasValue) _corners[at++] = first.Value;
        for (var i = from; i < corners.Count; i++) _corners[at++] = corners[i];
        status = s;
    }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        var l = 0f;
        for (var i = 1; i < _corners.Length; i++) l += Vector3.Distance(_corners[i - 1], _corners[i]);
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
