using System.Globalization;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The on-screen task list, drawn as a page of the player's diary. It edits the markup template
/// of its label's <see cref="Game.StaticLanguageChanger2"/>: a task row opens with the invisible
/// marker "&lt;/s class='Name'&gt;", and finishing the task turns that marker into a
/// strike-through that the row's "&lt;/s&gt;" closes. After ten finishing events of the four main
/// daily tasks the list grows the task of going to bed and switches the hub's sleep trigger on.
/// Each scene has one list per build; the hub hands out the one the player sees. The desktop list
/// slides in and out with "ShowTasks" through its animator.
/// </summary>
public sealed class TasksAtUI : Component
{
    public const int TaskRowOfSleep = 151;
    public const int FinishesBeforeSleep = 10;
    public const string ShowState = "TasksAtUIShow";
    public const string HideState = "TasksAtUIHide";
    private static readonly string[] MainTasks = { "Eat", "Exam", "Kids", "Pills" };

    // ---- scene-set ---------------------------------------------------------------------------
    public TextLabel? TextToEditOrChange;
    public SceneObject? imageOfDiaryUI;
    public SceneObject? imageOfDiaryUIAddTask;
    public SceneEvent callVoidOnStartOfAnimationOfHide = new();
    public SceneEvent callVoidOnEndOfAnimationOfHide = new();
    public SceneEvent callVoidOnStartOfAnimationOfShow = new();
    public SceneEvent callVoidOnEndOfAnimationOfShow = new();
    public string classNameForVoidOnly = "";
    public int numberOfRowForVoidOnly;
    /// <summary>Where the desktop list sits when shown and when slid out of view (its rectangle's
    /// anchored position); the animator's show and hide states move it between the two.</summary>
    public Vector2 shownPosition = new(30, -30);
    public Vector2 hiddenPosition = new(-700, -30);

    // ---- runtime -----------------------------------------------------------------------------
    public int finishedTasks;
    public bool isTasksHided = true;
    public bool isAnimatingNow;
    private StaticLanguageChanger2? _staticLanguageChanger2;
    private Animator? _animator;
    private UiRect? _rect;
    private GlobalManager? _globalManager;

