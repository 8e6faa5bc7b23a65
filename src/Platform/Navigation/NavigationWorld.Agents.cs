/*
 * Moves the agents over the walkable grid, one frame at a time. Update first syncs every agent
 * with the grid and its transform and plans the routes that are due; then, if time has passed, it
 * steers, avoids, moves, separates and writes the transforms. Those stages talk to each other
 * through fields of the agent: Steer leaves a wish in desired, Avoid bends it, Move turns it into
 * moveVelocity, pos and cell. An agent on a jump leaves this path and is carried by StepLink until
 * FinishLink puts it back on the grid. The version numbers kept on the agent tell a rebuilt grid
 * or a foreign transform change from the module's own work.
 */
using System.Numerics;

namespace QuietHalls.Platform;

public sealed partial class NavigationWorld
{
    private readonly List<NavMeshAgent> _agents = new();
    internal readonly NavRoute ScratchRoute = new();

    /// <summary>Seconds of look-ahead when agents steer around each other.</summary>
    public float avoidanceTime = 1.5f;

    /// <summary>
    /// The live list, not a copy, so agents that come or go show up in it at once.
    /// </summary>
    public IReadOnlyList<NavMeshAgent> agents => _agents;

    /// <summary>
    /// Takes an agent in once; a second call for the same agent changes nothing. The position
    /// handed on is the transform lowered by baseOffset, since pos is the point on the ground and
    /// the transform sits baseOffset above it.
    /// </summary>
    internal void AddAgent(NavMeshAgent a)
    {
        if (_agents.Contains(a)) return;
        _agents.Add(a);
        a.writtenVersion = -1;
        a.warnedOffMesh = false;
        // Half a cell of excess is tolerated, and since Add is true only the first time, the
        // warning comes once per agent.
        if (a.radius > _settings.agentRadius + _settings.cellSize * 0.5f && _warned.Add(a))
            Log.Warning($"{a}: radius {a.radius} is wider than the {_settings.agentRadius} the walkable grid keeps from walls; it may brush against them.");
        PlaceAgent(a, a.transform.position - new Vector3(0f, a.baseOffset, 0f), logIfOff: true, writeTransform: true);
    }

    internal void RemoveAgent(NavMeshAgent a) => _agents.Remove(a);

    /// <summary>
    /// How far a point may lie from the grid and still be snapped to it: at least 1 m, or more for
    /// large agents. With height 2, radius 0.3 and cells of 0.1 the candidates are 1, 2 and 0.8, so
    /// the reach is 2 m.
    /// </summary>
    private float SnapReach(NavMeshAgent a) => MathF.Max(1f, MathF.Max(a.height, a.radius * 2f + _settings.cellSize * 2f));

