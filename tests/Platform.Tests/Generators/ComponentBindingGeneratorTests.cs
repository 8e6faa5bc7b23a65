/*
 * Runs the binding generator in memory over source text and then uses the tables it wrote. Compile
 * parses the text, runs the generator, emits the result to a stream and loads it, giving back the
 * assembly, the diagnostics and the generated text. The tests hand that assembly to
 * Bindings.IncludeAssembly before they look up members, methods and types by name. The sample
 * classes are unknown to this project at build time, so they are reached through Type objects and
 * reflection, and their names in the strings must match the sample text.
 */
using System.Reflection;
using System.Runtime.Loader;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using QuietHalls.Generators;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Generators;

/// <summary>
/// The generator binds components as people write them, without edits: it runs over sample
/// classes of every awkward shape, the result must compile without a diagnostic, and the
/// compiled tables must reach private members.
/// </summary>
public sealed class ComponentBindingGeneratorTests : EngineTestBase
{
    /// <summary>
    /// The tests name these members in strings, so a rename here must be repeated there. The
    /// initial values matter too: _angle starts at 90 and speed at 1, so that the 45 and the 3 read
    /// back later can come only from the bindings or the called method.
    /// </summary>
    private const string Samples = """
        using System;
        using System.Collections;
        using System.Collections.Generic;
        using System.Numerics;
        using QuietHalls.Platform;

        namespace Sample.World
        {
            public sealed class Door : Component
            {
                public bool openKey;
                private float _angle = 90f;
                private readonly List<SceneObject> _seen = new();
                private State _state;                   // a private nested type: left out
                private enum State { Shut, Open }
                protected int @event;                   // a keyword name
                public int Count { get; private set; }
                public string Label { get; init; } = "";
                public SceneEvent<int> onTurn = new();
                public List<List<float>> nested = new();
                public Vector3 Where(Vector3 at = default, float by = float.PositiveInfinity, Side side = Side.Left) => at;
                public enum Side { Left, Right }
                private void Open() => _state = State.Open;
                private IEnumerator Swing() { yield return null; }
                public void Take(ref int x) { }          // ref parameters: left out
                public T Echo<T>(T x) => x;              // generic: left out
                private static int Twice(int x) => 2 * x;
                [Obsolete("gone", true)] public void Old() { }
                protected override void OnUpdate() { }
                public bool IsOpen => _state == State.Open;
                public float Angle => _angle;
            }

            public class Strict : Component
            {
                public required string name2 { get; set; }
            }

            [SceneData]
            public sealed class Plate { public string name = ""; private int _calories; public int Calories => _calories; }

            [SceneData]
            public readonly record struct Spot(Vector3 at, float radius);

            public sealed class Marks : StateMachineBehaviour { public string parameter = ""; private bool _value; public bool Value => _value; }

            public abstract class Base : Component { protected float speed = 1f; }
            public sealed class Derived : Base { private void Go() => speed = 3f; public float Speed => speed; }
        }
        namespace Sample.Other
        {
            public sealed class Door : Component { }   // the same simple name in another namespace
        }
        """;

