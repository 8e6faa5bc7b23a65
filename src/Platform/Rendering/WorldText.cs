using System.Text;

namespace QuietHalls.Platform;

/// <summary>
/// A text label standing in the world (names over items, signs on doors). Its lines are
/// <see cref="characterSize"/> units tall and centred on the object; it either turns to face the
/// camera or keeps the object's rotation, read from its front (−Z side, like a quad).
/// </summary>
public sealed class WorldText : Component, IModuleMember
{
    public enum Alignment { Left, Center, Right }

    private string _text = "";
    private float _characterSize = 0.25f;
    private int _fontSize = 48;
    internal int _registeredIndex = -1;
    ref int IModuleMember.Slot => ref _registeredIndex;

    /// <summary>The text; the rich-text tags the game writes (&lt;br&gt;, &lt;s&gt;, &lt;color=…&gt;) are
    /// honoured as line breaks and otherwise left out of the drawn letters.</summary>
    public string text
    {
        get => _text;
        set { value ??= ""; if (value != _text) { _text = value; Version++; } }
    }

    public Color color { get; set; } = Color.white;
    /// <summary>World height of one line of letters.</summary>
    public float characterSize { get => _characterSize; set => _characterSize = float.IsFinite(value) && value > 0 ? value : _characterSize; }
    /// <summary>Pixel size the letters are drawn at before scaling (sharpness), 8..256.</summary>
    public int fontSize { get => _fontSize; set { var v = Math.Clamp(value, 8, 256); if (v != _fontSize) { _fontSize = v; Version++; } } }
    public bool faceCamera { get; set; } = true;
    public Alignment alignment { get; set; } = Alignment.Center;
    /// <summary>Font file under assets/fonts, or null for the built-in letters.</summary>
    public string? fontPath { get; set; }
    /// <summary>Bumped when the letters change, so the backend draws them again.</summary>
    public int Version { get; private set; }

    /// <summary>The letters drawn, tags removed and &lt;br&gt; turned into a line break.</summary>
    public string PlainText => StripTags(_text);

    public static string StripTags(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new StringBuilder(s.Length);
        AppendWithoutTags(s, sb);
        return sb.ToString();
    }

    /// <summary>Appends the letters drawn (as <see cref="StripTags"/> gives them) to a builder the
    /// caller keeps, so a sign whose text changes makes no new strings.</summary>
    public static void AppendWithoutTags(string s, StringBuilder sb)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                var close = s.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = s.AsSpan(i + 1, close - i - 1).Trim();
                    if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase)) sb.Append('\n');
                    else if (IsKnownTag(tag)) { }
                    else { sb.Append(s, i, close - i + 1); }
                    i = close;
                    continue;
                }
            }
            sb.Append(s[i]);
        }
    }

    private static bool IsKnownTag(ReadOnlySpan<char> tag)
    {
        if (tag.Length > 0 && tag[0] == '/') tag = tag[1..];
        return tag.StartsWith("s", StringComparison.OrdinalIgnoreCase) && (tag.Length == 1 || tag[1] == ' ')
            || tag.StartsWith("color", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("i", StringComparison.OrdinalIgnoreCase);
    }

    protected internal override void OnEnable() => engine.Module<RenderingModule>().Register(this);
    protected internal override void OnDisable() => engine.GetModule<RenderingModule>()?.Unregister(this);
    protected internal override void OnDestroy() => engine.GetModule<RenderingModule>()?.Unregister(this);
    protected internal override void OnCloned(Component original) => _registeredIndex = -1;
}
