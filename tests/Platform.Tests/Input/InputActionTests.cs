/*
 * Checks the action layer, from the YAML text of an action set to what game code sees.
 * InputActionAsset.Parse or Load builds maps of actions with bindings; an enabled map follows the
 * scripted devices at each Step; and the result is read from the action, through its started,
 * performed and canceled events, or as messages that PlayerInput sends to components on its
 * object. Other tests cover rebinding, display texts and clones. The last group feeds in faulty
 * text and the real files under assets, where a fault has to be logged and listed without an
 * exception.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Input;

public sealed class InputActionTests : EngineTestBase
{
    /// <summary>
    /// The order of the bindings matters, since tests ask for binding 0 by index: the keyboard
    /// comes first in Interact, Move and Jump. Button_Interact appears twice with different roles,
    /// once as the name by which the key binding is rebound and once as the path of an on-screen
    /// control.
    /// </summary>
    private const string Actions = """
        name: Test
        defaultMap: Gameplay
        maps:
          - name: Gameplay
            actions:
              - name: Interact
                bindings: [{ path: <Keyboard>/E, name: Button_Interact }, <OnScreen>/Button_Interact]
              - name: Move
                type: Value
                valueType: Vector2
                bindings:
                  - { composite: 2DVector, up: <Keyboard>/W, down: <Keyboard>/S, left: <Keyboard>/A, right: <Keyboard>/D }
                  - <Gamepad>/LeftStick
              - name: MouseDelta
                type: PassThrough
                valueType: Vector2
                bindings: [<Mouse>/Delta]
              - name: Scroll
                type: Value
                bindings: [<Mouse>/Scroll/y]
              - name: Jump
                bindings: [{ path: <Keyboard>/Space, name: Button_Jump }]
          - name: Menu
            actions:
              - name: Escape
                bindings: [<Keyboard>/Escape]
        """;

    private InputSystem Sys => Engine.Module<InputSystem>();

    /// <summary>
    /// Checks for parse errors first, so a mistake in the text above fails here and not as a
    /// puzzling input result. The test enables just the Gameplay map.
    /// </summary>
    private InputActionAsset Enabled()
    {
        var asset = InputActionAsset.Parse(Actions, "test.yaml");
        Assert.Empty(asset.errors);
        asset.FindActionMap("Gameplay")!.Enable();
        return asset;
    }

    [Fact]
    public void Pressed_this_frame_is_true_for_exactly_one_frame_and_held_until_release()
    {
        var interact = Enabled()["Interact"];
        // Times are in seconds from the start of the script. A step due at 2 * FrameTime is
        // applied in the second frame, index 1 in the lists, and the release at 5 * FrameTime in
        // the fifth, index 4, so the key is held at indices 1, 2 and 3.
        Sys.Play(new ScriptedInput().Press(Key.E, at: 2 * FrameTime).Release(Key.E, at: 5 * FrameTime));
        var seen = new List<(bool down, bool held, bool up)>();
        for (var i = 0; i < 7; i++)
        {
            Step();
            seen.Add((interact.WasPressedThisFrame(), interact.IsPressed(), interact.WasReleasedThisFrame()));
        }
        Assert.Equal(new[] { false, true, false, false, false, false, false }, seen.Select(s => s.down));
        Assert.Equal(new[] { false, true, true, true, false, false, false }, seen.Select(s => s.held));
        Assert.Equal(new[] { false, false, false, false, true, false, false }, seen.Select(s => s.up));
    }

    [Fact]
    public void Button_notifications_come_in_order_started_performed_canceled()
    {
        var interact = Enabled()["Interact"];
        var log = new List<string>();
        interact.started += c => log.Add("started");
        interact.performed += c => log.Add("performed " + c.ReadValue<float>());
        interact.canceled += c => log.Add("canceled");
        Sys.Scripted.Press(Key.E);
        // The key is held for three frames, yet "performed" may be logged just once: for a button,
        // holding is no new notification.
        Step(3);
        Sys.Scripted.Release(Key.E);
        Step();
        Assert.Equal(new[] { "started", "performed 1", "canceled" }, log);
    }

    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.W, Key.S }, 0f, 0f)]
    public void Composite_reads_wasd_as_a_normalised_vector(Key[] held, float x, float y)
    {
        // W and D give (1, 1), which is scaled to length 1, or 0.7071 on each axis, so that
        // diagonal movement is no faster. W and S cancel to (0, 0), which must come out as zero
        // and not as a division by zero.
        var move = Enabled()["Move"];
        foreach (var k in held) Sys.Scripted.Press(k);
        Step();
        var v = move.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void The_strongest_binding_drives_a_value_action()
    {
        var move = Enabled()["Move"];
        Sys.Scripted.Value("<Gamepad>/LeftStick", new Vector2(0.3f, 0f)).Press(Key.W);
        Step();
        // The key's vector has length 1 and the stick's 0.3, so the key wins outright; the two are
        // not added, or x would be 0.3.
        Assert.Equal(new Vector2(0f, 1f), move.ReadValue<Vector2>());
        Sys.Scripted.Release(Key.W);
        Step();
        // The stick has been held at 0.3 the whole time and takes over as soon as the key is gone.
        Assert.Equal(new Vector2(0.3f, 0f), move.ReadValue<Vector2>());
    }

    [Fact]
    public void Value_messages_reach_the_components_of_the_player_input_object_and_end_at_zero()
    {
        var player = Make("Player");
        var input = player.AddComponent<PlayerInput>();
        // The test enables no map itself; the PlayerInput component does it for its own asset, and
        // the step below gives it the chance before input comes.
        input.actions = InputActionAsset.Parse(Actions, "test.yaml");
        var receiver = player.AddComponent<Receiver>();
        Step();
        Sys.Scripted.Press(Key.W);
        Step(3);
        Sys.Scripted.Press(Key.D);
        Step();
        Sys.Scripted.Release(Key.W).Release(Key.D);
        Step();
        // Messages follow changes of the value, not frames: three frames of W make one message,
        // adding D makes the second, and letting both go in the same frame makes one final zero.
        Assert.Equal(new[] { new Vector2(0, 1), Vector2.Normalize(new Vector2(1, 1)), Vector2.Zero }, receiver.Moves);
    }

    [Fact]
    public void Button_messages_arrive_once_per_press_and_only_for_the_current_map()
    {
        var player = Make("Player");
        var input = player.AddComponent<PlayerInput>();
        input.actions = InputActionAsset.Parse(Actions, "test.yaml");
        var receiver = player.AddComponent<Receiver>();
        Step();
        // Both keys go down together, but Escape is bound in the Menu map while the default map,
        // Gameplay, is current, so Jump alone is heard.
        Sys.Scripted.Press(Key.Space).Press(Key.Escape);
        Step(2);
        Sys.Scripted.Release(Key.Space).Release(Key.Escape);
        Step();
        Assert.Equal(1, receiver.Jumps);
        Assert.Equal(0, receiver.Escapes);

        input.SwitchCurrentActionMap("Menu");
        // The switch turns the old map off, so pressing Space again leaves the jump count at 1
        // while Escape now arrives.
        Assert.False(input.actions["Jump"].IsPressed());
        Sys.Scripted.Press(Key.Space).Press(Key.Escape);
        Step();
        Assert.Equal(1, receiver.Jumps);
        Assert.Equal(1, receiver.Escapes);
        Assert.Equal("Menu", input.currentActionMap!.name);
    }

    [Fact]
    public void Mouse_delta_is_performed_every_frame_it_moves()
    {
        var delta = Enabled()["MouseDelta"];
        var got = new List<Vector2>();
        delta.performed += c => got.Add(c.ReadValue<Vector2>());
        var script = new ScriptedInput();
        // Each movement lasts one frame, so the script repeats it for frames 1 to 3; the two steps
        // that follow show that the return to rest is told once, not twice.
        for (var i = 1; i <= 3; i++) script.Value("<Mouse>/Delta", new Vector2(4, -2), at: i * FrameTime);
        Sys.Play(script);
        Step(5);
        // Three frames of movement, then one notification of the return to rest.
        Assert.Equal(new[] { new Vector2(4, -2), new Vector2(4, -2), new Vector2(4, -2), Vector2.Zero }, got);
    }

    [Fact]
    public void Scroll_reads_its_sign_and_counts_as_pressed()
    {
        var scroll = Enabled()["Scroll"];
        Sys.Scripted.Value("<Mouse>/Scroll", new Vector2(0, -1));
        Step();
        // The binding takes the y part of the wheel, here -1. A negative value counts as pressed
        // too, so it is the size that decides and not the sign.
        Assert.True(scroll.WasPressedThisFrame());
        Assert.Equal(-1f, scroll.ReadValue<float>());
        Step();
        Assert.Equal(0f, scroll.ReadValue<float>());
    }

    [Fact]
    public void An_on_screen_click_presses_the_bound_action_exactly_once()
    {
        var interact = Enabled()["Interact"];
        var button = Make("Button_Interact").AddComponent<OnScreenButton>();
        // The same path as the second binding of Interact; this is what connects the button to the
        // action.
        button.controlPath = "<OnScreen>/Button_Interact";
        var performed = 0;
        interact.performed += _ => performed++;
        Step();
        button.Click();
        var pressedFrames = 0;
        for (var i = 0; i < 4; i++)
        {
            Step();
            if (interact.WasPressedThisFrame()) pressedFrames++;
            // A click goes down and up within one poll, so the action is pressed in a single frame
            // and not held in any of the four. The extra frames would reveal a click that was
            // delivered again.
            Assert.False(interact.IsPressed());
        }
        Assert.Equal(1, pressedFrames);
        Assert.Equal(1, performed);
    }

    [Theory]
    [InlineData("<Keyboard>/E", "E")]
    [InlineData("<Keyboard>/Space", "Space")]
    [InlineData("<Keyboard>/LeftShift", "Left Shift")]
    [InlineData("<Keyboard>/Alpha1", "1")]
    [InlineData("<Mouse>/LeftButton", "Left Button")]
    [InlineData("<Mouse>/Scroll/y", "Scroll Wheel Y")]
    [InlineData("<Mouse>/Scroll", "Scroll Wheel")]
    [InlineData("<OnScreen>/Button_Jump", "Button_Jump")]
    public void Display_strings_name_the_control(string path, string shown)
    {
        // The action belongs to no map or asset, so the text comes from the path alone. Key and
        // button names are split into words, Alpha1 becomes the digit, and an on-screen name is
        // left as written.
        var a = new InputAction("A");
        a.AddBinding(path);
        Assert.Equal(shown, a.GetBindingDisplayString(0));
    }

    [Fact]
    public void Composite_display_string_lists_its_keys()
    {
        // The text goes up, left, down, right, although the set lists up, down, left, right;
        // following the file would give W/S/A/D.
        Assert.Equal("W/A/S/D", Enabled()["Move"].GetBindingDisplayString(0));
    }

    [Fact]
    public void Rebinding_moves_the_action_to_the_new_key_and_the_prompt_follows()
    {
        var asset = Enabled();
        var interact = asset["Interact"];
        // The name is that of the binding, not of the action, and the result tells whether a
        // binding was changed.
        Assert.True(asset.RebindByName("Button_Interact", Key.Q));
        Assert.Equal("Q", interact.GetBindingDisplayString());
        Sys.Scripted.Press(Key.E);
        Step();
        Assert.False(interact.IsPressed());
        // E is still held at this point and has no effect any more, so the press seen next comes
        // from Q.
        Sys.Scripted.Press(Key.Q);
        Step();
        Assert.True(interact.WasPressedThisFrame());
    }

    [Fact]
    public void Stored_key_names_apply_by_binding_name_and_bad_names_keep_the_default()
    {
        var asset = Enabled();
        var stored = new Dictionary<string, string> { ["Button_Interact"] = "R", ["Button_Jump"] = "NotAKey" };
        // The callback gives the stored key name for a binding name, or null where nothing is
        // stored. The count covers bindings really changed: Button_Interact takes R, while
        // "NotAKey" is logged and Button_Jump stays on Space.
        Assert.Equal(1, asset.ApplyStoredKeys(n => stored.GetValueOrDefault(n)));
        Assert.Equal(Key.R, asset["Interact"].bindings[0].boundKey);
        Assert.Equal(Key.Space, asset["Jump"].bindings[0].boundKey);
        Assert.True(LogContains("NotAKey"));
    }

    [Fact]
    public void A_clone_keeps_overrides_but_changes_and_updates_on_its_own()
    {
        var a = Enabled();
        a.RebindByName("Button_Interact", Key.Q);
        // Cloned after the rebind, so the copy has to carry the override along.
        var b = a.Clone();
        Assert.Equal("Q", b["Interact"].GetBindingDisplayString());
        b["Interact"].RemoveAllBindingOverrides();
        Assert.Equal("E", b["Interact"].GetBindingDisplayString());
        Assert.Equal("Q", a["Interact"].GetBindingDisplayString());
        Sys.Scripted.Press(Key.Q);
        Step();
        Assert.True(a["Interact"].IsPressed());
        // The clone went back to E, so Q moves the first set and leaves the clone alone.
        Assert.False(b["Interact"].IsPressed());
    }

    [Fact]
    public void A_missing_action_logs_once_and_is_never_pressed()
    {
        var asset = Enabled();
        // The indexer answers an unknown name with an action and not with null, so callers can
        // read it without a check. The second lookup must not log again.
        Assert.False(asset["Fly"].WasPressedThisFrame());
        Assert.False(asset["Fly"].IsPressed());
        Assert.Single(Logged, e => e.Message.Contains("Fly"));
    }

    /// <summary>A fault costs what it is in: the binding, the action or the map; the rest of
    /// the set stays (the surviving actions are listed, "-" for none).</summary>
    [Theory]
    [InlineData("maps:\n  - name: G\n    actions:\n      - name: A\n        bindings: [<Keyboard>/NotAKey, <Keyboard>/E]\n      - name: B\n", "bad.yaml:5", "A B")]
    [InlineData("maps:\n  - name: G\n    actions:\n      - name: A\n        type: Sometimes\n", "bad.yaml:5", "A")]
    [InlineData("maps:\n  - name: G\n    actions:\n      - name: A\n        bindings:\n          - { composite: 2DVector, up: <Keyboard>/W }\n", "bad.yaml:6", "A")]
    [InlineData("maps:\n  - name: G\n    colour: red\n    actions: [{ name: A }]\n", "bad.yaml:3", "A")]
    [InlineData("maps:\n  - name: G\n    actions:\n      - name: A\n      - { nmae: B }\n      - name: C\n", "bad.yaml:5", "A C")]
    [InlineData("maps:\n  - name: G\n    actions:\n      - name: A\n        bindings: [{ path: <Keyboard>/E, nmae: Button_A }]\n      - name: B\n        bindings: [<Keyboard>/B]\n", "bad.yaml:5", "A B")]
    [InlineData("maps:\n  - name: G\n    actions:\n      - name: A\n      - name: A\n", "appears twice", "A")]
    [InlineData("maps:\n  - name: G\n    actions: [ {name: A\n", "bad.yaml:", "-")]
    [InlineData("name: X\n", "no action maps", "-")]
    public void A_fault_is_logged_with_file_and_line_and_costs_only_what_it_is_in(string yaml, string expected, string survivors)
    {
        // Parse does not throw on these texts, even when the YAML itself is cut short; it returns
        // what it could read, and the faults are both in errors and in the log.
        var asset = InputActionAsset.Parse(yaml, "bad.yaml");
        Assert.NotEmpty(asset.errors);
        Assert.True(LogContains(expected), string.Join("\n", Logged.Select(l => l.Message)));
        var names = asset.AllActions().Select(a => a.name).ToArray();
        // "-" is needed because Split gives at least one entry, so an empty list could not be
        // written as text. In the first case the unknown key costs one binding, and B stays
        // although it has no bindings at all.
        Assert.Equal(survivors == "-" ? Array.Empty<string>() : survivors.Split(' '), names);
        // A missing action is never a failure: it is a detached action that is never pressed.
        Assert.False(asset["NoSuchAction"].IsPressed());
    }

    [Fact]
    public void A_mistyped_line_in_the_players_set_keeps_every_other_action_and_binding()
    {
        var text = File.ReadAllText(Path.Combine(QuietHalls.Platform.Data.Assets.Root, "input", "player.yaml"));
        var good = InputActionAsset.Parse(text, "player.yaml");
        // Replace changes nothing when the exact text is not found. If that line in player.yaml is
        // rewritten, the broken copy has no fault and the check for a single error below fails;
        // the search text here must then follow.
        var broken = InputActionAsset.Parse(text.Replace("{ path: <Keyboard>/E, name: Button_Interact }", "{ pth: <Keyboard>/E, name: Button_Interact }"), "player.yaml");
        Assert.Single(broken.errors);
        Assert.Contains("player.yaml:", broken.errors[0]);
        Assert.Equal(good.AllActions().Select(a => a.name), broken.AllActions().Select(a => a.name));
        // The whole entry with the mistyped key is lost, one binding fewer, while its action
        // stays.
        Assert.Equal(good["Interact"].bindings.Count - 1, broken["Interact"].bindings.Count);
        Assert.Equal(good["Look"].bindings.Count, broken["Look"].bindings.Count);
        Assert.Equal("Player", broken.actionMaps[0].name);
    }

    /// <summary>
    /// Turns each YAML file in the input folder into a test case, so a new action set is covered
    /// without a change here. Ordinal sorting keeps the order of the cases the same on every
    /// machine.
    /// </summary>
    public static TheoryData<string> ActionFiles()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(QuietHalls.Platform.Data.Assets.Root, "input");
        foreach (var f in Directory.GetFiles(dir, "*.yaml").Order(StringComparer.Ordinal)) data.Add("input/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ActionFiles))]
    public void Every_action_set_under_assets_loads_without_faults(string path)
    {
        var asset = InputActionAsset.Load(path);
        Assert.Empty(asset.errors);
        Assert.NotEmpty(asset.actionMaps);
    }

    [Fact]
    public void The_sample_action_set_has_every_action_the_game_reads()
    {
        var asset = InputActionAsset.Load("input/sample.yaml");
        Assert.Empty(asset.errors);
        // Uses FindAction and not the indexer, because the indexer gives an action even for a
        // missing name and the check for null would then always pass.
        foreach (var name in new[] { "Interact", "GetHelp", "UseInHand", "Drop", "Attack", "Scroll", "Escape", "ShowTasks", "Zoom", "Sprint", "Crouch", "Jump", "Look", "Move", "MouseDelta", "TouchPress", "TouchPosition", "TouchDelta" })
            Assert.NotNull(asset.FindAction(name));
    }

    [Fact]
    public void A_missing_file_logs_and_gives_an_empty_set()
    {
        var asset = InputActionAsset.Load("input/does_not_exist.yaml");
        // A missing file gives a set without maps instead of an exception, so the caller can go on
        // with it.
        Assert.Empty(asset.actionMaps);
        Assert.True(LogContains("does_not_exist.yaml"));
    }

    /// <summary>
    /// Nothing here subscribes to anything: PlayerInput finds the methods by name, "On" followed by
    /// the action's name. OnJump takes no argument and the others take the value, so both shapes
    /// have to work, and so does a private class.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<Vector2> Moves = new();
        public int Jumps, Escapes;
        public void OnMove(InputValue v) => Moves.Add(v.Get<Vector2>());
        public void OnJump() => Jumps++;
        public void OnEscape(InputValue v) => Escapes++;
    }
}