    /// <summary>
    /// Compiles the source together with what the generator adds to it. The assembly is null when
    /// the emit fails; the generated text comes back either way, so that a failing test can print
    /// it beside the diagnostics.
    /// </summary>
    private static (Assembly? assembly, string[] diagnostics, string generated) Compile(string source)
    {
        // The samples are compiled against what the test process has loaded. An assembly without a
        // file cannot be referenced this way; one loaded from a stream has an empty Location, so
        // the samples of an earlier test stay out of this list.
        var refs = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => MetadataReference.CreateFromFile(a.Location))
            .Cast<MetadataReference>()
            .ToList();
        // The random part gives each compilation an assembly name of its own.
        var compilation = CSharpCompilation.Create("Samples" + Guid.NewGuid().ToString("N"),
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))], refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new ComponentBindingGenerator());
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);
        // The sample is the first syntax tree and the generator's trees follow it, so skipping one
        // leaves the generated code.
        var generated = string.Join("\n", output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        using var stream = new MemoryStream();
        var emit = output.Emit(stream);
        // Warnings count as well as errors, but those located in the sample's own tree are
        // dropped, since the samples hold unused private members on purpose. An error in the
        // sample itself is therefore missing from this list and shows up as a null assembly.
        var diagnostics = generatorDiagnostics.Concat(emit.Diagnostics)
            .Where(d => d.Severity >= DiagnosticSeverity.Warning && d.Location.SourceTree != output.SyntaxTrees.First())
            .Select(d => d.ToString())
            .ToArray();
        if (!emit.Success) return (null, diagnostics, generated);
        // Emit leaves the stream at its end, and loading reads from the current position.
        stream.Position = 0;
        // A context of its own keeps the sample assembly apart from the default one, and being
        // collectible allows it to be unloaded.
        var context = new AssemblyLoadContext("samples", isCollectible: true);
        return (context.LoadFromStream(stream), diagnostics, generated);
    }

    [Fact]
    public void Components_of_every_shape_compile_with_their_tables_and_no_diagnostic()
    {
        var (assembly, diagnostics, generated) = Compile(Samples);
        Assert.True(diagnostics.Length == 0, string.Join("\n", diagnostics) + "\n" + generated);
        Assert.NotNull(assembly);
        Bindings.IncludeAssembly(assembly!);

        var door = assembly!.GetType("Sample.World.Door")!;
        var o = Make("Door");
        var c = o.AddComponent(door);
        // Private fields and operations, by name, as scene data and messages reach them.
        Bindings.FindSceneMember(door, "_angle")!.Set!(c, 45f);
        // Angle has no setter, so the test accepts either answer: the value through a binding if
        // there is one, or else the property through reflection. Both must show the 45 just
        // written to the private field.
        Assert.Equal(45f, Bindings.FindSceneMember(door, "Angle")?.Get(c) ?? door.GetProperty("Angle")!.GetValue(c));
        // Open is private and changes only _state, which has no binding; IsOpen is how the call
        // becomes visible.
        o.SendMessage("Open");
        Assert.Equal(true, door.GetProperty("IsOpen")!.GetValue(c));
        Assert.NotNull(Bindings.FindSceneMember(door, "event"));
        Assert.Null(Bindings.FindSceneMember(door, "_state"));
        // Door overrides OnUpdate and no other hook, so the flags must equal Update exactly; an
        // extra flag fails as well.
        Assert.Equal(HookFlags.Update, Bindings.HooksOf(door));
        // Optional parameters keep their defaults, a value type's "default" included.
        var where = new List<MethodBinding>();
        // CollectMethods adds to the list it is given, so the list starts empty and Assert.Single
        // also rules out a second binding of Where.
        Bindings.CollectMethods(door, "Where", where);
        var w = Assert.Single(where);
        Assert.Equal(Vector3OfZero(), w.Parameters[0].Default);
        Assert.Equal(float.PositiveInfinity, w.Parameters[1].Default);
        // One list gathers the finds for three names, so a single check covers them. Old belongs
        // here because it is obsolete with error set to true: generated code that called it would
        // not compile.
        var methods = new List<MethodBinding>();
        Bindings.CollectMethods(door, "Take", methods);
        Bindings.CollectMethods(door, "Echo", methods);
        Bindings.CollectMethods(door, "Old", methods);
        Assert.Empty(methods);

        // A class with required members is still made; an inherited protected field is reached.
        Assert.NotNull(Bindings.Create(assembly.GetType("Sample.World.Strict")!));
        // Derived does not declare speed; the field is protected in Base. Go sets it from 1 to 3,
        // and the lookup starts from Derived, so reading 3 shows that the inherited field is bound
        // for the derived class.
        var derived = assembly.GetType("Sample.World.Derived")!;
        var d = o.AddComponent(derived);
        o.SendMessage("Go");
        Assert.Equal(3f, Bindings.FindSceneMember(derived, "speed")!.Get(d));

        // Records: a class with a private field and a record struct set through its init-only properties.
        var dish = Bindings.Create(assembly.GetType("Sample.World.Plate")!)!;
        // The setter gets the value as an object and writes the private field; the public Calories
        // property then confirms it without going through the bindings.
        Bindings.FindSceneMember(dish.GetType(), "_calories")!.Set!(dish, 120);
        Assert.Equal(120, dish.GetType().GetProperty("Calories")!.GetValue(dish));
        var spotType = assembly.GetType("Sample.World.Spot")!;
        var spot = Bindings.Create(spotType)!;
        // Spot is a struct, so spot holds it in a box. The setter has to change the value inside
        // that box; if it changed an unboxed copy, the next line would still read 0.
        Bindings.FindSceneMember(spotType, "radius")!.Set!(spot, 2.5f);
        Assert.Equal(2.5f, Bindings.FindSceneMember(spotType, "radius")!.Get(spot));

        // Both classes called Door are known by their full names.
        Assert.Equal(door, ComponentTypes.Resolve("Sample.World.Door"));
        Assert.Equal(assembly.GetType("Sample.Other.Door"), ComponentTypes.Resolve("Sample.Other.Door"));
        // Marks is found by its simple name, which no other class in the samples shares, and
        // through the lookup for behaviours rather than the one for components.
        Assert.Equal(assembly.GetType("Sample.World.Marks"), ComponentTypes.ResolveBehaviour("Marks"));
    }

    [Fact]
    public void Wide_classes_and_many_classes_are_bound_whole_when_their_tables_are_written_in_pieces()
    {
        // Tables and registrations longer than a piece are written as several methods; every
        // entry must still land at its place, none twice and none lost.
        var fields = string.Join("\n", Enumerable.Range(0, 21).Select(i => $"    public int f{i} = {i};"));
        // M0 to M18 return 100 to 118, so the result tells which method a table entry really
        // calls. The fields f0 to f20 hold their own number for the same reason.
        var calls = string.Join("\n", Enumerable.Range(0, 19).Select(i => $"    public int M{i}() => {100 + i};"));
        var many = string.Join("\n", Enumerable.Range(0, 19).Select(i => $"public sealed class Small{i} : Component {{ public float v = {i}; }}"));
        // With two dollar signs a hole is written with double braces, so the single braces of the
        // C# sample stay plain text.
        var source = $$"""
            using QuietHalls.Platform;
            namespace Sample.Wide;
            public sealed class Wide : Component
            {
            {{fields}}
            {{calls}}
            }
            {{many}}
            """;
        var (assembly, diagnostics, generated) = Compile(source);
        Assert.True(diagnostics.Length == 0, string.Join("\n", diagnostics) + "\n" + generated);
        Bindings.IncludeAssembly(assembly!);
        var wide = assembly!.GetType("Sample.Wide.Wide")!;
        var c = Make("Wide").AddComponent(wide);
        var members = Bindings.For(wide)!.Members;
        // Compares names, count and order at once: the 21 members must come in the order they were
        // declared, across the seams between the pieces.
        Assert.Equal(Enumerable.Range(0, 21).Select(i => $"f{i}"), members.Select(m => m.Name));
        for (var i = 0; i < 21; i++) Assert.Equal(i, Bindings.FindSceneMember(wide, $"f{i}")!.Get(c));
        for (var i = 0; i < 19; i++)
        {
            var found = new List<MethodBinding>();
            Bindings.CollectMethods(wide, $"M{i}", found);
            // Assert.Single fails on a method that was lost or entered twice, and the returned
            // number fails on one bound to the wrong name.
            Assert.Equal(100 + i, Assert.Single(found).Invoke(c, []));
        }
        for (var i = 0; i < 19; i++)
        {
            var small = assembly.GetType($"Sample.Wide.Small{i}")!;
            // Bindings.Create makes the component without a scene object, which is enough to read
            // the initial value of v, and that value equals the class's number.
            Assert.Equal((float)i, Bindings.FindSceneMember(small, "v")!.Get(Bindings.Create(small)!));
        }
    }

    /// <summary>
    /// Returns object, so that the check compares the parameter's default with a boxed zero vector,
    /// not with null.
    /// </summary>
    private static object Vector3OfZero() => System.Numerics.Vector3.Zero;
}
