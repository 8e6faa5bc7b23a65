/*
 * Plays one recorded input file twice, each time in a new engine with the same seed and frame
 * time, and compares hashes of the final states. Play builds, runs and tears down its engine, so
 * nothing may carry over from one run to the next.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Scenes;

/// <summary>The whole game replays exactly: the same scene, seed, frame time and scripted input
/// end in the same state, through movement, physics, hiding and the cameras.</summary>
public sealed class ReplayDeterminismTests : EngineTestBase
{
    private static string Replay => Path.Combine(QuietHalls.Platform.Data.Assets.Root, "..", "docs", "replays", "hide_under_bed.txt");

    private ulong Play(int seed)
    {
        var engine = new Engine(seed);
        try
        {
            engine.Clock.FixedFrameTime = 1f / 60f;
            engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
            Assert.True(engine.LoadSceneImmediately("PlayerTest"));
            engine.Module<InputSystem>().Play(ScriptedInput.Load(Path.GetFullPath(Replay)));
            for (var i = 0; i < 500; i++) engine.Step(1f / 60f);
            var hub = SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!;
            // This guards against two equal hashes from a replay in which nothing happened.
            Assert.True(hub.IsHided, "the replay should end with the player under the bed");
            return StateHash.Of(engine);
        }
        finally
        {
            // The cleanup runs even when an assert fails. The game's static values are reset for
            // the next run, and the test base's own engine becomes current again.
            engine.Dispose();
            GameStatics.ResetAll();
            Engine.MakeCurrent();
        }
    }

    [Fact]
    public void The_hiding_replay_ends_in_the_same_state_every_time()
    {
        var first = Play(seed: 5);
        var second = Play(seed: 5);
        Assert.Equal(first, second);
    }
}
