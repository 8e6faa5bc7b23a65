/*
 * Changes static state in the game's classes, calls GameStatics.ResetAll and checks that the
 * starting values are back. Static values outlive a scene, so whatever the reset leaves out would
 * carry over into the next run in the same process.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

/// <summary>A new run in the same process starts with the class-wide values of a fresh start.</summary>
public sealed class GameResetTests : QuietHalls.Tests.EngineTestBase
{
    /// <summary>
    /// A type the game has no case for, so its entry must be gone after the reset.
    /// </summary>
    private sealed class Marker : Component { }

    [Fact]
    public void The_reset_drops_added_dispatcher_cases_and_keeps_the_games_own()
    {
        var own = interactive.Cases.Count;
        interactive.AddCase<Marker>((_, _) => { });
        // The indexer replaces the entry for ItemF, so Marker is the one that raises the count.
        interactive.Cases[typeof(ItemF)] = (_, _) => { };
        GameStatics.ResetAll();
        Assert.Equal(own, interactive.Cases.Count);
        Assert.False(interactive.Cases.ContainsKey(typeof(Marker)));
        Assert.True(interactive.Cases.ContainsKey(typeof(ItemF)));
    }

    [Fact]
    public void The_reset_puts_the_input_smoothing_back()
    {
        // Two classes hold separate static fields of the same name, and both must return from 0.5
        // to 0.1.
        PlayerMovement.deltaForHorizontalAndVerticalSpeed = 0.5f;
        ButtonPressController.deltaForHorizontalAndVerticalSpeed = 0.5f;
        GameStatics.ResetAll();
        Assert.Equal(0.1f, PlayerMovement.deltaForHorizontalAndVerticalSpeed);
        Assert.Equal(0.1f, ButtonPressController.deltaForHorizontalAndVerticalSpeed);
    }
}
