namespace QuietHalls.Platform;

/// <summary>
/// The stored preferences for game code: settings, the language, key bindings, consent, the
/// user identifier and story flags, by key. Values keep the kind they were written with; asking
/// for another kind gives the default. Changes are written by <see cref="Save"/> and when the
/// program quits. Until the program opens a file (<see cref="Open"/>) the store lives only in
/// memory, so tests and tools never touch the player's own file.
/// </summary>
public static class Prefs
{
    private static volatile PrefsStore _store = PrefsStore.InMemory();

    /// <summary>The store the game reads and writes.</summary>
    public static PrefsStore Store => _store;

    /// <summary>Uses the file at <paramref name="path"/> from now on (the default location when
    /// null); unsaved changes of the previous store are dropped.</summary>
    public static PrefsStore Open(string? path = null)
    {
        _store = PrefsStore.Open(path ?? PrefsLocation.DefaultPath());
        return _store;
    }

    /// <summary>Back to an empty store in memory (tests restore this).</summary>
    public static void Reset() => _store = PrefsStore.InMemory();

    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static bool HasKey(string key) => _store.HasKey(key);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    /// <summary>Writes the changes, if any, to disk.</summary>
    public static bool Save() => _store.Save();
}
