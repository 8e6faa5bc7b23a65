/*
 * Plays the night scene by feeding simulated keys, pointer and on-screen controls into the engine
 * and stepping it, then reads the state of scene objects. Tests call WakeUp before they move or
 * use anything. They place the player with his view on a target before they interact, and wait
 * with StepUntil, whose limit turns a stuck scene into a failure. Codes and safe numbers are read
 * from the running game, not fixed here. Each route out ends in FollowEndingToMainMenu with the
 * name of its ending.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Night;

/// <summary>The night scene played through each of its three ways out: the grille and the ducts,
/// the keypad and the coal door, the safe and the front door.</summary>
public sealed class NightEndingsTests : NightSceneFixture
{
    [Fact]
    public void The_night_wakes_the_player_by_his_bed_with_its_people_lamps_cameras_and_clock()
    {
        Assert.True(Comp<SceneLighting>("Lighting").fog);
        foreach (var who in new[] { "Guard", "NightTeacherOnDuty", "Monster" })
        {
            Assert.True(Obj(who).activeInHierarchy, who);
            Assert.True(Obj(who).GetComponent<AINavMesh>() != null, who + " walks no route");
        }
        foreach (var cam in new[] { "CorridorCamera", "HallCamera", "UpstairsCamera" })
            Assert.NotNull(Obj(cam + "/Zone").GetComponent<CallPolice>());
        Assert.NotNull(Obj("CorridorCamera/Head").GetComponent<SecurityCameraFeed>());
        // The minute hand's angle is taken before WakeUp, so the steps that WakeUp runs have to
        // move the clock.
        var minute = Obj("MainCanvas/Clock/Minute").transform.localEulerAngles.Z;
        WakeUp();
        Assert.NotEqual(minute, Obj("MainCanvas/Clock/Minute").transform.localEulerAngles.Z);
        var feet = PlayerObject.transform.position;
        Assert.InRange(feet.Y, FF, FF + 3f);
        Assert.InRange(feet.X, -60f, -36f);   // in dormitory A
        Assert.InRange(feet.Z, 5f, 25f);
        // Tonight's code is drawn and written on the note at the guard's post.
        var code = Hub.BunkerLockPassword!;
        // The code is kept as text because it may begin with zeros; the keypad test types it digit
        // by digit.
        Assert.Matches("^[0-9]{4}$", code);
        Assert.Equal(LanguageSetting.GETRowData(673, new[] { code }), Comp<WorldText>("CodeNote/Text").text);
        // The safe's three numbers are written around the home, each 00 to 39.
        for (var i = 1; i <= 3; i++) Assert.Matches("^[0-3][0-9]$", Comp<WorldText>($"SafeClue{i}/Number").text);
    }

    [Fact]
    public void The_screwdriver_opens_the_grille_and_the_ducts_lead_out_over_the_roofs_as_the_fourth_ending()
    {
        // With the other three endings already marked as reached, the ventilation ending is the
        // fourth, which is what brings on the event for all endings.
        foreach (var earlier in new[] { "EndBed", "EndBasement", "EndNight" }) Hub.setIntOneToPref(earlier);
        WakeUp();
        PickUp("Screwdriver", -41.6f, FF, -22.66f);
        var grille = Comp<StartUnlockVentilation>("VentGrille");
        StandAndLook(-56.5f, FF, 0f, new Vector3(-59.86f, FF + 1.5f, 0f));
        Tap(Key.E);
        Assert.True(grille.IsInMinigame);
        for (var n = 1; n <= 4; n++)
        {
            // Holding the pointer over the middle of a bolt is enough to unscrew it; no button is
            // pressed. The next bolt is tried only after this one has become inactive.
            Keys.Value("<Mouse>/Position", Obj($"VentCanvas/Plate/Bolt{n}").GetComponent<UiRect>()!.screenRect.center);
            Assert.True(StepUntil(() => !Obj($"VentCanvas/Plate/Bolt{n}").activeSelf, 60 * 4), $"screw {n} did not come out");
        }
        Assert.True(StepUntil(() => !Obj("VentFrame").activeSelf, 30), "the grille's opening stayed closed");
        Assert.True(PlayerObject.activeSelf);

        // Into the duct, up the ladder and east to the roof vent.
        CrawlThroughTheDucts();
        FollowEndingToMainMenu("EndVentilation", 181);
        // The filter keeps ending names and the all-endings event, so the comparison also checks
        // their order and that the earlier endings, set directly as preferences, sent no event of
        // their own.
        Assert.Equal(new[] { "EndVentilation", ToBeContinuedCanvas.AllEndingsEvent }, Sdk.Events.Where(e => e.StartsWith("End") || e == ToBeContinuedCanvas.AllEndingsEvent));
        Assert.Equal("4", Comp<TextLabel>("Menu/Endings/Count").text[..1]);
    }

    [Fact]
    public void The_code_from_the_note_opens_the_basement_door_and_the_coal_door_leads_out_through_the_tunnels()
    {
        WakeUp();
        // The drawn code also decides the wrong attempt: "0000" is typed unless that happens to be
        // the code, and then "1111", so the first attempt fails whatever was drawn.
        var code = Hub.BunkerLockPassword!;
        var door = Comp<OpenDoor4>("Building/GroundFloor/BasementStairs/Door");
        StandAndLook(19.4f, 0f, -1.5f, Obj("BunkerKeypad").transform.position);
        Tap(Key.E);
        var keypad = Comp<CodeLockUse>("BunkerKeypadLock");
        Assert.True(keypad.CloseUp.IsActive);
        // A wrong code first: the door stays shut.
        foreach (var digit in "0000" == code ? "1111" : "0000") keypad.UseScript(digit.ToString());
        keypad.UseScript("Enter");
        Step(2);
        Assert.False(door.DoorOpen);
        // The second attempt follows in the same close-up, which stays open after a wrong code and
        // closes only when E is tapped further down.
        keypad.UseScript("Cancel");
        foreach (var digit in code) keypad.UseScript(digit.ToString());
        keypad.UseScript("Enter");
        Assert.True(StepUntil(() => door.DoorOpen, 60), "the right code did not open the basement door");
        Tap(Key.E);
        Step(2);
        Assert.False(keypad.CloseUp.IsActive);

        // Through the door, down the stairs, through the storage and the den to the old coal door.
        StepSeconds(1.5f);
        WalkTo(16f, -2f);
        WalkTo(16f, -8f);
        WalkTo(16f, -24.5f);
        // Checking the height here catches a player who got stuck on the stairs, before
        // StandAndLook places him in the basement and hides it.
        Assert.True(PlayerObject.transform.position.Y < BF + 2f, $"the stairs did not take him down: {PlayerObject.transform.position}");

        // Past the monster's den (the chase is another test's), west to the old coal door.
        StandAndLook(-33f, BF, -33.5f, new Vector3(-45f, BF + 2.9f, -33.5f));
        Walk(2.5f);
        FollowEndingToMainMenu("EndBasement", 184);
        // Only one ending has been reached in this test, so the event for all four must be absent
        // and the night ending must stay unmarked in the menu.
        Assert.DoesNotContain(ToBeContinuedCanvas.AllEndingsEvent, Sdk.Events);
        Assert.False(Obj("Menu/Endings/Night/Reached").activeSelf);
    }

    [Fact]
    public void The_numbers_around_the_home_open_the_safe_and_its_key_opens_the_front_door()
    {
        WakeUp();
        // The clue texts have two digits, so "07" becomes 7. Their order from 1 to 3 is the order
        // in which the dial is given them.
        var numbers = Enumerable.Range(1, 3).Select(i => int.Parse(Comp<WorldText>($"SafeClue{i}/Number").text)).ToArray();
        StandAndLook(20f, FF, 20f, Obj("Safe").transform.position);
        Tap(Key.E);
        var dial = Comp<LockCircleUse>("SafeDial");
        Assert.True(dial.CloseUp.IsActive);
        foreach (var n in numbers)
        {
            // At most one of the two loops does much work: going from 12 to 5, the first is
            // skipped and the second scrolls down. Setting the scroll back to zero with a step of
            // its own makes each notch a separate movement. The position carries over from one
            // number to the next.
            while (dial.Position < n) { Keys.Value("<Mouse>/Scroll", new Vector2(0, 1)); Step(); Keys.Value("<Mouse>/Scroll", Vector2.Zero); Step(); }
            while (dial.Position > n) { Keys.Value("<Mouse>/Scroll", new Vector2(0, -1)); Step(); Keys.Value("<Mouse>/Scroll", Vector2.Zero); Step(); }
            Keys.Tap("<Mouse>/LeftButton");
            Step(2);
        }
        Assert.True(dial.Unlocked);
        Assert.True(StepUntil(() => !Obj("Safe/SafeDoor").activeSelf, 30), "the safe did not open");
        Step(5);
        PickUp("FrontDoorKey", 20f, FF, 21.2f);

        // Down to the hall: the key unlocks the front door.
        var leaf = Comp<OpenDoor4>("Building/GroundFloor/FrontDoor/LeftDoor");
        StandAndLook(-10.8f, 0f, -20.5f, new Vector3(-10.8f, 2.4f, -25f));
        Tap(Key.E);
        Step(3);
        // The first tap may only unlock the door. The second is sent only while the leaf is still
        // shut, because another tap on an open door could close it again.
        if (!leaf.DoorOpen) Tap(Key.E);
        Assert.True(StepUntil(() => leaf.DoorOpen, 120), $"the front door did not open with its key: key {leaf.gameObjectkey?.Path} open {leaf.openKey} looking at {(Dispatcher.IsHit ? Dispatcher.Hit.sceneObject.Path : "nothing")} in hand {Inventory.ReturnGameObject()?.name} leaf at {leaf.transform.position}");
        StepSeconds(1.5f);
        StandAndLook(-10.8f, 0f, -21f, new Vector3(-10.8f, 2.9f, -40f));
        Walk(3f);
        FollowEndingToMainMenu("EndNight", 182);
    }
}

/// <summary>Being caught on the way out loses nothing for good: the screwdriver goes back to its
/// shelf, the player back to his bed, and the way out is still there.</summary>
public sealed class NightCaughtTests : NightSceneFixture
{
    [Fact]
    public void Caught_by_the_guard_with_the_screwdriver_he_wakes_by_his_bed_fetches_it_again_and_still_gets_out()
    {
        WakeUp();
        // Noted before the pick-up, because the screwdriver is later expected back within 0.5 of
        // this spot.
        var shelf = Obj("Screwdriver").transform.position;
        PickUp("Screwdriver", -41.6f, FF, -22.66f);

        // Downstairs, right in front of the guard with the screwdriver in hand.
        var eyes = Obj("Guard/Eyes").transform;
        // The guard may move between tries, so the place in front of his eyes is worked out afresh
        // each time, up to eight times.
        for (var tries = 0; tries < 8 && !Hub.IsHunting; tries++)
        {
            // The height is taken out of the view direction before it is normalised, so the player
            // stands the full 2.8 away along the floor even if the guard looks up or down.
            var ahead = eyes.position + Vector3.Normalize(new Vector3(eyes.forward.X, 0, eyes.forward.Z)) * 2.8f;
            StandAndLook(ahead.X, 0f, ahead.Z, eyes.position);
            StepUntil(() => Hub.IsHunting, 70);
        }
        Assert.True(Hub.IsHunting, "the guard did not see the screwdriver");
        var back = Obj("GuardReturnPoint").transform.position;
        Assert.True(StepUntil(() => Vector3.Distance(PlayerObject.transform.position, back) < 1.5f, 60 * 6), "the guard did not catch him");
        // He says his piece, with its caption.
        Assert.True(StepUntil(() => Obj("MainCanvas/GuardLine").activeSelf, 30), "the guard's line has no caption");
        Assert.True(Comp<AudioSource>("GuardReturnPoint").isPlaying);
        Assert.Equal(LanguageSetting.GETRowData(675, null), Comp<TextLabel>("MainCanvas/GuardLine").text);
        Assert.True(StepUntil(() => Obj("Screwdriver").activeSelf, 60 * 15), "the screwdriver was not put back");
        Assert.True(Vector3.Distance(shelf, Obj("Screwdriver").transform.position) < 0.5f);
        Assert.Null(Inventory.ReturnGameObject());
        // All three must hold before the second attempt: the view is free, movement is free and
        // the hunt is over. Otherwise the next pick-up could begin while he is still held.
        Assert.True(StepUntil(() => Look.status && !Hub.playerMovement!.stopMove && !Hub.IsHunting, 60 * 10), "he never stood up again");
        Step(30);

        // Again, the quiet way: the screwdriver, the grille, the ducts.
        PickUp("Screwdriver", -41.6f, FF, -22.66f);
        StandAndLook(-56.5f, FF, 0f, new Vector3(-59.86f, FF + 1.5f, 0f));
        Tap(Key.E);
        Assert.True(Comp<StartUnlockVentilation>("VentGrille").IsInMinigame);
        for (var n = 1; n <= 4; n++)
        {
            Keys.Value("<Mouse>/Position", Obj($"VentCanvas/Plate/Bolt{n}").GetComponent<UiRect>()!.screenRect.center);
            Assert.True(StepUntil(() => !Obj($"VentCanvas/Plate/Bolt{n}").activeSelf, 60 * 4), $"screw {n} did not come out");
        }
        Assert.True(StepUntil(() => !Obj("VentFrame").activeSelf, 30));
        // The same route as in the undisturbed run must work to its end, which shows that being
        // caught left the grille and the ducts usable.
        CrawlThroughTheDucts();
        FollowEndingToMainMenu("EndVentilation", 181);
    }
}

/// <summary>On the phone the safe's dial is turned with a slider and each number set with a button.</summary>
public sealed class NightPhoneDialTests : NightSceneFixture
{
    public NightPhoneDialTests() : base(mobile: true) { }

    [Fact]
    public void The_slider_turns_the_dial_and_the_button_sets_each_number_until_the_safe_opens()
    {
        WakeUp();
        var numbers = Enumerable.Range(1, 3).Select(i => int.Parse(Comp<WorldText>($"SafeClue{i}/Number").text)).ToArray();
        StandAndLook(20f, FF, 20f, Obj("Safe").transform.position);
        // The button is held for one step before its release, so the engine sees it pressed in a
        // frame.
        Keys.Press("<OnScreen>/Button_Interact");
        Step();
        Keys.Release("<OnScreen>/Button_Interact");
        Step(2);
        var dial = Comp<LockCircleUse>("SafeDial");
        Assert.True(dial.CloseUp.IsActive);
        Assert.True(Obj("SafeCanvas/MobileDial").activeSelf);
        // The phone shows the slider panel in place of the hint, so the two must not be active
        // together.
        Assert.False(Obj("SafeCanvas/Hint").activeSelf);
        var slider = Comp<Slider>("SafeCanvas/MobileDial/Slider");
        foreach (var n in numbers)
        {
            slider.value = n;
            // The dial follows the slider over later steps. Pressing the set button before it
            // arrives would enter a number on the way, so the test waits for the exact position
            // first.
            Assert.True(StepUntil(() => dial.Position == n, 60), $"the dial did not follow the slider to {n}");
            Comp<Button>("SafeCanvas/MobileDial/Set").onClick.Invoke();
            Step(3);
        }
        Assert.True(dial.Unlocked);
        Assert.True(StepUntil(() => !Obj("Safe/SafeDoor").activeSelf, 30), "the safe did not open");
    }
}
