using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>Every item of the interaction room comes to rest after a drop or a throw, so the
/// landing check hands it back to discrete detection (a catcher counts only flying items).</summary>
public sealed class ItemRestTests : EngineTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_item_rests_and_turns_discrete_after_a_drop_or_a_throw(bool throwIt)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Assert.True(Engine.LoadSceneImmediately("InteractionTest"));
        Engine.Module<UiSystem>().screenSize = new Vector2(1280, 720);
        var player = SceneObject.Find("Player")!;
        player.GetComponent<InteractionTestWalker>()!.enabled = false;
        var inventory = player.GetComponent<FastInventory>()!;
        StepSeconds(1f);

        var stillFlying = new List<string>();
        var n = 0;
        foreach (var item in SceneObject.FindObjectsOfType<ItemF>())
        {
            var body = item.GetComponent<RigidBody>();
            if (body == null) continue;
            // From spots across the room, in turning directions: flat, edge and corner landings.
            player.transform.SetPositionAndRotation(new Vector3(-3.5f + n % 8, 0, -3.5f + 1.5f * (n / 8)), VectorMath.Euler(0, 140f * n, 0));
            n++;
            Step();
            inventory.AddObjectToInventory(item);
            Step();
            if (throwIt) inventory.useTheItem(false, true);
            else inventory.dropObject();
            Assert.Equal(CollisionDetectionMode.Continuous, body.collisionDetectionMode);
            StepSeconds(12f);
            if (body.collisionDetectionMode != CollisionDetectionMode.Discrete)
                stillFlying.Add($"{item.sceneObject.name} (speed {body.velocity.Length():0.000}, turning {body.angularVelocity.Length():0.000})");
            // Out of the way of the next one: each lands on its own.
            item.sceneObject.SetActive(false);
        }
        Assert.True(n > 20, $"only {n} items in the room");
        Assert.Empty(stillFlying);
    }
}
