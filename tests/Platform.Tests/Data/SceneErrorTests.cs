/*
 * Checks that bad data files end in a list of errors with file and line, not in an exception, a
 * half-built scene or runaway work. Most tests hand YAML text to ErrorsOf and compare the returned
 * messages, some by their start or end and some as a whole list, where order counts too. The first
 * class covers ordinary mistakes and files built to exhaust the reader, the second prefabs that
 * multiply through nesting, and the third random text made from pieces of the format.
 */
using System.Text;
using QuietHalls.Platform;
using Xunit;
using QuietHalls.Platform.Data;

namespace QuietHalls.Tests.Data;

public sealed class SceneErrorTests : DataTestBase
{
    /// <summary>
    /// ErrorsOf reports text under this path when no scene name is passed, so the expected messages
    /// are built on it.
    /// </summary>
    private const string F = "assets/scenes/Broken.yaml";

    public static TheoryData<string, string> Mistakes => new()
    {
        { "objects:\n  - name: A\n    components:\n      - Nope\n", $"{F}:4: unknown component class \"Nope\"" },
        { "objects:\n  - name: A\n    components:\n      - DataHinge:\n          angel: 3\n", $"{F}:5: DataHinge has no field or settable property \"angel\"" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything: { target: B/C }\n  - name: B\n", $"{F}:4: DataEverything.target: no object at path \"B/C\"" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything: { hinge: A }\n", $"{F}:4: DataEverything.hinge: A has no component DataHinge" },
        { "objects:\n  - name: A\n    components:\n      - DataHinge\n      - DataEverything:\n          onOpen:\n            - { target: A, call: DataHinge.Slam }\n", $"{F}:7: DataEverything.onOpen: DataHinge has no operation Slam" },
        { "objects:\n  - name: A\n    components:\n      - DataHinge\n      - DataEverything:\n          onOpen:\n            - { target: A, call: DataHinge.Add, args: [many] }\n", $"{F}:7: DataEverything.onOpen: DataHinge.Add takes no 1 argument(s) like [\"many\"]" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything:\n          onOpen:\n            - { target: Z, call: SceneObject.SetActive, args: [true] }\n", $"{F}:6: DataEverything.onOpen: no object at path \"Z\"" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything: { kind: Paper }\n", $"{F}:4: DataEverything.kind: DoorKind has no member \"Paper\" (members: Wood, Metal, Glass)" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything:\n          count: lots\n", $"{F}:5: DataEverything.count: expected a whole number, found \"lots\"" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything:\n          v3: [1, 2]\n", $"{F}:5: DataEverything.v3: expected [x, y, z] of finite numbers, found a list" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything:\n          precise: .nan\n", $"{F}:5: DataEverything.precise: expected a finite number, found \".nan\"" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything:\n          label: [a, b]\n", $"{F}:5: DataEverything.label: expected text, found a list" },
        { "objects:\n  - name: A\n    components:\n      - DataEverything:\n          note: notes/none.txt\n", $"{F}:5: DataEverything.note: no asset file \"notes/none.txt\" under assets/" },
        { "objects:\n  - name: A\n    layer: Lava\n", $"{F}:3: unknown layer \"Lava\"" },
        { "objects:\n  - name: A\n    colour: red\n", $"{F}:3: unknown object key \"colour\"" },
        { "objects:\n  - name: A\n    children:\n      - name: B\n      - name: B\n", $"{F}:5: a second object named \"B\" among siblings (first on line 4); names must be unique so paths can find them" },
        { "objects:\n  - name: A\n    position: [1, 2, 3\n", $"{F}:4: malformed YAML" },
        // The parser takes the tab line as the continuation of the scalar started on line 2.
        { "objects:\n  - name: A\n\tbad: tab\n", $"{F}:2: malformed YAML: While scanning a plain scalar, found a tab character" },
        { "objects:\n  - prefab: prefabs/none.yaml\n", $"{F}:2: no prefab file assets/prefabs/none.yaml" },
        { "objects:\n  - prefab: ../outside.yaml\n", $"{F}:2: prefab path \"../outside.yaml\" is not a file under assets/" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_names_its_file_and_line(string yaml, string expected)
    {
        var errors = ErrorsOf(yaml);
        // The message may go on after the expected start, and other errors may stand beside it.
        // The whole list is printed on failure so that a changed wording is easy to spot.
        Assert.True(errors.Any(e => e.StartsWith(expected, StringComparison.Ordinal)),
            $"expected an error starting with\n  {expected}\nbut got\n  {string.Join("\n  ", errors)}");
    }

    [Fact]
    public void Overrides_that_miss_the_prefab_name_the_placement_line()
    {
        Write("prefabs/lamp.yaml", "objects:\n  - name: Lamp\n    components:\n      - DataHinge\n");
        var errors = ErrorsOf("""
            objects:
              - prefab: prefabs/lamp.yaml
                set:
                  DataHinge.angle: 3
                  Shade/DataHinge.angle: 4
                  DataPlain.x: 1
                  DataHinge.nope: 1
                  angle: 5
            """);
        Assert.Equal(new[]
        {
            $"{F}:5: override \"Shade/DataHinge.angle\": the prefab prefabs/lamp.yaml has no object \"Shade\"",
            $"{F}:6: override \"DataPlain.x\": the prefab's root has no component DataPlain",
            $"{F}:8: override \"angle\" must be written as Component.field or Child/Path/Component.field",
            $"{F}:7: DataHinge has no field or settable property \"nope\"",
        }, errors);
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_at_once()
    {
        var errors = ErrorsOf("""
            objects:
              - name: A
                layer: Lava
                components:
                  - Nope
                  - DataHinge: { angel: 1 }
                  - DataEverything: { count: x, target: Missing }
            """);
        Assert.Equal(new[]
        {
            $"{F}:3: unknown layer \"Lava\"",
            $"{F}:5: unknown component class \"Nope\"",
            $"{F}:6: DataHinge has no field or settable property \"angel\"",
            $"{F}:7: DataEverything.count: expected a whole number, found \"x\"",
            $"{F}:7: DataEverything.target: no object at path \"Missing\"",
        }, errors);
    }

    [Fact]
    public void A_scene_with_errors_leaves_the_engine_as_it_was()
    {
        // The mistake sits in a child, below a parent that is itself valid. An equal count
        // afterwards shows that neither A nor B was left behind in the engine.
        var before = Engine.ObjectCount;
        var errors = ErrorsOf("objects:\n  - name: A\n    children:\n      - name: B\n        components:\n          - Nope\n");
        Assert.Single(errors);
        Assert.Equal(before, Engine.ObjectCount);
    }

    // ---- hostile files -----------------------------------------------------------------------

    public static TheoryData<string, string, int> Hostile => new()
    {
        { "deep flow", "objects: " + new string('[', 100_000) + new string(']', 100_000) + "\n", 1 },
        { "deep block", "objects:\n" + string.Concat(Enumerable.Repeat("- ", 100_000)) + "x\n", 2 },
        { "deep mappings", "objects: " + string.Concat(Enumerable.Repeat("{a: ", 100_000)) + "1" + new string('}', 100_000) + "\n", 1 },
        { "unclosed", "objects: " + new string('[', 100_000) + "\n", 1 },
    };

    /// <summary>
    /// A reader that recursed once per level could overflow the stack here, and .NET cannot catch
    /// that, so it would end the whole test run. The depth check must therefore act while reading.
    /// The unclosed row shows this too: the depth is reported, not the missing brackets. The limit
    /// comes from YamlTree.MaxDepth, so the expected text follows a change to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void Nesting_a_hundred_thousand_levels_deep_is_refused(string label, string yaml, int line)
    {
        var errors = ErrorsOf(yaml);
        Assert.True(errors.Count == 1 && errors[0].StartsWith($"{F}:{line}: nesting is deeper than {YamlTree.MaxDepth} levels", StringComparison.Ordinal),
            $"{label}: {string.Join("\n", errors)}");
    }

    [Fact]
    public void Aliases_are_refused_so_a_small_file_cannot_expand_exponentially()
    {
        var sb = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        // Each list refers ten times to the one before it. a0 holds 10 values, a1 stands for 100,
        // and a29 would stand for 10 to the power of 30, all from 30 lines of text.
        for (var i = 1; i < 30; i++) sb.Append($"a{i}: &a{i} [*a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}]\n");
        var errors = ErrorsOf(sb.ToString());
        Assert.Equal(new[] { $"{F}:2: aliases (*a0) are not allowed in data files; write the value out" }, errors);
    }

    [Fact]
    public void A_fifty_megabyte_scene_is_refused_by_its_size()
    {
        var path = Path.Combine(Root, "scenes", "Huge.yaml");
        using (var f = File.Create(path))
        {
            // Real content, written a mebibyte at a time.
            var line = Encoding.UTF8.GetBytes("  - name: Filler\n");
            // The block is cut to a whole number of lines, so no entry is split between two
            // writes. The line has 17 bytes and fits 61,680 times into a mebibyte, which makes
            // 1,048,560 bytes.
            var block = new byte[line.Length * (1024 * 1024 / line.Length)];
            for (var at = 0; at + line.Length <= block.Length; at += line.Length) line.CopyTo(block, at);
            // After this header, whole blocks are written while they fit, then single lines until
            // the size is reached. The last line takes the file 8 bytes past 50 MiB, which the
            // message still gives as 50 MB.
            f.Write("objects:\n"u8);
            const long size = 50L * 1024 * 1024;
            while (f.Length + block.Length <= size) f.Write(block);
            while (f.Length < size) f.Write(line);
        }
        // The file is already on disk, so it is checked by its scene name and not passed as text.
        var errors = Source.Check("Huge");
        Assert.Equal(new[] { "assets/scenes/Huge.yaml:1: the file is 50 MB; data files are limited to 16 MB" }, errors);
    }

    [Fact]
    public void A_prefab_placed_many_times_reports_its_own_mistake_once()
    {
        Write("prefabs/chair.yaml", "objects:\n  - name: Chair\n    components:\n      - Nope\n");
        var yaml = "objects:\n" + string.Concat(Enumerable.Range(0, 50).Select(i => $"  - {{ prefab: prefabs/chair.yaml, name: C{i} }}\n"));
        // The error carries the prefab's own file and line, not those of the 50 placements, and is
        // not repeated for each of them.
        Assert.Equal(new[] { "assets/prefabs/chair.yaml:4: unknown component class \"Nope\"" }, ErrorsOf(yaml));
    }
}

/// <summary>
/// Small prefab files can describe a huge scene when each places the one before it ten times, so
/// the number of objects needs a cap of its own beside the limits on file size and nesting.
/// </summary>
public sealed class PrefabBombTests : DataTestBase
{
    [Fact]
    public void Prefabs_placing_prefabs_many_times_over_stop_at_the_object_cap()
    {
        // p0 makes 11 objects, the root and ten children. Each level above adds a root over ten
        // copies: p1 makes 111, p2 makes 1,111, and p4 with 111,111 is the first past the cap. p6
        // would make 11,111,111, so the expansion must stop midway.
        Write("prefabs/p0.yaml", "objects:\n  - name: P\n    children:\n" + string.Concat(Enumerable.Range(0, 10).Select(i => $"      - name: C{i}\n")));
        for (var level = 1; level <= 6; level++)
            Write($"prefabs/p{level}.yaml", $"objects:\n  - name: P\n    children:\n" +
                string.Concat(Enumerable.Range(0, 10).Select(i => $"      - {{ prefab: prefabs/p{level - 1}.yaml, name: C{i} }}\n")));
        var errors = ErrorsOf("objects:\n  - prefab: prefabs/p6.yaml\n");
        Assert.Single(errors);
        // Just the end of the message is compared, which leaves open the file and line where the
        // cap is reached.
        Assert.EndsWith($"the scene expands to more than {100_000} objects", errors[0]);
    }
}

public sealed class GarbageInputTests : DataTestBase
{
    /// <summary>
    /// The pieces are real keys, class names, paths and YAML marks, so the random texts often come
    /// close to valid files and get past the first checks. The piece with the doubled backslash is
    /// the six characters of an escape sequence, not a null character.
    /// </summary>
    private static readonly string[] Pieces =
    {
        "objects:", "\n", "  ", "- ", "name: ", "A", "B", "prefab: ", "prefabs/x.yaml", "components:", "children:",
        "DataHinge:", "DataEverything:", "{", "}", "[", "]", ", ", ": ", "&a ", "*a", "!!str ", "|", ">", "'", "\"",
        "#", "~", "null", "true", "1e999", "-", "?", "%YAML 1.2", "---", "...", "\t", "set:", "onOpen:", "target: ",
        "call: ", "DataHinge.Open", "args: ", "angle: ", "@", "`", "\\u0000", "\u00e9", "layer: ", "position: ",
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_text_is_reported_never_thrown(int seed)
    {
        // This makes the path among the pieces point at a real prefab, so a random text can also
        // reach the code that places one.
        Write("prefabs/x.yaml", "objects:\n  - name: X\n    components:\n      - DataHinge\n");
        // A fixed seed gives the same texts on a rerun, so a failing round can be repeated.
        var random = new Random(seed);
        for (var round = 0; round < 150; round++)
        {
            var sb = new System.Text.StringBuilder();
            // The upper bound is exclusive: a text has 0 to 59 pieces, and with 0 it is empty.
            var count = random.Next(0, 60);
            for (var i = 0; i < count; i++) sb.Append(Pieces[random.Next(Pieces.Length)]);
            var text = sb.ToString();
            IReadOnlyList<string> errors;
            // The exception is wrapped to show the round and the full text, which could not be
            // told from the seed alone.
            try { errors = ErrorsOf(text, "Fuzz"); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"round {round} threw {e.GetType().Name}: {e.Message}\n---\n{text}\n---"); }
            // A random text may happen to be valid, and an empty list passes. What is checked is
            // that any error there is starts with a file under assets/.
            Assert.All(errors, e => Assert.StartsWith("assets/", e));
        }
    }
}
