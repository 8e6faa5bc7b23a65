namespace QuietHalls.Platform.UI;

/// <summary>
/// A font that text labels reference: a file under assets/ and the fonts to fall back to for
/// characters the file lacks (a Japanese label still shows Latin key names). The same file can
/// appear in several fonts with different fallbacks; layout and drawing share one parsed face
/// per file.
/// </summary>
public sealed class Font
{
    public string name { get; }
    /// <summary>Path under assets/, e.g. "fonts/Andika-Regular.ttf".</summary>
    public string path { get; }
    public IReadOnlyList<Font> fallbacks { get; }

    public Font(string name, string path, IReadOnlyList<Font>? fallbacks = null)
    {
        this.name = name;
        this.path = path;
        this.fallbacks = fallbacks ?? Array.Empty<Font>();
    }

    /// <summary>This font's file, then its fallbacks' files in order, each path once.</summary>
    public IReadOnlyList<string> Chain
    {
        get
        {
            if (_chain != null) return _chain;
            var list = new List<string>();
            void Add(Font f)
            {
                if (!list.Contains(f.path)) list.Add(f.path);
                foreach (var fb in f.fallbacks) Add(fb);
            }
            Add(this);
            return _chain = list;
        }
    }
    private List<string>? _chain;

    /// <summary>The parsed faces of <see cref="Chain"/>; files that cannot be read are left out.
    /// When this font's own file is unusable (missing, damaged, refused by <see cref="FontCheck"/>)
    /// the default font's faces stand in first, with a log line, so its text still shows.</summary>
    public IReadOnlyList<FontFace> Faces => _faces ?? ReadFaces();

    // Apart from the getter: the stand-in's filter below captures the list, and a captured local
    // makes its closure on entry to the block that declares it, so in the getter every call (one
    // per letter laid out) paid for one.
    private List<FontFace> ReadFaces()
    {
        var faces = new List<FontFace>();
        foreach (var p in Chain)
        {
            var f = FontLibrary.GetFace(p);
            if (f != null) faces.Add(f);
        }
        if (FontLibrary.GetFace(path) == null && File.Exists(FontLibrary.FullPath(path)))
        {
            var standIn = FontLibrary.Default;
            if (!ReferenceEquals(standIn, this) && standIn.path != path)
            {
                Log.Error($"Font {path} cannot be used; the default font {standIn.path} stands in");
                var first = standIn.Faces.Where(f => !faces.Contains(f)).ToList();
                faces.InsertRange(0, first);
            }
        }
        return _faces = faces;
    }
    private List<FontFace>? _faces;

    /// <summary>Index into <see cref="Faces"/> of the first face that has the character, or -1.</summary>
    public int FaceFor(int codepoint)
    {
        var faces = Faces;
        for (var i = 0; i < faces.Count; i++) if (faces[i].HasGlyph(codepoint)) return i;
        return -1;
    }

    public override string ToString() => $"{name} ({path})";
}
