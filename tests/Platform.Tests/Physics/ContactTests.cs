/*
 * Checks which trigger and collision events reach components, on which side and in what order.
 * Each test sets up overlapping or approaching colliders, attaches ContactLog components, runs
 * physics steps and compares the recorded events. Events are looked at after steps have run, so a
 * move or a switch-off needs further steps before its effect can be checked. Folded gives a run of
 * repeated stays as one entry, while the events list keeps the raw sequence.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class ContactTests : PhysicsTestBase
{
    // Thrown items pass through what stands on this layer (a layer of the game's, any number would do).
    private const int PassThroughLayer = 13;

    /// <summary>
    /// With gravity off, the ball stays where it is put until a test gives it a velocity or a
    /// force.
    /// </summary>
    private (SceneObject ball, RigidBody body, ContactLog ballLog) FloatingBall(Vector3 at)
    {
        var ball = Ball("Ball", at, 0.25f);
        var body = AddBody(ball);
        body.useGravity = false;
        return (ball, body, ball.AddComponent<ContactLog>());
    }

    [Fact]
    public void Body_passing_through_a_trigger_tells_both_sides_enter_stay_exit()
    {
        // The zone spans z 1.5 to 2.5, so a ball of radius 0.25 touches it while its centre is
        // between 1.25 and 2.75.
        var zone = Box("Zone", new Vector3(0, 0, 2), new Vector3(2, 2, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (_, body, ballLog) = FloatingBall(Vector3.Zero);
        body.velocity = new Vector3(0, 0, 5);

        PhysicsSteps(60);

        Assert.Equal(new[] { "TriggerEnter(Zone)", "TriggerStay(Zone)", "TriggerExit(Zone)" }, ballLog.Folded());
        Assert.Equal(new[] { "TriggerEnter(Ball)", "TriggerStay(Ball)", "TriggerExit(Ball)" }, zoneLog.Folded());
        // Checked on the raw list as well, since folding could hide a repeated Enter.
        Assert.Single(ballLog.events, "TriggerEnter(Zone)");
    }

    /// <summary>
    /// Disabling a collider leaves both objects active, so both sides hear the exit. A deactivated
    /// or destroyed object hears no exit itself, but its partner still does.
    /// </summary>
    public static TheoryData<string, string[], string[]> SwitchOffCases => new()
    {
        // what is switched off, what the ball hears last, what the zone hears last
        { "zone collider disabled", new[] { "TriggerEnter(Zone)", "TriggerExit(Zone)" }, new[] { "TriggerEnter(Ball)", "TriggerExit(Ball)" } },
        { "zone deactivated", new[] { "TriggerEnter(Zone)", "TriggerExit(Zone)" }, new[] { "TriggerEnter(Ball)" } },
        { "zone destroyed", new[] { "TriggerEnter(Zone)", "TriggerExit(Zone)" }, new[] { "TriggerEnter(Ball)" } },
        { "ball destroyed", new[] { "TriggerEnter(Zone)" }, new[] { "TriggerEnter(Ball)", "TriggerExit(Ball)" } },
        { "ball collider disabled", new[] { "TriggerEnter(Zone)", "TriggerExit(Zone)" }, new[] { "TriggerEnter(Ball)", "TriggerExit(Ball)" } },
    };

    [Theory]
    [MemberData(nameof(SwitchOffCases))]
    public void Switching_off_a_side_ends_the_contact(string what, string[] ballHears, string[] zoneHears)
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var (ball, _, ballLog) = FloatingBall(Vector3.Zero);
        PhysicsSteps(50); // long enough for the still ball to fall asleep in the zone

        switch (what)
        {
            case "zone collider disabled": zone.GetComponent<BoxCollider>()!.enabled = false; break;
            case "zone deactivated": zone.SetActive(false); break;
            case "zone destroyed": SceneObject.Destroy(zone); break;
            case "ball destroyed": SceneObject.Destroy(ball); break;
            case "ball collider disabled": ball.GetComponent<SphereCollider>()!.enabled = false; break;
        }
        PhysicsSteps(3);

        // Stays are dropped because their number depends on timing; what matters is whether an
        // exit follows the enter.
        Assert.Equal(ballHears, ballLog.Folded().Where(e => e != "TriggerStay(Zone)"));
        Assert.Equal(zoneHears, zoneLog.Folded().Where(e => e != "TriggerStay(Ball)"));
    }

    /// <summary>
    /// Pushes the body from inside the stay handler and nowhere else, so any movement proves that
    /// the handler was called.
    /// </summary>
    private sealed class Thruster : Component
    {
        public RigidBody? body;
        /// <summary>
        /// Off at first, so that the body can fall asleep before the force is applied.
        /// </summary>
        public bool push;
        protected override void OnTriggerStay(Collider other)
        {
            if (push && other.attachedRigidbody == body) body!.AddForce(new Vector3(0, 20, 0));
        }
    }

    [Fact]
    public void A_body_asleep_in_a_volume_still_hears_stay_so_the_volume_can_move_it()
    {
        var water = Box("Water", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var thruster = water.AddComponent<Thruster>();
        var (ball, body, _) = FloatingBall(Vector3.Zero);
        thruster.body = body;
        PhysicsSteps(50);
        // Without this the test could pass with a body that had stayed awake, which would prove
        // nothing about sleeping ones.
        Assert.True(body.IsSleeping());

        thruster.push = true;
        PhysicsSteps(10);

        Assert.True(ball.transform.position.Y > 0.1f, $"ball at {ball.transform.position}");
    }

    [Fact]
    public void Static_colliders_never_report_each_other_nor_kinematic_bodies_touching_them()
    {
        // All three boxes overlap: the zone encloses the wall, and the door reaches from x 0 to 1
        // into the wall's -0.5 to 0.5. Silence is therefore due to the kind of collider, not to
        // distance.
        var zone = Box("Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var wall = Box("Wall", Vector3.Zero, Vector3.One);
        var wallLog = wall.AddComponent<ContactLog>();
        var door = Box("Door", new Vector3(0.5f, 0, 0), Vector3.One); // a kinematic door in its frame
        AddBody(door).isKinematic = true;
        PhysicsSteps(5);
        Assert.Empty(wallLog.events);
        // The kinematic door is heard by the trigger, while the wall, which also lies inside the
        // zone, is missing from its list.
        Assert.Equal(new[] { "TriggerEnter(Door)", "TriggerStay(Door)" }, zoneLog.Folded());
    }

    [Fact]
    public void Falling_body_reports_collision_with_the_floor_until_it_is_lifted_off()
    {
        var floor = Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var crate = Box("Crate", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = AddBody(crate);
        var crateLog = crate.AddComponent<ContactLog>();
        Collision? seen = null;
        // Copies the values inside the handler, so the later checks do not depend on the passed
        // object staying unchanged after the call.
        crate.AddComponent<CollisionProbe>().onEnter = c => seen = new Collision(c.collider, c.point, c.normal, c.relativeVelocity);

        PhysicsSteps(40);
        Assert.Equal(new[] { "CollisionEnter(Floor)", "CollisionStay(Floor)" }, crateLog.Folded());
        Assert.Equal(new[] { "CollisionEnter(Crate)", "CollisionStay(Crate)" }, floorLog.Folded());
        Assert.NotNull(seen);
        // The normal is seen from the crate's side and points away from the floor. The relative
        // velocity is the crate's own downward speed, as the floor is still.
        Assert.True(seen!.normal.Y > 0.99f, $"normal {seen.normal} should point from the floor up to the crate");
        Assert.True(seen.relativeVelocity.Y < -1f, $"relative velocity {seen.relativeVelocity}");

        // Gravity goes off before the crate is lifted, so it stays at height 3 and does not start
        // falling back.
        body.useGravity = false;
        body.position = new Vector3(0, 3, 0);
        PhysicsSteps(2);
        Assert.Equal("CollisionExit(Floor)", crateLog.events[^1]);
        Assert.Equal("CollisionExit(Crate)", floorLog.events[^1]);
    }

    private sealed class CollisionProbe : Component
    {
        public Action<Collision>? onEnter;
        protected override void OnCollisionEnter(Collision c) => onEnter?.Invoke(c);
    }

    private sealed class Throws : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var zone = Box("Zone", new Vector3(0, 0, 1), Vector3.One, trigger: true);
        // The failing component is added before the log on the same object, so the log shows that
        // the exception did not stop delivery to the other component.
        zone.AddComponent<Throws>();
        var zoneLog = zone.AddComponent<ContactLog>();
        var (_, body, _) = FloatingBall(Vector3.Zero);
        body.velocity = new Vector3(0, 0, 5);
        PhysicsSteps(10);
        Assert.Contains("TriggerEnter(Ball)", zoneLog.events);
        Assert.True(LogContains("broken handler"));
    }

    [Fact]
    public void Character_capsule_and_kinematic_body_set_off_triggers()
    {
        var zone = Box("Zone", new Vector3(0, 1, 3), new Vector3(2, 2, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var player = Make("Player");
        player.transform.position = new Vector3(0, 1, 0);
        player.AddComponent<CharacterCapsule>();
        var door = Box("Door", new Vector3(5, 1, 3), new Vector3(1, 2, 0.2f));
        AddBody(door).isKinematic = true;
        PhysicsSteps(2);
        // The player starts at z 0 and the door at x 5, both outside the zone (x -1 to 1, z 2.5 to
        // 3.5). An empty list here ties the later events to the two moves.
        Assert.Empty(zoneLog.events);

        // The capsule has no rigid body; its own Move has to be enough to set off the trigger.
        player.GetComponent<CharacterCapsule>()!.Move(new Vector3(0, 0, 3));
        door.GetComponent<RigidBody>()!.MovePosition(new Vector3(0.5f, 1, 3));
        PhysicsSteps(2);

        Assert.Contains("TriggerEnter(Player)", zoneLog.events);
        Assert.Contains("TriggerEnter(Door)", zoneLog.events);
    }

    [Fact]
    public void Character_crossing_a_thin_trigger_in_one_long_move_still_sets_it_off()
    {
        // The pad is 0.2 deep, from z 2.9 to 3.1, and the move runs from 0 to 6. Neither end
        // overlaps it, so the crossing must be found along the way.
        var pad = Box("Pad", new Vector3(0, 1, 3), new Vector3(4, 2, 0.2f), trigger: true);
        var padLog = pad.AddComponent<ContactLog>();
        var player = Make("Player");
        player.transform.position = new Vector3(0, 1, 0);
        var capsule = player.AddComponent<CharacterCapsule>();

        capsule.Move(new Vector3(0, 0, 6)); // ends well past the pad
        PhysicsSteps(2);

        // The raw list is compared, so this also requires that no Stay comes between the two.
        Assert.Equal(new[] { "TriggerEnter(Player)", "TriggerExit(Player)" }, padLog.events);
    }

    [Fact]
    public void Body_object_hears_the_contacts_of_its_child_colliders()
    {
        Floor();
        var toy = Make("Toy");
        toy.transform.position = new Vector3(0, 1, 0);
        AddBody(toy);
        var toyLog = toy.AddComponent<ContactLog>();
        var wheel = Make("Wheel", toy);
        // The collider is on the child, while the body and the log are on the parent. The contact
        // has to be reported to the object that owns the body.
        wheel.AddComponent<SphereCollider>().radius = 0.2f;
        PhysicsSteps(30);
        Assert.Equal("CollisionEnter(Floor)", toyLog.events[0]);
        // The wheel's radius of 0.2 is the height at which the toy comes to rest.
        Assert.True(toy.transform.position.Y is > 0.15f and < 0.25f, $"toy at {toy.transform.position}");
    }

    [Fact]
    public void Exclude_layers_and_ignored_layer_pairs_pass_through()
    {
        var shelf = Box("Shelf", new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4), layer: PassThroughLayer);
        var item = Box("Item", new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.3f));
        AddBody(item);
        var collider = item.GetComponent<BoxCollider>()!;
        // The value is a bit mask, not a layer number, hence the shift.
        collider.excludeLayers = 1 << PassThroughLayer;
        PhysicsSteps(40);
        Assert.True(item.transform.position.Y < -1f, "the item falls through what stands on layer 13");

        collider.excludeLayers = 0;
        // The item has fallen below the shelf by now, so both its position and its gathered speed
        // are reset before the second drop.
        item.GetComponent<RigidBody>()!.position = new Vector3(0, 1, 0);
        item.GetComponent<RigidBody>()!.velocity = Vector3.Zero;
        PhysicsSteps(40);
        // The shelf's top is at 0.1 and the item's half height is 0.15, so it rests near 0.25.
        Assert.True(item.transform.position.Y > 0f, "without the exclusion it lands on the shelf");

        QuietHalls.Platform.Physics.IgnoreLayerCollision(0, PassThroughLayer);
        // The item has been resting and may be asleep, so it is woken to respond to the changed
        // layer rule.
        item.GetComponent<RigidBody>()!.WakeUp();
        PhysicsSteps(40);
        Assert.True(item.transform.position.Y < -1f, "an ignored layer pair does not touch");
        Assert.NotNull(shelf);
    }
}
