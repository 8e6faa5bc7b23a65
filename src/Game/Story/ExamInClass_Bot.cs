/*
 * Plays a classmate working through the exam's list of right answers. OnStart prepares the answer
 * names, draws the wrong ones, starts BotAnswerTheQuestions and shows sheet 0; that coroutine
 * waits before its first tick, so the child list, filled just after it starts, is ready by then.
 * TickAnswer finds answer boxes and ChangePaper finds sheets by name in that list. CallTeacher
 * runs a separate coroutine, so pointing and answering can overlap.
 */
using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A classmate at the exam. From its first frame it answers the questions one by one at random
/// intervals, a drawn few of them wrongly (never the last), flipping to the next sheet after
/// questions 4 and 8, then leafs through its sheets until the exam is over. Scene events can make
/// it point at the player and call the teacher over (<see cref="CallTeacher"/>).
/// </summary>
public sealed class ExamInClass_Bot : Component
{
    public const string PagePrefix = "PaperWIthQuestion_";
    private static readonly string[] PageNames = [PagePrefix + "0", PagePrefix + "1", PagePrefix + "2", PagePrefix + "3"];
    public const int TeacherCallClip = 5;
    public const int TeacherCallPoint = 4;
    /// <summary>
    /// Added once a frame, so the arm's layer takes about 25 frames to blend in or out and the
    /// speed follows the frame rate.
    /// </summary>
    public const float PointingWeightStep = 0.04f;
    public const int TeacherTurnSpeed = 6;

    // ---- scene-set ---------------------------------------------------------------------------
    public ExamInClassrom? _examInClassromMain;
    public int _maxErrors;
    public List<AudioClip> _audioClips = new();

    // ---- runtime -----------------------------------------------------------------------------
    private List<string> _listOfTrueAnswers = new();
    // Made at the start, so answering makes no strings: per question, the names of its two
    // options and the log lines of a right and of a wrong answer.
    private string[][] _optionNames = [];
    private string[] _rightLines = [], _wrongLines = [];
    public List<int> _generatedErrorsList = new();
    public List<SceneObject> _childrenObjs = new();
    public int _numberOfQuestion = -1;
    public int lastPageNumber;
    public Routine? corAnimStopCheating;
    private AudioSource? _tickSource;
    private AudioSource? _paperSource;
    private AudioSource? _callSource;

    /// <summary>Question indices answered so far, with whether each answer was right.</summary>
    public readonly List<(int question, bool right)> answered = new();

    protected override void OnStart()
    {
        if (_examInClassromMain == null) { Log.Error($"{sceneObject.Path}: the classmate has no exam"); return; }
        _listOfTrueAnswers = _examInClassromMain.ListOfTrueAnswers;
        NameTheAnswers();
        DrawErrors();
        // A missing audio source falls back on the one before: with a single source all three
        // roles share it, with none all stay null.
        var sources = GetComponents<AudioSource>();
        _tickSource = sources.Count > 0 ? sources[0] : null;
        _paperSource = sources.Count > 1 ? sources[1] : _tickSource;
        _callSource = sources.Count > 2 ? sources[2] : _paperSource;
        StartRoutine(BotAnswerTheQuestions());
        GetAllChildrens();
        ChangePaper(0, false);
    }

    /// <summary>Which questions this classmate gets wrong: distinct, drawn from all but the last.</summary>
    private void DrawErrors()
    {
        _generatedErrorsList.Clear();
        var questions = _listOfTrueAnswers.Count;
        // Only questions 0 to (count - 2) can be got wrong; asking for more would never finish drawing.
        var errors = Math.Clamp(_maxErrors, 0, Math.Max(0, questions - 1));
        if (errors != _maxErrors)
            Log.Warning($"{sceneObject.Path}: {_maxErrors} wrong answers of {questions} questions cannot be drawn; {errors} are");
        // With 10 questions and _maxErrors of 12 the clamp gives 9, and Range, which leaves out
        // its upper bound, yields 0 to 8, so the loop can fill up. With one question or none,
        // nothing is drawn.
        while (_generatedErrorsList.Count < errors)
        {
            var q = RandomSource.Range(0, questions - 1);
            if (!_generatedErrorsList.Contains(q)) _generatedErrorsList.Add(q);
        }
    }

    private void NameTheAnswers()
    {
        var questions = _listOfTrueAnswers.Count;
        _optionNames = new string[questions][];
        _rightLines = new string[questions];
        _wrongLines = new string[questions];
        answered.Capacity = Math.Max(answered.Capacity, questions);
        for (var q = 0; q < questions; q++)
        {
            var truth = _listOfTrueAnswers[q];
            // Dropping the last character and adding 0 or 1 names both options: "3b1" gives "3b0"
            // and "3b1".
            var stem = truth.Length > 0 ? truth[..^1] : truth;
            _optionNames[q] = [stem + 0, stem + 1];
            _rightLines[q] = "TrueNOMER " + q;
            _wrongLines[q] = "FalseNOMER " + q;
        }
    }

    // The waits are whole seconds, three to nine.
    private static readonly WaitForSeconds[] WholeSeconds = Enumerable.Range(0, 10).Select(s => new WaitForSeconds(s)).ToArray();

    /// <summary>
    /// Both ends are included: R(3, 4) draws index 3 or 4. The array ends at index 9, so b must not
    /// pass 9.
    /// </summary>
    private static WaitForSeconds R(int a, int b) => WholeSeconds[RandomSource.Range(a, b + 1)];

    /// <summary>
    /// A missing exam counts as finished, which ends the loops and lets TickAnswer use the exam
    /// without a null test.
    /// </summary>
    private bool ExamFinished => _examInClassromMain == null || _examInClassromMain.IsExamFinished;

