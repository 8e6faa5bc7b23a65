/*
 * Drives the rebinding buttons, the binding table and the key queries with scripted key presses,
 * then compares the stored preference, the table entry, the button label and the player's action.
 * BuildBindings sets up the player, language and rebinding menu; Rebind takes one button through
 * its wait for a key. A test that needs a stored key or language writes it before BuildBindings,
 * because the components read the preferences when the menu starts. ControllerButtons,
 * mobileButtonsVoids and the move speeds are static members of ButtonPressController, so the tests
 * reach them without holding a controller. The phone tests set isMobileVersionStatic, which makes
 * the same queries answer from on-screen buttons.
 */
using QuietHalls.Game.Tests.Input;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Settings;

public sealed class KeyBindingTests : InputFixture
{
    private SceneObject _panel = null!;
    private TextLabel _panelText = null!;
    /// <summary>
    /// Filled by BuildBindings and keyed by preference name, so one string finds the button, its
    /// stored key and its entry in ControllerButtons.
    /// </summary>
    private readonly Dictionary<string, SetPrefs> _buttons = new();

    /// <summary>The player with its actions, the language, and a menu with rebinding buttons for
    /// "Interact" and "UseInHand" and the taken-key panel.</summary>
    private void BuildBindings(bool mobile = false)
    {
        Build(mobile);
        Make("Language").AddComponent<LanguageSetting>();
        var menu = Make("Controls");
        // The menu stays inactive until the buttons have their names, defaults and labels and the
        // panel exists. Its components then start on a finished tree instead of reading an unset
        // PrefName.
        menu.SetActive(false);
        menu.AddComponent<UiRect>();
        menu.AddComponent<ButtonPressController>();
        foreach (var (name, key) in new[] { ("Button_Interact", "E"), ("Button_UseInHand", "F") })
        {
            var b = Make(name, menu);
            b.AddComponent<UiRect>();
            Make(SetPrefs.LabelChildName, b).AddComponent<TextLabel>();
            var prefs = b.AddComponent<SetPrefs>();
            // The object's name doubles as the preference key; the default is what gets stored
            // when nothing usable is found under that key.
            prefs.PrefName = name;
            prefs.DefaultValueOfButton = key;
            _buttons[name] = prefs;
        }
        _panel = Make(ButtonPressController.ErrorPanelName, menu);
        _panel.AddComponent<UiRect>();
        _panelText = Make(ButtonPressController.ErrorTextName, _panel).AddComponent<TextLabel>();
        menu.SetActive(true);
        // One frame runs here, so a test sees the state after start-up as soon as BuildBindings
        // returns.
        Step();
    }

    /// <summary>
    /// Reads the text the button last wrote to. It throws if the name was not built or the button
    /// never found its label.
    /// </summary>
    private string Label(string binding) => _buttons[binding].lastTextFromButtonChanged!.text;

    /// <summary>
    /// Presses the given keys in the same frame and holds them for one step, since a key that is
    /// down and up again within a frame binds nothing. Passing several keys makes them compete for
    /// the binding.
    /// </summary>
    private void Rebind(string binding, params Key[] keys)
    {
        _buttons[binding].setPref();
        // The dots show that the wait has begun. They also mean that a later check for the old key
        // name proves the label was written back, not merely left alone.
        Assert.Equal("...", Label(binding));
        Step(2);
        foreach (var k in keys) InputSystem.Scripted.Press(k);
        Step();
        // The keys go up and a frame passes, so a test that presses a key afterwards gets a fresh
        // press.
        foreach (var k in keys) InputSystem.Scripted.Release(k);
        Step();
    }

    [Fact]
    public void First_start_stores_the_defaults_fills_the_table_and_hides_the_panel()
    {
        // Nothing was stored beforehand, so "E" and "F" can only come from DefaultValueOfButton.
        BuildBindings();
        Assert.Equal("E", Prefs.GetString("Button_Interact"));
        Assert.Equal(Key.E, ButtonPressController.ControllerButtons["Button_Interact"]);
        Assert.Equal(Key.F, ButtonPressController.ControllerButtons["Button_UseInHand"]);
        Assert.Equal("E", Label("Button_Interact"));
        // BuildBindings does not hide the panel itself; the start of the components has to do it.
        Assert.False(_panel.activeSelf);
        Assert.Same(_panel, ButtonPressController.buttonUsedPanel);
    }

