/*
 * Builds a small exam with one classmate bot and lets simulated time pass while it answers. Build
 * supplies the true answers, three sheets of boxes and the error limit; the tests then read the
 * bot's list of chosen errors, its answered list and the active markers. Question numbers count
 * from zero, so the last of ten is 9. The long waits cover the whole exam, since the bot answers
 * at its own pace.
 */
using QuietHalls.Platform;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>A classmate answering on his own sheet, on a small exam built here: how many answers
/// it gets wrong, that the last is always right, and the pages it turns.</summary>
public sealed class ClassmateTests : EngineTestBase
{
    /// <summary>
    /// Each entry is the name of the right box: the letter is the question and the digit the
    /// option, so C_2 means the third box of question 2.
    /// </summary>
    private static readonly string[] Truth = { "A_1", "B_0", "C_2", "D_1", "E_0", "F_2", "G_1", "H_0", "I_1", "J_2" };

    /// <summary>
    /// The classmate stays inactive until its sheets, boxes and fields are in place, so that its
    /// start-up finds them complete. Every sheet carries the same box names, and markers begin
    /// hidden.
    /// </summary>
    private (ExamInClassrom exam, ExamInClass_Bot bot) Build(int maxErrors, int questions = 10)
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        var examObject = Make("Exam");
        var exam = new ExamInClassrom();
        exam.listOfTrueAnswers.AddRange(Truth.Take(questions));
        examObject.Attach(exam);

        var kid = Make("Classmate");
        kid.SetActive(false);
        for (var p = 0; p < 3; p++)
        {
            var page = Make(ExamInClass_Bot.PagePrefix + p, kid);
            for (var q = 0; q < questions; q++)
                for (var o = 0; o < 3; o++)
                {
                    var box = Make($"{Truth[q][0]}_{o}", page);
                    Make("Marker", box).SetActive(false);
                }
        }
        var bot = new ExamInClass_Bot { _examInClassromMain = exam, _maxErrors = maxErrors };
        kid.Attach(bot);
        kid.SetActive(true);
        return (exam, bot);
    }

    /// <summary>
    /// The expected count is the smaller of the limit and 9: a limit of 3 gives 3 errors, while 10
    /// and 25 both give 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(9, 9)]
    [InlineData(10, 9)]   // as many wrong answers as questions cannot be drawn: the last is always right
    [InlineData(25, 9)]
    public void A_classmate_gets_the_drawn_number_of_answers_wrong_and_never_the_last(int maxErrors, int wrong)
    {
        var (_, bot) = Build(maxErrors);
        Step(2);
        Assert.Equal(wrong, bot._generatedErrorsList.Count);
        // Equal counts with and without duplicates prove that no question was drawn twice.
        Assert.Equal(wrong, bot._generatedErrorsList.Distinct().Count());
        Assert.DoesNotContain(Truth.Length - 1, bot._generatedErrorsList);

        // 110 simulated seconds, enough for all ten questions to be answered.
        StepSeconds(10 * 9 + 20);
        Assert.Equal(Enumerable.Range(0, 10), bot.answered.Select(a => a.question));
        Assert.Equal(10 - wrong, bot.answered.Count(a => a.right));
        Assert.True(bot.answered[^1].right);
        Assert.True(LogContains("TrueNOMER 9"));
    }

    [Fact]
    public void Ticks_mark_a_box_of_every_question_on_every_sheet_and_wrong_ones_miss_the_truth()
    {
        var (_, bot) = Build(maxErrors: 4);
        StepSeconds(10 * 9 + 20);
        var kid = bot.sceneObject;
        foreach (var (q, right) in bot.answered)
        {
            var ticked = Enumerable.Range(0, 3)
                .Where(o => kid.FindDescendant($"{Truth[q][0]}_{o}")!.FindChild("Marker", includeInactive: true)!.activeSelf)
                .ToList();
            Assert.Single(ticked);
            // The recorded verdict must agree with the visible tick. For question 2, a tick in C_2
            // has to be recorded as right and one in C_0 as wrong.
            Assert.Equal(right, $"{Truth[q][0]}_{ticked[0]}" == Truth[q]);
        }
    }

    [Fact]
    public void The_classmate_turns_to_the_second_sheet_after_question_four_and_leafs_through_once_done()
    {
        var (exam, bot) = Build(maxErrors: 0);
        var kid = bot.sceneObject;
        SceneObject Page(int p) => kid.FindChild(ExamInClass_Bot.PagePrefix + p, includeInactive: true)!;
        Step(2);
        Assert.True(Page(0).activeSelf);
        Assert.False(Page(1).activeSelf);

        // Five answers means questions 0 to 4 are done, and the sheet must have turned by then.
        // The limit is 3600 frames, a minute at 60 per second.
        Assert.True(StepUntilTrue(() => bot.answered.Count == 5, 60 * 60), "five answers within a minute");
        Assert.True(Page(1).activeSelf, "question five is on the second sheet");
        Assert.False(Page(0).activeSelf);

        StepSeconds(10 * 9 + 20);
        var seen = new HashSet<int>();
        // Thirty seconds of frames are sampled one by one, because a page shown briefly between
        // two checks would otherwise be missed.
        for (var i = 0; i < 60 * 30; i++)
        {
            Step();
            seen.Add(bot.lastPageNumber);
        }
        Assert.True(seen.Count >= 2, "done, the classmate leafs through his sheets");

        exam.isExamFinished = true;
        // Six seconds let a page turn already under way finish; after that the page must hold
        // still for twenty more.
        StepSeconds(6f);
        var page = bot.lastPageNumber;
        StepSeconds(20f);
        Assert.Equal(page, bot.lastPageNumber);
    }

    /// <summary>
    /// Tests the condition before each step, so it may use no frames at all, and once more at the
    /// end, so success on the last allowed frame counts.
    /// </summary>
    private bool StepUntilTrue(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }
}
