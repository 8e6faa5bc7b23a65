/*
 * Feeds malformed, oversized and special files to the readers of scenes, input actions and
 * animators, and special files to those of sounds, texts, models, fonts and replays. Content cases
 * come from Files and are written byte for byte by WriteBytes, then run through three theories,
 * one per YAML reader. Tests that treat these readers alike go through Load, which turns each
 * result into a list of errors. Input and animator files come back as empty objects carrying their
 * errors, while a scene reports through Source.Check and does not load.
 */
using System.Text;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using Xunit;

namespace QuietHalls.Tests.Data;

/// <summary>
/// Files an attacker or an unlucky disk could hand the game, against every reader of data files:
/// scenes, input action sets and animator controllers share one bounded reader, so each hostile
/// file is refused by each of them with a message naming the file, and nothing throws or hangs.
/// </summary>
public sealed class HostileFileTests : DataTestBase
{
    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Inserts the repeated opening at the front, then the closing at the current end, whose
    /// position is worked out from the lengths. Repeat("[", 3, "1", "]") gives [[[1]]].
    /// </summary>
    private static byte[] Repeat(string open, int times, string middle, string close) =>
        Text(new StringBuilder().Insert(0, open, times).Append(middle).Insert(open.Length * times + middle.Length, close, times).ToString());

