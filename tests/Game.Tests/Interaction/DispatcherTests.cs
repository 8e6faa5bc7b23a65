/*
 * Checks what the dispatcher makes of the object its camera ray meets: the labels, outlines and
 * mobile button names set in a frame, and what the keys then do. Build creates the hub, labels,
 * player and inventory that the other helpers and assertions rely on, so it has to run before
 * them. Objects are put on or near the camera's axis, Step runs a frame so the dispatcher can
 * look, and the assertions read the state that frame left behind. Tap runs two frames, one with
 * the key down and one after its release, so what is read after it already includes a fresh look
 * at the scene.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Interaction;

/// <summary>What looking at things puts on screen and what the keys do.</summary>
public sealed class DispatcherTests : InteractionFixture
{
    /// <summary>A kind of object the dispatcher does not know.</summary>
    private sealed class Unknown : Component { }

    /// <summary>
    /// The object stays inactive until its component is configured and its collider attached, so
    /// activation meets a complete object. Callers add their listeners to the returned component
    /// afterwards, before the frame in which the key is pressed.
    /// </summary>
    private UseableObject MakeUseable(Vector3 at, Action<UseableObject> init)
    {
        var o = Make("Useable");
        o.SetActive(false);
        o.transform.position = at;
        var u = Add(o, init);
        Add<BoxCollider>(o, b => b.size = new Vector3(0.5f, 0.5f, 0.5f));
        o.SetActive(true);
        return u;
    }

    /// <summary>
    /// One frame lights everything and one frame clears it, which rules out a clearing that lags a
    /// frame behind the view.
    /// </summary>
    [Fact]
    public void Looking_away_from_an_item_clears_everything_in_the_same_frame()
    {
        Build();
        var item2 = MakeItem("Toy_Duck", Ahead(1.5f), init: i => i.hintWhenLookingAtObject = 50);
        Step();
        Assert.True(UseLabel.enabled);
        Assert.Contains("pick up", UseLabel.text);
        // The two line breaks belong to the expected text: an ordinary item's key line starts
        // below them, while the vitamins' prompt further down starts straight with the key.
        Assert.StartsWith("\n\nE", UseLabel.text);
        Assert.True(PromptLabel.enabled);
        Assert.Equal(LanguageSetting.GETRowData(50, null), PromptLabel.text);
        Assert.True(item2.OutlineEffect!.enabled);
        Assert.True(Lit("Button_Interact"));

        LookAway();
        Step();
        Assert.False(UseLabel.enabled);
        Assert.False(PromptLabel.enabled);
        Assert.False(item2.OutlineEffect.enabled);
        // The whole list has to be empty, not just free of Button_Interact. That holds because the
        // hand is empty; a held usable item keeps its own button names on the list.
        Assert.Empty(Hub._mobileButtonsToActivate);
    }

    [Fact]
    public void The_over_object_label_shows_while_looked_at_and_hides_when_the_view_moves_on()
    {
        Build();
        var o = Make("Trophy");
        o.SetActive(false);
        o.transform.position = Ahead(1.5f);
        var item = Add<ItemF>(o, i => { i.nameOfObject = "Trophy"; i.isPromtLookAt = true; });
        Add<BoxCollider>(o, b => b.size = new Vector3(0.3f, 0.3f, 0.3f));
        var labelObject = Make("Name", o);
        labelObject.transform.localPosition = new Vector3(0, 0.3f, 0);
        var label = Add<WorldText>(labelObject, w => w.text = "Trophy");
        o.SetActive(true);
        Step();
        Assert.True(label.enabled);
        Assert.Same(label, Dispatcher.PromptOverObject);
        // Turned to face away from the player: its forward points from the player through the label.
        var away = Vector3.Normalize(label.transform.position - Player.transform.position);
        // The direction is measured from the player's root on the floor, not from the camera. The
        // label stands at (0, 1.9, 1.5), so it has to tilt upwards, along about (0, 0.78, 0.62).
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows roughly 2.5 degrees.
        Assert.True(Vector3.Dot(label.transform.forward, away) > 0.999f, $"label faces {label.transform.forward}, not {away}");

        LookAway();
        Step();
        Assert.False(label.enabled);
        // The reference has to go as well as the label, or the dispatcher would still hold the
        // label of an object no longer looked at.
        Assert.Null(Dispatcher.PromptOverObject);
        _ = item;
    }

    [Fact]
    public void Prompts_follow_a_rebound_interact_key()
    {
        Build();
        MakeItem("Toy_Ball", Ahead(1.5f));
        Step();
        Assert.StartsWith("\n\nE", UseLabel.text);
        // The rebind goes through the input action itself. The useable objects' prompts are
        // checked through the stored preference Button_Interact instead, so the two kinds of
        // prompt have to be tested by different routes.
        Hub.playerInput!.actions.FindAction("Interact")!.RebindToKey(0, Key.G);
        Step();
        Assert.StartsWith("\n\nG", UseLabel.text);
    }

    [Fact]
    public void An_unknown_kind_of_object_and_a_bare_object_behave_like_empty_space_for_the_labels()
    {
        Build();
        var ball = MakeItem("Toy_Ball", Ahead(1.5f));
        Step();
        Assert.True(UseLabel.enabled);
        // At 1.5 the ball would stand in front of the wall at 2 and take the ray first, so it is
        // switched off. Its outline was lit by the frame before and must still go out, although
        // the object is now inactive.
        ball.sceneObject.SetActive(false);

        var wall = Make("Wall");
        wall.SetActive(false);
        wall.transform.position = Ahead(2f);
        Add<Unknown>(wall);
        Add<BoxCollider>(wall, b => b.size = new Vector3(2, 2, 0.2f));
        wall.SetActive(true);
        Step();
        Assert.False(UseLabel.enabled);
        Assert.False(ball.OutlineEffect!.enabled);
        // The log line proves that the ray did reach the wall and its component was looked up;
        // without it, a plain miss would satisfy the two assertions above as well.
        Assert.True(LogContains("Skript:Unknown"));
    }

    [Fact]
    public void An_items_outline_goes_off_when_the_pointer_leaves_its_collider_without_the_dispatcher()
    {
        Build();
        var item = MakeItem("Toy_Ball", Ahead(1.5f));
        // The cursor's lock state is static and outlives the test, hence the reset in the finally
        // block even when an assertion fails.
        Cursor.lockState = CursorLock.Locked;
        try
        {
            Step();
            Assert.True(item.OutlineEffect!.enabled);
            // The dispatcher stops (a menu, a close-up); the view moves on all the same.
            Dispatcher.enabled = false;
            LookAway();
            Step();
            Assert.False(item.OutlineEffect.enabled);
        }
        finally { Cursor.Reset(); }
    }

    [Fact]
    public void The_first_game_component_decides_even_behind_engine_components()
    {
        Build();
        // The data lists the collider and the body before the item.
        var o = Make("Car");
        o.SetActive(false);
        o.transform.position = Ahead(1.5f);
        // The order of the Add calls is the subject here: collider, body, item, then Unknown.
        // Sorting them would leave the test passing without checking anything.
        Add<BoxCollider>(o, b => b.size = new Vector3(0.3f, 0.3f, 0.3f));
        Add<RigidBody>(o, r => r.useGravity = false);
        var item = Add<ItemF>(o, i => i.nameOfObject = "Toy_Car");
        // Attached after the item, so a lookup that took the last game component would settle on
        // Unknown and show no label. The log line for ItemF confirms which one was chosen.
        Add<Unknown>(o);
        o.SetActive(true);
        Step();
        Assert.True(UseLabel.enabled);
        Assert.Contains("pick up", UseLabel.text);
        Assert.True(item.OutlineEffect!.enabled);
        Assert.True(LogContains("Skript:ItemF"));
    }

    [Fact]
    public void A_locked_interaction_shows_no_prompt_but_keeps_the_held_item_buttons()
    {
        Build();
        var duck = MakeItem("Toy_Duck", Ahead(1.5f), usable: true);
        Step();
        // Picks the duck up into the hand, which also frees its place on the axis for the ball
        // made next.
        Tap(Key.E);
        var ball = MakeItem("Toy_Ball", Ahead(1.5f));
        Dispatcher.IsEPressLocked = true;
        Step();
        Assert.False(UseLabel.enabled);
        Assert.False(ball.OutlineEffect!.enabled);
        // These two names come from the held duck, made usable above, not from the ball in view;
        // the lock must leave them alone.
        Assert.True(Lit("Button_Drop"));
        Assert.True(Lit("Button_UseInHand"));
        // The lock has to cover the key as well as the prompt: the ball stays in the world and the
        // duck stays in the hand.
        Tap(Key.E);
        Assert.True(ball.sceneObject.activeSelf);
        Assert.Same(duck.sceneObject, Inventory.ReturnGameObject());
    }

    /// <summary>
    /// Each row switches on one of the two conditions and leaves the other off, so either has to be
    /// enough alone.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_the_second_camera_up_or_the_pause_menu_open_the_dispatch_does_nothing(bool secondCamera, bool paused)
    {
        Build(hubSetup: h => h.secondCamera = Make("SecondCamera"));
        Hub.secondCamera!.SetActive(secondCamera);
        // Planted before the first frame as a marker: a button pass that rebuilt the list would
        // drop it.
        Hub._mobileButtonsToActivate.Add("Button_Stale");
        var ball = MakeItem("Toy_Ball", Ahead(1.5f));
        Dispatcher.IsEscapeMenuOpened = paused;
        Step();
        Tap(Key.E);
        Assert.Equal("", UseLabel.text);
        Assert.False(ball.OutlineEffect!.enabled);
        Assert.True(ball.sceneObject.activeSelf);
        // Not even the button pass runs: the stale name stays on the list.
        Assert.True(Lit("Button_Stale"));
    }

    [Fact]
    public void Vitamins_offer_swallowing_only_once_the_player_knows_what_they_are_for()
    {
        Build();
        var pills = MakeItem("Vitamins", Ahead(1.5f), usable: true);
        Step();
        // An exact match, so the second line must be missing altogether while the player does not
        // know about pills. Once the flag is set, the F line follows after two line breaks.
        Assert.Equal("E" + LanguageSetting.GETRowData(48, null), UseLabel.text);
        Assert.False(Lit("Button_UseInHand"));
        // Nothing is looked at anew and nothing is rebuilt by hand; the next frame alone has to
        // pick the flag up, so the prompt cannot be cached per object.
        Hub.IsKnowAboutPills = true;
        Step();
        Assert.Equal("E" + LanguageSetting.GETRowData(48, null) + "\n\nF" + LanguageSetting.GETRowData(47, null), UseLabel.text);
        Assert.True(pills.OutlineEffect!.enabled);
    }

    [Fact]
    public void A_useable_object_with_no_list_is_used_whatever_the_player_holds()
    {
        Build();
        var uses = 0;
        // The description is a row number, then after the semicolon the name of a preference whose
        // value fills the row's argument: with E stored under Button_Interact, this becomes row 41
        // with the argument E.
        var box = MakeUseable(Ahead(1.5f), u => u.textOfGameObjectToUse = "41;Button_Interact");
        box.callVoidOnUsing.AddListener(() => uses++);
        // Stored after the object was made and before the first frame, so the key name has to be
        // resolved when the object is looked at, not when it is set up.
        Prefs.SetString("Button_Interact", "E");
        Step();
        Assert.True(UseLabel.enabled);
        Assert.Equal(LanguageSetting.GETRowData(41, new[] { "E" }), UseLabel.text);
        Assert.True(Lit("Button_Interact"));
        Assert.True(LogContains("pref:(Button_Interact)"));
        // The hand is empty here, and the use still counts because no list of accepted items was
        // given.
        Tap(Key.E);
        Assert.Equal(1, uses);
        Assert.False(box.IsFirstTimeUsing);
    }

    /// <summary>
    /// Goes through three states of the hand in turn: the wrong item, nothing, and the right item.
    /// The use event may fire only in the last.
    /// </summary>
    [Fact]
    public void A_useable_object_takes_only_its_item_and_hints_at_it_otherwise()
    {
        Build();
        var key = MakeItem("Key", Ahead(1.5f));
        var bucket = MakeItem("BucketForWater", new Vector3(0.8f, Eye, 1.5f));
        var uses = 0;
        // The three objects stand side by side at x = -0.8, 0 and 0.8. With widths of 0.5 and 0.3
        // they leave gaps, so the ray towards one does not meet another first.
        var box = MakeUseable(new Vector3(-0.8f, Eye, 1.5f), u =>
        {
            u.textOfGameObjectToUse = "41";
            u.textOfGameObjectHint = "50";
            u._gameObjectsToUse = new[] { key.sceneObject };
        });
        box.callVoidOnUsing.AddListener(() => uses++);
        LookAt(bucket.transform.position);
        Step();
        Tap(Key.E);
        LookAt(box.transform.position);
        Step();
        Tap(Key.E);
        Assert.Equal(0, uses);
        Assert.True(PromptLabel.enabled);
        Assert.Equal(LanguageSetting.GETRowData(50, null), PromptLabel.text);

        // Empty-handed is wrong too.
        Inventory.dropObjectAtPoint(new Vector3(5, 0, 5));
        // The bucket was put down at (5, 0, 5), out of the ray's reach of 3, and the camera still
        // faces the box, so this press meets the same box with an empty hand.
        Tap(Key.E);
        Assert.Equal(0, uses);

        // The drop freed the active slot, so the key goes into the hand. With the bucket still
        // held it would land in another slot and the box would refuse the player again.
        LookAt(key.transform.position);
        Step();
        Tap(Key.E);
        LookAt(box.transform.position);
        Step();
        Tap(Key.E);
        Assert.Equal(1, uses);
    }

    [Fact]
    public void Help_is_shown_at_once_without_an_ad_and_fires_the_help_event()
    {
        Build(hubSetup: h => h.IsAdTurnOn = false);
        // The help label's object is created active and the first frame has to hide it. Checking
        // that before the box exists means that its being active later can only come from the H
        // key.
        Step();
        Assert.False(HelpLabel.sceneObject.activeSelf);
        var helped = 0;
        var box = MakeUseable(Ahead(1.5f), u => { u.textOfGameObjectToUse = "41"; u.textOfGameObjectHelp = "52"; });
        box.callVoidOnHelp.AddListener(() => helped++);
        Step();
        Tap(Key.H);
        Assert.Equal(1, helped);
        Assert.Equal(LanguageSetting.GETRowData(52, null), HelpLabel.text);
        Assert.True(HelpLabel.sceneObject.activeSelf);
        // The help label is up, so a prompt would sit under it: the prompt is hidden.
        Assert.False(PromptLabel.enabled);
    }

    [Fact]
    public void The_use_label_of_a_useable_object_follows_a_new_key_binding_and_the_next_object_looked_at()
    {
        Build();
        var box = MakeUseable(Ahead(1.5f), u => u.textOfGameObjectToUse = "51;Button_Interact");
        Prefs.SetString("Button_Interact", "E");
        Step();
        Assert.Equal(LanguageSetting.GETRowData(51, new[] { "E" }), UseLabel.text);
        // Rebound while it is looked at: the label names the new key in the next frame.
        Prefs.SetString("Button_Interact", "R");
        Step();
        Assert.Equal(LanguageSetting.GETRowData(51, new[] { "R" }), UseLabel.text);
        // Another object in its place, with another description.
        SceneObject.Destroy(box.sceneObject);
        MakeUseable(Ahead(1.5f), u => u.textOfGameObjectToUse = "140;Button_Interact");
        // The replacement stands exactly where the destroyed object stood, so two frames are
        // allowed for the label to move over to it. The key is still R, as the preference was not
        // touched again.
        Step(2);
        Assert.Equal(LanguageSetting.GETRowData(140, new[] { "R" }), UseLabel.text);
    }

    /// <summary>
    /// The first three rows break one description each: a use row that is not a number, a hint row
    /// that is not a number, and a help row number the table does not have.
    /// </summary>
    [Theory]
    [InlineData("abc;Button_Interact", "", "")]
    [InlineData("41", "x;y", "")]
    [InlineData("41", "", "99999")]
    [InlineData("", "", "")]
    public void Broken_prompt_descriptions_show_the_wrong_row_text_and_never_crash(string use, string hint, string help)
    {
        Build(hubSetup: h => h.IsAdTurnOn = false);
        var box = MakeUseable(Ahead(1.5f), u =>
        {
            u.textOfGameObjectToUse = use;
            u.textOfGameObjectHint = hint;
            u.textOfGameObjectHelp = help;
            // When there is a hint, the list gets an object the player does not hold, so E ends in
            // the refusal that shows the hint.
            u._gameObjectsToUse = hint.Length > 0 ? new[] { Make("SomethingElse") } : Array.Empty<SceneObject>();
        });
        Step();
        Tap(Key.E);
        Tap(Key.H);
        var wrong = LanguageTable.WrongRowText;
        // Only the broken description is compared with the wrong-row text; a row that leaves the
        // others intact says nothing about their labels.
        if (use != "41") Assert.Equal(wrong, UseLabel.text);
        if (hint.Length > 0) Assert.Equal(wrong, PromptLabel.text);
        if (help.Length > 0) Assert.Equal(wrong, HelpLabel.text);
        _ = box;
    }

    [Fact]
    public void An_unavailable_useable_object_is_ignored()
    {
        Build();
        var uses = 0;
        var box = MakeUseable(Ahead(1.5f), u => { u.textOfGameObjectToUse = "41"; u.isAvailableToUse = false; });
        box.callVoidOnUsing.AddListener(() => uses++);
        Step();
        Tap(Key.E);
        Assert.Equal("", UseLabel.text);
        Assert.Equal(0, uses);
    }

    [Fact]
    public void Escape_opens_the_pause_menu_and_closes_it_again()
    {
        // The menu has to exist, switched off, before Build, because hubSetup hands it to the hub
        // before the hub is attached.
        var menu = Make("Menu");
        menu.SetActive(false);
        Build(hubSetup: h => h.menuSettings = menu);
        var ball = MakeItem("Toy_Ball", Ahead(1.5f));
        Step();
        Tap(Key.Escape);
        Assert.True(Dispatcher.IsEscapeMenuOpened);
        Assert.True(menu.activeSelf);
        // Game time stands still from here on, yet the second Escape must be seen, so the handling
        // of that key may not depend on scaled time.
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(CursorLock.Confined, Cursor.lockState);
        // While paused the keys other than Escape do nothing.
        Tap(Key.E);
        Assert.True(ball.sceneObject.activeSelf);
        Tap(Key.Escape);
        Assert.False(Dispatcher.IsEscapeMenuOpened);
        Assert.False(menu.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(CursorLock.Locked, Cursor.lockState);
    }

    [Fact]
    public void Escape_is_ignored_while_the_player_is_busy()
    {
        var menu = Make("Menu");
        menu.SetActive(false);
        Build(hubSetup: h => h.menuSettings = menu);
        Hub.UseAnything = true;
        Step();
        Tap(Key.Escape);
        Assert.False(Dispatcher.IsEscapeMenuOpened);
        Assert.False(menu.activeSelf);
    }

    [Fact]
    public void Adding_a_case_is_one_entry()
    {
        Build();
        var wall = Make("Wall");
        wall.SetActive(false);
        wall.transform.position = Ahead(2f);
        Add<Unknown>(wall);
        Add<BoxCollider>(wall, b => b.size = new Vector3(2, 2, 0.2f));
        wall.SetActive(true);
        // Cases is a static table keyed by component type, so the entry would outlast this test.
        // The finally block removes it; otherwise the test that expects Unknown to show no label
        // could fail, depending on the order of the run.
        interactive.AddCase<Unknown>((d, _) => d.KeyLine(41));
        try
        {
            Step();
            Assert.True(UseLabel.enabled);
            // Only the end is compared, so the row's text is fixed while the key name in front of
            // it is left open.
            Assert.EndsWith(LanguageSetting.GETRowData(41, null), UseLabel.text);
        }
        finally { interactive.Cases.Remove(typeof(Unknown)); }
    }

    [Fact]
    public void A_fifth_pick_up_by_key_leaves_the_item_and_says_the_pockets_are_full()
    {
        Build();
        // Four balls at x = 10 to 13, far from the camera's axis, go straight into the inventory
        // and fill its four slots. The fifth item is the only one the ray can meet.
        var carried = Enumerable.Range(0, 4).Select(i => MakeItem("Toy_Ball", new Vector3(10 + i, 0, 10))).ToArray();
        var fifth = MakeItem("Toy_Duck", Ahead(1.5f));
        Step();
        foreach (var c in carried) Inventory.AddObjectToInventory(c);
        Tap(Key.E);
        // A picked-up item is deactivated, so being active, together with its absence from the
        // slots, shows that the pick-up was refused as a whole and not half done.
        Assert.True(fifth.sceneObject.activeSelf);
        Assert.DoesNotContain(fifth.sceneObject, Inventory.prefabs);
        Assert.True(PromptLabel.enabled);
        Assert.Equal(LanguageSetting.GETRowData(interactive.PocketsFullRow, null), PromptLabel.text);
    }

    [Fact]
    public void A_relay_offers_its_key_line_and_fires_its_first_event_on_interact()
    {
        Build();
        var o = Make("Switch");
        o.SetActive(false);
        o.transform.position = Ahead(1.5f);
        // Attached without any set-up: the prompt's row 41 needs no description on the relay.
        var relay = Add<CallScriptEvent>(o);
        Add<BoxCollider>(o, b => b.size = new Vector3(0.4f, 0.4f, 0.4f));
        o.SetActive(true);
        var fired = 0;
        relay.CallVoid.AddListener(() => fired++);
        Step();
        Assert.Equal("\n\nE" + LanguageSetting.GETRowData(41, null), UseLabel.text);
        Assert.True(Lit("Button_Interact"));
        Tap(Key.E);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Objects_on_other_layers_do_not_stop_the_ray()
    {
        Build();
        var ball = MakeItem("Toy_Ball", Ahead(2f));
        var glassLike = Make("PlayerLayerBox");
        glassLike.SetActive(false);
        glassLike.layer = Layers.NameToLayer("Player");
        glassLike.transform.position = Ahead(1f);
        Add<Unknown>(glassLike);
        // Covers 0.95 to 1.05 on the axis, squarely between the camera and the ball, whose near
        // face is at 1.85. Only its layer lets the ray pass; if it were hit, its Unknown component
        // would leave the ball's outline dark.
        Add<BoxCollider>(glassLike, b => b.size = new Vector3(1, 1, 0.1f));
        glassLike.SetActive(true);
        Step();
        Assert.True(ball.OutlineEffect!.enabled);
    }
}
