using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The main menu's buttons: start the game in its first scene, or leave. It also shows
/// which of the four endings have been reached (a mark per ending, in the order of
/// <see cref="ToBeContinuedCanvas.EndingKeys"/>, and a count) and, once one has, offers to start
/// again from the first day in place of the first Play.</summary>
public sealed class MainMenu : Component
{
    /// <summary>The scene the Play button opens.</summary>
    public string sceneToPlay = "SampleScene";
    public QuietHalls.Platform.UI.TextLabel? versionLabel;
    /// <summary>Shown for each ending reached, hidden for the others.</summary>
    public SceneObject?[] endingReachedMarks = Array.Empty<SceneObject?>();
    /// <summary>Shown for each ending not reached yet.</summary>
    public SceneObject?[] endingMissingMarks = Array.Empty<SceneObject?>();
    /// <summary>The count of endings reached, a row with "{0}".</summary>
    public QuietHalls.Platform.UI.TextLabel? endingsCountLabel;
    public int endingsCountRow;
    /// <summary>The Play button's caption before any ending and after one.</summary>
    public SceneObject? playCaption;
    public SceneObject? startAgainCaption;

    private readonly string[] _count = new string[1];

    protected override void OnCreate() => LanguageSetting.OnLanguageChanged?.Subscribe(this, ShowEndings);

    protected override void OnStart()
    {
        Cursor.lockState = CursorLock.None;
        Cursor.visible = true;
        if (versionLabel != null) versionLabel.text = "v" + AppInfo.version;
        ShowEndings();
    }

    /// <summary>How many of the four endings are stored.</summary>
    public static int EndingsReached()
    {
        var n = 0;
        foreach (var key in ToBeContinuedCanvas.EndingKeys) if (Prefs.HasKey(key)) n++;
        return n;
    }

    public void ShowEndings()
    {
        var keys = ToBeContinuedCanvas.EndingKeys;
        for (var i = 0; i < keys.Length; i++)
        {
            var reached = Prefs.HasKey(keys[i]);
            if (i < endingReachedMarks.Length) endingReachedMarks[i]?.SetActive(reached);
            if (i < endingMissingMarks.Length) endingMissingMarks[i]?.SetActive(!reached);
        }
        var count = EndingsReached();
        if (endingsCountLabel != null && endingsCountRow > 0)
        {
            _count[0] = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            LanguageSetting.SETRowDataAndFont(endingsCountLabel, endingsCountRow, _count, 1);
        }
        playCaption?.SetActive(count == 0);
        startAgainCaption?.SetActive(count > 0);
    }

    public void Play() => SceneTransition.SwitchToScene(sceneToPlay);

    /// <summary>A new run from the first day; the endings reached stay reached.</summary>
    public void StartAgain() => Play();

    public void Quit() => AppInfo.Quit();
}
