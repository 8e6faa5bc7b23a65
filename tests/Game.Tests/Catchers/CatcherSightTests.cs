/*
 * Checks the calculations behind a catcher's sight and pace by calling CatcherSight directly with
 * made-up positions and speeds. The cone, speed and animation state tests need no objects, while
 * the ray test builds a player, a wall and a trigger zone in an empty world and casts through
 * them. Colliders moved between casts have to be synced to the physics world first.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The catchers' view ray, view cone and chase speeds, without a scene.</summary>
public sealed class CatcherSightTests : EngineTestBase
{
    public CatcherSightTests() => ComponentTypes.IncludeAssembly(GameAssembly.Assembly);

    [Theory]
    [InlineData(0f, true)]
    [InlineData(89f, true)]
    [InlineData(90f, false)]
    [InlineData(135f, false)]
    public void The_view_cone_is_strictly_narrower_than_ninety_degrees_each_side(float degreesOff, bool seen)
    {
        // The head is put 10 units away, turned about the vertical from straight ahead: 90 degrees
        // off puts it at (10, 3, 0), exactly on the border, which counts as unseen.
        var eyes = new Vector3(0f, 3f, 0f);
        var head = eyes + VectorMath.Euler(0f, degreesOff, 0f).Rotate(Vector3.UnitZ) * 10f;
        var angle = CatcherSight.ViewAngle(eyes, Vector3.UnitZ, head);
        Assert.Equal(seen, CatcherSight.InCone(angle));
    }

    /// <summary>
    /// A result of 5 means the current speed is kept. Unseen, the guard gets 30 at distance 40 and
    /// 20 at 30, but at 20 he keeps his 5; seen, he keeps it at 40 and 30 too. At 10 he takes his
    /// run maximum of 8.3 either way.
    /// </summary>
    [Theory]
    [InlineData(40f, true, 30f)]
    [InlineData(40f, false, 5f)]
    [InlineData(30f, true, 20f)]
    [InlineData(30f, false, 5f)]
    [InlineData(20f, true, 5f)]
    [InlineData(10f, true, 8.3f)]
    [InlineData(10f, false, 8.3f)]
    public void The_guard_races_when_far_and_unseen_and_runs_his_chase_speed_up_close(float distance, bool unseen, float speed)
    {
        Assert.Equal(speed, CatcherSight.SpeedByDistance(distance, unseen, currentSpeed: 5f, maxSpeedOnRun: 8.3f));
    }

    /// <summary>
    /// Speeds are not sorted into bands: 3 lies between the walking 2.5 and the running 8.3, yet
    /// gives the idle state.
    /// </summary>
    [Theory]
    [InlineData(0f, "Neutral Idle 0")]
    [InlineData(2.5f, "Walking 0")]
    [InlineData(3f, "Neutral Idle 0")]
    [InlineData(8.3f, "Standard Run 0")]
    public void After_a_stun_the_guard_takes_up_the_pace_he_had(float speed, string state)
    {
        Assert.Equal(state, CatcherSight.StateForSpeed(speed));
    }

    [Fact]
    public void The_view_ray_tells_the_player_from_a_wall_and_from_nothing()
    {
        var player = Make("Player");
        player.tag = "Player";
        player.layer = Layers.NameToLayer("Player");
        player.AddComponent<BoxCollider>();
        player.transform.position = new Vector3(0f, 3f, 10f);
        var eyes = new Vector3(0f, 3f, 0f);
        Step();
        Assert.Equal(SightResult.Player, CatcherSight.Look(eyes, player.transform.position, 300f, out var hit));
        Assert.Equal("Player", hit.collider.sceneObject.name);
        // Beyond the view distance the ray reaches nothing.
        Assert.Equal(SightResult.Nothing, CatcherSight.Look(eyes, player.transform.position, 5f, out _));
        var wall = Make("Wall");
        wall.AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(0f, 3f, 5f);
        // A trigger in the way (a waypoint, a camera's field of view) hides nothing.
        var zone = Make("Zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.transform.position = new Vector3(0f, 3f, 2f);
        // The wall and the zone were placed without a step, so the ray would otherwise meet the
        // world as it was before.
        Physics.SyncTransforms();
        // The zone at 2 is nearer than the wall at 5, so naming the wall shows that the ray went
        // through the trigger.
        Assert.Equal(SightResult.Obstacle, CatcherSight.Look(eyes, player.transform.position, 300f, out hit));
        Assert.Equal("Wall", hit.collider.sceneObject.name);
        // A wall on a layer the ray ignores does not hide him.
        wall.layer = Layers.NameToLayer("Glass");
        Physics.SyncTransforms();
        Assert.Equal(SightResult.Player, CatcherSight.Look(eyes, player.transform.position, 300f, out _));
        // Looking from a point to itself gives no direction to cast along; the answer must be
        // Nothing, even with the player ahead.
        Assert.Equal(SightResult.Nothing, CatcherSight.Look(eyes, eyes, 300f, out _));
    }
}
