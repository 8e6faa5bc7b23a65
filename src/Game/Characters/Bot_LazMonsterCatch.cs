namespace QuietHalls.Game;

/// <summary>The monster of the basement and the night: it catches whoever comes within 2 units of
/// it, whatever he carries, and its hunt starts without the first-sighting sign.</summary>
public sealed class Bot_LazMonsterCatch : LightCatcher
{
    public const float MonsterCatchDistance = 2f;

    protected override float CatchDistance => MonsterCatchDistance;

    protected override bool ShowsFirstSighting => false;
}
