/*
 * Loads the day scene as the desktop or the phone build and checks which text rows the dialogue
 * panel shows as game time passes. The abstract base hands the build to the player fixture and
 * holds the timed check; the two sealed classes supply the expected rows.
 */
using QuietHalls.Game.Tests.Player;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Scenes;

/// <summary>The first minutes' hints name the controls of the build being played.</summary>
public abstract class DayHintTests : PlayerSceneFixture
{
    protected DayHintTests(bool mobile) : base("SampleScene", mobile) { }

    protected void HintsAre(int moveRow, int useRow)
    {
        var text = SceneObject.Find("MainCanvas/DialoguePanel/DialogueText", includeInactive: true)!.GetComponent<Platform.UI.TextLabel>()!;
        // The times add up: the second hint is read 19 seconds after the first wait began.
        StepSeconds(12f);
        Assert.Equal(LanguageSetting.GETRowData(moveRow, null), text.text);
        StepSeconds(7f);
        Assert.Equal(LanguageSetting.GETRowData(useRow, null), text.text);
    }
}

public sealed class DayHintDesktopTests() : DayHintTests(mobile: false)
{
    [Fact]
    public void The_desktop_hints_name_the_keys_and_the_mouse() => HintsAre(500, 501);
}

public sealed class DayHintPhoneTests() : DayHintTests(mobile: true)
{
    [Fact]
    public void The_phone_hints_name_the_stick_and_the_buttons() => HintsAre(691, 692);
}
