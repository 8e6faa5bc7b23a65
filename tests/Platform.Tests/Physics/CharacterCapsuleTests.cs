/*
 * Checks how the character capsule moves through simple box levels: standing, sliding, climbing,
 * crouching, pushing and reporting its velocity. The tests build a level, place the capsule by its
 * feet, then either call Move directly or add a Walker that moves it every frame while the engine
 * steps. Expected positions follow from the shape: against a face square to its path, the centre
 * stops one radius short.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class CharacterCapsuleTests : PhysicsTestBase
{
    /// <summary>The player's shape while standing: centre 0.24 up, radius 0.5, height 3.4.</summary>
    private CharacterCapsule Player(Vector3 feet)
    {
        var o = Make("Player");
        // The transform sits 1.46 above the feet, and the 0.24 centre offset puts the capsule's
        // middle at 1.7, half of its 3.4 height.
        o.transform.position = feet + new Vector3(0, 1.7f - 0.24f, 0);
        var c = o.AddComponent<CharacterCapsule>();
        c.center = new Vector3(0, 0.24f, 0);
        c.radius = 0.5f;
        c.height = 3.4f;
        return c;
    }

    /// <summary>
    /// Undoes the placing in Player: 1.46 + 0.24 - 1.7 = 0 on the floor. It holds while the centre
    /// offset is 0.24, so it does not fit the crouch shape.
    /// </summary>
    private static float Feet(CharacterCapsule c) => c.transform.position.Y + 0.24f - c.height / 2f;

    /// <summary>Walks at a speed every frame, with gravity, the way the player movement does.</summary>
    private sealed class Walker : Component
    {
        public Vector3 speed;
        public float fall;
        protected override void OnUpdate()
        {
            var c = GetComponent<CharacterCapsule>()!;
            c.Move(speed * Time.deltaTime);
            // On the ground the fall speed is held at -2, which keeps pressing the capsule down
            // without building up speed; in the air it grows with gravity.
            fall = c.isGrounded ? -2f : fall - 9.81f * Time.deltaTime;
            c.Move(new Vector3(0, fall, 0) * Time.deltaTime);
        }
    }

    [Fact]
    public void Stands_on_the_floor_and_reports_ground()
    {
        Floor();
        var c = Player(new Vector3(0, 0.5f, 0));
        // The feet start 0.5 up and the move asks for 1 down, so the floor has to cut it short.
        // Equality also rules out a side contact.
        var flags = c.Move(new Vector3(0, -1f, 0));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(c.isGrounded);
        Assert.InRange(Feet(c), -0.001f, 0.001f);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Floor();
        Box("Wall", new Vector3(1.5f, 1.5f, 0), new Vector3(1, 3, 40));
        var c = Player(Vector3.Zero);

        var flags = c.Move(new Vector3(2, -0.05f, 2));

        var p = c.transform.position;
        // A mask test, because the slight downward part of the move may report the floor as well.
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.InRange(p.X, 0.49f, 0.501f); // touching the wall face at x = 1
        Assert.InRange(p.Z, 1.99f, 2.001f); // the along-wall part of the move is kept
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.45f, false)] // higher than the step offset
    public void Climbs_steps_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        Floor();
        // The step's front face is at z = 2, so a capsule that cannot climb stops with its centre
        // near 1.5.
        Box("Step", new Vector3(0, stepHeight / 2f, 3), new Vector3(4, stepHeight, 2));
        var c = Player(Vector3.Zero);
        c.stepOffset = 0.3f;
        var w = c.sceneObject.AddComponent<Walker>();
        w.speed = new Vector3(0, 0, 4);

        StepSeconds(1f);

        var onTop = c.transform.position.Z > 2.2f && Feet(c) > stepHeight - 0.01f;
        Assert.Equal(climbs, onTop);
        if (!climbs) Assert.InRange(c.transform.position.Z, 1.45f, 1.51f);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_the_slope_limit_only(float degrees, bool climbs)
    {
        Floor();
        // A 10-long plank whose top surface leaves the floor at z = 1 and rises towards +Z.
        var a = degrees * MathF.PI / 180f;
        // The middle of the top surface is 5 along the slope from z = 1; the 0.1 terms go half the
        // thickness back along the tilted normal to the box's centre. At 30 degrees that is about
        // y 2.41, z 5.38.
        var ramp = Box("Ramp", new Vector3(0, 5 * MathF.Sin(a) - 0.1f * MathF.Cos(a), 1 + 5 * MathF.Cos(a) + 0.1f * MathF.Sin(a)), new Vector3(4, 0.2f, 10));
        // The angle is negative because a positive turn about X would lower the +Z end.
        ramp.transform.rotation = VectorMath.Euler(-degrees, 0, 0);
        var c = Player(new Vector3(0, 0, 0));
        c.slopeLimit = 45f;
        c.stepOffset = 0.3f;
        c.sceneObject.AddComponent<Walker>().speed = new Vector3(0, 0, 4);

        StepSeconds(2f);

        Assert.Equal(climbs, Feet(c) > 1.5f);
    }

    [Theory]
    [InlineData(8.5f, 0.1f)]
    [InlineData(15f, 0.05f)]
    public void Does_not_pass_through_a_thin_wall_in_a_half_second_frame(float speed, float thickness)
    {
        Floor();
        Box("Wall", new Vector3(0, 1.5f, 2), new Vector3(4, 3, thickness));
        var c = Player(Vector3.Zero);
        c.sceneObject.AddComponent<Walker>().speed = new Vector3(0, 0, speed);
        // One frame at 8.5 m/s now asks for 4.25 m, far past the wall, so checking the end
        // position alone would miss it.
        Engine.Clock.FixedFrameTime = 0.5f;

        for (var i = 0; i < 4; i++) Engine.Step(0.5f);

        // For the 0.1 wall the near face is at 1.95 and the stop at 1.45; the lower bound shows
        // that the capsule did reach the wall.
        Assert.InRange(c.transform.position.Z, 1.4f, 2f - thickness / 2f - 0.49f);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_so_it_fits_under_a_low_beam()
    {
        Floor();
        Box("Beam", new Vector3(0, 2.9f, 3), new Vector3(4, 0.4f, 1)); // underside at 2.7
        var c = Player(Vector3.Zero);
        c.Move(new Vector3(0, -0.1f, 0));

        c.Move(new Vector3(0, 0, 4));
        Assert.InRange(c.transform.position.Z, 1.9f, 2.01f); // standing (3.4 tall) stops at the beam

        // The crouch shape: centre lowered, 2.5 tall; the feet stay on the floor.
        c.height = 2.5f;
        c.center = new Vector3(0, -0.25f, 0.5f);
        c.radius = 0.55f;
        // The new shape's bottom starts at 1.46 - 0.25 - 1.25 = -0.04, slightly inside the floor.
        // The move has to end with it lifted out, its top near 2.5.
        c.Move(new Vector3(0, -0.5f, 0));
        Assert.InRange(c.bounds.max.Y, 2.49f, 2.6f);
        // The ray is shifted by 0.5 to follow the new centre offset, so it shows that queries see
        // the changed shape.
        Assert.True(QuietHalls.Platform.Physics.Raycast(new Vector3(0, 10, c.transform.position.Z + 0.5f), -Vector3.UnitY, out var top, 20f));
        Assert.Same(c, top.collider);

        c.Move(new Vector3(0, 0, 4));
        Assert.True(c.transform.position.Z > 5f, $"crouched capsule should pass under, is at {c.transform.position}");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(200f, false)]
    public void Pushes_light_bodies_it_walks_into(float mass, bool moves)
    {
        Floor();
        var crate = Box("Crate", new Vector3(0, 0.25f, 1.5f), new Vector3(0.5f, 0.5f, 0.5f));
        AddBody(crate, mass);
        PhysicsSteps(30);
        var c = Player(Vector3.Zero);
        c.sceneObject.AddComponent<Walker>().speed = new Vector3(0, 0, 3);

        StepSeconds(1f);

        Assert.Equal(moves, crate.transform.position.Z > 2f);
        // The crate's near face starts at z = 1.25, so a capsule held back by it stays around
        // 0.75.
        if (!moves) Assert.True(c.transform.position.Z < 1.3f);
    }

    [Fact]
    public void Velocity_covers_every_move_of_the_frame()
    {
        Floor();
        var c = Player(Vector3.Zero);
        c.sceneObject.AddComponent<Walker>().speed = new Vector3(3, 0, 0);
        Step(10);
        // Walker makes a sideways move and then a downward one. Reading the last move alone would
        // give X = 0, and counting the blocked fall would give Y near -2.
        Assert.InRange(c.velocity.X, 2.99f, 3.01f);
        Assert.InRange(c.velocity.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Non_finite_move_is_ignored_with_one_log_line()
    {
        var c = Player(Vector3.Zero);
        var before = c.transform.position;
        c.Move(new Vector3(float.NaN, 0, 0));
        c.Move(new Vector3(0, float.PositiveInfinity, 0));
        Assert.Equal(before, c.transform.position);
        // Two bad moves, one NaN and one infinite, share a single log line.
        Assert.Single(Logged, e => e.Message.Contains("non-finite move"));
    }
}
