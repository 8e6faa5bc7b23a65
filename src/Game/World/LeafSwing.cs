using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// What the swinging parts of the building (door leaves, window sashes) share: the half-second
/// swing by spherical interpolation, and the check that keeps a leaf from sweeping through the
/// player. A leaf whose next pose would cut into the player's capsule holds where it is (the
/// swing's clock stops) until the player steps away or the swing is reversed, so nobody is
/// shut inside a door and no leaf pushes the player through a wall.
/// </summary>
internal static class LeafSwing
{
    /// <summary>Swing speed: t runs from 0 to 1 at this many units per second (half a second).</summary>
    public const float Speed = 2f;
    public const float Volume = 0.7f;

    private static readonly int PlayerMask = 1 << 7; // layer "Player"
    [ThreadStatic] private static List<Collider>? _scratch;

    /// <summary>The player's collider that the leaf, turned to <paramref name="rotation"/>, would
    /// cut into; none when the way is clear or the leaf has no box collider of its own.</summary>
    public static Collider? Blocker(SceneObject leaf, Quaternion rotation) => Blocker(leaf, leaf.transform.position, rotation);

    /// <summary>As <see cref="Blocker(SceneObject, Quaternion)"/> for a leaf (or a drawer's front) moved to a pose.</summary>
    public static Collider? Blocker(SceneObject leaf, Vector3 position, Quaternion rotation)
    {
        var box = leaf.GetComponent<BoxCollider>();
        if (box == null || !box.enabled || box.isTrigger) return null;
        var scale = leaf.transform.lossyScale;
        var centre = position + Vector3.Transform(box.center * scale, rotation);
        // A hair smaller than the leaf, so a player merely brushing it is not in the way.
        var half = Vector3.Abs(box.size * scale) * 0.5f - new Vector3(0.02f);
        half = Vector3.Max(half, new Vector3(0.001f));
        var list = _scratch ??= new List<Collider>(4);
        var n = Physics.OverlapBoxNonAlloc(centre, half, list, rotation, PlayerMask);
        for (var i = 0; i < n; i++)
            if (list[i].sceneObject != leaf && !list[i].isTrigger) return list[i];
        return null;
    }
}
