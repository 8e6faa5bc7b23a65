/*
 * Runs the rigid body simulation for whole fixed steps of 0.02 s and checks where bodies end up,
 * how fast they move and whether they sleep. A typical test builds the floor and an object, gives
 * it a body through AddBody, sets velocity, force or mode, and calls PhysicsSteps before it looks
 * at the result. Resting heights follow from half the object's size above the floor at y = 0, with
 * small ranges because contacts may settle slightly deep. Tests that need exact values switch
 * gravity off or rely on sleep, which must hold a body still.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class RigidBodyTests : PhysicsTestBase
{
    [Theory]
    [InlineData("box", 0.25f)]
    [InlineData("sphere", 0.3f)]
    [InlineData("capsule", 0.6f)]
    public void Dropped_body_comes_to_rest_on_the_floor_and_sleeps(string shape, float restHeight)
    {
        Floor();
        var o = Make("Toy");
        o.transform.position = new Vector3(0, 3, 0);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f); break;
            case "sphere": o.AddComponent<SphereCollider>().radius = 0.3f; break;
            // The capsule is expected to stay upright, with its centre at half its height: 1.2 / 2
            // = 0.6.
            default: var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.2f; c.height = 1.2f; break;
        }
        var body = AddBody(o);

        // 200 steps are 4 seconds, which has to cover the fall from y = 3, the settling and the
        // wait before sleep.
        PhysicsSteps(200);

        Assert.True(body.IsSleeping(), "body should sleep once it rests");
        Assert.InRange(o.transform.position.Y, restHeight - 0.02f, restHeight + 0.01f);
    }

    [Theory]
    [InlineData(30f, 0f, 20f)]
    [InlineData(45f, 10f, 45f)] // onto an edge
    public void Box_dropped_tilted_tips_over_and_rests_flat(float x, float y, float z)
    {
        Floor();
        var toy = Box("Block", new Vector3(0, 1.5f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        toy.transform.rotation = VectorMath.Euler(x, y, z);
        var body = AddBody(toy);

        PhysicsSteps(400);

        Assert.True(body.IsSleeping());
        Assert.InRange(toy.transform.position.Y, 0.18f, 0.21f);
        var t = toy.transform;
        // When the block lies flat, one of its six face directions points straight up and has Y =
        // 1. Taking the largest accepts any face, and 0.998 allows a tilt of about 3.6 degrees.
        var flat = new[] { t.up, -t.up, t.right, -t.right, t.forward, -t.forward }.Max(v => v.Y);
        Assert.True(flat > 0.998f, $"no face points up: best {flat}, rotation {t.eulerAngles}");
    }

    [Fact]
    public void Thrown_toy_lands_slides_and_stops()
    {
        Floor();
        var toy = Box("Toy", new Vector3(0, 1, 0), new Vector3(0.3f, 0.3f, 0.3f));
        var body = AddBody(toy, 0.5f);
        body.velocity = new Vector3(6, 2, 0);

        PhysicsSteps(250);

        Assert.True(body.IsSleeping());
        Assert.InRange(toy.transform.position.Y, 0.14f, 0.16f);
        var x = toy.transform.position.X;
        Assert.True(x is > 1.5f and < 8f, $"landed at x = {x}");
        PhysicsSteps(50);
        // Exact equality is meant: a sleeping body may not creep at all in the further 50 steps.
        Assert.Equal(x, toy.transform.position.X);
    }

    [Fact]
    public void Bounciness_makes_a_ball_jump_back_up()
    {
        Floor();
        float PeakAfterFirstBounce(float bounciness)
        {
            var ball = Ball("Ball", new Vector3(0, 2, 0), 0.2f);
            // Maximum takes the larger of the two bounciness values, so the floor cannot dampen
            // the ball's own setting.
            ball.GetComponent<SphereCollider>()!.material = new PhysicMaterial { bounciness = bounciness, bounceCombine = PhysicMaterialCombine.Maximum };
            var body = AddBody(ball);
            var peak = 0f; var bounced = false;
            for (var i = 0; i < 100; i++)
            {
                PhysicsSteps(1);
                // Upward speed marks the bounce. Until then peak stays 0, so the drop height is
                // not taken for a jump, and a ball that never bounces returns exactly 0.
                if (body.velocity.Y > 0.5f) bounced = true;
                if (bounced) peak = MathF.Max(peak, ball.transform.position.Y);
            }
            SceneObject.Destroy(ball);
            // The ball is removed and a step run so that the next call drops its ball onto an
            // empty floor.
            Step();
            return peak;
        }
        Assert.True(PeakAfterFirstBounce(0.8f) > 1.0f);
        Assert.Equal(0f, PeakAfterFirstBounce(0f));
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)] // the same throw passes through: the fixture is fast enough to tunnel
    public void Fast_small_item_is_stopped_by_a_thin_wall_only_when_swept(CollisionDetectionMode mode, bool stopped)
    {
        Box("Wall", new Vector3(0, 1, 3), new Vector3(4, 4, 0.1f));
        // At 25 units per second the item moves 0.5 a step, so its centre goes from 2.8 to 3.3.
        // Its half size of 0.1 then leaves it clear of the wall, 2.95 to 3.05, on both sides;
        // another start or speed could make it overlap and spoil the Discrete case.
        var item = Box("Eraser", new Vector3(0, 1, 0.3f), new Vector3(0.2f, 0.2f, 0.2f));
        var body = AddBody(item, 0.1f);
        body.useGravity = false;
        body.collisionDetectionMode = mode;
        body.velocity = new Vector3(0, 0, 25);

        PhysicsSteps(20);

        Assert.Equal(stopped, item.transform.position.Z < 3f);
    }

    [Fact]
    public void Body_falling_out_of_the_world_is_put_back_and_stopped()
    {
        Floor();
        var crate = Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = AddBody(crate);
        PhysicsSteps(40);
        var rest = crate.transform.position;
        // The floor ends at x = 20, so nothing holds the crate here.
        body.position = new Vector3(100, 0.25f, 0); // off the floor

        PhysicsSteps(300);

        Assert.True(LogContains("fell out of the world"));
        Assert.True(body.IsSleeping());
        Assert.True(crate.transform.position.Y > -100f);
        // The crate returns to the place it was last set to, not to its earlier rest on the floor.
        // With no support there, only sleep keeps it from falling again.
        Assert.Equal(new Vector3(100, 0.25f, 0), crate.transform.position);
        Assert.NotEqual(rest, crate.transform.position);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float expected)
    {
        var o = Ball("Ball", Vector3.Zero);
        var body = AddBody(o, 2f);
        body.useGravity = false;
        // Force gives 10 / 2 * 0.02 = 0.1, Acceleration leaves out the mass, Impulse leaves out
        // the time, and VelocityChange leaves out both.
        body.AddForce(new Vector3(10, 0, 0), mode);
        PhysicsSteps(1);
        Assert.Equal(expected, body.velocity.X, 4);
        PhysicsSteps(1);
        Assert.Equal(expected, body.velocity.X, 4); // continuous forces last one step only
    }

    [Fact]
    public void Switching_to_kinematic_and_back_clears_the_motion()
    {
        var body = AddBody(Ball("Ball", Vector3.Zero));
        body.useGravity = false;
        body.velocity = new Vector3(5, 0, 0);
        body.angularVelocity = new Vector3(0, 3, 0);
        body.isKinematic = true;
        body.isKinematic = false;
        // The push is on an axis that was not in use, so any remains of the old velocity or spin
        // would show in the exact comparisons.
        body.AddForce(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        PhysicsSteps(1);
        Assert.Equal(new Vector3(0, 2, 0), body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
    }

    [Fact]
    public void Kinematic_body_pushes_a_resting_body_without_being_pushed()
    {
        Floor();
        var crate = Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var body = AddBody(crate);
        PhysicsSteps(40);
        // The crate must be asleep before the push, so that the pusher also has to wake it.
        Assert.True(body.IsSleeping());
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1));
        var kin = AddBody(pusher, 100f);
        kin.isKinematic = true;

        for (var i = 0; i < 100; i++)
        {
            // Each step asks for 0.04 more, a speed of 2 units per second. The last target is -2 +
            // 99 * 0.04 = 1.96, and the pusher must arrive there exactly despite the crate in its
            // way.
            kin.MovePosition(new Vector3(-2 + i * 0.04f, 0.5f, 0));
            PhysicsSteps(1);
        }

        Assert.Equal(new Vector3(-2 + 99 * 0.04f, 0.5f, 0), pusher.transform.position);
        Assert.True(crate.transform.position.X > 1.9f, $"crate at {crate.transform.position}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false)]
    public void Torque_spins_a_body_unless_rotation_is_frozen(RigidbodyConstraints constraints, bool spins)
    {
        var o = Box("Top", Vector3.Zero, Vector3.One);
        var body = AddBody(o);
        body.useGravity = false;
        body.constraints = constraints;
        body.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        PhysicsSteps(10);
        // A spin of 2 radians per second over 10 steps gives 0.4 radians, about 23 degrees, well
        // above the limit of 10.
        var angle = VectorMath.AngleBetween(Quaternion.Identity, o.transform.rotation);
        Assert.Equal(spins, angle > 10f);
    }

    [Fact]
    public void Sleeping_body_wakes_and_falls_when_its_support_goes()
    {
        var table = Box("Table", new Vector3(0, 1, 0), new Vector3(2, 0.1f, 2));
        Floor();
        var cup = Box("Cup", new Vector3(0, 1.2f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var body = AddBody(cup);
        PhysicsSteps(60);
        Assert.True(body.IsSleeping());
        Assert.InRange(cup.transform.position.Y, 1.13f, 1.16f);

        // Nothing touches the cup itself. It sleeps at 1.05 + 0.1 = 1.15, so losing the table has
        // to wake it before it can drop to 0.1 on the floor.
        table.SetActive(false);
        PhysicsSteps(80);

        Assert.InRange(cup.transform.position.Y, 0.08f, 0.11f);
    }

    [Fact]
    public void Stacked_boxes_settle_on_each_other()
    {
        Floor();
        var lower = Box("Lower", new Vector3(0, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f));
        var upper = Box("Upper", new Vector3(0, 1.2f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        AddBody(lower, 2f);
        var top = AddBody(upper);
        PhysicsSteps(200);
        Assert.InRange(lower.transform.position.Y, 0.28f, 0.31f);
        // The lower box ends at 0.6, and half the upper one adds 0.2, so its centre belongs at
        // about 0.8.
        Assert.InRange(upper.transform.position.Y, 0.77f, 0.81f);
        Assert.True(top.IsSleeping(), $"upper still moving at {top.velocity}");
    }

    [Fact]
    public void Non_positive_mass_is_refused_with_a_log_line()
    {
        var body = AddBody(Ball("Ball", Vector3.Zero));
        body.mass = 0f;
        body.mass = float.NaN;
        // The mass of 1 given by AddBody survives both values, and the two refusals leave just one
        // log line between them.
        Assert.Equal(1f, body.mass);
        Assert.Single(Logged, e => e.Message.Contains("mass"));
    }
    [Fact]
    public void A_body_turns_as_its_collider_is_sized_now_not_as_it_was_when_it_joined()
    {
        float SpinAfterTorque(bool resize)
        {
            var o = Box("Crate" + resize, new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f));
            var body = AddBody(o, 2f);
            body.useGravity = false;
            // This step lets the body join with the small box; the resize comes after it, so a
            // value worked out only on joining would be out of date.
            Step();
            if (resize) o.GetComponent<BoxCollider>()!.size = new Vector3(1.2f, 1.2f, 1.2f);
            Step();
            body.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
            // The spin is read with no step in between, so an impulse has to change the angular
            // velocity at once.
            var w = body.angularVelocity.Y;
            SceneObject.Destroy(o);
            Step();
            return w;
        }
        var small = SpinAfterTorque(false);
        // A solid cube's inertia is mass * side² / 6: 2 * 0.04 / 6 = 0.0133 for the small one and
        // 2 * 1.44 / 6 = 0.48 for the large one, 36 times as much.
        var large = SpinAfterTorque(true);
        // Six times the reach: a thirty-sixth of the spin for the same blow.
        Assert.InRange(small / large, 30f, 40f);
    }
}
