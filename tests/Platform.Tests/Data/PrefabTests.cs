/*
 * Checks how a prefab file turns into objects: placed in a scene, nested in another prefab, or
 * instantiated from code. The constructor writes one door prefab, and a test writes any further
 * files before it loads them. Objects are then looked up by path and references compared by
 * identity, because a copy must point at its own objects and not at those of the template or of
 * another copy. The last two tests cover prefabs that fail to load, which end in a logged reason
 * or an error with file and line.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;
using QuietHalls.Platform.Data;

namespace QuietHalls.Tests.Data;

public sealed class PrefabTests : DataTestBase
{
    /// <summary>
    /// Both Door and its Leaf carry a DataHinge, with angles 5 and 1, so a test can tell which of
    /// the two an override reached. Paths in here count from the prefab's root: "Leaf/Knob" is a
    /// grandchild of Door, and "." is Door itself.
    /// </summary>
    private const string Door = """
        objects:
          - name: Door
            components:
              - DataHinge: { angle: 5, owner: Leaf/Knob }
              - DataEverything:
                  label: closed
                  anchor: Leaf
                  target: .
                  onOpen:
                    - { target: Leaf, call: DataHinge.Open }
            children:
              - name: Leaf
                components:
                  - DataHinge: { angle: 1 }
                children:
                  - name: Knob
        """;

    /// <summary>
    /// xUnit builds a new instance for each test, so the door file is in place before any test body
    /// runs.
    /// </summary>
    public PrefabTests() => Write("prefabs/door.yaml", Door);

    [Fact]
    public void A_placement_keeps_the_prefab_and_changes_only_what_it_overrides()
    {
        // The keys under set address the root's components as Component.field, and deeper ones
        // with a child path in front. The second placement gives neither an extension nor a name,
        // so it must find the same file and take the name Door from the prefab.
        LoadScene("""
            objects:
              - name: Items
                children:
                  - name: Key
              - prefab: prefabs/door.yaml
                name: Door_Library
                position: [12.5, 0, 4]
                rotation: [0, 90, 0]
                set:
                  DataEverything.label: open
                  DataEverything.target: Items/Key
                  Leaf/DataHinge.angle: 80
                  Leaf/Knob.active: false
                children:
                  - name: Sign
                components:
                  - DataPlain
              - prefab: prefabs/door
            """);
        var placed = Obj("Door_Library");
        var e = placed.GetComponent<DataEverything>()!;
        Assert.Equal(new Vector3(12.5f, 0, 4), placed.transform.position);
        Assert.Equal(90f, placed.transform.eulerAngles.Y, 3);
        Assert.Equal("open", e.label);
        Assert.Same(Obj("Items/Key"), e.target); // an override's path starts at the scene's roots
        Assert.Same(Obj("Door_Library/Leaf").transform, e.anchor); // the prefab's own paths start at its root
        Assert.Equal(80f, Obj("Door_Library/Leaf").GetComponent<DataHinge>()!.angle);
        // The override went to the Leaf's hinge (1 to 80); the root's hinge keeps the 5 from the
        // file.
        Assert.Equal(5f, placed.GetComponent<DataHinge>()!.angle);
        Assert.False(Obj("Door_Library/Leaf/Knob").activeSelf);
        Assert.NotNull(Obj("Door_Library/Sign"));
        // The prefab's components keep their order and the one added by the placement comes last.
        Assert.Equal(new[] { "DataHinge", "DataEverything", "DataPlain" }, placed.Components.Select(c => c.GetType().Name));

        // The second placement is untouched and its references are its own.
        var plain = Obj("Door");
        Assert.Equal("closed", plain.GetComponent<DataEverything>()!.label);
        Assert.Same(plain, plain.GetComponent<DataEverything>()!.target);
        Assert.Same(Obj("Door/Leaf/Knob"), plain.GetComponent<DataHinge>()!.owner);
        // The call's target "Leaf" was resolved inside this placement, so invoking it opens this
        // door's leaf and leaves Door_Library's shut.
        plain.GetComponent<DataEverything>()!.onOpen.Invoke();
        Assert.True(Obj("Door/Leaf").GetComponent<DataHinge>()!.opened);
        Assert.False(Obj("Door_Library/Leaf").GetComponent<DataHinge>()!.opened);
    }

    [Fact]
    public void Prefabs_place_prefabs_and_overrides_reach_into_them()
    {
        Write("prefabs/corridor.yaml", """
            objects:
              - name: Corridor
                components:
                  - DataEverything: { anchor: East/Leaf }
                children:
                  - prefab: prefabs/door.yaml
                    name: East
                    set:
                      Leaf/DataHinge.angle: 30
                      DataEverything.target: West
                  - prefab: prefabs/door.yaml
                    name: West
            """);
        // This override passes through two files: West is a placement inside corridor.yaml, and
        // Leaf comes from door.yaml. West's leaf goes from 1 to 60, while East's keeps the 30 set
        // in corridor.yaml.
        LoadScene("""
            objects:
              - prefab: prefabs/corridor.yaml
                set:
                  West/Leaf/DataHinge.angle: 60
            """);
        Assert.Equal(30f, Obj("Corridor/East/Leaf").GetComponent<DataHinge>()!.angle);
        Assert.Equal(60f, Obj("Corridor/West/Leaf").GetComponent<DataHinge>()!.angle);
        Assert.Same(Obj("Corridor/East/Leaf").transform, Obj("Corridor").GetComponent<DataEverything>()!.anchor);
        // Inside corridor.yaml, paths start at the corridor's root.
        Assert.Same(Obj("Corridor/West"), Obj("Corridor/East").GetComponent<DataEverything>()!.target);
    }

    [Fact]
    public void A_template_is_loaded_once_and_copies_are_live_with_their_own_references()
    {
        // Source is read for its effect and the value dropped; no scene is loaded in this test, so
        // nothing else here touches it before Prefabs.Load.
        _ = Source;
        var template = Prefabs.Load("prefabs/door")!;
        Assert.Same(template, Prefabs.Load("prefabs/door.yaml"));
        Assert.True(template.scene.isTemplateStore);
        // The template's components exist with their values bound but are not created; that
        // happens on copies.
        Assert.False(template.GetComponent<DataHinge>()!.isCreated);

        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 3), Quaternion.Identity);
        Step();
        Assert.True(copy.GetComponent<DataHinge>()!.isCreated);
        Assert.Same(copy.FindChild("Leaf/Knob"), copy.GetComponent<DataHinge>()!.owner);
        Assert.Same(copy, copy.GetComponent<DataEverything>()!.target);
        copy.GetComponent<DataEverything>()!.onOpen.Invoke();
        Assert.True(copy.FindChild("Leaf")!.GetComponent<DataHinge>()!.opened);
        Assert.False(template.FindChild("Leaf")!.GetComponent<DataHinge>()!.opened);
    }

    [Fact]
    public void A_prefab_that_cannot_load_gives_null_and_logs_why()
    {
        _ = Source;
        Write("prefabs/bad.yaml", "objects:\n  - name: Bad\n    components:\n      - NoSuchThing\n");
        Assert.Null(Prefabs.Load("prefabs/bad"));
        Assert.True(LogContains("assets/prefabs/bad.yaml:4: unknown component class \"NoSuchThing\""));
        Assert.Null(Prefabs.Instantiate("prefabs/missing", Vector3.Zero, Quaternion.Identity));
        Assert.True(LogContains("no prefab file assets/prefabs/missing.yaml"));
    }

    [Fact]
    public void Prefab_cycles_are_errors_not_endless_expansion()
    {
        Write("prefabs/a.yaml", "objects:\n  - name: A\n    children:\n      - prefab: prefabs/b.yaml\n");
        Write("prefabs/b.yaml", "objects:\n  - name: B\n    children:\n      - prefab: prefabs/a.yaml\n");
        var errors = ErrorsOf("objects:\n  - prefab: prefabs/a.yaml\n");
        Assert.Contains("assets/prefabs/b.yaml:4: prefab cycle: assets/prefabs/a.yaml -> assets/prefabs/b.yaml -> assets/prefabs/a.yaml", errors);
    }
}
