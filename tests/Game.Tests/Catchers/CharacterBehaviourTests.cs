/*
 * Exercises small character components one at a time on bare objects, with no scene loaded. The
 * animated figures share one controller text, which Figured parses onto an Animator; scripted keys
 * and stepped frames then drive the component, and the test reads back its fields and the
 * Animator's parameters. The key and the camera zone use no controller: their tests call the
 * marker methods and contact callbacks by hand, in the order the game would. Several checks also
 * search the log for the exact text a component writes.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The small character behaviours: animation relays, the keyboard-driven figures, the
/// following camera and the key's end-of-animation marker.</summary>
public sealed class CharacterBehaviourTests : EngineTestBase
{
    public CharacterBehaviourTests() => ComponentTypes.IncludeAssembly(GameAssembly.Assembly);

    private ScriptedInput Keys => Engine.Module<InputSystem>().Scripted;

    /// <summary>
    /// One controller serves all the figures, so it declares every parameter that any of them sets.
    /// Only the Sitting state has behaviours and a way out; the figures driven by keys stay in it
    /// and just have their parameters written.
    /// </summary>
    private const string Figure = """
        parameters:
          - { name: isSitting, type: Bool }
          - { name: IsEnd, type: Bool }
          - { name: Leave, type: Trigger }
          - { name: isWalking, type: Bool }
          - { name: isRunning, type: Bool }
          - { name: Velocity, type: Float }
          - { name: Velocity Z, type: Float }
          - { name: Velocity X, type: Float }
          - { name: MoveZ, type: Float }
          - { name: MoveX, type: Float }
          - { name: IsJumping, type: Bool }
        layers:
          - name: Base Layer
            states:
              - name: Sitting
                loop: true
                behaviours:
                  - ChangeAnimParam: { NameOfParameterBool: isSitting, StatusBool: false }
                  - End_eating
                transitions:
                  - { to: Standing, conditions: [Leave] }
              - name: Standing
                loop: true
        """;

    /// <summary>
    /// Tests call this before adding the component under test, so the Animator and its parameters
    /// are already there when that component starts.
    /// </summary>
    private Animator Figured(SceneObject o)
    {
        var a = o.AddComponent<Animator>();
        a.runtimeAnimatorController = AnimatorController.Parse(Figure, "figure.yaml");
        return a;
    }

    [Fact]
    public void Leaving_a_state_sets_the_bools_its_behaviours_name()
    {
        var o = Make("Teacher");
        var a = Figured(o);
        Step();
        // The bool is raised first because it would otherwise be false already and leaving the
        // state would prove nothing. The five steps show that the behaviours stay idle while the
        // state lasts.
        a.SetBool("isSitting", true);
        Step(5);
        Assert.True(a.GetBool("isSitting"));
        Assert.False(a.GetBool("IsEnd"));
        a.SetTrigger("Leave");
        Step(3);
        Assert.False(a.GetBool("isSitting"));
        // The controller text gives End_eating no parameter name: it raises IsEnd by itself, while
        // ChangeAnimParam takes its name and value from the text.
        Assert.True(a.GetBool("IsEnd"));
    }

    [Fact]
    public void The_walking_figure_walks_on_W_and_runs_only_with_W_and_Shift()
    {
        var o = Make("Figure");
        var a = Figured(o);
        o.AddComponent<animationStateController>();
        Step();
        // Shift goes down first and stays down, so the same held key is tested without W and then
        // with it.
        Keys.Press(Key.LeftShift);
        Step();
        Assert.False(a.GetBool("isWalking"));
        Assert.False(a.GetBool("isRunning"));
        Keys.Press(Key.W);
        Step();
        Assert.True(a.GetBool("isWalking"));
        Assert.True(a.GetBool("isRunning"));
        Keys.Release(Key.LeftShift);
        Step();
        Assert.True(a.GetBool("isWalking"));
        Assert.False(a.GetBool("isRunning"));
        Keys.Release(Key.W);
        Step();
        Assert.False(a.GetBool("isWalking"));
    }

    [Fact]
    public void The_one_axis_figure_speeds_up_to_one_and_slows_down_to_zero()
    {
        var o = Make("Figure");
        var a = Figured(o);
        var c = o.AddComponent<animationStateController2>();
        // Rates are per second: 2 for 0.25 s gives 0.5. The comparison to one decimal absorbs a
        // frame more or less, about 0.03.
        c.acceleration = 2f;
        c.deceleration = 1f;
        Step();
        Keys.Press(Key.W);
        StepSeconds(0.25f);
        Assert.Equal(0.5f, a.GetFloat("Velocity"), 1);
        StepSeconds(1f);
        // It stops adding once it has reached 1 (by at most one frame's step past it).
        Assert.InRange(c.Velocity, 1f, 1f + 2f * FrameTime + 1e-4f);
        Keys.Release(Key.W);
        StepSeconds(0.5f);
        // The field and the Animator's parameter must agree, as the animation only sees the
        // parameter.
        Assert.Equal(c.Velocity - 0f, a.GetFloat("Velocity"), 3);
        // Half a second at 1 per second takes 0.5 off a start between 1 and about 1.03.
        Assert.InRange(c.Velocity, 0.45f, 0.56f);
        StepSeconds(1f);
        // A full second would take off more than is left, so an exact zero shows that the speed
        // does not go negative.
        Assert.Equal(0f, c.Velocity);
    }

    [Fact]
    public void The_two_axis_figure_holds_the_walking_limit_cuts_to_it_from_a_run_and_snaps_to_rest()
    {
        var o = Make("Figure");
        var a = Figured(o);
        var c = o.AddComponent<animationStateController3>();
        Step();
        Keys.Press(Key.W);
        StepSeconds(1f);
        // Compared exactly, since the speed has to rest on the limit and not hover around it.
        Assert.Equal(0.5f, c.VelocityZ);
        Keys.Press(Key.LeftShift);
        // Shift raises the limit from 0.5 to 2, and two seconds are enough to reach it.
        StepSeconds(2f);
        Assert.Equal(2f, c.VelocityZ);
        Assert.Equal(2f, a.GetFloat("Velocity Z"));
        // Back to walking: eased down, then held at the walking limit.
        Keys.Release(Key.LeftShift);
        StepSeconds(1f);
        Assert.Equal(0.5f, c.VelocityZ);
        Keys.Release(Key.W);
        // The axes work independently: Z falls to rest while A pushes X to the walking limit on
        // the negative side.
        Keys.Press(Key.A);
        StepSeconds(1f);
        Assert.Equal(0f, c.VelocityZ);
        Assert.Equal(-0.5f, c.VelocityX);
        Keys.Release(Key.A);
        StepSeconds(1f);
        // Only an exact zero passes, so a small remainder swinging around rest would fail.
        Assert.Equal(0f, c.VelocityX);
    }

    [Fact]
    public void The_simple_bot_follows_the_axes_within_the_walking_limit_and_jumps_until_the_jump_ends()
    {
        var o = Make("YBot");
        var a = Figured(o);
        var c = o.AddComponent<YBotSimpleController>();
        Step();
        Keys.Press(Key.W);
        StepSeconds(1f);
        // Walking holds the axis at 0.2; with Shift it may rise to 1, which is compared more
        // loosely because it is approached gradually.
        Assert.Equal(0.2f, a.GetFloat("MoveZ"), 4);
        Keys.Press(Key.LeftShift);
        StepSeconds(1f);
        Assert.Equal(1f, a.GetFloat("MoveZ"), 2);
        Keys.Press(Key.Space);
        Step();
        Assert.True(a.GetBool("IsJumping"));
        Assert.True(LogContains("Jump"));
        // The figure's states have no clip to report the end of the jump, so the test does. The
        // bool is read before another frame runs, while Space is still down.
        c.EndJumping();
        Assert.False(a.GetBool("IsJumping"));
    }

    [Fact]
    public void A_key_waits_in_its_lock_until_the_animation_marks_its_end()
    {
        var key = Make("Key");
        var box = key.AddComponent<BoxCollider>();
        var rb = key.AddComponent<RigidBody>();
        var move = key.AddComponent<KeyMove>();
        // The marker sits on a child, as the animated model does, while the mover, body and
        // collider are on the parent; the mover has to find it below itself.
        var model = Make("Model", key);
        var marker = model.AddComponent<KeyAnimStatusEvent>();
        var lockObject = Make("Lock");
        lockObject.transform.position = new Vector3(1f, 2f, 3f);
        Step();
        move.AnimDoorOpen(lockObject);
        // Two seconds without the marker must not free the key: its end is signalled, not timed.
        StepSeconds(2f);
        Assert.False(rb.useGravity);
        Assert.False(box.enabled);
        Assert.False(marker.getAnimStatus());
        marker.setAnimEndTrue();
        // Leaves the key time to notice the marker and turn its gravity and collider back on.
        StepSeconds(0.6f);
        Assert.True(rb.useGravity);
        Assert.True(box.enabled);
        Assert.True(LogContains("Не Выполняю проверку"));
    }

    /// <summary>A contact callback as the physics world makes it.</summary>
    private static void Trigger(Component c, string callback, Collider other) =>
        c.GetType().GetMethod(callback, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(c, new object[] { other });

    [Fact]
    public void The_following_camera_turns_toward_its_target_only_while_the_target_stays_inside()
    {
        var player = Make("Player");
        player.tag = "Player";
        var body = player.AddComponent<BoxCollider>();
        player.transform.position = new Vector3(10f, 0f, 0f);
        var camera = Make("Camera");
        var zone = Make("Zone");
        var see = zone.AddComponent<SeeOnObject>();
        // The camera that turns is a separate object; the zone only receives the contacts.
        see.camera = camera;
        Step();
        // The callbacks are invoked directly, so the count of stay calls, and with it the angle
        // turned, is exact whatever the physics world does.
        Trigger(see, "OnTriggerEnter", body);
        Assert.True(see.isintrigger);
        Trigger(see, "OnTriggerStay", body);
        // One physics step at 20 degrees a second turns it 0.4 degrees.
        Assert.Equal(0.4f, VectorMath.Angle(camera.transform.forward, Vector3.UnitZ), 2);
        Assert.True(LogContains("CAMERA ON"));
        // The target is 90 degrees away, which takes 225 calls at 0.4 degrees. The 300 made here
        // would turn 120, so ending on the target shows that the camera does not swing past it.
        for (var i = 0; i < 300; i++) Trigger(see, "OnTriggerStay", body);
        Assert.Equal(0f, VectorMath.Angle(camera.transform.forward, Vector3.UnitX), 1);
        Trigger(see, "OnTriggerExit", body);
        Assert.False(see.isintrigger);
        Assert.True(LogContains("CAMERA OUT"));
        // Something else passing through changes nothing.
        var other = Make("Ball").AddComponent<BoxCollider>();
        // The ball lacks the Player tag that the first object was given, so its entry must leave
        // the flag down.
        Trigger(see, "OnTriggerEnter", other);
        Assert.False(see.isintrigger);
    }
}
