namespace QuietHalls.Platform;

/// <summary>
/// Where scenes come from. <see cref="Prepare"/> does the slow, engine-free part (reading and
/// parsing the file) and may run on a worker thread; <see cref="Instantiate"/> creates the objects
/// into a scene that is not yet activated, on the main thread.
/// </summary>
public interface ISceneSource
{
    /// <summary>Scene names in build order; the index is the build index.</summary>
    IReadOnlyList<string> BuildOrder { get; }
    bool Exists(string name);
    object Prepare(string name);
    void Instantiate(object prepared, Scene target);
}

/// <summary>A scene that could not be read or bound; the message names the file and line.</summary>
public sealed class SceneLoadException : Exception
{
    /// <summary>Every problem found, one "FILE:LINE: what is wrong" per entry.</summary>
    public IReadOnlyList<string> Errors { get; }

    public SceneLoadException(string message, Exception? inner = null) : base(message, inner) => Errors = new[] { message };

    public SceneLoadException(string message, IReadOnlyList<string> errors) : base(message) => Errors = errors;
}

/// <summary>A background scene load. It prepares in the background, then waits with
/// <see cref="progress"/> at 0.9 until <see cref="allowSceneActivation"/> is set, and is done once
/// the new scene has replaced the old one.</summary>
public sealed class SceneLoadOperation
{
    internal Task<object>? _prepare;
    internal object? _prepared;

    public string sceneName { get; }
    public bool allowSceneActivation { get; set; } = true;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>Set when the load failed; the old scene stays.</summary>
    public string? error { get; internal set; }
    public event Action<SceneLoadOperation>? completed;

    internal SceneLoadOperation(string name) => sceneName = name;

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        try { completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"Scene {sceneName} completed handler"); }
    }
}

/// <summary>Scene switching for game code.</summary>
public static class SceneManager
{
    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Engine.Current.RequestSceneLoad(name);

    public static SceneLoadOperation LoadSceneAsync(string name) => Engine.Current.LoadSceneAsync(name);

    public static Scene GetActiveScene() => Engine.Current.ActiveScene;
    public static string activeSceneName => Engine.Current.ActiveScene.name;
    public static int activeSceneBuildIndex => Engine.Current.ActiveScene.buildIndex;
    public static bool Exists(string name) => Engine.Current.SceneSource?.Exists(name) ?? false;
}
