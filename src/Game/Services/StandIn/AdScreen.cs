using System.Globalization;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// A house advertisement of the ads stand-in, full screen over everything: a picture, a title and
/// a line, a countdown and a close button. An interstitial can be closed when its countdown has
/// run; a rewarded ad can be closed at any time but pays its reward only when its countdown has
/// run to the end. Like a real network's ad it pauses the game while it is up (time scale 0) and
/// gives the time scale back when it closes. Built in code; it survives scene changes.
/// </summary>
public sealed class AdScreen : Component
{
    public const int CardCount = 3;
    // Rows: 540 badge, 541 close, 542 closes in {0}, 543 reward in {0}, 544 reward earned,
    // 545 close without reward, 546..551 the cards' titles and lines, 552 learn more.
    public const int RowBadge = 540, RowClose = 541, RowClosesIn = 542, RowRewardIn = 543, RowRewardEarned = 544,
        RowSkip = 545, RowFirstCard = 546, RowLearnMore = 552;

    private StandInAd? _ad;
    private float _seconds, _elapsed;
    private bool _rewardPaid, _closed, _started;
    private float _timeScaleBefore = 1f;
    private int _shownSecond = -1;
    private TextLabel? _countdown, _closeLabel;
    private Button? _close;

    public StandInAd? Ad => _ad;
    public float Elapsed => _elapsed;
    public bool RewardPaid => _rewardPaid;
    /// <summary>Whether the close button is offered now.</summary>
    public bool CanClose => _ad is { IsRewarded: true } || _elapsed >= _seconds;

    internal static AdScreen Open(StandInAd ad, float seconds)
    {
        var canvas = UiBuilder.Canvas("AdScreen", sortingOrder: 900);
        SceneObject.DontDestroyOnLoad(canvas.sceneObject);
        var screen = canvas.sceneObject.AddComponent<AdScreen>();
        screen._ad = ad;
        screen._seconds = MathF.Max(0f, seconds);
        screen.Build();
        return screen;
    }

    private static string Row(int row, params string[] words) => LanguageSetting.GETRowData(row, words.Length == 0 ? null : words);

