using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Night;

/// <summary>The ways of the night stay open: the people walk their rounds through the home's
/// doors, and the ducts still lead out after the grille has fallen and the loose panel dropped.</summary>
public sealed class NightWaysTests : NightSceneFixture
{
    [Fact]
    public void The_night_teacher_gets_out_of_her_room_through_its_shut_door_and_walks_the_corridor()
    {
        // She starts in her room south of the first-floor corridor, its door shut; the shut door
        // cuts the walkable floor, so her way to the corridor's waypoints stops short in the room.
        // She goes up to the door, it opens for her, and she is out well within her first round
        // (not only when the upkeep gives up on a waypoint she cannot reach, a minute later).
        var teacher = Obj("NightTeacherOnDuty").transform;
        var door = Comp<OpenDoor4>("Building/FirstFloor/NightTeacher/Door");
        Assert.True(teacher.position.Z < -5f && !door.DoorOpen);
        Assert.True(StepUntil(() => teacher.position.Z > -3f, 60 * 30), $"she never came out of her room: at {teacher.position}");
        Assert.InRange(teacher.position.Y, FF - 0.5f, FF + 0.5f);
    }

    [Fact]
    public void The_right_code_leaves_the_basement_door_open_when_somebody_walking_by_has_just_opened_it()
    {
        WakeUp();
        var door = Comp<OpenDoor4>("Building/GroundFloor/BasementStairs/Door");
        // The guard's round takes him through it: it stands open, still locked for the player.
        door.OpenKey = true;
        door.OpenDoor();
        Assert.True(StepUntil(() => door.DoorOpen && !door.isMoving, 120));
        door.OpenKey = false;
        StandAndLook(19.4f, 0f, -1.5f, Obj("BunkerKeypad").transform.position);
        Tap(Key.E);
        var keypad = Comp<CodeLockUse>("BunkerKeypadLock");
        Assert.True(keypad.CloseUp.IsActive);
        foreach (var digit in Hub.BunkerLockPassword!) keypad.UseScript(digit.ToString());
        keypad.UseScript("Enter");
        StepSeconds(2f);
        Assert.True(door.openKey);
        Assert.True(door.DoorOpen, "the right code shut the door that stood open");
    }

    [Fact]
    public void The_loose_panel_over_dormitory_B_drops_him_into_it_and_the_ducts_still_lead_out_from_the_open_grille()
    {
        // The people of the night are another test's: here only the ducts.
        Obj("NightTeacherOnDuty").SetActive(false);
        WakeUp();
        PickUp("Screwdriver", -41.6f, FF, -22.66f);
        StandAndLook(-56.5f, FF, 0f, new Vector3(-59.86f, FF + 1.5f, 0f));
        Tap(Key.E);
        for (var n = 1; n <= 4; n++)
        {
            Keys.Value("<Mouse>/Position", Obj($"VentCanvas/Plate/Bolt{n}").GetComponent<UiRect>()!.screenRect.center);
            Assert.True(StepUntil(() => !Obj($"VentCanvas/Plate/Bolt{n}").activeSelf, 60 * 4), $"screw {n} did not come out");
        }
        // The grille falls out in front of the mouth and lies flat there, out of the way.
        StepSeconds(3f);
        var grille = Obj("VentGrille").transform.position;
        Assert.True(grille.X > -59.6f && grille.Y < FF + 0.3f, $"the grille lies at {grille}");

        // Up the ladder, east to the branch and north along it over dormitory B.
        ClimbIntoTheDucts();
        var panel = Comp<VentilationFall>("LoosePanel");
        Keys.Press(Key.C);
        Keys.Press(Key.W);
        Assert.True(StepUntil(() => PlayerObject.transform.position.X > -24.3f, 60 * 40), $"he did not get to the branch: {PlayerObject.transform.position}");
        PlayerObject.transform.rotation = VectorMath.Euler(0, 0, 0);
        Assert.True(StepUntil(() => PlayerObject.transform.position.Y < FF + 2.5f, 60 * 15), $"the panel did not drop him: {PlayerObject.transform.position}, dropped {panel.Dropped}");
        Keys.Release(Key.W);
        Keys.Release(Key.C);
        StepSeconds(1f);
        Assert.True(panel.Dropped);
        var landed = PlayerObject.transform.position;
        Assert.InRange(landed.X, -36f, -12f);   // in dormitory B
        Assert.InRange(landed.Z, 5f, 25f);
        Assert.InRange(landed.Y, FF, FF + 2f);
        Assert.True(Comp<AudioSource>("LoosePanel").isPlaying);

        // Out of the dormitory, back to the open grille, and the ducts lead out over the roofs.
        var door = Comp<OpenDoor4>("Building/FirstFloor/DormB/Door");
        StandAndLook(-24f, FF, 7.6f, door.DoorActive!.GetComponent<Collider>()!.bounds.center);
        Tap(Key.E);
        Assert.True(StepUntil(() => door.DoorOpen && !door.isMoving, 120), "the dormitory's door did not open");
        WalkTo(-24f, 2f);
        WalkTo(-56f, 0f);
        CrawlThroughTheDucts();
        Assert.Equal(1, Prefs.GetInt("EndVentilation", 0));
    }
}
