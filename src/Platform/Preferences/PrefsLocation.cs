namespace QuietHalls.Platform;

/// <summary>Where the stored preferences live when no --prefs path is given.</summary>
public static class PrefsLocation
{
    public const string FolderName = "quiet-halls";
    public const string FileName = "prefs.json";

    /// <summary>$XDG_CONFIG_HOME/quiet-halls/prefs.json (or ~/.config/...) on Linux, the
    /// application-data folder elsewhere.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>The same rule with the environment passed in, so it can be checked for any setup.</summary>
    public static string DefaultPath(Func<string, string?> env, bool xdg)
    {
        string folder;
        if (xdg)
        {
            var config = env("XDG_CONFIG_HOME");
            // The XDG rules say a relative value is invalid and must be ignored.
            if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            {
                var home = env("HOME");
                if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                config = Path.Combine(home, ".config");
            }
            folder = config;
        }
        else
        {
            folder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (string.IsNullOrEmpty(folder)) folder = AppContext.BaseDirectory;
        }
        return Path.Combine(folder, FolderName, FileName);
    }
}
