using QuietHalls.Platform;
using Xunit;
using QuietHalls.Platform.Data;

namespace QuietHalls.Tests.Data;

/// <summary>A throwaway assets folder with the files a test writes, a scene source over it, and
/// <see cref="Assets.Root"/> pointing at it for the length of the test.</summary>
public abstract class DataTestBase : EngineTestBase
{
    protected string Root { get; }
    private readonly string _top;
    private YamlSceneSource? _source;

    protected DataTestBase()
    {
        _top = Path.Combine(Path.GetTempPath(), "qh-data-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_top, "assets");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Assets.Root = Root;
    }

    /// <summary>The source, made on first use so a test can write build.yaml or layers.yaml first.</summary>
    protected YamlSceneSource Source
    {
        get
        {
            if (_source == null)
            {
                _source = new YamlSceneSource(Root);
                Engine.SceneSource = _source;
            }
            return _source;
        }
    }

    protected void Write(string assetPath, string text)
    {
        var full = Path.Combine(Root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.ReplaceLineEndings("\n"));
    }

    protected void WriteScene(string name, string yaml) => Write($"scenes/{name}.yaml", yaml);

    /// <summary>Writes a scene and loads it as the active scene; fails the test with the log on errors.</summary>
    protected Scene LoadScene(string yaml, string name = "Test")
    {
        WriteScene(name, yaml);
        _ = Source;
        var ok = Engine.LoadSceneImmediately(name);
        Assert.True(ok, "the scene did not load:\n" + string.Join("\n", Logged.Select(l => l.Message)));
        return Engine.ActiveScene;
    }

    /// <summary>Writes a scene and returns what loading it reports.</summary>
    protected IReadOnlyList<string> ErrorsOf(string yaml, string name = "Broken")
    {
        WriteScene(name, yaml);
        return Source.Check(name);
    }

    protected static SceneObject Obj(string path) =>
        SceneObject.Find(path, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no object {path}");

    public override void Dispose()
    {
        Assets.Reset();
        base.Dispose();
        try { Directory.Delete(_top, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
