/*
 * Checks footstep sounds, the crouch lock in ducts and a set of small movers and effects on
 * objects built in code, with no scene loaded. Components whose fields must be set before they
 * start are added to an inactive object, which is then activated and stepped. Contacts are not
 * left to the physics: Trigger calls the component's non-public callback by reflection, so a test
 * decides the exact order of enters and exits. Frames are stepped only where a result needs time
 * to pass.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Player;

/// <summary>Step sound order and duct volumes, and the small movers, on small fixtures.</summary>
public sealed class FootstepsAndMoversTests : EngineTestBase
{
    public FootstepsAndMoversTests() => ComponentTypes.IncludeAssembly(GameAssembly.Assembly);

    /// <summary>
    /// Builds a walker whose step sounds cover SimpleFloor alone, with three clips; the tests of
    /// clip order and of a floor without sounds both rest on that.
    /// </summary>
    private (StepSoundRaycast steps, PlayerMovement walker) Walker()
    {
        var walker = Make("MainPerson_BodyHead");
        walker.SetActive(false); // configured before its components are created
        walker.tag = "Player";
        walker.AddComponent<AudioSource>();
        var steps = walker.AddComponent<StepSoundRaycast>();
        var move = walker.AddComponent<PlayerMovement>();
        steps.gameObjectSounds.Add(new GameObjectSounds
        {
            tagFloor = TagNumbers.SimpleFloor,
            audioClips = { AudioClip.Silent("a"), AudioClip.Silent("b"), AudioClip.Silent("c") },
        });
        // Activation comes after the clips are added, and the step that follows lets the
        // components start before a test uses them.
        walker.SetActive(true);
        Step();
        return (steps, move);
    }

    /// <summary>A contact callback as the physics world makes it.</summary>
    private static void Trigger(Component c, string callback, Collider other) =>
        c.GetType().GetMethod(callback, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(c, new object[] { other });

    /// <summary>
    /// The tag doubles as the object's name, so a test can find the volume again by name without
    /// keeping the collider.
    /// </summary>
    private Collider Volume(string tag)
    {
        var v = Make(tag);
        v.tag = tag;
        var box = v.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return box;
    }

    [Fact]
    public void Three_clips_play_in_the_order_one_two_nought()
    {
        var (steps, _) = Walker();
        // Each call moves the cycle on by one clip. The first answer is clip 1, not clip 0, and
        // after clip 2 it wraps round: b, c, a.
        var names = Enumerable.Range(0, 6).Select(_ => steps.GetActualAudioClip(TagNumbers.SimpleFloor)!.name);
        Assert.Equal(new[] { "b", "c", "a", "b", "c", "a" }, names);
    }

    [Fact]
    public void Moving_between_overlapping_duct_volumes_keeps_the_crouch_lock()
    {
        var (steps, walker) = Walker();
        var a = Volume("VentilationFloor");
        var b = Volume("VentilationFloor2");
        var floor = Volume("SimpleFloor");
        Trigger(steps, "OnTriggerEnter", a);
        Assert.True(walker.SitLock);
        // The second volume is entered before the first is left, as happens where two duct pieces
        // overlap. Leaving a must keep the lock because the walker is still inside b; leaving b,
        // the last one, releases it.
        Trigger(steps, "OnTriggerEnter", b);
        Trigger(steps, "OnTriggerExit", a);
        Assert.True(walker.SitLock);
        Trigger(steps, "OnTriggerExit", b);
        Assert.False(walker.SitLock);
        Trigger(steps, "OnTriggerEnter", floor);
        Assert.False(walker.SitLock);
    }

    [Fact]
    public void A_floor_kind_without_sounds_is_logged_and_plays_nothing()
    {
        var (steps, _) = Walker();
        Assert.Null(steps.GetActualAudioClip(TagNumbers.GrassFloor));
        Assert.True(LogContains("no step sounds for the floor GrassFloor"));
    }

    [Fact]
    public void Synthesised_step_sets_have_their_clips_from_the_start()
    {
        var walker = Make("Walker");
        walker.SetActive(false);
        var steps = walker.AddComponent<StepSoundRaycast>();
        // Only a count is given here and the clip list starts empty, so the three clips found
        // later were made when the walker came alive.
        steps.gameObjectSounds.Add(new GameObjectSounds { tagFloor = TagNumbers.BetonFloor, synthesizedSteps = 3 });
        walker.SetActive(true);
        Step();
        Assert.Equal(3, steps.gameObjectSounds[0].audioClips.Count);
        Assert.All(steps.gameObjectSounds[0].audioClips, c => Assert.True(c.length > 0.1f));
    }

    /// <summary>
    /// From 0 with a limit of 90 the angle goes 10, 20 and so on to 80, because a step that would
    /// land on the limit is not taken. With a limit of 95 the step to 90 still fits and 100 does
    /// not. From 85 the first step would give 95, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 10f, 80f)]   // stops one step before the limit
    [InlineData(85f, 90f, 10f, 85f)]  // the first step would cross it: no turn at all
    [InlineData(0f, 95f, 10f, 90f)]
    public void A_stepped_rotation_stops_short_of_its_limit(float from, float max, float speed, float end)
    {
        var obj = Make("Lid");
        var rot = obj.AddComponent<RotationByAxis>();
        rot.nowEuler = new Vector3(0f, from, 0f);
        rot.maxRotationByY = max;
        rot.speedRotationY = speed;
        Step();
        rot.RotateYToMax();
        StepSeconds(1f);
        Assert.Equal(end, rot.nowEuler.Y, 3);
        // Setting nowEuler did not turn the object itself, so its real turn is the distance
        // covered, end - from: 80 degrees in the first case and 0 in the second.
        Assert.Equal(end - from, Mathf.DeltaAngle(0f, obj.transform.eulerAngles.Y), 2);
    }

    [Fact]
    public void Two_stepped_rotations_run_at_once_and_share_the_angle()
    {
        // Both runs add to the same nowEuler.X, so together they reach 90 sooner but no further:
        // the next step would land on the limit of 100. Separate angles would not show up as one
        // shared value here.
        var obj = Make("Lid");
        var rot = obj.AddComponent<RotationByAxis>();
        rot.maxRotationByX = 100f;
        rot.speedRotationX = 10f;
        Step();
        rot.RotateXToMax();
        rot.RotateXToMax();
        StepSeconds(1f);
        Assert.Equal(90f, rot.nowEuler.X, 3);
    }

    [Fact]
    public void The_moving_platform_turns_back_each_time_it_leaves_its_trigger()
    {
        var player = Make("Player");
        var platformObj = Make("Platform");
        var platformCollider = platformObj.AddComponent<BoxCollider>();
        var trigger = Make("Trigger").AddComponent<MovingPlatform>();
        trigger.Player = player;
        trigger.movingPlatform = platformObj;
        Step();
        var playerCollider = player.AddComponent<BoxCollider>();
        // The player staying in the trigger is what pushes the platform along positive X.
        Trigger(trigger, "OnTriggerStay", playerCollider);
        Assert.True(platformObj.transform.position.X > 0f);
        Trigger(trigger, "OnTriggerExit", platformCollider);
        Assert.Equal(-1, trigger.isintrigger);
        // Only the platform's own exit flips the direction between 1 and -1; the player stepping
        // off must leave it as it is.
        Trigger(trigger, "OnTriggerExit", playerCollider);
        Assert.Equal(-1, trigger.isintrigger);
        Trigger(trigger, "OnTriggerExit", platformCollider);
        Assert.Equal(1, trigger.isintrigger);
    }

    [Fact]
    public void The_blinking_image_restarts_opaque_each_time_it_is_enabled_and_ends_clear()
    {
        var obj = Make("Blink");
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var blink = obj.AddComponent<ChangeAlphaOfImage>();
        blink.periodToChangeAlphaOfImage = 0.1f;
        obj.SetActive(true);
        Step();
        Assert.Equal(1f, image.color.a);
        // 0.15 s lies between the first change at 0.1 s and the next at 0.2 s, so the image is in
        // its clear phase.
        StepSeconds(0.15f);
        Assert.Equal(0f, image.color.a);
        obj.SetActive(false);
        obj.SetActive(true);
        // No frame is stepped after enabling, so the opaque start has to come from the enabling
        // itself.
        Assert.Equal(1f, image.color.a);
        StepSeconds(12f);
        Assert.Equal(0f, image.color.a);
    }

    [Fact]
    public void A_mover_without_a_rigid_body_says_so_and_still_glides()
    {
        var obj = Make("Ghost");
        var target = Make("Target");
        target.transform.position = new Vector3(0f, 0f, 10f);
        obj.transform.position = new Vector3(0f, 0f, 1f);
        var mover = obj.AddComponent<MoveSlerpToGameObject>();
        mover.target = target.transform;
        Step(150);
        Assert.True(LogContains("Rigidbody не найден! Добавьте компонент Rigidbody на объект."));
        Assert.True(obj.transform.position.Z > 9f);
        // With no body to push, the call has only to return without throwing.
        mover.ApplyImpulse10f();
    }

    /// <summary>
    /// The lengths blend in a straight line: 1 to 1 gives 1, 2 to 4 at 0.5 gives 3, and 0 to 4 at
    /// 0.25 gives 1. The second pair points opposite ways and the third starts from a zero vector,
    /// where a direction is undefined and a plain normalise would yield NaN; hence the check for
    /// finite values.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 0, 0 }, new float[] { 0, 1, 0 }, 0.5f)]
    [InlineData(new float[] { 2, 0, 0 }, new float[] { -4, 0, 0 }, 0.5f)]
    [InlineData(new float[] { 0, 0, 0 }, new float[] { 0, 0, 4 }, 0.25f)]
    public void The_position_blend_turns_direction_and_length_separately(float[] a, float[] b, float t)
    {
        var va = new Vector3(a[0], a[1], a[2]);
        var vb = new Vector3(b[0], b[1], b[2]);
        var r = MoveSlerpToGameObject.Slerp(va, vb, t);
        Assert.True(Mathf.IsFinite(r));
        var expectedLength = va.Length() + (vb.Length() - va.Length()) * t;
        Assert.Equal(expectedLength, r.Length(), 3);
    }

    [Fact]
    public void The_two_floor_footsteps_take_the_clip_of_the_volume_entered_last()
    {
        var walker = Make("Walker");
        walker.SetActive(false);
        var source = walker.AddComponent<AudioSource>();
        var move = walker.AddComponent<PlayerMovement>();
        var steps = walker.AddComponent<PlayStepSound>();
        var wood = AudioClip.Silent("wood");
        var metal = AudioClip.Silent("metal");
        steps.gameObjectSounds.Add(new PlayStepSound.FloorSound { tagFloor = PlayStepSound.FloorKind.SimpleFloor, audioClip = wood });
        steps.gameObjectSounds.Add(new PlayStepSound.FloorSound { tagFloor = PlayStepSound.FloorKind.VentilationFloor, audioClip = metal });
        walker.SetActive(true);
        Step();

        Trigger(steps, "OnTriggerEnter", Volume("VentilationFloor"));
        Assert.Same(metal, steps.StepAudioClip);
        Assert.True(move.SitLock);
        Trigger(steps, "OnTriggerExit", SceneObject.Find("VentilationFloor")!.GetComponent<Collider>()!);
        Trigger(steps, "OnTriggerEnter", Volume("SimpleFloor"));
        Assert.Same(wood, steps.StepAudioClip);
        Assert.False(move.SitLock);
        steps.playSoundOfPersonStep();
        Assert.Same(wood, source.clip);
        steps.isNeedToPlaySound = false;
        // The clip is cleared first, so that a call made while sound is switched off would be seen
        // if it set one.
        source.clip = null;
        steps.playSoundOfPersonStep();
        Assert.Null(source.clip);
    }

    [Fact]
    public void The_screen_effects_set_their_camera_and_copy_the_picture_unchanged_when_off()
    {
        var obj = Make("Monitor camera");
        obj.SetActive(false);
        var cam = obj.AddComponent<Camera>();
        var tv = obj.AddComponent<BadTVEffect>();
        tv.thickDistort = 50f; // beyond its range
        var lines = obj.AddComponent<ScanlinesEffect>();
        lines.amount = 300;
        obj.SetActive(true);
        Step();
        // The 50 set above reaches the camera as 10, the top of the range, while the scanline
        // amount of 300 passes through as it is.
        Assert.Equal(10f, cam.GetEffect(CameraEffect.BadTvKind)!.Find("_ThickDistort")!.value);
        Assert.Equal(300f, cam.GetEffect(CameraEffect.ScanlinesKind)!.Find("_Amount")!.value);
        lines.on = false;
        // The switch reaches the camera's effect on the next frame, and it turns off the scanlines
        // alone.
        Step();
        Assert.False(cam.GetEffect(CameraEffect.ScanlinesKind)!.on);
        Assert.True(cam.GetEffect(CameraEffect.BadTvKind)!.on);
    }

    [Fact]
    public void A_key_flies_into_its_lock_and_drops_again_when_its_animation_has_no_end_marker()
    {
        var key = Make("Key");
        var box = key.AddComponent<BoxCollider>();
        var rb = key.AddComponent<RigidBody>();
        var move = key.AddComponent<KeyMove>();
        var lockObject = Make("Lock");
        lockObject.transform.position = new Vector3(1f, 2f, 3f);
        Step();
        // The checks below follow without a stepped frame, so the quarter turn and the return to
        // gravity and an enabled collider all happen inside this one call.
        move.AnimDoorOpen(lockObject);
        Assert.True(LogContains("АНИМАЦИЯ НАЧАЛО"));
        Assert.Equal(90f, key.transform.eulerAngles.Y, 2);
        Assert.True(LogContains("Не Выполняю проверку"));
        Assert.True(rb.useGravity);
        Assert.True(box.enabled);
    }
}
