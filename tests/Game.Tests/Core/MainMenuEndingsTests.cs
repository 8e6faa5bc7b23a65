/*
 * Checks that the main menu scene turns stored ending flags into visible marks, a count and the
 * right Play label. Both tests go through OpenMenu, which writes the flags to Prefs before it
 * loads the scene, so the menu's own start-up code has to read them. Results are then read from
 * scene objects found by path, so a rename in the scene breaks these tests.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Core;

/// <summary>The main menu as the game opens it: a mark per ending reached, the count, and Play
/// turned into "start again" once any ending has been reached.</summary>
public sealed class MainMenuEndingsTests : EngineTestBase
{
    /// <summary>
    /// Kept in the order of ToBeContinuedCanvas.EndingKeys: the loop below uses one index for both,
    /// so key i decides the mark Marks[i].
    /// </summary>
    private static readonly string[] Marks = { "Ventilation", "Night", "Bed", "Basement" };

    private void OpenMenu(params string[] reached)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        foreach (var key in reached) Prefs.SetInt(key, 1);
        Engine.SceneSource = new YamlSceneSource(Platform.Data.Assets.Root);
        Engine.LoadSceneImmediately("MainMenuScene");
        Step(3);
    }

    /// <summary>
    /// Inactive objects are included because one of each Reached and Missing pair is hidden.
    /// </summary>
    private static SceneObject Obj(string path) => SceneObject.Find(path, includeInactive: true)!;

    [Theory]
    [InlineData("")]
    [InlineData("EndBed,EndNight")]
    [InlineData("EndVentilation,EndNight,EndBed,EndBasement")]
    public void The_menu_marks_each_ending_reached_and_counts_them(string keys)
    {
        // Dropping empty entries turns the case "" into no keys at all, so its expected count is
        // 0.
        var reached = keys.Split(',', StringSplitOptions.RemoveEmptyEntries);
        OpenMenu(reached);
        for (var i = 0; i < 4; i++)
        {
            var isReached = reached.Contains(ToBeContinuedCanvas.EndingKeys[i]);
            Assert.Equal(isReached, Obj($"Menu/Endings/{Marks[i]}/Reached").activeSelf);
            Assert.Equal(!isReached, Obj($"Menu/Endings/{Marks[i]}/Missing").activeSelf);
        }
        Assert.Equal(LanguageSetting.GETRowData(678, new[] { reached.Length.ToString() }), Obj("Menu/Endings/Count").GetComponent<TextLabel>()!.text);
        Assert.Equal(reached.Length == 0, Obj("Menu/Play/Label").activeSelf);
        Assert.Equal(reached.Length > 0, Obj("Menu/Play/AgainLabel").activeSelf);
    }

    [Fact]
    public void Starting_again_opens_the_first_day_and_keeps_the_endings()
    {
        OpenMenu("EndNight");
        SceneObject.FindWithTag("GlobalManager")!.GetComponent<MainMenu>()!.StartAgain();
        // The day loads in the background behind the transition.
        var until = DateTime.UtcNow.AddSeconds(30);
        // The time limit makes a load that never finishes fail at the next assert instead of
        // hanging the run.
        while (SceneManager.activeSceneName != "SampleScene" && DateTime.UtcNow < until) { Step(); Thread.Sleep(2); }
        Assert.Equal("SampleScene", SceneManager.activeSceneName);
        Assert.Equal(1, MainMenu.EndingsReached());
    }
}
