using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.World;

/// <summary>The shipped replay of the grille (docs/replays/unscrew_grille.txt) plays as a person
/// would: up the corridor, the screwdriver from the bench, the screwdriver game on the top right screw.</summary>
public sealed class GrilleReplayTests : WorldSceneFixture
{
    [Fact]
    public void The_grille_replay_picks_up_the_screwdriver_and_turns_the_first_screw()
    {
        var replay = Path.GetFullPath(Path.Combine(Platform.Data.Assets.Root, "..", "docs", "replays", "unscrew_grille.txt"));
        Engine.Module<InputSystem>().Play(ScriptedInput.Load(replay));
        StepSeconds(12f);
        Assert.Equal("Screwdriver", Inventory.ReturnGameObject()?.name);
        Assert.True(Comp<StartUnlockVentilation>("VentGrille").IsInMinigame);
        Assert.InRange(Comp<VentilationUnlock>("VentCanvas/Screwdriver").TurnsOf("Bolt2"), 40, 101);
    }
}
