using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace QuietHalls.Bench;

/// <summary>
/// Start-up of the real program, from launching the process to the end of its first frame:
/// runtime start, the command line, the stored preferences, reading a scene of 500 objects,
/// building it and one headless frame. The program is built once into a scratch folder and
/// pointed at scratch assets and preferences, as the normal build (dotnet and the program's
/// assembly) and as the native one (dotnet publish -c Release -r linux-x64). Goal: under 1.5 s
/// for the normal build, and the native build faster than the normal one.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10)]
public class ProgramStartupBench
{
    private string _scratch = null!, _program = null!, _assets = null!, _prefs = null!;
    private string _launcher = null!;
    private string[] _prefix = [];

    [Params("normal", "native")]
    public string Build = "normal";

    [GlobalSetup]
    public void Setup()
    {
        _scratch = Path.Combine(Path.GetTempPath(), "qh-startup-" + Guid.NewGuid().ToString("N"));
        var output = Path.Combine(_scratch, "program");
        var project = Path.Combine(RepoRoot(), "src", "QuietHalls", "QuietHalls.csproj");
        if (Build == "native")
        {
            Run("dotnet", ["publish", project, "-c", "Release", "-r", "linux-x64", "-o", output, "-nologo", "-v", "q"], expectExit: 0);
            _launcher = Path.Combine(output, "QuietHalls");
            _prefix = [];
        }
        else
        {
            Run("dotnet", ["build", project, "-c", "Release", "-o", output, "-nologo", "-v", "q"], expectExit: 0);
            _program = Path.Combine(output, "QuietHalls.dll");
            _launcher = "dotnet";
            _prefix = [_program];
        }

        _assets = Path.Combine(_scratch, "assets");
        Directory.CreateDirectory(Path.Combine(_assets, "scenes"));
        File.WriteAllText(Path.Combine(_assets, "scenes", "build.yaml"), "- Start\n");
        var scene = new StringBuilder("objects:\n");
        for (var i = 0; i < 50; i++)
        {
            scene.Append($"  - name: Room{i}\n    position: [{i * 10}, 0, 0]\n    children:\n");
            for (var j = 0; j < 9; j++) scene.Append($"      - name: Chair{j}\n        position: [{j}, 0, 1]\n");
        }
        File.WriteAllText(Path.Combine(_assets, "scenes", "Start.yaml"), scene.ToString());
        _prefs = Path.Combine(_scratch, "prefs.json");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_scratch, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "program start to first frame (headless)")]
    public void StartToFirstFrame() =>
        Run(_launcher, [.. _prefix, "--headless", "--frames", "1", "--scene", "Start", "--prefs", _prefs], expectExit: 0);

    private void Run(string file, string[] args, int expectExit)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (_assets != null) info.Environment["QUIETHALLS_ASSETS"] = _assets;
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != expectExit)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {p.ExitCode}: {err.Result}{output.Result}");
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "QuietHalls.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("Run the benchmarks from inside the repository (QuietHalls.sln not found above the binaries).");
    }
}
