using System.Diagnostics;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>The program built once per test run, so tests that start it many times do not rebuild
/// it each time: <see cref="Arguments"/> is what follows "dotnet" to run it.</summary>
internal static class BuiltProgram
{
    private static readonly Lazy<string> Dll = new(Build);

    public static IEnumerable<string> Arguments(params string[] args) => new[] { Dll.Value }.Concat(args);

    private static string Build()
    {
        var root = ScreenshotTests.RepositoryRoot();
        var project = Path.Combine(root, "src", "QuietHalls");
        var (code, output) = ScreenshotTests.Run("dotnet", root, "build", project, "-nologo", "-v", "q");
        if (code != 0) throw new InvalidOperationException("the program could not be built:\n" + output);
        var dll = Directory.GetFiles(Path.Combine(project, "bin"), "QuietHalls.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        return dll ?? throw new InvalidOperationException("the program was built but QuietHalls.dll is missing");
    }
}
