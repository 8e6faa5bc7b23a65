/*
 * Guards the border between engine and game from two sides. Reflection over the built assemblies
 * finds references and namespaces, while a text search through the engine's source files finds
 * names that only appear in strings or comments. The searches share EngineSourceLines, which finds
 * the sources through RepoRoot, so the tests need the repository on disk and not just the built
 * files. Forbidden words come from the game assembly and the layer file, so new public classes and
 * layers are picked up without editing the tests.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using QuietHalls.Game;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Game.Tests.Architecture;

/// <summary>
/// The engine knows no game: src/Platform references no game assembly, and its sources (code and
/// comments) name none of the game's classes, scenes, tags, on-screen buttons or layers. The game
/// reaches the engine only through the engine's own types and data.
/// </summary>
public sealed class EngineBoundaryTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "QuietHalls.sln"))) return dir.FullName;
        throw new InvalidOperationException("no QuietHalls.sln above the test's folder");
    }

    private static IEnumerable<(string file, int line, string text)> EngineSourceLines()
    {
        var root = Path.Combine(RepoRoot(), "src", "Platform");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every platform let the folder checks below work on Windows too,
            // and keep the reported paths alike.
            var rel = Path.GetRelativePath(RepoRoot(), file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++) yield return (rel, i + 1, lines[i]);
        }
    }

    [Fact]
    public void The_engine_references_no_game_assembly()
    {
        var engine = typeof(Engine).Assembly;
        var game = typeof(GlobalManager).Assembly.GetName().Name;
        Assert.DoesNotContain(engine.GetReferencedAssemblies(), a => a.Name == game || a.Name!.StartsWith("QuietHalls.Game", StringComparison.Ordinal));
        // Catches game code compiled straight into the engine, which would leave no assembly
        // reference to find.
        Assert.DoesNotContain(engine.GetTypes(), t => t.Namespace?.StartsWith("QuietHalls.Game", StringComparison.Ordinal) == true);
    }

    /// <summary>Every class name of the game, and the game's own words that data uses.</summary>
    private static IEnumerable<string> GameWords()
    {
        var engineNames = typeof(Engine).Assembly.GetTypes().Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var t in typeof(GlobalManager).Assembly.GetTypes())
        {
            // Leaves out non-public and nested types, names under five letters, and names the
            // engine has as well, since the engine may use its own.
            if (!t.IsPublic || t.Name.Length < 5 || engineNames.Contains(t.Name) || t.Name.Contains('<')) continue;
            yield return t.Name;
        }
        foreach (var word in new[] { "SampleScene", "MainMenuScene", "Button_", "prompt_Help", "3D_place" }) yield return word;
    }

    [Fact]
    public void The_engine_sources_name_no_game_class_or_word()
    {
        var words = GameWords().Distinct().ToArray();
        // A word may not have a letter, digit or underscore before it, nor a letter or digit after
        // it. "SampleScene_2" is reported, "SampleScenes" and "MySampleScene" are not. Only the
        // first match on a line is listed.
        var pattern = new Regex(@"(?<![A-Za-z0-9_])(" + string.Join("|", words.Select(Regex.Escape)) + @")(?![A-Za-z0-9])", RegexOptions.CultureInvariant);
        var found = EngineSourceLines()
            .Select(l => (l.file, l.line, m: pattern.Match(l.text)))
            .Where(x => x.m.Success)
            .Select(x => $"{x.file}:{x.line}: {x.m.Value}")
            .ToList();
        Assert.True(found.Count == 0, "game words in the engine:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_engine_names_only_its_own_layers()
    {
        // Splits the lines without a YAML parser: "7: Player" gives "Player". Blank lines, lines
        // starting with # and lines without a colon are dropped.
        var gameLayers = File.ReadAllLines(Path.Combine(RepoRoot(), "assets", "layers.yaml"))
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#') && l.Contains(':'))
            .Select(l => l[(l.IndexOf(':') + 1)..].Trim())
            .ToArray();
        // With no names the checks below would pass without testing anything.
        Assert.NotEmpty(gameLayers);
        // The name must stand in double quotes with its exact case. "Player" meets the first
        // condition by itself, because it contains "layer".
        var found = EngineSourceLines()
            // A line that speaks of layers or masks and quotes a layer of the game's.
            .Where(l => l.text.Contains("layer", StringComparison.OrdinalIgnoreCase) || l.text.Contains("Mask", StringComparison.Ordinal))
            .SelectMany(l => gameLayers.Where(n => l.text.Contains($"\"{n}\"", StringComparison.Ordinal)).Select(n => $"{l.file}:{l.line}: \"{n}\""))
            .ToList();
        Assert.True(found.Count == 0, "game layers named in the engine:\n" + string.Join("\n", found));
        // Also compares the names the engine holds at run time, which the text search could miss.
        foreach (var n in gameLayers) Assert.DoesNotContain(n, Layers.EngineLayers.Values);
    }
}