    public string ClassNameForVoidOnly { get => classNameForVoidOnly; set => classNameForVoidOnly = value ?? ""; }
    public int NumberOfRowForVoidOnly { get => numberOfRowForVoidOnly; set => numberOfRowForVoidOnly = value; }
    public StaticLanguageChanger2? StaticLanguageChanger2 => _staticLanguageChanger2;
    public bool IsTasksHided => isTasksHided;
    public bool IsAnimatingNow => isAnimatingNow;

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        _staticLanguageChanger2 = TextToEditOrChange?.GetComponent<StaticLanguageChanger2>();
        if (_staticLanguageChanger2 == null)
            Log.Warning($"{sceneObject.Path}: the task list has no label with a template; tasks are counted but not shown");
        if (!(_globalManager?.isMobileVersion ?? GameCommandLine.Mobile))
        {
            _animator = GetComponent<Animator>();
            _rect = GetComponent<UiRect>();
            if (_rect != null && _animator != null) _rect.anchoredPosition = hiddenPosition;
        }
    }

    protected override void OnEnable()
    {
        isTasksHided = true;
        isAnimatingNow = false;
    }

    // ---- editing -----------------------------------------------------------------------------

    /// <summary>"Add" appends <paramref name="textToUse"/> as a row filled by row
    /// <paramref name="numberOfRowFromCsv"/>; "Edit_S" finishes the task named
    /// <paramref name="nameOfClassOfS"/>; anything else only redraws.</summary>
    public void EditTaskUIText(string typeOfEditing, string nameOfClassOfS, string textToUse, int numberOfRowFromCsv)
    {
        var slc = _staticLanguageChanger2;
        if (typeOfEditing == "Edit_S")
        {
            if (Array.IndexOf(MainTasks, nameOfClassOfS) >= 0)
            {
                finishedTasks++;
                if (finishedTasks == FinishesBeforeSleep)
                {
                    imageOfDiaryUIAddTask?.SetActive(true);
                    EditTaskUIText("Add", "", "<br></s class='Sleep'>{" + NextPlaceholder() + "}</s>\n", TaskRowOfSleep);
                    Hub?.sleepTrigger?.SetActive(true);
                }
            }
            Strike(nameOfClassOfS);
            return;
        }
        if (typeOfEditing == "Add" && slc != null)
        {
            slc.StructureOfText = LanguageSetting.ClearStringOfInvisibleCharacters(slc.StructureOfText + (textToUse ?? ""));
            slc.ArrayNumbersOfRowsToReplace = slc.ArrayNumbersOfRowsToReplace + ";" + numberOfRowFromCsv.ToString(CultureInfo.InvariantCulture);
        }
        if (typeOfEditing == "Add") imageOfDiaryUIAddTask?.SetActive(true);
        else Log.Info($"{sceneObject.Path}: \"{typeOfEditing}\" is not an edit of the task list; it only redraws");
        Redraw();
    }

    /// <summary>Strikes a task through without counting it (scene events).</summary>
    public void FinishTaskByClassName(string nameOfClassOfS) => Strike(nameOfClassOfS);

    private void Strike(string name)
    {
        imageOfDiaryUI?.SetActive(true);
        var slc = _staticLanguageChanger2;
        if (slc != null) slc.StructureOfText = slc.StructureOfText.Replace("</s class='" + name + "'>", "<s class='" + name + "'>", StringComparison.Ordinal);
        Redraw();
    }

    /// <summary>Appends the row that scene events prepared through the hub.</summary>
    public void addNewTaskFromVoids() =>
        EditTaskUIText("Add", "", "<br></s class='" + classNameForVoidOnly + "'>{" + NextPlaceholder() + "}</s>\n", numberOfRowForVoidOnly);

    private string NextPlaceholder() =>
        ((_staticLanguageChanger2?.GETLastIndexNumberOfArrayNumbersOfRowsToReplace() ?? -1) + 1).ToString(CultureInfo.InvariantCulture);

    // Lists may be made before the hub's component is there; it is looked up again when needed.
    private GlobalManager? Hub => Alive(_globalManager) ? _globalManager
        : _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();

    private void Redraw() => _staticLanguageChanger2?.changeLanguageAndFontOfTextLabel();

    /// <summary>True once the task's row is struck through.</summary>
    public bool IsFinished(string className) =>
        _staticLanguageChanger2?.StructureOfText.Contains("<s class='" + className + "'>", StringComparison.Ordinal) ?? false;

    /// <summary>True while the task's row is on the list and open.</summary>
    public bool IsOpen(string className) =>
        _staticLanguageChanger2?.StructureOfText.Contains("</s class='" + className + "'>", StringComparison.Ordinal) ?? false;

    // ---- sliding (desktop) -------------------------------------------------------------------

    /// <summary>Slides the desktop list in or out; a request during a slide is ignored.</summary>
    public void hideShowTasksUI()
    {
        if (isAnimatingNow) return;
        if (_animator == null)
        {
            Log.Info($"{sceneObject.Path}: this task list does not slide");
            return;
        }
        isAnimatingNow = true;
        _animator.enabled = true;
        var wasHidden = isTasksHided;
        isTasksHided = !isTasksHided;
        _animator.Play(wasHidden ? ShowState : HideState, 0, 0f);
    }

    protected override void OnLateUpdate()
    {
        if (_animator == null || _rect == null || !_animator.enabled) return;
        var state = _animator.GetCurrentAnimatorStateInfo(0);
        var t = Math.Clamp(state.normalizedTime, 0f, 1f);
        t = t * t * (3f - 2f * t);
        Vector2 at;
        if (state.name == ShowState) at = Vector2.Lerp(hiddenPosition, shownPosition, t);
        else if (state.name == HideState) at = Vector2.Lerp(shownPosition, hiddenPosition, t);
        else return;
        if (_rect.anchoredPosition != at) _rect.anchoredPosition = at;
    }

    // Animation events of the show and hide states.
    public void callVoidOnStartOfAnimationHide() => callVoidOnStartOfAnimationOfHide.Invoke();
    public void callVoidOnStartOfAnimationShow() => callVoidOnStartOfAnimationOfShow.Invoke();

    public void callVoidOnEndOfAnimationHide()
    {
        isAnimatingNow = false;
        if (_rect != null) _rect.anchoredPosition = hiddenPosition;
        callVoidOnEndOfAnimationOfHide.Invoke();
        if (_animator != null) _animator.enabled = false;
    }

    public void callVoidOnEndOfAnimationShow()
    {
        isAnimatingNow = false;
        if (_rect != null) _rect.anchoredPosition = shownPosition;
        callVoidOnEndOfAnimationOfShow.Invoke();
        if (_animator != null) _animator.enabled = false;
    }
}
