/*
 * Sends navigation agents through the corridor's doors and the sport hall window and watches how
 * these react. Walker builds a person, WalkTo steps the engine until he arrives or the time runs
 * out, and WayThrough asks the navigation mesh whether a route is open. The first class places its
 * own walkers, so each test knows who is near a door. The second loads the corridor with its
 * people and just observes them for a minute of game time. Doors act with delays, so the order and
 * length of the waits matter.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.World;

/// <summary>People of the building at the corridor's doors and windows: walking agents open the
/// doors they come to, the doors shut behind them and their leaves close the walkable way again;
/// the guard breaks the sport hall's window when he jumps through it.</summary>
public sealed class CharacterDoorTests : WorldSceneFixture
{
    /// <summary>A walking person: an agent with the body a trigger notices.</summary>
    private NavMeshAgent Walker(string tag, Vector3 at)
    {
        var o = new SceneObject("Walker_" + tag);
        o.SetActive(false);
        o.tag = tag;
        o.transform.position = at;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.speed = 4f;
        agent.radius = 0.5f;
        agent.height = 3.4f;
        // Gives the capsule a body for triggers to notice, kinematic so that the agent and not the
        // physics moves the person.
        o.AddComponent<RigidBody>().isKinematic = true;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 3.4f;
        // Half of the height, so the capsule stands on the agent's position instead of being sunk
        // into the floor.
        capsule.center = new Vector3(0, 1.7f, 0);
        o.SetActive(true);
        return agent;
    }

    private static bool WayThrough(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        // A partial path, which ends at the nearest point that can be reached, counts as blocked.
        return NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) && path.status == NavPathStatus.Complete;
    }

    private bool WalkTo(NavMeshAgent agent, Vector3 to, float seconds)
    {
        agent.SetDestination(to);
        // A path still being computed does not count as arrival. The distance ignores height, and
        // the time limit is turned into steps at 60 a second, so 15 seconds give 900.
        return StepUntil(() => !agent.pathPending && Vector3.Distance(Flat(agent.transform.position), Flat(to)) < 0.6f, (int)(seconds * 60));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void A_character_opens_a_door_both_ways_it_shuts_behind_him_and_the_way_is_blocked_again()
    {
        var door = Comp<OpenDoor4>("ClassroomDoor");
        var corridor = new Vector3(0, 0, 6);
        var classroom = new Vector3(-9, 0, 9.5f);
        Step(5);
        Assert.False(WayThrough(corridor, classroom)); // the shut leaf closes the way
        var teacher = Walker("Teacher", corridor);
        Step(2);

        // On the way the door opens for him and its leaf frees the way.
        teacher.SetDestination(classroom);
        var freed = false;
        for (var f = 0; f < 15 * 60 && Vector3.Distance(Flat(teacher.transform.position), Flat(classroom)) >= 0.6f; f++)
        {
            Step();
            // The way is free just while the door stands open, so it has to be caught during the
            // walk. Once seen, the result is kept and no more paths are computed.
            if (!freed && !door.NavMeshObstacle!.enabled && door.DoorOpen) freed = WayThrough(corridor, classroom);
        }
        Assert.True(Vector3.Distance(Flat(teacher.transform.position), Flat(classroom)) < 0.6f, $"the teacher stands at {teacher.transform.position}");
        Assert.True(freed, "the open door never freed the way");
        StepSeconds(3f);
        Assert.False(door.DoorOpen);
        Assert.True(door.NavMeshObstacle!.enabled);
        Assert.False(WayThrough(corridor, classroom));

        Assert.True(WalkTo(teacher, corridor, 15f), $"the teacher stands at {teacher.transform.position}");
        StepSeconds(3f);
        Assert.False(door.DoorOpen);
        Assert.True(door.NavMeshObstacle.enabled);
        // The flag alone could change before the leaf arrives, so the leaf's rotation is compared
        // with the shut one too.
        Assert.True(VectorMath.AngleBetween(door.DoorActive!.transform.rotation, door.QuaternionFrom) < 0.01f);
    }

    [Fact]
    public void A_door_stays_open_while_someone_is_in_it_and_reopens_when_the_player_shuts_it_on_him()
    {
        var door = Comp<OpenDoor4>("DormitoryDoor");
        var a = Walker("Child", new Vector3(3.6f, 0, 5.2f));
        var b = Walker("Child", new Vector3(2.4f, 0, 6.8f));
        Step(3);
        Assert.True(door.DoorOpen);
        Assert.Equal(2, door._enteredGm.Count);

        // The player shuts the door on them; two seconds after they came, it opens again.
        StepSeconds(0.6f);
        // The same call opens and shuts: on an open door it shuts it.
        door.OpenDoor();
        Assert.False(door.DoorOpen);
        // Together with the 0.6 seconds before, this passes the two seconds after which the door
        // tries again.
        StepSeconds(1.6f);
        Assert.True(door.DoorOpen);
        Assert.True(LogContains("Пытаюсь открыть"));

        // One leaves: it stays open. The other leaves: shut a second later.
        a.sceneObject.transform.position = new Vector3(0, 0, 12);
        // The person is moved by hand, so the physics must be told before the trigger can notice
        // that he has left.
        Physics.SyncTransforms();
        // Longer than the one-second delay before shutting, so the door would be shut by now if
        // one person leaving were enough.
        StepSeconds(1.5f);
        Assert.True(door.DoorOpen);
        b.sceneObject.transform.position = new Vector3(0, 0, 14);
        Physics.SyncTransforms();
        Step(5);
        Assert.True(door.DoorOpen);
        StepSeconds(1.2f);
        Assert.False(door.DoorOpen);
    }

    [Fact]
    public void A_character_walks_through_a_locked_door_which_stays_locked_for_the_player()
    {
        var door = Comp<OpenDoor4>("OfficeDoor");
        var guard = Walker("Security", new Vector3(0, 0, 18));
        Assert.True(WalkTo(guard, new Vector3(-9, 0, 20), 15f), $"the guard stands at {guard.transform.position}");
        // The guard has passed, yet the key flag is still off: his passage must not unlock the
        // door.
        Assert.False(door.openKey);
        StepSeconds(3f);
        Assert.False(door.DoorOpen);
    }

    [Theory]
    [InlineData("Security", true)]
    [InlineData("Teacher", false)]
    public void The_sport_hall_window_breaks_only_when_the_guard_jumps_through_it(string tag, bool breaks)
    {
        var window = Comp<WindowSelfDestroy>("SportHallWindow");
        var shards = Obj("SportHallWindow/Shards");
        var person = Walker(tag, new Vector3(9, 0, 36));
        Step(3);
        Assert.True(WalkTo(person, new Vector3(21, 0, 36), 20f), $"{tag} stands at {person.transform.position}");
        Assert.Equal(breaks, !Obj("SportHallWindow/Pane").activeSelf);
        Assert.Equal(breaks, shards.activeSelf);
        Assert.Equal(breaks ? 1 : 0, window.Breaks);
        if (!breaks) return;
        Assert.True(VectorMath.AngleBetween(Obj("SportHallWindow/Sash").transform.rotation, Obj("SportHallWindow/BrokenPose").transform.rotation) < 0.01f);
        StepSeconds(15.5f);
        // The reference was taken before the window broke, so the object can still be asked
        // whether it is destroyed.
        Assert.True(shards.isDestroyed);
    }

    [Fact]
    public void The_guard_walking_past_the_window_without_jumping_leaves_it_whole()
    {
        // Walks along the window at a constant X, past the Z of 36 where the other test sends the
        // guard through.
        var guard = Walker("Security", new Vector3(13.2f, 0, 30));
        Assert.True(WalkTo(guard, new Vector3(13.2f, 0, 40), 10f));
        Assert.True(Obj("SportHallWindow/Pane").activeSelf);
        Assert.Equal(0, Comp<WindowSelfDestroy>("SportHallWindow").Breaks);
    }

    [Fact]
    public void Something_without_a_navigation_agent_tagged_as_the_guard_is_logged_and_breaks_nothing()
    {
        var o = new SceneObject("GuardDummy");
        o.SetActive(false);
        o.tag = "Security";
        o.transform.position = new Vector3(15.1f, 2.2f, 30f);
        o.AddComponent<RigidBody>().isKinematic = true;
        o.AddComponent<SphereCollider>().radius = 0.4f;
        o.SetActive(true);
        Step(2);
        // Starts six units away and is then put into the window, so the contact begins after the
        // scene has settled.
        o.transform.position = new Vector3(15.1f, 2.2f, 36f);
        Physics.SyncTransforms();
        Step(3);
        Assert.True(LogContains("Ошибка в коде WindowSelfDestroy. Не смог разбить окно при контакте с: GuardDummy"));
        Assert.True(Obj("SportHallWindow/Pane").activeSelf);
    }
}

/// <summary>The corridor as it ships, left to itself: its people walk their rounds through the doors.</summary>
public sealed class CorridorRoundsTests : WorldSceneFixture
{
    /// <summary>
    /// Asks the fixture for the corridor's own people, which the class above does without.
    /// </summary>
    public CorridorRoundsTests() : base(people: true) { }

    [Fact]
    public void Within_a_minute_the_people_open_every_door_on_their_rounds_and_the_doors_shut_again()
    {
        var doors = new[] { "ClassroomDoor", "OfficeDoor", "DormitoryDoor", "SportHallDoors/LeftDoor" }.Select(Comp<OpenDoor4>).ToArray();
        var glass = Comp<OpenDoor3>("WashroomDoor/GlassDoor");
        var opened = new bool[doors.Length];
        var glassOpened = false;
        var shutAgain = new bool[doors.Length];
        // 3600 steps, a minute at 60 a second.
        for (var f = 0; f < 60 * 60; f++)
        {
            Step();
            for (var i = 0; i < doors.Length; i++)
            {
                if (doors[i].DoorOpen) opened[i] = true;
                else if (opened[i] && !doors[i].isMoving) shutAgain[i] = true;
            }
            glassOpened |= glass.DoorOpen;
        }
        Assert.All(opened, Assert.True);
        Assert.All(shutAgain, Assert.True);
        Assert.True(glassOpened);
        // Nobody got stuck in a wall: the people stand on the floor of the building.
        foreach (var name in new[] { "People/Teacher", "People/Child", "People/Guard" })
            Assert.InRange(Obj(name).transform.position.Y, -0.1f, 2.6f);
    }
}
