using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The player's paper diary in close-up. Its bookmarks open its pages, each turn with one of a
/// few page sounds; J closes it (the first press only arms). Its texts can carry a task list in
/// the task-list markup, with class names in double quotation marks, and a completion rule of
/// their own: the fourth finished task adds going to bed and switches the sleep trigger on.
/// </summary>
public sealed class Diary_player : Component
{
    public const float BookmarkDownHeight = 0.03400412f;
    public const float BookmarkUpHeight = 0.0375f;
    public const int TasksBeforeSleep = 4;
    public const int SleepRow = 151;
    public const Key ExitKey = Key.J;

    // ---- scene-set ---------------------------------------------------------------------------
    public GlobalManager? globalManager;
    public MouseLook? mouseLook;
    public PlayerMovement? playerMovement;
    public SceneObject? mainCanvas;
    public SceneObject? notMainCanvas;
    public SceneObject[] gameObjectsOfTexts = Array.Empty<SceneObject>();
    public WorldText[] TextsToEditOrChange = Array.Empty<WorldText>();
    public SceneObject[] gameObjectsOfBookmarks = Array.Empty<SceneObject>();
    public AudioClip[] audioClip = Array.Empty<AudioClip>();
    public AudioSource? audioSource;
    public SceneObject? imageOfDiaryUI;
    public SceneObject? imageOfDiaryUIAddTask;

    // ---- runtime -----------------------------------------------------------------------------
    private int _prevPos = -1;
    private System.Numerics.Vector3 _prevLocalPosition;
    public int pageTurninglastSound;
    public int finishedTasks;
    private CloseUpMode? _closeUp;

    public int OpenBookmark => _prevPos;
    public CloseUpMode CloseUp => _closeUp ??= new CloseUpMode(this);

    protected override void OnCreate()
    {
        globalManager ??= SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        _closeUp ??= new CloseUpMode(this);
    }

    protected override void OnDisable() => _closeUp?.Release();

    /// <summary>Opens the diary in close-up; a second J closes it.</summary>
    public void StartUseDiary()
    {
        if (!isActiveAndEnabled) sceneObject.SetActive(true);
        CloseUp.Enter(globalManager, mouseLook, playerMovement, mainCanvas, notMainCanvas, confineCursor: true,
            () => Input.GetKeyDown(ExitKey), () => sceneObject.SetActive(false));
    }

    /// <summary>Closes the diary at once (the close button of the close-up overlay).</summary>
    public void CloseDiary() => CloseUp.Leave();

    public void UseScript(string text) => ReadDiary(text);

    /// <summary>A bookmark button: "Bookmark" followed by the bookmark's digit.</summary>
    public void ReadDiary(string text)
    {
        text ??= "";
        // A text shorter than the word is logged whole and ignored, like any other text that
        // does not start with it.
        var head = text.Length >= 8 ? text[..8] : text;
        Log.Info(head);
        if (head != "Bookmark")
        {
            Log.Info($"{sceneObject.Path}: \"{text}\" is not a bookmark");
            return;
        }
        var last = text[^1];
        if (!char.IsAsciiDigit(last))
        {
            Log.Warning($"{sceneObject.Path}: \"{text}\" does not end with a bookmark number");
            return;
        }
        var bookmark = last - '0';
        if (bookmark >= gameObjectsOfBookmarks.Length || bookmark >= gameObjectsOfTexts.Length)
        {
            Log.Warning($"{sceneObject.Path}: the diary has no bookmark {bookmark}");
            return;
        }
        // Choosing the open bookmark again changes nothing, not even the next page sound.
        if (_prevPos == bookmark) return;

        pageTurninglastSound += RandomSource.Range(1, 3);
        if (pageTurninglastSound >= 5) pageTurninglastSound = 0;

        if (_prevPos != -1)
        {
            gameObjectsOfTexts[_prevPos]?.SetActive(false);
            var old = gameObjectsOfBookmarks[_prevPos];
            if (old != null) old.transform.localPosition = _prevLocalPosition with { Y = BookmarkDownHeight };
        }
        _prevPos = bookmark;
        var chosen = gameObjectsOfBookmarks[bookmark];
        _prevLocalPosition = chosen?.transform.localPosition ?? default;
        gameObjectsOfTexts[bookmark]?.SetActive(true);
        if (chosen != null) chosen.transform.localPosition = _prevLocalPosition with { Y = BookmarkUpHeight };
        if (audioSource != null && (uint)pageTurninglastSound < (uint)audioClip.Length && audioClip[pageTurninglastSound] != null)
        {
            audioSource.clip = audioClip[pageTurninglastSound];
            audioSource.Play();
        }
    }

    /// <summary>Edits one of the diary's texts: "Add" appends a row, "Edit_S" strikes class
    /// <paramref name="numberOfS"/> through and changes the player's rating.</summary>
    public void EditDiarytext(int numberOfText, string typeOfEditing, string numberOfS, int ratingChange, string textToUse)
    {
        if ((uint)numberOfText >= (uint)TextsToEditOrChange.Length || TextsToEditOrChange[numberOfText] == null)
        {
            Log.Warning($"{sceneObject.Path}: the diary has no text {numberOfText}");
            return;
        }
        var label = TextsToEditOrChange[numberOfText];
        if (typeOfEditing == "Add")
        {
            imageOfDiaryUIAddTask?.SetActive(true);
            label.text += textToUse ?? "";
            return;
        }
        if (typeOfEditing != "Edit_S") return;
        finishedTasks++;
        imageOfDiaryUI?.SetActive(true);
        if (globalManager != null) globalManager.playerRating += ratingChange;
        label.text = label.text.Replace("</s class=\"" + numberOfS + "\">", "<s class=\"" + numberOfS + "\">", StringComparison.Ordinal);
        if (finishedTasks == TasksBeforeSleep)
        {
            imageOfDiaryUIAddTask?.SetActive(true);
            if (TextsToEditOrChange.Length > 0 && TextsToEditOrChange[0] != null)
                TextsToEditOrChange[0].text += "</s class=\"Sleep\">" + LanguageSetting.GETRowData(SleepRow, null) + "</s>\n";
            globalManager?.sleepTrigger?.SetActive(true);
        }
    }

    public bool checkIfTextContains(int numberOfText, string textToCheck) =>
        (uint)numberOfText < (uint)TextsToEditOrChange.Length && TextsToEditOrChange[numberOfText] != null
        && TextsToEditOrChange[numberOfText].text.Contains(textToCheck ?? "", StringComparison.Ordinal);
}
