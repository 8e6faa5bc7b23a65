/*
 * Builds a throwaway assets folder for each test case, points the engine's asset root at it and
 * runs each documented example through its loader. The constructor links most real asset folders
 * and copies examples in under the names the loaders are asked for; Dispose resets the root and
 * deletes the folder. The theory switches on the file name, and a separate fact keeps the list of
 * names equal to what is in docs/formats. Mistakes surface in two ways, as errors a loader returns
 * and as errors it logs, so every case ends by checking the log.
 */
using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Assets;

/// <summary>
/// Every example under docs/formats loads with the loader of its kind against the game's own
/// classes, in an assets folder made of the real one with the examples put where they belong.
/// </summary>
public sealed class FormatExampleTests : EngineTestBase
{
    private static readonly string Repo = FindRepo();
    private static readonly string Formats = Path.Combine(Repo, "docs", "formats");
    private readonly string _root;

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuietHalls.sln"))) return dir.FullName;
        throw new InvalidOperationException("no QuietHalls.sln above the test's folder");
    }

    public FormatExampleTests()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        var real = Path.Combine(Repo, "assets");
        // xUnit makes a new instance for each case, so the random name keeps their folders apart.
        _root = Path.Combine(Path.GetTempPath(), "qh-formats-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        // The real assets, with the example scene and prefab folders in place of the game's.
        foreach (var dir in Directory.GetDirectories(real))
        {
            var name = Path.GetFileName(dir);
            // These two are created as real folders below. Linking them would put the example
            // copies into the game's own assets.
            if (name is "scenes" or "prefabs") continue;
            Directory.CreateSymbolicLink(Path.Combine(_root, name), dir);
        }
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "prefabs"));
        // The prefabs folder is otherwise replaced, so the game's item prefabs are linked back in
        // beside the example door.
        Directory.CreateSymbolicLink(Path.Combine(_root, "prefabs", "items"), Path.Combine(real, "prefabs", "items"));
        File.Copy(Path.Combine(Formats, "scene.yaml"), Path.Combine(_root, "scenes", "Example.yaml"));
        File.Copy(Path.Combine(Formats, "prefab.yaml"), Path.Combine(_root, "prefabs", "door.yaml"));
        File.Copy(Path.Combine(Formats, "layers.yaml"), Path.Combine(_root, "layers.yaml"));
        // The name listed here must match the file name Example.yaml without its extension, which
        // is also what the test loads.
        File.WriteAllText(Path.Combine(_root, "scenes", "build.yaml"), "- Example\n");
        File.Copy(Path.Combine(Formats, "material.yaml"), Path.Combine(_root, "example_material.yaml"));
        Directory.CreateDirectory(Path.Combine(_root, "examples"));
        File.Copy(Path.Combine(Formats, "rendertexture.yaml"), Path.Combine(_root, "examples", "monitor.yaml"));
        // Set last, once the folder is complete. Files directly under the real assets folder are
        // not linked, so layers.yaml here is the example's.
        Platform.Data.Assets.Root = _root;
    }

    public override void Dispose()
    {
        // The root is static and outlives this test, so it is reset before the folder it names
        // disappears.
        Platform.Data.Assets.Reset();
        base.Dispose();
        // Deleting removes the symbolic links themselves, not the real assets they point to. A
        // folder that cannot be deleted because of an IOException is left behind and does not fail
        // the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private string[] Errors()
    {
        // Copies the messages while holding the lock, so callers can go through them without it.
        lock (Logged) return Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
    }

    /// <summary>Every file of docs/formats is one of these, so a new example cannot go untested.</summary>
    private static readonly string[] ExampleFiles =
    [
        "scene.yaml", "prefab.yaml", "animator.yaml", "input.yaml", "material.yaml", "rendertexture.yaml",
        "layers.yaml", "language.txt",
    ];

    public static TheoryData<string> Examples => new(ExampleFiles);

    [Fact]
    public void Every_file_under_docs_formats_has_a_loading_test()
    {
        // Both sides are sorted, so only the names count. An example missing from the list fails,
        // and so does a listed name without a file.
        var files = Directory.GetFiles(Formats).Select(Path.GetFileName).Where(f => f != "README.md").Order().ToArray();
        Assert.Equal(ExampleFiles.Order().ToArray(), files);
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void The_example_loads_without_a_mistake(string example)
    {
        var path = Path.Combine(Formats, example);
        switch (example)
        {
            case "scene.yaml":
            case "prefab.yaml":
            {
                // The scene places the example prefab, so both are checked together.
                var source = new YamlSceneSource(_root);
                Assert.Empty(source.SetupErrors);
                // Check compares the file with the code first; the real load after it shows that
                // the objects and values arrive.
                Assert.Empty(source.Check("Example"));
                Engine.SceneSource = source;
                Assert.True(Engine.LoadSceneImmediately("Example"));
                Step();
                var door = SceneObject.Find("Door_Library");
                Assert.NotNull(door);
                // The names and the angle repeat what the example files say, so a change to those
                // examples needs one here too.
                Assert.Equal(95f, door!.GetComponent<PropPose>()!.openAngle);
                Assert.NotNull(door.FindChild("SpareKey")?.GetComponent<ItemF>());
                break;
            }
            case "animator.yaml":
            {
                var c = AnimatorController.Parse(File.ReadAllText(path), "animator.yaml");
                Assert.Empty(c.errors);
                Assert.NotEmpty(c.layers);
                // A state without an amount must name a pose kind; one with an amount may leave it
                // out.
                Assert.All(c.layers.SelectMany(l => l.states).Where(s => s.amount == null), s => Assert.NotNull(s.poseKind));
                break;
            }
            case "input.yaml":
            {
                var set = InputActionAsset.Parse(File.ReadAllText(path), "input.yaml");
                Assert.Empty(set.errors);
                break;
            }
            case "material.yaml":
            {
                var m = RenderingAssets.LoadMaterial("example_material.yaml");
                Assert.NotNull(m);
                Assert.Equal("Polished oak", m!.name);
                Assert.NotNull(m.mainTexture);
                // A wrong extension on purpose: it must give null and exactly one error that
                // explains the rule.
                Assert.Null(RenderingAssets.LoadMaterial("example_material.yml"));
                Assert.Single(Errors(), e => e.Contains("a material is a .yaml file", StringComparison.Ordinal));
                // Drops the error just provoked, or the check at the end of the method would fail.
                lock (Logged) Logged.Clear();
                break;
            }
            case "rendertexture.yaml":
            {
                var rt = RenderingAssets.LoadRenderTexture("examples/monitor.yaml");
                Assert.NotNull(rt);
                Assert.Equal((384, 288), (rt!.width, rt.height));
                break;
            }
            case "layers.yaml":
                // Layers are static, so names left from earlier use are cleared first and "Player"
                // at 7 has to come from the example.
                Layers.ResetToDefaults();
                Assert.Empty(LayerFile.Apply(_root));
                Assert.Equal(7, Layers.NameToLayer("Player"));
                break;
            case "language.txt":
            {
                var text = File.ReadAllText(path);
                // The text is split at \n alone, so a \r would end up inside the comment field.
                Assert.DoesNotContain('\r', text);
                var table = new LanguageTable();
                table.Read(text.TrimEnd('\n'));
                // Exactly two non-empty fields: "Open;door" passes, while "Open", ";door" and
                // "a;b;c" fail.
                Assert.All(text.TrimEnd('\n').Split('\n'), line => Assert.True(line.Split(';') is [{ Length: > 0 }, { Length: > 0 }], $"\"{line}\" is not text;comment"));
                Assert.Equal("Press E to open", table.GetRow(2, ["E"]));
                // Two arguments show that they are filled in the order given: the key first, then
                // the door.
                Assert.Equal("Take the key to the door", table.GetRow(4, ["the key", "the door"]));
                break;
            }
            default:
                Assert.Fail($"no loader for {example}");
                break;
        }
        // Runs after every case and catches loaders that log a mistake but still return a result.
        Assert.Empty(Errors());
    }
}