    /// <summary>Puts the agent on the grid point nearest to <paramref name="p"/>, or marks it off the grid.</summary>
    internal bool PlaceAgent(NavMeshAgent a, Vector3 p, bool logIfOff, bool writeTransform)
    {
        var g = Grid;
        // Set whether or not the search succeeds, so an agent off the grid is not searched for
        // again on this account until the grid changes.
        a.cellVersion = meshVersion;
        if (g != null && g.Nearest(p, SnapReach(a), a.areaMask, out var c, out var q))
        {
            a.cell = c;
            a.pos = q;
            a.onMesh = true;
            a.warnedOffMesh = false;
        }
        else
        {
            a.onMesh = false;
            // A NaN or infinite point is dropped in favour of the last position, as it would spoil
            // every later distance.
            a.pos = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) ? p : a.pos;
            // The flag limits this to one warning until the agent has been on the grid again.
            if (logIfOff && !a.warnedOffMesh)
            {
                a.warnedOffMesh = true;
                Log.Warning($"{a}: no walkable ground within {SnapReach(a):0.##} m of {p}; the agent is not on the navigation mesh and stays where it is.");
            }
        }
        if (writeTransform) WriteTransform(a, rotate: false);
        else if (a.updatePosition) { a.writtenVersion = a.transform.Version; a.writtenPosition = a.transform.position; }
        return a.onMesh;
    }

    /// <summary>
    /// Unlike PlaceAgent, a miss changes nothing: the agent keeps its cell, position and state. The
    /// transform is not written here; that is left to the end of Update.
    /// </summary>
    internal void MoveAgentTo(NavMeshAgent a, Vector3 p)
    {
        var g = Grid;
        if (g != null && g.Nearest(p, SnapReach(a), a.areaMask, out var c, out var q))
        {
            a.cell = c;
            a.pos = q;
            a.onMesh = true;
            a.cellVersion = meshVersion;
        }
    }

    /// <summary>Catches up with what happened outside the module: the grid was rebuilt (the
    /// agent's cell is looked up again) or somebody moved the transform (taken as a warp that
    /// keeps the destination).</summary>
    internal void SyncAgent(NavMeshAgent a, bool built = false)
    {
        // Update has already built the grid when it passes true; other callers need it done here,
        // or meshVersion below could be out of date.
        if (!built) EnsureBuilt();
        if (a.updatePosition && a.writtenVersion != a.transform.Version)
        {
            var tp = a.transform.position - new Vector3(0f, a.baseOffset, 0f);
            // Under a millimetre counts as no move, and only the version is taken over. An agent
            // off the grid is placed again after any change, however small, because that may bring
            // it within reach.
            if (Vector3.DistanceSquared(tp, a.writtenPosition) > 1e-6f || !a.onMesh)
            {
                a.onLink = false;
                a.linkData = default;
                a.moveVelocity = Vector3.Zero;
                PlaceAgent(a, tp, logIfOff: true, writeTransform: false);
                // The old route starts at the old place, so a new one is asked for. The request
                // waits while the agent is off the grid.
                if (a.hasRequest) a.pending = true;
                return;
            }
            a.writtenVersion = a.transform.Version;
        }
        if (a.cellVersion != meshVersion)
        {
            a.cellVersion = meshVersion;
            var g = _grid;
            // A jump needs no cell, as it runs between the ends stored in linkData; FinishLink
            // looks the cell up on landing.
            if (a.onLink) return;
            // The narrow search within one step height comes first and leaves the position alone.
            // Only if the ground there is gone does PlaceAgent search wider and move the agent.
            if (g != null && !g.IsEmpty && g.CellAt(a.pos, _settings.stepHeight, _settings.stepHeight, out var c)) { a.cell = c; a.onMesh = true; }
            else PlaceAgent(a, a.pos, logIfOff: true, writeTransform: false);
        }
    }

    /// <summary>Paths planned for agents so far (re-plans included).</summary>
    public int agentPlanCount { get; private set; }

    /// <summary>
    /// Makes a route from where the agent stands to its requested point. The grid version is
    /// recorded even when planning fails, so a hopeless request is not planned again each frame,
    /// only when the grid changes or pending is set.
    /// </summary>
    private void Plan(NavMeshAgent a)
    {
        agentPlanCount++;
        a.pending = false;
        a.arrived = false;
        a.stuckTime = 0f;
        a.routeMeshVersion = meshVersion;
        var ok = PlanRoute(a.pos, a.cell, true, a.requested, a.areaMask, a.Costs(), a.radius, a.height, a.route);
        a.routeValid = ok;
        // Corner 0 is the start, so the agent heads for corner 1, or for corner 0 if it is the
        // only one.
        a.cornerIndex = ok ? Math.Min(1, a.route.corners.Count - 1) : 0;
        if (!ok) a.route.Clear();
    }

    protected internal override void Update()
    {
        EnsureBuilt();
        var dt = Engine.Clock.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            SyncAgent(a, built: true);
            // Agents off the grid or in mid-jump have no cell to plan from; their request stays
            // pending until they are back.
            if (!a.onMesh || a.onLink) continue;
            if (a.pending) Plan(a);
            else if (a.hasRequest && a.autoRepath && a.routeMeshVersion != meshVersion) Plan(a);
        }
        // Planning above also runs while time stands still, but the stages below divide by dt and
        // need a grid.
        if (dt <= 0f || _grid == null || _grid.IsEmpty) return;

        // Each stage ends for all agents before the next begins: Avoid reads the others'
        // moveVelocity, which Move overwrites, and Separate needs the positions Move has settled.
        for (var i = 0; i < _agents.Count; i++) Steer(_agents[i]);
        Avoid();
        for (var i = 0; i < _agents.Count; i++) Move(_agents[i], dt);
        Separate();
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.onMesh) WriteTransform(a, rotate: true, dt);
        }
    }

    private static float DistXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Sets the desired velocity toward the current corner, first passing corners already reached.
    /// Desired stays zero for an agent that has arrived, is stopped, waits for a plan or starts a
    /// jump here.
    /// </summary>
    private void Steer(NavMeshAgent a)
    {
        a.desired = Vector3.Zero;
        if (!a.onMesh || a.onLink || !a.routeValid || a.pending) return;
        var corners = a.route.corners;
        while (a.cornerIndex < corners.Count)
        {
            var c = corners[a.cornerIndex];
            var d = DistXZ(a.pos, c);
            if (a.route.linkAt[a.cornerIndex] >= 0)
            {
                // An agent that jumps by itself may take off from 0.15 m away; one whose jump is
                // driven from outside walks right up to the start. A link corner is never skipped
                // as passed, since the break below ends the loop.
                if (d <= 0.15f && a.autoTraverseOffMeshLink || d <= 0.02f) { StartLink(a); return; }
                break;
            }
            if (a.cornerIndex < corners.Count - 1)
            {
                // Reached, or pushed past it (by a crowd, say) toward the next one: go on from here.
                var next = corners[a.cornerIndex + 1];
                // Positive once the agent is beyond the corner in the direction of the next leg.
                // With the corner at x 0, the next at x 4 and the agent at x 0.5, z 1, it is 0.5 *
                // 4 = 2, and at 1.12 m away the corner counts as done.
                var passed = (a.pos.X - c.X) * (next.X - c.X) + (a.pos.Z - c.Z) * (next.Z - c.Z) > 0f;
                if (d <= 0.1f || passed && d <= 2f) { a.cornerIndex++; continue; }
            }
            break;
        }
        if (a.cornerIndex >= corners.Count) { a.arrived = true; return; }
        var remaining = a.RemainingAlongRoute();
        var stop = MathF.Max(0f, float.IsFinite(a.stoppingDistance) ? a.stoppingDistance : 0f);
        // Arriving and leaving have different thresholds so that small shoves do not restart the
        // walk: with a stopping distance of 1, the agent arrives at 1.001 m and sets off again
        // only beyond 1.25 m.
        if (a.arrived && remaining > stop + 0.25f) a.arrived = false;
        if (remaining <= stop + 1e-3f) a.arrived = true;
        if (a.arrived || a.isStopped) return;
        var target = corners[a.cornerIndex];
        var dir = new Vector3(target.X - a.pos.X, 0f, target.Z - a.pos.Z);
        var len = dir.Length();
        if (len < 1e-6f) return;
        var sp = MathF.Max(0f, float.IsFinite(a.speed) ? a.speed : 0f);
        if (a.autoBraking)
        {
            var accel = MathF.Max(0.01f, float.IsFinite(a.acceleration) ? a.acceleration : 8f);
            // The highest speed from which it can still stop in the distance left, v = sqrt(2 * a
            // * d). With acceleration 8 and 1 m to go that is 4 m/s; the extra 0.05 keeps the last
            // stretch from slowing to nothing.
            sp = MathF.Min(sp, MathF.Sqrt(2f * accel * MathF.Max(0f, remaining - stop)) + 0.05f);
        }
        a.desired = dir / len * sp;
    }

    /// <summary>
    /// Bends each desired velocity sideways around agents and non-carving obstacles it would come
    /// too close to within avoidanceTime. The direction changes but the speed does not.
    /// </summary>
    private void Avoid()
    {
        var n = _agents.Count;
        var tau = MathF.Max(0.1f, avoidanceTime);
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            var want = a.desired;
            var sp = want.Length();
            if (sp < 1e-4f) continue;
            var steer = Vector3.Zero;
            for (var j = 0; j < n; j++)
            {
                if (j == i) continue;
                var b = _agents[j];
                if (!b.onMesh || b.onLink) continue;
                if (MathF.Abs(b.pos.Y - a.pos.Y) > MathF.Max(a.height, b.height)) continue;
                var d = new Vector3(b.pos.X - a.pos.X, 0f, b.pos.Z - a.pos.Z);
                var r = a.radius + b.radius + 0.1f;
                var dist = d.Length();
                var reach = r + (sp + b.moveVelocity.Length()) * tau;
                if (dist > reach) continue;
                var w = want - b.moveVelocity;
                var ww = w.LengthSquared();
                if (ww < 1e-8f) continue;
                // Time of closest approach at the current velocities; zero means they are already
                // drawing apart. For two agents 3 m apart, each coming on at 2 m/s, it is 3 * 4 /
                // 16 = 0.75 s.
                var t = Math.Clamp(Vector3.Dot(d, w) / ww, 0f, tau);
                if (t <= 0f) continue;
                var closest = (d - w * t).Length();
                if (closest >= r) continue;
                // Share the sidestep by priority; somebody standing still does not step aside.
                var standing = b.desired.LengthSquared() < 1e-6f && b.moveVelocity.LengthSquared() < 1e-6f;
                // The higher priority number gives way entirely, the lower not at all, and equals
                // take half each. Against a standing agent the walker does all of it.
                var share = standing ? 1f : a.avoidancePriority > b.avoidancePriority ? 1f : a.avoidancePriority < b.avoidancePriority ? 0f : 0.5f;
                if (share <= 0f) continue;
                var cross = Cross2(want, d);
                // Pass on the side away from the other; head-on, both keep to their right.
                var side = cross > 1e-3f * sp * MathF.Max(dist, 1e-3f) ? new Vector3(want.Z, 0f, -want.X)
                         : cross < -1e-3f * sp * MathF.Max(dist, 1e-3f) ? new Vector3(-want.Z, 0f, want.X)
                         : new Vector3(want.Z, 0f, -want.X);
                side /= sp;
                // Sideways speed needed to open the missing gap in the time left. In the head-on
                // case above, with radii of 0.35, r is 0.8 and closest 0, so each equal partner
                // adds 0.5 * 0.8 / 0.75 = 0.53 m/s.
                steer += side * (share * (r - closest) / MathF.Max(t, 0.1f));
            }
            for (var j = 0; j < _obstacles.Count; j++)
            {
                var o = _obstacles[j];
                // Carving obstacles are already cut out of the grid, so routes go around them
                // without help.
                if (o.carving || o.snapshot is not { } sol) continue;
                if (sol.max.Y < a.pos.Y || sol.min.Y > a.pos.Y + a.height) continue;
                var centre = (sol.min + sol.max) * 0.5f;
                var half = (sol.max - sol.min) * 0.5f;
                var d = new Vector3(centre.X - a.pos.X, 0f, centre.Z - a.pos.Z);
                // The obstacle is treated as a standing circle around the centre of its bounds, as
                // wide as the longer half side.
                var r = a.radius + MathF.Max(half.X, half.Z) + 0.1f;
                var dist = d.Length();
                if (dist > r + sp * tau) continue;
                var t = Math.Clamp(Vector3.Dot(d, want) / (sp * sp), 0f, tau);
                if (t <= 0f) continue;
                var closest = (d - want * t).Length();
                if (closest >= r) continue;
                var cross = Cross2(want, d);
                var side = cross >= 0f ? new Vector3(want.Z, 0f, -want.X) : new Vector3(-want.Z, 0f, want.X);
                steer += side / sp * ((r - closest) / MathF.Max(t, 0.1f));
            }
            if (steer == Vector3.Zero) continue;
            var v = want + steer;
            var l = v.Length();
            // Scaled back to the wanted speed: a wish of 2 m/s ahead plus 1.5 sideways has length
            // 2.5 and becomes 1.6 ahead and 1.2 sideways.
            a.desired = l > 1e-5f ? v / l * sp : Vector3.Zero;
        }
    }

    private static float Cross2(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    /// <summary>
    /// Speeds up or brakes toward desired, walks the step along the grid and records what came of
    /// it. The cell is passed by reference so that it stays in step with the position.
    /// </summary>
    private void Move(NavMeshAgent a, float dt)
    {
        if (!a.onMesh) { a.reportedVelocity = a.moveVelocity = Vector3.Zero; return; }
        if (a.onLink) { StepLink(a, dt); return; }
        var g = _grid!;
        var accel = MathF.Max(0f, float.IsFinite(a.acceleration) ? a.acceleration : 8f);
        var v = VectorMath.MoveTowards(a.moveVelocity, a.desired, accel * dt);
        if (a.arrived || !a.routeValid || a.pending)
        {
            // Standing means standing: the walk animation keys off an exact zero.
            if (a.arrived || !a.autoBraking) v = Vector3.Zero;
        }
        var step = v * dt;
        var target = a.pos + step;
        var corners = a.route.corners;
        // Only the final corner is a place to stop; turns on the way and the starts of jumps are
        // left to Steer.
        var last = a.routeValid && a.cornerIndex == corners.Count - 1 && a.route.linkAt[a.cornerIndex] < 0;
        if (last && step != Vector3.Zero)
        {
            var end = corners[a.cornerIndex];
            var stop = MathF.Max(0f, a.stoppingDistance);
            var toEnd = DistXZ(a.pos, end) - stop;
            // The step would reach the stopping distance, so it is cut short there. At 0.52 m from
            // the end with a stopping distance of 0.5, a step of 0.05 becomes 0.02.
            if (step.Length() >= toEnd)
            {
                var dir = new Vector3(end.X - a.pos.X, 0f, end.Z - a.pos.Z);
                var dl = dir.Length();
                target = dl > 1e-6f ? a.pos + dir / dl * MathF.Max(0f, toEnd) : end;
                a.arrived = true;
            }
        }
        // An arrived agent goes on even with no step to take, so that an obstacle moving into it
        // can still push it aside.
        if (step == Vector3.Zero && !a.arrived)
        {
            a.reportedVelocity = Vector3.Zero;
            a.moveVelocity = v;
            return;
        }
        var before = a.pos;
        var after = g.MoveAlong(ref a.cell, before, target, a.areaMask);
        after = KeepOutOfObstacles(a, after);
        a.pos = after;
        var moved = new Vector3(after.X - before.X, 0f, after.Z - before.Z);
        a.reportedVelocity = a.arrived ? Vector3.Zero : (after - before) / dt;
        var intended = step.Length();
        var actual = moved.Length();
        // An agent that got less than half its step takes on the speed it really made, so it does
        // not keep pressing at full speed and shoot off once the way is free.
        a.moveVelocity = a.arrived ? Vector3.Zero : intended > 1e-6f && actual < intended * 0.5f ? moved / dt : v;
        if (a.arrived) a.moveVelocity = Vector3.Zero;

        // A wall or a crowd that keeps it from moving for a second: plan again.
        if (a.routeValid && !a.arrived && a.desired.LengthSquared() > 0.01f && actual < intended * 0.1f + 1e-5f)
        {
            a.stuckTime += dt;
            // Only asks for the plan; the next Update makes it.
            if (a.stuckTime > 1f && a.hasRequest) { a.stuckTime = 0f; a.pending = true; }
        }
        else a.stuckTime = 0f;
    }

    /// <summary>Obstacles that do not cut the grid still may not be walked through.</summary>
    private Vector3 KeepOutOfObstacles(NavMeshAgent a, Vector3 p)
    {
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.carving || o.snapshot == null) continue;
            var q = p;
            if (!o.snapshot.PushOut(ref q, MathF.Max(0f, a.radius), MathF.Max(0.01f, a.height))) continue;
            // The push is walked along the grid too, rather than set directly, and each obstacle
            // starts from where the last one left the agent.
            p = _grid!.MoveAlong(ref a.cell, p, q, a.areaMask);
        }
        return p;
    }

    /// <summary>
    /// Pushes overlapping agents apart, each pair once, with later pairs seeing the positions
    /// earlier ones left. The reported velocity is already set by then, so a shove does not show up
    /// as walking.
    /// </summary>
    private void Separate()
    {
        var n = _agents.Count;
        var g = _grid!;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.onMesh || a.onLink) continue;
            for (var j = i + 1; j < n; j++)
            {
                var b = _agents[j];
                if (!b.onMesh || b.onLink) continue;
                if (MathF.Abs(b.pos.Y - a.pos.Y) > MathF.Max(a.height, b.height) * 0.5f) continue;
                var d = new Vector3(b.pos.X - a.pos.X, 0f, b.pos.Z - a.pos.Z);
                var r = a.radius + b.radius;
                var dd = d.LengthSquared();
                if (dd >= r * r) continue;
                var dist = MathF.Sqrt(dd);
                // Two agents on the same spot have no direction between them, so x is used instead
                // of dividing by zero.
                var dir = dist > 1e-5f ? d / dist : new Vector3(1f, 0f, 0f);
                var overlap = r - dist;
                var wa = a.avoidancePriority > b.avoidancePriority ? 1f : a.avoidancePriority < b.avoidancePriority ? 0f : 0.5f;
                // A standing agent is harder to shove than one that is walking.
                if (wa == 0.5f && a.arrived != b.arrived) wa = a.arrived ? 0.25f : 0.75f;
                // The shares add up to 1, so the pair closes the whole overlap between them. With
                // an overlap of 0.2 and one of two equals arrived, that one gives 0.05 and the
                // other 0.15.
                var wb = 1f - wa;
                if (wa > 0f) a.pos = g.MoveAlong(ref a.cell, a.pos, a.pos - dir * (overlap * wa), a.areaMask);
                if (wb > 0f) b.pos = g.MoveAlong(ref b.cell, b.pos, b.pos + dir * (overlap * wb), b.areaMask);
            }
        }
    }

    // ---- jumps -----------------------------------------------------------------------------

    private void StartLink(NavMeshAgent a)
    {
        var li = a.route.linkAt[a.cornerIndex];
        var e = _grid!.links[li];
        a.onLink = true;
        a.linkEdge = li;
        a.linkT = 0f;
        // The ends are copied, so the jump can finish even if the grid and its links are rebuilt
        // meanwhile. It starts from where the agent stands, not from the link's own start, to
        // avoid a visible snap.
        a.linkData = new OffMeshLinkData { valid = true, activated = true, startPos = a.pos, endPos = e.end, owner = e.owner };
        // Moved on now, so that after landing Steer continues with the corner behind the jump.
        a.cornerIndex = Math.Min(a.cornerIndex + 1, a.route.corners.Count - 1);
        a.moveVelocity = Vector3.Zero;
        a.desired = Vector3.Zero;
    }

    private void StepLink(NavMeshAgent a, float dt)
    {
        // With automatic jumps off the agent waits here, still on the link, until FinishLink is
        // called or the setting is turned on.
        if (!a.autoTraverseOffMeshLink) { a.reportedVelocity = Vector3.Zero; return; }
        var s = a.linkData.startPos;
        var e = a.linkData.endPos;
        var len = MathF.Max(0.05f, Vector3.Distance(s, e));
        var sp = MathF.Max(0f, float.IsFinite(a.speed) ? a.speed : 0f);
        // Progress is a fraction of the straight distance: a 2 m jump at 4 m/s takes half a
        // second. The minimum length above prevents a division by zero when both ends coincide.
        a.linkT += sp * dt / len;
        if (a.linkT >= 1f) { FinishLink(a); return; }
        var before = a.pos;
        a.pos = LinkArc(s, e, a.linkT);
        a.reportedVelocity = (a.pos - before) / dt;
    }

    /// <summary>A jump: straight between the ends with a lift that peaks halfway.</summary>
    internal static Vector3 LinkArc(Vector3 s, Vector3 e, float t)
    {
        var flat = DistXZ(s, e);
        var lift = Math.Clamp(flat * 0.25f, 0.3f, 1.5f);
        var p = Vector3.Lerp(s, e, t);
        // The parabola is zero at both ends and equals lift at t = 0.5. A 4 m jump has a lift of 1
        // m; below 1.2 m it stays at 0.3, above 6 m at 1.5.
        p.Y += 4f * lift * t * (1f - t);
        return p;
    }

    /// <summary>
    /// Ends the jump at its far end, wherever the agent is in the arc. The end point must be read
    /// before linkData is cleared. If no walkable ground is near it, the agent is marked off the
    /// grid.
    /// </summary>
    internal void FinishLink(NavMeshAgent a)
    {
        var end = a.linkData.endPos;
        a.onLink = false;
        a.linkData = default;
        a.linkEdge = -1;
        a.linkT = 0f;
        var g = _grid;
        if (g != null && !g.IsEmpty && g.Nearest(end, SnapReach(a), a.areaMask, out var c, out var q))
        {
            a.cell = c;
            a.pos = q;
            a.cellVersion = meshVersion;
        }
        else a.onMesh = false;
        a.reportedVelocity = Vector3.Zero;
        WriteTransform(a, rotate: false);
    }

    /// <summary>
    /// Hands position and facing to the transform, as far as the agent's update flags allow. Off
    /// the grid the position is left alone. Without a dt the turn is zero, so only Update rotates.
    /// </summary>
    private static void WriteTransform(NavMeshAgent a, bool rotate, float dt = 0f)
    {
        if (!a.updatePosition && !a.updateRotation) return;
        var t = a.transform;
        if (a.updatePosition && a.onMesh || a.onLink)
        {
            if (a.updatePosition) t.position = a.pos + new Vector3(0f, a.baseOffset, 0f);
        }
        if (rotate && a.updateRotation)
        {
            var v = a.onLink ? a.linkData.endPos - a.linkData.startPos : a.reportedVelocity;
            v.Y = 0f;
            // Below 0.1 m/s the direction is mostly noise, so the agent keeps its facing.
            if (v.LengthSquared() > 0.01f)
            {
                var goal = VectorMath.LookRotation(v);
                var turn = MathF.Max(0f, float.IsFinite(a.angularSpeed) ? a.angularSpeed : 0f) * dt;
                t.rotation = VectorMath.RotateTowards(t.rotation, goal, turn);
            }
        }
        if (a.updatePosition)
        {
            // Read after both writes above, so that SyncAgent takes the resulting version for the
            // module's own and not for a warp.
            a.writtenVersion = t.Version;
            a.writtenPosition = t.position - new Vector3(0f, a.baseOffset, 0f);
        }
    }
}