    /// <summary>Name, the file's bytes, and a piece of the message each reader gives.</summary>
    public static TheoryData<string, byte[], string> Files => new()
    {
        { "no bytes", Array.Empty<byte>(), ":1: the file is empty (0 bytes)" },
        { "only zero bytes", new byte[4096], ":1: the file holds only zero bytes" },
        { "a zero byte inside", Text("name: X\n\0\nmaps: []\n"), ":2: the file holds a zero character" },
        { "not UTF-8", Encoding.Latin1.GetBytes("name: \xFF\xFE\xFD\n"), ":1: the file is not UTF-8 text" },
        // About 30,000 levels overflowed a recursive reader's stack and killed the process.
        { "sequences 30,000 deep", Repeat("[", 30_000, "1", "]"), $"nesting is deeper than {YamlTree.MaxDepth} levels" },
        { "mappings 20,000 deep", Repeat("{a: ", 20_000, "1", "}"), $"nesting is deeper than {YamlTree.MaxDepth} levels" },
        // These threw the parser's own exceptions, not its syntax error, through a component's creation.
        { "a lone carriage return inside a flow mapping", Text(": {[[\r| a"), "malformed YAML" },
        { "a tag that is not a URI", Text("!!!]\r]\r\"{#\""), "malformed YAML" },
        { "an event the tree does not expect", Text(" : -#b'!\r{&"), "malformed YAML" },
        { "an alias", Text("a: &x [1, 2]\nb: *x\n"), "aliases (*x) are not allowed" },
        { "two documents", Text("name: A\n---\nname: B\n"), "a data file holds one document" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_hostile_scene_file_is_refused_with_its_name_and_line(string what, byte[] content, string expected)
    {
        WriteBytes("scenes/Hostile.yaml", content);
        var errors = Source.Check("Hostile");
        // Expected texts that begin with a line number join onto the file name, as in
        // "assets/scenes/Hostile.yaml:1: the file is empty". The two conditions must hold for the
        // same error.
        Assert.True(errors.Any(e => e.StartsWith("assets/scenes/Hostile.yaml:", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal)),
            what + ": " + string.Join("\n", errors));
        // Check only reports, so the load itself is tried as well and must fail without throwing.
        Assert.False(Engine.LoadSceneImmediately("Hostile"));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_hostile_input_action_file_gives_an_empty_set_with_its_name(string what, byte[] content, string expected)
    {
        WriteBytes("input/hostile.yaml", content);
        var asset = InputActionAsset.Load("input/hostile.yaml");
        Assert.Empty(asset.AllActions());
        Assert.True(asset.errors.Any(e => e.Contains("input/hostile.yaml:", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal)),
            what + ": " + string.Join("\n", asset.errors));
        // Looking up an action in the empty set must still give an object that can be asked, so
        // game code need not test for a failed load.
        Assert.False(asset["Interact"].IsPressed());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_hostile_animator_file_gives_an_empty_controller_with_its_name(string what, byte[] content, string expected)
    {
        WriteBytes("animators/hostile.yaml", content);
        var controller = AnimatorController.Load("animators/hostile.yaml");
        Assert.Empty(controller.layers);
        Assert.True(controller.errors.Any(e => e.Contains("animators/hostile.yaml:", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal)),
            what + ": " + string.Join("\n", controller.errors));
    }

    /// <summary>
    /// The first value picks the reader in Load, the second is the path that the file is created
    /// at.
    /// </summary>
    public static TheoryData<string, string> Readers => new()
    {
        { "input", "input/x.yaml" },
        { "animator", "animators/x.yaml" },
        { "scene", "scenes/X.yaml" },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_fifo_is_refused_at_once_by_every_reader(string reader, string assetPath)
    {
        if (!SpecialFiles.Available) return;
        // The base class creates only the scenes folder, so the others must exist before the FIFO
        // can be placed in them.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Root, assetPath))!);
        SpecialFiles.MakeFifo(Path.Combine(Root, assetPath));
        var errors = Load(reader, assetPath);
        Assert.Contains(errors, e => e.Contains("not a regular file (a FIFO)", StringComparison.Ordinal));
    }

    /// <summary>The readers of other files: each refuses a FIFO (and a device) at once, with a log line.</summary>
    [Theory]
    [InlineData("sound", "sounds/x.wav")]
    [InlineData("text", "Languages/X.txt")]
    [InlineData("model", "models/x.obj")]
    [InlineData("font", "fonts/x.ttf")]
    [InlineData("replay", "replays/x.txt")]
    public async Task Special_files_are_refused_by_the_readers_of_sounds_texts_models_fonts_and_replays(string reader, string assetPath)
    {
        if (!SpecialFiles.Available) return;
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        SpecialFiles.MakeFifo(full);
        // Runs on another thread so that a reader stuck on the FIFO cannot block the test itself.
        // Each branch gives null for a refusal and something else otherwise; for sounds a clip of
        // zero length counts as the refusal.
        var read = Task.Run<object?>(() => reader switch
        {
            "sound" => AudioClip.Load(assetPath) is { length: 0f } ? null : "a clip",
            "text" => TextAsset.FromFile(full),
            "model" => Mesh.LoadObj(full),
            "font" => QuietHalls.Platform.UI.FontFace.Load(full),
            // The command line names replays; a refusal is an error it reports.
            _ => Assert.Throws<IOException>(() => ScriptedInput.Load(full)).Message.Contains("FIFO") ? null : "no reason",
        });
        // Opening a FIFO the ordinary way waits for a writer that never comes.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))));
        // Awaiting the finished task also brings out any exception the reader threw, which WhenAny
        // alone would hide.
        Assert.Null(await read);
        // The replay reader is left out because it gives its reason in the exception, already
        // checked above.
        if (reader != "replay") Assert.True(LogContains("not a regular file (a FIFO)"), string.Join("\n", Logged.Select(l => l.Message)));
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_file_over_the_size_limit_is_refused(string reader, string assetPath)
    {
        var limit = reader == "scene" ? YamlTree.MaxFileBytes : reader == "input" ? InputActionAsset.MaxFileBytes : AnimatorController.MaxFileBytes;
        // Comment lines are valid YAML, so size is the one reason left to refuse the file.
        var line = Text("# padding padding padding padding padding padding padding padding\n");
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Writes until the length is past the limit, by at most one line. The using block closes
        // the file before it is read below.
        using (var f = File.Create(full))
            while (f.Length <= limit) f.Write(line);
        var errors = Load(reader, assetPath);
        Assert.Contains(errors, e => e.Contains("limit", StringComparison.Ordinal) || e.Contains("larger than", StringComparison.Ordinal));
    }

    /// <summary>File fields of data name files under assets/; nothing else is read, even if it exists.</summary>
    [Theory]
    [InlineData("input")]
    [InlineData("animator")]
    public void File_fields_that_leave_the_assets_folder_are_refused(string reader)
    {
        // One level above the assets root but still inside the test's temporary folder, so the
        // base class deletes it too.
        var outside = Path.Combine(Path.GetDirectoryName(Root)!, "outside.yaml");
        // The content is valid for its reader. If it were read, Load would find an action or a
        // layer and return no errors, and the assertion would fail.
        File.WriteAllText(outside, reader == "input"
            ? "maps:\n  - name: G\n    actions: [{ name: A }]\n"
            : "layers:\n  - states: [{ name: Idle }]\n");
        // An absolute path, a direct climb and a climb hidden behind a folder name: three
        // spellings of the same existing file.
        foreach (var path in new[] { outside, "../outside.yaml", "input/../../outside.yaml" })
        {
            var errors = Load(reader, path);
            Assert.Contains(errors, e => e.Contains("not a path under assets/", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Gives no errors as soon as anything was loaded, even if errors were noted too, so a partly
    /// accepted file fails the tests that expect a refusal. Scenes are checked by name, so
    /// "scenes/X.yaml" is cut down to "X".
    /// </summary>
    private IReadOnlyList<string> Load(string reader, string assetPath) => reader switch
    {
        "input" => InputActionAsset.Load(assetPath) is var a && a.AllActions().Any() ? Array.Empty<string>() : a.errors,
        "animator" => AnimatorController.Load(assetPath) is var c && c.layers.Count > 0 ? Array.Empty<string>() : c.errors,
        _ => Source.Check(Path.GetFileNameWithoutExtension(assetPath)),
    };

    /// <summary>
    /// The inherited Write would encode text and turn carriage returns into newlines, which would
    /// change the very bytes that several cases depend on.
    /// </summary>
    private void WriteBytes(string assetPath, byte[] content)
    {
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, content);
    }
}
