/*
 * Checks how files under the assets root are found and turned into typed assets, and how
 * layers.yaml names layers. Tests write files below Root, then ask Resources, AssetBinder or
 * Layers for them; a miss gives null or -1 with a message and does not throw. The assets root and
 * its environment variable are shared state, so the test that changes them must put both back.
 */
using QuietHalls.Platform;
using Xunit;
using QuietHalls.Platform.Data;

namespace QuietHalls.Tests.Data;

public sealed class ResourcesTests : DataTestBase
{
    [Fact]
    public void A_text_resource_is_found_by_its_path_without_extension()
    {
        // The text starts with a byte order mark, which must be gone from text.text but still
        // stand in bytes, since those equal the file as stored. Eng.backup shares the name without
        // extension and must not be picked.
        Write("Languages/Eng.txt", "\uFEFFRow zero\nHello;x\n");
        Write("Languages/Eng.backup", "not this one");
        var text = Resources.Load<TextAsset>("Languages/Eng")!;
        Assert.Equal("Row zero\nHello;x\n", text.text);
        Assert.Equal(File.ReadAllBytes(Path.Combine(Root, "Languages/Eng.txt")), text.bytes);
        Assert.Equal("Eng", text.name);
    }

    [Theory]
    [InlineData("Languages/Klingon")]
    [InlineData("../outside")]
    [InlineData("")]
    public void A_missing_resource_is_null_with_one_line_naming_it(string path)
    {
        Assert.Null(Resources.Load<TextAsset>(path));
        // The path is searched for with its quotes, so the log has to repeat it exactly as it was
        // asked for, and in a single line.
        var lines = Logged.Where(l => l.Message.Contains($"\"{path}\"", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
    }

    private sealed class Clip
    {
        public required string Path { get; init; }
    }

    [Fact]
    public void Registered_asset_types_load_through_resources_and_scene_fields()
    {
        AssetBinder.Register(path => path.EndsWith(".wav", StringComparison.Ordinal) ? new Clip { Path = path } : null);
        Write("sounds/door.wav", "RIFF");
        // This file sorts before door.wav, so the lookup without extension meets it first. The
        // registered loader returns null for it, and the load ends there without going on to the
        // .wav.
        Write("sounds/door.txt", "a note beside the clip");
        Assert.Equal("sounds/door.wav", Resources.Load<Clip>("sounds/door.wav")?.Path);
        // Without an extension the first file of that name is offered to the loader.
        Assert.Null(Resources.Load<Clip>("sounds/door"));
        Assert.True(LogContains("could not be loaded as Clip"));
        Assert.Equal("sounds/door.wav", AssetBinder.Load<Clip>("sounds/door.wav")?.Path);
    }

    [Fact]
    public void The_assets_root_comes_from_the_environment_or_from_the_folders_above()
    {
        // Environment variables belong to the whole process, so the old value is kept here and
        // restored in the finally block, even when an assertion fails.
        var previous = Environment.GetEnvironmentVariable(Assets.EnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(Assets.EnvironmentVariable, Root);
            Assets.Reset();
            Assert.Equal(Root, Assets.Root);

            // Setting null removes the variable, which leaves the search through the folders above
            // as the way to find the root.
            Environment.SetEnvironmentVariable(Assets.EnvironmentVariable, null);
            Assets.Reset();
            // The test runs from the repository's build output, below the folder that holds assets/scenes.
            Assert.True(Directory.Exists(Path.Combine(Assets.Root, "scenes")), Assets.Root);
            Assert.Equal("assets", Path.GetFileName(Assets.Root));
        }
        finally
        {
            Environment.SetEnvironmentVariable(Assets.EnvironmentVariable, previous);
            Assets.Root = Root;
        }
    }

    [Fact]
    public void Layers_from_data_name_the_games_layers()
    {
        Write("layers.yaml", "3: Mud\n8: Pickups\n20: Vents\n");
        Assert.Empty(Source.SetupErrors);
        Assert.Equal(3, Layers.NameToLayer("Mud"));
        Assert.Equal(20, Layers.NameToLayer("Vents"));
        Assert.Equal("UI", Layers.LayerToName(5));

        // The scene gives the layer by name, and the object must end up with the number from
        // layers.yaml.
        var scene = LoadScene("objects:\n  - name: Vent\n    layer: Vents\n");
        Assert.Equal(20, scene.rootObjects[0].layer);
    }

    [Theory]
    [InlineData("5: Glass\n", "assets/layers.yaml:1: layer 5 is the engine's own \"UI\"; give \"Glass\" another number")]
    [InlineData("9: Default\n", "assets/layers.yaml:1: \"Default\" is the name of the engine's layer 0")]
    [InlineData("8: Vents\n9: Vents\n", "assets/layers.yaml:2: \"Vents\" names both layer 8 and layer 9")]
    [InlineData("40: Sky\n", "assets/layers.yaml:1: layer \"40\" must be a number in 0..31")]
    [InlineData("21:\n", "assets/layers.yaml:1: layer 21 needs a name")]
    public void A_layer_file_that_clashes_with_the_engine_is_refused_whole(string text, string error)
    {
        // The appended line is valid by itself and would give 12 for Pickups. Getting -1 shows
        // that one bad line discards the whole file. It is added at the end so that the line
        // numbers in the expected errors stay right.
        Write("layers.yaml", text + "12: Pickups\n");
        Assert.Equal(new[] { error }, Source.SetupErrors);
        Assert.Equal(-1, Layers.NameToLayer("Pickups"));
    }
}
