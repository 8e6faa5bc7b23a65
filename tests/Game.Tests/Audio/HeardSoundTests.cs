using System.Diagnostics;
using Xunit;

namespace QuietHalls.Game.Tests.Audio;

/// <summary>A test that needs a virtual display and a PulseAudio server to record from; skipped
/// with the reason when either cannot be had.</summary>
public sealed class NeedsSoundServerFactAttribute : FactAttribute
{
    public NeedsSoundServerFactAttribute()
    {
        if (HeardSoundTests.FindOnPath("xvfb-run") == null)
            Skip = "xvfb-run is not installed, so there is no display to open the game's window on";
        else if (HeardSoundTests.FindOnPath("pactl") == null || HeardSoundTests.FindOnPath("parec") == null)
            Skip = "pactl and parec (Debian package pulseaudio-utils) are not installed, so nothing can be recorded";
        else if (HeardSoundTests.Run("pactl", "info").code != 0)
            Skip = "no PulseAudio server answers (start one with `pulseaudio --daemonize=yes --exit-idle-time=-1`)";
    }
}

/// <summary>
/// Plays the sound-check room in a real window and records what reaches a null sound sink:
/// footsteps while the player walks, the door he opens and the classmate's greeting at their moments
/// with quiet in between, and nothing at all when the settings have the volumes at 0. Each run
/// gets a null sink of its own (the game is pointed at it through PULSE_SINK), so other sound
/// on the machine does not leak in; the two runs play side by side.
/// </summary>
public sealed class HeardSoundTests
{
    private const int Rate = 22050;
    private const double Window = 0.05;
    // About -40 dBFS: far under every sound of the room, far over the silence of a null sink.
    private const double Audible = 320;

    [NeedsSoundServerFact]
    public void Steps_the_door_and_a_voice_are_heard_at_their_moments_and_not_at_all_when_muted()
    {
        var program = Program(RepositoryRoot());
        var heardRun = Task.Run(() => Record(program, muted: false));
        var mutedRun = Task.Run(() => Record(program, muted: true));
        var heard = heardRun.Result;
        var muted = mutedRun.Result;

        var bursts = Bursts(heard.samples);
        var described = $"sounds heard (start–end s): {string.Join(", ", bursts.Select(b => $"{b.start:0.00}–{b.end:0.00}"))}\n{heard.output}";
        Assert.True(bursts.Count > 0, "nothing was heard from the game\n" + described);

        // Everything is timed from the first footstep: the player sets off 2 s in, opens the
        // door at 4.7 s and the classmate greets him at 5.9 s, each of them 0.1 s or so later than the
        // event that starts it; nothing else makes a sound.
        var t0 = bursts[0].start;
        List<(double start, double end)> Between(double from, double to) => bursts.Where(b => b.start - t0 >= from && b.start - t0 < to).ToList();
        var steps = Between(0, 1.8);
        Assert.True(steps.Count >= 3, $"three or more footsteps should be heard while walking\n{described}");
        Assert.True(steps.All(b => b.end - b.start < 0.45), $"footsteps should be short\n{described}");
        Assert.True(Between(1.8, 2.35).Count == 0, $"the room should be quiet between the last step and the door\n{described}");

        var door = Between(2.35, 2.95);
        Assert.True(door.Count == 1 && door[0].end - door[0].start is > 0.5 and < 1.3,
            $"the door should sound once, for about 0.9 s, 2.7 s after the first step\n{described}");
        Assert.True(Between(2.95, 3.55).Count == 0, $"the room should be quiet between the door and the voice\n{described}");

        var voice = Between(3.55, 7);
        Assert.True(voice.Count >= 2 && voice[0].start - t0 < 4.1 && voice[^1].end - voice[0].start is > 1.4 and < 2.8,
            $"the classmate's greeting (2.2 s, words with gaps between) should start 3.9 s after the first step\n{described}");

        // Muted: the game still plays into the sink (samples arrive), but every one is silent.
        Assert.True(muted.samples.Length > 3 * Rate, $"the muted run recorded only {muted.samples.Length / (double)Rate:0.0} s\n{muted.output}");
        var loudest = muted.samples.Max(s => Math.Abs((int)s));
        Assert.True(loudest < 64, $"with the volumes at 0 in the settings the loudest sample was {loudest}\n{muted.output}");
    }

