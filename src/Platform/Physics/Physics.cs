/*
 * Gives game code static access to the physics world of the current engine and keeps no state of
 * its own. Ray, sphere and contact-rule calls pass straight through, with overloads that unpack a
 * Ray or drop the hit. Box and capsule queries first check their numbers and build a WorldShape,
 * then share the world's OverlapShape. By default, casts and Check queries use
 * DefaultRaycastLayers, while Overlap queries use AllLayers.
 */
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Scene queries and settings of the running engine's <see cref="PhysicsWorld"/>. Rays and sphere
/// casts report the first entry into a shape: one that starts inside a collider does not hit that
/// collider. Triggers are ignored unless a query asks for them.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Repeated here as constants because a default parameter value must be known at compile time.
    /// </summary>
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;
    public const int AllLayers = Layers.AllLayers;
    /// <summary>
    /// A mask with one bit set, made from the layer's number, so it can be combined with other
    /// masks or inverted to leave that layer out.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << Layers.IgnoreRaycast;

    /// <summary>
    /// Looked up on each call and not cached, so queries and settings follow whichever engine is
    /// current at that moment.
    /// </summary>
    private static PhysicsWorld World => Engine.Current.Module<PhysicsWorld>();

    /// <summary>
    /// Stored in the world, so a value set here belongs to the current engine's world and does not
    /// carry over to another one.
    /// </summary>
    public static Vector3 gravity { get => World.gravity; set => World.gravity = value; }

    /// <summary>What <see cref="QueryTriggerInteraction.UseGlobal"/> means: false, triggers are not hit.</summary>
    public static bool queriesHitTriggers { get => World.queriesHitTriggers; set => World.queriesHitTriggers = value; }

    // ---- rays --------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Runs the same nearest-hit search as the overload above and only drops the details, so a yes
    /// or no answer skips none of the world's work.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>True when something lies between the two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        // Dividing by the length gives a unit direction, so the length can serve as the maximum
        // distance and the ray stops at the end point. From (0,0,0) to (0,0,4) it casts along
        // (0,0,1) for 4 units.
        var d = end - start;
        var len = d.Length();
        // Points that coincide give no direction, and the division below would yield NaN; they
        // count as having nothing between them.
        if (len < 1e-7f) { hit = default; return false; }
        return World.Raycast(start, d / len, out hit, len, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray, nearest first (one hit per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Allocates a list and an array on each call; code that runs every frame can keep its own list
    /// and use RaycastNonAlloc.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        var list = new List<RaycastHit>();
        // The returned count is not needed, as the array's length carries it.
        World.RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int, QueryTriggerInteraction)"/> into the caller's list, without allocating.</summary>
    public static int RaycastNonAlloc(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.RaycastAll(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- spheres -----------------------------------------------------------------------

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Allocates like RaycastAll. The default mask is AllLayers where CheckSphere has
    /// DefaultRaycastLayers, so pass the same mask to both when their answers must agree.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        var list = new List<Collider>();
        World.OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>Colliders touching the sphere, into the caller's list; returns the count.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>Colliders touching a box of half size <paramref name="halfExtents"/>, into the caller's list; returns the count.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        // A refused box still empties the list, so the caller cannot mistake results of an earlier
        // query for this one's.
        if (!BoxShape(center, halfExtents, orientation, out var shape)) { results.Clear(); return 0; }
        return World.OverlapShape(shape, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Passes no list, since only the count matters. A box that BoxShape refuses ends the test
    /// early and counts as touching nothing.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        BoxShape(center, halfExtents, orientation, out var shape) && World.OverlapShape(shape, null, layerMask, queryTriggerInteraction) > 0;

    /// <summary>Whether anything touches the capsule around the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        // NaN or infinite input would spoil the bounds, and a negative radius could put their min
        // above their max, so both count as touching nothing. A zero radius is allowed and tests
        // the bare segment; equal ends make WorldShape.Round build a sphere.
        if (!Mathf.IsFinite(start) || !Mathf.IsFinite(end) || !float.IsFinite(radius) || radius < 0f) return false;
        return World.OverlapShape(WorldShape.Round(start, end, radius), null, layerMask, queryTriggerInteraction) > 0;
    }

    public static int OverlapCapsuleNonAlloc(Vector3 start, Vector3 end, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        // The same conditions as CheckCapsule, but the list is emptied too, so a refused query
        // leaves no old results behind.
        if (!Mathf.IsFinite(start) || !Mathf.IsFinite(end) || !float.IsFinite(radius) || radius < 0f) { results.Clear(); return 0; }
        return World.OverlapShape(WorldShape.Round(start, end, radius), results, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// Builds the shape for both box queries. On false the shape is only a default value and must
    /// not be passed to the world.
    /// </summary>
    private static bool BoxShape(Vector3 center, Vector3 halfExtents, Quaternion orientation, out WorldShape shape)
    {
        shape = default;
        // One test of the sum covers all four parts: a NaN or infinity in any of them leaves the
        // sum NaN or infinite, even when opposite infinities meet.
        if (!Mathf.IsFinite(center) || !Mathf.IsFinite(halfExtents) || !float.IsFinite(orientation.X + orientation.Y + orientation.Z + orientation.W)) return false;
        // A default Quaternion is all zeros and has no direction to normalise, so it is taken as
        // no rotation. Others are scaled to unit length because the shape's matrix and its
        // conjugate used as an inverse are only right for unit quaternions.
        var q = orientation.LengthSquared() > 1e-9f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        // Signs are dropped, so half extents of (-1, 2, 3) describe the same box as (1, 2, 3).
        // Clamping to a negative half size would have its limits the wrong way round.
        shape = WorldShape.Box(center, q, Vector3.Abs(halfExtents));
        return true;
    }

    /// <summary>
    /// Origin, radius and direction go on unchecked and unscaled, unlike the input of the box and
    /// capsule queries.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The radius comes after the ray here, but between origin and direction in the overload above.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        World.SphereCast(ray.origin, radius, ray.direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    // ---- contact rules -----------------------------------------------------------------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
    /// <summary>
    /// The flag defaults to true, so undoing an earlier call takes an explicit false, as with
    /// IgnoreLayerCollision.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <summary>Queries follow transforms on their own; this only forces the work to happen now.</summary>
    public static void SyncTransforms() => World.Sync();
}
