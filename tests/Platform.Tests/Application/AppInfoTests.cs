/*
 * Checks how AppInfo works out the language, device model, version and local time, how it starts
 * programs and opens links, and how the Cursor model reports changes. The constructor puts a
 * RecordingStarter in AppInfo's static ProcessStarter, so launch tests inspect the recorded
 * ProcessStartInfo and no real program runs. Language and device tests pass in their own
 * variables, culture or file path, which keeps the results independent of the machine.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Application;

public sealed class AppInfoTests : EngineTestBase
{
    private sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        /// <summary>
        /// When set, Start throws this before recording anything, which imitates a program that
        /// cannot be launched.
        /// </summary>
        public Exception? Throw;
        public Process? Start(ProcessStartInfo info)
        {
            if (Throw != null) throw Throw;
            Started.Add(info);
            // No process exists to return, yet OpenUrl must still report success, so a null result
            // without an exception does not count as failure.
            return null;
        }
    }

    private readonly RecordingStarter _starter = new();

    public AppInfoTests()
    {
        AppInfo.ProcessStarter = _starter;
    }

    /// <summary>
    /// Variables are tried in the order LANGUAGE, LC_ALL, LC_MESSAGES, LANG. "ru:en" yields its
    /// first entry, "C" names no language and is passed over, and encodings and "@" modifiers are
    /// ignored. For Chinese the region chooses the script: TW gives traditional, CN simplified, and
    /// no region plain Chinese.
    /// </summary>
    [Theory]
    [InlineData("ru:en", "en_US.UTF-8", null, "en_US.UTF-8", SystemLanguage.Russian)]
    [InlineData(null, "de_DE.UTF-8", "fr_FR.UTF-8", "es_ES.UTF-8", SystemLanguage.German)]
    [InlineData(null, null, "fr_FR.UTF-8", "es_ES.UTF-8", SystemLanguage.French)]
    [InlineData("", "", "", "pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData(null, "C", null, "ko_KR", SystemLanguage.Korean)]
    [InlineData(null, null, null, "zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData(null, null, null, "zh_CN.GB2312", SystemLanguage.ChineseSimplified)]
    [InlineData(null, null, null, "zh", SystemLanguage.Chinese)]
    [InlineData(null, null, null, "be_BY@latin", SystemLanguage.Belarusian)]
    [InlineData(null, null, null, "in_ID", SystemLanguage.Indonesian)]
    [InlineData(null, null, null, "pl_PL.UTF-8", SystemLanguage.Polish)]
    [InlineData(null, null, null, "tlh_XX", SystemLanguage.Unknown)]
    public void The_system_language_comes_from_the_first_locale_variable_that_names_one(string? language, string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // None of the rows expects Japanese, so a wrong fall-through to the culture shows up. The
        // unrecognised "tlh" therefore has to end as Unknown instead of trying the culture.
        Assert.Equal(expected, AppInfo.LanguageFrom(k => env.GetValueOrDefault(k), CultureInfo.GetCultureInfo("ja-JP")));
    }

    [Theory]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("hu", SystemLanguage.Hungarian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Without_locale_variables_the_culture_decides(string culture, SystemLanguage expected)
    {
        // POSIX, like C, names no language, which leaves the decision to the culture.
        var env = new Dictionary<string, string?> { ["LANG"] = "POSIX" };
        Assert.Equal(expected, AppInfo.LanguageFrom(k => env.GetValueOrDefault(k), CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void The_system_language_can_be_set_for_a_run_and_reset()
    {
        AppInfo.systemLanguage = SystemLanguage.Spanish;
        Assert.Equal(SystemLanguage.Spanish, AppInfo.systemLanguage);
        AppInfo.Reset();
        // The expectation is computed from the real environment, because the language after a
        // reset depends on the machine running the test.
        Assert.Equal(AppInfo.LanguageFrom(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture), AppInfo.systemLanguage);
    }

    /// <summary>
    /// A null expectation stands for the machine name, used when the file is missing, blank or
    /// holds the manufacturer's filler text. A real name is trimmed of its line end.
    /// </summary>
    [Theory]
    [InlineData("ThinkPad X1 Carbon Gen 9\n", "ThinkPad X1 Carbon Gen 9")]
    [InlineData("To Be Filled By O.E.M.\n", null)]
    [InlineData("   \n", null)]
    [InlineData(null, null)]
    public void The_device_model_is_the_product_name_or_else_the_machine_name(string? fileText, string? expected)
    {
        var path = Path.Combine(Path.GetTempPath(), "qh-product-" + Guid.NewGuid().ToString("N"));
        // A null text leaves the file unwritten to cover the missing-file case; File.Delete below
        // accepts a missing file.
        if (fileText != null) File.WriteAllText(path, fileText);
        try { Assert.Equal(expected ?? Environment.MachineName, AppInfo.DeviceModelFrom(path)); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_version_has_no_build_metadata()
    {
        var v = AppInfo.VersionOf(typeof(AppInfo).Assembly);
        // Only the start is anchored, so a pre-release suffix after the three numbers is allowed,
        // while a "+" part is not.
        Assert.Matches(@"^\d+\.\d+\.\d+", v);
        Assert.DoesNotContain("+", v);
    }

    [Theory]
    [InlineData("https://example.com/store?id=quiet halls&x=\"1\";rm -rf ~")]
    [InlineData("http://localhost:8080/d1/")]
    [InlineData("mailto:support@example.com?subject=Quiet Halls")]
    public void A_link_goes_to_the_default_handler_as_one_argument_without_a_shell(string url)
    {
        Assert.True(AppInfo.OpenUrl(url));
        var info = Assert.Single(_starter.Started);
        // The handler differs by platform, so the test asks for it along with the arguments that
        // must precede the link.
        var (handler, prefix) = AppInfo.UrlHandler();
        Assert.Equal(handler, info.FileName);
        // Spaces, quotes and semicolons must stay inside a single ArgumentList entry. Arguments
        // stays empty because ProcessStartInfo accepts only one of the two forms.
        Assert.Equal([.. prefix, url], info.ArgumentList);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.DoesNotContain(info.FileName, new[] { "sh", "bash", "cmd", "cmd.exe", "/bin/sh" });
    }

    [Theory]
    [InlineData("file:///saves/notes.txt")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("steam://run/1")]
    [InlineData("not a link")]
    [InlineData("")]
    [InlineData(null)]
    public void Links_of_other_kinds_are_refused_with_a_log_line(string? url)
    {
        Assert.False(AppInfo.OpenUrl(url));
        // Refusal happens before the starter is reached, and a null link returns false instead of
        // throwing.
        Assert.Empty(_starter.Started);
        Assert.True(LogContains("Refused to open"));
    }

    [Fact]
    public void A_program_that_cannot_be_started_gives_null_and_a_log_line()
    {
        // Process.Start throws this exception type for a missing executable; callers get null or
        // false and a log line in its place.
        _starter.Throw = new Win32Exception(2, "No such file or directory");
        Assert.Null(AppInfo.StartProcess("no-such-program", ["a b", "c"], captureErrors: true));
        Assert.False(AppInfo.OpenUrl("https://example.com"));
        Assert.True(LogContains("Could not start no-such-program"));
    }

    [Fact]
    public void A_program_gets_its_arguments_unsplit_and_its_error_output_when_asked()
    {
        AppInfo.StartProcess("explorer", ["a b", "\"quoted\"", ""], hidden: true, captureErrors: true);
        var info = Assert.Single(_starter.Started);
        Assert.Equal(["a b", "\"quoted\"", ""], info.ArgumentList);
        // Redirecting the error stream requires UseShellExecute to be false, so the two settings
        // belong together.
        Assert.True(info.RedirectStandardError && info.CreateNoWindow);
        Assert.False(info.UseShellExecute);
    }

    [Fact]
    public void The_local_time_follows_the_clock_it_is_given()
    {
        var at = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Local);
        AppInfo.LocalClock = () => at;
        Assert.Equal(at, AppInfo.LocalTime);
    }

    [Fact]
    public void The_cursor_model_tracks_changes_for_the_backend()
    {
        var v0 = Cursor.Version;
        Cursor.lockState = CursorLock.Locked;
        // Locking hides the cursor without touching the visible flag: it is shown only when
        // visible is true and the state is not Locked.
        Assert.False(Cursor.IsShown);
        Assert.True(Cursor.visible);
        var v1 = Cursor.Version;
        Assert.NotEqual(v0, v1);
        // Assigning the value it already has must not raise the version, or the backend would see
        // a change where there is none.
        Cursor.lockState = CursorLock.Locked;
        Assert.Equal(v1, Cursor.Version);
        Cursor.lockState = CursorLock.Confined;
        Assert.True(Cursor.IsShown);
        Cursor.visible = false;
        Assert.False(Cursor.IsShown);
        // An undefined value is logged and ignored, so the last valid state, Confined, remains.
        Cursor.lockState = (CursorLock)7;
        Assert.Equal(CursorLock.Confined, Cursor.lockState);
        Assert.True(LogContains("Cursor lock state 7 does not exist"));
    }
}
