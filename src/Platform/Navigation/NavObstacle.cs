using System.Numerics;

namespace QuietHalls.Platform;

public enum NavObstacleShape { Box, Cylinder }

/// <summary>
/// A solid that characters cannot walk through while the component is enabled: walls, furniture,
/// the leaf of a closed door. A carving obstacle cuts the walkable grid (paths go around or stop
/// short); one that moves is cut again once it has come to rest, so a swinging door does not
/// rebuild the grid every frame. A non-carving obstacle is only steered around by the agents.
/// </summary>
public sealed class NavObstacle : NavSource
{
    public NavObstacleShape shape = NavObstacleShape.Box;
    public Vector3 center = Vector3.Zero;
    /// <summary>Box size in local space; for a cylinder, y is its height.</summary>
    public Vector3 size = Vector3.One;
    /// <summary>Cylinder radius in local units.</summary>
    public float radius = 0.5f;
    public bool carving = true;
    public bool carveOnlyStationary = true;
    /// <summary>How far (metres, at the bounds) it must move before it is cut again.</summary>
    public float carvingMoveThreshold = 0.1f;
    /// <summary>How long it must stay put before it is cut again, seconds.</summary>
    public float carvingTimeToStationary = 0.5f;

    internal NavSolid? carved;
    internal double movedAt = -1;

    internal override int FieldsKey() => Mix(Mix(Mix(Mix((int)shape, center), size), radius), carving ? 1 : 0);

    private protected override bool Measure(NavSolid into, NavBuildSettings settings)
        => into.Set(this, shape == NavObstacleShape.Cylinder ? NavSolidShape.Cylinder : NavSolidShape.Box, center, size, radius,
            transform.localToWorldMatrix, walkableTop: false, 0, 90f, inflate: settings.cellSize * 0.51f);
}
