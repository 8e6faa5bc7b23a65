/*
 * Plays one continuous session through simulated keys, mouse button and wheel, so that looking,
 * picking up, selecting, throwing and swallowing are tested together. Four items go into the four
 * slots in order, the ball is thrown through a trigger that records it, and the pills are used up.
 * Each stage relies on the slots and the selection left by the one before, so the order of the
 * steps cannot be changed freely.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>A player's session by scripted input: pick up four things, scroll, throw one at a
/// target, swallow the pills.</summary>
public sealed class PlaythroughTests : InteractionFixture
{
    /// <summary>Records what enters it and whether an item was flying at that moment.</summary>
    private sealed class HitRecorder : Component
    {
        /// <summary>
        /// The flying state is stored at the moment of contact, because the item may have changed
        /// it by the time the test looks.
        /// </summary>
        public readonly List<(string name, bool flying)> Entered = new();
        protected override void OnTriggerEnter(Collider other) =>
            Entered.Add((other.sceneObject.name, other.sceneObject.GetComponent<ItemF>()?.IsFlying ?? false));
    }

    [Fact]
    public void Four_pick_ups_a_scroll_a_throw_at_a_target_and_the_pills()
    {
        Build();
        Hub.tasksAtUI = Story.TaskLists.Make();
        var ball = MakeItem("Toy_Ball", new Vector3(-0.6f, Eye, 1.5f), usable: true, gravity: true);
        var duck = MakeItem("Toy_Duck", new Vector3(0.6f, Eye, 1.5f), usable: true);
        var pills = MakeItem("Vitamins", new Vector3(0, Eye + 0.6f, 1.5f), usable: true);
        var car = MakeItem("BigCar", new Vector3(0, Eye - 0.6f, 1.5f), usable: true);
        var target = Make("Target");
        target.transform.position = new Vector3(0, Eye, 5f);
        Add<BoxCollider>(target, b => { b.size = new Vector3(3, 3, 0.5f); b.isTrigger = true; });
        var recorder = Add<HitRecorder>(target);
        Step();

        foreach (var item in new[] { ball, duck, pills, car })
        {
            // The aim is taken afresh from the item's current position, and a frame must pass
            // before the prompt and outline can be checked.
            LookAt(item.transform.position);
            Step();
            Assert.True(UseLabel.enabled);
            Assert.True(item.OutlineEffect!.enabled);
            Tap(Key.E);
            Assert.False(item.sceneObject.activeSelf);
        }
        Assert.Equal(new[] { ball.sceneObject, duck.sceneObject, pills.sceneObject, car.sceneObject }, Inventory.prefabs);
        Assert.Same(ball.sceneObject, Inventory.ReturnGameObject());
        Assert.Same(ball.returnSprite(), Icons[0].sprite);
        Assert.Contains("Q", HintLabel.text);

        Scroll(1);
        Assert.Same(duck.sceneObject, Inventory.ReturnGameObject());
        Scroll(-1);
        // The selection wraps at both ends: from slot 1 two steps back lead to 0 and then to 3,
        // and one step forward returns to 0 and the ball.
        Scroll(-1);
        Assert.Equal(3, Inventory.ActiveSlot);
        Scroll(1);
        Assert.Same(ball.sceneObject, Inventory.ReturnGameObject());

        // The drop place faces the player, so the ball flies out backwards, away from him, at the target.
        Camera.transform.rotation = Quaternion.Identity;
        TapPath("<Mouse>/LeftButton");
        Assert.True(ball.sceneObject.activeSelf);
        // The slot is emptied but not removed, so the other items keep their indexes.
        Assert.Null(Inventory.prefabs[0]);
        Assert.Same(EmptyIcon, Icons[0].sprite);
        Assert.True(ball.IsFlying);
        StepSeconds(0.6f);
        Assert.Contains(("Toy_Ball", true), recorder.Entered);

        // Slot 0 is still selected after the throw, so two steps forward reach slot 2, where the
        // pills are.
        Scroll(1);
        Scroll(1);
        Assert.Same(pills.sceneObject, Inventory.ReturnGameObject());
        // Swallowing finishes the task, sets the next scene and clears the slot, yet the object is
        // kept, inactive, and not destroyed.
        Tap(Key.F);
        Assert.True(Hub.tasksAtUI.IsFinished("Pills"));
        Assert.Equal("ToBeContinued", Hub.NextSceneName);
        Assert.Null(Inventory.prefabs[2]);
        Assert.False(pills.sceneObject.isDestroyed);
        Assert.False(pills.sceneObject.activeSelf);
        Assert.True(LogContains("Съел"));
    }
}
