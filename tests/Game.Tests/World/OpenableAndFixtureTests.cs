/*
 * Tries the things in the corridor that open, run or fall, apart from its ordinary doors. Most
 * tests aim the player, tap E and step time, then compare positions, flags, labels and sounds with
 * what was noted beforehand. Some go round the player: they call OpenOrClose, drop a bottle into
 * the bowl or set the player on a panel. Movements take time, so a check straight after a press
 * sees the start of a movement and a check after StepSeconds sees its end.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.World;

/// <summary>Drawers and cupboards, the toilet and the vitamins, the electrical box and its switch,
/// the sink, the loose duct panel, in the corridor as it ships.</summary>
public sealed class OpenableAndFixtureTests : WorldSceneFixture
{
    private void FaceDormTopDrawer() => StandAndLook(9f, 8.2f, new Vector3(9f, 1.66f, 10.75f));

    [Fact]
    public void What_lies_in_a_drawer_rides_out_and_back_in_with_it_and_never_falls_through()
    {
        var drawer = Comp<OpenCloseObjects>("DormChest/DrawerTop");
        var pills = Obj("Vitamins");
        var key = Obj("PadlockKey");
        // Both starting places are noted before the first press, since the later checks measure
        // how far each thing travelled rather than where it lies.
        var pillsAt = pills.transform.position;
        var keyAt = key.transform.position;
        FaceDormTopDrawer();
        Assert.Same(drawer.sceneObject, Dispatcher.Hit.sceneObject);
        Assert.Equal("\n\nE" + LanguageSetting.GETRowData(41, null), Label("UseUI").text);

        Tap(Key.E);
        Assert.True(drawer.IsOpen);
        StepSeconds(1f);
        Assert.False(drawer.IsMovingNow);
        // The chest faces -z: the drawer and what is in it came 0.9 towards the player.
        Assert.InRange(drawer.transform.position.Z, 10.43f, 10.47f);
        // What lies inside may lag by up to 0.1 behind the drawer's 0.9, as it is carried and not
        // fixed; the height may change by only 0.03, which would show a fall through the bottom.
        Assert.InRange(pills.transform.position.Z - pillsAt.Z, -0.95f, -0.8f);
        Assert.InRange(key.transform.position.Z - keyAt.Z, -0.95f, -0.8f);
        Assert.InRange(pills.transform.position.Y, pillsAt.Y - 0.03f, pillsAt.Y + 0.03f);

        Tap(Key.E);
        StepSeconds(1f);
        Assert.False(drawer.IsOpen);
        Assert.InRange(pills.transform.position.Z, pillsAt.Z - 0.1f, pillsAt.Z + 0.1f);
        Assert.InRange(key.transform.position.Y, keyAt.Y - 0.03f, keyAt.Y + 0.03f);
        // Waits on after the drawer has shut, so that a slow sink through the bottom would be seen
        // too.
        StepSeconds(2f);
        Assert.InRange(pills.transform.position.Y, pillsAt.Y - 0.03f, pillsAt.Y + 0.03f);
    }

    [Fact]
    public void A_drawer_pressed_twice_turns_back_midway_and_reports_a_stop_only_at_its_end()
    {
        var drawer = Comp<OpenCloseObjects>("DormChest/DrawerTop");
        var stops = 0;
        // Counts stops over both presses. A stop reported at the turn as well as at the end would
        // make two, so the expected 1 shows that the reversal is silent.
        drawer.callVoidOnStop.AddListener(() => stops++);
        var shut = drawer.transform.position;
        FaceDormTopDrawer();
        Tap(Key.E);
        Step(8);
        Assert.True(Vector3.Distance(drawer.transform.position, shut) > 0.1f);
        Tap(Key.E);
        Assert.False(drawer.IsOpen);
        StepSeconds(1f);
        Assert.True(Vector3.Distance(drawer.transform.position, shut) < 0.002f);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void An_openable_with_nothing_to_do_stays_shut_and_fires_nothing()
    {
        var o = new SceneObject("Lid");
        // The object is switched off while it is put together, so the lid starts only when its
        // body and sound source are there. Neither way of moving is set on it, which is the case
        // under test.
        o.SetActive(false);
        var lid = o.AddComponent<OpenCloseObjects>();
        o.AddComponent<RigidBody>().isKinematic = true;
        o.AddComponent<AudioSource>();
        var fired = 0;
        lid.callVoidOnOpen.AddListener(() => fired++);
        lid.callVoidOnStop.AddListener(() => fired++);
        o.SetActive(true);
        Step();
        lid.OpenOrClose();
        StepSeconds(0.5f);
        Assert.False(lid.IsOpen);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void The_cupboard_door_turns_open_and_a_drawer_with_both_flags_only_turns()
    {
        var door = Comp<OpenCloseObjects>("ClassCupboard/CupboardDoor");
        var start = door.transform.position;
        door.isMoving = true; // both set: turning wins
        door.OpenOrClose();
        StepSeconds(1f);
        Assert.True(VectorMath.AngleBetween(door.transform.rotation, door.WorldQuaternionAfterOpen) < 0.2f);
        // The flag set above would slide the door as well as turn it; a place unchanged to within
        // 0.001 shows that only the turn took effect.
        Assert.True(Vector3.Distance(door.transform.position, start) < 0.001f);
    }

    [Fact]
    public void The_toilet_takes_the_vitamins_strikes_Pills_once_and_the_bottle_is_gone()
    {
        var toilet = Comp<ToiletInteract>("Toilet");
        StandAndLook(11.6f, 14.2f, new Vector3(14.1f, 1.1f, 14.3f));
        Assert.False(Label("UseUI").enabled); // nothing to flush, nothing offered
        Tap(Key.E);
        Assert.Equal(0, PillsFinishes());

        Hold("Vitamins");
        // Faced again with the bottle in hand, because the toilet offers its label only when there
        // is something to flush.
        StandAndLook(11.6f, 14.2f, new Vector3(14.1f, 1.1f, 14.3f));
        Assert.Equal("\n\nE" + LanguageSetting.GETRowData(35, null), Label("UseUI").text);
        // The reference is taken before the press, as the bottle is destroyed at the end of the
        // flush and is then asked for isDestroyed.
        var pills = Obj("Vitamins");
        var flush = Obj("Toilet").GetComponent<AudioSource>()!;
        Tap(Key.E);
        // The press empties the hand at once but leaves the bottle active in the scene; it is
        // destroyed only some three seconds later. The task, however, is struck at the press.
        Assert.Null(Inventory.ReturnGameObject());
        Assert.True(pills.activeSelf);
        Assert.True(toilet.IsPillsDropped);
        Assert.Equal(1, PillsFinishes());
        Step(5);
        Assert.True(flush.isPlaying);
        StepSeconds(3.2f);
        Assert.True(pills.isDestroyed);
        // The flush that ran its course did not strike the task a second time.
        Assert.Equal(1, PillsFinishes());
    }

    [Fact]
    public void Vitamins_thrown_into_the_bowl_are_flushed_and_strike_the_task_once()
    {
        var pills = Obj("Vitamins");
        pills.transform.position = new Vector3(13.9f, 1.6f, 14.2f);
        // The bottle was moved by hand, and a sleeping body might hang where it was put, so it is
        // woken to fall into the bowl. No key is tapped here: the fall alone sets off the flush.
        pills.GetComponent<RigidBody>()!.WakeUp();
        Physics.SyncTransforms();
        StepSeconds(4f);
        Assert.True(pills.isDestroyed);
        Assert.Equal(1, PillsFinishes());
    }

    [Fact]
    public void The_fuse_box_opens_with_its_key_on_one_press_and_its_switch_puts_the_corridor_lights_out()
    {
        var box = Comp<OpenElectroBox>("FuseBox/BoxDoor");
        var lamp = Comp<Light>("CorridorLamps/Lamp3");
        StandAndLook(0.3f, 45.2f, new Vector3(0.3f, 3.1f, 48f));
        Assert.Same(box.sceneObject, Dispatcher.Hit.sceneObject);
        Tap(Key.E);
        Assert.False(box.openKey);
        Assert.Equal(LanguageSetting.GETRowData(142, null), Label("prompt").text);

        Hold("FuseKey");
        StandAndLook(0.3f, 45.2f, new Vector3(0.3f, 3.1f, 48f));
        Tap(Key.E);
        // Unlike the padlocked door, the box unlocks and starts to open on the same press.
        Assert.True(box.openKey);
        Assert.True(box.DoorOpen);
        Assert.True(box.isMoving);
        StepSeconds(1f);
        Assert.False(box.isMoving); // the door's animation says when it has stopped

        // The switch needs an aim of its own, a little to the side and lower than the box door,
        // and is faced only after that door has stopped.
        StandAndLook(0f, 45.2f, new Vector3(0f, 2.95f, 48f));
        var sw = Comp<ElectroBoxSwitch>("FuseBox/Switch");
        Assert.Same(sw.sceneObject, Dispatcher.Hit.sceneObject);
        Assert.Equal(LanguageSetting.GETRowData(141, new[] { "E" }), Label("UseUI").text);
        Tap(Key.E);
        // IsLightOn turns true with the press that puts the lamp out, so it must not be read as
        // the state of the lamps; lamp.enabled tells that.
        Assert.True(sw.IsLightOn);
        Assert.False(lamp.enabled);
        Assert.Equal(LanguageSetting.GETRowData(140, new[] { "E" }), Label("UseUI").text);

        // During a catch the dispatcher is locked: the switch cannot be thrown back.
        Dispatcher.IsEPressLocked = true;
        Tap(Key.E);
        Assert.False(lamp.enabled);
        // The lock has to be lifted before the last tap, which then shows that the lock, and not
        // the switch, had stopped the one before.
        Dispatcher.IsEPressLocked = false;
        Tap(Key.E);
        Assert.True(lamp.enabled);
    }

    [Fact]
    public void The_tap_runs_the_water_ignores_a_press_while_it_turns_and_shuts_it_off()
    {
        var sink = Comp<SinkWaterUse>("Sink");
        var source = Obj("Sink").GetComponent<AudioSource>()!;
        StandAndLook(11.8f, 20.5f, new Vector3(14.3f, 1.8f, 20.5f));
        Assert.Equal(LanguageSetting.GETRowData(62, new[] { "E" }), Label("UseUI").text);
        Tap(Key.E);
        Assert.True(sink.IsInteracted);
        Assert.True(sink.IsNowInteracting);
        Assert.True(source.loop);
        // IsInteracted flips with each accepted press, so its staying true shows that this press
        // was dropped and not that the water was turned off and on.
        Tap(Key.E); // the handle still turns
        Assert.True(sink.IsInteracted);
        StepSeconds(0.8f);
        Assert.False(sink.IsNowInteracting);
        Assert.True(source.isPlaying);
        Assert.Equal(LanguageSetting.GETRowData(63, new[] { "E" }), Label("UseUI").text);
        Tap(Key.E);
        Assert.False(sink.IsInteracted);
        // Shutting the tap is checked by the loop flag and not by isPlaying, so the test does not
        // ask for silence at once.
        Assert.False(source.loop);
    }

    [Fact]
    public void The_loose_panel_drops_with_the_player_and_then_lies_still_for_good()
    {
        var panel = Comp<VentilationFall>("LoosePanel");
        var body = Obj("LoosePanel").GetComponent<RigidBody>()!;
        // Puts the player on the panel from above, with no press; SyncTransforms passes the new
        // place on to the physics before the next frames.
        PlayerObject.transform.position = new Vector3(11.5f, 4.1f, 45f);
        Physics.SyncTransforms();
        StepSeconds(0.5f);
        Assert.True(panel.Dropped);
        Assert.True(LogContains("ENTTTEEEEEEEER"));
        StepSeconds(1.5f);
        Assert.True(Obj("LoosePanel").transform.position.Y < 1.0f);
        Assert.True(PlayerObject.transform.position.Y < 2.5f);
        // About four and a half seconds after the start the panel has left the physics: its body
        // is kinematic, and neither body nor collider takes part in collisions.
        StepSeconds(2.5f);
        Assert.True(body.isKinematic);
        Assert.False(body.detectCollisions);
        Assert.False(Obj("LoosePanel").GetComponent<BoxCollider>()!.enabled);
    }

    [Fact]
    public void The_key_cabinets_button_turns_its_lock_once_and_then_slides_the_shutter_up_and_down()
    {
        var cabinet = Comp<OpenDoor>("KeyCabinet");
        var shutter = Obj("KeyCabinet/Shutter").transform;
        var shut = shutter.position.Y;
        // The button is what the player looks at and presses, while the lock and the open flag
        // belong to the cabinet's OpenDoor, so the test reads them from there.
        StandAndLook(0f, 24.7f, new Vector3(-2.85f, 2.9f, 24.7f));
        Assert.Same(Obj("KeyCabinet/Button"), Dispatcher.Hit.sceneObject);
        Tap(Key.E);
        Assert.True(cabinet.IsUnlocked);
        Assert.True(cabinet.IsOpen);
        Assert.True(LogContains("Door Unlocked"));
        StepSeconds(1.5f);
        // Heights are taken relative to the shut shutter: about 1.25 up when open and within 0.01
        // of the start when closed again. The second press only closes, as the lock is already
        // undone.
        Assert.InRange(shutter.position.Y - shut, 1.2f, 1.3f);
        Tap(Key.E);
        Assert.False(cabinet.IsOpen);
        StepSeconds(1.3f);
        Assert.InRange(shutter.position.Y - shut, -0.01f, 0.01f);
    }
}
