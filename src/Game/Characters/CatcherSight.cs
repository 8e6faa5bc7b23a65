using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>What one view ray of a catcher found.</summary>
public enum SightResult
{
    /// <summary>The ray reached nothing within the view distance.</summary>
    Nothing,
    /// <summary>Something other than the player stands in the way.</summary>
    Obstacle,
    /// <summary>The ray reached a collider tagged "Player".</summary>
    Player,
}

/// <summary>
/// The geometry every catcher looks with: the view ray from the eyes toward the player's head
/// against walls, floors and the player, the view cone, and the guard's running speed by
/// distance. Plain functions, so the rules can be checked without a scene.
/// </summary>
public static class CatcherSight
{
    public const float MaxViewingAngle = 90f;
    public const float MaxViewDistance = 300f;

    private static int _mask = -1;

    /// <summary>Walls ("Default"), floors ("Ground") and the player's own layer.</summary>
    public static int SightMask => _mask >= 0 ? _mask : _mask = Layers.GetMask("Default", "Ground", "Player");

    static CatcherSight() => GameStatics.OnReset(() => _mask = -1);

    /// <summary>The normalised direction from the eyes toward the head; zero when they coincide.</summary>
    public static Vector3 Direction(Vector3 eyes, Vector3 head)
    {
        var d = head - eyes;
        var len = d.Length();
        return len > 1e-6f && float.IsFinite(len) ? d / len : Vector3.Zero;
    }

    /// <summary>Casts the view ray; <paramref name="hit"/> holds what it met.</summary>
    public static SightResult Look(Vector3 eyes, Vector3 head, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = Direction(eyes, head);
        if (dir == Vector3.Zero) return SightResult.Nothing;
        if (!Physics.Raycast(eyes, dir, out hit, maxDistance, SightMask)) return SightResult.Nothing;
        return IsPlayer(hit.collider) ? SightResult.Player : SightResult.Obstacle;
    }

    public static bool IsPlayer(Collider? collider) => collider != null && collider.sceneObject.tag == "Player";

    /// <summary>Degrees between the direction toward the head and the eyes' forward direction.</summary>
    public static float ViewAngle(Vector3 eyes, Vector3 eyesForward, Vector3 head) =>
        VectorMath.Angle(head - eyes, eyesForward);

    /// <summary>Inside the view cone: strictly below the half-angle, so a player exactly beside
    /// the catcher is not seen.</summary>
    public static bool InCone(float angle, float maxViewingAngle = MaxViewingAngle) => angle < maxViewingAngle;

    /// <summary>
    /// The guard's speed while he chases: far away and out of sight he races to catch up (30
    /// beyond 35 units, 20 beyond 25), close by he runs at his chase speed, in between his
    /// speed stays as it is.
    /// </summary>
    public static float SpeedByDistance(float distance, bool unseen, float currentSpeed, float maxSpeedOnRun)
    {
        if (distance > 35f && unseen) return 30f;
        if (distance > 25f && unseen) return 20f;
        if (distance < 15f) return maxSpeedOnRun;
        return currentSpeed;
    }

    /// <summary>The animator state that matches a walking speed: idle, walk or run.</summary>
    public static string StateForSpeed(float speed) =>
        speed > 1f && speed < 3f ? "Walking 0" : speed > 3f ? "Standard Run 0" : "Neutral Idle 0";
}
