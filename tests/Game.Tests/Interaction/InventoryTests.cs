/*
 * Checks the quick inventory: four slots held in prefabs, one of them active and serving as the
 * hand. Items are usually added by direct calls, after a first frame has run, and lie well away
 * from the camera's axis so that the dispatcher has nothing to offer. Tests of keys go through the
 * scripted input, the others call the inventory's methods, and both read slots, hint text, icons,
 * log lines or the item's body afterwards. The fixture leaves gravity off, so a dropped item's
 * speed comes from the push alone.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>The quick inventory's slots, drops, throws, uses, confiscation and bar.</summary>
public sealed class InventoryTests : InteractionFixture
{
    /// <summary>
    /// Places the items one unit apart from x = 10 and makes them usable; the result keeps the
    /// order of the names, so tests can refer to them by index.
    /// </summary>
    private ItemF[] Items(params string[] names) =>
        names.Select((n, i) => MakeItem(n, new Vector3(10 + i, 0, 10), usable: true)).ToArray();

    [Fact]
    public void An_item_goes_into_the_hand_when_it_is_empty_and_into_the_first_free_slot_otherwise()
    {
        Build();
        var (a, b, c) = (Items("Toy_Ball")[0], MakeItem("Toy_Duck", new Vector3(20, 0, 0)), MakeItem("Sword", new Vector3(30, 0, 0)));
        Step();
        Inventory.AddObjectToInventory(a);
        Assert.Same(a.sceneObject, Inventory.ReturnGameObject());
        // Slot 2 is empty, so the hand is empty again and the next item goes there, although slot
        // 1 is free and comes earlier.
        Inventory.setNumberOfSlot(2);
        Inventory.AddObjectToInventory(b);
        Assert.Same(b.sceneObject, Inventory.prefabs[2]);
        // Now the hand is full, so the first free slot counts: slot 0 holds the ball, which leaves
        // slot 1. The active slot does not move.
        Inventory.AddObjectToInventory(c);
        Assert.Same(c.sceneObject, Inventory.prefabs[1]);
        Assert.Same(b.sceneObject, Inventory.ReturnGameObject());
        Assert.True(LogContains("free slot"));
    }

    [Fact]
    public void A_fifth_pick_up_leaves_the_item_in_the_world_and_still_recounts_the_prohibited_items()
    {
        Build();
        var items = Items("Toy_Ball", "Toy_Duck", "Sword", "Trophy", "BigCar");
        Inventory._prohibitedItems = new[] { items[2].sceneObject };
        Step();
        for (var i = 0; i < 4; i++) Inventory.AddObjectToInventory(items[i]);
        // Adding the first four items may log the same count, so the log is emptied to make sure
        // the line comes from the refused fifth.
        Logged.Clear();
        Inventory.AddObjectToInventory(items[4]);
        Assert.True(items[4].sceneObject.activeSelf);
        Assert.DoesNotContain(items[4].sceneObject, Inventory.prefabs);
        Assert.True(LogContains("Запрещ вещ: 1"));
        Assert.True(Inventory.IsHavingProhibitedItems);
    }

    /// <summary>
    /// The rows cover wrapping forwards from the last slot, wrapping backwards from the first, and
    /// an ordinary move between.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0)]
    [InlineData(0, false, 3)]
    [InlineData(1, true, 2)]
    public void Scrolling_wraps_round_the_four_slots(int from, bool next, int expected)
    {
        Build();
        Step();
        Inventory.setNumberOfSlot(from);
        var changes = 0;
        // Added after the starting slot is set, so the expected single change belongs to the one
        // move being checked.
        Inventory.OnSlotChanged.AddListener(() => changes++);
        if (next) Inventory.nextSlot(); else Inventory.prevSlot();
        Assert.Equal(expected, Inventory.ActiveSlot);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Confiscation_empties_every_slot_with_a_prohibited_item_and_leaves_the_rest()
    {
        Build();
        var items = Items("Sword", "Toy_Ball", "Injection");
        Inventory._prohibitedItems = new[] { items[0].sceneObject, items[2].sceneObject };
        Step();
        foreach (var i in items) Inventory.AddObjectToInventory(i);
        Inventory.SafeDeleteProhibitedItemsFromInventory();
        // The three items filled slots 0, 1 and 2. The ball stays in slot 1: the remaining items
        // do not move up.
        Assert.Equal(new SceneObject?[] { null, items[1].sceneObject, null, null }, Inventory.prefabs);
        Assert.False(Inventory.IsHavingProhibitedItems);
        // Confiscated is not dropped: the item stays inactive and does not come back into the
        // world.
        Assert.False(items[0].sceneObject.activeSelf);
        Assert.Same(EmptyIcon, Icons[0].sprite);
    }

    [Theory]
    [InlineData("Toy_Ball", 15f, true)]
    [InlineData("Injection", 25f, false)]
    public void On_phones_Drop_throws_the_held_item_and_the_gentle_drop_finds_the_slot_empty(string name, float speed, bool collidersOn)
    {
        Build(mobile: true);
        var item = MakeItem(name, new Vector3(10, 0, 10));
        Step();
        Inventory.AddObjectToInventory(item);
        LookAway();
        // Pressed without Tap, so the speed is read right after the throwing frame. The exact
        // value also shows that the gentle drop, bound to the same press, added no push of its
        // own.
        Input.Scripted.Press(Key.Q);
        Step();
        Assert.True(item.sceneObject.activeSelf);
        Assert.Null(Inventory.ReturnGameObject());
        Assert.Equal(speed, item.Rigidbody!.velocity.Length(), 2);
        Assert.Equal(collidersOn, item.sceneObject.GetComponent<BoxCollider>()!.enabled);
        Assert.True(item.IsFlying);
        // Taken back by a grown-up, the syringe is solid again where it started.
        item.setToSpawnParams();
        // For the injection the throw had switched the collider off, so only the reset can have
        // switched it on again; for the ball it was never off.
        Assert.True(item.sceneObject.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(new Vector3(10, 0, 10), item.transform.position);
    }

    [Fact]
    public void A_gentle_drop_pushes_the_item_out_with_an_impulse_of_five()
    {
        Build();
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        // The mass tells an impulse from a plain change of speed: 5 divided by 2 gives the 2.5
        // expected below, whereas a set speed would read 5.
        item.Rigidbody!.mass = 2f;
        Step();
        Inventory.AddObjectToInventory(item);
        LookAway();
        Tap(Key.Q);
        Assert.True(item.sceneObject.activeSelf);
        Assert.Equal(2.5f, item.Rigidbody.velocity.Length(), 2);
        Assert.True(LogContains("Выкидываю"));
    }

    [Fact]
    public void Held_item_keys_with_an_empty_hand_do_nothing()
    {
        Build();
        Step();
        Tap(Key.Q);
        Tap(Key.F);
        TapPath("<Mouse>/LeftButton");
        // These calls bypass the keys, so each method has to cope with an empty slot by itself and
        // not rely on the key handling to check first.
        Inventory.dropObjectAndFire(15, false);
        Inventory.dropObjectAtPoint(Vector3.Zero);
        Inventory.useTheItem(true, true);
        Inventory.SafeDeleteOnlyFromInventory();
        Assert.All(Inventory.prefabs, Assert.Null);
        // An empty hand answers with a fixed text, not with null.
        Assert.Equal("No_object", Inventory.returnGameObjectTag());
        Assert.False(HintLabel.enabled);
    }

    [Fact]
    public void An_item_without_a_name_can_be_carried_and_dropped_but_not_thrown()
    {
        Build();
        var item = MakeItem("", new Vector3(10, 0, 10), usable: true);
        Assert.True(LogContains("has no name"));
        Step();
        Inventory.AddObjectToInventory(item);
        LookAway();
        // The left button throws, and that is refused for a nameless item, which stays in the
        // hand. The gentle drop on Q still lets it go, so the player is not stuck with it.
        TapPath("<Mouse>/LeftButton");
        Assert.Same(item.sceneObject, Inventory.ReturnGameObject());
        Tap(Key.Q);
        Assert.Null(Inventory.ReturnGameObject());
        Assert.True(item.sceneObject.activeSelf);
    }

    [Fact]
    public void The_bubble_gun_fires_once_within_its_repeat_delay()
    {
        Build();
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // The clock reads the captured variable on each call, so moving now forward moves the
        // game's clock without waiting.
        AppInfo.LocalClock = () => now;
        var gun = MakeItem("BubbleGun", new Vector3(10, 0, 10), usable: true, init: i => i.delayInSecondsToUseInHandAgain = 1.5f);
        var shots = 0;
        gun.sceneEventOnUseInHand.AddListener(() => shots++);
        Step();
        Inventory.AddObjectToInventory(gun);
        Tap(Key.F);
        now = now.AddSeconds(1);
        Tap(Key.F);
        Assert.Equal(1, shots);
        // Two seconds after the first shot, which is past the delay of 1.5. The refused try at one
        // second must not restart the delay, or only one second would have passed and this shot
        // would fail too.
        now = now.AddSeconds(1);
        Tap(Key.F);
        Assert.Equal(2, shots);
        Assert.Same(gun.sceneObject, Inventory.ReturnGameObject());
    }

    /// <summary>
    /// The number is the table row of the item's extra line, and 0 means that only the drop line is
    /// shown.
    /// </summary>
    [Theory]
    [InlineData("Toy_Ball", 58)]
    [InlineData("Vitamins", 47)]
    [InlineData("Mobile_phone", 41)]
    [InlineData("Key", 0)]
    public void The_hint_names_the_drop_key_and_what_else_the_item_does(string name, int extraRow)
    {
        Build();
        var item = MakeItem(name, new Vector3(10, 0, 10));
        Step();
        Inventory.AddObjectToInventory(item);
        var expected = LanguageSetting.GETRowData(57, new[] { "Q" });
        // Row 58 is added without a key name, the other rows with F in front: the vitamins give
        // row 57 with Q, then F, then row 47.
        if (extraRow == 58) expected += LanguageSetting.GETRowData(58, null);
        else if (extraRow != 0) expected += "F" + LanguageSetting.GETRowData(extraRow, null);
        Assert.Equal(expected, HintLabel.text);
        Assert.True(HintLabel.enabled);
    }

    [Fact]
    public void A_language_change_rewrites_the_hint_and_gives_the_labels_the_reading_font()
    {
        Build();
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        Step();
        Inventory.AddObjectToInventory(item);
        var english = HintLabel.text;
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, 1);
        // Called with null, so the language number stored just before is what it has to go by. No
        // frame runs between this and the checks, so the hint and the fonts must change within the
        // call.
        Hub.GetComponent<LanguageSetting>()!.changeLanguage(null);
        Assert.NotEqual(english, HintLabel.text);
        Assert.Equal(LanguageSetting.GETRowData(57, new[] { "Q" }) + LanguageSetting.GETRowData(58, null), HintLabel.text);
        var (font, _) = LanguageSetting.GETFont(1);
        Assert.Same(font, HintLabel.font);
        Assert.Same(font, UseLabel.font);
        Assert.Same(font, PromptLabel.font);
    }

    [Fact]
    public void The_in_hand_model_of_the_held_item_shows()
    {
        var ballModel = Make("Toy_Ball");
        var duckModel = Make("Toy_Duck");
        Build();
        // Models are matched to the held item by name: ballModel and the ball are both called
        // Toy_Ball.
        Inventory.listOfGameObjectsInHand = new[] { ballModel, duckModel };
        var ball = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        Step();
        Inventory.AddObjectToInventory(ball);
        Assert.True(ballModel.activeSelf);
        Assert.False(duckModel.activeSelf);
        // The next slot is empty, so no model may stay visible.
        Inventory.nextSlot();
        Assert.False(ballModel.activeSelf);
    }

    [Fact]
    public void The_bar_slides_in_on_a_change_and_away_six_seconds_later()
    {
        Build();
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        Step();
        // Lets the bar leave the screen first, so that its return can be put down to the pick-up.
        StepSeconds(7f);
        Assert.Equal(FastInventory.BarHiddenY, Inventory.BarY);
        Inventory.AddObjectToInventory(item);
        StepSeconds(0.5f);
        Assert.Equal(0f, Inventory.BarY);
        StepSeconds(5f);
        Assert.Equal(0f, Inventory.BarY);
        // The checks fall at 0.5, 5.5 and 7 seconds after the pick-up: still out at 5.5, fully
        // away at 7, which brackets the six seconds and the slide.
        StepSeconds(1.5f);
        Assert.Equal(FastInventory.BarHiddenY, Inventory.BarY);
    }

    [Fact]
    public void On_phones_the_bar_stays_put()
    {
        Build(mobile: true);
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        Step();
        var placed = Inventory.BarY;
        Inventory.AddObjectToInventory(item);
        // Eight seconds is longer than the desktop bar needs to come and go, so a bar that slid at
        // all would by now be at its hidden height.
        StepSeconds(8f);
        Assert.Equal(placed, Inventory.BarY);
    }
}
