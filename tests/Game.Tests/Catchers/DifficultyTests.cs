/*
 * Checks that the stored difficulty reaches the numbers the catchers act on and the text of the
 * ending label. Difficulty.Set picks a preset by its index, and the catchers' properties combine
 * that preset with their own fields, so a change shows even in the middle of a hunt. The first
 * class compares new catchers, the scene's catchers and a running hunt with the presets. The
 * second switches the label off and on, because the label takes up the difficulty when it is
 * shown.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The difficulty presets: Classic is the catchers exactly as they were built, the others
/// change what the catchers do from their next sample.</summary>
public sealed class DifficultyTests : CatchSceneFixture
{
    public DifficultyTests() : base(withMonster: true, withNurse: true) { }

    [Fact]
    public void Classic_is_what_the_catchers_are_made_with()
    {
        // Nothing stored, Classic stored, the number 7 and a text where a number belongs must all
        // end in Classic. The key is deleted before each case, so no case inherits the value of
        // the one before.
        foreach (var stored in new Action[] { () => { }, () => Difficulty.Set(Difficulty.ClassicIndex), () => Prefs.SetInt(Difficulty.Key, 7), () => Prefs.SetString(Difficulty.Key, "hard") })
        {
            Prefs.DeleteKey(Difficulty.Key);
            stored();
            Assert.Same(Difficulty.Classic, Difficulty.Current);

            // A component added here carries its class's defaults, while the fixture's Guard,
            // Nurse and Monster carry the scene's values; both must pass through Classic
            // unchanged.
            var guard = Make("FreshGuard").AddComponent<Bot_CatchChildren>();
            Assert.Equal(90f, guard.ViewAngle);
            Assert.Equal(guard.MaxViewingAngle, guard.ViewAngle);
            Assert.Equal(300f, guard.ViewDistance);
            Assert.Equal(guard.maxViewDistance, guard.ViewDistance);
            Assert.Equal(8.3f, guard.ChaseSpeed);
            Assert.Equal(1, guard.BlindSamples);
            Assert.Equal(2.5f, guard.CatchReach);

            var monster = Make("FreshMonster").AddComponent<Bot_LazMonsterCatch>();
            var universal = Make("FreshCatcher").AddComponent<Bot_UniversalCatch>();
            foreach (var c in new LightCatcher[] { monster, universal })
            {
                Assert.Equal(90f, c.ViewAngle);
                Assert.Equal(300f, c.ViewDistance);
                Assert.Equal(4f, c.ChaseSpeed);
                Assert.Equal(1, c.BlindSamples);
                Assert.Equal(2f, c.CatchReach);
            }
            // The scene's own values go through unchanged.
            Assert.Equal(Guard.MAXSpeedOnRun, Guard.ChaseSpeed);
            Assert.Equal(Nurse.runSpeed, Nurse.ChaseSpeed);
            Assert.Equal(Nurse.maxCatchDistance, Nurse.CatchReach);
            Assert.Equal(Monster.howMaxManySeeThrowTheWall, Monster.BlindSamples);
        }
    }

    /// <summary>
    /// Indices into Difficulty.Presets; a preset added there is tested only once its index is
    /// listed here.
    /// </summary>
    public static TheoryData<int> Presets => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Presets))]
    public void The_chosen_preset_sets_the_guards_chase_speed_and_blind_samples_in_the_running_hunt(int index)
    {
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 6f, 20f);
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        StepSeconds(1.2f);
        Let(Key.W);
        Assert.True(StepUntil(() => Hub.IsHunting, 1.5f));
        // Chosen in the middle of the hunt: it applies from the next sample.
        Difficulty.Set(index);
        var preset = Difficulty.Presets[index];
        StepSeconds(0.2f);
        // The expected speed and sample count are those of a guard who sees the player, so the
        // sighting is confirmed first.
        Assert.Equal(SightResult.Player, Guard.LastSight);
        Assert.Equal(preset.ChaseSpeed(8.3f), Guard.Agent!.speed, 4);
        Assert.Equal(preset.BlindSamples(Guard.howMaxManySeeThrowTheWall), Guard.howManySeeThrowTheWall);
    }

    [Fact]
    public void The_harsh_guard_sees_a_player_the_classic_one_does_not()
    {
        // A player between 90 and 110 degrees off the guard's view is outside the Classic cone and inside the harsh one.
        TakeScrewdriver();
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        StepSeconds(1.2f);
        Let(Key.W);
        var to = PlayerPosition - Guard.transform.position;
        // Yaw 0 looks along +Z, hence X before Z: a player straight along +X gives 90 degrees.
        var yawToPlayer = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        Difficulty.Set(Difficulty.ClassicIndex);
        // The 88 degrees are measured from his root to the player's position, but sight runs from
        // his eyes to the player's head. The range check below therefore proves that the real
        // angle lies between the two cones.
        PlaceCatcher(Guard, Guard.transform.position.X, Guard.transform.position.Z, yawToPlayer + 88f);
        StepSeconds(2.5f);
        Assert.False(Hub.IsHunting);
        Difficulty.Set(2);
        var eyes = Guard.eyesForRaycast!;
        var angle = CatcherSight.ViewAngle(eyes.position, eyes.forward, Guard.headOfFpp!.transform.position);
        Assert.InRange(angle, Difficulty.Classic.viewAngle, Difficulty.Harsh.viewAngle);
        Assert.True(StepUntil(() => Hub.IsHunting, 2.5f));
    }
}

/// <summary>The label the ending screen carries: the difficulty in play, in the current language.</summary>
public sealed class DifficultyLabelTests : CatchSceneFixture
{
    public DifficultyLabelTests() : base(withGuard: false) { }

    [Fact]
    public void The_label_names_the_difficulty_in_play_each_time_it_is_shown()
    {
        var o = Make("EndingDifficulty");
        // Inactive while it is built, so that the text component is already there when the label
        // is first enabled.
        o.SetActive(false);
        var text = o.AddComponent<QuietHalls.Platform.UI.TextLabel>();
        o.AddComponent<DifficultyLabel>();
        o.SetActive(true);
        Step();
        var classic = LanguageSetting.GETRowData(DifficultyLabel.Row, new[] { LanguageSetting.GETRowData(Difficulty.Classic.rowOfName, null) });
        Assert.Equal(classic, text.text);
        // The fixed row number catches a wrong rowOfName in the preset, which the comparison above
        // would repeat on both sides.
        Assert.Contains(LanguageSetting.GETRowData(243, null), text.text);

        o.SetActive(false);
        Difficulty.Set(0);
        o.SetActive(true);
        Step();
        Assert.Contains(LanguageSetting.GETRowData(Difficulty.Gentle.rowOfName, null), text.text);
        Assert.DoesNotContain("{0}", text.text);
    }
}