    /// <summary>Runs the sound-check room in a window with its own null sink and returns what the
    /// sink played, as 16-bit mono samples from when the game's output started.</summary>
    private static (short[] samples, string output) Record(string program, bool muted)
    {
        var root = RepositoryRoot();
        var tag = Guid.NewGuid().ToString("N")[..8];
        var sink = $"quiet_halls_check_{tag}";
        var work = Directory.CreateTempSubdirectory("quiet-halls-sound-");
        var (code, module) = Run("pactl", "load-module", "module-null-sink", $"sink_name={sink}");
        Assert.True(code == 0, $"a null sink could not be made: {module}");
        try
        {
            var prefs = Path.Combine(work.FullName, "prefs.json");
            // A stored first-run flag keeps the menu from writing its defaults over the volumes.
            var volume = muted ? 0 : 100;
            File.WriteAllText(prefs, $"{{\"format\":1,\"values\":{{\"toggleIsNeedShowFramerate\":{{\"string\":\"F\"}},\"sliderObjectsVolume\":{{\"float\":{volume}}},\"sliderMusicVolume\":{{\"float\":{volume}}}}}}}");

            var rec = new ProcessStartInfo("parec") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-d", $"{sink}.monitor", "--format=s16le", $"--rate={Rate}", "--channels=1", "--raw" }) rec.ArgumentList.Add(a);
            using var recorder = Process.Start(rec)!;
            using var recorded = new MemoryStream();
            var copying = recorder.StandardOutput.BaseStream.CopyToAsync(recorded);

            var game = new ProcessStartInfo("xvfb-run") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 640x360x24", "dotnet", program }.Concat(new[] {
                "--scene", "SoundCheck", "--size", "640x360", "--frames", "540", "--prefs", prefs,
                "--replay", Path.Combine(root, "docs", "replays", "sound_check.txt") }))
                game.ArgumentList.Add(a);
            game.Environment["PULSE_SINK"] = sink;
            game.Environment["XDG_DATA_HOME"] = work.FullName;
            game.Environment["XDG_CONFIG_HOME"] = work.FullName;
            string output;
            using (var p = Process.Start(game)!)
            {
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not finish in two minutes"); }
                output = $"the game exited with {p.ExitCode}\n{stdout.Result}{stderr.Result}";
                Assert.True(p.ExitCode == 0, output);
            }
            Thread.Sleep(300);
            recorder.Kill();
            recorder.WaitForExit();
            copying.Wait(5000);
            var bytes = recorded.ToArray();
            var samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
            return (samples, output);
        }
        finally
        {
            Run("pactl", "unload-module", module.Trim());
            work.Delete(recursive: true);
        }
    }

    /// <summary>Stretches of sound: 50 ms windows louder than <see cref="Audible"/>, joined across
    /// gaps shorter than 0.1 s.</summary>
    private static List<(double start, double end)> Bursts(short[] samples)
    {
        var bursts = new List<(double start, double end)>();
        var size = (int)(Rate * Window);
        for (var i = 0; i + size <= samples.Length; i += size)
        {
            double sum = 0;
            for (var j = i; j < i + size; j++) sum += (double)samples[j] * samples[j];
            if (Math.Sqrt(sum / size) < Audible) continue;
            double start = (double)i / Rate, end = (double)(i + size) / Rate;
            if (bursts.Count > 0 && start - bursts[^1].end < 0.1) bursts[^1] = (bursts[^1].start, end);
            else bursts.Add((start, end));
        }
        return bursts;
    }

    /// <summary>The program in the configuration of these tests, built first when it is missing
    /// (the solution's test run builds it; a run of this project alone may not have).</summary>
    private static string Program(string root)
    {
        var here = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = here.Parent?.Name ?? "Debug";
        var dll = Path.Combine(root, "src", "QuietHalls", "bin", configuration, here.Name, "QuietHalls.dll");
        if (!File.Exists(dll))
        {
            var (code, output) = Run("dotnet", 240_000, "build", Path.Combine(root, "src", "QuietHalls"), "-c", configuration, "-nologo", "-v", "q");
            Assert.True(code == 0 && File.Exists(dll), $"the program could not be built:\n{output}");
        }
        return dll;
    }

    internal static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool))) return Path.Combine(dir, tool);
        return null;
    }

    internal static (int code, string output) Run(string file, params string[] args) => Run(file, 10_000, args);

    private static (int code, string output) Run(string file, int timeoutMs, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutMs)) { p.Kill(entireProcessTree: true); return (-1, "timed out"); }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, e.Message); }
    }

    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QuietHalls.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (QuietHalls.sln) was not found above the test folder.");
    }
}
