namespace QuietHalls.Platform.UI;

/// <summary>
/// Which font files serve which language and slot. Slot 0 is the cartoon menu font, slot 1 the
/// calmer reading font of tasks and prompts, slot 2 the font of computer screens and electronic
/// locks. A language is a number, as the language files count them (0 English … 14 Hungarian). Every
/// slot ends in a face that covers Latin and Cyrillic, so key names and numbers always show.
/// </summary>
public static class FontLibrary
{
    public const int MenuSlot = 0, ReadingSlot = 1, ScreenSlot = 2, SlotCount = 3, LanguageCount = 15;

    /// <summary>The language codes by language number, as the language files are named.</summary>
    public static readonly IReadOnlyList<string> LanguageCodes = new[]
    {
        "Eng", "Rus", "DE", "ES-419", "ES", "FR", "ID", "IT", "JA", "KO", "PT", "TH", "TR", "ZH-CN", "HU",
    };

    private static readonly Dictionary<string, FontFace?> Faces = new();
    private static Font[,]? _table;
    private static string? _assetsRoot;

    /// <summary>The assets folder: set by the program, else the game's assets folder when it
    /// holds fonts, else found by walking up from the executable and the working directory to a
    /// folder holding assets/fonts.</summary>
    public static string AssetsRoot
    {
        get => _assetsRoot ??= FindAssetsRoot();
        set { _assetsRoot = value; lock (Faces) Faces.Clear(); _table = null; }
    }

    private static string FindAssetsRoot()
    {
        // The library's own files mark the folder (a test's scratch assets folder may hold a font or two).
        var shared = Data.Assets.Root;
        if (File.Exists(Path.Combine(shared, "fonts", "Andika-Regular.ttf"))) return shared;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "fonts", "Andika-Regular.ttf"))) return candidate;
            }
        }
        return Path.Combine(Directory.GetCurrentDirectory(), "assets");
    }

    public static string FullPath(string assetPath) => Path.Combine(AssetsRoot, assetPath);

    /// <summary>The parsed face of a font file under assets/, read once; null if unusable.</summary>
    public static FontFace? GetFace(string assetPath)
    {
        lock (Faces)
        {
            if (Faces.TryGetValue(assetPath, out var f)) return f;
            f = FontFace.Load(FullPath(assetPath));
            Faces[assetPath] = f;
            return f;
        }
    }

    /// <summary>The font of a slot for a language; slot -1 means slot 0, an unknown language
    /// English, an unknown slot slot 0 (with a log line).</summary>
    public static Font GetFont(int language, int slot)
    {
        var table = _table ??= BuildTable();
        if (slot == -1) slot = MenuSlot;
        if ((uint)language >= LanguageCount) language = 0;
        if ((uint)slot >= SlotCount)
        {
            Log.Warning($"Font slot {slot} does not exist; using slot 0");
            slot = MenuSlot;
        }
        return table[language, slot];
    }

    /// <summary>The fonts of every slot of a language, slot 0 first.</summary>
    public static IReadOnlyList<Font> FontsFor(int language) =>
        Enumerable.Range(0, SlotCount).Select(s => GetFont(language, s)).ToArray();

    /// <summary>The font labels use when they name none.</summary>
    public static Font Default => GetFont(0, ReadingSlot);

    /// <summary>The font scene data names by its file ("fonts/Andika-Regular.ttf"): the
    /// library's English font of that file, with its fallbacks, or a font of that file falling
    /// back to the reading font; null when the file does not exist.</summary>
    public static Font? FromAssetPath(string assetPath)
    {
        var path = assetPath.Replace('\\', '/');
        if (!Data.Assets.IsInside(AssetsRoot, path)) return null;
        for (var slot = 0; slot < SlotCount; slot++)
            if (GetFont(0, slot).path == path) return GetFont(0, slot);
        for (var l = 0; l < LanguageCount; l++)
            for (var slot = 0; slot < SlotCount; slot++)
                if (GetFont(l, slot).path == path) return GetFont(l, slot);
        if (!File.Exists(FullPath(path))) return null;
        return new Font(Path.GetFileNameWithoutExtension(path), path, new[] { Default });
    }

    public static int LanguageNumber(string code)
    {
        for (var i = 0; i < LanguageCodes.Count; i++) if (LanguageCodes[i] == code) return i;
        return -1;
    }

    private static Font[,] BuildTable()
    {
        var andika = new Font("Andika", "fonts/Andika-Regular.ttf");
        var andikaBold = new Font("Andika Bold", "fonts/Andika-Bold.ttf");
        var mono = new Font("DejaVu Sans Mono", "fonts/DejaVuSansMono.ttf");
        // Comic Neue has no Cyrillic and lacks ğ, Ğ and İ; Andika Bold fills those in.
        var comic = new Font("Comic Neue Bold", "fonts/ComicNeue-Bold.otf", new[] { andikaBold });

        // The faces of the other scripts, last in every chain: the language drop-down shows each
        // language's name in its own script whatever language the menu is in. Korean first, so
        // that Chinese characters never come from the Hangul-only subset; Chinese before Japanese.
        Font Cjk(string region, bool bold) => new(
            $"Noto Sans CJK {region.ToUpperInvariant()}{(bold ? " Bold" : "")}",
            $"fonts/NotoSansCJK{region}-Subset-{(bold ? "Bold" : "Regular")}.otf");
        var thaiBold = new Font("Noto Sans Thai Bold", "fonts/NotoSansThai-Bold.ttf");
        var thai = new Font("Noto Sans Thai", "fonts/NotoSansThai-Regular.ttf");
        var thaiScreen = new Font("Noto Sans Thai", "fonts/NotoSansThai-Regular.ttf");
        Font[] Scripts(bool bold, Font thaiFace) => new[] { Cjk("kr", bold), Cjk("sc", bold), Cjk("jp", bold), thaiFace };
        Font[] Tail(Font first, bool bold, Font thaiFace) => new[] { first }.Concat(Scripts(bold, thaiFace).Where(f => f.path != first.path)).ToArray();

        var t = new Font[LanguageCount, SlotCount];
        for (var l = 0; l < LanguageCount; l++)
        {
            t[l, MenuSlot] = new Font("Comic Neue Bold", comic.path, Tail(andikaBold, true, thaiBold));
            t[l, ReadingSlot] = new Font("Andika", andika.path, Scripts(false, thai));
            t[l, ScreenSlot] = new Font("DejaVu Sans Mono", mono.path, Scripts(false, thaiScreen));
        }
        var th = LanguageNumber("TH");
        t[th, MenuSlot] = new Font(thaiBold.name, thaiBold.path, new[] { t[0, MenuSlot] });
        t[th, ReadingSlot] = new Font(thai.name, thai.path, new[] { t[0, ReadingSlot] });
        t[th, ScreenSlot] = new Font(thaiScreen.name, thaiScreen.path, new[] { t[0, ScreenSlot] });
        foreach (var (code, region) in new[] { ("JA", "jp"), ("KO", "kr"), ("ZH-CN", "sc") })
        {
            var l = LanguageNumber(code);
            var bold = Cjk(region, true);
            var regular = Cjk(region, false);
            t[l, MenuSlot] = new Font(bold.name, bold.path, new[] { t[0, MenuSlot] });
            t[l, ReadingSlot] = new Font(regular.name, regular.path, new[] { t[0, ReadingSlot] });
            t[l, ScreenSlot] = new Font(regular.name + " Screen", regular.path, new[] { t[0, ScreenSlot] });
        }
        return t;
    }
}
