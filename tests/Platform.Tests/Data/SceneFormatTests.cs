/*
 * Checks what a correct scene file produces: field values of each supported kind, object
 * properties, references by path, and event calls. A test loads a scene from YAML text, finds
 * objects by path and compares their state with what the text says. Asset files that a scene
 * mentions have to be written before it is loaded. The last class runs no scene; it reads the
 * documented example files with the YAML reader alone.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;

namespace QuietHalls.Tests.Data;

public sealed class SceneFormatTests : DataTestBase
{
    /// <summary>
    /// Several values test a boundary of the notation. The label is quoted because it holds a colon
    /// and a space, ~ is null while "null" in quotes stays a word, and 3e2 must be read as 300. The
    /// dish refers to Table/Plate, which stands further down, so references can only be resolved
    /// once the later objects are known.
    /// </summary>
    private const string EveryKind = """
        objects:
          - name: Holder
            components:
              - DataEverything:
                  flag: true
                  count: -42
                  _speed: 2.5
                  big: 9000000000
                  precise: 0.125
                  small: 255
                  label: "text: with colon"
                  nothing: ~
                  kind: Metal
                  sides: Left, Top
                  v2: [1, 2]
                  v3: [1.5, -2, 3e2]
                  turn: [0, 90, 0]
                  tint: [1, 0.5, 0.25, 0.5]
                  hexTint: "#FF000080"
                  maybe: 7
                  numbers: [3, 1, 2]
                  words: [a, "b c", "null"]
                  dishes:
                    - { name: Soup, calories: 120, spot: [1, 0, 2], plate: Table/Plate }
                    - { name: Bread }
                  single: { name: Tea }
                  NextCount: 5
                  note: notes/hello.txt
                  picture: textures/wall.png
          - name: Table
            children:
              - name: Plate
        """;

    [Fact]
    public void Every_value_kind_is_bound_before_the_component_is_created()
    {
        // The scene names both files, and a missing asset file is an error, so they must exist
        // before LoadScene.
        Write("notes/hello.txt", "Hello");
        Write("textures/wall.png", "not really a png; the backend reads it");
        LoadScene(EveryKind);
        var e = Obj("Holder").GetComponent<DataEverything>()!;

        // The file sets flag to true, and this checks that the value was already in place when the
        // component was created.
        Assert.True(e.createdWithFlag);
        Assert.Equal((-42, 2.5f, 9000000000L, 0.125, (byte)255), (e.count, e.Speed, e.big, e.precise, e.small));
        Assert.Equal("text: with colon", e.label);
        Assert.Null(e.nothing);
        Assert.Equal(DoorKind.Metal, e.kind);
        // A comma list names several members of the enum, and they are combined into one value.
        Assert.Equal(Sides.Left | Sides.Top, e.sides);
        Assert.Equal(new Vector2(1, 2), e.v2);
        Assert.Equal(new Vector3(1.5f, -2, 300), e.v3);
        // A turn is written as three angles in degrees but held as a rotation, so it is converted
        // back and compared with a tolerance.
        Assert.Equal(90f, VectorMath.ToEuler(e.turn).Y, 3);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.5f), e.tint);
        Assert.Equal(1f, e.hexTint.r);
        // The last two hex digits are the alpha: 80 is 128 of 255, about 0.502, and not exactly
        // one half.
        Assert.Equal(128 / 255f, e.hexTint.a, 4);
        Assert.Equal(7, e.maybe);
        Assert.Equal(new[] { 3, 1, 2 }, e.numbers);
        Assert.Equal(new[] { "a", "b c", "null" }, e.words);
        Assert.Equal(2, e.dishes.Count);
        Assert.Equal(("Soup", 120, new Vector3(1, 0, 2)), (e.dishes[0].name, e.dishes[0].calories, e.dishes[0].spot));
        Assert.Same(Obj("Table/Plate").transform, e.dishes[0].plate);
        // The second dish gives no plate, so the reference stays null and is not an error.
        Assert.Null(e.dishes[1].plate);
        Assert.Equal("Tea", e.single!.name);
        Assert.Equal(5, e.NextCount);
        Assert.Equal("Hello", e.note!.text);
        // The path is what is compared here; the file holds plain text, so the load must not
        // depend on real image data.
        Assert.Equal("textures/wall.png", e.picture!.sourcePath);
    }

    [Fact]
    public void Objects_carry_their_name_tag_layer_activity_pose_and_order()
    {
        LoadScene("""
            objects:
              - name: Player
                tag: Player
                layer: Player
                position: [1, 2, 3]
                rotation: [0, 90, 0]
                scale: [2, 2, 2]
                components:
                  - DataPlain
                  - DataHinge: { enabled: false }
                children:
                  - name: Head
                    layer: 13
                    position: [0, 1.6, 0]
                  - name: Hidden
                    active: false
              - name: Second
            """);
        var player = Obj("Player");
        // The layer was given by name and is stored as its number, 7 for Player. Head below gives
        // the number 13 directly, so both forms are accepted.
        Assert.Equal(("Player", 7), (player.tag, player.layer));
        Assert.Equal(new Vector3(1, 2, 3), player.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), player.transform.localScale);
        Assert.Equal(new[] { "DataPlain", "DataHinge" }, player.Components.Select(c => c.GetType().Name));
        Assert.False(player.GetComponent<DataHinge>()!.enabled);
        // Children keep the order of the file, and Hidden is listed although it is inactive.
        Assert.Equal(new[] { "Head", "Hidden" }, player.transform.Children.Select(c => c.name));
        var head = Obj("Player/Head");
        Assert.Equal(13, head.layer);
        // Head sits 1.6 up in the player's space: scaled by 2 and turned, it is 3.2 above the player.
        Assert.Equal(5.2f, head.transform.position.Y, 4);
        Assert.False(Obj("Player/Hidden").activeSelf);
        Assert.Equal(new[] { "Player", "Second" }, Engine.ActiveScene.rootObjects.Select(r => r.name));
        Assert.Equal(SceneObject.Untagged, Obj("Second").tag);
    }

    [Fact]
    public void References_resolve_by_path_and_the_field_type_or_class_chooses_the_component()
    {
        // Door carries two components that fit a DataHinge field, told apart by their angles. A
        // plain path leaves the choice to the field's type and takes the first that fits; swapping
        // the two would turn the 10 below into 20. A class name after a colon names the component
        // outright.
        LoadScene("""
            objects:
              - name: Door
                components:
                  - DataSpringHinge: { angle: 10 }
                  - DataHinge: { angle: 20 }
                children:
                  - name: Leaf
                    children:
                      - name: Knob
              - name: User
                components:
                  - DataEverything:
                      target: Door/Leaf/Knob
                      anchor: Door/Leaf
                      hinge: Door
                      byName: "Door:DataSpringHinge"
                      waypoints: [Door, Door/Leaf, Door/Leaf/Knob]
            """);
        var e = Obj("User").GetComponent<DataEverything>()!;
        Assert.Same(Obj("Door/Leaf/Knob"), e.target);
        Assert.Same(Obj("Door/Leaf").transform, e.anchor);
        Assert.Equal(10f, e.hinge!.angle); // the first component that is a DataHinge
        Assert.IsType<DataSpringHinge>(e.byName);
        Assert.Equal(new[] { "Door", "Leaf", "Knob" }, e.waypoints.Select(w => w.name));
    }

    [Fact]
    public void Scene_event_calls_are_bound_once_and_run_with_their_arguments()
    {
        // The calls cover a method without arguments, optional arguments left out or given, a
        // property set like a method, and an argument that is itself an object path. Rotate has
        // double brackets because the outer list holds the arguments and the inner one is a single
        // vector. The dynamic call has no args, as its value comes from Invoke.
        LoadScene("""
            objects:
              - name: Button
                components:
                  - DataEverything:
                      onOpen:
                        - { target: Door, call: DataHinge.Open }
                        - { target: Door, call: DataHinge.Add, args: [3] }
                        - { target: Door, call: DataHinge.Add, args: [2, 5] }
                        - { target: Door, call: DataHinge.Say, args: ["hello there"] }
                        - { target: Door, call: DataHinge.enabled, args: [false] }
                        - { target: Lamp, call: SceneObject.SetActive, args: [false] }
                        - { target: Door, call: DataHinge.SetOwner, args: [Lamp] }
                        - { target: Lamp, call: Transform.Rotate, args: [[0, 90, 0]] }
                      onValue:
                        - { target: Door, call: DataHinge.SetAngle, dynamic: true }
              - name: Door
                components:
                  - DataHinge
              - name: Lamp
            """);
        var e = Obj("Button").GetComponent<DataEverything>()!;
        var hinge = Obj("Door").GetComponent<DataHinge>()!;
        Assert.Equal(8, e.onOpen.Calls.Count);
        // Checked before Invoke, so that binding is shown to belong to loading and not to the
        // first run.
        Assert.All(e.onOpen.Calls, c => Assert.True(c.IsBound));

        e.onOpen.Invoke();
        Assert.True(hinge.opened);
        // The total matches 3 from the call with one argument plus 2 times 5 from the call with
        // two, so both must have run.
        Assert.Equal(13, hinge.hits);
        Assert.Equal("hello there", hinge.said);
        Assert.False(hinge.enabled);
        Assert.False(Obj("Lamp").activeSelf);
        Assert.Same(Obj("Lamp"), hinge.owner);
        // Lamp was switched off two calls earlier, and the rotation still applies to it.
        Assert.Equal(90f, Obj("Lamp").transform.eulerAngles.Y, 3); // the optional worldSpace left at its default

        // The hinge was disabled by the calls above, yet the event still reaches it and sets the
        // angle passed here.
        e.onValue.Invoke(42f);
        Assert.Equal(42f, hinge.angle);
    }

    [Fact]
    public void An_empty_scene_file_loads_as_an_empty_scene()
    {
        // A file with nothing but a comment has no objects key at all, and must still load without
        // an error.
        var scene = LoadScene("# nothing here yet\n");
        Assert.Equal(0, scene.rootCount);
        // The scene's path is given from assets/ with forward slashes, not as a location on disk.
        Assert.Equal("assets/scenes/Test.yaml", scene.path);
    }
}

public sealed class FormatExampleTests
{
    /// <summary>The commented examples under docs/formats are read by people copying them; they
    /// must at least be well-formed data files.</summary>
    [Theory]
    [InlineData("scene.yaml")]
    [InlineData("prefab.yaml")]
    public void The_documented_examples_are_well_formed(string file)
    {
        // The search climbs from the folder of the built tests until a folder holds the example.
        // It ends with null above the topmost folder, which the next assertion reports before dir
        // is used.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "docs", "formats", file))) dir = dir.Parent;
        Assert.True(dir != null, $"docs/formats/{file} not found above the test's folder");
        var errors = new List<string>();
        // The first path is the one opened, and the second is the name used for the file in
        // errors. This step parses the YAML but binds nothing, so a class name in an example that
        // does not exist would pass.
        var root = QuietHalls.Platform.Data.YamlTree.ReadFile(Path.Combine(dir!.FullName, "docs", "formats", file), file, errors);
        Assert.Empty(errors);
        // An empty file or a bare list could also parse without errors, so the root is checked to
        // be a mapping.
        Assert.IsType<QuietHalls.Platform.Data.YamlMapping>(root);
    }
}
