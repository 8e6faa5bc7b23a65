using QuietHalls.Game;
using QuietHalls.Platform;
using QuietHalls.Platform.Data;
using QuietHalls.Tests;
using Xunit;

namespace QuietHalls.Game.Tests.Assets;

/// <summary>
/// Loads every scene and prefab the game ships against the game's own classes, so a renamed
/// field, a removed operation or a moved object shows up here and not in front of a player.
/// </summary>
public sealed class AssetLoadTests : EngineTestBase
{
    private readonly YamlSceneSource _source;

    public AssetLoadTests()
    {
        ComponentTypes.IncludeAssembly(GameAssembly.Assembly);
        Platform.Data.Assets.Reset();
        _source = new YamlSceneSource(Platform.Data.Assets.Root);
        Engine.SceneSource = _source;
    }

    [Fact]
    public void The_build_order_and_the_layer_names_read_cleanly()
    {
        Assert.True(File.Exists(Path.Combine(_source.AssetRoot, "scenes", YamlSceneSource.BuildFile)), "assets/scenes/build.yaml is missing");
        Assert.Empty(_source.SetupErrors);
        Assert.Equal("MainMenuScene", _source.BuildOrder.FirstOrDefault());
    }

    [Fact]
    public void Every_scene_under_assets_loads_without_errors()
    {
        var errors = new List<string>();
        foreach (var name in _source.SceneFiles()) errors.AddRange(_source.Check(name));
        Assert.True(errors.Count == 0, "scene files that do not match the code:\n" + string.Join("\n", errors));
    }

    [Fact]
    public void Every_prefab_under_assets_loads_without_errors()
    {
        var errors = new List<string>();
        foreach (var path in Prefabs.Files(_source.AssetRoot))
        {
            Prefabs.TryLoad(path, out var found);
            errors.AddRange(found);
        }
        Assert.True(errors.Count == 0, "prefab files that do not match the code:\n" + string.Join("\n", errors));
    }
}
