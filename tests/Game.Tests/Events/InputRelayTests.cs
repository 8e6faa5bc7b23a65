/*
 * Checks IFChecker, which fires its event when a named input action is pressed while a referenced
 * object is shown. Each test builds the input setup, fills the checker's public fields and steps
 * frames, then counts the listener calls or the log entries.
 */
using QuietHalls.Game.Tests.Input;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Game.Tests.Events;

public sealed class InputRelayTests : InputFixture
{
    private sealed class Hits : Component
    {
        public int count;
        public void Hit() => count++;
    }

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 2)] // both references hold: the event fires once for each
    public void Input_relay_fires_on_the_action_while_its_object_is_shown(bool noteShown, bool labelToo, int expected)
    {
        Build(mobile: false);
        var note = Make("Note");
        note.SetActive(noteShown);
        var checker = Make("Checker").AddComponent<IFChecker>();
        checker.nameOfAction = "Interact";
        checker.isGameObjectIsActive = note;
        // Without a label the reference stays null and adds no call, which is why the first case
        // expects 1 and not 2.
        if (labelToo) checker.isTextLabelEnabled = Make("Label").AddComponent<TextLabel>();
        var hits = Make("Hits").AddComponent<Hits>();
        checker.callVoidOnNameOfActionTrigger.AddListener(hits.Hit, hits);
        Step(2);
        Assert.Equal(0, hits.count);

        InputSystem.Scripted.Press(Key.E);
        Step();
        InputSystem.Scripted.Release(Key.E);
        // The extra frames would reveal a second firing on release or on later frames.
        Step(3);
        Assert.Equal(expected, hits.count);
    }

    [Fact]
    public void Input_relay_with_an_unknown_action_logs_once_and_stays_quiet()
    {
        Build(mobile: false);
        var checker = Make("Checker").AddComponent<IFChecker>();
        checker.nameOfAction = "Dance";
        checker.isGameObjectIsActive = Make("Note");
        // Three frames pass with the bad name, yet the assert allows one message, so a log entry
        // per frame would fail.
        Step(3);
        Assert.Single(Logged, e => e.Message.Contains("no input action named \"Dance\""));
    }
}
