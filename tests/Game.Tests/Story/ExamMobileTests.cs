/*
 * Plays the exam once in the phone build and compares the touch controls while seated with those
 * after handing in. The base constructor starts the scene as mobile, PlaceAt puts the player
 * straight into the trigger, and the hub's button table and joystick fields are read before and
 * after FinishExam is pressed.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>The exam in the phone build: the buttons it needs are lit, the others put away, and the
/// whole screen turns the view; handing in puts everything back.</summary>
public sealed class ExamMobileTests : SchoolSceneFixture
{
    public ExamMobileTests() : base(mobile: true) { }

    /// <summary>
    /// Reads the button's own active flag, so a hidden parent would not change the answer.
    /// </summary>
    private bool Shown(string button) => Hub.mobileButtonsVoids[button].sceneObject.activeSelf;

    [Fact]
    public void Sitting_the_exam_on_a_phone_swaps_the_controls_and_handing_in_brings_them_back()
    {
        Assert.True(Hub.isMobileVersion);
        var exam = SceneObject.Find("ExamTrigger")!.GetComponent<ExamInClassrom>()!;
        PlaceAt(-15f, 7.4f, 0f);
        Assert.True(StepUntil(() => exam.IsSeated, 30), "standing in the trigger seats the player");
        Step(2);
        Assert.Contains("Button_Zoom", Hub.MobileButtonsToActivate);
        Assert.Contains("Button_Interact", Hub.MobileButtonsToActivate);
        Assert.False(Shown("Button_Jump"));
        Assert.False(Shown("Button_Crouch"));
        Assert.True(Shown("Button_Zoom"));
        Assert.True(Hub._joystickTouchFieldFullScreen!.activeSelf);
        Assert.False(Hub._joystickTouchField!.activeSelf);

        // The on-screen button names no target; the second camera's centre picks it, so the aim
        // must come before the tap.
        Hub.secondCamera!.transform.LookAt(Centre("ExamButtons/FinishExam"));
        Keys.Tap("<OnScreen>/Button_Interact");
        Step(3);
        Assert.True(exam.IsExamFinished);
        Assert.True(Shown("Button_Jump"));
        Assert.False(Shown("Button_Zoom"));
        Assert.False(Hub._joystickTouchFieldFullScreen.activeSelf);
        Assert.True(Hub._joystickTouchField.activeSelf);
        Assert.DoesNotContain("Button_Zoom", Hub.MobileButtonsToActivate);
    }
}