    [Fact]
    public void Rebinding_interact_stores_the_key_and_every_prompt_naming_it_shows_the_new_key()
    {
        BuildBindings();
        Rebind("Button_Interact", Key.R);
        Assert.Equal("R", Prefs.GetString("Button_Interact"));
        Assert.Equal("R", Label("Button_Interact"));
        Assert.Equal(Key.R, ButtonPressController.ControllerButtons["Button_Interact"]);
        // The two log lines say "changing the control settings" and "free": the key was accepted
        // because no other binding held it.
        Assert.True(LogContains("Меняю настройки управления"));
        Assert.True(LogContains("Свободно"));

        // The prompt row written with the stored binding, and the action's own display string.
        var (row, words) = LanguageSetting.GETTextAndPrefsFromSerializeField("51;Button_Interact");
        // The string "51;Button_Interact" splits into row 51 and the words for its gaps. The
        // binding name has become "R" by then, which gives "R — open the door".
        Assert.Equal("R — open the door", LanguageSetting.GETRowData(row, words));
        Assert.Equal("R", Action("Interact").GetBindingDisplayString(0));

        // The action now answers to the new key, not the old one.
        InputSystem.Scripted.Press(Key.E);
        // The old key is held for a full frame and must not trigger the action. It is released
        // before R goes down, so the second check rests on R alone.
        Step();
        Assert.False(Action("Interact").WasPressedThisFrame());
        InputSystem.Scripted.Release(Key.E);
        InputSystem.Scripted.Press(Key.R);
        Step();
        Assert.True(Action("Interact").WasPressedThisFrame());
    }

    [Fact]
    public void A_key_another_binding_uses_is_refused_with_the_panel_naming_it()
    {
        BuildBindings();
        // F already belongs to Button_UseInHand, so the preference, the label and the table entry
        // must all stay at E.
        Rebind("Button_Interact", Key.F);
        Assert.Equal("E", Prefs.GetString("Button_Interact"));
        Assert.Equal("E", Label("Button_Interact"));
        Assert.Equal(Key.E, ButtonPressController.ControllerButtons["Button_Interact"]);
        Assert.True(_panel.activeSelf);
        Assert.Equal("The key F is already taken. Choose another one.", _panelText.text);
        // This log line means "taken", the counterpart of the "free" line that an accepted key
        // writes.
        Assert.True(LogContains("Занято"));
        Assert.True(LogContains("Key already Used. Try to set another Key"));
    }

