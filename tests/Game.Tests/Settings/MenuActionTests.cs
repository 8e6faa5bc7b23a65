/*
 * Calls the settings menu's public actions directly, as its controls would, and checks their
 * effect on the hub's components, the language, scene loading and the quit request. Most tests
 * start from BuildMenu, which supplies Hub and Menu, and then add the one component the action
 * needs. Scene loads use a name that does not exist, so the log shows that a load was attempted
 * without the test changing scene. The last test builds its own objects, because the language must
 * be stored before they start.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Settings;

public sealed class MenuActionTests : MenuFixture
{
    [Fact]
    public void Input_and_interaction_switches_reach_the_hubs_components()
    {
        BuildMenu();
        var input = Make("PlayerInput").AddComponent<PlayerInput>();
        var dispatcher = Make("Player").AddComponent<interactive>();
        // The hub gets these references after the menu has started, so the switches have to look
        // them up at the moment they are called.
        Hub!.playerInput = input;
        Hub._interactive = dispatcher;
        Menu.turnOffInputSystem();
        Menu.disableInteractive();
        Assert.False(input.enabled);
        Assert.False(dispatcher.enabled);
        Menu.turnOnInputSystem();
        Menu.enableInteractive();
        Assert.True(input.enabled);
        Assert.True(dispatcher.enabled);
    }

    [Fact]
    public void The_language_drop_down_changes_and_stores_the_language()
    {
        BuildMenu();
        Hub!.sceneObject.AddComponent<LanguageSetting>();
        Step();
        var dropdown = Make("Language").AddComponent<Dropdown>();
        dropdown.AddOptions(Languages_Names());
        // The value is set silently, so the explicit call below is the only thing that can change
        // the language.
        dropdown.SetValueWithoutNotify(1);
        Menu.changeLanguageFromSettingMenu(dropdown);
        Assert.Equal(1, Prefs.GetInt(LanguageSetting.LanguageNumberKey, -1));
        // Row 1 is read in the language now active, and its text up to the first semicolon is that
        // language's own name.
        Assert.Equal("Русский", LanguageSetting.GETRowData(1, null).Split(';')[0]);
    }

    private static IEnumerable<string> Languages_Names() => new[] { "English", "Русский", "Deutsch" };

    [Fact]
    public void A_hard_scene_load_with_ads_on_but_no_ad_controller_logs_and_still_loads()
    {
        BuildMenu();
        Hub!.IsAdTurnOn = true;
        // The missing controller must cost only a log line. The second check finds the scene's
        // name in the log, which shows that the load was still tried.
        Menu.HardLoadScene("NoSuchScene");
        Assert.True(LogContains("no interstitial controller"));
        Step();
        Assert.True(LogContains("NoSuchScene"));
    }

    [Fact]
    public void A_hard_scene_load_with_ads_on_and_a_controller_logs_no_error()
    {
        BuildMenu();
        Hub!.IsAdTurnOn = true;
        Make("Ads").AddComponent<InterstitialAdController>();
        Step();
        // Lines logged while the menu was built are dropped, so only errors from the two loads are
        // judged.
        lock (Logged) Logged.Clear();
        Menu.HardLoadScene("NoSuchScene");
        Menu.HardLoadScene("NoSuchScene");
        // The only errors are about the scene itself, none about showing the ad.
        lock (Logged) Assert.All(Logged.Where(e => e.Level == LogLevel.Error), e => Assert.Contains("NoSuchScene", e.Message));
    }

    [Fact]
    public void Quitting_asks_the_application_to_close()
    {
        BuildMenu();
        Menu.CloseTheGame();
        // Quitting only raises a flag here, which lets the test run go on and read it.
        Assert.True(AppInfo.QuitRequested);
    }

    [Fact]
    public void Option_texts_follow_the_language_and_the_language_drop_down_shows_the_stored_language()
    {
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, 1);
        Make("Language").AddComponent<LanguageSetting>();
        Step();
        var holder = Make("Quality");
        holder.SetActive(false);
        var quality = holder.AddComponent<Dropdown>();
        quality.AddOptions(new[] { "Full", "Half", "4x" });
        // Each number is the language row for the option at the same position. Rows 26 and 27
        // replace the first two texts, while 0 leaves "4x" as written. The object is inactive
        // until the array is set, so the component starts with it in place.
        holder.AddComponent<LocalisedDropdownOptions>().numbersOfRows = new[] { 26, 27, 0 };
        holder.SetActive(true);
        Step();
        Assert.Equal(LanguageSetting.GETRowData(26, null), quality.options[0].text);
        Assert.NotEqual("Full", quality.options[0].text);
        Assert.Equal("4x", quality.options[2].text);

        var languages = Make("Languages").AddComponent<Dropdown>();
        languages.AddOptions(new[] { "English", "Русский", "Deutsch" });
        MenuObject = Make("Menu");
        MenuObject.SetActive(false);
        var menu = MenuObject.AddComponent<MenuSettings>();
        menu.dropDownLanguage = languages;
        // The drop-down takes the stored index 1 as soon as the menu becomes active; no frame runs
        // before the check.
        MenuObject.SetActive(true);
        Assert.Equal(1, languages.value);
    }
}
