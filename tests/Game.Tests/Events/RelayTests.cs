/*
 * Tests the relay components that turn a call, a contact, a delay, a stored flag or a random
 * choice into scene events, and the spawner. Most tests wire a Counter from RelayFixture to the
 * relay's events, trigger the relay and compare the number or order of recorded calls. Contacts
 * are mostly delivered by calling the hook through reflection, while one test lets physics move a
 * real body. Relays that act on activation are built on an inactive object, because wiring has to
 * be done before the event fires.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Events;

public sealed class CallScriptEventTests : RelayFixture
{
    /// <summary>
    /// Wires the seven events to one counter under the names "1" to "7", so the recorded name tells
    /// which event fired.
    /// </summary>
    private (CallScriptEvent relay, Counter counter) NumberedRelay()
    {
        var relay = Make("Relay").AddComponent<CallScriptEvent>();
        var c = NewCounter();
        var events = new[] { relay.CallVoid, relay.CallVoid2, relay.CallVoid3, relay.CallVoid4, relay.CallVoid5, relay.CallVoid6, relay.CallVoid7 };
        for (var i = 0; i < events.Length; i++) Wire(events[i], c, (i + 1).ToString());
        Step();
        return (relay, c);
    }

    /// <summary>
    /// The number -1 means "use the relay's own counter": two calls of numberOfVoidPlusOne and then
    /// -1 fire event 2. With no such call the counter is 0, which matches no event and is logged
    /// just like 0 or 8.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "3")]
    [InlineData(0, 7, "7")]
    [InlineData(2, -1, "2")]
    [InlineData(0, 0, null)]
    [InlineData(0, 8, null)]
    [InlineData(0, -1, null)] // −1 with the counter still at 0
    public void Numbered_calls_fire_the_matching_event_or_log_the_wrong_number(int plusOnes, int number, string? fired)
    {
        var (relay, c) = NumberedRelay();
        for (var i = 0; i < plusOnes; i++) relay.numberOfVoidPlusOne();
        relay.PublicPlayEventFromAnimation(number);
        if (fired == null)
        {
            Assert.Empty(c.names);
            Assert.True(LogContains(CallScriptEvent.WrongNumberText));
        }
        else Assert.Equal(new[] { fired }, c.names);
    }

    [Fact]
    public void Animation_events_reach_the_private_relays_by_name()
    {
        var (relay, c) = NumberedRelay();
        // SendMessage finds the method by its name, so renaming one of these would still compile
        // but break the call. The name without a number belongs to event 1.
        relay.sceneObject.SendMessage("playEventFromAnimation");
        relay.sceneObject.SendMessage("playEventFromAnimation5");
        Assert.Equal(new[] { "1", "5" }, c.names);
    }

    [Fact]
    public void Start_enable_and_disable_events_fire_and_the_start_pose_is_kept_for_teleporting_back()
    {
        var o = Make("Relay");
        o.transform.position = new Vector3(1, 2, 3);
        // Switched off while the relay is added and wired; otherwise the first enable event would
        // pass before anyone listens.
        o.SetActive(false);
        var relay = o.AddComponent<CallScriptEvent>();
        var c = NewCounter();
        Wire(relay.CallVoidOnStart, c, "start");
        Wire(relay.CallVoidOnEnabled, c, "on");
        Wire(relay.CallVoidOnDisable, c, "off");
        o.SetActive(true);
        Step();
        o.SetActive(false);
        o.SetActive(true);
        // The second activation adds "on" but no "start": start runs once in the object's life,
        // enable at each activation.
        Assert.Equal(new[] { "on", "start", "off", "on" }, c.names);

        var target = Make("Target");
        target.transform.position = new Vector3(-5, 0, 9);
        target.transform.rotation = VectorMath.Euler(0, 90, 0);
        relay.teleportTo(target);
        Assert.Equal(new Vector3(-5, 0, 9), o.transform.position);
        // Returns to the pose held at start, (1, 2, 3) without rotation, although the object has
        // since been moved to the target.
        relay.teleportToStartPosition();
        Assert.Equal(new Vector3(1, 2, 3), o.transform.position);
        Assert.Equal(Quaternion.Identity, o.transform.rotation);
    }

    [Fact]
    public void Pause_and_continue_set_the_time_scale()
    {
        var (relay, _) = NumberedRelay();
        relay.PauseGame();
        Assert.Equal(0f, Time.timeScale);
        relay.ContinueGame();
        Assert.Equal(1f, Time.timeScale);
    }
}

public sealed class ContactRelayTests : RelayFixture
{
    [Fact]
    public void Collision_relay_skips_the_first_enters_but_never_an_exit()
    {
        var relay = Make("Box").AddComponent<CallScriptEventOnColiisionEnter>();
        relay.howManyEnterSkip = 2;
        var c = NewCounter();
        Wire(relay.CallVoidOnCollisionEnter, c, "enter");
        Wire(relay.CallVoidOnCollisionExit, c, "exit");
        Step();
        var player = CollisionWith("Player");
        for (var i = 0; i < 3; i++)
        {
            Deliver(relay, "OnCollisionEnter", player);
            Deliver(relay, "OnCollisionExit", player);
        }
        // With a skip of 2, enters one and two are swallowed and the third fires, while all three
        // exits fire. The counter ends at 2 and not 3, so it counts the skipped enters.
        Assert.Equal(new[] { "exit", "exit", "enter", "exit" }, c.names);
        Assert.Equal(2, relay.collisionEnterCounter);
    }

    /// <summary>
    /// A set TagToTrigger lets only that tag through, a set tagNoTrigger blocks only that tag, and
    /// with both empty any tag fires.
    /// </summary>
    [Theory]
    [InlineData("Player", "", "Player", true)]
    [InlineData("Player", "", "Untagged", false)]
    [InlineData("", "Wall", "Wall", false)]
    [InlineData("", "Wall", "Untagged", true)]
    [InlineData("", "", "Anything", true)]
    public void Collision_relay_tag_rules(string tagToTrigger, string tagNoTrigger, string otherTag, bool fires)
    {
        var relay = Make("Box").AddComponent<CallScriptEventOnColiisionEnter>();
        relay.TagToTrigger = tagToTrigger;
        relay.tagNoTrigger = tagNoTrigger;
        var c = NewCounter();
        Wire(relay.CallVoidOnCollisionEnter, c);
        Wire(relay.CallVoidOnCollisionExit, c);
        Step();
        var other = CollisionWith(otherTag);
        Deliver(relay, "OnCollisionEnter", other);
        Deliver(relay, "OnCollisionExit", other);
        // Enter and exit share one counter, so 2 shows that the tag rule lets both through and 0
        // that it stops both.
        Assert.Equal(fires ? 2 : 0, c.hits);
    }

    [Theory]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Untagged", false)]
    [InlineData("", "Untagged", true)]
    public void Trigger_relay_hears_a_body_passing_through_its_volume(string tagToTrigger, string ballTag, bool fires)
    {
        var zone = Make("Zone");
        zone.transform.position = new Vector3(0, 0, 2);
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 1);
        box.isTrigger = true;
        var relay = zone.AddComponent<CallScriptEventOnTriggerEnterExit>();
        relay.TagToTrigger = tagToTrigger;
        var c = NewCounter();
        Wire(relay.CallVoidOnTriggerEnter, c, "enter");
        Wire(relay.CallVoidOnTriggerExit, c, "exit");

        var ball = Make("Ball");
        ball.tag = ballTag;
        ball.AddComponent<SphereCollider>().radius = 0.25f;
        var body = ball.AddComponent<RigidBody>();
        body.useGravity = false;
        // The zone spans z 1.5 to 2.5 and the ball has radius 0.25, so at speed 5 it touches the
        // zone after 0.25 seconds and leaves it after 0.55. The 1.2 seconds stepped below cover
        // both events.
        body.velocity = new Vector3(0, 0, 5);
        StepSeconds(1.2f);

        Assert.Equal(fires ? new[] { "enter", "exit" } : Array.Empty<string>(), c.names);
    }

    [Fact]
    public void Particle_relay_fires_only_for_its_tag()
    {
        var relay = Make("Puddle").AddComponent<CallScriptEventOnParticleCollision>();
        var c = NewCounter();
        Wire(relay.CallVoidOnParticleCollision, c);
        var player = Make("P"); player.tag = "Player";
        // No tag is set on the relay, so it answers to Player by itself; the second object differs
        // in lacking that tag.
        relay.OnParticleCollision(player);
        relay.OnParticleCollision(Make("Wall"));
        Assert.Equal(1, c.hits);
    }

    [Fact]
    public void Trigger_exit_takes_the_wall_away_and_puts_it_back_at_its_start()
    {
        var wall = Make("Wall");
        wall.transform.position = new Vector3(4, 0, 0);
        var gate = Make("Gate");
        // The gate wakes only after wallToEnable is set and while the wall still stands at (4, 0,
        // 0), the place it must later return to.
        gate.SetActive(false);
        var t = gate.AddComponent<TriggerExit>();
        t.wallToEnable = wall;
        gate.SetActive(true);
        Step();
        wall.transform.position = new Vector3(4, 3, 0); // the mover has lifted it
        // Trigger hooks take a collider, not a collision. The tag is Untagged, so this trigger
        // does not depend on the player's tag.
        Deliver(t, "OnTriggerEnter", CollisionWith("Untagged").collider);
        Assert.False(wall.activeSelf);
        Assert.Equal(new Vector3(4, 0, 0), wall.transform.position);
    }
}

public sealed class DelayRelayTests : RelayFixture
{
    [Fact]
    public void Wait_relay_fires_once_however_often_it_is_called_during_the_wait_and_can_run_again()
    {
        var relay = Make("Wait").AddComponent<CallScriptEventWait>();
        relay.TimeToWait1 = 1f;
        var c = NewCounter();
        Wire(relay.CallVoid1, c);
        Step();
        relay.playEventFromVoid1();
        StepSeconds(0.3f);
        relay.playEventFromVoid1();
        relay.playEventFromVoid1();
        // This makes 0.9 seconds since the first call, and the next step makes 1.1. Had the calls
        // at 0.3 restarted the wait, the event would be due at 1.3 and the check at 1.1 would
        // fail.
        StepSeconds(0.6f);
        Assert.Equal(0, c.hits);
        StepSeconds(0.2f);
        Assert.Equal(1, c.hits);
        // Two more seconds show that the repeated calls were dropped and not queued for later.
        StepSeconds(2f);
        Assert.Equal(1, c.hits);
        relay.playEventFromVoid1();
        StepSeconds(1.1f);
        Assert.Equal(2, c.hits);
    }

    [Fact]
    public void Delay_relay_fires_once_per_call_after_the_game_time_delay()
    {
        var relay = Make("Delay").AddComponent<CallScriptWithDelay>();
        relay.delayTime1 = 0.5f;
        var c = NewCounter();
        Wire(relay.callEventsDelay1, c);
        Step();
        relay.callVoidWithDelay1();
        relay.callVoidWithDelay1();
        relay.callVoidWithDelay1();
        Time.timeScale = 0f;
        StepSeconds(2f); // no game time passes while paused
        Assert.Equal(0, c.hits);
        Time.timeScale = 1f;
        // Only 0.4 seconds of game time have passed here, and 0.6 after the next step, which
        // crosses the 0.5 delay. Unlike the wait relay, each of the three calls then fires.
        StepSeconds(0.4f);
        Assert.Equal(0, c.hits);
        StepSeconds(0.2f);
        Assert.Equal(3, c.hits);
    }

    [Fact]
    public void Routine_delay_does_nothing_while_switched_off_and_is_cancelled_by_switching_off()
    {
        var o = Make("Delay");
        var relay = o.AddComponent<CallScriptWithDelayByCoroutine>();
        relay.delayTime1 = 0.5f;
        var c = NewCounter();
        Wire(relay.callEventsDelay1, c);
        Step();
        relay.CallVoidWithDelayByCoroutine1();
        relay.CallVoidWithDelayByCoroutine1();
        StepSeconds(0.6f);
        Assert.Equal(2, c.hits);

        relay.CallVoidWithDelayByCoroutine1();
        o.SetActive(false);
        // The call before switching off loses its running wait, and this one, made while inactive,
        // starts none. The count therefore stays at the 2 from the first half.
        relay.CallVoidWithDelayByCoroutine1();
        o.SetActive(true);
        StepSeconds(1f);
        Assert.Equal(2, c.hits);
    }

    [Fact]
    public void Bool_relay_passes_the_animation_value_on()
    {
        var relay = Make("Bool").AddComponent<CallScriptEventWithBool>();
        var c = NewCounter();
        relay.CallVoid.AddListener(c.HitBool, c);
        relay.playEventFromAnimation(true);
        relay.playEventFromAnimation(false);
        Assert.Equal(new[] { "true", "false" }, c.names);
    }
}

public sealed class ChoiceRelayTests : RelayFixture
{
    [Fact]
    public void Random_relay_uses_one_object_then_ignores_later_calls()
    {
        var targets = Enumerable.Range(0, 3).Select(i => NewCounter("Drawer" + i)).ToArray();
        var relay = Make("Random").AddComponent<CallScriptRandom>();
        relay._gameObjects = targets.Select(t => t.sceneObject).ToArray();
        Step();
        // The default limit is one call. howManyCalled ends at 1 after five tries, so refused
        // calls are not counted.
        for (var i = 0; i < 5; i++) relay.callRandom();
        Assert.Equal(1, targets.Sum(t => t.hits));
        Assert.Equal(1, relay.howManyCalled);
    }

    [Fact]
    public void Random_relay_can_choose_every_element_including_the_last()
    {
        var targets = Enumerable.Range(0, 4).Select(i => NewCounter("Drawer" + i)).ToArray();
        var relay = Make("Random").AddComponent<CallScriptRandom>();
        relay._gameObjects = targets.Select(t => t.sceneObject).ToArray();
        relay.howManyRandomCall = 200;
        for (var i = 0; i < 200; i++) relay.callRandom();
        // An even choice gives about 50 hits for each target, and the range is wide enough that
        // chance should hardly ever break it. A choice that left out the last element would give
        // it 0 and fail.
        Assert.All(targets, t => Assert.InRange(t.hits, 20, 90));
    }

    /// <summary>
    /// Each case carries an action instead of a value, so the pref is written inside the running
    /// test. The stored type matters as well as the value: text "1" and float 1 both count as not
    /// set.
    /// </summary>
    public static TheoryData<string, Action, bool> StoredFlags => new()
    {
        { "nothing stored", () => { }, false },
        { "integer 1", () => Prefs.SetInt("Ending_A", 1), true },
        { "integer 2", () => Prefs.SetInt("Ending_A", 2), false },
        { "text 1", () => Prefs.SetString("Ending_A", "1"), false },
        { "float 1", () => Prefs.SetFloat("Ending_A", 1f), false },
    };

    [Theory]
    [MemberData(nameof(StoredFlags))]
    public void Flag_relay_takes_the_true_branch_only_for_the_integer_1(string _, Action store, bool expectTrue)
    {
        store();
        var o = Make("Poster");
        o.SetActive(false);
        var renderer = o.AddComponent<MeshRenderer>();
        var relay = o.AddComponent<CallsScriptWithPrefs>();
        relay.nameOfPref = "Ending_A";
        var yes = new Material(Color.green, "Yes");
        var no = new Material(Color.red, "No");
        relay._materialsifTrue = new[] { yes };
        relay._materialsifFalse = new[] { no };
        var c = NewCounter();
        Wire(relay.CallVoidOnAwake, c, "awake");
        Wire(relay.CallVoidIfTrue, c, "true");
        Wire(relay.CallVoidIfFalse, c, "false");
        // Activation alone does the work: no frame is stepped before the checks, so the awake
        // event, the branch and the material change all happen within this call, in that order for
        // the two events.
        o.SetActive(true);
        Assert.Equal(new[] { "awake", expectTrue ? "true" : "false" }, c.names);
        Assert.Same(expectTrue ? yes : no, renderer.materials[0]);
    }

    [Fact]
    public void Flag_relay_follows_a_flag_set_by_the_hub_on_the_next_check()
    {
        var hubObject = Make("GlobalManager");
        hubObject.tag = "GlobalManager";
        var hub = hubObject.AddComponent<GlobalManager>();
        var door = Make("Door");
        door.SetActive(false);
        var relay = door.AddComponent<CallsScriptWithPrefs>();
        relay.nameOfPref = "KeyFound";
        var c = NewCounter();
        Wire(relay.CallVoidIfTrue, c, "true");
        Wire(relay.CallVoidIfFalse, c, "false");
        door.SetActive(true);
        Step();
        hub.setIntOneToPref("KeyFound");
        // Activation has already reported false. This call reads the pref again and takes the true
        // branch.
        relay.CheckOfPrefsAndCallVoids();
        Assert.Equal(new[] { "false", "true" }, c.names);
    }

    [Fact]
    public void Spawner_with_one_template_spawns_it_and_pushes_it_towards_the_aim_point()
    {
        var template = Make("Ball");
        template.AddComponent<SphereCollider>();
        var body = template.AddComponent<RigidBody>();
        body.useGravity = false;
        // The template is inactive, but the copy must come out active, as checked below.
        template.SetActive(false);
        var spawner = Make("Spawner").AddComponent<InstantinateGameObject>();
        spawner.ListGameObjectsToSpawn.Add(template);
        var point = Make("Point");
        point.transform.position = new Vector3(0, 2, 0);
        point.transform.rotation = VectorMath.Euler(0, 45, 0);
        spawner.spawnPoint = point;
        var aim = Make("Aim");
        aim.transform.position = new Vector3(0, 0, 10);
        spawner.vectorTo = aim;
        spawner.powerOfShoot = 3f;
        spawner.isRandomRotateAtSpawn = false;
        var c = NewCounter();
        Wire(spawner.callVoidOnInstantinate, c);
        Step();

        spawner.InstantinateGmPublic();
        var copy = spawner.instantiatedGameObject!;
        Assert.NotSame(template, copy);
        Assert.True(copy.activeSelf);
        Assert.Equal(new Vector3(0, 2, 0), copy.transform.position);
        Assert.True(Quaternion.Dot(point.transform.rotation, copy.transform.rotation) > 0.9999f);
        // The push runs from the spawner at the origin to the aim at (0, 0, 10): direction (0, 0,
        // 1) times power 3. Measured from the spawn point at height 2, it would slope downwards.
        Assert.Equal(new Vector3(0, 0, 3), copy.GetComponent<RigidBody>()!.velocity);
        Assert.Equal(1, c.hits);

        // The direction now has zero length and cannot be normalized, so the copy must get zero
        // velocity rather than NaN.
        aim.transform.position = spawner.transform.position; // aim at itself: no push
        spawner.InstantinateGmPublic();
        Assert.Equal(Vector3.Zero, spawner.instantiatedGameObject!.GetComponent<RigidBody>()!.velocity);
    }

    [Fact]
    public void Spawner_picks_among_several_templates_rotates_at_random_and_keeps_the_world_pose_under_its_parent()
    {
        var a = Make("A"); a.SetActive(false);
        var b = Make("B"); b.SetActive(false);
        var shelf = Make("Shelf");
        shelf.transform.position = new Vector3(5, 0, 0);
        var spawner = Make("Spawner").AddComponent<InstantinateGameObject>();
        spawner.ListGameObjectsToSpawn.AddRange(new[] { a, b });
        var point = Make("Point");
        point.transform.position = new Vector3(1, 1, 1);
        spawner.spawnPoint = point;
        spawner.parentTransform = shelf.transform;
        var names = new HashSet<string>();
        var rotations = new List<Quaternion>();
        for (var i = 0; i < 20; i++)
        {
            spawner.InstantinateGmPublic();
            var copy = spawner.instantiatedGameObject!;
            names.Add(copy.name.StartsWith("A") ? "A" : "B");
            rotations.Add(copy.transform.rotation);
            Assert.Same(shelf, copy.parent);
            // The copy keeps its world position under the shelf at (5, 0, 0), so its local
            // position is (-4, 1, 1). Reading (1, 1, 1) as local would put it at (6, 1, 1).
            Assert.True(Vector3.Distance(new Vector3(1, 1, 1), copy.transform.position) < 1e-4f);
        }
        // With an even choice, 20 picks would all hit the same template about once in 500,000
        // runs.
        Assert.Equal(2, names.Count);
        Assert.True(rotations.Distinct().Count() > 15);
        // A quaternion has to have length 1 to be a pure rotation, so random ones are checked to
        // three decimals.
        Assert.All(rotations, r => Assert.Equal(1f, r.Length(), 3));
    }

    [Fact]
    public void Spawner_without_templates_logs_and_spawns_nothing()
    {
        var spawner = Make("Spawner").AddComponent<InstantinateGameObject>();
        // The spawn point is set, so the empty template list is the reason nothing appears.
        spawner.spawnPoint = Make("Point");
        spawner.InstantinateGmPublic();
        Assert.Null(spawner.instantiatedGameObject);
        Assert.True(LogContains("nothing to spawn"));
    }
}
