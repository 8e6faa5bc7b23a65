using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace QuietHalls.Platform;

/// <summary>
/// Facts about the device and the application that the game asks for: the system language, the
/// device model, the version, the local time, and the desktop's ways out of the game (opening a
/// link, starting a process). Tests set the overridable ones and <see cref="Reset"/> afterwards.
/// </summary>
public static class AppInfo
{
    private const string ProductNameFile = "/sys/devices/virtual/dmi/id/product_name";
    private static SystemLanguage? _language;
    private static string? _deviceModel;
    private static string? _version;

    /// <summary>Who starts processes and opens links (tests replace it).</summary>
    public static IProcessStarter ProcessStarter { get; set; } = SystemProcessStarter.Instance;

    /// <summary>The local wall clock (tests replace it).</summary>
    public static Func<DateTime> LocalClock { get; set; } = static () => DateTime.Now;

    public static DateTime LocalTime => LocalClock();

    private static volatile bool _quitRequested;

    /// <summary>Set by <see cref="Quit"/>; the program ends after the frame in which it was set.</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>Quits the game at the end of this frame (the menu's close button). The stored
    /// preferences are saved on the way out.</summary>
    public static void Quit() => _quitRequested = true;

    /// <summary>Clears a quit request (a new run).</summary>
    public static void ClearQuitRequest() => _quitRequested = false;

    /// <summary>The device's language, from the environment (LANGUAGE, LC_ALL, LC_MESSAGES, LANG)
    /// and then the user interface culture. Settable for tests.</summary>
    public static SystemLanguage systemLanguage
    {
        get => _language ??= LanguageFrom(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);
        set => _language = value;
    }

    /// <summary>The device's model name: the DMI product name on Linux, else the machine name.</summary>
    public static string deviceModel
    {
        get => _deviceModel ??= DeviceModelFrom(OperatingSystem.IsLinux() ? ProductNameFile : null);
        set => _deviceModel = value;
    }

    /// <summary>The application's version (the informational version without build metadata).</summary>
    public static string version
    {
        get => _version ??= VersionOf(Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly);
        set => _version = value;
    }

    /// <summary>Forgets every override and cached fact.</summary>
    public static void Reset()
    {
        _language = null;
        _deviceModel = null;
        _version = null;
        ProcessStarter = SystemProcessStarter.Instance;
        _quitRequested = false;
        LocalClock = static () => DateTime.Now;
    }

    // ---- language ----------------------------------------------------------------------------

    public static SystemLanguage LanguageFrom(Func<string, string?> env, CultureInfo? culture)
    {
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = env(variable);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE is a priority list ("ru:en"); the first entry is what the player chose.
            foreach (var entry in value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var lang = LanguageOfTag(entry);
                if (lang != null) return lang.Value;
            }
        }
        if (culture != null && !string.IsNullOrEmpty(culture.Name)) return LanguageOfTag(culture.Name) ?? SystemLanguage.Unknown;
        return SystemLanguage.Unknown;
    }

    /// <summary>A locale such as "pt_BR.UTF-8", "zh-Hant-TW" or "sr@latin"; null for the
    /// language-less "C" and "POSIX" locales, so the next source is asked.</summary>
    public static SystemLanguage? LanguageOfTag(string tag)
    {
        var t = tag;
        var cut = t.IndexOfAny(['.', '@']);
        if (cut >= 0) t = t[..cut];
        if (t.Length == 0 || t is "C" or "POSIX") return null;
        var parts = t.Split('_', '-');
        var code = parts[0].ToLowerInvariant();
        if (code == "zh")
        {
            foreach (var p in parts.Skip(1))
            {
                var u = p.ToUpperInvariant();
                if (u is "HANT" or "TW" or "HK" or "MO") return SystemLanguage.ChineseTraditional;
                if (u is "HANS" or "CN" or "SG") return SystemLanguage.ChineseSimplified;
            }
            return SystemLanguage.Chinese;
        }
        return code switch
        {
            "af" => SystemLanguage.Afrikaans, "ar" => SystemLanguage.Arabic, "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian, "bg" => SystemLanguage.Bulgarian, "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech, "da" => SystemLanguage.Danish, "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English, "et" => SystemLanguage.Estonian, "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish, "fr" => SystemLanguage.French, "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek, "he" or "iw" => SystemLanguage.Hebrew, "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian, "is" => SystemLanguage.Icelandic, "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian, "ja" => SystemLanguage.Japanese, "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian, "lt" => SystemLanguage.Lithuanian, "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish, "pt" => SystemLanguage.Portuguese, "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian, "sr" or "hr" or "bs" or "sh" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak, "sl" => SystemLanguage.Slovenian, "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish, "th" => SystemLanguage.Thai, "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian, "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    // ---- device and version ------------------------------------------------------------------

    public static string DeviceModelFrom(string? productNameFile)
    {
        if (productNameFile != null)
        {
            try
            {
                if (File.Exists(productNameFile))
                {
                    var name = File.ReadAllText(productNameFile).Trim();
                    // Boards without a product name carry a vendor's filler text.
                    if (name.Length > 0 && !name.Contains("O.E.M.", StringComparison.OrdinalIgnoreCase)
                        && !name.Equals("System Product Name", StringComparison.OrdinalIgnoreCase))
                        return name;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        try { return Environment.MachineName; }
        catch (InvalidOperationException) { return "Unknown"; }
    }

    public static string VersionOf(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(info))
        {
            var plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    // ---- leaving the game --------------------------------------------------------------------

    /// <summary>Opens a web or mail link with the desktop's default handler. Only http, https and
    /// mailto links are opened; the link goes to the handler as one argument, never through a
    /// command interpreter, so nothing in it is run. False (with a log line) when refused or
    /// when the handler could not be started.</summary>
    public static bool OpenUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Warning($"Refused to open \"{url}\": only http, https and mailto links are opened");
            return false;
        }
        var link = url.Trim();
        var (handler, prefix) = UrlHandler();
        var args = new List<string>(prefix) { link };
        if (!TryStart(handler, args, hidden: true, captureErrors: false, out var process)) return false;
        // The handler hands the link on and exits; nothing waits for it.
        process?.Dispose();
        return true;
    }

    /// <summary>The program that opens links on this system, with the arguments before the link.</summary>
    public static (string FileName, string[] Arguments) UrlHandler()
    {
        if (OperatingSystem.IsWindows()) return ("rundll32", ["url.dll,FileProtocolHandler"]);
        if (OperatingSystem.IsMacOS()) return ("open", []);
        return ("xdg-open", []);
    }

    /// <summary>Starts an operating-system program with each argument passed as it is (no shell,
    /// no splitting at spaces). Returns the process, or null with a log line when it could not be
    /// started. <paramref name="captureErrors"/> redirects its error output for the caller to read.</summary>
    public static Process? StartProcess(string fileName, IEnumerable<string> arguments, bool hidden = false, bool captureErrors = false)
        => TryStart(fileName, arguments, hidden, captureErrors, out var p) ? p : null;

    private static bool TryStart(string fileName, IEnumerable<string> arguments, bool hidden, bool captureErrors, out Process? process)
    {
        process = null;
        if (string.IsNullOrWhiteSpace(fileName)) { Log.Warning("No program given to start"); return false; }
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            CreateNoWindow = hidden,
            WindowStyle = hidden ? ProcessWindowStyle.Hidden : ProcessWindowStyle.Normal,
            RedirectStandardError = captureErrors,
            RedirectStandardOutput = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            process = ProcessStarter.Start(info);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Error($"Could not start {fileName}: {e.Message}");
            return false;
        }
    }
}
