using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>
/// A screen text label. Text is rich text (see <see cref="RichText"/>); layout happens when
/// something that shapes it changed and is kept otherwise, so a label that shows the same text
/// every frame costs nothing to lay out. <see cref="LayoutVersion"/> counts the layouts made.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private Font? _font;
    private float _fontSize = 36f;
    private TextLayout? _layout;
    private (string text, Font font, float size, Vector2 box, TextAlignment align, bool wrap, TextOverflow overflow, bool rich, float spacing, bool auto, float min, float max) _key;

    public TextLabel() => raycastTarget = false;

    public string text { get => _text; set => _text = value ?? ""; }
    /// <summary>The font; null means the library's default reading font.</summary>
    public Font? font { get => _font; set => _font = value; }
    public float fontSize { get => _fontSize; set { if (float.IsFinite(value) && value > 0) _fontSize = value; } }
    public TextAlignment alignment { get; set; } = TextAlignment.TopLeft;
    public bool enableWordWrapping { get; set; } = true;
    public TextOverflow overflowMode { get; set; } = TextOverflow.Overflow;
    public bool richText { get; set; } = true;
    /// <summary>How many of the laid-out letters are drawn, counted from the first (spaces take no
    /// letter); negative draws them all. Typed dialogue reveals its line this way, laid out once.</summary>
    public int maxVisibleCharacters { get; set; } = -1;
    public float lineSpacing { get; set; } = 1f;
    /// <summary>Shrinks (or grows) the font between <see cref="fontSizeMin"/> and
    /// <see cref="fontSizeMax"/> to the largest size whose text fits the box.</summary>
    /// <summary>A rounded plate drawn behind the text (transparent: none), so a prompt stays
    /// readable over a bright wall; it follows the text's size and shows only with the label.</summary>
    public Color backingColor { get; set; } = new(0f, 0f, 0f, 0f);
    /// <summary>Room between the text and the plate's edge, in canvas units.</summary>
    public float backingPadding { get; set; } = 14f;
    public bool enableAutoSizing { get; set; }
    public float fontSizeMin { get; set; } = 18f;
    public float fontSizeMax { get; set; } = 72f;

    /// <summary>How many times this label has been laid out.</summary>
    public int LayoutVersion { get; private set; }

    public Font EffectiveFont => _font ?? FontLibrary.Default;

    /// <summary>The text with markup removed, as the player reads it.</summary>
    public string PlainText => RichText.PlainText(_text);

    /// <summary>The layout for the label's current box, made again only when needed.</summary>
    public TextLayout GetLayout()
    {
        var box = rectTransform.rect.size;
        var key = (_text, EffectiveFont, _fontSize, box, alignment, enableWordWrapping, overflowMode, richText, lineSpacing, enableAutoSizing, fontSizeMin, fontSizeMax);
        if (_layout != null && key.Equals(_key)) return _layout;
        _key = key;
        LayoutVersion++;
        // The label lays out into the same layout each time, so new text costs no garbage.
        _layout = enableAutoSizing ? AutoSize(box, _layout) : Make(_fontSize, box, _layout);
        if (_layout.missing.Count > 0) ReportMissing(_layout);
        return _layout;
    }

    /// <summary>The font size the label is drawn at (differs from <see cref="fontSize"/> with auto-sizing).</summary>
    public float DrawnFontSize => GetLayout().fontSize;

    // Trial layouts (auto-sizing, preferred sizes) go here and are thrown away.
    [ThreadStatic] private static TextLayout? _probe;

    private TextLayout Make(float size, Vector2 box, TextLayout? into) =>
        TextLayoutEngine.Layout(_text, EffectiveFont, size, box, alignment, enableWordWrapping, overflowMode, richText, lineSpacing, into);

    private TextLayout AutoSize(Vector2 box, TextLayout? into)
    {
        var probe = _probe ??= new TextLayout();
        var lo = Math.Max(1f, Math.Min(fontSizeMin, fontSizeMax));
        var hi = Math.Max(lo, fontSizeMax);
        bool Fits(TextLayout l) => l.size.Y <= box.Y + 0.01f && l.size.X <= box.X + 0.01f;
        var best = lo;
        if (!Fits(Make(lo, box, probe))) return Make(lo, box, into);
        if (Fits(Make(hi, box, probe))) return Make(hi, box, into);
        // Whole font sizes are enough; eight halvings cover any sensible range.
        for (var step = 0; step < 8 && hi - lo > 0.5f; step++)
        {
            var mid = MathF.Round((lo + hi) * 0.5f);
            if (mid <= lo || mid >= hi) break;
            if (Fits(Make(mid, box, probe))) { lo = mid; best = mid; } else hi = mid;
        }
        return Make(best, box, into);
    }

    private HashSet<int> _reported = new();

    protected internal override void OnCloned(Component original)
    {
        _reported = new HashSet<int>();
        _layout = null;
    }

    private void ReportMissing(TextLayout layout)
    {
        foreach (var cp in layout.missing)
            if (_reported.Add(cp))
                Log.Warning($"{sceneObject.name}: font {EffectiveFont.name} has no glyph for U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
    }

    /// <summary>The size the text wants: unwrapped, or wrapped to <paramref name="maxWidth"/>.</summary>
    public Vector2 GetPreferredSize(float maxWidth = float.PositiveInfinity)
    {
        var wrap = enableWordWrapping && float.IsFinite(maxWidth);
        var l = TextLayoutEngine.Layout(_text, EffectiveFont, _fontSize, new Vector2(wrap ? maxWidth : 0, 0), TextAlignment.TopLeft, wrap, TextOverflow.Overflow, richText, lineSpacing, _probe ??= new TextLayout());
        return l.size;
    }

    public float preferredWidth => GetPreferredSize().X;
    public float preferredHeight => GetPreferredSize(rectTransform.rect.width).Y;
}
