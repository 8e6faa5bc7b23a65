/*
 * Drives the guard through whole catches in the loaded catch scene and checks the replay that
 * comes between the catch and the player standing up. The tests share one route: BeCaught starts a
 * hunt, then StepUntil waits for the replay or for the catch camera, and the assertions follow
 * what is on screen until control comes back. The ring test skips the catch and only counts
 * recorded frames. Time moves only when a test steps the engine, so the order of placing, key
 * presses and steps decides what the guard sees.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>"How was I seen?" after the guard's catch: the last seconds from his eyes with the view
/// ray that saw the player, before the player stands up; skipped by a key, left out when the
/// setting is off.</summary>
public sealed class CatchReplayTests : CatchSceneFixture
{
    /// <summary>
    /// The fixture turns the replay off by default and writes the setting before it loads the
    /// scene, so it has to be asked for here.
    /// </summary>
    public CatchReplayTests() : base(catchReplay: true) { }

    private CatchReplay Replay => Hub.CatchReplay!;

    /// <summary>
    /// Gets a hunt going and fails at once if none starts, so later waits measure only the catch.
    /// Facing yaw 20 from (0, 6), the guard has the player at (7, 16) about 35 degrees round, 15
    /// off his line of sight; yaw 270 then walks the player toward smaller x, across his view.
    /// </summary>
    private void BeCaught()
    {
        // This must come first: it moves the player to the shelf and steps frames, which would
        // undo the player's placing and let the guard walk on.
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 6f, 20f);
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        StepSeconds(1.2f);
        Let(Key.W);
        Assert.True(StepUntil(() => Hub.IsHunting, 1.5f));
    }

    [Fact]
    public void After_the_catch_the_replay_shows_the_guards_view_with_the_ray_that_saw_the_player_then_he_stands_up()
    {
        BeCaught();
        Assert.True(StepUntil(() => Replay.IsPlaying, 8f));
        Assert.False(Second.IsStandingUpAfterCatch);
        Assert.False(PlayerHasControl);
        // Only the guard's view: the player's screen and the guard's body are out of it.
        Assert.False(Hub.mainCanvas!.activeSelf);
        Assert.False(Hub.fearImage!.isActiveAndEnabled);
        Assert.All(Guard.sceneObject.GetComponentsInChildren<Renderer>(), r => Assert.False(r.enabled));
        var rayShown = false;
        var frames = 0;
        // The cap keeps a replay that never ends from hanging the run; the loop then leaves with
        // frames at 401 and the camera check below fails. On a normal end the count is not raised,
        // so it equals the frames checked.
        while (Replay.IsPlaying && frames++ < 400)
        {
            var s = Replay.Showing;
            var camera = Replay.ReplayCamera!.transform;
            // From just behind the guard's eyes, looking as they looked.
            Assert.True(Vector3.Distance(camera.position, s.eyes) < 1.1f);
            // A quaternion and its negative are the same rotation, so both signs pass; 0.999
            // allows about 5 degrees of difference.
            Assert.True(Quaternion.Dot(camera.rotation, s.look) is > 0.999f or < -0.999f);
            if (Replay.Ray!.activeInHierarchy)
            {
                rayShown = true;
                Assert.True(s.sees);
                // The ray runs from his eyes to where the player's head was.
                var ray = Replay.Ray.transform;
                // The ray is one object stretched along Z and centred on its position: for eyes
                // and head 10 apart it sits 5 from each with a Z scale of 10.
                Assert.True(Vector3.Distance(ray.position, (s.eyes + s.head) * 0.5f) < 1e-3f);
                Assert.Equal(Vector3.Distance(s.eyes, s.head), ray.localScale.Z, 3);
            }
            Step();
        }
        // The checks on the ray run only in frames that show it, so without this a replay with no
        // ray would pass.
        Assert.True(rayShown);
        Assert.InRange(frames, 30, (int)(CatchReplay.ReplaySeconds * 60) + 2);
        Assert.False(Replay.ReplayCamera!.isActiveAndEnabled);
        Assert.True(Hub.mainCanvas!.activeSelf);
        // One enabled renderer is enough, which also proves that the guard had renderers to hide
        // during the replay.
        Assert.Contains(Guard.sceneObject.GetComponentsInChildren<Renderer>(), r => r.enabled);
        Assert.True(StepUntil(() => Second.IsStandingUpAfterCatch, 1f));
        Assert.True(StepUntil(() => PlayerHasControl, 12f));
    }

    [Fact]
    public void The_replay_is_there_from_the_scenes_start_and_speaks_the_language_chosen_since()
    {
        var english = LanguageSetting.GETRowData(CatchReplay.FirstRow, null);
        var objects = Engine.AllObjects().Count();
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, 4);
        // Storing the number alone does not refresh the labels, so each setting is told to change,
        // those on inactive objects included.
        foreach (var l in SceneObject.FindObjectsOfType<LanguageSetting>(includeInactive: true)) l.changeLanguage(null);
        var spanish = LanguageSetting.GETRowData(CatchReplay.FirstRow, null);
        // If both languages gave the same text, the title check at the end could not tell a
        // refreshed title from a stale one.
        Assert.NotEqual(english, spanish);

        BeCaught();
        Assert.True(StepUntil(() => Replay.IsPlaying, 8f));
        // A catch adds nothing to the scene: however often he was caught, it holds the same objects.
        Assert.Equal(objects, Engine.AllObjects().Count());
        var stage = Replay.ReplayCamera!.transform.parent!.sceneObject;
        Assert.Equal(spanish, stage.FindChild("ReplayCanvas/Title")!.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void A_key_skips_the_replay_and_the_setting_leaves_it_out()
    {
        BeCaught();
        Assert.True(StepUntil(() => Replay.IsPlaying, 8f));
        Step(10);
        Tap(Key.E);
        Step();
        Assert.False(Replay.IsPlaying);
        Assert.True(StepUntil(() => Second.IsStandingUpAfterCatch, 1f));
        Assert.True(StepUntil(() => PlayerHasControl, 12f));

        // Switched in the running scene, so the second catch must heed the new value without a
        // reload.
        ComfortSettings.SetSwitch(ComfortSettings.CatchReplayKey, false);
        StepSeconds(3f);
        BeCaught();
        var catchCamera = Guard.sceneObject.FindChild("CameraCatch", true)!;
        // With no replay to wait for, the guard's own catch camera marks the moment of the catch,
        // and standing up must begin within 1.5 s of it.
        Assert.True(StepUntil(() => catchCamera.activeSelf, 8f));
        Assert.True(StepUntil(() => Second.IsStandingUpAfterCatch, 1.5f));
        Assert.False(Replay.IsPlaying);
    }

    [Fact]
    public void A_guard_switched_off_during_the_replay_does_not_leave_the_player_frozen_in_it()
    {
        BeCaught();
        Assert.True(StepUntil(() => Replay.IsPlaying, 8f));
        Step(5);
        Guard.sceneObject.SetActive(false);
        // The replay has to end by itself, no later than half a second past its full length,
        // though the guard it shows is inactive.
        Assert.True(StepUntil(() => !Replay.IsPlaying, CatchReplay.ReplaySeconds + 0.5f));
        Assert.True(Hub.mainCanvas!.activeSelf);
        Assert.False(Hub.PlayerControl.IsTaken(PlayerControlParts.Look));
    }

    [Fact]
    public void The_ring_keeps_the_last_four_seconds_of_every_catcher()
    {
        // The fixture leaves the monster inactive here, so nothing has been recorded for him.
        Assert.Equal(0, Replay.RecordedFrames(Monster));
        StepSeconds(1f);
        var early = Replay.RecordedFrames(Guard);
        // One second is about 60 frames; the range leaves room for those the fixture steps after
        // loading.
        Assert.InRange(early, 55, 80);
        StepSeconds(6f);
        // At least seven seconds have now passed, more than the ring holds, so the count must stop
        // exactly at its capacity.
        Assert.Equal(CatchReplay.Frames, Replay.RecordedFrames(Guard));
    }
}
