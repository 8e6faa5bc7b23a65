/*
 * Drives the classroom exam in the loaded school scene with simulated keys and camera aim, then
 * reads the outcome from the exam component, the hub and the labels. The tests that play the scene
 * call SitDown first, because seating switches on the second camera that Tick aims. Tick serves
 * answer boxes as well as the page and hand-in buttons. The grade table is checked without any
 * play, through the static Grade method.
 */
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Story;

/// <summary>The classroom exam as a player sits it: walking up to the free desk, ticking answers
/// with the second camera's centre, turning pages, handing in.</summary>
public sealed class ExamTests : SchoolSceneFixture
{
    private ExamInClassrom Exam => Obj("ExamTrigger").GetComponent<ExamInClassrom>()!;
    private CameraController SecondController => Hub.secondCamera!.GetComponent<CameraController>()!;

    /// <summary>Walks up the aisle into the exam trigger by holding W.</summary>
    private void SitDown()
    {
        PlaceAt(-15f, 4f, 0f);
        Hold(Key.W);
        Assert.True(StepUntil(() => Exam.IsSeated, 180), $"walking up the aisle should seat the player, stuck at {Position}");
        // W has to be let go here, or the key would still be held during everything the test does
        // next.
        Let(Key.W);
        Step(2);
    }

    /// <summary>
    /// Aims at the centre of the first mesh renderer under the object, falling back to its
    /// position, and then taps E. The player must already be seated, since only the second camera
    /// is turned.
    /// </summary>
    private void Tick(string box)
    {
        AimSecondAt(box);
        TapE();
    }

    [Fact]
    public void Walking_up_to_the_desk_seats_the_player_with_the_second_camera_and_the_hint()
    {
        SitDown();
        Assert.True(Hub.secondCamera!.activeSelf);
        Assert.False(Hub.mainCamera!.activeSelf);
        Assert.False(Hub.mainCanvas!.activeSelf);
        Assert.True(Hub.notMainCanvas!.activeSelf);
        Assert.True(Hub.UseAnything);
        Assert.True(Movement.stopMove);
        Assert.False(Look.status);
        Assert.True(SecondController.status);
        Assert.Equal(0f, Hub.secondCamera.GetComponent<Camera>()!.depth);
        // The expected hint is built from the language table and stripped of invisible characters,
        // so the check follows the table and not a fixed wording.
        var keys = LanguageSetting.ClearStringOfInvisibleCharacters(LanguageSetting.GETRowData(ExamInClassrom.HintRow + 1, null));
        Assert.Contains(keys, Hub.secondCameraSmallHint!.text);
        Assert.Equal("1/3", Obj("NotMainCanvas/PageNumber").GetComponent<Platform.UI.TextLabel>()!.text);
        Assert.All(Obj("ExamTrigger").GetComponent<ExamInClassrom>()!.skinnedMeshRenderersOfFpp, r => Assert.False(r.enabled));
    }