    private void Build()
    {
        var root = sceneObject;
        var (font, _) = LanguageSetting.GETFont(0);
        var card = _ad!.Card;
        var palette = Palettes[card];

        // The backdrop takes every click, so nothing of the game underneath can be pressed.
        var backdrop = UiBuilder.Stretched(root, "Backdrop").sceneObject.AddComponent<Image>();
        backdrop.color = new Color(0.04f, 0.05f, 0.08f, 0.94f);

        var panel = UiBuilder.Image(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1180, 860), palette.Card, 36);
        var picture = UiBuilder.Image(panel.sceneObject, "Picture", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1100, 470), palette.Sky, 26);
        picture.rectTransform.pivot = new Vector2(0.5f, 1f);
        DrawPicture(picture.sceneObject, card, palette);

        var badge = UiBuilder.Image(panel.sceneObject, "Badge", new Vector2(0f, 1f), new Vector2(70, -70), new Vector2(250, 54), new Color(0f, 0f, 0f, 0.55f), 12);
        badge.rectTransform.pivot = new Vector2(0f, 1f);
        var badgeText = UiBuilder.Label(badge.sceneObject, "Text", Row(RowBadge), Vector2.Zero, Vector2.Zero, Vector2.Zero, 28, font, TextAlignment.Center);
        badgeText.rectTransform.Stretch(4);
        badgeText.color = Color.white;

        var title = UiBuilder.Label(panel.sceneObject, "Title", Row(RowFirstCard + card * 2), new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(1080, 90), 64, font, TextAlignment.Center);
        title.color = palette.Ink;
        var line = UiBuilder.Label(panel.sceneObject, "Line", Row(RowFirstCard + card * 2 + 1), new Vector2(0.5f, 0.5f), new Vector2(0, -230), new Vector2(1040, 80), 34, font, TextAlignment.Center);
        line.color = palette.Ink.WithAlpha(0.8f);

        var learn = UiBuilder.Button(panel.sceneObject, "LearnMore", Row(RowLearnMore), new Vector2(0.5f, 0f), new Vector2(-230, 60), new Vector2(400, 90), font);
        ((Image)learn.targetGraphic!).color = palette.Accent;
        learn.onClick.AddListener(() => _ad?.RaiseClicked(), this);
        Fit(learn);

        _close = UiBuilder.Button(panel.sceneObject, "Close", Row(RowClose), new Vector2(0.5f, 0f), new Vector2(230, 60), new Vector2(400, 90), font);
        ((Image)_close.targetGraphic!).color = new Color(0.22f, 0.24f, 0.3f);
        _close.onClick.AddListener(Close, this);
        _closeLabel = _close.sceneObject.GetComponentInChildren<TextLabel>();
        Fit(_close);

        _countdown = UiBuilder.Label(root, "Countdown", "", new Vector2(1f, 1f), new Vector2(-40, -30), new Vector2(560, 60), 34, font, TextAlignment.Right);
        _countdown.rectTransform.pivot = new Vector2(1f, 1f);
        _countdown.color = Color.white;
        Refresh();
    }

    protected override void OnStart()
    {
        _started = true;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        _ad?.RaiseShown();
    }

    protected override void OnUpdate()
    {
        if (_closed || _ad == null) return;
        _elapsed += Time.unscaledDeltaTime;
        if (_ad.IsRewarded && !_rewardPaid && _elapsed >= _seconds)
        {
            _rewardPaid = true;
            _ad.RaiseRewarded();
        }
        Refresh();
        // Escape is the phone's back button: it closes the ad where the close button would.
        if (Input.GetKeyDown(Key.Escape)) Close();
    }

    private void Refresh()
    {
        if (_ad == null || _countdown == null) return;
        var left = (int)MathF.Ceiling(MathF.Max(0f, _seconds - _elapsed));
        if (left == _shownSecond && _close!.sceneObject.activeSelf == CanClose) return;
        _shownSecond = left;
        var secondsText = left.ToString(CultureInfo.InvariantCulture);
        if (_ad.IsRewarded)
        {
            _countdown.text = _rewardPaid ? Row(RowRewardEarned) : Row(RowRewardIn, secondsText);
            if (_closeLabel != null) _closeLabel.text = _rewardPaid ? Row(RowClose) : Row(RowSkip);
        }
        else _countdown.text = left > 0 ? Row(RowClosesIn, secondsText) : "";
        _close!.sceneObject.SetActive(CanClose);
    }

    /// <summary>The close button: ends the ad (a rewarded one before its end pays nothing).</summary>
    public void Close()
    {
        if (_closed || !CanClose) return;
        _closed = true;
        if (_started) Time.timeScale = _timeScaleBefore;
        var ad = _ad;
        SceneObject.Destroy(sceneObject);
        ad?.RaiseDismissed();
    }

    protected override void OnDestroy()
    {
        // Removed some other way (a new run): the game must not stay frozen.
        if (!_closed && _started) Time.timeScale = _timeScaleBefore;
    }

    // ---- the pictures --------------------------------------------------------------------

    private sealed record Palette(Color Card, Color Sky, Color Ink, Color Accent, Color A, Color B, Color C);

    private static readonly Palette[] Palettes =
    {
        // Tiny Gardens, a puzzle game: a dusk sky, hills and a sun.
        new(new Color(0.97f, 0.94f, 0.86f), new Color(0.99f, 0.7f, 0.45f), new Color(0.2f, 0.17f, 0.14f), new Color(0.3f, 0.6f, 0.35f),
            new Color(1f, 0.9f, 0.45f), new Color(0.35f, 0.62f, 0.36f), new Color(0.22f, 0.45f, 0.28f)),
        // Orchard Fizz, a drink: a blue sky, a bottle and bubbles.
        new(new Color(0.9f, 0.96f, 0.99f), new Color(0.45f, 0.75f, 0.95f), new Color(0.08f, 0.18f, 0.3f), new Color(0.92f, 0.42f, 0.2f),
            new Color(0.95f, 0.5f, 0.22f), new Color(1f, 1f, 1f, 0.7f), new Color(0.3f, 0.62f, 0.25f)),
        // Night Owl Radio, a music app: a night sky, a moon and sound bars.
        new(new Color(0.16f, 0.15f, 0.26f), new Color(0.1f, 0.1f, 0.22f), new Color(0.95f, 0.93f, 1f), new Color(0.55f, 0.4f, 0.9f),
            new Color(0.96f, 0.94f, 0.8f), new Color(0.55f, 0.4f, 0.9f), new Color(0.95f, 0.5f, 0.75f)),
    };

    private static void Shape(SceneObject parent, string name, float x, float y, float w, float h, Color c, float radius)
    {
        var img = UiBuilder.Image(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h), c, radius);
        img.raycastTarget = false;
    }

    private static void DrawPicture(SceneObject picture, int card, Palette p)
    {
        switch (card)
        {
            case 0:
                Shape(picture, "Sun", 270, 90, 150, 150, p.A, 75);
                Shape(picture, "Cloud", -250, 130, 220, 60, new Color(1f, 0.93f, 0.85f), 30);
                Shape(picture, "HillBack", -200, -140, 660, 190, p.B, 95);
                Shape(picture, "HillFront", 235, -165, 620, 140, p.C, 70);
                Shape(picture, "Ground", 0, -205, 1100, 60, p.C, 26);
                for (var i = 0; i < 7; i++)
                    Shape(picture, "Flower" + i, -420 + i * 140, -190 + (i % 2) * 14, 34, 34, i % 2 == 0 ? new Color(0.95f, 0.35f, 0.45f) : new Color(1f, 0.95f, 0.5f), 17);
                break;
            case 1:
                for (var i = 0; i < 9; i++)
                    Shape(picture, "Bubble" + i, -460 + (i * 131) % 920, -170 + (i * 89) % 340, 26 + i % 3 * 16, 26 + i % 3 * 16, p.B, 30);
                Shape(picture, "Bottle", 0, -50, 170, 300, p.A, 50);
                Shape(picture, "Neck", 0, 140, 70, 90, p.A, 20);
                Shape(picture, "Cap", 0, 190, 84, 26, new Color(0.3f, 0.3f, 0.35f), 8);
                Shape(picture, "Label", 0, -60, 170, 100, new Color(1f, 0.97f, 0.9f), 10);
                Shape(picture, "Leaf", 70, 95, 90, 40, p.C, 20);
                break;
            default:
                Shape(picture, "Moon", -270, 50, 150, 150, p.A, 75);
                Shape(picture, "MoonShade", -230, 70, 130, 130, p.Sky, 65);
                for (var i = 0; i < 9; i++)
                {
                    var h = 60 + (i * 47) % 230;
                    Shape(picture, "Bar" + i, -80 + i * 62, -200 + h * 0.5f, 40, h, i % 2 == 0 ? p.B : p.C, 10);
                }
                for (var i = 0; i < 6; i++)
                    Shape(picture, "Star" + i, -480 + (i * 181) % 960, 40 + (i * 67) % 170, 10, 10, Color.white, 5);
                break;
        }
    }

    /// <summary>A button's caption shrinks and wraps to fit, for the languages with long words.</summary>
    private static void Fit(Button button)
    {
        var label = button.sceneObject.GetComponentInChildren<TextLabel>();
        if (label == null) return;
        label.enableWordWrapping = true;
        label.enableAutoSizing = true;
        label.fontSizeMin = 18;
        label.fontSizeMax = label.fontSize;
    }
}
