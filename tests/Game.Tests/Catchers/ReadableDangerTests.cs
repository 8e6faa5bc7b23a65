using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Catchers;

/// <summary>The danger marks and captions in the catch test scene, with the guard and the
/// monster about: a catcher who sees the player has a mark toward him, one who lost him fades, one
/// who never saw him has none; the sounds that matter are captioned with their side.</summary>
public sealed class ReadableDangerTests : CatchSceneFixture
{
    public ReadableDangerTests() : base(withMonster: true)
    {
        // The monster sleeps far away in the basement round and never sees the player here.
        PlaceCatcher(Monster, -40f, 60f, 0f);
        Monster.stopAllCors();
    }

    private DangerMarks Marks => Hub.DangerMarks!;

    private void GuardWatchesTheStoreroomDoor() => PlaceCatcher(Guard, 0f, 6f, 20f);

    private void WalkOutOfTheStoreroom()
    {
        PlacePlayer(7f, 16f, 270f);
        Hold(Key.W);
        StepSeconds(1.2f);
        Let(Key.W);
    }

    private void StartAHunt()
    {
        TakeScrewdriver();
        GuardWatchesTheStoreroomDoor();
        WalkOutOfTheStoreroom();
        Assert.True(StepUntil(() => Hub.IsHunting, 1.5f));
    }

    [Fact]
    public void The_guards_sight_puts_his_mark_on_the_screen_toward_him_and_losing_the_player_fades_it_away()
    {
        StartAHunt();
        Step(5);
        Assert.True(Marks.IsLive(Guard));
        var mark = Marks.MarkObjectOf(Guard)!;
        Assert.True(mark.activeInHierarchy);
        Assert.Equal(1, Marks.ShownCount);
        Assert.False(Marks.IsShown(Monster));
        // The mark sits on the side the guard is on, seen from the player's eyes.
        var eye = Hub.mainCamera!.transform;
        var local = Vector3.Transform(Guard.transform.position - eye.position, Quaternion.Inverse(eye.rotation));
        var offset = Marks.OffsetOf(Guard);
        Assert.Equal(MathF.Sign(local.X), MathF.Sign(offset.X));
        Assert.Equal(MathF.Sign(local.Z), MathF.Sign(offset.Y));

        // Into the dormitory and under the bed, out of his sight: the mark fades and goes.
        PlacePlayer(-15.4f, 9f, 270f);
        LookAt(SceneObject.Find("HidingBed")!.transform.position + new Vector3(0f, 1.2f, 0f));
        Tap(Key.E);
        Assert.True(Hub.IsHided);
        Step(3);
        Assert.False(Marks.IsLive(Guard));
        var faded = Marks.AlphaOf(Guard);
        Assert.True(faded is > 0f and < 1f);
        Assert.True(StepUntil(() => !Marks.IsShown(Guard), DangerMarks.FadeSeconds + 0.2f));
        Assert.False(mark.activeInHierarchy);
        Assert.Equal(0, Marks.ShownCount);
    }

    [Fact]
    public void A_catcher_who_does_not_see_the_player_has_no_mark()
    {
        // Empty-handed in the guard's view: he is not worth a look, so nothing shows.
        GuardWatchesTheStoreroomDoor();
        WalkOutOfTheStoreroom();
        for (var i = 0; i < 120; i++)
        {
            Step();
            Assert.Equal(0, Marks.ShownCount);
        }
        // With the screwdriver but behind the guard's back, out of his view cone.
        TakeScrewdriver();
        PlaceCatcher(Guard, 0f, 6f, 200f);
        WalkOutOfTheStoreroom();
        Assert.False(Hub.IsHunting);
        Assert.False(Marks.IsShown(Guard));
        Assert.False(Marks.IsShown(Monster));
    }

    [Fact]
    public void A_guard_sent_by_the_camera_has_his_mark_while_he_runs_to_the_player_unseen()
    {
        TakeScrewdriver();
        PlaceCatcher(Guard, 10f, 47f, 90f);
        PlacePlayer(0f, 18f, 0f);
        Hold(Key.W);
        StepSeconds(2f);
        Let(Key.W);
        Assert.True(StepUntil(() => Hub.IsHunting, 5f));
        Step(3);
        Assert.True(Marks.IsLive(Guard));
        Assert.NotEqual(SightResult.Player, Guard.LastSight);
        Assert.False(Marks.IsShown(Monster));
    }

    [Fact]
    public void Captions_name_the_heartbeat_and_the_guards_steps_with_their_side_only_while_they_are_on()
    {
        StartAHunt();
        StepSeconds(0.5f);
        Assert.Equal("", Hub.Captions!.ShownText);

        ComfortSettings.SetSwitch(ComfortSettings.CaptionsKey, true);
        Assert.True(StepUntil(() => Hub.Captions!.ShownText.Contains(LanguageSetting.GETRowData(Captions.FirstKindRow, null)), 1.5f));
        var text = Hub.Captions!.ShownText;
        Assert.Contains(LanguageSetting.GETRowData(Captions.FirstKindRow + (int)CaptionKind.Heartbeat, null), text);
        var steps = text.Split('\n').Single(l => l.Contains(LanguageSetting.GETRowData(Captions.FirstKindRow, null)));
        var side = Hub.Captions.DirectionOf(Guard.transform.position);
        Assert.NotEqual(Captions.Direction.None, side);
        Assert.Contains(LanguageSetting.GETRowData(Captions.FirstDirectionRow + (int)side, null), steps);
    }

    public static TheoryData<string, Vector3, Captions.Direction> Sides => new()
    {
        { "ahead", new Vector3(0f, 0f, 6f), Captions.Direction.Ahead },
        { "behind", new Vector3(0f, 0f, -6f), Captions.Direction.Behind },
        { "left", new Vector3(-6f, 0f, 1f), Captions.Direction.Left },
        { "right", new Vector3(6f, 0f, -1f), Captions.Direction.Right },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_door_is_captioned_with_the_side_it_is_on_in_the_set_size_and_background(string _, Vector3 local, Captions.Direction side)
    {
        ComfortSettings.SetSwitch(ComfortSettings.CaptionsKey, true);
        ComfortSettings.SetSlider(ComfortSettings.CaptionSizeKey, 150f);
        ComfortSettings.SetSwitch(ComfortSettings.CaptionBackgroundKey, false);
        PlacePlayer(7f, 16f, 90f);
        var eye = Hub.mainCamera!.transform;
        var at = eye.position + Vector3.Transform(local, eye.rotation);
        Captions.Sound(CaptionKind.Door, at);
        Step();
        var text = Hub.Captions!.ShownText;
        Assert.Contains(LanguageSetting.GETRowData(Captions.FirstKindRow + (int)CaptionKind.Door, null), text);
        Assert.Contains(LanguageSetting.GETRowData(Captions.FirstDirectionRow + (int)side, null), text);
        Assert.Equal(Captions.BaseFontSize * 1.5f, Hub.Captions.Label!.fontSize, 3);
        Assert.Equal(0f, Hub.Captions.Background!.color.a);
        // The line goes a while after the sound.
        StepSeconds(Captions.LineSeconds + 0.2f);
        Assert.Equal("", Hub.Captions.ShownText);
    }
}
