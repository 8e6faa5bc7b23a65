using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// A character that walks the walkable grid: give it a destination and it plans a path, accelerates
/// along it, keeps out of other agents' way, jumps the links on its path and brakes to a stop at
/// <see cref="stoppingDistance"/>. It moves in the navigation module's update with the frame's game
/// time and writes its position (and heading) to its transform. Disabled, it keeps its settings
/// and forgets its path; enabled again, it starts from wherever its transform stands.
/// </summary>
public sealed class NavMeshAgent : Component
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Turning speed of the heading, degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public bool autoBraking = true;
    public bool autoTraverseOffMeshLink = true;
    public bool autoRepath = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    public float radius = 0.3f;
    public float height = 1.8f;
    public float baseOffset;
    /// <summary>0 is the most important; agents give way to those with a lower number.</summary>
    public int avoidancePriority = 50;
    public int areaMask = NavMesh.AllAreas;

    // ---- state kept by the module ----------------------------------------------------------

    internal NavigationWorld? world;
    internal Vector3 pos;
    internal NavCell cell;
    internal bool onMesh;
    internal int cellVersion;
    internal bool warnedOffMesh;
    internal int writtenVersion = -1;
    internal Vector3 writtenPosition;
    internal readonly NavRoute route = new();
    internal int cornerIndex;
    internal bool routeValid;
    internal bool pending;
    internal int routeMeshVersion;
    internal Vector3 requested;
    internal bool hasRequest;
    internal Vector3 moveVelocity;      // horizontal, what the agent steers with
    internal Vector3 reportedVelocity;  // what it actually did last step
    internal Vector3 desired;
    internal bool arrived;
    internal float stuckTime;
    internal bool onLink;
    internal int linkEdge = -1;
    internal float linkT;
    internal OffMeshLinkData linkData;
    private float[]? _costOverride;
    private readonly float[] _costs = new float[NavigationWorld.AreaCount];

    internal List<Vector3> RouteCorners => route.corners;
    internal int CornerIndex => cornerIndex;

    protected internal override void OnEnable()
    {
        world = engine.Module<NavigationWorld>();
        world.AddAgent(this);
    }

    protected internal override void OnDisable()
    {
        world?.RemoveAgent(this);
        ResetPath();
        onLink = false;
        linkData = default;
        moveVelocity = reportedVelocity = desired = Vector3.Zero;
        onMesh = false;
    }

    // ---- destination and path --------------------------------------------------------------

    /// <summary>Where the agent is going: the requested point until the path is planned, then the
    /// end of the path (the reachable point nearest to the request).</summary>
    public Vector3 destination
    {
        get => routeValid && !pending ? route.end : hasRequest ? requested : pos;
        set => SetDestination(value);
    }

    /// <summary>Asks for a path to <paramref name="target"/>; it is planned in this frame's
    /// navigation update. False when the agent is not running or not on the grid.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"{this}: destination {target} is not a number; it is ignored.");
            return false;
        }
        if (!isActiveAndEnabled || world == null)
        {
            Log.Warning($"{this}: a destination can only be set on an active, enabled agent.");
            return false;
        }
        world.SyncAgent(this);
        if (!onMesh) return false;
        requested = target;
        hasRequest = true;
        pending = true;
        arrived = false;
        return true;
    }

    public bool isStopped { get; set; }
    public bool pathPending => pending;
    public bool hasPath => routeValid && !pending;
    public NavPathStatus pathStatus => routeValid ? route.status : NavPathStatus.Invalid;
    public bool isOnNavMesh => isActiveAndEnabled && onMesh;
    public bool isOnOffMeshLink => onLink;
    public OffMeshLinkData currentOffMeshLinkData => linkData;

    public Vector3 velocity
    {
        get => reportedVelocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            moveVelocity = new Vector3(value.X, 0f, value.Z);
            reportedVelocity = value;
        }
    }

    public Vector3 desiredVelocity => desired;

    /// <summary>The simulated position (the transform follows it while <see cref="updatePosition"/>).</summary>
    public Vector3 nextPosition
    {
        get => pos;
        set
        {
            if (world == null || !float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            world.MoveAgentTo(this, value);
        }
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => routeValid && cornerIndex < route.corners.Count ? route.corners[cornerIndex] : pos;

    /// <summary>Distance left along the path; infinite while the path is being planned.</summary>
    public float remainingDistance
    {
        get
        {
            if (pending) return float.PositiveInfinity;
            if (!routeValid) return 0f;
            return RemainingAlongRoute();
        }
    }

    internal float RemainingAlongRoute()
    {
        var c = route.corners;
        if (cornerIndex >= c.Count) return 0f;
        var d = Vector3.Distance(pos, c[cornerIndex]);
        for (var i = cornerIndex + 1; i < c.Count; i++) d += Vector3.Distance(c[i - 1], c[i]);
        return d;
    }

    /// <summary>The current path (a copy), starting at the agent's position.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            if (routeValid) p.Set(route.corners, Math.Min(cornerIndex, route.corners.Count), route.status, pos);
            return p;
        }
    }

    public void ResetPath()
    {
        ClearRoute();
        hasRequest = false;
        pending = false;
        desired = Vector3.Zero;
    }

    internal void ClearRoute()
    {
        route.Clear();
        routeValid = false;
        cornerIndex = 0;
        arrived = false;
    }

    /// <summary>Moves the agent to the grid point nearest to <paramref name="newPosition"/>; its path is dropped.</summary>
    public bool Warp(Vector3 newPosition)
    {
        if (world == null || !isActiveAndEnabled) return false;
        ResetPath();
        onLink = false;
        linkData = default;
        moveVelocity = reportedVelocity = Vector3.Zero;
        return world.PlaceAgent(this, newPosition, logIfOff: true, writeTransform: true);
    }

    /// <summary>Plans a path from the agent's position without following it.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        if (path == null) return false;
        if (world == null || !isActiveAndEnabled) { path.ClearCorners(); return false; }
        world.SyncAgent(this);
        if (!onMesh || !world.PlanRoute(pos, cell, true, targetPosition, areaMask, Costs(), radius, height, world.ScratchRoute))
        {
            path.ClearCorners();
            return false;
        }
        path.Set(world.ScratchRoute.corners, 0, world.ScratchRoute.status);
        return true;
    }

    /// <summary>Walks the grid from the agent toward the target; true when an edge is in the way.</summary>
    public bool Raycast(Vector3 targetPosition, out NavMeshHit hit)
    {
        if (world == null || !onMesh) { hit = new NavMeshHit { position = pos, hit = true }; return true; }
        return world.Raycast(pos, targetPosition, out hit, areaMask);
    }

    // ---- jumps -----------------------------------------------------------------------------

    /// <summary>Ends the jump at once: the agent stands at the link's far end.</summary>
    public void CompleteOffMeshLink()
    {
        if (!onLink || world == null) return;
        world.FinishLink(this);
    }

    // ---- area costs ------------------------------------------------------------------------

    /// <summary>This agent's cost for an area, overriding the global one (an agent in a hurry may make an area dearer for a while).</summary>
    public void SetAreaCost(int areaIndex, float cost)
    {
        if (areaIndex < 0 || areaIndex >= NavigationWorld.AreaCount) { Log.Warning($"{this}: navigation area {areaIndex} does not exist."); return; }
        _costOverride ??= CreateUnset();
        _costOverride[areaIndex] = NavigationWorld.SanitiseCost(cost, areaIndex, this);
    }

    public float GetAreaCost(int areaIndex)
    {
        if (areaIndex < 0 || areaIndex >= NavigationWorld.AreaCount) return 1f;
        if (_costOverride != null && !float.IsNaN(_costOverride[areaIndex])) return _costOverride[areaIndex];
        return (world ?? engine.Module<NavigationWorld>()).GetAreaCost(areaIndex);
    }

    private static float[] CreateUnset()
    {
        var a = new float[NavigationWorld.AreaCount];
        Array.Fill(a, float.NaN);
        return a;
    }

    internal float[] Costs()
    {
        var global = world!.Costs;
        for (var i = 0; i < _costs.Length; i++)
            _costs[i] = _costOverride != null && !float.IsNaN(_costOverride[i]) ? _costOverride[i] : global[i];
        return _costs;
    }
}
