/*
 * Checks the hash that tells whether two runs are in the same state: equal runs must agree,
 * different ones must not, and small changes must show. Replay plays a scene of random walkers on
 * an engine of its own and collects hashes along the way, while the other tests change the base
 * class's engine directly. After a replay the tests call Engine.MakeCurrent to put that engine
 * back in charge.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Application;

public sealed class StateHashTests : EngineTestBase
{
    private static List<ulong> Replay(int seed, float frameTime, int frames = 240)
    {
        var hashes = new List<ulong>();
        using var engine = new Engine(seed);
        // This fixed time drives the frames, not the 0.1 passed to Step, which is the same for
        // every replay.
        engine.Clock.FixedFrameTime = frameTime;
        engine.SceneSource = new CodeSceneSource().Add("Yard", () =>
        {
            var root = new SceneObject("Yard");
            for (var i = 0; i < 4; i++)
            {
                var w = new SceneObject($"Walker{i}");
                w.SetParent(root, worldPositionStays: false);
                w.AddComponent<Wanderer>();
            }
        });
        Assert.True(engine.LoadSceneImmediately("Yard"));
        for (var f = 1; f <= frames; f++)
        {
            engine.Step(0.1f);
            // With 240 frames this takes six samples, at 40, 80 and so on up to 240.
            if (f % 40 == 0) hashes.Add(StateHash.Of(engine));
        }
        return hashes;
    }

    [Fact]
    public void The_same_seed_and_frame_time_replay_frame_by_frame()
    {
        var a = Replay(5, 1f / 60f);
        var b = Replay(5, 1f / 60f);
        Engine.MakeCurrent();
        Assert.Equal(a, b);
    }

    /// <summary>
    /// Each row changes one thing from the reference of seed 5 at 1/60, so seed and frame time are
    /// proved separately.
    /// </summary>
    [Theory]
    [InlineData(6, 1f / 60f)]
    [InlineData(5, 1f / 30f)]
    public void Another_seed_or_frame_time_gives_another_run(int seed, float frameTime)
    {
        var reference = Replay(5, 1f / 60f);
        var other = Replay(seed, frameTime);
        Engine.MakeCurrent();
        // Every sampled frame differs, not only the last one.
        Assert.All(reference.Zip(other), p => Assert.NotEqual(p.First, p.Second));
    }

    public static TheoryData<string> Changes => new()
    {
        "move", "turn", "scale", "deactivate", "rename", "reparent", "add object", "destroy object",
        "time scale", "random draw", "frame",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_part_of_the_state_shows_in_the_hash(string change)
    {
        var a = Make("A");
        var b = Make("B");
        Step();
        var before = StateHash.Of(Engine);
        // Hashing twice in a row must give the same number: taking a hash must not itself change
        // the state, or it would disturb the run it measures.
        Assert.Equal(before, StateHash.Of(Engine));
        switch (change)
        {
            // The step is tiny on purpose: a hash that rounded positions coarsely would miss it.
            case "move": a.transform.position += new Vector3(0f, 1e-4f, 0f); break;
            case "turn": a.transform.Rotate(new Vector3(0f, 0.01f, 0f)); break;
            case "scale": b.transform.localScale = new Vector3(1f, 1.001f, 1f); break;
            case "deactivate": b.SetActive(false); break;
            case "rename": b.name = "C"; break;
            case "reparent": b.SetParent(a, worldPositionStays: true); break;
            case "add object": Make("D"); break;
            case "destroy object": SceneObject.Destroy(b); break;
            case "time scale": Engine.Clock.TimeScale = 0.5f; break;
            // The drawn number is thrown away; only the generator has moved on, and that alone has
            // to show.
            case "random draw": Engine.Random.Range(0, 10); break;
            // Nothing in this scene moves by itself, so it is the passing of a frame that must
            // change the hash.
            case "frame": Step(); break;
        }
        Assert.NotEqual(before, StateHash.Of(Engine));
    }

    [Fact]
    public void A_rotation_and_its_negated_quaternion_hash_alike()
    {
        var a = Make("A");
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        a.transform.rotation = q;
        var h = StateHash.Of(Engine);
        // A quaternion and its negation describe the same rotation, so the sign must not make
        // equal scenes look different.
        a.transform.rotation = Quaternion.Negate(q);
        Assert.Equal(h, StateHash.Of(Engine));
    }
}
