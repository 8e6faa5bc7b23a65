using System.Collections;
using System.Globalization;
using System.Text;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The ending screen: types the ending's text letter by letter ("$" breaks the line) after its
/// opening sound, sounds the end of the text, then fades in the button back to the main menu
/// with its extra texts and images. It reports endings to analytics and notices when all four
/// have been reached. <see cref="textOfEnd"/> keeps its row number, so the screen types the same
/// text every time it is shown.
/// </summary>
public sealed class ToBeContinuedCanvas : Component
{
    public static readonly string[] EndingKeys = { "EndVentilation", "EndNight", "EndBed", "EndBasement" };
    public const string AllEndingsEvent = "All endings";
    public const float FadeStep = 0.01f;

    public string textOfEnd = "";
    public float speedPrintText = 0.05f;
    public TextLabel[] _textsOfExtraGroup = Array.Empty<TextLabel>();
    public Image[] _imagesOfExtraGroup = Array.Empty<Image>();
    public AudioClip?[] _audioClips = Array.Empty<AudioClip?>();
    public SceneEvent OnTextFinishedToPrint = new();

    private AudioSource? _audioSource;
    private TextLabel? _label;
    private Image? _imageOfButton;
    private GlobalManager? _globalManager;

    public TextLabel? Label => _label;
    public Image? ImageOfButton => _imageOfButton;

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        _label = sceneObject.FindChild("ToBeContinuedText", includeInactive: true)?.GetComponent<TextLabel>();
        _imageOfButton = sceneObject.FindChild("GoToMainMenu", includeInactive: true)?.GetComponent<Image>();
        _audioSource = GetComponent<AudioSource>();
        if (_label == null) Log.Warning($"{sceneObject.Path}: no child ToBeContinuedText with a label; the ending has no text");
    }

    protected override void OnEnable() => StartRoutine(Show());

    /// <summary>The text the screen types: the row <see cref="textOfEnd"/> names, or the field
    /// itself when it holds no row number.</summary>
    public string EndingText()
    {
        if (int.TryParse(textOfEnd, NumberStyles.Integer, CultureInfo.InvariantCulture, out var row))
            return LanguageSetting.GETRowData(row, null);
        Log.Warning($"{sceneObject.Path}: \"{textOfEnd}\" is not a row number; it is shown as it stands");
        return textOfEnd;
    }

    private IEnumerator Show()
    {
        if (_label != null) LanguageSetting.ApplyFont(_label, 1);
        var text = EndingText();
        SetGroupAlpha(0f);
        if (_audioSource != null) _audioSource.volume = 1f;
        PlayClip(0, true);
        if (_label != null) _label.text = "";
        yield return new WaitForSeconds(1f);
        var typed = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            if (ch == '$') typed.Append("<br>");
            else typed.Append(ch);
            if (_label != null) _label.text = typed.ToString();
            yield return new WaitForSeconds(speedPrintText);
        }
        OnTextFinishedToPrint.Invoke();
        if (_audioSource != null) _audioSource.volume = 0.1f;
        PlayClip(1, false);
        yield return new WaitForSeconds(0.5f);
        Cursor.lockState = CursorLock.Confined;
        Cursor.visible = true; // the button back to the menu is clicked with the mouse
        if (_imageOfButton == null) yield break;
        while (MathF.Abs(1f - _imageOfButton.color.a) > FadeStep + 1e-4f)
        {
            yield return WaitForPhysicsStep.Instance;
            AddGroupAlpha(FadeStep);
        }
    }

    private void PlayClip(int index, bool wait)
    {
        if ((uint)index >= (uint)_audioClips.Length || _audioClips[index] == null) return;
        if (_globalManager != null) _globalManager.playSound(_audioClips[index], wait, _audioSource);
        else if (_audioSource != null) { _audioSource.clip = _audioClips[index]; _audioSource.Play(); }
    }

    private void SetGroupAlpha(float a)
    {
        if (_imageOfButton != null) _imageOfButton.color = _imageOfButton.color.WithAlpha(a);
        foreach (var t in _textsOfExtraGroup) if (t != null) t.color = t.color.WithAlpha(a);
        foreach (var i in _imagesOfExtraGroup) if (i != null) i.color = i.color.WithAlpha(a);
    }

    private void AddGroupAlpha(float d)
    {
        if (_imageOfButton != null) _imageOfButton.color = _imageOfButton.color.WithAlpha(_imageOfButton.color.a + d);
        foreach (var t in _textsOfExtraGroup) if (t != null) t.color = t.color.WithAlpha(t.color.a + d);
        foreach (var i in _imagesOfExtraGroup) if (i != null) i.color = i.color.WithAlpha(i.color.a + d);
    }

    /// <summary>The button back to the main menu (or any scene the scene data names).</summary>
    public void LoadScene(string nameOfScene)
    {
        var ads = _globalManager?.InterstitialAdController ?? InterstitialAdController.InterstitialControllerStatic;
        ads?.ShowInterstitial();
        SceneTransition.SwitchToScene(nameOfScene);
    }

    public void SendDataToAnalytics(string stringData)
    {
        var reporter = _globalManager?.crashReportInit ?? CrashReportInit.CrashReportInitStatic;
        if (reporter == null) { Log.Warning($"{sceneObject.Path}: no crash reporting; \"{stringData}\" is not sent"); return; }
        reporter.SendDataToAnalytics(stringData);
        if (Array.TrueForAll(EndingKeys, Prefs.HasKey)) reporter.SendDataToAnalytics(AllEndingsEvent);
    }
}
