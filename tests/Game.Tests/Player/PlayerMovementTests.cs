/*
 * Walks, runs, jumps and drops the player through the test scene and checks speed, position and
 * which body is in charge. The player exists in two forms: the walking PlayerObject and the
 * physics body in Hub.fppPhysics, which takes over for long jumps, pad throws and swimming and
 * hands the player back afterwards. Tests place the player at a spot chosen by x and z, hold or
 * tap keys, and step frames until the outcome shows. Several feed extreme input, such as
 * half-second frames, NaN or positions far below the floor, and expect a finite or recovered
 * position.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Player;

/// <summary>The walker's rules and its bad inputs, in the player's test scene.</summary>
public sealed class PlayerMovementTests : PlayerSceneFixture
{
    /// <summary>
    /// The fall-off is counted in frames, not seconds: 0.1 per frame from 1, so about 0.5 after
    /// five frames and 0 after ten. That takes a third of a second at 30 frames a second and about
    /// 0.07 at 144.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Releasing_the_stick_takes_ten_frames_at_any_frame_rate(float dt)
    {
        PlaceAt(0f, 3f, 0f);
        Hold(Key.W);
        for (var i = 0; i < 15; i++) Engine.Step(dt);
        Assert.Equal(1f, Movement.z, 4);
        Let(Key.W);
        for (var i = 0; i < 5; i++) Engine.Step(dt);
        Assert.InRange(Movement.z, 0.45f, 0.55f);
        for (var i = 0; i < 5; i++) Engine.Step(dt);
        Assert.Equal(0f, Movement.z, 4);
    }

    [Fact]
    public void Running_a_full_diagonal_is_slower_than_running_straight()
    {
        PlaceAt(0f, 3f, 0f);
        // A stick pushed into its corner reads (1, 1); the keyboard's diagonal is normalised.
        Hold(Key.LeftShift);
        // Set directly because keys cannot produce this value: the vector is about 1.41 long,
        // while the keyboard's diagonal has length 1.
        Hub.inputController!.moveVector = new Vector2(1f, 1f);
        Step(15);
        Assert.Equal(6f, Movement.speed);
        Hub.inputController.moveVector = new Vector2(0f, 1f);
        Step(15);
        Assert.Equal(8.5f, Movement.speed);
    }

    /// <summary>
    /// Both checks use s1 as their base. One frame with forward adds 0.04, and the next one without
    /// it must neither add more nor fall back to the normal running speed.
    /// </summary>
    [Fact]
    public void Running_on_the_speed_up_floor_gains_speed_every_frame_while_forward_is_held()
    {
        PlaceAt(0f, 47f, 0f);
        Hold(Key.LeftShift);
        Hold(Key.W);
        Step(3);
        Assert.True(Movement.isSpeedUp);
        var s1 = Movement.speed;
        Step();
        Assert.Equal(s1 + 0.04f, Movement.speed, 4);
        Let(Key.W);
        Step();
        Assert.Equal(s1 + 0.04f, Movement.speed, 4); // held, not reset, without forward
    }

    /// <summary>
    /// The jump swaps the walking player for the physics body, so PlayerObject goes inactive until
    /// that body has landed.
    /// </summary>
    [Fact]
    public void A_jump_from_the_speed_up_floor_with_forward_held_becomes_a_long_jump_and_lands_back_as_the_player()
    {
        PlaceAt(0f, 48f, 0f);
        Hold(Key.W);
        Hold(Key.LeftShift);
        Step(5);
        Tap(Key.Space);
        Assert.False(PlayerObject.activeSelf);
        Assert.True(Hub.fppPhysics!.activeSelf);
        Assert.True(LogContains("Vector:"));
        // Released in flight so that the player stands still after the handover and the ground
        // check is not disturbed by more running.
        Let(Key.W);
        Let(Key.LeftShift);
        Assert.True(StepUntil(() => PlayerObject.activeSelf, 900), "the landed body should hand the player back");
        Assert.False(Hub.fppPhysics.activeSelf);
        // The start was at z 48, so this asks for more than one unit of forward travel.
        Assert.True(Position.Z > 49f, $"the long jump should carry the player forward, at {Position}");
        Step(30);
        Assert.True(Movement.isGrounded);
    }

    [Fact]
    public void The_jump_pad_throws_only_the_player_and_rests_for_two_seconds()
    {
        PlaceAt(0f, 55.5f, 0f);
        var pad = SceneObject.Find("JumpPad")!;
        Hold(Key.W);
        Assert.True(StepUntil(() => !PlayerObject.activeSelf, 120), "walking onto the pad should throw the player");
        Let(Key.W);
        var body = Hub.fppPhysics!.GetComponent<RigidBody>()!;
        Assert.True(body.velocity.Y > 5f);
        // While its collider is off the pad cannot be touched again. The check after 2.1 seconds
        // lies just past the two-second rest.
        Assert.False(pad.GetComponent<BoxCollider>()!.enabled);
        StepSeconds(2.1f);
        Assert.True(pad.GetComponent<BoxCollider>()!.enabled);
    }

    /// <summary>
    /// The ten frames after the tap would reveal a jump that was merely delayed. The capsule must
    /// also keep its crouch height of 2.5, although no crouch key is held.
    /// </summary>
    [Fact]
    public void The_crouch_lock_discards_jumps_and_keeps_the_crouch_capsule()
    {
        PlaceAt(0f, 3f, 0f);
        Movement.SitLock = true;
        Step();
        var y = Position.Y;
        Tap(Key.Space);
        Step(10);
        Assert.True(Position.Y <= y + 0.01f);
        Assert.Equal(2.5f, PlayerObject.GetComponent<CharacterCapsule>()!.height);
    }

    /// <summary>
    /// The jump state has to play on layer 1 at full weight; playing it on the base layer alone
    /// would not pass.
    /// </summary>
    [Fact]
    public void A_crouched_jump_plays_the_jump_on_the_crouch_layer()
    {
        PlaceAt(0f, 3f, 0f);
        Hold(Key.C);
        Step(3);
        Assert.True(Movement.isGrounded);
        var y = Position.Y;
        Tap(Key.Space);
        var anim = Hub.fppSkeletModel!.GetComponent<Animator>()!;
        Assert.True(Position.Y > y + 0.1f, "the crouched player should leave the ground");
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Jump"), anim.GetCurrentAnimatorStateInfo(1) + " / " + anim.GetCurrentAnimatorStateInfo(0) + " crouch " + Movement.IsCrouching);
        Assert.Equal(1f, anim.GetLayerWeight(1));
    }

    /// <summary>
    /// Dropped from height 6 with forward held: z must stay at 3 while y comes down to standing
    /// height, so stopMove may block walking but not gravity.
    /// </summary>
    [Fact]
    public void Frozen_movement_stops_walking_but_not_falling()
    {
        PlaceAt(0f, 3f, 0f);
        PlayerObject.transform.position = new Vector3(0f, 6f, 3f);
        Movement.stopMove = true;
        Hold(Key.W);
        Step(90);
        Assert.Equal(3f, Position.Z, 2);
        Assert.InRange(Position.Y, 1.3f, 1.7f);
    }

    [Fact]
    public void A_half_second_frame_does_not_carry_the_runner_through_the_end_wall()
    {
        PlaceAt(0f, 70f, 0f);
        Hold(Key.W);
        Hold(Key.LeftShift);
        Step(12);
        // At the running speed of 8.5 one such frame covers 4.25 units, enough to step past a thin
        // wall if only the end position were tested.
        for (var i = 0; i < 6; i++) Engine.Step(0.5f);
        Assert.True(Position.Z < 74f, $"ran through the wall to {Position}");
        Assert.True(Mathf.IsFinite(Position));
    }

    /// <summary>
    /// One component is NaN and the other infinite. Once such a value got into the position, later
    /// frames could not remove it, so the move has to be refused before it is applied.
    /// </summary>
    [Fact]
    public void A_movement_vector_that_is_not_a_number_leaves_the_player_where_it_stands()
    {
        PlaceAt(0f, 3f, 0f);
        var before = Position;
        Hub.inputController!.moveVector = new Vector2(float.NaN, float.PositiveInfinity);
        Engine.Module<InputSystem>(); // the stick stays broken for the frame
        Movement.enabled = true;
        Step();
        Assert.True(Mathf.IsFinite(Position));
        Assert.True(Vector3.Distance(before, Position) < 0.05f);
    }

    /// <summary>
    /// The drop is done by setting the position, so the recovery must rely on the last place the
    /// player stood and not on the path it fell.
    /// </summary>
    [Fact]
    public void Falling_out_of_the_world_puts_the_player_back_where_it_last_stood()
    {
        PlaceAt(0f, 3f, 0f);
        var safe = Position;
        PlayerObject.transform.position = new Vector3(0f, -200f, 3f);
        Step(2);
        Assert.True(Vector3.Distance(safe, Position) < 0.2f, $"put back at {Position}");
        Assert.True(LogContains("fell out of the world"));
    }

    /// <summary>
    /// Here the physics body falls while the player object is inactive, so the body's side has to
    /// notice it and hand the player back onto solid ground.
    /// </summary>
    [Fact]
    public void A_physics_body_that_falls_out_of_the_world_hands_the_player_back_on_the_floor()
    {
        PlaceAt(0f, 3f, 0f);
        Movement.physicsJump();
        var body = Hub.fppPhysics!;
        body.transform.position = new Vector3(0f, -500f, 0f);
        Step(3);
        Assert.True(PlayerObject.activeSelf);
        Assert.False(body.activeSelf);
        Step(30);
        Assert.True(Movement.isGrounded, $"back at {Position}");
    }

    [Fact]
    public void In_the_pool_the_physics_body_floats_and_swims_up_while_forward_is_held()
    {
        PlaceAt(0f, 66f, 0f);
        Movement.physicsJump();
        var body = Hub.fppPhysics!;
        var rb = body.GetComponent<RigidBody>()!;
        body.transform.position = new Vector3(0f, 1.6f, 67f);
        // Clears the speed left from the jump, so a rise measured later comes from swimming.
        rb.velocity = Vector3.Zero;
        Step(5);
        Assert.True(LogContains("Object in water"));
        Assert.False(rb.useGravity);
        // Read after five frames in the water, with gravity already off, so the comparison covers
        // only the time forward is held.
        var y = body.transform.position.Y;
        Hold(Key.W);
        Step(20);
        Assert.True(LogContains("PRESS W"));
        Assert.True(body.transform.position.Y > y, "forward swims up");
        Let(Key.W);
    }
}
