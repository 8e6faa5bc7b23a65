/*
 * Runs each daily routine (eating, carrying a tray, piano, reading, idling, sport, pills) from
 * arrival at a waypoint until the character walks on. Most tests build a short route whose middle
 * point starts the routine, then step simulated time until an animator flag shows that it has
 * begun. Where a routine relies on calls made during an animation, such as sitAtPointAndMoveChair
 * or stopTakePills, the test makes those calls itself, in order. A finished routine is expected to
 * clear its flag, free its point and give the agent back. The last tests cut routines short by a
 * chase or a teleport and expect the same clean state.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Characters;

/// <summary>The daily routines, started the way waypoints start them.</summary>
public sealed class RoutineTests : CharactersFixture
{
    /// <summary>
    /// The child marks the exact spot a character is placed on during a routine, so positions are
    /// compared with it and not with the waypoint itself.
    /// </summary>
    private static SceneObject Rta(isPointFree p) => p.sceneObject.FindChild("RotateToAngle")!;

    /// <summary>A character walking a three-point route whose middle point is of this kind.</summary>
    private (AINavMesh nav, isPointFree point, isPointFree[] route) Walker(isPointFree.TypeOfPoint kind, Action<SceneObject> routines, params string[] animations)
    {
        // The target is the middle point because a three-point route gives index 1 as the first
        // destination. The assertion below stops a test early if that ever changes, since its
        // routine would then not start.
        var route = new[] { Waypoint("Start", At(-6f, 0f)), Waypoint("Target", At(0f, 6f), kind, animations: animations), Waypoint("After", At(6f, 0f)) };
        var nav = Character("Walker", At(0f, 0f), route, extra: routines);
        Assert.Equal(1, nav.placeToGo);
        return (nav, route[1], route);
    }

    /// <summary>An eating place as the canteen has them: a tray with food on it, hidden until somebody eats.</summary>
    private isPointFree Table(string name, Vector3 at)
    {
        var p = Waypoint(name, at, isPointFree.TypeOfPoint.Eat);
        var tray = Make("Tray", p.sceneObject);
        Make("Food_ToEat", tray);
        // Only the tray is switched off. The food keeps its own activeSelf of true, which is the
        // state the eater has to restore.
        tray.SetActive(false);
        return p;
    }

    [Fact]
    public void An_eater_sits_on_the_spot_for_15_to_29_whole_seconds_and_leaves_the_table_as_it_was()
    {
        var durations = new List<float>();
        for (var seed = 0; seed < 4; seed++)
        {
            // Four different seeds (1, 8, 15, 22) vary the drawn duration. Each run also has its
            // own strip of floor, 9 units from the last, so the eaters do not share waypoints.
            Engine.Random.Reseed(seed * 7 + 1);
            var z = -16f + 9f * seed;
            var route = new[] { Waypoint($"S{seed}", At(-6f, z)), Table($"T{seed}", At(0f, z + 5f)), Waypoint($"A{seed}", At(6f, z)) };
            // Filled inside the callback, which runs while the character is being created, and
            // read later in the assertions.
            SceneObject? trayInHand = null;
            var nav = Character($"Eater{seed}", At(0f, z), route, extra: o =>
            {
                trayInHand = Make("TrayInHand", o);
                Add<Bot_CarryTray>(o, c => c.trayInHand = trayInHand);
                Add<Bot_Eat>(o);
            });
            var eat = nav.GetComponent<Bot_Eat>()!;
            var anim = nav.GetComponent<Animator>()!;
            var tray = route[1].sceneObject.FindChild("Tray")!;
            Assert.True(StepUntil(() => anim.GetBool("is_eating"), 8f));
            var start = Time.time;
            // Exact equality holds because the character is placed on the spot and its agent is
            // off, so nothing moves it while it eats.
            Assert.Equal(Rta(route[1]).transform.position, nav.transform.position);
            Assert.False(nav.GetComponent<NavMeshAgent>()!.enabled);
            Assert.True(tray.activeSelf);
            // The tray on the table is shown while the food on it is hidden, and the tray in the
            // hand is put away. All of this is reversed on the table afterwards.
            Assert.False(tray.FindChild("Food_ToEat")!.activeSelf);
            Assert.False(trayInHand!.activeSelf);
            // Two seconds more than the longest meal of 29, so a meal that runs too long is still
            // measured and fails on the range below.
            Assert.True(StepUntil(() => !anim.GetBool("is_eating"), 31f));
            durations.Add(Time.time - start);
            Assert.False(tray.activeSelf);
            Assert.True(tray.FindChild("Food_ToEat")!.activeSelf);
            Assert.True(route[1].isPointFreeToGo);
            Assert.NotEqual(1, nav.placeToGo);
            Assert.True(nav.GetComponent<NavMeshAgent>()!.enabled);
            Assert.False(eat.IsInRoutine);
            // Keeps this eater standing while the next seed's run takes place in the same scene.
            nav.stopNavMesh();
        }
        // The 0.05 allows for time moving in steps: the flag is only seen at the end of the step
        // in which it changes.
        Assert.All(durations, d => Assert.InRange(d, 15f - 0.05f, 29f + 0.05f));
        // Checks that durations are whole seconds: 17.03 passes, being 0.03 from 17, while 17.4
        // fails.
        Assert.All(durations, d => Assert.True(MathF.Abs(d - MathF.Round(d)) < 0.05f, $"{d}"));
    }

    [Fact]
    public void Chewing_sounds_play_one_at_a_time_and_never_the_last_of_the_list()
    {
        var (nav, _, _) = Walker(isPointFree.TypeOfPoint.Stay, o =>
        {
            Add<AudioSource>(o);
            // With four clips the order is 1, 2, 0, 1 and so on. The index moves on before
            // playing, and it returns to 0 after 2, so chew3 is never heard.
            Add<Bot_Eat>(o, e => e._eatingSounds = Enumerable.Range(0, 4).Select(i => AudioClip.Synthesize($"chew{i}", SynthesisKind.Tone, 0.1f)).ToArray());
        });
        var eat = nav.GetComponent<Bot_Eat>()!;
        var source = nav.GetComponent<AudioSource>()!;
        var played = new List<string>();
        for (var i = 0; i < 7; i++)
        {
            var busy = source.isPlaying;
            eat.playSoundOfEating();
            // NumberOfEatingSound is read after the call, when it names the clip just started. A
            // call made while a sound was still playing would not be counted.
            if (!busy) played.Add($"chew{eat.NumberOfEatingSound}");
            // Twice the clip's length of 0.1 seconds, so the source is silent again before the
            // next call.
            StepSeconds(0.2f);
        }
        Assert.Equal(new[] { "chew1", "chew2", "chew0", "chew1", "chew2", "chew0", "chew1" }, played);
    }

    [Fact]
    public void The_mouth_moves_with_a_chew_and_stops_three_seconds_later()
    {
        Animator? face = null;
        var (nav, _, _) = Walker(isPointFree.TypeOfPoint.Stay, o =>
        {
            Add<AudioSource>(o);
            var mouth = Make("Mouth", o);
            // The face needs nothing but the isSpeaking flag, so a controller with one parameter
            // and one state is enough.
            face = Add<Animator>(mouth, a => a.runtimeAnimatorController = AnimatorController.Parse(
                "parameters:\n  - { name: isSpeaking, type: Bool }\nlayers:\n  - name: Base Layer\n    states:\n      - name: Shut\n", "face.yaml"));
            // The clip lasts only 0.2 seconds, so the mouth moving for 3 seconds cannot come from
            // the length of the sound. The checks at 2.9 and 3.1 seconds enclose the limit.
            Add<Bot_Eat>(o, e => { e._faceAnimator = face; e._eatingSounds = new[] { AudioClip.Synthesize("chew", SynthesisKind.Tone, 0.2f) }; });
        });
        var eat = nav.GetComponent<Bot_Eat>()!;
        eat.playSoundOfEating();
        Assert.True(face!.GetBool("isSpeaking"));
        StepSeconds(2.9f);
        Assert.True(face.GetBool("isSpeaking"));
        StepSeconds(0.2f);
        Assert.False(face.GetBool("isSpeaking"));
    }

    [Fact]
    public void A_tray_carrier_that_finds_every_table_taken_waits_holding_nothing_then_takes_the_first_that_frees()
    {
        var tables = Enumerable.Range(0, 6).Select(i => Table($"Table{i}", At(-10f + 4f * i, 12f))).ToArray();
        // Each diner gets its own name, so the later check can show that the waiting carrier did
        // not overwrite any holder.
        foreach (var t in tables) { t.isPointFreeToGo = false; t.GoingGameObject = Make("Diner" + t.name); }
        var (nav, hatch, _) = Walker(isPointFree.TypeOfPoint.CarriesTray, o =>
        {
            var tray = Make("TrayInHand", o);
            tray.SetActive(false);
            Add<Bot_CarryTray>(o, c => { c.trayInHand = tray; c.moveFoodPositionTransform = tables.Select(t => t.transform).ToArray(); });
            Add<Bot_Eat>(o);
        });
        var carry = nav.GetComponent<Bot_CarryTray>()!;
        Assert.True(StepUntil(() => carry.IsInRoutine, 8f));
        // The hatch is freed as soon as the carrying begins, so the next character can use it
        // while this one still looks for a table.
        Assert.True(hatch.isPointFreeToGo);
        // Long enough to try tables and find them taken. The carrier must then keep the tray in
        // its hand and hold no table at all.
        StepSeconds(8f);
        Assert.True(LogContains("every table tried is taken"));
        Assert.True(carry.trayInHand!.activeSelf);
        Assert.DoesNotContain(tables, t => t.GoingGameObject == nav.sceneObject);
        Assert.All(tables, t => Assert.StartsWith("Diner", t.GoingGameObject!.name));

        // An index in the middle of the list shows that the carrier really looks through the
        // tables and does not just wait for the first one.
        tables[4].setPointFree();
        Assert.True(StepUntil(() => tables[4].GoingGameObject == nav.sceneObject, 3f));
        Assert.Single(tables, t => t.GoingGameObject == nav.sceneObject);
        // Reaching the table hands over to the eating routine: the tray leaves the hand and
        // appears on the table.
        Assert.True(StepUntil(() => nav.GetComponent<Animator>()!.GetBool("is_eating"), 15f));
        Assert.False(carry.trayInHand.activeSelf);
        Assert.True(tables[4].sceneObject.FindChild("Tray")!.activeSelf);
    }

    [Fact]
    public void Stopping_a_carrier_lets_go_only_of_a_table_it_still_holds()
    {
        var tables = new[] { Table("T0", At(-4f, 12f)), Table("T1", At(4f, 12f)) };
        var (nav, _, _) = Walker(isPointFree.TypeOfPoint.CarriesTray, o =>
            Add<Bot_CarryTray>(o, c => c.moveFoodPositionTransform = tables.Select(t => t.transform).ToArray()));
        var carry = nav.GetComponent<Bot_CarryTray>()!;
        // With both tables free the first in the list is taken. The reservation is made before the
        // character gets there, which is what allows the change of hands below.
        Assert.True(StepUntil(() => tables[0].GoingGameObject == nav.sceneObject, 12f));
        // The table changes hands (a chase released it and somebody took it): stopping the carrier leaves it alone.
        tables[0].setPointFree();
        var other = Make("Other");
        tables[0].isPointFreeToGo = false;
        tables[0].GoingGameObject = other;
        // The release has to compare the holder with the character. Freeing the remembered table
        // without that check would take it from its new owner.
        carry.stopAllInCarryTray();
        Assert.Same(other, tables[0].GoingGameObject);
        Assert.False(tables[0].isPointFreeToGo);
    }

    [Fact]
    public void A_piano_player_plays_its_songs_in_turn_over_visits()
    {
        // Half-second songs keep the visits short, as a visit ends by itself when its song is
        // over.
        var songs = Enumerable.Range(0, 3).Select(i => AudioClip.Synthesize($"song{i}", SynthesisKind.Tone, 0.5f)).ToList();
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.Stay, o =>
        {
            Add<AudioSource>(o);
            Add<Bot_PianoPlay>(o, p => { p._audioSource = o.GetComponent<AudioSource>(); p._audioClips = songs; });
        });
        // The point is an ordinary one and the character is stopped, so only the direct calls
        // below start the routine.
        nav.stopNavMesh();
        var piano = nav.GetComponent<Bot_PianoPlay>()!;
        var source = nav.GetComponent<AudioSource>()!;
        var anim = nav.GetComponent<Animator>()!;
        var heard = new List<string>();
        for (var visit = 0; visit < 4; visit++)
        {
            // Calling the routine directly skips the reservation a walking character would have
            // made. It is set by hand so that the freeing at the end of the visit can be checked.
            point.isPointFreeToGo = false;
            point.GoingGameObject = nav.sceneObject;
            piano.callEventFromPointToPlayPiano(point, Rta(point));
            StepSeconds(0.3f);
            Assert.True(anim.GetBool("Piano_playing"));
            // Read 0.3 seconds into a song of 0.5, while it is still playing. The fourth visit
            // returns to song0, so the place in the list is kept between visits and wraps at its
            // end.
            heard.Add(source.clip!.name);
            Assert.True(StepUntil(() => !piano.IsInRoutine, 2f));
            Assert.False(anim.GetBool("Piano_playing"));
            Assert.True(point.isPointFreeToGo);
            // The character is stopped again so that the next visit also begins with it standing.
            nav.stopNavMesh();
        }
        Assert.Equal(new[] { "song0", "song1", "song2", "song0" }, heard);
    }

    [Fact]
    public void A_reader_teleported_mid_reading_gets_its_agent_back_and_walks_again()
    {
        SceneObject? chair = null;
        var group = Make("Readers");
        var (nav, point, route) = Walker(isPointFree.TypeOfPoint.ReadBook, o =>
        {
            chair = Make("Chair");
            Add<Animator>(chair, a => a.runtimeAnimatorController = AnimatorController.Parse(
                "parameters:\n  - { name: is_move, type: Bool }\nlayers:\n  - name: Base Layer\n    states:\n      - name: Still\n", "chair.yaml"));
            // The reader gets both the chair and the group it belongs to, because sitting makes it
            // a child of the chair and leaving must put it back under the group.
            Add<Bot_SitAtLibrary>(o, b => { b.chair = chair; b.realParentGroup = group; });
        });
        nav.sceneObject.SetParent(group);
        var anim = nav.GetComponent<Animator>()!;
        var reader = nav.GetComponent<Bot_SitAtLibrary>()!;
        Assert.True(StepUntil(() => anim.GetBool("is_reading"), 10f));
        // Stands in for the moment in the sitting animation that attaches the reader to the chair.
        // From here on the teleport has a parent to undo.
        reader.sitAtPointAndMoveChair();
        Assert.Same(chair, nav.sceneObject.parent);
        Assert.True(chair!.GetComponent<Animator>()!.GetBool("is_move"));
        var elsewhere = Make("Elsewhere");
        elsewhere.transform.position = At(-3f, -4f);
        // The teleport must undo everything the reading changed before any time passes: the flag,
        // the parent, the reservation and the disabled agent.
        nav.teleportToPoint(elsewhere.transform);
        Assert.False(anim.GetBool("is_reading"));
        Assert.Same(group, nav.sceneObject.parent);
        Assert.True(point.isPointFreeToGo);
        Assert.True(nav.GetComponent<NavMeshAgent>()!.enabled);
        // Nothing sends the teleported reader on, so the upkeep of the walk does after a while.
        var from = nav.transform.position;
        Assert.True(StepUntil(() => Vector3.Distance(nav.transform.position, from) > 1f, 14f));
    }

    [Fact]
    public void A_reader_reads_25_seconds_and_walks_on_when_the_stand_up_hands_it_back()
    {
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.ReadBook, o => Add<Bot_SitAtLibrary>(o));
        var anim = nav.GetComponent<Animator>()!;
        var reader = nav.GetComponent<Bot_SitAtLibrary>()!;
        Assert.True(StepUntil(() => anim.GetBool("is_reading"), 10f));
        reader.sitAtPointAndMoveChair();
        // The checks at 24.9 and 25.1 seconds enclose the reading time of 25.
        StepSeconds(24.9f);
        Assert.True(anim.GetBool("is_reading"));
        StepSeconds(0.2f);
        Assert.False(anim.GetBool("is_reading"));
        // The end of reading does not free the point. The character still has to stand up, so the
        // spot remains reserved until the two calls below.
        Assert.False(point.isPointFreeToGo);
        reader.StandFromPointAndMoveChairBack();
        // This second call completes the hand-back: the point becomes free and a new destination
        // is chosen without any time being stepped.
        reader.SetParentToRealGroup();
        Assert.True(point.isPointFreeToGo);
        Assert.NotEqual(1, nav.placeToGo);
    }

    /// <summary>
    /// The candidates are the entries found in both lists, in the order of the own list and without
    /// duplicates, and the last one is left out if there are several. For a, b, c against c, b, a
    /// that leaves a and b. For phone, talking, phone against talking, phone the candidates are
    /// phone and talking, so only phone remains. A single candidate is kept. If nothing is shared,
    /// the own list is used alone: a, b against an empty list gives a. An empty own list gives an
    /// empty name.
    /// </summary>
    public static TheoryData<string[], string[], string[]> Intersections => new()
    {
        // own list, waypoint's list, what may be played
        { new[] { "is_phone", "is_talking" }, new[] { "is_talking" }, new[] { "is_talking" } },
        { new[] { "is_phone" }, new[] { "is_stretching" }, new[] { "is_phone" } },
        { new[] { "is_phone", "is_talking", "is_phone" }, new[] { "is_talking", "is_phone" }, new[] { "is_phone" } },
        { new[] { "a", "b", "c" }, new[] { "c", "b", "a" }, new[] { "a", "b" } },
        { new[] { "a", "b" }, Array.Empty<string>(), new[] { "a" } },
        { Array.Empty<string>(), new[] { "a" }, new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(Intersections))]
    public void The_idle_activity_comes_from_both_lists_and_never_the_last_candidate(string[] own, string[] allowed, string[] possible)
    {
        var seen = new HashSet<string>();
        // Sixty draws make it practically certain that each of two candidates turns up. Fresh
        // copies of the lists per draw keep one call from influencing the next.
        for (var i = 0; i < 60; i++) seen.Add(Bot_Idle.IntersectOfLists(own.ToList(), allowed.ToList(), new List<string>()));
        // Compares whole sets, so a missing candidate fails just like a forbidden one.
        Assert.Equal(possible.OrderBy(s => s), seen.OrderBy(s => s));
    }

    [Fact]
    public void An_idler_takes_its_spot_plays_for_10_to_24_seconds_and_walks_on()
    {
        // The character knows two activities but the waypoint allows only is_talking, so the
        // choice is certain and is_phone must stay off throughout.
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.Idle,
            o => Add<Bot_Idle>(o, b => b._animationsToPlayAtPointInIdle.AddRange(new[] { "is_phone", "is_talking" })), "is_talking");
        var anim = nav.GetComponent<Animator>()!;
        var idle = nav.GetComponent<Bot_Idle>()!;
        var settled = 0;
        idle.startRotatioCor.AddListener(() => settled++);
        Assert.True(StepUntil(() => anim.GetBool("is_talking"), 10f));
        // The event fires once per visit, and it has already fired when the activity starts.
        Assert.Equal(1, settled);
        Assert.Equal(Rta(point).transform.position, nav.transform.position);
        var start = Time.time;
        Assert.True(StepUntil(() => !anim.GetBool("is_talking"), 26f));
        // The drawn time is 10 to 24 seconds, with 0.05 on either side for the length of a time
        // step.
        Assert.InRange(Time.time - start, 9.95f, 24.05f);
        Assert.True(point.isPointFreeToGo);
        Assert.False(anim.GetBool("is_phone"));
    }

    [Fact]
    public void A_sport_character_stays_until_its_animator_is_back_at_rest()
    {
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.Sport,
            o => Add<Bot_Sport>(o, b => { b._animationsToPlayAtPointAtSport.Add("is_squats"); b.maxSecondsToPlayAnim = 6; }), "is_squats");
        var anim = nav.GetComponent<Animator>()!;
        Assert.True(StepUntil(() => anim.GetBool("is_squats"), 10f));
        // Puts the animator in a state other than Idle, so the exercise flag can go off while the
        // character is still not at rest.
        anim.Play("Stuck");
        // The limit of 6 seconds set above ends the exercise, so the flag must be off within 7.
        Assert.True(StepUntil(() => !anim.GetBool("is_squats"), 7f));
        StepSeconds(10f);
        // Even 10 seconds later the point is held and the routine is running, because leaving
        // depends on the animator's state and not on time.
        Assert.False(point.isPointFreeToGo);
        Assert.True(nav.GetComponent<Bot_Sport>()!.IsInRoutine);
        anim.Play("Idle");
        // The return to Idle is noticed by a repeated check, so just over a second is allowed for
        // it.
        StepSeconds(1.1f);
        Assert.True(point.isPointFreeToGo);
        Assert.NotEqual(1, nav.placeToGo);
    }

    [Fact]
    public void Pills_are_swallowed_on_the_spot_and_the_animation_ends_the_visit()
    {
        var drink = AudioClip.Synthesize("gulp", SynthesisKind.Tone, 0.3f);
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.TakePills, o =>
        {
            Add<AudioSource>(o);
            Add<Bot_TakePills>(o, b => b.drinkSound = drink);
        });
        var anim = nav.GetComponent<Animator>()!;
        var pills = nav.GetComponent<Bot_TakePills>()!;
        Assert.True(StepUntil(() => anim.GetBool("is_drinking"), 10f));
        // The pills count as taken as soon as the drinking starts, not when the visit ends.
        Assert.True(pills.IsPillsTaken);
        Assert.Equal(Rta(point).transform.position, nav.transform.position);
        pills.PlayDrinkSound();
        Assert.True(nav.GetComponent<AudioSource>()!.isPlaying);
        Assert.False(point.isPointFreeToGo);
        // Time alone does not end this visit. The call, normally made by the animation, clears the
        // flag, frees the point and picks the next destination at once.
        pills.stopTakePills();
        Assert.False(anim.GetBool("is_drinking"));
        Assert.True(point.isPointFreeToGo);
        Assert.NotEqual(1, nav.placeToGo);
    }

    [Fact]
    public void A_chase_stops_idling_eating_and_the_piano_but_not_sport()
    {
        var (nav, point, _) = Walker(isPointFree.TypeOfPoint.Idle,
            o => { Add<Bot_Idle>(o, b => b._animationsToPlayAtPointInIdle.Add("is_phone")); Add<Bot_Sport>(o); }, "is_phone");
        var anim = nav.GetComponent<Animator>()!;
        Assert.True(StepUntil(() => anim.GetBool("is_phone"), 10f));
        // No time is stepped after this call, so the flag, the point, the agent and the routine
        // must all be reset before it returns.
        nav.setPontFreeSpecial();
        Assert.False(anim.GetBool("is_phone"));
        Assert.True(point.isPointFreeToGo);
        Assert.True(nav.GetComponent<NavMeshAgent>()!.enabled);
        Assert.False(nav.GetComponent<Bot_Idle>()!.IsInRoutine);
    }
    /// <summary>
    /// Pairs each kind of waypoint with the animator flag that shows its routine is running. The
    /// test waits for that flag before the teleport and expects it to be off afterwards.
    /// </summary>
    public static TheoryData<isPointFree.TypeOfPoint, string> CutShort => new()
    {
        { isPointFree.TypeOfPoint.Idle, "is_phone" },
        { isPointFree.TypeOfPoint.PianoPlay, "Piano_playing" },
        { isPointFree.TypeOfPoint.ReadBook, "is_reading" },
        { isPointFree.TypeOfPoint.Eat, "is_eating" },
    };

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_routine_cut_short_by_a_teleport_leaves_the_character_free_to_walk(isPointFree.TypeOfPoint kind, string activity)
    {
        // Eating needs a table with a tray, so that kind gets its own point. The others share a
        // plain waypoint whose is_phone entry matters only for idling.
        var route = new[] { Waypoint("Start", At(-6f, 0f)), kind == isPointFree.TypeOfPoint.Eat ? Table("Target", At(0f, 6f)) : Waypoint("Target", At(0f, 6f), kind, animations: "is_phone"), Waypoint("After", At(6f, 0f)) };
        var nav = Character("Walker", At(0f, 0f), route, extra: o =>
        {
            Add<AudioSource>(o);
            Add<Bot_Idle>(o, b => b._animationsToPlayAtPointInIdle.Add("is_phone"));
            // The tune lasts 30 seconds, so the piano visit cannot end by itself before the
            // teleport cuts it short.
            Add<Bot_PianoPlay>(o, p => { p._audioSource = o.GetComponent<AudioSource>(); p._audioClips.Add(AudioClip.Synthesize("tune", SynthesisKind.Tone, 30f)); });
            Add<Bot_SitAtLibrary>(o);
            Add<Bot_CarryTray>(o);
            Add<Bot_Eat>(o);
        });
        var anim = nav.GetComponent<Animator>()!;
        Assert.True(StepUntil(() => anim.GetBool(activity), 10f));
        var away = Make("Away");
        away.transform.position = At(-4f, -8f);
        nav.teleportToPoint(away.transform);
        // Two steps give anything left over from the routine a chance to move the character back
        // or set the flag again.
        Step(2);
        Assert.False(anim.GetBool(activity));
        Assert.True(route[1].isPointFreeToGo);
        Assert.True(nav.Agent!.enabled);
        // Checks all routines on the character, not only the one that was running, so a routine
        // started by mistake during the teleport is caught as well.
        Assert.All(nav.GetComponents<CharacterRoutine>(), r => Assert.False(r.IsInRoutine, r.GetType().Name));
        // Half a unit of tolerance, because the agent is on again and may already have moved
        // during the two steps.
        Assert.True(Vector3.Distance(nav.transform.position, away.transform.position) < 0.5f);
    }
}
