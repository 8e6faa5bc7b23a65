using Xunit;

namespace QuietHalls.Game.Tests.Night;

/// <summary>The people of the night walk their rounds through the home's doors.</summary>
public sealed class NightPeopleTests : NightSceneFixture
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
}
