/*
 * Loads a small level from YAML text and checks that its floors, wall, one-way jump and agent work
 * together once loaded. One path object is refilled by the same standing guard, so the order
 * matters: the yard must prove out of reach before the jump is switched on, and reachable after.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Tests.Data;
using Xunit;

namespace QuietHalls.Platform.Tests.Navigation;

/// <summary>Level data places the walkable ground, the door leaves, the jump links and the agents.</summary>
public sealed class NavigationSceneDataTests : DataTestBase
{
    [Fact]
    public void A_scene_of_two_rooms_a_door_and_a_window_jump_walks_as_written()
    {
        // The rooms cover x -5 to 5 and the yard x 7 to 17, both with their top at y 0 (-0.1 plus
        // half of 0.2). Just the jump, from x 4.6 to x 7.4, bridges the 2 m between them.
        LoadScene("""
            objects:
              - name: Rooms
                position: [0, -0.1, 0]
                components:
                  - NavSurface: { size: [10, 0.2, 10] }
              - name: Yard
                position: [12, -0.1, 0]
                components:
                  - NavSurface: { size: [10, 0.2, 10], area: 4 }
              - name: Wall
                position: [0, 1.5, 2]
                components:
                  - NavObstacle: { size: [10, 3, 0.2] }
              - name: navMeshJumps
                active: false
                children:
                  - name: Window_Jump
                    components:
                      - NavLink: { startTransform: navMeshJumps/Window_Jump/In, endTransform: navMeshJumps/Window_Jump/Out, bidirectional: false }
                    children:
                      - { name: In, position: [4.6, 0, -3] }
                      - { name: Out, position: [7.4, 0, -3] }
              - name: Guard
                position: [-3, 0, -3]
                components:
                  - NavMeshAgent: { speed: 2.5, stoppingDistance: 0.5, avoidancePriority: 20 }
            """);
        var guard = Obj("Guard").GetComponent<NavMeshAgent>()!;
        Assert.True(guard.isOnNavMesh);
        Assert.Equal(20, guard.avoidancePriority);
        var p = new NavMeshPath();
        guard.CalculatePath(new Vector3(12, 0, -3), p);
        Assert.Equal(NavPathStatus.Partial, p.status);
        // The link sits under this inactive root, so it joins the floors once the root is active.
        Obj("navMeshJumps").SetActive(true);
        guard.CalculatePath(new Vector3(12, 0, -3), p);
        Assert.Equal(NavPathStatus.Complete, p.status);
        Assert.True(NavMesh.SamplePosition(new Vector3(12, 0, 0), out var yard, 0.1f, NavMesh.AllAreas));
        // The mask holds one bit per area, so area 4 reads as 16.
        Assert.Equal(1 << 4, yard.mask);
        // North of the wall is out of reach from the south but for the way round its ends: the wall spans the room.
        guard.CalculatePath(new Vector3(0, 0, 4), p);
        Assert.Equal(NavPathStatus.Partial, p.status);
    }
}