    /// <summary>
    /// Pressing the button's own key E and pressing Escape both leave E in place and differ only in
    /// the log. With Z and B held together, B is bound. Mouse1 shows that the stored name and the
    /// displayed name are separate: "Mouse1" is saved while the label reads "Right Mouse".
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.E }, "Same button, not changing anything", "E", "E")]
    [InlineData(new[] { Key.Escape }, "Escape key is being pressed. Change canceled", "E", "E")]
    [InlineData(new[] { Key.Z, Key.B }, "Свободно", "B", "B")] // the lower key-code value wins
    [InlineData(new[] { Key.Mouse1 }, "Свободно", "Mouse1", "Right Mouse")]
    public void Rebinding_outcomes(Key[] pressed, string logLine, string bound, string shown)
    {
        BuildBindings();
        Rebind("Button_Interact", pressed);
        Assert.True(LogContains(logLine));
        Assert.Equal(bound, Prefs.GetString("Button_Interact"));
        Assert.Equal(shown, Label("Button_Interact"));
        // None of these outcomes is a conflict with another binding, so the panel must stay
        // hidden, even for the cancelled ones.
        Assert.False(_panel.activeSelf);
    }

    /// <summary>
    /// The stored name is the same in every language and only the displayed name changes: LeftShift
    /// reads "Left Shift" under 0 and "Левый Shift" under 1. Tab under 1 keeps its name.
    /// </summary>
    [Theory]
    [InlineData(0, "LeftShift", "Left Shift")]
    [InlineData(1, "LeftShift", "Левый Shift")]
    [InlineData(2, "Mouse0", "Linke Maustaste")]
    [InlineData(13, "Space", "空格")]
    [InlineData(1, "Tab", "Tab")]
    public void Prompts_and_the_menu_name_keys_as_the_language_reads_them(int language, string stored, string shown)
    {
        Prefs.SetInt("Language_number", language);
        Prefs.SetString("Button_Interact", stored);
        BuildBindings();
        SceneObject.Find("Language")!.GetComponent<LanguageSetting>()!.changeLanguage(null);
        var (_, words) = LanguageSetting.GETTextAndPrefsFromSerializeField("34;Button_Interact");
        // The part before the semicolon is the row number, so a single binding name yields a list
        // of exactly one word.
        Assert.Equal(new[] { shown }, words);
        // The menu shows the same name when it opens again.
        var menu = _buttons["Button_Interact"].sceneObject.parent!;
        // Closing and opening the menu makes the button write its label again, this time with the
        // key name of the chosen language.
        menu.SetActive(false);
        menu.SetActive(true);
        Assert.Equal(shown, Label("Button_Interact"));
    }

    [Fact]
    public void Closing_the_menu_during_the_wait_shows_the_key_again_and_binds_nothing()
    {
        BuildBindings();
        _buttons["Button_Interact"].setPref();
        Step(2);
        _buttons["Button_Interact"].sceneObject.parent!.SetActive(false);
        // There is no step between closing the menu and this check, so the label has to be
        // restored by the closing itself, not by a later frame.
        Assert.Equal("E", Label("Button_Interact"));
        InputSystem.Scripted.Press(Key.R);
        // R is pressed only after the wait has ended. Had the wait outlived the menu, these two
        // frames would have stored R.
        Step(2);
        Assert.Equal("E", Prefs.GetString("Button_Interact"));
        Assert.False(_buttons["Button_Interact"].IsWaitingForKey);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_binds_nothing_and_the_button_shows_its_key_again()
    {
        BuildBindings();
        _buttons["Button_Interact"].setPref();
        Step(2);
        // Tap presses and releases within one frame, so by the time the button looks for a held
        // key there is none. The wait ends with the old binding instead of staying open.
        InputSystem.Scripted.Tap(Key.R);
        Step(2);
        Assert.Equal("E", Prefs.GetString("Button_Interact"));
        Assert.Equal("E", Label("Button_Interact"));
        Assert.True(LogContains("No key held, not changing anything"));
    }

    /// <summary>
    /// Both words take the same path: the name is rejected and logged, and the default "E" replaces
    /// it in the preferences as well as in the table.
    /// </summary>
    [Theory]
    [InlineData("Banana")]
    [InlineData("F13")]
    public void A_stored_word_that_is_no_key_falls_back_to_the_default_with_a_log_line(string word)
    {
        Prefs.SetString("Button_Interact", word);
        BuildBindings();
        Assert.Equal("E", Prefs.GetString("Button_Interact"));
        Assert.Equal(Key.E, ButtonPressController.ControllerButtons["Button_Interact"]);
        Assert.True(LogContains($"\"{word}\" is not a key name"));
    }

    [Fact]
    public void A_binding_stored_as_a_number_is_replaced_by_the_default()
    {
        // The preference exists but holds an integer where a key name is expected. It is treated
        // like an unusable word, and the default "F" is stored over it.
        Prefs.SetInt("Button_UseInHand", 7);
        BuildBindings();
        Assert.Equal("F", Prefs.GetString("Button_UseInHand"));
        Assert.Equal(Key.F, ButtonPressController.ControllerButtons["Button_UseInHand"]);
    }

    [Fact]
    public void A_stored_binding_is_read_back_at_the_next_start_and_applied_to_the_actions()
    {
        // T differs from the default E, so finding it on the label and in the action proves that
        // the stored value was read and not overwritten at start.
        Prefs.SetString("Button_Interact", "T");
        BuildBindings();
        Assert.Equal("T", Label("Button_Interact"));
        Assert.Equal("T", Action("Interact").GetBindingDisplayString(0));
    }

    [Fact]
    public void Desktop_queries_read_the_bound_keys_and_an_unknown_name_is_logged_not_thrown()
    {
        BuildBindings();
        InputSystem.Scripted.Press(Key.F);
        Step();
        // The first frame of a press satisfies both queries. On the next frame F is still held, so
        // only isButtonPressed stays true. Passing true does not use up a desktop press, as the
        // second query still answers.
        Assert.True(ButtonPressController.isButtonPressed("Button_UseInHand", true));
        Assert.True(ButtonPressController.isButtonPressedDown("Button_UseInHand", true));
        Step();
        Assert.True(ButtonPressController.isButtonPressed("Button_UseInHand", true));
        Assert.False(ButtonPressController.isButtonPressedDown("Button_UseInHand", true));
        // A name missing from the table gives false and a log line, so a caller gets an answer
        // instead of an exception.
        Assert.False(ButtonPressController.isButtonPressed("Button_Fly", false));
        Assert.True(LogContains("Button_Fly is not in the binding table"));
    }

    [Fact]
    public void On_phones_a_consuming_query_answers_once_per_press_of_the_on_screen_button()
    {
        BuildBindings(mobile: true);
        GlobalManager.isMobileVersionStatic = true;
        var button = Make("Button_Interact_OnScreen").AddComponent<MobileButtonVoids>();
        ButtonPressController.mobileButtonsVoids["Button_Interact"] = button;
        button.IsPressed = true;
        // With true as second argument the query uses up the press: the first call answers true
        // and the next false, with no frame between them. With false the press stays, so the last
        // two calls both answer true.
        Assert.True(ButtonPressController.isButtonPressed("Button_Interact", true));
        Assert.False(ButtonPressController.isButtonPressed("Button_Interact", true));
        button.IsPressed = true;
        Assert.True(ButtonPressController.isButtonPressedDown("Button_Interact", false));
        Assert.True(ButtonPressController.isButtonPressedDown("Button_Interact", false));
    }

    /// <summary>
    /// Every query moves the value by 0.1 towards the binding's direction, so three calls give 0.3
    /// or -0.3 on one axis and leave the other at 0. The expected values rely on both speeds
    /// starting at zero.
    /// </summary>
    [Theory]
    [InlineData("Button_GoForward", 0.3f, 0f)]
    [InlineData("Button_GoBack", -0.3f, 0f)]
    [InlineData("Button_GoLeft", 0f, -0.3f)]
    [InlineData("Button_GoRight", 0f, 0.3f)]
    public void Movement_bindings_step_their_value_towards_the_direction(string name, float vertical, float horizontal)
    {
        // BuildBindings creates only two bindings, so the movement name is put into the table by
        // hand.
        ButtonPressController.ControllerButtons[name] = Key.K;
        InputSystem.Scripted.Press(Key.K);
        Step();
        for (var i = 0; i < 3; i++) Assert.True(ButtonPressController.isSpecialButtonPressed(name));
        Assert.Equal(vertical, ButtonPressController.VerticalMoveSpeed, 5);
        Assert.Equal(horizontal, ButtonPressController.HorizontalMoveSpeed, 5);
        // Twenty more steps of 0.1 would carry 0.3 to 2.3; the value must stop at 1 or -1.
        // Math.Sign gives 0 for the axis that is not used, which must remain at rest.
        for (var i = 0; i < 20; i++) ButtonPressController.extraActionForButtonPressed(name);
        Assert.Equal(Math.Sign(vertical), ButtonPressController.VerticalMoveSpeed, 5);
        Assert.Equal(Math.Sign(horizontal), ButtonPressController.HorizontalMoveSpeed, 5);
    }
}

/// <summary>
/// Uses the controls prefab, whose buttons sit in the hub's own dictionary, instead of registering
/// one with ButtonPressController by hand.
/// </summary>
public sealed class MobileBindingTests : InputFixture
{
    [Fact]
    public void On_phones_the_queries_fall_back_to_the_hubs_on_screen_buttons()
    {
        Build(mobile: true, controlsPrefab: "prefabs/ui/mobile_controls");
        GlobalManager.isMobileVersionStatic = true;
        Make("Bindings").AddComponent<ButtonPressController>();
        Step(2);
        var jump = Hub.mobileButtonsVoids["Button_Jump"];
        jump.IsPressed = true;
        Assert.True(ButtonPressController.isButtonPressedDown("Button_Jump", true));
        // The query clears IsPressed on the hub's button itself, which is why the second query
        // finds nothing left to answer.
        Assert.False(jump.IsPressed);
        Assert.False(ButtonPressController.isButtonPressedDown("Button_Jump", true));
    }
}
