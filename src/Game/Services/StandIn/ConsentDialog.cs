using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The consent dialog of the game's consent service, drawn over everything: what the game sends
/// and why, with Accept, Decline and More information. Escape closes it without a choice, so
/// the game asks again. Built in code; it survives a scene change while it waits.
/// </summary>
public sealed class ConsentDialog : Component
{
    // Rows: 553 title, 554 text, 555 accept, 556 decline, 557 more information, 558 the details, 559 back.
    public const int RowTitle = 553, RowText = 554, RowAccept = 555, RowDecline = 556, RowMore = 557, RowDetails = 558, RowBack = 559;

    private StandInConsent? _owner;
    private Action<string?>? _dismissed;
    private TextLabel? _body;
    private TextLabel? _moreLabel;
    private bool _showingDetails, _closed;

    public bool ShowingDetails => _showingDetails;
    public string BodyText => _body?.text ?? "";

    internal static ConsentDialog Open(StandInConsent owner, Action<string?> dismissed)
    {
        var canvas = UiBuilder.Canvas("ConsentDialog", sortingOrder: 950);
        SceneObject.DontDestroyOnLoad(canvas.sceneObject);
        var dialog = canvas.sceneObject.AddComponent<ConsentDialog>();
        dialog._owner = owner;
        dialog._dismissed = dismissed;
        dialog.Build();
        return dialog;
    }

    private void Build()
    {
        var (font, _) = LanguageSetting.GETFont(0);
        var (reading, _) = LanguageSetting.GETFont(1);
        var backdrop = UiBuilder.Stretched(sceneObject, "Backdrop").sceneObject.AddComponent<Image>();
        backdrop.color = new Color(0.03f, 0.04f, 0.07f, 0.8f);

        var panel = UiBuilder.Image(sceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160, 760), new Color(0.95f, 0.93f, 0.88f), 30).sceneObject;
        UiBuilder.Image(panel, "Stripe", new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(1160, 12), new Color(0.3f, 0.45f, 0.7f), 6).raycastTarget = false;
        var shield = UiBuilder.Image(panel, "Shield", new Vector2(0f, 1f), new Vector2(110, -110), new Vector2(90, 100), new Color(0.3f, 0.45f, 0.7f), 30);
        shield.raycastTarget = false;
        // A padlock on the badge: the shackle is a white ring (a round plate with the badge's
        // colour inside it), the body a white plate with its keyhole.
        var white = new Color(0.97f, 0.97f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        UiBuilder.Image(shield.sceneObject, "Shackle", centre, new Vector2(0, 14), new Vector2(40, 44), white, 20).raycastTarget = false;
        UiBuilder.Image(shield.sceneObject, "ShackleInside", centre, new Vector2(0, 14), new Vector2(22, 28), shield.color, 11).raycastTarget = false;
        UiBuilder.Image(shield.sceneObject, "LockBody", centre, new Vector2(0, -14), new Vector2(54, 40), white, 7).raycastTarget = false;
        UiBuilder.Image(shield.sceneObject, "Keyhole", centre, new Vector2(0, -12), new Vector2(9, 16), shield.color, 4).raycastTarget = false;
        var title = UiBuilder.Label(panel, "Title", LanguageSetting.GETRowData(RowTitle, null), new Vector2(0.5f, 1f), new Vector2(90, -110), new Vector2(880, 80), 54, font, TextAlignment.Left);
        title.color = new Color(0.12f, 0.13f, 0.2f);
        _body = UiBuilder.Label(panel, "Body", LanguageSetting.GETRowData(RowText, null), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1020, 330), 32, reading, TextAlignment.TopLeft);
        _body.color = new Color(0.18f, 0.18f, 0.24f);
        _body.enableWordWrapping = true;
        // The details are longer than the short text in every language: they shrink to fit.
        _body.enableAutoSizing = true;
        _body.fontSizeMin = 18;
        _body.fontSizeMax = 32;

        var accept = UiBuilder.Button(panel, "Accept", LanguageSetting.GETRowData(RowAccept, null), new Vector2(0.5f, 0f), new Vector2(360, 90), new Vector2(340, 90), font);
        ((Image)accept.targetGraphic!).color = new Color(0.24f, 0.55f, 0.36f);
        accept.onClick.AddListener(Accept, this);
        Fit(accept);
        var decline = UiBuilder.Button(panel, "Decline", LanguageSetting.GETRowData(RowDecline, null), new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(340, 90), font);
        ((Image)decline.targetGraphic!).color = new Color(0.45f, 0.3f, 0.33f);
        decline.onClick.AddListener(Decline, this);
        Fit(decline);
        var more = UiBuilder.Button(panel, "More", LanguageSetting.GETRowData(RowMore, null), new Vector2(0.5f, 0f), new Vector2(-360, 90), new Vector2(340, 90), font);
        ((Image)more.targetGraphic!).color = new Color(0.35f, 0.4f, 0.52f);
        more.onClick.AddListener(ToggleDetails, this);
        Fit(more);
        _moreLabel = more.sceneObject.GetComponentInChildren<TextLabel>();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) Dismiss();
    }

    public void Accept() => Choose("accepted");
    public void Decline() => Choose("declined");

    /// <summary>More information, and back to the short text.</summary>
    public void ToggleDetails()
    {
        _showingDetails = !_showingDetails;
        if (_body != null) _body.text = LanguageSetting.GETRowData(_showingDetails ? RowDetails : RowText, null);
        if (_moreLabel != null) _moreLabel.text = LanguageSetting.GETRowData(_showingDetails ? RowBack : RowMore, null);
    }

    private void Choose(string choice)
    {
        if (_closed) return;
        _owner?.Record(choice);
        Dismiss();
    }

    /// <summary>Closes the dialog; without a choice the consent stays required.</summary>
    public void Dismiss()
    {
        if (_closed) return;
        _closed = true;
        if (_owner != null && _owner.Dialog == this) _owner.Dialog = null;
        SceneObject.Destroy(sceneObject);
        var done = _dismissed;
        ServicesPump.Post(() => done?.Invoke(null));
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
