/*
 * Steps bodies and characters and answers ray, sphere and overlap queries over one shared set of
 * collider shapes. Registration and shape changes mark the trees out of date and note where static
 * geometry changed; Sync turns those marks into fresh shapes and rebuilt or refitted trees, so
 * queries and the step call it before they read a tree. PhysicsStep gathers contacts, Solve turns
 * them into velocity changes, and only then do the bodies move. The same gathering stamps a
 * ContactPair with the step number, and DeliverContacts compares that stamp to choose enter, stay
 * or exit. Candidate lists are reused, so each search overwrites the result of the one before it.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// The physics module: colliders, rigid bodies and character capsules register here while they
/// are enabled. Static colliders live in a bounding-volume tree that is rebuilt only when statics
/// come or go and refitted when they move; colliders of bodies and characters are kept in a short
/// list. Each fixed step integrates the bodies, resolves their contacts, then tells both sides of
/// every trigger and collision contact: enter once, stay every step, exit when the contact ends or
/// one side is disabled, deactivated or destroyed.
/// A contact is only reported when at least one side is a rigid body (kinematic or not) or a
/// character capsule; two pieces of static geometry never report each other. A sleeping body keeps
/// its contacts without hearing stay until it wakes.
/// </summary>
public sealed class PhysicsWorld : EngineModule
{
    public override int Order => 200;

    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>A body falling below this height is put back where it last rested.</summary>
    public float killHeight = -100f;
    /// <summary>
    /// Passes that Solve makes over all contacts. Each pass corrects what the other contacts
    /// disturbed, so more passes settle stacks better at a cost that grows in proportion. At 0 no
    /// impulse is applied, but overlaps are still pushed apart.
    /// </summary>
    public int solverIterations = 6;
    /// <summary>Penetration left alone so resting contacts stay in touch from step to step.</summary>
    public float contactSlop = 0.005f;
    /// <summary>
    /// Read only for queries that ask for UseGlobal; it starts false, so those queries pass through
    /// triggers until it is set.
    /// </summary>
    public bool queriesHitTriggers;

    /// <summary>
    /// Change counter that Sync compares with the value it last saw. Code that changes a collider
    /// without touching a transform or the set of shapes has to change this, or Sync returns early
    /// and the old shape stays in use.
    /// </summary>
    internal static int ParamStamp;

    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// The two proxy lists are refilled from _colliders only when the topology is dirty, and each
    /// feeds its own tree. Keeping moving shapes apart means a moving body refits the moving tree
    /// and leaves the static one alone.
    /// </summary>
    private readonly List<ShapeProxy> _staticProxies = new();
    private readonly List<ShapeProxy> _dynamicProxies = new();
    private readonly BoundingVolumeTree _tree = new();
    private readonly BoundingVolumeTree _movingTree = new();
    internal readonly List<RigidBody> _bodies = new();
    internal readonly List<CharacterCapsule> _characters = new();
    /// <summary>
    /// Starts true so that the first Sync builds both trees.
    /// </summary>
    private bool _topologyDirty = true;
    private bool _staticMoved;
    private int _syncedTransforms = int.MinValue, _syncedParams = int.MinValue;
    /// <summary>
    /// Boxes where static geometry appeared, vanished or moved. The next step wakes the sleeping
    /// bodies that overlap one of them and then empties the list; without it a sleeper would keep
    /// hanging where its floor was removed.
    /// </summary>
    private readonly List<Aabb> _changedRegions = new();
    /// <summary>
    /// Raised once for each query that must list a collider only once. A collider carrying the
    /// current number is already in the result, which saves building a set for each query.
    /// </summary>
    private int _queryStamp;
    /// <summary>
    /// Bit j of entry i is set while layers i and j may touch. The table has to stay symmetric,
    /// because MayTouch reads the row of one side only.
    /// </summary>
    private readonly int[] _layerCollisionMasks = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();

    /// <summary>
    /// Finds the current pair for a key. _pairs can also hold an older, broken pair with the same
    /// key that still has its exit to deliver, so the two may differ in size.
    /// </summary>
    private readonly Dictionary<long, ContactPair> _pairMap = new();
    private readonly List<ContactPair> _pairs = new();
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<BodyContact> _contacts = new();
    private readonly List<ShapeProxy> _stepCandidates = new();
    /// <summary>
    /// Overwritten by the public queries. It is separate from _stepCandidates so that a query
    /// cannot change the list a gathering loop is walking.
    /// </summary>
    private readonly List<ShapeProxy> _queryCandidates = new();
    internal readonly List<ShapeProxy> _moveCandidates = new();
    private readonly List<Vector3> _debugContacts = new();
    /// <summary>
    /// Number of the running step; a pair whose Seen equals it was touched in this step.
    /// </summary>
    internal int _step;

    public PhysicsWorld()
    {
        // ~0 sets all 32 bits, so at the start each layer may touch each other layer and itself.
        Array.Fill(_layerCollisionMasks, ~0);
    }

    // ---- registration ----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // A second call for the same world does nothing. The order below matters: the body decides
        // whether the collider is static, and the shapes must be refreshed before NoteRegion reads
        // their bounds.
        if (c._world == this) return;
        c._world = this;
        c._body = c.FindBody();
        c._static = c._body == null && c is not CharacterCapsule;
        c.EnsureProxies();
        c.RefreshShapes();
        // Remembers the position in the list so that Unregister can take the collider out without
        // a search.
        c._listSlot = _colliders.Count;
        _colliders.Add(c);
        c._body?.AttachCollider(c);
        _topologyDirty = true;
        if (c._static) NoteRegion(c);
    }

    internal void Unregister(Collider c)
    {
        if (c._world != this) return;
        var slot = c._listSlot;
        if (slot >= 0 && slot < _colliders.Count && _colliders[slot] == c)
        {
            // The last entry fills the hole, so removal costs the same for any list length but
            // does not keep the order. With five entries and slot 2 removed, entry 4 moves to slot
            // 2 and is told its new slot.
            var last = _colliders[^1];
            _colliders[slot] = last;
            last._listSlot = slot;
            _colliders.RemoveAt(_colliders.Count - 1);
        }
        // Must follow the swap: when the collider is itself the last entry, the swap has just
        // written its old slot back into it.
        c._listSlot = -1;
        c._body?.DetachCollider(c);
        if (c._static) NoteRegion(c);
        // Pairs are only marked here, not removed, because this can run from a contact callback
        // while DeliverContacts walks the list. The marked pair gets its exit when its turn comes.
        foreach (var p in _pairs)
            if (p.A == c || p.B == c) p.Broken = true;
        c._world = null;
        _topologyDirty = true;
    }

    /// <summary>The set of shapes of a collider changed (a static box set gained or lost boxes).</summary>
    internal void ShapesChanged(Collider c)
    {
        // The new world shapes are not computed here. The two dirty flags make the next Sync pass
        // its early return and refresh this collider.
        c.EnsureProxies();
        c._shapeDirty = true;
        _topologyDirty = true;
        if (c._static) NoteRegion(c);
    }

    internal void Register(RigidBody b)
    {
        if (b._world == this) return;
        b._world = this;
        b._index = _bodies.Count;
        _bodies.Add(b);
        // Comes last, when the list and _world already show the new state, because it asks each
        // collider again which body it belongs to.
        Reclassify(b);
    }

    internal void Unregister(RigidBody b)
    {
        if (b._world != this) return;
        var i = b._index;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == b)
        {
            // Same swap removal as for colliders. _index must stay equal to the position in
            // _bodies, since GatherBodyContacts uses it to decide which of two bodies handles
            // their contact.
            var last = _bodies[^1];
            _bodies[i] = last;
            last._index = i;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        b._index = -1;
        b._world = null;
        Reclassify(b);
    }

    /// <summary>
    /// Adds to the list of characters only. A capsule is also a collider, and that part goes
    /// through the Collider overload, which the compiler picks by the static type of the argument.
    /// The Contains check keeps a capsule from being stepped twice.
    /// </summary>
    internal void Register(CharacterCapsule c) { if (!_characters.Contains(c)) _characters.Add(c); }
    internal void Unregister(CharacterCapsule c) => _characters.Remove(c);

    // Colliders under a body that came or went change between static and moving.
    private void Reclassify(RigidBody b)
    {
        foreach (var c in b.sceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c._world != this) continue;
            var body = c.FindBody();
            // Colliders that still belong to the same body keep their contacts and their place in
            // the trees.
            if (body == c._body) continue;
            // Noted while _static still holds the old value, so that sleepers resting on geometry
            // that now becomes part of a body are woken.
            if (c._static) NoteRegion(c);
            c._body?.DetachCollider(c);
            c._body = body;
            c._static = body == null && c is not CharacterCapsule;
            body?.AttachCollider(c);
            // Ends the contacts made under the old owner: listeners that had an enter get an exit,
            // and a contact that still holds starts again with a new enter.
            foreach (var p in _pairs) if (p.A == c || p.B == c) p.Broken = true;
            _topologyDirty = true;
        }
    }

    private void NoteRegion(Collider c)
    {
        // Uses the bounds as they are now. To cover a move, the caller has to call this before and
        // after the shapes are refreshed, as Sync does.
        foreach (var p in c._proxies)
            if (p.Valid) NoteRegion(p.Shape.Bounds);
    }

    private void NoteRegion(in Aabb box)
    {
        // Each box grows by 0.05 so that a body resting on the surface, with a small gap, still
        // overlaps it. The list stops at 64 entries: from the 65th region on, boxes are merged
        // into the last one. That may wake more bodies than needed, but no region is dropped.
        if (_changedRegions.Count < 64) _changedRegions.Add(box.Expanded(0.05f));
        else _changedRegions[63] = Aabb.Union(_changedRegions[63], box.Expanded(0.05f));
    }

    public int colliderCount => _colliders.Count;
    public int bodyCount => _bodies.Count;

    // ---- layers ------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast to uint turns a negative layer into a huge number, so one comparison checks
        // both ends of 0..31. A bad layer is logged and changes nothing.
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) { Log.Warning($"IgnoreLayerCollision: layer {layer1} or {layer2} is outside 0..31"); return; }
        // Both directions are written to keep the table symmetric: ignoring layers 3 and 5 clears
        // bit 5 of entry 3 and bit 3 of entry 5. This affects touching only; queries filter by
        // their own layerMask.
        if (ignore) { _layerCollisionMasks[layer1] &= ~(1 << layer2); _layerCollisionMasks[layer2] &= ~(1 << layer1); }
        else { _layerCollisionMasks[layer1] |= 1 << layer2; _layerCollisionMasks[layer2] |= 1 << layer1; }
    }

    /// <summary>
    /// A layer outside 0..31 gives false, that is, not ignored.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (_layerCollisionMasks[layer1] & (1 << layer2)) == 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == null || b == null) return;
        var key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Whether two colliders may touch at all (layer matrix, exclude masks, ignored pairs).</summary>
    internal bool MayTouch(Collider a, Collider b)
    {
        // Gives the same answer whichever side comes first. An exclude mask on either collider is
        // enough to refuse, and the Count test spares the key and the hash lookup while no pair is
        // ignored.
        int la = a._sceneObject!.layer, lb = b._sceneObject!.layer;
        if ((_layerCollisionMasks[la & 31] & (1 << (lb & 31))) == 0) return false;
        if ((a.excludeLayers & (1 << (lb & 31))) != 0 || (b.excludeLayers & (1 << (la & 31))) != 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    private static long PairKey(Collider a, Collider b)
    {
        // The smaller id goes into the upper 32 bits and the larger into the lower, so ids 7 and 3
        // give (3 << 32) | 7 in either order. The cast to uint keeps a negative id from filling
        // the upper half with ones.
        long x = a.id, y = b.id;
        return x < y ? (x << 32) | (uint)y : (y << 32) | (uint)x;
    }

    // ---- keeping shapes current --------------------------------------------------------

    /// <summary>Brings every collider's world shape up to date with its transform. Cheap when nothing moved.</summary>
    public void Sync()
    {
        // Both stamps and the topology flag must be unchanged to skip the work. One transform that
        // moved anywhere leads to a pass over all colliders, in which the unchanged ones are
        // skipped by version.
        if (_syncedTransforms == Transform.ChangeStamp && _syncedParams == ParamStamp && !_topologyDirty) return;
        var movingMoved = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c._shapeDirty && c.transform.Version == c._syncedVersion) continue;
            movingMoved |= !c._static;
            if (c._static)
            {
                // Noted here with the old bounds and again after the refresh with the new ones, so
                // sleepers wake both where the geometry was and where it arrives.
                NoteRegion(c);
                _staticMoved = true;
            }
            c.EnsureProxies();
            c.RefreshShapes();
            if (c._static) NoteRegion(c);
        }
        if (_topologyDirty)
        {
            // A rebuild reads the shapes just refreshed, so it also covers moved statics and the
            // pending refit is dropped.
            _topologyDirty = false;
            _staticMoved = false;
            _staticProxies.Clear();
            _dynamicProxies.Clear();
            foreach (var c in _colliders)
                foreach (var p in c._proxies)
                    (c._static ? _staticProxies : _dynamicProxies).Add(p);
            _tree.Build(_staticProxies);
            _movingTree.Build(_dynamicProxies);
        }
        else
        {
            // With the same shapes in the trees, only their boxes need to be updated, and only in
            // the tree where something moved.
            if (_staticMoved) { _staticMoved = false; _tree.Refit(); }
            if (movingMoved) _movingTree.Refit();
        }
        _syncedTransforms = Transform.ChangeStamp;
        _syncedParams = ParamStamp;
    }

    // ---- queries -----------------------------------------------------------------------

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers;

    /// <summary>
    /// Refuses input that would spoil the traversal: NaN or infinite vectors, a direction shorter
    /// than about 1e-6, which cannot be normalised reliably, and a negative or NaN distance. An
    /// infinite distance is allowed.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        Mathf.IsFinite(origin) && Mathf.IsFinite(direction) && direction.LengthSquared() > 1e-12f && !float.IsNaN(maxDistance) && maxDistance >= 0f;

    /// <summary>
    /// Keeps the nearest hit. The value a visit returns is the new length limit of the ray:
    /// returning t shortens it so that later shapes must be closer, and returning maxT means the
    /// shape did not count.
    /// </summary>
    private struct NearestRay : BoundingVolumeTree.IRayVisitor
    {
        public Vector3 O, D, InvD;
        public int Mask;
        public bool Triggers;
        public ShapeProxy? Best;
        public float T;

        public float Visit(ShapeProxy p, float maxT)
        {
            if (!p.Valid || !Geometry.RayDistance(p.Shape, O, D, InvD, maxT, out var t)) return maxT;
            // Filters read the owner, so they run only for real hits.
            var c = p.Owner;
            if (c.isTrigger && !Triggers) return maxT;
            if ((Mask & (1 << (c._sceneObject!.layer & 31))) == 0) return maxT;
            Best = p; T = t;
            return t;
        }

        /// <summary>
        /// The distance is already known on this path, so only the trigger and layer filters remain
        /// to be checked.
        /// </summary>
        public float VisitAligned(ShapeProxy p, float t, float maxT)
        {
            var c = p.Owner;
            if (c.isTrigger && !Triggers) return maxT;
            if ((Mask & (1 << (c._sceneObject!.layer & 31))) == 0) return maxT;
            Best = p; T = t;
            return t;
        }
    }

    /// <summary>
    /// Collects hits along the whole ray, so a visit returns maxT unchanged; shortening the ray
    /// would lose the colliders further on.
    /// </summary>
    private struct AllRay : BoundingVolumeTree.IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public bool Triggers;
        public List<RaycastHit> Into;
        public int Stamp;

        public float Visit(ShapeProxy p, float maxT)
        {
            if (!p.Valid) return maxT;
            var c = p.Owner;
            if (c.isTrigger && !Triggers) return maxT;
            if ((Mask & (1 << (c._sceneObject!.layer & 31))) == 0) return maxT;
            if (!Geometry.Raycast(p.Shape, O, D, maxT, out var t, out var n, out var uv)) return maxT;
            // One hit per collider: the nearest of its shapes.
            if (c._queryStamp == Stamp)
            {
                // The list is searched only when the stamp says this collider is already in it. If
                // one box of a set was hit at 4.0 and another at 2.5, the entry is replaced by the
                // hit at 2.5 and the count stays the same.
                for (var i = 0; i < Into.Count; i++)
                    if (Into[i].collider == c)
                    {
                        if (t < Into[i].distance) Into[i] = Hit(p, O, D, t, n, uv);
                        return maxT;
                    }
            }
            c._queryStamp = Stamp;
            Into.Add(Hit(p, O, D, t, n, uv));
            return maxT;
        }

        /// <summary>
        /// Ignores the known distance, because the full test is needed for the normal and texture
        /// coordinate.
        /// </summary>
        public float VisitAligned(ShapeProxy p, float t, float maxT) => Visit(p, maxT);
    }

    private static RaycastHit Hit(ShapeProxy p, Vector3 o, Vector3 d, float t, Vector3 n, Vector2 uv) =>
        new() { point = o + d * t, normal = n, distance = t, textureCoord = uv, collider = p.Owner, shapeIndex = p.Index };

    private void RayTraverse<T>(Vector3 o, Vector3 d, float maxT, ref T v) where T : struct, BoundingVolumeTree.IRayVisitor
    {
        // The limit left by the static tree is passed on, so for a nearest-hit search the moving
        // tree only looks in front of the static hit. The visitor goes by reference so that what
        // it found in the first tree is still there in the second.
        maxT = _tree.Raycast(o, d, maxT, ref v);
        _movingTree.Raycast(o, d, maxT, ref v);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance)) return false;
        Sync();
        var d = Vector3.Normalize(direction);
        // A zero component of the direction gives an infinite inverse, not an exception, as this
        // is float division.
        var v = new NearestRay { O = origin, D = d, InvD = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z), Mask = layerMask, Triggers = HitsTriggers(triggers) };
        RayTraverse(origin, d, maxDistance, ref v);
        if (v.Best == null) return false;
        // The traversal found only the shape and its distance. The normal and texture coordinate
        // are computed once for the winner, with 1e-3 of extra length so that rounding does not
        // lose the hit. If that test still misses, the traversal distance stands and the normal
        // faces back along the ray.
        var t = v.T; var n = -d; var uv = Vector2.Zero;
        if (Geometry.Raycast(v.Best.Shape, origin, d, v.T + 1e-3f, out var t2, out var n2, out var uv2)) { t = t2; n = n2; uv = uv2; }
        hit = Hit(v.Best, origin, d, t, n, uv);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into the caller's list; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the ray is checked, so a refused ray leaves an empty list and not the
        // results of an earlier call.
        results.Clear();
        if (!ValidRay(origin, direction, maxDistance)) return 0;
        Sync();
        var v = new AllRay { O = origin, D = Vector3.Normalize(direction), Mask = layerMask, Triggers = HitsTriggers(triggers), Into = results, Stamp = ++_queryStamp };
        RayTraverse(origin, v.D, maxDistance, ref v);
        // The visiting order follows the trees, not the distance. The sort is not stable, so hits
        // at equal distance may come in either order.
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return results.Count;
    }

    private struct Collect : BoundingVolumeTree.IBoxVisitor
    {
        public List<ShapeProxy> Into;
        public void Visit(ShapeProxy proxy) { if (proxy.Valid) Into.Add(proxy); }
    }

    /// <summary>Every valid shape whose box overlaps <paramref name="box"/>.</summary>
    internal void Candidates(in Aabb box, List<ShapeProxy> into)
    {
        // A coarse search by box only: callers must still test the exact shapes. It does not call
        // Sync, so the trees must already be current.
        into.Clear();
        var v = new Collect { Into = into };
        _tree.Query(box, ref v);
        _movingTree.Query(box, ref v);
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!Mathf.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        Sync();
        var box = new Aabb(center - new Vector3(radius), center + new Vector3(radius));
        Candidates(box, _queryCandidates);
        var hitTriggers = HitsTriggers(triggers);
        var stamp = ++_queryStamp;
        foreach (var p in _queryCandidates)
        {
            var c = p.Owner;
            // The cheap filters run before the geometry test. The stamp is set only after a true
            // overlap, because another shape of the same collider may still touch when this one
            // does not.
            if (c._queryStamp == stamp || c.isTrigger && !hitTriggers || (layerMask & (1 << (c._sceneObject!.layer & 31))) == 0) continue;
            if (!Geometry.OverlapsSphere(p.Shape, center, radius)) continue;
            c._queryStamp = stamp;
            results.Add(c);
        }
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!Mathf.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return false;
        Sync();
        Candidates(new Aabb(center - new Vector3(radius), center + new Vector3(radius)), _queryCandidates);
        var hitTriggers = HitsTriggers(triggers);
        // Needs no stamp, as the first shape that overlaps ends the search.
        foreach (var p in _queryCandidates)
        {
            var c = p.Owner;
            if (c.isTrigger && !hitTriggers || (layerMask & (1 << (c._sceneObject!.layer & 31))) == 0) continue;
            if (Geometry.OverlapsSphere(p.Shape, center, radius)) return true;
        }
        return false;
    }

    /// <summary>Colliders overlapping a box or capsule query shape, into the caller's list.</summary>
    internal int OverlapShape(in WorldShape shape, List<Collider>? results, int layerMask, QueryTriggerInteraction triggers)
    {
        results?.Clear();
        Sync();
        Candidates(shape.Bounds, _queryCandidates);
        var hitTriggers = HitsTriggers(triggers);
        var stamp = ++_queryStamp;
        var count = 0;
        foreach (var p in _queryCandidates)
        {
            var c = p.Owner;
            if (c._queryStamp == stamp || c.isTrigger && !hitTriggers || (layerMask & (1 << (c._sceneObject!.layer & 31))) == 0) continue;
            if (!Geometry.Contact(shape, p.Shape, out _)) continue;
            c._queryStamp = stamp;
            count++;
            // Without a list the caller only wants to know whether anything overlaps, so the first
            // hit ends the search and the count is 1 at most.
            if (results == null) return 1;
            results.Add(c);
        }
        return count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance) || !float.IsFinite(radius) || radius < 0f) return false;
        Sync();
        var d = Vector3.Normalize(direction);
        // An infinite reach would break the search box: a zero component of d times infinity is
        // NaN. Such a cast is limited to 10000 units; a finite distance is used as given.
        var reach = float.IsPositiveInfinity(maxDistance) ? 1e4f : maxDistance;
        var end = origin + d * reach;
        var box = new Aabb(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        Candidates(box, _queryCandidates);
        var hitTriggers = HitsTriggers(triggers);
        var best = reach; var found = false;
        foreach (var p in _queryCandidates)
        {
            var c = p.Owner;
            if (c.isTrigger && !hitTriggers || (layerMask & (1 << (c._sceneObject!.layer & 31))) == 0) continue;
            // The best distance so far is the limit for the next shape, so each accepted hit
            // replaces the one before and the last one stands.
            if (!Geometry.SphereCast(p.Shape, origin, radius, d, best, out var t, out var point, out var n)) continue;
            best = t; found = true;
            hit = new RaycastHit { point = point, normal = n, distance = t, collider = c, shapeIndex = p.Index };
        }
        return found;
    }

    // ---- the step ----------------------------------------------------------------------

    /// <summary>One contact of a moving body for the solver.</summary>
    private struct BodyContact
    {
        public RigidBody A;
        public RigidBody? B;       // null: static geometry or an immovable side
        public Vector3 VelocityB;  // velocity of an immovable side (kinematic body, character)
        public Vector3 Normal;     // pushes A out of B
        public Vector3 Ra, Rb;     // contact point from each body's centre
        public float Depth;
        public float Friction, StaticFriction, BounceTarget;
        public float NormalImpulse;
        public Vector3 TangentImpulse;
    }

    protected internal override void PhysicsStep(float dt)
    {
        // A step of zero or negative length changes nothing and delivers no callbacks.
        if (dt <= 0f) return;
        // Raised before any gathering, because SeePair stamps pairs with this number and
        // DeliverContacts compares it.
        _step++;
        Sync();
        foreach (var b in _bodies) b.BeginStep(dt);
        // Runs before velocities are integrated, so a body woken here can take part in this same
        // step. Regions noted by the Sync that follows wait for the next step.
        WakeAroundChangedRegions();
        Sync();
        foreach (var b in _bodies) if (b.Simulated) b.IntegrateVelocity(gravity, dt);

        _contacts.Clear();
        _debugContacts.Clear();
        foreach (var b in _bodies) if (b.Simulated) GatherBodyContacts(b);
        foreach (var b in _bodies) if (b.isKinematic) GatherOverlaps(b._colliders, b, null, 0f);
        foreach (var ch in _characters)
        {
            if (ch._world != this) continue;
            // The capsule is enlarged by its skin plus 0.01, so that solid things within that gap
            // count as touched.
            GatherOverlaps(null, null, ch, ch.skinWidth + 0.01f);
            // Triggers the character crossed while moving are reported even if it no longer
            // overlaps them. Such a trigger gets its enter now and its exit in the next step; one
            // already seen above is not counted twice.
            foreach (var t in ch._crossedTriggers)
                if (t._world == this && t.isTrigger) SeePair(ch, t, true, default, ch.velocity);
            ch._crossedTriggers.Clear();
        }

        // Velocities are corrected before positions are integrated, so bodies move with the solved
        // velocity. Callbacks come at the very end, when the loops over bodies and characters are
        // over, because a handler may register or remove them.
        Solve(dt);
        foreach (var b in _bodies) if (b.Simulated) b.IntegratePosition(dt, this);
        foreach (var b in _bodies) b.EndStep(dt, this);
        Sync();
        DeliverContacts();
    }

    private void WakeAroundChangedRegions()
    {
        if (_changedRegions.Count == 0) return;
        foreach (var b in _bodies)
        {
            if (!b._asleep) continue;
            var box = b.WorldBox();
            foreach (var r in _changedRegions)
                if (r.Overlaps(box)) { b.WakeUp(); break; }
        }
        _changedRegions.Clear();
    }

    /// <summary>
    /// Scratch space for the corner points of one box pair; it is overwritten by the next pair, so
    /// its contents must be used at once.
    /// </summary>
    private readonly Vector3[] _cornerPoints = new Vector3[8];

    private void GatherBodyContacts(RigidBody a)
    {
        foreach (var ca in a._colliders)
        {
            foreach (var pa in ca._proxies)
            {
                if (!pa.Valid) continue;
                Candidates(pa.Shape.Bounds.Expanded(0.01f), _stepCandidates);
                foreach (var pb in _stepCandidates)
                {
                    var cb = pb.Owner;
                    if (cb == ca) continue;
                    var bodyB = cb._body;
                    // Shapes of one body never collide with each other, and turning off
                    // detectCollisions on either body drops the contact, triggers included.
                    if (bodyB == a || !a.detectCollisions || bodyB != null && !bodyB.detectCollisions) continue;
                    // Two awake bodies meet once, from the side listed first.
                    if (bodyB != null && bodyB.Simulated && bodyB._index < a._index) continue;
                    if (!MayTouch(ca, cb)) continue;
                    if (ca.isTrigger || cb.isTrigger)
                    {
                        // Triggers are reported but add no solver contact, so nothing is pushed.
                        if (Geometry.Contact(pa.Shape, pb.Shape, out var tc)) SeePair(ca, cb, true, tc, Vector3.Zero);
                        continue;
                    }
                    if (!Geometry.Contact(pa.Shape, pb.Shape, out var c)) continue;
                    // From here on, other is the body that receives impulses. It becomes null for
                    // a character, a kinematic body or a sleeper left asleep; the solver then
                    // treats that side as immovable, moving at vb.
                    var other = bodyB;
                    var vb = Vector3.Zero;
                    // A character stands like a wall here; it pushes bodies itself as it moves.
                    if (cb is CharacterCapsule) other = null;
                    else if (other != null && other.isKinematic) { vb = other._kinematicVelocity; other = null; }
                    else if (other != null && other._asleep)
                    {
                        // Resting on a sleeper is not hitting it: wake it only for a real blow
                        // (faster than a step of gravity) or a deep overlap.
                        var approach = Vector3.Dot(a._velocity, c.Normal);
                        if (approach < -0.5f || c.Depth > contactSlop * 4f) other.WakeUp();
                        else other = null;
                    }
                    var sa = ca.Surface; var sb = cb.Surface;
                    var e = PhysicMaterial.Combine(sa.bounciness, sb.bounciness, sa.bounceCombine, sb.bounceCombine);
                    var friction = PhysicMaterial.Combine(sa.dynamicFriction, sb.dynamicFriction, sa.frictionCombine, sb.frictionCombine);
                    var staticFriction = PhysicMaterial.Combine(sa.staticFriction, sb.staticFriction, sa.frictionCombine, sb.frictionCombine);
                    // Box on box bears at every corner that touches; other shapes at one point.
                    var points = _cornerPoints;
                    var count = Geometry.BoxBoxPoints(pa.Shape, pb.Shape, c.Depth, points);
                    // A count of 0 means there are no corner points to use, and the single contact
                    // point stands in for them.
                    if (count == 0) { points[0] = c.Point; count = 1; }
                    for (var k = 0; k < count; k++)
                    {
                        // Offsets are measured from the body's simulated centre, as the cross
                        // products in the solver need them.
                        var ra = points[k] - a.SimPosition;
                        var rb = other != null ? points[k] - other.SimPosition : Vector3.Zero;
                        var pointVelA = a._velocity + Vector3.Cross(a._angular, ra);
                        var pointVelB = other != null ? other._velocity + Vector3.Cross(other._angular, rb) : vb;
                        // Approach speed at this point before solving. At -4 with a bounciness of
                        // 0.5 the solver aims for +2 away from B; an approach slower than 1 gets
                        // no bounce, so that resting contacts do not keep hopping.
                        var relN = Vector3.Dot(pointVelA - pointVelB, c.Normal);
                        _contacts.Add(new BodyContact
                        {
                            // The overlap is pushed out once per pair, not once per corner.
                            A = a, B = other, VelocityB = vb, Normal = c.Normal, Depth = k == 0 ? c.Depth : 0f, Ra = ra, Rb = rb,
                            Friction = friction, StaticFriction = staticFriction,
                            BounceTarget = relN < -1f ? -e * relN : 0f,
                        });
                    }
                    // A normal with Y above 0.5 leans less than 60 degrees from straight up, which
                    // counts as being held from below. For the other body the same normal is read
                    // reversed.
                    if (c.Normal.Y > 0.5f) a._supported = true;
                    if (other != null && -c.Normal.Y > 0.5f) other._supported = true;
                    _debugContacts.Add(c.Point);
                    SeePair(ca, cb, false, c, a.velocity - (other?.velocity ?? vb));
                }
            }
        }
    }

    /// <summary>Contacts of sides that are not simulated here (kinematic bodies, characters):
    /// only reported, except that they wake sleeping bodies they reach.</summary>
    private void GatherOverlaps(List<Collider>? colliders, RigidBody? body, CharacterCapsule? ch, float inflate)
    {
        if (ch != null) GatherOverlapsOf(ch, body, ch, inflate);
        else if (colliders != null) foreach (var c in colliders) GatherOverlapsOf(c, body, null, inflate);
    }

    private void GatherOverlapsOf(Collider ca, RigidBody? body, CharacterCapsule? ch, float inflate)
    {
        foreach (var pa in ca._proxies)
        {
            if (!pa.Valid) continue;
            Candidates(pa.Shape.Bounds.Expanded(inflate + 0.01f), _stepCandidates);
            foreach (var pb in _stepCandidates)
            {
                var cb = pb.Owner;
                // Colliders of the body that is asking are skipped, since a body does not report
                // itself.
                if (cb == ca || body != null && cb._body == body) continue;
                if (ch != null && ch.Owns(cb)) continue;
                // A simulated body already reported its contacts with this side.
                if (cb._body != null && cb._body.Simulated && !cb.isTrigger && !ca.isTrigger) continue;
                if (!MayTouch(ca, cb)) continue;
                // Triggers are tested with the true shape; the margin below applies to solid
                // contacts of round shapes only.
                var trigger = ca.isTrigger || cb.isTrigger;
                // A kinematic body grazing walls or other kinematic bodies (a door in its frame) is no news.
                if (!trigger && ch == null && (cb._static || cb._body != null && cb._body.isKinematic)) continue;
                var shape = pa.Shape;
                if (!trigger && inflate > 0f && shape.IsRound)
                {
                    shape.Radius += inflate;
                    shape.Bounds = shape.Bounds.Expanded(inflate);
                }
                if (!Geometry.Contact(shape, pb.Shape, out var c)) continue;
                var v = ch != null ? ch.velocity : body?._kinematicVelocity ?? Vector3.Zero;
                // A sleeper is woken only when the mover is faster than the wake speed, compared
                // as squares. A platform at rest therefore does not wake its load in each step.
                if (cb._body != null && cb._body._asleep && !cb._body.isKinematic && v.LengthSquared() > RigidBody.WakeSpeed2) cb._body.WakeUp();
                // Two kinematic bodies can both reach this line for one trigger contact; the pair
                // key is the same from either side, so SeePair records it once.
                SeePair(ca, cb, trigger, c, v - (cb._body?.velocity ?? Vector3.Zero));
            }
        }
    }

    private void Solve(float dt)
    {
        if (_contacts.Count == 0) return;
        // BodyContact is a struct, and the list indexer would hand out copies. The span lets the
        // passes add to the stored impulses in place; the list must not grow while the span is in
        // use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_contacts);
        for (var it = 0; it < solverIterations; it++)
        {
            for (var i = 0; i < span.Length; i++)
            {
                ref var c = ref span[i];
                var a = c.A; var b = c.B;
                var invA = a.InverseMass; var invB = b?.InverseMass ?? 0f;
                var invIA = a.InverseInertia; var invIB = b?.InverseInertia ?? 0f;
                // Two sides that cannot move have nothing to solve, and k below would have no mass
                // part to divide by.
                if (invA + invB <= 0f) continue;
                var n = c.Normal;

                // Impulses act at the contact point, so a box landing on a corner tips over flat.
                var rel = PointVelocity(a, c.Ra) - (b != null ? PointVelocity(b, c.Rb) : c.VelocityB);
                var vn = Vector3.Dot(rel, n);
                var can = Vector3.Cross(c.Ra, n); var cbn = Vector3.Cross(c.Rb, n);
                // Change of speed along the normal per unit of impulse, with the turning it
                // causes. For invA = 1, immovable B and a contact in line with the centre, k is 1,
                // so an approach of -3 needs an impulse of 3. With invIA = 6 and a lever of 0.5, k
                // is 2.5 and 1.2 is enough.
                var k = invA + invB + invIA * can.LengthSquared() + invIB * cbn.LengthSquared();
                var jn = (c.BounceTarget - vn) / k;
                // The running total is clamped, not the single correction, so a later pass may
                // take back part of an earlier push while the contact never pulls. With a total of
                // 3, a correction of -5 is applied as -3.
                var acc = MathF.Max(c.NormalImpulse + jn, 0f);
                jn = acc - c.NormalImpulse;
                c.NormalImpulse = acc;
                Apply(a, b, c.Ra, c.Rb, n * jn, invA, invB, invIA, invIB);

                // Coulomb friction against the normal impulse gathered so far.
                rel = PointVelocity(a, c.Ra) - (b != null ? PointVelocity(b, c.Rb) : c.VelocityB);
                // The part of the velocity, read again after the normal impulse, that slides along
                // the surface.
                var vt = rel - n * Vector3.Dot(rel, n);
                var speed2 = vt.LengthSquared();
                // Below a sliding speed of 1e-7 there is no reliable direction to divide out, and
                // nothing worth slowing.
                if (speed2 < 1e-14f) continue;
                var tdir = vt / MathF.Sqrt(speed2);
                var cat = Vector3.Cross(c.Ra, tdir); var cbt = Vector3.Cross(c.Rb, tdir);
                var kt = invA + invB + invIA * cat.LengthSquared() + invIB * cbt.LengthSquared();
                // The total tangent impulse that would stop the sliding altogether; the lines
                // below cut it to what friction can give.
                var accT = c.TangentImpulse - vt / kt;
                // speed2 is squared, so static friction applies below a sliding speed of 0.1.
                var mu = speed2 < 0.01f ? c.StaticFriction : c.Friction;
                var limit = mu * c.NormalImpulse;
                // With a friction of 0.5 and a normal impulse of 4 the limit is 2, so a wanted
                // impulse of length 5 is shortened to 2. As above, only the difference from the
                // stored total is then applied.
                if (accT.LengthSquared() > limit * limit) accT = accT.Normalized() * limit;
                var jt = accT - c.TangentImpulse;
                c.TangentImpulse = accT;
                Apply(a, b, c.Ra, c.Rb, jt, invA, invB, invIA, invIB);
            }
        }
        for (var i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            var invA = c.A.InverseMass; var invB = c.B?.InverseMass ?? 0f;
            var sum = invA + invB;
            // Only overlap beyond the slop is removed, and 80 percent of it per step. At a depth
            // of 0.025 the push is 0.016: two bodies of equal mass move 0.008 each, while against
            // immovable geometry A moves the full 0.016. Extra corner points carry a depth of 0
            // and are skipped here.
            var excess = c.Depth - contactSlop;
            if (sum <= 0f || excess <= 0f) continue;
            var push = c.Normal * (excess * 0.8f / sum);
            c.A.Nudge(push * invA);
            c.B?.Nudge(-push * invB);
        }
        // Leaves each A body with the highest dynamic friction among its contacts.
        for (var i = 0; i < span.Length; i++) span[i].A._touchFriction = MathF.Max(span[i].A._touchFriction, span[i].Friction);
    }

    /// <summary>
    /// Velocity of a point at offset r from the centre: the body's own motion plus what its spin
    /// adds there.
    /// </summary>
    private static Vector3 PointVelocity(RigidBody b, Vector3 r) => b._velocity + Vector3.Cross(b._angular, r);

    private static void Apply(RigidBody a, RigidBody? b, Vector3 ra, Vector3 rb, Vector3 j, float invA, float invB, float invIA, float invIB)
    {
        // The impulse is added to A and taken from B, which keeps the total momentum of two moving
        // bodies. A null B absorbs it without moving.
        a._velocity += j * invA;
        a._angular += Vector3.Cross(ra, j) * invIA;
        if (b == null) return;
        b._velocity -= j * invB;
        b._angular -= Vector3.Cross(rb, j) * invIB;
    }

    /// <summary>Sweeps a body's inner sphere from <paramref name="from"/>; the nearest solid hit, if any.</summary>
    internal bool SweepBody(RigidBody body, Collider own, Vector3 from, float radius, Vector3 dir, float distance, out float hitDistance, out Vector3 normal, out Collider? hitCollider)
    {
        // Starts at the full distance, which is also what the caller gets when nothing is hit. The
        // search overwrites _stepCandidates, so this must not be called from a loop over that
        // list, and the trees must already be current.
        hitDistance = distance; normal = default; hitCollider = null;
        var end = from + dir * distance;
        Candidates(new Aabb(Vector3.Min(from, end) - new Vector3(radius), Vector3.Max(from, end) + new Vector3(radius)), _stepCandidates);
        var found = false;
        foreach (var p in _stepCandidates)
        {
            var c = p.Owner;
            if (c.isTrigger || c._body == body || !MayTouch(own, c)) continue;
            if (!Geometry.SphereCast(p.Shape, from, radius, dir, hitDistance, out var t, out _, out var n)) continue;
            hitDistance = t; normal = n; hitCollider = c; found = true;
        }
        return found;
    }

    // ---- contact reports ---------------------------------------------------------------

    private sealed class ContactPair
    {
        /// <summary>
        /// Which side is A depends on the report that created the pair. ForA is what A is told, so
        /// its collider is B and its normal points towards A.
        /// </summary>
        public Collider A = null!, B = null!;
        public long Key;
        /// <summary>
        /// Entered means an enter was sent, so an exit is owed. Broken means the pair must end at
        /// its next turn. Done means that turn has passed and the record can be reused.
        /// </summary>
        public bool Trigger, Entered, Broken, Done;
        public int Seen;
        /// <summary>
        /// Refilled in each step and reused with the pooled pair, so a handler that wants to keep
        /// contact data must copy the values out.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    private void SeePair(Collider a, Collider b, bool trigger, in ContactInfo c, Vector3 relativeVelocity)
    {
        var key = PairKey(a, b);
        if (!_pairMap.TryGetValue(key, out var p) || p.Broken || p.Trigger != trigger)
        {
            // The old pair stays in _pairs while the map moves on to the new one. It stands
            // earlier in the list, so listeners hear its exit before the new enter.
            if (p != null && !p.Broken) p.Broken = true; // the kind changed: end the old one
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            // Seen starts at -1 so that it differs from the current step and the first report goes
            // through.
            p.A = a; p.B = b; p.Key = key; p.Trigger = trigger; p.Entered = false; p.Broken = false; p.Done = false; p.Seen = -1;
            _pairMap[key] = p;
            _pairs.Add(p);
        }
        // The first contact found in a step speaks for the pair; further touching shapes of the
        // same two colliders add nothing.
        if (p.Seen == _step) return;
        p.Seen = _step;
        if (trigger) return;
        // The pair may have been created from the other side, with A and B the other way round.
        // Normal and velocity are then flipped, so that each side still gets them from its own
        // point of view.
        var n = p.A == a ? c.Normal : -c.Normal;
        var rv = p.A == a ? relativeVelocity : -relativeVelocity;
        Fill(p.ForA, p.B, c.Point, n, rv);
        Fill(p.ForB, p.A, c.Point, -n, -rv);
    }

    private static void Fill(Collision col, Collider other, Vector3 point, Vector3 normal, Vector3 rv)
    {
        col.collider = other;
        col.point = point;
        col.normal = normal;
        col.relativeVelocity = rv;
    }

    // Pairs whose moving sides are all asleep keep their contact quietly.
    private static bool Dormant(ContactPair p) => Quiet(p.A) && Quiet(p.B);

    /// <summary>
    /// Static geometry is quiet, and so is a sleeping body that is not kinematic. A character
    /// without a body never is, so its pairs end as soon as a step does not see them.
    /// </summary>
    private static bool Quiet(Collider c) => c._static || c._body != null && c._body._asleep && !c._body.isKinematic;

    private enum Phase { Enter, Stay, Exit }

    private void DeliverContacts()
    {
        // Callbacks may disable colliders: that only marks pairs broken, so the list stays put;
        // pairs broken after their turn hear their exit in the next step.
        var count = _pairs.Count;
        var finished = 0;
        for (var i = 0; i < count; i++)
        {
            var p = _pairs[i];
            if (!p.Broken && p.Seen == _step)
            {
                var phase = p.Entered ? Phase.Stay : Phase.Enter;
                // Set before the callback, so that if the handler breaks the pair, the exit is
                // still owed and sent.
                p.Entered = true;
                Deliver(p, phase);
            }
            else if (!p.Broken && Dormant(p) && p.A._world == this && p.B._world == this)
            {
                // A body asleep in a volume (a toy in the water) still stays in it: the volume's
                // handler may be what wakes it.
                if (p.Trigger && p.Entered) Deliver(p, Phase.Stay);
            }
            else
            {
                // Reached when the pair was broken, or not seen while a side was awake. A pair
                // that never got its enter ends without an exit.
                p.Broken = true;
                p.Done = true;
                finished++;
                if (p.Entered) Deliver(p, Phase.Exit);
            }
        }
        if (finished == 0) return;
        // Closes the gaps in one pass and keeps the order of the remaining pairs, which lets an
        // old pair's exit come before a newer enter.
        var w = 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.Done)
            {
                // The key is removed only if it still leads to this pair; SeePair may already have
                // stored a newer one under it.
                if (_pairMap.TryGetValue(p.Key, out var cur) && cur == p) _pairMap.Remove(p.Key);
                // Pooled records drop their colliders, so that they do not keep objects of a scene
                // that was left in memory.
                p.A = null!; p.B = null!;
                p.ForA.collider = null!; p.ForB.collider = null!;
                _pairPool.Push(p);
                continue;
            }
            _pairs[w++] = p;
        }
        _pairs.RemoveRange(w, _pairs.Count - w);
    }

    private static void Deliver(ContactPair p, Phase phase)
    {
        DeliverTo(p.A, p.B, p.ForA, p.Trigger, phase);
        DeliverTo(p.B, p.A, p.ForB, p.Trigger, phase);
    }

    private static void DeliverTo(Collider self, Collider other, Collision col, bool trigger, Phase phase)
    {
        var obj = self._sceneObject;
        if (obj == null) return;
        Send(obj, other, col, trigger, phase);
        // The body's object hears the contacts of colliders on its children too.
        var body = self._body;
        // A body with two child colliders in one trigger hears enter twice, because each collider
        // forms its own pair.
        if (body != null && body._sceneObject != null && body._sceneObject != obj) Send(body._sceneObject, other, col, trigger, phase);
    }

    private static void Send(SceneObject obj, Collider other, Collision col, bool trigger, Phase phase)
    {
        // Components of a deactivated or destroyed object hear nothing; the other side still does.
        if (obj.isGone || obj.isDestroyed || !obj.activeInHierarchy) return;
        var comps = obj.Components;
        // Walks by index and reads Count again each time, because a handler may add or remove
        // components, which would make a foreach over a list throw.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed || !c.isCreated) continue;
            // Caught for each component, so one failing handler is logged and the rest still hear
            // the contact.
            try
            {
                if (trigger)
                {
                    if (phase == Phase.Enter) c.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) c.OnTriggerStay(other);
                    else c.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter) c.OnCollisionEnter(col);
                    else if (phase == Phase.Stay) c.OnCollisionStay(col);
                    else c.OnCollisionExit(col);
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c} {(trigger ? "OnTrigger" : "OnCollision")}{phase}"); }
            if (comps.Count <= i) break;
        }
    }

    // ---- lifecycle ---------------------------------------------------------------------

    private IDisposable? _debugSource;
    private readonly List<DebugLine> _debugLines = new();

    // The renderer's debug view (physics shapes) draws what this world outlines.
    protected internal override void OnAttached()
    {
        _debugSource = DebugLines.AddSource(DebugSegments);
        // Colliders come with their pointer callbacks.
        Engine.Module<ColliderPointerEvents>();
    }

    /// <summary>
    /// An iterator, so nothing is collected until the caller enumerates it. Enumerations share
    /// _debugLines and should not overlap.
    /// </summary>
    private IEnumerable<(Vector3 a, Vector3 b, Color c)> DebugSegments()
    {
        _debugLines.Clear();
        CollectDebugLines(_debugLines);
        foreach (var l in _debugLines) yield return (l.a, l.b, l.c);
    }

    // The lists queries and steps reuse still name the shapes they last found: a scene that was
    // left must not stay reachable through them.
    protected internal override void OnSceneActivated(Scene scene)
    {
        _stepCandidates.Clear();
        _queryCandidates.Clear();
        _moveCandidates.Clear();
    }

    protected internal override void OnShutdown()
    {
        _debugSource?.Dispose();
        _debugSource = null;
        // Pairs are dropped without an exit, so handlers hear nothing during shutdown.
        _pairs.Clear();
        _pairMap.Clear();
    }

    // ---- debug view --------------------------------------------------------------------

    public static readonly Color ColliderColor = new(0.2f, 1f, 0.3f);
    public static readonly Color TriggerColor = new(1f, 0.6f, 0.1f);
    public static readonly Color BodyColor = new(0.3f, 0.7f, 1f);
    public static readonly Color SleepingColor = new(0.35f, 0.35f, 0.6f);
    public static readonly Color ContactColor = new(1f, 0.1f, 0.1f);

    /// <summary>Outlines every collider (triggers and bodies in their own colours) and marks the
    /// contacts of the last step, for the debug view of the renderer.</summary>
    public void CollectDebugLines(List<DebugLine> into)
    {
        Sync();
        foreach (var c in _colliders)
        {
            // The first match decides: a trigger on a body shows the trigger colour, and an awake
            // kinematic body looks like any other awake body.
            var color = c.isTrigger ? TriggerColor : c._body == null ? ColliderColor : c._body._asleep ? SleepingColor : BodyColor;
            foreach (var p in c._proxies) if (p.Valid) DebugShapes.Outline(p.Shape, color, into);
        }
        // Holds only solid contacts of simulated bodies, one point per pair of shapes; triggers
        // and the overlaps of characters and kinematic bodies are not marked.
        foreach (var point in _debugContacts) DebugShapes.Cross(point, 0.05f, ContactColor, into);
    }
}
