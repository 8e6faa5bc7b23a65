/*
 * Exercises items, projectiles, teleports, useable objects, value checkers and hand watchers, each
 * in a small scene made for the one test. A test calls Build for the player, hub and inventory,
 * adds its objects through the inherited helpers, and then lets time pass with Step or
 * StepSeconds. Init callbacks passed to those helpers fill in fields before the new component is
 * enabled. Several tests append one letter per event to a string, so a single comparison proves
 * the count and the order of the events. Time limits are checked from both sides, just before and
 * just after.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>Pickable items on their own, their companions, useable objects and the checkers.</summary>
public sealed class ItemAndUseableTests : InteractionFixture
{
    /// <summary>
    /// The checks sit at about 1.1, 3.6 and 4.2 seconds: the collider takes the pass-through layer
    /// back by the first, the item still flies at the second and is discrete at the third. This
    /// brackets the switch between 3.6 and 4.2 seconds.
    /// </summary>
    [Fact]
    public void A_resting_item_switches_to_discrete_detection_about_four_seconds_after_creation()
    {
        Build();
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        Step();
        Assert.True(item.IsFlying);
        // The mask holds one bit per layer, so the AND isolates the pass-through layer; a result
        // other than zero means that the collider ignores that layer for now.
        Assert.NotEqual(0, item.sceneObject.GetComponent<BoxCollider>()!.excludeLayers & (1 << ItemF.PassThroughLayer));
        StepSeconds(1.1f);
        Assert.Equal(0, item.sceneObject.GetComponent<BoxCollider>()!.excludeLayers & (1 << ItemF.PassThroughLayer));
        StepSeconds(2.5f);
        Assert.True(item.IsFlying);
        StepSeconds(0.6f);
        Assert.False(item.IsFlying);
    }

    [Fact]
    public void A_moving_item_stays_continuous()
    {
        Build();
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        // The drift has to outlast the wait: 6 seconds is well past the 4.2 at which a resting
        // item has already turned discrete, so only the movement can explain that it still flies.
        item.Rigidbody!.velocity = new Vector3(0.5f, 0, 0);
        Step();
        StepSeconds(6f);
        Assert.True(item.IsFlying);
    }

    [Fact]
    public void Resetting_an_item_in_a_pocket_puts_its_pose_back_and_leaves_it_inactive()
    {
        Build();
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        Step();
        // The item is moved off its spawn point first, otherwise the position check below would
        // pass even if the reset did nothing.
        item.transform.position = new Vector3(3, 3, 3);
        Inventory.AddObjectToInventory(item);
        item.setToSpawnParams();
        Assert.Equal(new Vector3(10, 0, 10), item.transform.position);
        Assert.False(item.sceneObject.activeSelf);
    }

    [Fact]
    public void Items_with_random_spawn_take_their_own_points_or_points_out_of_the_shared_pool()
    {
        var pool = Enumerable.Range(0, 2).Select(i => { var p = Make("Pool" + i); p.transform.position = new Vector3(50 + i, 0, 0); return p; }).ToList();
        // The hub gets a copy of the list because spawning removes the points it uses. The pool
        // itself must stay whole for the lookup further down, and it is made before Build because
        // the hub setup needs it.
        Build(hubSetup: h => h.spawnPointsForSmallObjects = new List<SceneObject>(pool));
        var own = Make("Own");
        own.transform.position = new Vector3(-5, 1, -5);
        var a = MakeItem("Toy_Ball", Vector3.Zero, init: i => i.isRandomPointsSpawn = true);
        var b = MakeItem("Toy_Duck", Vector3.Zero, init: i => i.isRandomPointsSpawn = true);
        var c = MakeItem("Sword", Vector3.Zero, init: i => { i.isRandomPointsSpawn = true; i.randomSpawnPoints = new() { own }; });
        Step();
        // Two items draw from two points, so different positions prove that a point is used up
        // once taken. The sword has its own list and leaves the pool alone, which is why exactly
        // two draws empty it.
        Assert.NotEqual(a.transform.position, b.transform.position);
        Assert.All(new[] { a, b }, i => Assert.Contains(pool, p => p.transform.position == i.transform.position));
        Assert.Equal(own.transform.position, c.transform.position);
        Assert.Empty(Hub.spawnPointsForSmallObjects);
        // The spawn pose is where the item was placed, so a reset returns it there.
        c.transform.position = Vector3.Zero;
        c.setToSpawnParams();
        Assert.Equal(own.transform.position, c.transform.position);
    }

    [Fact]
    public void A_projectile_is_destroyed_two_real_seconds_after_firing_even_while_paused()
    {
        Build();
        var template = Make("Bubble");
        var body = Add<RigidBody>(template, r => r.useGravity = false);
        template.SetActive(false);
        var muzzle = Make("Muzzle");
        var gun = Add<fireWeapon>(Make("Gun"), f => { f.bullet = body; f.spawnPoint = muzzle.transform; f.multiplier = 50; });
        Step();
        gun.FireWeapon();
        // The copy is found by its name, which begins like the template's, so the template has to
        // be filtered out by reference.
        var copies = SceneObject.FindObjectsOfType<RigidBody>().Where(r => r.sceneObject != template && r.sceneObject.name.StartsWith("Bubble")).ToList();
        Assert.Single(copies);
        // With the time scale at zero, game time stands still while frames go on. The waits are
        // therefore counted in frames: 1.9 seconds' worth leaves the copy alive, and 0.2 more, 2.1
        // in all, sees it destroyed.
        Time.timeScale = 0f;
        Step((int)(1.9f / FrameTime));
        Assert.False(copies[0].sceneObject.isDestroyed);
        Step((int)(0.2f / FrameTime));
        Assert.True(copies[0].sceneObject.isDestroyed);
        Assert.False(template.isDestroyed);
    }

    [Fact]
    public void The_returning_volume_sends_the_player_items_and_other_things_to_their_places()
    {
        // The hub has no player while the volume is being added and gets one only afterwards, so
        // the volume must not depend on finding the player at its creation.
        Build(hubSetup: h => h.fpp = null);
        var playerPoint = Make("PlayerPoint");
        playerPoint.transform.position = new Vector3(1, 2, 3);
        var otherPoint = Make("OtherPoint");
        otherPoint.transform.position = new Vector3(-1, -2, -3);
        var volume = Add<TeleportItemToStartPosition>(Make("Volume"), t =>
        {
            t._transformToTeleportFpp = playerPoint.transform;
            t._transformToTeleportOtherItems = otherPoint.transform;
        });
        Hub.fpp = Player;
        var playerCollider = Add<BoxCollider>(Player);
        var item = MakeItem("Toy_Ball", new Vector3(10, 0, 10));
        var crate = Make("Crate");
        var crateCollider = Add<BoxCollider>(crate);
        Step();
        item.transform.position = new Vector3(0, -30, 0);
        // The handler is called by name with each collider, so nothing has to overlap physically.
        // The three colliders cover the three outcomes: the player goes to his point, an item to
        // its spawn pose, anything else to the other point.
        foreach (var c in new Collider[] { playerCollider, item.sceneObject.GetComponent<BoxCollider>()!, crateCollider })
            volume.SendMessage("OnTriggerEnter", c);
        Assert.Equal(playerPoint.transform.position, Player.transform.position);
        Assert.Equal(new Vector3(10, 0, 10), item.transform.position);
        Assert.True(item.IsFlying);
        Assert.Equal(otherPoint.transform.position, crate.transform.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_teleport_moves_only_the_player_and_switches_itself_off_after_one_use_when_asked(bool once)
    {
        Build();
        var destination = Make("Destination");
        destination.transform.position = new Vector3(7, 1, 7);
        var gate = Add<Teleport_object>(Make("Gate"), t => { t.TeleportToObject = destination.transform; t.isOneTimeTeleport = once; });
        var playerCollider = Add<BoxCollider>(Player);
        var crate = Make("Crate");
        var crateCollider = Add<BoxCollider>(crate);
        Step();
        // The crate goes first, because a one-time gate is inactive after the player has used it.
        // The crate staying at the origin shows that a foreign collider neither moves nor uses up
        // the gate.
        gate.SendMessage("OnTriggerEnter", crateCollider);
        Assert.Equal(Vector3.Zero, crate.transform.position);
        gate.SendMessage("OnTriggerEnter", playerCollider);
        Assert.Equal(destination.transform.position, Player.transform.position);
        Assert.Equal(!once, gate.sceneObject.activeSelf);
        // The "ok" line is logged only on the one-time path, so it must appear exactly when the
        // gate switches itself off.
        Assert.Equal(once, Logged.Any(e => e.Message == "ok"));
    }

    [Fact]
    public void Using_twice_fires_the_use_event_twice_and_the_first_use_event_once()
    {
        Build();
        int uses = 0, first = 0, enabled = 0;
        // This listener is attached in the init callback so that it hears the first enabling too.
        // That one and the re-enabling below make the expected 2; a listener added later would
        // count 1.
        var u = Add<UseableObject>(Make("Box"), x => x.callVoidOnEnable.AddListener(() => enabled++));
        u.callVoidOnUsing.AddListener(() => uses++);
        u.callVoidOnUsingFirstTime.AddListener(() => first++);
        u.UseGameObject();
        u.UseGameObject();
        Assert.Equal((2, 1), (uses, first));
        u.enabled = false;
        u.enabled = true;
        Assert.Equal(2, enabled);
    }

    /// <summary>
    /// Each '+' adds one, each '-' takes one away and any other letter only checks; T and N mark
    /// the two events. For More with target 2, "+++-" gives 1, 2, 3, 2: T at 3, N on falling back
    /// to 2. A step up that leaves the comparison false stays silent. So does a step down that
    /// makes it true: Less with target 1 goes 2, 1, 0 and logs a single N. From 5 to 4 against
    /// Equals 3 logs N although the values were never equal.
    /// </summary>
    [Theory]
    [InlineData(typeOfIf.More, 2, 0, "+++", "T")]
    [InlineData(typeOfIf.More, 2, 0, "+++-", "TN")]
    [InlineData(typeOfIf.Equals, 3, 2, "+", "T")]
    [InlineData(typeOfIf.Equals, 3, 3, "-", "N")]
    [InlineData(typeOfIf.Equals, 3, 5, "-", "N")]
    [InlineData(typeOfIf.Less, 1, 2, "--", "N")]
    [InlineData(typeOfIf.Less, 1, 0, "c", "T")]
    [InlineData(typeOfIf.Less, 1, 1, "c", "N")]
    public void The_checker_fires_as_its_comparison_comes_to_hold_or_stops_holding(typeOfIf kind, int target, int start, string steps, string fired)
    {
        Build();
        var c = Add<UseableChecker>(Make("Checker"), x => { x._typeOfIf = kind; x.valueToIf = target; x.value = start; });
        var log = "";
        c.callVoidOnIfTrigger.AddListener(() => log += "T");
        c.callVoidOnIfNotInTrigger.AddListener(() => log += "N");
        foreach (var s in steps)
            if (s == '+') c.valuePlusOne(); else if (s == '-') c.valueMinusOne(); else c.checkIf();
        Assert.Equal(fired, log);
    }

    [Fact]
    public void Stepping_through_the_last_position_makes_the_object_unavailable_and_drops_it()
    {
        Build();
        var o = Make("Grate");
        // The object stays inactive while it is put together, so its components wake up with the
        // position list and the body already in place.
        o.SetActive(false);
        var u = Add<UseableObject>(o, x => x.movePositionPoints = new[] { new Vector3(0, 1, 0), new Vector3(0, 2, 0) });
        var body = Add<RigidBody>(o, r => { r.isKinematic = true; r.useGravity = false; });
        o.SetActive(true);
        Step();
        u.SimpleMoveTransform();
        Assert.Equal(new Vector3(0, 1, 0), o.transform.localPosition);
        Assert.True(u.IsAvailableToUse);
        // The second of two points is the last one. Reaching it ends the use and frees the body:
        // gravity on, kinematic off, continuous detection.
        u.SimpleMoveTransform();
        Assert.Equal(new Vector3(0, 2, 0), o.transform.localPosition);
        Assert.False(u.IsAvailableToUse);
        Assert.True(body.useGravity);
        Assert.False(body.isKinematic);
        Assert.Equal(CollisionDetectionMode.Continuous, body.collisionDetectionMode);
        // One step too many is refused with a log line instead of running off the list.
        u.SimpleMoveTransform();
        Assert.True(LogContains("has no position after step 1"));
    }

    [Fact]
    public void An_object_that_never_settles_is_removed_shortly_after_fourteen_seconds()
    {
        Build();
        // A long fall: nothing below, and no floor of the world to stop it either.
        Engine.Module<PhysicsWorld>().killHeight = -1e7f;
        var o = Make("Falling");
        o.SetActive(false);
        var u = Add<UseableObject>(o);
        Add<SphereCollider>(o);
        var body = Add<RigidBody>(o, r => r.isKinematic = true);
        o.SetActive(true);
        Step();
        // This call lets the kinematic body go and starts the count. The object is still there at
        // 13.9 seconds and gone by 14.7, with the counter at 10.
        u.changeCollisionDetectionToContinuous();
        StepSeconds(13.9f);
        Assert.False(o.isDestroyed);
        StepSeconds(0.8f);
        Assert.True(o.isDestroyed);
        Assert.Equal(10, u.numberOfFalling);
        Assert.False(body.isKinematic);
    }

    [Fact]
    public void Destroying_a_component_by_an_unknown_name_logs_and_destroys_nothing()
    {
        Build();
        var o = Make("Box");
        var u = Add<UseableObject>(o);
        var checker = Add<UseableChecker>(o);
        u.DestroyComponent("NoSuchThing");
        // The message is compared letter for letter, so rewording the log text in the game breaks
        // this test.
        Assert.True(LogContains("Компонент с именем 'NoSuchThing' не найден."));
        Assert.False(checker.isDestroyed);
        u.DestroyComponent("UseableChecker");
        // A frame passes before the lookup so that the destruction has taken effect.
        Step();
        Assert.Null(o.GetComponent<UseableChecker>());
    }

    [Fact]
    public void Removing_the_held_item_from_the_list_by_object_and_by_name()
    {
        Build();
        var key = MakeItem("Key", new Vector3(10, 0, 10));
        // The twin shares the key's name but is another object, which is what tells the two ways
        // of removal apart.
        var twin = MakeItem("Key", new Vector3(11, 0, 10));
        var other = MakeItem("Sword", new Vector3(12, 0, 10));
        var u = Add<UseableObject>(Make("Box"), x => x._gameObjectsToUse = new[] { key.sceneObject, twin.sceneObject, other.sceneObject });
        Step();
        Inventory.AddObjectToInventory(key);
        // Removal by object takes out only the held key and leaves the twin. After the key is put
        // back, removal by name takes out both, and just the sword remains.
        u.RemoveGameObjectFromGameObjectsToUse();
        Assert.Equal(new[] { twin.sceneObject, other.sceneObject }, u.GameObjectsToUse);
        u.GameObjectsToUse.Insert(0, key.sceneObject);
        u.RemoveGameObjectFromGameObjectsToUseByName();
        Assert.Equal(new[] { other.sceneObject }, u.GameObjectsToUse);
    }

    [Fact]
    public void The_hand_watcher_fires_on_selecting_the_key_and_on_scrolling_away()
    {
        Build();
        var key = MakeItem("Key", new Vector3(10, 0, 10));
        var log = "";
        Add<CheckGameObjectInHand>(Make("Lock"), w =>
        {
            w.gameObjectsToCheckByItemInInventory.Add(key.sceneObject);
            w.sceneEventOnGameObjectInHand.AddListener(() => log += "I");
            w.sceneEventOnGameObjectNotInHand.AddListener(() => log += "N");
        });
        Step();
        // The first step already reports the empty hand, so the log starts with N before anything
        // is picked up.
        Assert.Equal("N", log);
        Inventory.AddObjectToInventory(key);
        Assert.Equal("NI", log);
        // Scrolling selects an empty neighbouring slot, which counts as the key leaving the hand;
        // scrolling back below brings it in again.
        Scroll(1);
        Assert.Equal("NIN", log);
        // Putting it down at a point does not tell the watcher.
        Scroll(-1);
        Inventory.dropObjectAtPoint(Vector3.Zero);
        Assert.Equal("NINI", log);
    }

    [Theory]
    [InlineData("Key", "K")]
    [InlineData("", "E")]
    [InlineData("Sword", "")]
    public void On_request_the_event_of_the_item_in_hand_fires(string held, string expected)
    {
        Build();
        var key = MakeItem("Key", new Vector3(10, 0, 10));
        var sword = MakeItem("Sword", new Vector3(11, 0, 10));
        var log = "";
        GameObjectInHandOnCall Pair(SceneObject? o, string mark)
        {
            var p = new GameObjectInHandOnCall { gameObject = o };
            p.sceneEvent.AddListener(() => log += mark);
            return p;
        }
        // The pair without an object answers for an empty hand. The key is listed twice to show
        // that only the first match fires: holding it gives "K", never "KX". The sword has no pair
        // and gives nothing.
        var onCall = Add<CheckGameObjectInHandOnCall>(Make("Phone"), c => c.gameObjectAndSceneEvent = new[] { Pair(key.sceneObject, "K"), Pair(null, "E"), Pair(key.sceneObject, "X") });
        Step();
        if (held == "Key") Inventory.AddObjectToInventory(key);
        if (held == "Sword") Inventory.AddObjectToInventory(sword);
        onCall.CallSceneEvent();
        Assert.Equal(expected, log);
    }
}
