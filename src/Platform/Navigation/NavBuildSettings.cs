namespace QuietHalls.Platform;

/// <summary>
/// How the walkable grid is made: cell size, the one agent shape every character shares (the
/// grid keeps <see cref="agentRadius"/> away from walls and needs <see cref="agentHeight"/> of
/// headroom), how high a step may be and how steep a slope. Cells are grouped in square tiles so
/// that a door that opens or closes rebuilds only the tiles around it.
/// </summary>
public sealed class NavBuildSettings
{
    public float cellSize = 0.2f;
    public float agentRadius = 0.3f;
    public float agentHeight = 1.8f;
    public float stepHeight = 0.4f;
    /// <summary>Steepest walkable slope, degrees.</summary>
    public float maxSlope = 45f;
    /// <summary>Tile side in cells.</summary>
    public int tileCells = 64;

    internal int ErodeCells => Math.Max(0, (int)MathF.Ceiling(agentRadius / cellSize - 0.01f));
    internal int BorderCells => ErodeCells + 2;

    internal NavBuildSettings Sanitised()
    {
        static float Pos(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
        return new NavBuildSettings
        {
            cellSize = Math.Clamp(Pos(cellSize, 0.2f), 0.02f, 5f),
            agentRadius = float.IsFinite(agentRadius) && agentRadius >= 0f ? agentRadius : 0.3f,
            agentHeight = Pos(agentHeight, 1.8f),
            stepHeight = float.IsFinite(stepHeight) && stepHeight >= 0f ? stepHeight : 0.4f,
            maxSlope = Math.Clamp(float.IsFinite(maxSlope) ? maxSlope : 45f, 0f, 89f),
            tileCells = Math.Clamp(tileCells, 4, 256),
        };
    }
}
