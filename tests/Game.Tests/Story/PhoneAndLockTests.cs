/*
 * Builds a phone, a keypad lock and a dial lock from bare objects and works them as a player
 * would, through key names, mouse wheel and taps. Each test calls BuildStory first, since the Make
 * helpers rely on its hub and canvases, then makes its device and opens the close-up. Results are
 * read from displays, colours, played clips and event counters. InCloseUp and Free from the base
 * class tell whether the player's controls are taken or given back.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>The phone, its reception areas, the keypad lock and the dial lock, in close-up.</summary>
public sealed class PhoneAndLockTests : StoryFixture
{
    /// <summary>
    /// Filled by MakePhone and used by Played to turn a clip back into its index, so it belongs to
    /// the phone made last.
    /// </summary>
    private AudioClip[] _phoneClips = Array.Empty<AudioClip>();

    private MobilePhoneUse MakePhone()
    {
        // A clip's index is its identity in these tests. Clips 12 to 17 last 1.5 seconds and the
        // rest 0.1, and the waits in the call tests are worked out from these lengths.
        _phoneClips = Enumerable.Range(0, 18).Select(i => Clip("phone" + i, i is 12 or 13 or 14 or 15 or 16 or 17 ? 1.5f : 0.1f)).ToArray();
        var o = Make("PhoneInHead");
        // The phone is wired while inactive and returned that way; StartUsePhone is what brings it
        // up.
        o.SetActive(false);
        var display = Add<WorldText>(Make("Display", o));
        var source = Add<AudioSource>(o, a => a.playOnAwake = false);
        var phone = Add<MobilePhoneUse>(o, p =>
        {
            p.phoneText = display;
            p.audioClip = _phoneClips;
            p.audioSource = source;
            // Rows are looked up by clip index, so the caption of recording 13 sits in slot 13.
            // Slots not set here stay 0.
            p.captionRows = new int[18];
            p.captionRows[13] = 365;
            p.captionRows[14] = 366;
            p.captionRows[17] = 367;
            p.captionRows[15] = 368;
        });
        return phone;
    }

    private void Dial(MobilePhoneUse phone, string keys)
    {
        foreach (var k in keys) phone.UseScript(k.ToString());
    }

    /// <summary>
    /// Lists the played clips by index in playing order; a clip that is not one of this phone's
    /// would show as -1.
    /// </summary>
    private List<int> Played(MobilePhoneUse phone) => phone.Sounds.History.Select(c => Array.IndexOf(_phoneClips, c)).ToList();

    [Theory]
    [InlineData("26#2891", 13, 365)]
    [InlineData("35#9565", 14, 366)]
    [InlineData("49#1023", 17, 367)]
    public void Each_special_number_rings_and_is_answered_by_its_own_recording_with_its_caption(string number, int answer, int caption)
    {
        BuildStory();
        var phone = MakePhone();
        phone.StartUsePhone();
        Dial(phone, number);
        // Dialling plays key sounds too, so the history is emptied to leave only what the call
        // itself plays.
        phone.Sounds.History.Clear();
        phone.UseScript("Call");
        Assert.StartsWith("Call", phone.Display);
        Assert.Equal(new[] { 0 }, Played(phone));
        // Clip 0 ends at about 0.1 seconds and clip 12 at 1.6, so 2.5 seconds falls inside the
        // answer, which runs to about 3.1.
        StepSeconds(2.5f);
        Assert.True(DialogueText.text.Length > 5);
        // The shown text only has to be the beginning of the table row, so a caption that is not
        // yet complete passes as long as it has more than five characters.
        Assert.StartsWith(DialogueText.text, LanguageSetting.GETRowData(caption, null));
        // This brings the call to about 4.2 seconds, inside clip 16, which ends near 4.6. The
        // further 1.5 seconds go past that end, so the display must then be empty.
        StepSeconds(1.7f);
        Assert.Equal(new[] { 0, 12, answer, 16 }, Played(phone));
        Assert.StartsWith("Call", phone.Display);
        StepSeconds(1.5f);
        Assert.Equal("", phone.Display);
        Assert.False(phone.IsCalling);
    }

    [Fact]
    public void Any_other_number_gets_the_generic_answer_and_Stop_during_the_ringing_drops_it()
    {
        BuildStory();
        var phone = MakePhone();
        phone.StartUsePhone();
        Dial(phone, "112");
        phone.Sounds.History.Clear();
        phone.UseScript("Call");
        // The generic answer, clip 15, ends at about 3.1 seconds. Waiting 3.5 shows that no clip
        // 16 follows it, unlike with the special numbers.
        StepSeconds(3.5f);
        Assert.Equal(new[] { 0, 12, 15 }, Played(phone));

        Dial(phone, "26#2891");
        Assert.Equal("26#2891", phone.Display);
        phone.Sounds.History.Clear();
        phone.UseScript("Call");
        // A second "Call" while calling dials nothing new.
        StepSeconds(0.5f);
        phone.UseScript("Call");
        Assert.Equal("26#2891", phone.Dialled);
        phone.UseScript("Stop");
        Assert.Equal("", phone.Display);
        StepSeconds(4f);
        // Clip 2 is the sound of Stop. Recording 13 must be missing even after 4 seconds, which
        // shows that the queued answer was dropped and not merely delayed.
        Assert.Equal(new[] { 0, 12, 2 }, Played(phone));
        Assert.Equal(0, phone.Sounds.Waiting);
    }

    [Fact]
    public void The_display_keeps_the_last_eight_keys_of_a_long_number()
    {
        BuildStory();
        var phone = MakePhone();
        phone.StartUsePhone();
        // Ten keys on an eight-place display push out the first two, leaving "34567890".
        Dial(phone, "1234567890");
        Assert.Equal("34567890", phone.Display);
        Dial(phone, "*#" + new string('7', 28));
        Assert.Equal("77777777", phone.Display);
        // The 7 key plays clip 7, so the last sound shows that keys still register long after the
        // display is full.
        Assert.Equal(_phoneClips[7], phone.Sounds.LastPlayed);
        phone.UseScript("Hello");
        Assert.Equal("77777777", phone.Display);
    }

    [Fact]
    public void Without_signal_the_keypad_does_nothing_and_a_reception_area_brings_the_signal()
    {
        BuildStory();
        var phone = MakePhone();
        var bars = Add<MeshRenderer>(Make("Bars"), r => r.primitive = "Quad");
        var none = new Texture2D(2, 2, "none");
        var good = new Texture2D(2, 2, "good");
        var area = Make("Reception");
        // Inactive until its collider and references are set, so the signal changer starts with
        // all of them in place.
        area.SetActive(false);
        area.transform.position = new Vector3(10, 1, 0);
        Add<BoxCollider>(area, b => { b.size = new Vector3(2, 2, 2); b.isTrigger = true; });
        var signal = Add<PhoneSignalChanger>(area, s =>
        {
            s.mobilePhoneInHeadText = phone.phoneText;
            s.mobilePhoneInHeadSignalStatusMaterial = bars;
            s.signalStatusNoSignal = none;
            s.signalStatusGoodSignal = good;
        });
        area.SetActive(true);
        Step();
        Assert.Equal("No Signal", phone.Display);
        Assert.Same(none, bars.material.mainTexture);
        phone.StartUsePhone();
        Assert.Equal("No Signal", phone.Display);
        Dial(phone, "26#2891");
        phone.UseScript("Call");
        Assert.Equal("No Signal", phone.Display);
        // An empty history means that without signal not even the key sounds are played.
        Assert.Empty(phone.Sounds.History);
        phone.PutPhoneAway();

        var walker = Make("Walker");
        walker.tag = "Player";
        walker.transform.position = new Vector3(10, 1, 5);
        Add<CharacterCapsule>(walker, c => { c.radius = 0.3f; c.height = 1.6f; });
        // The player here is two colliders: the tagged walker and an untagged child body. The area
        // has to treat them as one visitor, yet ignore the ball, which also has a collider and a
        // rigid body.
        var guard = Make("PlayerBody", walker);
        guard.tag = "Untagged";
        var ball = Make("Ball");
        ball.transform.position = new Vector3(10, 1, 0);
        Add<SphereCollider>(ball, c => c.radius = 0.2f);
        Add<RigidBody>(ball, r => r.useGravity = false);
        // Set in world space after parenting, so the child starts outside the area on the far side
        // from the walker. The box reaches from -1 to 1 along Z.
        guard.transform.position = new Vector3(10, 1, -5);
        Add<RigidBody>(guard, r => { r.useGravity = false; r.isKinematic = true; });
        Add<SphereCollider>(guard, c => c.radius = 0.3f);
        Step();
        // A toy resting in the area brings no signal.
        Assert.Equal("No Signal", phone.Display);
        walker.transform.position = new Vector3(10, 1, 0);
        // Moving the walker carries its child along, so the child needs its own position again
        // after each move of the parent.
        guard.transform.position = new Vector3(10, 1, 0.2f);
        // Hands the positions set by hand to the physics before the next steps test for overlaps.
        Physics.SyncTransforms();
        Step(3);
        Assert.Equal("", phone.Display);
        Assert.Same(good, bars.material.mainTexture);
        guard.transform.position = new Vector3(10, 1, -5);
        Physics.SyncTransforms();
        Step(3);
        // One collider leaving must not end the signal while the other is still inside.
        Assert.True(signal.HasSignal); // the walker is still inside
        walker.transform.position = new Vector3(10, 1, 5);
        // The walker's move from Z 0 to 5 would carry the child from -5 to 0, right back into the
        // area, so it is put outside again.
        guard.transform.position = new Vector3(10, 1, -5);
        Physics.SyncTransforms();
        Step(3);
        Assert.Equal("No Signal", phone.Display);
        Assert.Same(none, bars.material.mainTexture);
    }

    [Fact]
    public void The_phone_is_put_away_by_the_second_U_or_G_and_by_going_into_the_pocket()
    {
        BuildStory();
        var phone = MakePhone();
        phone.StartUsePhone();
        Assert.True(InCloseUp);
        Assert.True(phone.inHead);
        Tap(Key.U);
        Assert.True(InCloseUp);
        // U and G count together: the first press of either is let through and the second puts the
        // phone away.
        Tap(Key.G);
        Assert.True(Free);
        Assert.False(phone.sceneObject.activeSelf);
        Assert.False(phone.inHead);

        phone.StartUsePhone();
        Assert.True(InCloseUp);
        // If the second request took the controls twice, switching the object off once would not
        // give them all back.
        phone.StartUsePhone(); // asked again: one close-up
        phone.sceneObject.SetActive(false);
        Assert.True(Free);
    }

    /// <summary>
    /// Makes a lock whose code is already in the hub when the object is activated, and opens its
    /// close-up. A null code stands for a hub that has none.
    /// </summary>
    private CodeLockUse MakeCodeLock(string? code, out Material light, out int opened)
    {
        Hub.BunkerLockPassword = code;
        var o = Make("KeypadInHead");
        o.SetActive(false);
        var labels = new[] { Add<WorldText>(Make("Entry", o)), Add<WorldText>(Make("EntryOnTheDoor", o)) };
        light = new Material();
        // A lambda cannot capture an out parameter, so the material goes through a local.
        var l = light;
        var count = new int[1];
        var lockUse = Add<CodeLockUse>(o, c =>
        {
            c.codeLockText = labels;
            c.audioClip = new[] { Clip("key", 0.1f), Clip("error", 0.3f), Clip("ok", 0.3f) };
            c.audioSource = o.AddComponent<AudioSource>();
            c.materialOfLockStatus = l;
        });
        o.SetActive(true);
        lockUse.onRightCode.AddListener(() => count[0]++, Hub);
        lockUse.StartUseCodeLock();
        opened = 0;
        // The listener and the field share this array, so _opened[0] follows every later opening,
        // which a copied int could not do.
        _opened = count;
        return lockUse;
    }

    private int[] _opened = new int[1];

    private static void Press(CodeLockUse l, params string[] keys)
    {
        foreach (var k in keys) l.UseScript(k);
    }

    [Fact]
    public void The_keypad_lock_shows_green_for_the_right_code_red_for_a_wrong_one_and_ignores_a_fifth_digit()
    {
        BuildStory();
        var lockUse = MakeCodeLock("4725", out var light, out _);
        // The fifth digit is dropped without pushing out an earlier one, unlike on the phone's
        // display.
        Press(lockUse, "4", "7", "2", "5", "9");
        Assert.Equal("4725", lockUse.Entry);
        Assert.Equal("4725", lockUse.codeLockText[1].text);
        lockUse.UseScript("Enter");
        Assert.Equal(CodeLockUse.RightColor, light.color);
        Assert.Equal(CodeLockUse.RightColor, light.emissionColor);
        Assert.Equal(1, _opened[0]);

        // Three correct digits are still a wrong code; Cancel comes first because the old entry is
        // still standing.
        Press(lockUse, "Cancel", "4", "7", "2", "Enter");
        Assert.Equal(CodeLockUse.WrongColor, light.color);
        Press(lockUse, "Cancel");
        Assert.Equal(CodeLockUse.CancelledColor, light.color);
        Assert.Equal("", lockUse.Entry);
        Press(lockUse, "1", "1", "1", "1", "Enter");
        Assert.Equal(CodeLockUse.WrongColor, light.color);
        Assert.Equal(1, _opened[0]);
    }

    [Fact]
    public void A_code_change_needs_the_code_then_stores_four_new_digits_and_Done_holds_until_Cancel()
    {
        BuildStory();
        var lockUse = MakeCodeLock("4725", out var light, out _);
        Press(lockUse, "1", "2", "3", "4", "ChangePassword");
        Assert.Equal(CodeLockUse.WrongColor, light.color);
        Assert.False(lockUse.isChangingPassword);

        Press(lockUse, "Cancel", "4", "7", "2", "5", "ChangePassword");
        Assert.True(lockUse.isChangingPassword);
        Assert.Equal(CodeLockUse.ChangeAllowedColor, light.color);
        Assert.Equal("", lockUse.Entry);
        // In change mode a second ChangePassword is ignored: the 9 typed before it stays and the
        // entry grows to "9012".
        Press(lockUse, "9", "ChangePassword", "0", "1", "2");
        Assert.Equal("9012", lockUse.Entry);
        Press(lockUse, "Enter");
        Assert.Equal("Done", lockUse.Entry);
        Assert.Equal("9012", lockUse.PasswordOfLock);
        Assert.False(lockUse.isChangingPassword);
        // After the change the lock takes no digits until Cancel clears "Done".
        Press(lockUse, "5");
        Assert.Equal("Done", lockUse.Entry);

        // The old code must fail and the new one open, so both are tried after the change.
        Press(lockUse, "Cancel", "4", "7", "2", "5", "Enter");
        Assert.Equal(CodeLockUse.WrongColor, light.color);
        Press(lockUse, "Cancel", "9", "0", "1", "2", "Enter");
        Assert.Equal(CodeLockUse.RightColor, light.color);
    }

    [Fact]
    public void Without_a_code_from_the_hub_nothing_opens_and_the_second_Interact_leaves()
    {
        BuildStory();
        var lockUse = MakeCodeLock(null, out var light, out _);
        Assert.True(InCloseUp);
        // A missing code must not match any entry, neither for changing the code nor for opening.
        Press(lockUse, "0", "0", "0", "0", "ChangePassword");
        Assert.False(lockUse.isChangingPassword);
        Press(lockUse, "Enter");
        Assert.Equal(CodeLockUse.WrongColor, light.color);
        Assert.Equal(0, _opened[0]);
        // The first E leaves the close-up open and only the second closes it.
        Tap(Key.E);
        Assert.True(InCloseUp);
        Tap(Key.E);
        Assert.True(Free);
        Assert.False(lockUse.sceneObject.activeSelf);
    }

    /// <summary>
    /// Builds the lock in the level, its clue texts and the close-up dial, joined by one entry in
    /// the dial's set list. The clue texts already hold their numbers when this returns, and
    /// opened[0] counts how often the lock's event fires.
    /// </summary>
    private (LockCircleUse dial, SceneObject level, int[] opened, WorldText[] clues) MakeDial(int numbers = 3)
    {
        var level = Make("DialLock");
        level.transform.position = new Vector3(5, 1, 5);
        var levelCollider = Add<BoxCollider>(level);
        var active = Make("Active", level);
        var relay = Add<CallScriptEvent>(active);
        var opened = new int[1];
        relay.CallVoid.AddListener(() => opened[0]++, Hub);
        var clues = Enumerable.Range(0, numbers).Select(i => Add<WorldText>(Make("Clue" + i))).ToArray();

        var parent = Make("DialInHeadRoot");
        Add<AudioSource>(parent, a => a.playOnAwake = false);
        var o = Make("DialInHead", parent);
        o.SetActive(false);
        var head = Make("Dial", o);
        var labels = new TextLabel[numbers];
        for (var i = 0; i < numbers; i++)
        {
            var frame = Make("Frame" + i, CloseUpCanvas);
            Add<Image>(frame);
            Add<Animator>(frame);
            labels[i] = Add<TextLabel>(Make("Number", frame));
        }
        var dial = Add<LockCircleUse>(o, d =>
        {
            d._activeElementInHead = head;
            d._textsOfPassword = labels;
            d._audioClips = Enumerable.Range(0, 7).Select(i => Clip("click" + i, 0.05f)).ToArray();
            d._listOfCodeLockCircleSet = new() { new LockCircleUse.CodeLockCircleSet { codeLockCircle = level, textMeshToWrite = clues } };
        });
        o.SetActive(true);
        // Activating the dial lets it set itself up, after which it switches itself off until
        // StartUseLockCircle is called.
        Assert.False(o.activeSelf);
        return (dial, level, opened, clues);
    }

    /// <summary>
    /// Gives one notch for one step and then sets the wheel back to zero, so a single call cannot
    /// turn the dial further.
    /// </summary>
    private void Wheel(float notch)
    {
        Input.Scripted.Value("<Mouse>/Scroll", new Vector2(0, notch));
        Step();
        Input.Scripted.Value("<Mouse>/Scroll", Vector2.Zero);
        Step();
    }

    /// <summary>
    /// The position must lie between 0 and 39; beyond those the dial stops turning and the loop
    /// would never end.
    /// </summary>
    private void TurnTo(LockCircleUse dial, int position)
    {
        while (dial.Position < position) Wheel(1);
        while (dial.Position > position) Wheel(-1);
    }

    [Fact]
    public void The_dial_opens_after_the_three_clue_numbers_and_its_event_fires_once()
    {
        BuildStory();
        var (dial, level, opened, clues) = MakeDial();
        // Clues always have two digits, from "00" to "39", which matches the dial's range; "07" is
        // parsed to position 7.
        Assert.All(clues, c => Assert.Matches("^[0-3][0-9]$", c.text));
        dial.StartUseLockCircle(level);
        Assert.True(InCloseUp);
        Assert.False(level.GetComponent<Collider>()!.enabled);
        foreach (var clue in clues)
        {
            TurnTo(dial, int.Parse(clue.text));
            TapPath("<Mouse>/LeftButton");
        }
        Assert.True(dial.Unlocked);
        Assert.Equal(1, opened[0]);
        Assert.True(Free);
        // After success the collider stays off and the event component is gone, so the lock cannot
        // be used or fire again. After a failure the collider comes back.
        Assert.False(level.GetComponent<Collider>()!.enabled);
        Assert.Null(level.FindChild("Active")!.GetComponent<CallScriptEvent>());
    }

    [Fact]
    public void A_wrong_sequence_throws_the_player_out_and_the_lock_can_be_tried_again()
    {
        BuildStory();
        var (dial, level, opened, clues) = MakeDial();
        dial.StartUseLockCircle(level);
        TurnTo(dial, int.Parse(clues[0].text));
        TapPath("<Mouse>/LeftButton");
        TurnTo(dial, int.Parse(clues[1].text));
        TapPath("<Mouse>/LeftButton");
        Assert.True(InCloseUp);
        // One more than the right number is always wrong, and the remainder keeps it on the dial:
        // 39 becomes 0.
        TurnTo(dial, (int.Parse(clues[2].text) + 1) % 40);
        TapPath("<Mouse>/LeftButton");
        Assert.True(Free);
        Assert.False(dial.Unlocked);
        Assert.Equal(0, opened[0]);
        Assert.True(level.GetComponent<Collider>()!.enabled);

        dial.StartUseLockCircle(level);
        Assert.Equal("", dial.EnteredPassword);
        Assert.Equal(0, dial.Position);
        Tap(Key.E);
        Assert.True(InCloseUp);
        Tap(Key.E);
        Assert.True(Free);
        Assert.True(level.GetComponent<Collider>()!.enabled);
    }

    [Fact]
    public void The_dial_stops_at_0_and_39_and_clicks_only_between_them()
    {
        BuildStory();
        var (dial, level, _, _) = MakeDial();
        dial.StartUseLockCircle(level);
        // Turning below 0 neither moves the dial nor makes a sound.
        Wheel(-1);
        Assert.Equal(0, dial.Position);
        Assert.Empty(dial.PlayedClips);
        Wheel(1);
        Wheel(1);
        // Going from 0 to 1 and from 1 to 2 both click. A step clicks unless it lands on 0 or 39,
        // as the next turns show.
        Assert.Equal(new[] { 1, 2 }, dial.PlayedClips);
        Wheel(-1); // 2 -> 1 clicks
        Assert.Equal(3, dial.PlayedClips.Count);
        Wheel(-1); // 1 -> 0 does not
        Assert.Equal(3, dial.PlayedClips.Count);
        TurnTo(dial, 38);
        var clicks = dial.PlayedClips.Count;
        Wheel(1); // 38 -> 39: no click
        Assert.Equal(39, dial.Position);
        Assert.Equal(clicks, dial.PlayedClips.Count);
        Wheel(1);
        Assert.Equal(39, dial.Position);
        Assert.Equal("39", dial._textsOfPassword[0].text);
        Assert.All(dial.PlayedClips.Take(clicks), c => Assert.InRange(c, 1, 3));
        var z = VectorMath.ToEuler(dial._activeElementInHead!.transform.localRotation).Z;
        // 39 steps of -9 degrees make -351, which is the same angle as 9.
        Assert.Equal(9f, Mathf.DeltaAngle(0f, z), 2); // 39 steps of -9 degrees
    }
}