    [Fact]
    public void Known_ticks_give_their_score_strike_the_exam_and_give_the_player_back_standing_at_the_exit()
    {
        SitDown();
        // Right: A_1, B_0 and C_2 on page 1; wrong: D_2. A second box of question A does not count.
        Tick("ExamSheet/Page0/A_1");
        // Question A already has A_1, so this tick must leave both the list and the marker
        // unchanged.
        Tick("ExamSheet/Page0/A_0");
        Tick("ExamSheet/Page0/B_0");
        Tick("ExamSheet/Page0/C_2");
        Tick("ExamSheet/Page0/D_2");
        // Answers are kept in the order they were ticked, under the box's own name without its
        // path; the refused A_0 leaves no gap.
        Assert.Equal(new[] { "A_1", "B_0", "C_2", "D_2" }, Exam.listOfAnswers);
        Assert.True(Obj("ExamSheet/Page0/A_1/Marker").activeSelf);
        Assert.False(Obj("ExamSheet/Page0/A_0/Marker").activeSelf, "the first tick of a question stands");

        // Page 2: one more right answer (E_1, Jupiter).
        Tick("ExamButtons/GoNext");
        Assert.Equal(1, Exam.ActualPageNumber);
        Tick("ExamSheet/Page1/E_1");
        Tick("ExamButtons/FinishExam");

        Assert.True(Exam.IsExamFinished);
        // A_1, B_0 and C_2 give three points, D_2 gives none and E_1 gives the fourth. Four points
        // fall in the D band checked below.
        Assert.Equal(4, Exam.PlayerRating);
        Assert.True(Tasks.IsFinished("Exam"), "handing in strikes the exam off the task list");
        Assert.Equal("- D ", Obj("MainCanvas/ExamMark/Letter").GetComponent<Platform.UI.TextLabel>()!.text);
        Assert.True(Obj("MainCanvas/ExamMark").activeSelf);
        Assert.True(Hub.mainCamera!.activeSelf);
        Assert.False(Hub.secondCamera!.activeSelf);
        Assert.False(Hub.UseAnything);
        Assert.False(Movement.stopMove);
        Assert.True(Look.status);
        // The second camera's depth goes from 0 while seated to -2 once the main camera is back.
        Assert.Equal(-2f, Hub.secondCamera.GetComponent<Camera>()!.depth);
        Assert.Equal("", Hub.secondCameraSmallHint!.text);
        var after = Obj("ExamTrigger/AfterExam").transform.position;
        Assert.InRange(Position.X, after.X - 0.3f, after.X + 0.3f);

        // Handed in, the desk no longer seats the player.
        PlaceAt(-15f, 4f, 0f);
        // Repeats the approach that seated the player before. The exam must stay closed and the
        // score of 4 must survive the second visit.
        Hold(Key.W);
        Step(90);
        Let(Key.W);
        Assert.False(Exam.IsSeated);
        Assert.Equal(4, Exam.PlayerRating);
    }

    [Fact]
    public void Pages_turn_within_the_sheet_and_the_buttons_show_only_where_a_page_is()
    {
        SitDown();
        // Both buttons are fetched once and watched through their active flags; Obj also finds
        // inactive objects, which matters because GoBack starts hidden.
        var next = Obj("ExamButtons/GoNext");
        var back = Obj("ExamButtons/GoBack");
        var counter = Obj("NotMainCanvas/PageNumber").GetComponent<Platform.UI.TextLabel>()!;
        Assert.False(back.activeSelf);
        Assert.True(next.activeSelf);

        Tick("ExamButtons/GoNext");
        Assert.True(back.activeSelf);
        Assert.Equal("2/3", counter.text);
        Tick("ExamButtons/GoNext");
        Assert.False(next.activeSelf);
        Assert.Equal("3/3", counter.text);
        Assert.True(Obj("ExamSheet/Page2").activeSelf);
        Assert.False(Obj("ExamSheet/Page0").activeSelf);

        Tick("ExamButtons/GoBack");
        Tick("ExamButtons/GoBack");
        // The page number counts from 0 while the label counts from 1, so page 0 reads "1/3" and
        // page 2 reads "3/3".
        Assert.Equal(0, Exam.ActualPageNumber);
        Assert.False(back.activeSelf);
        Assert.True(next.activeSelf);
        Assert.Equal("1/3", counter.text);
    }

    [Fact]
    public void Somebody_walking_down_the_row_through_the_seat_does_not_shove_the_seated_player_off_his_desk()
    {
        SitDown();
        // Seat, body and eye positions are taken after SitDown has settled, so any later drift
        // comes from the walker's pass.
        var seat = Obj("ExamTrigger/Seat").transform.position;
        var sat = Position;
        var eye = Hub.secondCamera!.transform.position;
        // The teacher on her rounds, as the characters are: a kinematic upright body that walks
        // along the row of desks straight through the free one.
        var walker = new SceneObject("Walker");
        // Kept inactive while the body and capsule are set up, so they enter the scene complete
        // and already in place.
        walker.SetActive(false);
        walker.AddComponent<RigidBody>().isKinematic = true;
        var capsule = walker.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 4.3f;
        // Half of the 4.3 height is 2.15, so this centre puts the capsule's lower end at the
        // walker's origin, which is then placed at floor level.
        capsule.center = new System.Numerics.Vector3(0f, 2.15f, 0f);
        var floor = seat.Y - 1.5f;
        walker.transform.position = new System.Numerics.Vector3(seat.X + 3f, floor, seat.Z);
        walker.SetActive(true);
        // 150 steps of 0.04 make 6 units: the walker goes from 3 units on one side of the seat to
        // 3 on the other and crosses it about halfway.
        for (var i = 0; i < 150; i++)
        {
            walker.transform.position += new System.Numerics.Vector3(-0.04f, 0f, 0f);
            Step();
        }
        Assert.True(Exam.IsSeated);
        // Body and camera are checked separately, because the view could shift even if the body
        // stayed where it was.
        Assert.True(System.Numerics.Vector3.Distance(sat, Position) < 0.05f, $"the player was shoved from {sat} to {Position}");
        Assert.True(System.Numerics.Vector3.Distance(eye, Hub.secondCamera.transform.position) < 0.05f, $"the view moved from {eye} to {Hub.secondCamera.transform.position}");
        // And the sheet is still within reach: the next page turns.
        Tick("ExamButtons/GoNext");
        Assert.Equal(1, Exam.ActualPageNumber);
    }

