/*
 * Locates the repository, runs other programs with their output captured, and reads figures out of
 * what they print. The root is searched for once, when the class initialises; both runners use it
 * as working directory and the scene pickers build their paths on it. Run returns only after a
 * successful end, with standard output before standard error, and Resident parses text of that
 * kind. TimeToFirstFrame reads standard output line by line instead, so it can take the time as
 * the marker arrives.
 */
using System.Diagnostics;
using System.Globalization;

namespace QuietHalls.Measure;

/// <summary>Paths of the repository and running the programs measured.</summary>
internal static class Repo
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Root { get; } = Find();

    private static string Find()
    {
        // Climbs from the program's own folder, not the current directory, so the result doesn't
        // depend on where it was started.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QuietHalls.sln"))) return d.FullName;
        // Thrown during static initialisation, so callers get it wrapped in a
        // TypeInitializationException.
        throw new InvalidOperationException("The repository root (QuietHalls.sln) was not found above the program.");
    }

    public static string Path_(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>Runs a program to its end; throws with its output when it fails.</summary>
    public static string Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 900)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs: a child blocked on a full pipe would
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode}:\n{stdout.Result}{stderr.Result}");
        return stdout.Result + stderr.Result;
    }

    /// <summary>Seconds from starting the program until it prints "first frame", and the rest of
    /// its output once it has ended.</summary>
    public static (double seconds, string output) TimeToFirstFrame(string file, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        // Started before the process, so creating it counts towards the time.
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var seconds = double.NaN;
        var output = new System.Text.StringBuilder();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            // NaN means not seen yet, so only the first exact match sets the time; reading goes on
            // to keep the pipe empty.
            if (double.IsNaN(seconds) && line == "first frame") seconds = clock.Elapsed.TotalSeconds;
            output.AppendLine(line);
        }
        p.WaitForExit();
        // A clean exit without the marker fails too, which keeps NaN out of the medians.
        if (p.ExitCode != 0 || double.IsNaN(seconds))
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode} (first frame {(double.IsNaN(seconds) ? "never" : "seen")}):\n{output}{stderr.Result}");
        return (seconds, output.ToString());
    }

    /// <summary>The resident memory a run printed at its end ("resident N MB").</summary>
    public static double Resident(string output)
    {
        // The last match counts. Skipping its 9 characters, "resident 143.5 MB" gives 143.5; a
        // space must follow the number.
        var at = output.LastIndexOf("resident ", StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException("the run did not print its resident memory:\n" + output);
        var rest = output[(at + 9)..];
        return double.Parse(rest[..rest.IndexOf(' ')], Inv);
    }

    /// <summary>
    /// Sorts the caller's list in place. An even count averages the middle two: 4, 1, 3, 2 gives
    /// 2.5. An empty list throws.
    /// </summary>
    public static double Median(List<double> xs) { xs.Sort(); return xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2; }

    /// <summary>The night scene once it is in the build, else the biggest scene file there is.</summary>
    public static string NightOrBiggest()
    {
        var scenes = Path_("assets", "scenes");
        if (File.Exists(Path.Combine(scenes, "SampleSceneNight.yaml"))) return "SampleSceneNight";
        return Biggest(1)[0];
    }

    /// <summary>The day and night scenes once they are in the build, else the biggest scene files.</summary>
    public static string[] DayAndNightOrBiggest()
    {
        var scenes = Path_("assets", "scenes");
        var wanted = new[] { "SampleScene", "SampleSceneNight" }.Where(s => File.Exists(Path.Combine(scenes, s + ".yaml"))).ToArray();
        // Two candidates suffice, since at most one is already in wanted.
        return wanted.Length == 2 ? wanted : wanted.Concat(Biggest(2).Except(wanted)).Take(2).ToArray();
    }

    private static string[] Biggest(int n) =>
        Directory.GetFiles(Path_("assets", "scenes"), "*.yaml")
            .Where(f => Path.GetFileName(f) != "build.yaml")
            .OrderByDescending(f => new FileInfo(f).Length)
            .Take(n).Select(Path.GetFileNameWithoutExtension).ToArray()!;
}
