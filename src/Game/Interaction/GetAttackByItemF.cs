using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A trigger on a catcher that passes whatever enters it to the catcher, which decides
/// whether a flying item stuns it.</summary>
public sealed class GetAttackByItemF : Component
{
    /// <summary>The guard this trigger belongs to.</summary>
    public Bot_CatchChildren? botCatchChildren;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Alive(botCatchChildren)) return;
        botCatchChildren!.AttackByItemF(other);
    }
}
