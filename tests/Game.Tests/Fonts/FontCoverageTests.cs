using QuietHalls.Game.Samples;
using System.Text;
using QuietHalls.Platform.UI;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Fonts;

/// <summary>
/// raylib draws nothing for a character its font lacks, so every character the game can show
/// must be in the fonts of its language: the language file, the font tool's seed text and the
/// UI test screen's lines, in every slot. A failure names the characters; re-run
/// tools/fonts/subset_fonts.py after changing the texts.
/// </summary>
public sealed class FontCoverageTests : EngineTestBase
{
    public static IEnumerable<object[]> Languages() => Enumerable.Range(0, FontLibrary.LanguageCount).Select(l => new object[] { l, FontLibrary.LanguageCodes[l] });

    private static string RepoFile(params string[] parts) => Path.Combine(new[] { Path.GetDirectoryName(FontLibrary.AssetsRoot)! }.Concat(parts).ToArray());

    private static IEnumerable<string> SeedLines(string code) =>
        File.ReadLines(RepoFile("tools", "fonts", "seed-text.txt"))
            .Where(l => !l.StartsWith('#') && l.Contains(':'))
            .Where(l => l[..l.IndexOf(':')].Trim() == code)
            .Select(l => l[(l.IndexOf(':') + 1)..]);

    private static string TextsOf(int language, string code)
    {
        var sb = new StringBuilder();
        var file = Path.Combine(FontLibrary.AssetsRoot, "Languages", code + ".txt");
        if (File.Exists(file)) sb.Append(File.ReadAllText(file));
        foreach (var l in SeedLines(code)) sb.Append(l);
        sb.Append(UiTestScreen.SampleLines[language]);
        // The language drop-down lists every language by its own name, in any language's menu.
        foreach (var entry in QuietHalls.Game.Languages.All) sb.Append(entry.DisplayName);
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_a_language_is_in_each_of_its_fonts(int language, string code)
    {
        var text = TextsOf(language, code);
        Assert.NotEmpty(text);
        var problems = new List<string>();
        for (var slot = 0; slot < FontLibrary.SlotCount; slot++)
        {
            var font = FontLibrary.GetFont(language, slot);
            Assert.True(font.Faces.Count == font.Chain.Count, $"{code} slot {slot}: a font file of {string.Join(", ", font.Chain)} is missing or unreadable");
            var missing = new SortedSet<int>();
            for (var i = 0; i < text.Length; i++)
            {
                var cp = char.ConvertToUtf32(text, i);
                if (char.IsSurrogatePair(text, i)) i++;
                if (cp < 0x20 || (cp <= 0xFFFF && char.IsControl((char)cp))) continue;
                if (font.FaceFor(cp) < 0) missing.Add(cp);
            }
            if (missing.Count > 0)
                problems.Add($"{code} slot {slot} ({font.name}) lacks: " + string.Join(" ", missing.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'")));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_seed_text_holds_the_test_screen_lines()
    {
        // The subset tool reads only the seed text; the test screen's lines must be in it.
        for (var l = 0; l < FontLibrary.LanguageCount; l++)
            Assert.Contains(UiTestScreen.SampleLines[l], SeedLines(FontLibrary.LanguageCodes[l]).Select(s => s.Trim()));
    }

    [Fact]
    public void Shipped_fonts_stay_small_and_carry_their_licences()
    {
        var dir = Path.Combine(FontLibrary.AssetsRoot, "fonts");
        var files = Directory.GetFiles(dir);
        var fonts = files.Where(f => f.EndsWith(".ttf") || f.EndsWith(".otf")).ToList();
        Assert.True(files.Sum(f => new FileInfo(f).Length) < 15L * 1024 * 1024, "assets/fonts should stay under 15 MB");
        Assert.DoesNotContain(files, f => f.EndsWith(".ttc") || f.EndsWith(".otc"));
        var licences = files.Where(f => Path.GetFileName(f).StartsWith("LICENSE-")).Select(f => Path.GetFileNameWithoutExtension(f)["LICENSE-".Length..]).ToList();
        foreach (var f in fonts)
        {
            var name = Path.GetFileName(f);
            Assert.True(licences.Any(l => name.StartsWith(l, StringComparison.OrdinalIgnoreCase) || (l == "NotoThai" && name.Contains("Thai")) || (l == "DejaVu" && name.StartsWith("DejaVu"))),
                $"{name} has no licence file beside it");
        }
    }
}