    private IEnumerator BotAnswerTheQuestions()
    {
        var last = _listOfTrueAnswers.Count - 1;
        while (_numberOfQuestion < last)
        {
            if (ExamFinished) yield break;
            var before = _numberOfQuestion;
            _numberOfQuestion++;
            // The value in before is the index just answered, so 3 means four questions are done:
            // sheet 1 is turned up before index 4, and sheet 2 before index 8.
            if (before == 3 || before == 7)
            {
                yield return R(3, 4);
                ChangePaper(before == 3 ? 1 : 2, true);
                yield return R(3, 9);
            }
            else yield return R(3, 9);
            // The exam can end during a wait, so it is tested again before anything is ticked.
            if (ExamFinished) yield break;
            TickAnswer(_numberOfQuestion);
        }
        while (!ExamFinished)
        {
            yield return R(3, 5);
            if (ExamFinished) yield break;
            ChangePaper(-1, true);
        }
    }

    private void TickAnswer(int question)
    {
        var truth = _listOfTrueAnswers[question];
        var name = truth;
        var right = !_generatedErrorsList.Contains(question);
        if (!right && truth.Length > 0)
        {
            // Options 0 and 1 of a question; a right answer drawn by chance is drawn again.
            var options = _optionNames[question];
            // For a truth of "3b1" a draw of "3b1" is repeated and "3b0" stands, unless the list
            // holds that as a right answer too. The limit of 64 draws ends the loop when neither
            // option qualifies.
            for (var guard = 0; guard < 64 && (name == truth || _listOfTrueAnswers.Contains(name)); guard++)
                name = options[RandomSource.Range(0, 2)];
            // If the draws ran out on the truth itself, the answer is recorded as right.
            if (name == truth) right = true;
        }
        foreach (var child in _childrenObjs)
        {
            if (child.name != name) continue;
            child.transform.Find("Marker")?.sceneObject.SetActive(true);
            _examInClassromMain!.playSoundOfMarker(_tickSource, null);
        }
        answered.Add((question, right));
        Log.Info(right ? _rightLines[question] : _wrongLines[question]);
    }

    public void ChangePaper(int numberOfPaper, bool needPlaySound)
    {
        // Draws 0, 1 or 2 until it differs from the sheet last shown; sheet 3 comes up only when
        // asked for by number.
        if (numberOfPaper == -1)
        {
            do numberOfPaper = RandomSource.Range(0, 3);
            while (numberOfPaper == lastPageNumber);
        }
        lastPageNumber = numberOfPaper;
        var shown = numberOfPaper >= 0 && numberOfPaper < PageNames.Length ? PageNames[numberOfPaper] : PagePrefix + numberOfPaper;
        // Only names made of the prefix plus one character are switched off, so answer boxes and
        // longer names keep their state.
        foreach (var child in _childrenObjs)
        {
            var name = child.name;
            if (name == shown) child.SetActive(true);
            else if (name.Length == PagePrefix.Length + 1 && name.StartsWith(PagePrefix, StringComparison.Ordinal)) child.SetActive(false);
        }
        if (needPlaySound) _examInClassromMain?.playSoundOfPaperFlipping(_paperSource, null);
    }

    /// <summary>
    /// Rebuilds a flat list, this object first, then its descendants at any depth. Objects added
    /// later are not seen until it is called again.
    /// </summary>
    public void GetAllChildrens()
    {
        _childrenObjs.Clear();
        Collect(sceneObject);
    }

    private void Collect(SceneObject o)
    {
        _childrenObjs.Add(o);
        for (var i = 0; i < o.childCount; i++) Collect(o.GetChild(i));
    }

    public void CallTeacher(Animator? animatorOfChildren)
    {
        // The handle doubles as the guard: it is set while the gesture runs and cleared on the
        // coroutine's last line, after which the teacher can be called again.
        if (corAnimStopCheating == null) corAnimStopCheating = StartRoutine(playAnimStopCheatig(animatorOfChildren));
    }

    private IEnumerator playAnimStopCheatig(Animator? animator)
    {
        // Without an animator the layer is -1 and the weight steps are skipped, yet the waits, the
        // sound and the call to the teacher still follow.
        var layer = animator?.GetLayerIndex("Control") ?? -1;
        animator?.Play("Pointing", layer);
        var weight = 0f;
        while (weight <= 1f)
        {
            if (layer >= 0) animator!.SetLayerWeight(layer, weight);
            weight += PointingWeightStep;
            yield return null;
        }
        // Repeated float steps need not land on 1, so the end value is set outright.
        if (layer >= 0) animator!.SetLayerWeight(layer, 1f);
        yield return new WaitForSeconds(1f);

        // A call source that is missing or still playing skips the teacher as well as the sound;
        // too short a clip list skips only the sound.
        if (_callSource != null && !_callSource.isPlaying)
        {
            if (_audioClips.Count > TeacherCallClip) { _callSource.clip = _audioClips[TeacherCallClip]; _callSource.Play(); }
            var teacher = _examInClassromMain?.aINavMeshTeacher;
            var watched = _examInClassromMain?.SecondCamera;
            if (teacher != null)
            {
                teacher.setPointFree();
                teacher.setNewPointToGo(TeacherCallPoint);
                if (watched != null) teacher.rotateToGameObject(watched, "isCheating", true, "", TeacherTurnSpeed);
            }
        }
        yield return new WaitForSeconds(2.5f);

        weight = 1f;
        while (weight >= 0f)
        {
            if (layer >= 0) animator!.SetLayerWeight(layer, weight);
            weight -= PointingWeightStep;
            yield return null;
        }
        if (layer >= 0) animator!.SetLayerWeight(layer, 0f);
        corAnimStopCheating = null;
    }
}
