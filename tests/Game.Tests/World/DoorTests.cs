/*
 * Plays the corridor's doors as a player would: a test stands him before a door, taps a key, steps
 * the game's frames, then reads the door's flags, the angle of its leaf, the labels and the log. A
 * locked OpenDoor4 spends one press on the lock and the next on the swing, while the closet's
 * OpenDoor2 does both in one. Labels and presses go by what the player looks at, so aiming comes
 * before a tap; a test that calls OpenDoor on the door itself needs no aim.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.World;

/// <summary>The corridor's doors under the player's hands: keys, the padlock, swings that reverse
/// and a leaf that waits for the player to step out of its way.</summary>
public sealed class DoorTests : WorldSceneFixture
{
    /// <summary>
    /// Compares DoorActive, the part that turns, with the open pose, so the result falls to about
    /// zero once the door stands open. AngleToShut does the same against the shut pose; in
    /// mid-swing both are well above zero.
    /// </summary>
    private static float AngleToOpen(OpenDoor4 door) =>
        VectorMath.AngleBetween(door.DoorActive!.transform.rotation, door.quaternionTo);

    private static float AngleToShut(OpenDoor4 door) =>
        VectorMath.AngleBetween(door.DoorActive!.transform.rotation, door.QuaternionFrom);

    private void FaceOfficeDoor() => StandAndLook(-1.2f, 18.5f, new Vector3(-3f, 2.9f, 17.6f));

    [Fact]
    public void The_locked_office_door_refuses_without_its_key_gives_its_hint_and_help_and_opens_with_it()
    {
        var door = Comp<OpenDoor4>("OfficeDoor");
        FaceOfficeDoor();
        // The look lands on an object whose first component is OpenDoor4_extra, not on the
        // OpenDoor4 that keeps the lock, so the door's state is read from door and not from the
        // hit.
        Assert.IsType<OpenDoor4_extra>(Dispatcher.Hit.sceneObject.Components[0]);
        // Locked with help on offer: the use label names both keys and both buttons light.
        Assert.Equal(LanguageSetting.GETRowData(172, new[] { "E", "H" }), Label("UseUI").text);
        Assert.Contains("Button_GetHelp", Hub._mobileButtonsToActivate);

        Tap(Key.E);
        // A refused press must leave the lock, the open flag and the leaf's angle as they were,
        // and show row 310; the help key then brings row 311 on a label of its own.
        Assert.False(door.openKey);
        Assert.False(door.DoorOpen);
        Assert.True(AngleToShut(door) < 0.5f);
        Assert.Equal(LanguageSetting.GETRowData(310, null), Label("prompt").text);
        Assert.True(LogContains("Help1: (310, 0)"));

        Tap(Key.H);
        Assert.Equal(LanguageSetting.GETRowData(311, null), Label("prompt_Help").text);
        Assert.True(Obj("MainCanvas/prompt_Help").activeSelf);

        PickUp("OfficeKey", -8.2f, 5.2f);
        // The key is picked up at another spot, so the door has to be faced again before the next
        // tap can reach it.
        FaceOfficeDoor();
        Tap(Key.E);
        Assert.True(door.openKey);
        Assert.False(door.DoorOpen); // unlocking does not open
        Assert.True(LogContains("Door Unlocked"));
        Assert.Equal(LanguageSetting.GETRowData(51, new[] { "E" }), Label("UseUI").text);

        Tap(Key.E);
        Assert.True(door.DoorOpen);
        StepSeconds(0.6f);
        Assert.True(AngleToOpen(door) < 0.01f);
        Assert.False(door.isMoving);
        // The obstacle is off while the door stands open and on again once it is shut, as the
        // reversal test checks from the other side.
        Assert.False(door.NavMeshObstacle!.enabled);
    }

    [Fact]
    public void The_wrong_key_leaves_a_door_locked_and_says_so()
    {
        var door = Comp<OpenDoor4>("OfficeDoor");
        // Hold is given no position, unlike PickUp, so the key is in hand without a walk to where
        // it lies.
        Hold("PadlockKey");
        FaceOfficeDoor();
        Tap(Key.E);
        Assert.False(door.openKey);
        Assert.True(LogContains("OfficeDoor: PadlockKey does not fit the lock"));
        Assert.Equal(LanguageSetting.GETRowData(310, null), Label("prompt").text);
    }

    [Fact]
    public void The_padlock_falls_off_holds_the_door_while_it_drops_and_settles_where_it_lies()
    {
        var door = Comp<OpenDoor4>("StoreroomDoor");
        var padlock = door.DoorLock!;
        var body = padlock.GetComponent<RigidBody>()!;
        // Read before the key is used, because unlocking lets the padlock drop and its starting
        // height would be lost.
        var startHeight = padlock.transform.position.Y;
        Hold("PadlockKey");
        StandAndLook(-1.2f, 30.4f, new Vector3(-3f, 2.9f, 29.6f));
        Tap(Key.E);
        Assert.True(door.openKey);
        // A body that is no longer kinematic is moved by the physics, so the padlock starts to
        // fall here. The enabled animator goes with the time in which the door is held.
        Assert.False(body.isKinematic);
        var animator = Obj("StoreroomDoor").GetComponent<Animator>()!;
        Assert.True(animator.enabled);

        // While the lock falls the door is held: a press does nothing.
        Tap(Key.E);
        Assert.False(door.DoorOpen);
        // Long enough for the hold to end: the animator is off again and the padlock has dropped
        // at least 1.5, so the next press is free to open the door.
        StepSeconds(1.6f);
        Assert.False(animator.enabled);
        Assert.InRange(padlock.transform.position.Y, 0f, startHeight - 1.5f);

        Tap(Key.E);
        Assert.True(door.DoorOpen);
        // The padlock settles much later than the door is released. By then its body is kinematic
        // and its collider off, and a height between 0 and 0.5 shows that it came to rest low down
        // without sinking below zero.
        StepSeconds(15f);
        Assert.True(body.isKinematic);
        Assert.False(padlock.GetComponent<BoxCollider>()!.enabled);
        Assert.InRange(padlock.transform.position.Y, 0f, 0.5f);
    }

    [Fact]
    public void A_second_press_during_a_swing_reverses_it_from_where_it_is()
    {
        var door = Comp<OpenDoor4>("ClassroomDoor");
        StandAndLook(-1.2f, 6.5f, new Vector3(-3f, 2.9f, 5.6f));
        Tap(Key.E);
        Step(6);
        var midway = AngleToShut(door);
        // Guards the test itself: the second press proves a reversal only if the leaf is clearly
        // away from the shut pose when it comes.
        Assert.InRange(midway, 10f, 90f);
        Tap(Key.E);
        Assert.False(door.DoorOpen);
        StepSeconds(0.6f);
        Assert.True(AngleToShut(door) < 0.01f);
        Assert.True(door.NavMeshObstacle!.enabled);
    }

    [Fact]
    public void A_swing_turns_the_leaf_a_step_a_frame_and_ends_on_its_angle()
    {
        var door = Comp<OpenDoor4>("ClassroomDoor");
        var leaf = door.DoorActive!.transform;
        StandAndLook(-1.2f, 6.5f, new Vector3(-3f, 2.9f, 5.6f));
        foreach (var opening in new[] { true, false })
        {
            // Read anew on each pass, so the closing swing is measured from the pose in which the
            // opening one ended.
            var from = leaf.rotation;
            var to = opening ? door.quaternionTo : door.QuaternionFrom;
            door.OpenDoor();
            Assert.True(VectorMath.AngleBetween(leaf.rotation, from) < 0.01f); // the first pose is where it stood
            var t = 0f;
            var frames = 0;
            while (door.isMoving)
            {
                Step();
                frames++;
                // Follows the swing's own clock: each frame adds Speed times the frame time, and
                // the pose is a Slerp by that sum until it reaches 1, where the exact target takes
                // over.
                t += LeafSwing.Speed * Time.deltaTime;
                var expected = t < 1f ? Quaternion.Slerp(from, to, t) : to;
                Assert.True(VectorMath.AngleBetween(leaf.rotation, expected) < 0.01f, $"frame {frames}");
                Assert.True(frames < 200);
            }
            // The frame count is one over the step, rounded up. With a step of 0.05 that is 20
            // frames; the small subtraction keeps a float result such as 20.00001 from being
            // rounded up to 21.
            Assert.Equal((int)MathF.Ceiling(1f / (LeafSwing.Speed * Time.deltaTime) - 1e-3f), frames);
            Assert.Equal(opening, !door.NavMeshObstacle!.enabled);
        }
    }

    [Fact]
    public void A_closing_leaf_waits_for_the_player_standing_in_its_way()
    {
        var door = Comp<OpenDoor4>("ClassroomDoor");
        StandAndLook(-1.2f, 6.5f, new Vector3(-3f, 2.9f, 5.6f));
        Tap(Key.E);
        StepSeconds(0.6f);
        Assert.True(door.DoorOpen);
        // Into the doorway, then shut the door through its extra from there.
        PlayerObject.transform.position = new Vector3(-3.6f, 1.5f, 6f);
        Physics.SyncTransforms();
        Step(2);
        // OpenDoor toggles, so on this open door it starts the closing swing. The player no longer
        // faces the door, which is why no key is tapped.
        door.OpenDoor();
        StepSeconds(1f);
        Assert.True(door.IsHeldByPlayer);
        // A held leaf still counts as moving: the swing is paused, not ended, and it finishes
        // without another press once the player is away.
        Assert.True(door.isMoving);
        Assert.True(AngleToShut(door) > 5f);
        Assert.True(LogContains("ClassroomDoor: the door leaf waits, Player is in the way"));

        PlayerObject.transform.position = new Vector3(0f, 1.5f, 6f);
        Physics.SyncTransforms();
        StepSeconds(0.8f);
        Assert.False(door.IsHeldByPlayer);
        Assert.True(AngleToShut(door) < 0.01f);
    }

    [Fact]
    public void The_closet_door_unlocks_and_opens_on_one_press_and_ignores_presses_while_it_swings()
    {
        var door = Comp<OpenDoor2>("ClosetDoor/ClosetDoor");
        StandAndLook(-1.2f, 42.4f, new Vector3(-3f, 2.9f, 41.7f));
        Assert.Equal(WorldCases.OldDoorLockedText, Label("prompt").text);
        Tap(Key.E);
        Assert.False(door.openKey);
        Assert.False(door.DoorOpen);

        Hold("ClosetKey");
        Tap(Key.E);
        Assert.True(door.openKey);
        Assert.True(door.DoorOpen);
        Tap(Key.E); // mid-swing: ignored
        Assert.True(door.DoorOpen);
        StepSeconds(0.6f);
        Assert.True(VectorMath.AngleBetween(door.transform.rotation, door.quaternionTo) < 0.01f);
    }

    [Fact]
    public void A_padlocked_door_placed_unlocked_has_no_padlock_from_the_start()
    {
        var template = Platform.Data.Prefabs.Load("prefabs/world/door_padlock")!;
        // Set on the template before it is copied, so the copy is unlocked from its first frame;
        // the single Step then gives it time to shed the padlock.
        template.GetComponent<OpenDoor4>()!.openKey = true;
        var copy = SceneObject.Instantiate(template, new Vector3(40, 0, 40), Quaternion.Identity);
        Step();
        Assert.Null(copy.GetComponent<OpenDoor4>()!.DoorLock);
        Assert.Null(copy.FindChild("Lock"));
    }
}
