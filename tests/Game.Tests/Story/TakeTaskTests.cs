/*
 * Exercises TakeTask from the first look to the chatter after a finished task, with items handed
 * over, broken captions and characters that walk. MakeGiver builds a standing giver with numbered
 * pictures and lines, while the walking tests assemble a Walker whose child Talk carries the
 * giver. A test calls BuildStory first, then makes its objects, steps once or more so they start,
 * and presses E while looking at the giver. Progress is read from the picture on the cloud, the
 * status, the task list and the log. The waits are chosen to land just before or just after a
 * known change, so altering a clip length or a delay can shift what an assertion sees.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>Task givers talked to through the dispatcher with scripted keys.</summary>
public sealed class TakeTaskTests : StoryFixture
{
    /// <summary>
    /// The names carry the slot index, so an assertion on "slot9" tells which entry of the giver's
    /// picture array is showing.
    /// </summary>
    private readonly Texture2D[] _slots = Enumerable.Range(0, 12).Select(i => new Texture2D(2, 2, "slot" + i)).ToArray();
    private int _hellos;

    private static AudioClipsAndText Line(int row, float seconds) => new() { textOfAudioClip = row.ToString(), audioClip = Clip("row" + row, seconds) };

    /// <summary>
    /// Builds the giver while it is switched off and activates it last, so it wakes with its
    /// pictures, lines, needed items and collider already set. The chatter rows count up from 164:
    /// the default of three gives 164, 165 and 166.
    /// </summary>
    private TakeTask MakeGiver(TakeTask.EnumOfTypeObject kind, List<SceneObject> needed, int chatter = 3, SceneObject? followUp = null, Vector3? at = null)
    {
        var o = Make("Giver");
        o.SetActive(false);
        o.transform.position = at ?? Ahead(2f);
        var cloud = Make("Cloud", o);
        cloud.transform.localPosition = new Vector3(0, 1.2f, 0);
        cloud.transform.localScale = new Vector3(1, 1, 1);
        Add<MeshRenderer>(cloud, r => r.primitive = "Quad");
        Add<Animator>(cloud);
        var voice = Make("AudioSourceToSpeak", o);
        Add<AudioSource>(voice, a => a.playOnAwake = false);
        var giver = Add<TakeTask>(o, g =>
        {
            g.gameObjectGive = kind;
            g.cloudThink = cloud;
            g.textures = _slots;
            g.audioClipsAndTextForTask = new() { Line(161, 1.2f), Line(162, 2.5f), Line(163, 1.5f) };
            g.audioClipsAndText = Enumerable.Range(0, chatter).Select(i => Line(164 + i, 1f)).ToList();
            g.gameObjectsNeedToFinishTask = needed;
            g.gameObjectToSetActiveAfterTaskFinish = followUp;
            // Counts how often the hello event fires. xUnit makes a new instance of the class for
            // each test, so the count starts at zero.
            g.callVoidOnHelloOneTime.AddListener(() => _hellos++, Hub);
        });
        Add<BoxCollider>(o, b => b.size = new Vector3(1, 1, 1));
        o.SetActive(true);
        return giver;
    }

    /// <summary>
    /// No picture reads as an empty string, so a failed comparison names the expected slot instead
    /// of throwing.
    /// </summary>
    private string Shown(TakeTask g) => g.ShownPicture?.name ?? "";

    /// <summary>Picks an item up so that it is in hand, then looks back at the giver.</summary>
    private void HoldItem(ItemF item, TakeTask giver)
    {
        LookAt(item.transform.position);
        Step();
        Tap(Key.E);
        // Stops the test here if the pick-up failed. Otherwise the next press on the giver would
        // be an empty-handed one and the failure would show up far from its cause.
        Assert.Same(item.sceneObject, Inventory.ReturnGameObject());
        LookAt(giver.transform.position);
        Step();
    }

    [Fact]
    public void An_information_giver_greets_thinks_gives_the_task_takes_the_right_item_and_chatters()
    {
        BuildStory();
        var pills = MakeItem("Toy_Duck", new Vector3(1.5f, Eye, 1.5f));
        var wrong = MakeItem("BigCar", new Vector3(-1.5f, Eye, 1.5f));
        var giver = MakeGiver(TakeTask.EnumOfTypeObject.InformationPills, new() { pills.sceneObject });
        Step();
        // The hello has fired after one step, before any key is pressed, and the count is still 1
        // once the whole first talk is over.
        Assert.Equal(1, _hellos);
        Assert.True(giver.IsFreeToTalk);
        Assert.Contains("talk", UseLabel.text);

        Tap(Key.E);
        Assert.Equal("slot0", Shown(giver));
        Assert.False(giver.IsFreeToTalk);
        // Asked again while it is still busy talking, the giver is not asked at all.
        Tap(Key.E);
        Assert.Equal(2, giver.TimeOfActivation);
        Assert.Equal("opening", giver.status);
        Step(10);
        // The shown text stands in the place of the expected beginning, so a caption that is still
        // being written out passes as long as row 161 starts with it. An empty caption would pass
        // too, which is why the length is tested next.
        Assert.StartsWith(DialogueText.text, LanguageSetting.GETRowData(161, null));
        Assert.True(DialogueText.text.Length > 2);
        // Greeting 2 s, thinking 3.6 s, the task's picture 1.5 s: only then the row is there.
        StepSeconds(2.1f);
        // The waits add up to 2.1, 5.7 and 7.2 seconds, while the changes are due at 2, 5.6 and
        // 7.1. Each look therefore falls shortly after a change, and shortening one wait would
        // make the later looks fall too early.
        Assert.Equal("slot1", Shown(giver));
        StepSeconds(3.6f);
        Assert.Equal("slot4", Shown(giver));
        Assert.False(Tasks.IsOpen("InformationPills"));
        StepSeconds(1.5f);
        Assert.Equal("slot9", Shown(giver));
        Assert.True(Tasks.IsOpen("InformationPills"));
        // The new task's row number goes to the end of the list and its placeholder is {5}, the
        // next one after a list that uses {0} to {4}. The two have to agree, since a placeholder
        // picks its row by position.
        Assert.EndsWith(";149", Tasks.StaticLanguageChanger2!.ArrayNumbersOfRowsToReplace);
        Assert.Contains("</s class='InformationPills'>{5}</s>", Tasks.StaticLanguageChanger2.StructureOfText);
        Assert.True(giver.IsFreeToTalk);
        Assert.Equal(1, _hellos);

        // The wrong item: "not this" and then again what is needed; the item stays in the hand.
        HoldItem(wrong, giver);
        Tap(Key.E);
        Assert.Equal("slot5", Shown(giver));
        StepSeconds(2.1f);
        Assert.Equal("slot9", Shown(giver));
        Assert.Same(wrong.sceneObject, Inventory.ReturnGameObject());
        Assert.False(Tasks.IsFinished("InformationPills"));

        // The giver left the wrong item in the hand, so it is taken out of the inventory before
        // the right one is picked up.
        Inventory.SafeDeleteOnlyFromInventory();
        HoldItem(pills, giver);
        Tap(Key.E);
        Assert.Equal("slot6", Shown(giver));
        // The task ends within the press itself: the flag, the struck row and the empty hand are
        // all seen before any further wait. Only the next picture, slot7, needs the two seconds of
        // thanks to pass.
        Assert.True(giver.isTaskEnd);
        Assert.True(Hub.IsKnowAboutPills);
        Assert.True(Tasks.IsFinished("InformationPills"));
        Assert.Null(Inventory.ReturnGameObject());
        StepSeconds(2.1f);
        Assert.Equal("slot7", Shown(giver));

        // Chatter: 1, 2, then 0, 1 ...
        var heard = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            // A busy giver ignores the key, so each press waits until he is free. Without the wait
            // a press would be lost and the list of heard lines would repeat a number.
            Assert.True(StepUntilFree(giver));
            Tap(Key.E);
            heard.Add(giver.NumberOfAudioSource);
            Assert.Equal("slot8", Shown(giver));
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, heard);
        // Row 165 belongs to index 1, because the chatter rows start at 164.
        Assert.True(LogContains("Девочка строка: 165"));
    }

    private bool StepUntilFree(TakeTask g)
    {
        // Gives up after 600 steps and reports the giver's state, so a giver who stays busy fails
        // the caller's assertion instead of hanging the run.
        for (var i = 0; i < 600 && !g.IsFreeToTalk; i++) Step();
        return g.IsFreeToTalk;
    }

    [Fact]
    public void A_camera_giver_asks_for_each_part_in_turn_and_the_last_one_finishes_it()
    {
        BuildStory();
        var parts = new[]
        {
            MakeItem("Lens", new Vector3(1.5f, Eye, 1.5f)),
            MakeItem("Film", new Vector3(-1.5f, Eye, 1.5f)),
            MakeItem("Battery", new Vector3(0f, Eye + 1.2f, 1.5f)),
        };
        var followUp = Make("PhotoOnTheWall");
        followUp.SetActive(false);
        // The giver gets a list of its own, which is empty by the end. The parts array keeps its
        // three items, so the loop below can go on walking through it while the giver's list
        // shrinks.
        var giver = MakeGiver(TakeTask.EnumOfTypeObject.PhotoCamera, parts.Select(p => p.sceneObject).ToList(), followUp: followUp);
        Step();
        Tap(Key.E);
        // Covers the greeting, the thinking and the task's picture in one wait: 7.3 seconds
        // against the 7.1 they take together.
        StepSeconds(7.3f);
        Assert.True(Tasks.IsOpen("PhotoCamera"));
        var asked = new List<string> { Shown(giver) };
        foreach (var part in parts)
        {
            HoldItem(part, giver);
            Assert.True(StepUntilFree(giver));
            Tap(Key.E);
            Assert.Null(Inventory.ReturnGameObject());
            StepSeconds(2.1f);
            asked.Add(Shown(giver));
        }
        // The picture moves one slot for each part handed over: slot9 asks for the first, slot10
        // for the second and slot11 for the third. After the last part there is nothing left to
        // ask for and slot8 appears.
        Assert.Equal(new[] { "slot9", "slot10", "slot11", "slot8" }, asked);
        Assert.True(giver.isTaskEnd);
        Assert.True(Tasks.IsFinished("PhotoCamera"));
        Assert.True(followUp.activeSelf);
        Assert.Empty(giver.gameObjectsNeedToFinishTask);
        // Finishing the camera task must leave this flag alone; the test with the InformationPills
        // giver sees it set.
        Assert.False(Hub.IsKnowAboutPills);

        // Finished once: a further press is chatter, not a second finish.
        Assert.True(StepUntilFree(giver));
        var finishes = Tasks.finishedTasks;
        Tap(Key.E);
        Assert.Equal(1, giver.NumberOfAudioSource);
        Assert.Equal(finishes, Tasks.finishedTasks);
    }

    [Fact]
    public void The_cloud_closes_five_seconds_after_the_player_looked_away_and_looking_again_reopens_it()
    {
        BuildStory();
        var giver = MakeGiver(TakeTask.EnumOfTypeObject.InformationPills, new());
        Step();
        Tap(Key.E);
        Step(30);
        Assert.True(giver.cloudThink!.transform.localScale.X > 0.5f);
        // Longer than the whole first talk, to show that the cloud stays open while the player
        // keeps looking, even with nothing left to say.
        StepSeconds(7.5f);
        Assert.Equal("opening", giver.status);
        LookAway();
        StepSeconds(4.5f);
        Assert.Equal("opening", giver.status);
        // The two waits enclose the five-second delay: the cloud is still open after 4.5 seconds
        // and hiding after 5.5.
        StepSeconds(1f);
        Assert.Equal("hiding", giver.status);
        StepSeconds(3f);
        Assert.True(giver.cloudThink.transform.localScale.Length() < 0.01f);

        // After the first press, merely looking at the giver opens the cloud again.
        LookAt(giver.transform.position);
        Step();
        Assert.Equal("opening", giver.status);
    }

    [Fact]
    public void A_single_chatter_line_is_played_every_time()
    {
        BuildStory();
        var giver = MakeGiver(TakeTask.EnumOfTypeObject.InformationPills, new(), chatter: 1);
        // Set before the first step, so the giver skips the greeting and the task and answers the
        // first press with chatter.
        giver.isTaskEnd = true;
        Step();
        for (var i = 0; i < 2; i++)
        {
            Assert.True(StepUntilFree(giver));
            Tap(Key.E);
            // With one line the index wraps straight back to 0, so the second press has to play
            // the same line again and not run past the end.
            Assert.Equal(0, giver.NumberOfAudioSource);
        }
        Assert.False(giver.isTalking);
    }

    [Fact]
    public void A_giver_with_a_missing_caption_row_or_picture_speaks_the_fallback_and_goes_on()
    {
        BuildStory();
        var giver = MakeGiver(TakeTask.EnumOfTypeObject.InformationPills, new(), chatter: 2);
        // Leaves slots 0 to 2, so the chatter picture in slot 8 is missing.
        giver.textures = _slots[..3];
        // Entry 1 is heard first and entry 0 second. The first press therefore meets a number
        // without a row, the second a text that is no number at all.
        giver.audioClipsAndText[1].textOfAudioClip = "99999";
        giver.audioClipsAndText[0].textOfAudioClip = "not a row";
        giver.isTaskEnd = true;
        Step();
        Tap(Key.E);
        Step(30);
        Assert.Contains(LanguageTable.WrongRowText[..5], DialogueText.text);
        Assert.True(LogContains("no picture in slot 8"));
        Assert.True(StepUntilFree(giver));
        Tap(Key.E);
        // Reaching entry 0 shows that the missing picture and row of the first press did not stop
        // the giver.
        Assert.Equal(0, giver.NumberOfAudioSource);
        Assert.True(LogContains("is not a row number"));
    }

    private SceneObject Waypoint(string name, Vector3 at)
    {
        var o = Make(name);
        o.SetActive(false);
        o.transform.position = at;
        // The box is two units high and its centre is raised by one, so it stands on the floor at
        // the waypoint's position.
        Add<BoxCollider>(o, b => { b.isTrigger = true; b.size = new Vector3(1.2f, 2f, 1.2f); b.center = new Vector3(0f, 1f, 0f); });
        Add<isPointFree>(o, p => p.typeOfPoint = isPointFree.TypeOfPoint.Stay);
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void A_giver_on_its_way_stops_turns_to_the_player_and_walks_on_to_where_it_was_going()
    {
        BuildStory();
        var floor = Make("Floor");
        // The surface is one unit thick and sits half a unit down, which puts its top at height 0,
        // where the walker and the waypoints stand.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Add<NavSurface>(floor, f => f.size = new Vector3(40f, 1f, 80f));
        var far = Waypoint("Far", new Vector3(0f, 0f, 30f));
        var walker = Make("Walker");
        walker.SetActive(false);
        walker.transform.position = new Vector3(0f, 0f, 1.8f);
        var agent = Add<NavMeshAgent>(walker, a => { a.speed = 2.5f; a.radius = 0.3f; a.height = 1.7f; });
        var brain = Add<AINavMesh>(walker, n => n.movePositionTransform = new() { far.transform });
        var talk = Make("Talk", walker);
        var voice = Make("AudioSourceToSpeak", walker);
        Add<AudioSource>(voice, a => a.playOnAwake = false);
        var cloud = Make("Cloud", walker);
        cloud.transform.localPosition = new Vector3(0, 2.2f, 0);
        Add<MeshRenderer>(cloud, r => r.primitive = "Quad");
        // The giver sits on the child Talk while the agent, the voice and the cloud belong to the
        // walker or hang beside Talk. A press on the child thus has to stop the parent.
        var giver = Add<TakeTask>(talk, g =>
        {
            g.cloudThink = cloud;
            g.textures = _slots;
            g.isTaskEnd = true;
            g.audioClipsAndText = new() { Line(164, 3f) };
        });
        Add<BoxCollider>(talk, b => { b.size = new Vector3(1.2f, 2.4f, 1.2f); b.center = new Vector3(0, 1.2f, 0); });
        walker.SetActive(true);
        Step(3);
        Assert.True(agent.enabled);

        Tap(Key.E);
        Assert.True(giver.IsNavMeshOff);
        Assert.False(agent.enabled);
        Assert.True(LogContains("расстояние: "));
        var stoppedAt = walker.transform.position;
        StepSeconds(1f);
        // Compares positions exactly, so even a small drift during the talk would fail.
        Assert.Equal(stoppedAt, walker.transform.position);
        Assert.NotNull(brain.CorRotationToFpp);
        StepSeconds(1.2f); // the turn lasts two seconds
        Assert.Null(brain.CorRotationToFpp);

        LookAway();
        // One second more than the five-second delay, so the cloud is hiding and the agent has
        // been switched on again.
        StepSeconds(6f);
        Assert.Equal("hiding", giver.status);
        Assert.False(giver.IsNavMeshOff);
        Assert.True(agent.enabled);
        // The agent must come back with its old goal and speed as well, since being enabled alone
        // would not take it on to Far.
        Assert.Equal(far.transform.position.Z, agent.destination.Z, 1);
        Assert.Equal(2.5f, agent.speed);
        StepSeconds(1f);
        // At 2.5 units a second the walker has covered well over one unit by now, so the limit
        // leaves room for a slow start.
        Assert.True(walker.transform.position.Z > stoppedAt.Z + 1f);
    }

    [Fact]
    public void A_giver_switched_off_in_mid_talk_lets_its_character_walk_on()
    {
        BuildStory();
        var floor = Make("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Add<NavSurface>(floor, f => f.size = new Vector3(40f, 1f, 80f));
        var far = Waypoint("Far", new Vector3(0f, 0f, 30f));
        var walker = Make("Walker");
        walker.SetActive(false);
        walker.transform.position = new Vector3(0f, 0f, 1.8f);
        var agent = Add<NavMeshAgent>(walker, a => { a.speed = 2.5f; a.radius = 0.3f; a.height = 1.7f; });
        Add<AINavMesh>(walker, n => n.movePositionTransform = new() { far.transform });
        var giver = Add<TakeTask>(Make("Talk", walker), g => { g.isTaskEnd = true; g.audioClipsAndText = new() { Line(164, 3f) }; });
        Add<BoxCollider>(giver.sceneObject, b => { b.size = new Vector3(1.2f, 2.4f, 1.2f); b.center = new Vector3(0, 1.2f, 0); });
        walker.SetActive(true);
        Step(3);
        Tap(Key.E);
        Assert.False(agent.enabled);
        // Switching the component off has to release the agent at once. No step follows before the
        // assertions, so a release that waited for the next frame would fail.
        giver.enabled = false;
        Assert.True(agent.enabled);
        Assert.True(giver.IsFreeToTalk);
        Assert.Equal(30f, agent.destination.Z, 1);
    }

    [Fact]
    public void A_giver_standing_at_his_place_with_his_walking_off_stays_there_after_the_talk()
    {
        // Dima at the piano: a character put at his place with his walker switched off.
        BuildStory();
        var floor = Make("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Add<NavSurface>(floor, f => f.size = new Vector3(40f, 1f, 80f));
        // Moves the player along with the walker, 1.8 units apart as in the other walking tests.
        Player.transform.position = new Vector3(6f, 0f, 20f);
        var walker = Make("Walker");
        walker.SetActive(false);
        walker.transform.position = new Vector3(6f, 0f, 21.8f);
        // The agent is off before the talk begins, which is the state the talk must give back.
        var agent = Add<NavMeshAgent>(walker, a => { a.speed = 2.5f; a.radius = 0.3f; a.height = 1.7f; a.enabled = false; });
        var cloud = Make("Cloud", walker);
        cloud.transform.localPosition = new Vector3(0, 2.2f, 0);
        Add<MeshRenderer>(cloud, r => r.primitive = "Quad");
        var giver = Add<TakeTask>(Make("Talk", walker), g =>
        {
            g.cloudThink = cloud;
            g.textures = _slots;
            g.isTaskEnd = true;
            g.audioClipsAndText = new() { Line(164, 1f) };
        });
        Add<BoxCollider>(giver.sceneObject, b => { b.size = new Vector3(1.2f, 2.4f, 1.2f); b.center = new Vector3(0, 1.2f, 0); });
        walker.SetActive(true);
        Step(3);
        LookAt(walker.transform.position + new Vector3(0f, 1.2f, 0f));
        Step();
        Tap(Key.E);
        Assert.Equal("opening", giver.status);
        LookAway();
        StepSeconds(8f);
        Assert.Equal("hiding", giver.status);
        // Ending a talk switches an agent on only if the talk had switched it off. Enabling it
        // regardless would set this character free from his place.
        Assert.False(agent.enabled, "his walking stays off");
        Assert.Equal(new Vector3(6f, 0f, 21.8f), walker.transform.position);
    }

    [Fact]
    public void A_giver_standing_near_its_destination_keeps_walking_and_does_not_turn()
    {
        BuildStory();
        var floor = Make("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        Add<NavSurface>(floor, f => f.size = new Vector3(40f, 1f, 80f));
        // The goal is 1.7 units from the walker here and 28.2 in the tests where he stops. The
        // limit lies somewhere between, and these tests do not pin it down further.
        var near = Waypoint("Near", new Vector3(0f, 0f, 3.5f));
        var walker = Make("Walker");
        walker.SetActive(false);
        walker.transform.position = new Vector3(0f, 0f, 1.8f);
        var agent = Add<NavMeshAgent>(walker, a => { a.speed = 2.5f; a.radius = 0.3f; a.height = 1.7f; });
        var brain = Add<AINavMesh>(walker, n => n.movePositionTransform = new() { near.transform });
        var giver = Add<TakeTask>(Make("Talk", walker), g => { g.isTaskEnd = true; g.audioClipsAndText = new() { Line(164, 1f) }; });
        Add<BoxCollider>(giver.sceneObject, b => { b.size = new Vector3(1.2f, 2.4f, 1.2f); b.center = new Vector3(0, 1.2f, 0); });
        walker.SetActive(true);
        Step(3);
        Tap(Key.E);
        Assert.False(giver.IsNavMeshOff);
        Assert.True(agent.enabled);
        Assert.Null(brain.CorRotationToFpp);
    }
}
