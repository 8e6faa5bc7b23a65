using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A trigger on a catcher that passes whatever enters it to the catcher, which decides
/// whether a flying item stuns it.</summary>
public sealed class GetAttackByItemF : Component
{
    /// <summary>The catcher this trigger belongs to (its Bot_CatchChildren component).</summary>
    public Component? botCatchChildren;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Alive(botCatchChildren)) return;
        ReachByName.Call(botCatchChildren, "AttackByItemF", other);
    }
}
