using QuietHalls.Pilot;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Pilot;

/// <summary>One player, two days in one run of the program, with the settings changed between them
/// as a player would change them: another language and a fast mouse for the first day (Dima's cars,
/// the guard's catch, the exam, lunch, bed), another language and a slow mouse for the second (the
/// vitamins swallowed, to the EndBed screen). What the first day leaves behind (the stored
/// settings, the endings, the game's statics) must not trip up the second.</summary>
public sealed class PilotSettingsTests : EngineTestBase
{
    public PilotSettingsTests()
    {
        QuietHalls.Platform.Data.Assets.Reset();
        Engine.SceneSource = new YamlSceneSource(QuietHalls.Platform.Data.Assets.Root);
    }

    /// <summary>The settings menu's way: stored, then every language user and settings menu told.</summary>
    private static void Choose(int language, float mouseSpeed)
    {
        Prefs.SetInt(LanguageSetting.LanguageNumberKey, language);
        foreach (var l in SceneObject.FindObjectsOfType<LanguageSetting>(includeInactive: true)) l.changeLanguage(null);
        Prefs.SetFloat("sliderMouseSpeed", mouseSpeed);
        foreach (var m in SceneObject.FindObjectsOfType<MenuSettings>(includeInactive: true)) m.UpdateSettingsInMenu();
    }

    private PilotRun Play(PilotGoal goal, bool caught, float mouseSpeed)
    {
        Engine.LoadSceneImmediately("MainMenuScene");
        var run = PilotRun.Play(goal, 20 * 60f, Engine, caught);
        Assert.True(run.Pilot.Succeeded, $"{goal}: {run.Pilot.Failure ?? "out of time"}\n{string.Join("\n", run.Pilot.Journal)}");
        // The day was played at the chosen mouse speed: the pilot had to allow for it.
        Assert.Equal(mouseSpeed, SceneObject.FindWithTag("GlobalManager")!.GetComponent<GlobalManager>()!.mouseLook!.mouseSensitivity);
        return run;
    }

    [Fact]
    public void Two_days_in_one_run_in_other_languages_with_a_fast_and_then_a_slow_mouse()
    {
        Engine.LoadSceneImmediately("MainMenuScene");
        // A player who has started the game before (a first start writes the default settings).
        Prefs.SetString(MenuSettings.FirstRunKey, "F");
        Choose(language: 8, mouseSpeed: 14f); // Japanese
        var first = Play(PilotGoal.Night, caught: true, mouseSpeed: 14f);
        foreach (var step in new[] { "gave Dima ToyCar3", "caught by the guard", "handed the test in", "ate lunch", "the night has come" })
            Assert.Contains(first.Pilot.Journal, l => l.Contains(step));

        Choose(language: 1, mouseSpeed: 5f); // Russian
        Play(PilotGoal.EndBed, caught: false, mouseSpeed: 5f);
        Assert.Equal(1, Prefs.GetInt("EndBed", 0));
        Assert.Equal(1, Prefs.GetInt(LanguageSetting.LanguageNumberKey, 0));
    }
}
