/*
 * Drives the engine's scene switching through small scene files, by an immediate load, a load that
 * takes effect in a later step and a background load. The constructor writes the files first and
 * then reads Source; xUnit builds a new instance for each test, so the set is written anew every
 * time. The tests then load by name, step the engine and look at SceneManager, at the objects that
 * are left and at the log.
 */
using QuietHalls.Platform;
using Xunit;
using QuietHalls.Platform.Data;

namespace QuietHalls.Tests.Data;

/// <summary>The engine's scene switching driven by scene files.</summary>
public sealed class SceneLoadingTests : DataTestBase
{
    /// <summary>
    /// Keeps the activated names in order, so comparing the whole list catches a missing, repeated
    /// or misplaced notification.
    /// </summary>
    private sealed class SceneWatcher : EngineModule
    {
        public readonly List<string> Activated = new();
        protected override void OnSceneActivated(Scene scene) => Activated.Add(scene.name);
    }

    public SceneLoadingTests()
    {
        // The place in this list, counted from 0, is the build index: SampleSceneNight gets 2.
        // Sandbox and Broken are left out on purpose for the tests below.
        Write("scenes/build.yaml", "# build order\n- MainMenuScene\n- SampleScene\n- SampleSceneNight\n");
        WriteScene("MainMenuScene", "objects:\n  - name: Menu\n    components:\n      - DataHinge\n");
        WriteScene("SampleScene", "objects:\n  - name: Day\n");
        WriteScene("SampleSceneNight", "objects:\n  - name: Night\n");
        WriteScene("Sandbox", "objects:\n  - name: Box\n");
        WriteScene("Broken", "objects:\n  - name: X\n    components:\n      - Nope\n");
        // The value is thrown away; the read itself is what counts, so it has to stay after the
        // writes.
        _ = Source;
    }

    [Fact]
    public void The_build_order_gives_build_indices_and_unlisted_scenes_still_load()
    {
        Assert.Equal(new[] { "MainMenuScene", "SampleScene", "SampleSceneNight" }, Source.BuildOrder);
        Assert.True(Engine.LoadSceneImmediately("SampleSceneNight"));
        Assert.Equal(2, SceneManager.activeSceneBuildIndex);
        Assert.True(Engine.LoadSceneImmediately("Sandbox"));
        // A scene outside the build order loads by its file name and reports index -1.
        Assert.Equal(("Sandbox", -1), (SceneManager.activeSceneName, SceneManager.activeSceneBuildIndex));
        Assert.True(SceneManager.Exists("Sandbox"));
        // A scene name is not a path, and build.yaml lies among the scene files without being a
        // scene.
        Assert.False(SceneManager.Exists("../scenes/Sandbox"));
        Assert.False(SceneManager.Exists("build"));
    }

    [Fact]
    public void Loading_replaces_the_scene_keeps_survivors_and_tells_the_modules()
    {
        // Added before the first load, otherwise MainMenuScene would be missing from the list
        // checked at the end.
        var watcher = Engine.AddModule(new SceneWatcher());
        Assert.True(Engine.LoadSceneImmediately("MainMenuScene"));
        var menu = Obj("Menu");
        var hinge = menu.GetComponent<DataHinge>()!;
        Step();
        Assert.True(hinge.isCreated);
        var keeper = Make("Keeper");
        SceneObject.DontDestroyOnLoad(keeper);

        SceneManager.LoadScene("SampleScene");
        Assert.False(menu.isDestroyed); // the switch waits for the end of the frame
        Step();
        Assert.True(menu.isDestroyed && hinge.isDestroyed);
        Assert.Equal("SampleScene", SceneManager.activeSceneName);
        Assert.NotNull(SceneObject.Find("Day"));
        Assert.False(keeper.isDestroyed);
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.Equal(new[] { "MainMenuScene", "SampleScene" }, watcher.Activated);
    }

    [Fact]
    public void A_background_load_waits_at_ninety_percent_until_activation_is_allowed()
    {
        Engine.LoadSceneImmediately("MainMenuScene");
        var op = SceneManager.LoadSceneAsync("SampleSceneNight");
        op.allowSceneActivation = false;
        // The load needs real time as well as frames, so every tenth step sleeps 5 ms; the limit
        // of 600 steps keeps a stuck load from hanging the test.
        for (var i = 0; i < 600 && op.progress < 0.9f; i++) { Step(); if (i % 10 == 9) Thread.Sleep(5); }
        Assert.Equal(0.9f, op.progress);
        Step(5);
        Assert.False(op.isDone);
        Assert.Equal("MainMenuScene", SceneManager.activeSceneName);

        op.allowSceneActivation = true;
        Step();
        Assert.True(op.isDone);
        Assert.Null(op.error);
        Assert.Equal("SampleSceneNight", SceneManager.activeSceneName);
        Assert.NotNull(SceneObject.Find("Night"));
    }

    [Theory]
    [InlineData("Nowhere", "Scene \"Nowhere\" is not in the build; the current scene stays.")]
    [InlineData("Broken", "assets/scenes/Broken.yaml:4: unknown component class \"Nope\"")]
    public void A_missing_or_broken_scene_logs_why_and_the_old_scene_stays(string name, string logged)
    {
        Engine.LoadSceneImmediately("MainMenuScene");
        var menu = Obj("Menu");

        Assert.False(Engine.LoadSceneImmediately(name));
        // The same bad name goes through all three ways of loading, and after them the menu must
        // still be the one object in the engine.
        SceneManager.LoadScene(name);
        Step();
        var op = SceneManager.LoadSceneAsync(name);
        for (var i = 0; i < 600 && !op.isDone; i++) { Step(); if (i % 10 == 9) Thread.Sleep(5); }

        Assert.True(op.isDone);
        Assert.NotNull(op.error);
        Assert.True(LogContains(logged), string.Join("\n", Logged.Select(l => l.Message)));
        Assert.Equal("MainMenuScene", SceneManager.activeSceneName);
        Assert.False(menu.isDestroyed);
        Assert.Single(Engine.AllObjects());
    }
}
