/*
 * Loads a scene from YAML text and checks that its physics components arrive working, not merely
 * present. Rays prove that the box set's shapes can be hit where the data puts them, and property
 * reads prove that enum names, nested material values and the link from collider to body came
 * through.
 */
using System.Numerics;
using QuietHalls.Tests.Data;
using Xunit;

namespace QuietHalls.Platform.Tests.Physics;

public sealed class PhysicsSceneDataTests : DataTestBase
{
    [Fact]
    public void Colliders_bodies_and_box_sets_load_from_scene_data()
    {
        LoadScene("""
            objects:
              - name: Wing
                components:
                  - StaticBoxSet:
                      boxes:
                        - { center: [0, 0, 5], size: [4, 4, 1] }
                        - { center: [0, 0, 9], size: [1, 1, 1], rotation: [0, 45, 0] }
              - name: Toy
                position: [0, 3, 0]
                layer: Items
                components:
                  - BoxCollider:
                      size: [0.3, 0.3, 0.3]
                      material: { bounciness: 0.5, dynamicFriction: 0.2 }
                      excludeLayers: 8192
                  - RigidBody:
                      mass: 0.4
                      collisionDetectionMode: Continuous
                      constraints: FreezeRotation
            """);

        // Toy hangs at y = 3, clear of this ray, so the first box of Wing answers with its face at
        // 5 - 0.5 = 4.5.
        Assert.True(QuietHalls.Platform.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Wing", hit.sceneObject.name);
        Assert.Equal(4.5f, hit.distance, 4);
        var body = Obj("Toy").GetComponent<RigidBody>()!;
        Assert.Equal(0.4f, body.mass);
        Assert.Equal(CollisionDetectionMode.Continuous, body.collisionDetectionMode);
        // The data sets only constraints, so this flag must follow from FreezeRotation.
        Assert.True(body.freezeRotation);
        var box = Obj("Toy").GetComponent<BoxCollider>()!;
        Assert.Equal(0.5f, box.material!.bounciness);
        Assert.Same(body, box.attachedRigidbody);
        // The turned second box: its corner points at the ray, 1/sqrt(2) from its centre.
        Assert.True(QuietHalls.Platform.Physics.Raycast(new Vector3(0, 0, 7), Vector3.UnitZ, out var turned));
        // The ray starts behind the first box, which ends at z = 5.5, and meets the corner after 2
        // - 0.707 = 1.293.
        Assert.Equal(2f - MathF.Sqrt(0.5f), turned.distance, 3);
    }
}
