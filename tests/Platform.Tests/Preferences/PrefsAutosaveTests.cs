using System.Diagnostics;
using QuietHalls.Platform;
using QuietHalls.Platform.Tests.Rendering;
using Xunit;

namespace QuietHalls.Tests.Preferences;

/// <summary>Changed preferences reach the disk soon after the change, not only when the program ends.</summary>
public sealed class PrefsAutosaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qh-autosave-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "prefs.json");

    public PrefsAutosaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Stored(string key) => PrefsStore.Open(FilePath).GetString(key, "(none)");

    [Fact]
    public async Task One_change_is_on_disk_within_a_second()
    {
        var store = PrefsStore.Open(FilePath);
        var autosave = new PrefsAutosave();
        Assert.Null(autosave.Tick(store, 0.0));
        store.SetString("toggleIsNeedShowFramerate", "T");
        Task? save = null;
        for (var t = 0.0; t <= 1.0 && save == null; t += 1.0 / 60) save = autosave.Tick(store, 0.01 + t);
        Assert.NotNull(save);
        await save!.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal("T", Stored("toggleIsNeedShowFramerate"));
        Assert.False(store.IsDirty);
        // Nothing new: nothing more is written.
        Assert.Null(autosave.Tick(store, 3.0));
        Assert.Equal(1, autosave.SavesStarted);
    }

    [Fact]
    public void A_dragged_slider_is_written_about_once_a_second_and_its_last_value_is_kept()
    {
        var store = PrefsStore.Open(FilePath);
        var autosave = new PrefsAutosave();
        var t = 0.0;
        Task? last = null;
        // Three seconds of a slider moving every frame.
        for (var step = 0; step < 180; step++, t += 1.0 / 60)
        {
            store.SetFloat("sliderMusicVolume", step * 0.5f);
            last = autosave.Tick(store, t)?.ContinueWith(_ => { }) ?? last;
            last?.Wait(5000);
        }
        Assert.InRange(autosave.SavesStarted, 2, 4);
        // Let go: the last value follows shortly.
        for (var i = 0; i < 60; i++, t += 1.0 / 60) (autosave.Tick(store, t))?.Wait(5000);
        Assert.Equal(89.5f, PrefsStore.Open(FilePath).GetFloat("sliderMusicVolume"));
    }

    [Fact]
    public async Task A_killed_program_keeps_what_changed_while_it_ran()
    {
        var root = ScreenshotTests.RepositoryRoot();
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in BuiltProgram.Arguments("--headless", "--scene", "InteractionTest",
                     "--prefs", FilePath, "--report-server", "https://reports.example.org"))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained, or a full pipe would hold the program up.
        var output = p.StandardError.ReadToEndAsync();
        var standardOut = p.StandardOutput.ReadToEndAsync();
        try
        {
            // The run goes on until stopped; it is killed once its changes could be on disk.
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(FilePath) && !p.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(100);
            if (p.HasExited) Assert.Fail("the program ended by itself: " + await output);
            Thread.Sleep(1500);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10000);
        }
        var stored = PrefsStore.Open(FilePath);
        Assert.Equal("https://reports.example.org", stored.GetString("ReportServerUrl"));
        // The key words the scene stored at its start are there too.
        Assert.Equal("E", stored.GetString("Button_Interact"));
    }
}