    [Fact]
    public void Handing_in_a_blank_sheet_scores_nothing_and_gets_an_E()
    {
        SitDown();
        Tick("ExamButtons/FinishExam");
        Assert.Equal(0, Exam.PlayerRating);
        Assert.Equal("- E ", Obj("MainCanvas/ExamMark/Letter").GetComponent<Platform.UI.TextLabel>()!.text);
    }

    /// <summary>
    /// The bands are two points wide below A: 9 and 10 give A, 7 and 8 B, 5 and 6 C, 3 and 4 D. The
    /// cases 2 and 0 both give E, and the two cases on either side of each boundary pin it down.
    /// </summary>
    [Theory]
    [InlineData(10, "- A ")]
    [InlineData(9, "- A ")]
    [InlineData(8, "- B ")]
    [InlineData(7, "- B ")]
    [InlineData(6, "- C ")]
    [InlineData(5, "- C ")]
    [InlineData(4, "- D ")]
    [InlineData(3, "- D ")]
    [InlineData(2, "- E ")]
    [InlineData(0, "- E ")]
    public void Grades_follow_the_score(int score, string grade) => Assert.Equal(grade, ExamInClassrom.Grade(score));

    [Fact]
    public void Looking_at_a_neighbours_sheet_through_the_zoom_calls_the_teacher_over()
    {
        SitDown();
        var classmate = Obj("Classmates/ClassmateLeft").GetComponent<ExamInClass_Bot>()!;
        var camera = Hub.secondCamera!.GetComponent<Camera>()!;

        // The same spot is looked at twice, first with the normal view and later zoomed, so the
        // zoom is the only thing that can set off the classmate's reaction.
        AimSecondAt("Classmates/ClassmateLeft/StopCheating");
        Step(10);
        Assert.Null(classmate.corAnimStopCheating); // not zoomed: a look is allowed

        Keys.Press("<Mouse>/RightButton");
        // The view narrows over several steps, so the test waits for it to pass the cheating
        // threshold before it aims again.
        Assert.True(StepUntil(() => camera.fieldOfView < ExamInClassrom.CheatingFieldOfView, 120), "the right mouse button should zoom in");
        AimSecondAt("Classmates/ClassmateLeft/StopCheating");
        Step(2);
        Assert.NotNull(classmate.corAnimStopCheating);
        // The reaction is already running, so the rest of the chain has to finish without the zoom
        // being held.
        Keys.Release("<Mouse>/RightButton");

        var teacher = Exam.aINavMeshTeacher!;
        // The stages are awaited in order: the classmate's call sets the teacher's destination,
        // she walks to within 1.5 units of Point4, and only then is her scolding animation
        // expected. A timeout therefore shows which stage failed.
        Assert.True(StepUntil(() => teacher.placeToGo == ExamInClass_Bot.TeacherCallPoint, 200), "the classmate's call sends the teacher to the desk");
        var desk = Obj("TeacherPoints/Point4").transform.position;
        Assert.True(StepUntil(() => System.Numerics.Vector3.Distance(teacher.transform.position, desk) < 1.5f, 60 * 20),
            $"the teacher should walk over to the player's desk, she is at {teacher.transform.position}");
        Assert.True(StepUntil(() => teacher.GetComponent<Animator>()!.GetBool("isCheating"), 600), "at the desk she turns to the player and scolds");
    }
}
