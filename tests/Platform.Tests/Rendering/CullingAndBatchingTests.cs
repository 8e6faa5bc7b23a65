/*
 * Checks which renderers reach the draw list for a camera, in what order, and how static boxes are
 * merged into batches that draw as one item. Tests place unit boxes with the base class's helpers,
 * run a collection into one shared draw list, then compare counts or names. The batching tests
 * call Combine first, since a collection afterwards counts a batch as a single item. The last test
 * leaves Combine out and lets loading a scene, built by the small in-memory source at the end, do
 * the batching.
 */
using System.Numerics;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

public sealed class CullingAndBatchingTests : RenderTestBase
{
    private readonly DrawList _list = new();

    /// <summary>
    /// Collects into the shared list and adds up both queues. Tests call this more than once and
    /// expect plain totals, so a collection has to replace what the previous one left instead of
    /// adding to it.
    /// </summary>
    private int Drawn(Camera cam) { Rendering.Collect(cam, _list); return _list.Opaque.Count + _list.Transparent.Count; }

    /// <summary>
    /// The 6.2 case sits right at the border: at depth 10 a 60 degree view reaches 10 * tan(30) =
    /// 5.77 from its axis in a square picture, and a unit box centred at 6.2 starts at 5.7. Its
    /// centre is outside, so a test of the centre alone would drop it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(0f, 0f, 2000f, false)]   // past the far plane
    [InlineData(60f, 0f, 10f, false)]    // far off to the side
    [InlineData(6.2f, 0f, 10f, true)]    // its edge pokes into the view
    [InlineData(0f, 0f, 0.1f, true)]     // around the eye, through the near plane
    public void Renderers_outside_the_view_volume_are_culled(float x, float y, float z, bool drawn)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 60f);
        var box = MakeBox(new Vector3(x, y, z));
        Assert.Equal(drawn ? 1 : 0, Drawn(cam));
        // With a single box in the scene, drawn and culled must add up to one. isVisible is read
        // only after the collection, because it has to agree with that collection's outcome.
        Assert.Equal(drawn ? 0 : 1, _list.Culled);
        Assert.Equal(drawn, box.isVisible);
    }

    [Fact]
    public void Layers_the_camera_does_not_see_hidden_and_disabled_renderers_are_left_out()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var onUi = MakeBox(new Vector3(0, 0, 5));
        onUi.sceneObject.layer = Layers.NameToLayer("UI");
        var off = MakeBox(new Vector3(1, 0, 5));
        off.enabled = false;
        var inactive = MakeBox(new Vector3(-1, 0, 5));
        inactive.sceneObject.SetActive(false);
        MakeBox(new Vector3(0, 1, 5));
        // This mask drops the UI box; the disabled and the inactive one are out whatever the mask
        // says, which leaves the box at (0, 1, 5). A mask of -1 has every layer bit set, so the UI
        // box comes back and the count is 2.
        cam.cullingMask = ~Layers.GetMask("UI");
        Assert.Equal(1, Drawn(cam));
        cam.cullingMask = -1;
        Assert.Equal(2, Drawn(cam));
    }

    [Fact]
    public void Solid_things_come_front_to_back_and_transparent_ones_back_to_front()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var glass = new Material("Glass") { renderMode = RenderMode.Transparent };
        // Created out of order on purpose, so creation order cannot pass for sorting. Near solid
        // things first lets the depth test skip hidden pixels, while blending needs what lies
        // behind to be drawn already.
        MakeBox(new Vector3(0, 0, 20), name: "far");
        MakeBox(new Vector3(0, 0, 5), name: "near");
        MakeBox(new Vector3(0, 0, 8), glass, "glass near");
        MakeBox(new Vector3(0, 0, 15), glass, "glass far");
        Rendering.Collect(cam, _list);
        Assert.Equal(new[] { "near", "far" }, _list.Opaque.Select(i => i.renderer!.name));
        Assert.Equal(new[] { "glass far", "glass near" }, _list.Transparent.Select(i => i.renderer!.name));
    }

    [Fact]
    public void Static_objects_merge_by_material_and_layer_and_draw_as_one()
    {
        var wall = new Material("Wall");
        var wood = new Material("Wood");
        for (var i = 0; i < 4; i++) MakeBox(new Vector3(i, 0, 10), wall, isStatic: true);
        for (var i = 0; i < 3; i++) MakeBox(new Vector3(i, 2, 10), wood, isStatic: true);
        // Same material as the wall row but on another layer, so it has no partner to merge with.
        // The layer is set before Combine runs, as grouping depends on it.
        var onOtherLayer = MakeBox(new Vector3(0, 4, 10), wall, isStatic: true);
        onOtherLayer.sceneObject.layer = 3;
        var loneWood = MakeBox(new Vector3(0, 6, 10), new Material("Lone"), isStatic: true);
        var moving = MakeBox(new Vector3(0, -2, 10), wall, isStatic: false);

        var batches = StaticBatching.Combine(Rendering);
        Assert.Equal(2, batches.Count);
        var wallBatch = batches.Single(b => b.material == wall);
        Assert.Equal(4, wallBatch.members.Count);
        // Four boxes in a row touch at three places: six faces (four corners each) are left out.
        Assert.Equal(4 * 24 - 6 * 4, Assert.Single(wallBatch.chunks).vertexCount);
        // Centres run from x = 0 to 3, so the merged box spans -0.5 to 3.5 and its middle is 1.5.
        Near(new Vector3(1.5f, 0, 10), wallBatch.bounds.center);
        Assert.False(onOtherLayer.isPartOfStaticBatch);
        Assert.False(loneWood.isPartOfStaticBatch);
        Assert.False(moving.isPartOfStaticBatch);

        var cam = MakeCamera(new Vector3(0, 2, 0), Vector3.Zero, fov: 90f);
        // Two batches plus three single objects.
        Assert.Equal(5, Drawn(cam));
    }

    [Theory]
    [InlineData(0f, 1f, 20)]       // stacked: the two touching faces go
    [InlineData(0f, 1.5f, 24)]     // a gap: nothing is hidden
    [InlineData(45f, 1f, 24)]      // turned by 45 degrees: left alone
    [InlineData(90f, 1f, 20)]      // a quarter turn still fits flat
    public void Faces_pressed_against_each_other_leave_the_merged_mesh(float yaw, float gap, int triangles)
    {
        // Two boxes have 2 * 12 = 24 triangles. Each hidden face takes two away, so a touching
        // pair of faces leaves 20. At 45 degrees the corners of each square stick out past the
        // other, so neither face is fully covered.
        var mat = new Material("Stone");
        MakeBox(new Vector3(0, 0, 10), mat, isStatic: true);
        var top = MakeBox(new Vector3(0, gap, 10), mat, isStatic: true);
        top.transform.eulerAngles = new Vector3(0, yaw, 0);
        var batch = Assert.Single(StaticBatching.Combine(Rendering));
        Assert.Equal(triangles, Assert.Single(batch.chunks).triangleCount);
    }

    [Fact]
    public void A_small_crate_on_a_large_floor_loses_only_its_own_bottom()
    {
        var mat = new Material("Stone");
        // The floor is 1 high around y = 0.5, so its top is at 1; the crate is 0.5 high around
        // 1.25, so its bottom is also at 1. Only the crate's two bottom triangles go: 24 - 2 = 22.
        MakeBox(new Vector3(0, 0.5f, 10), mat, isStatic: true, scale: new Vector3(6, 1, 6));
        MakeBox(new Vector3(1, 1.25f, 10), mat, isStatic: true, scale: new Vector3(0.5f, 0.5f, 0.5f));
        var batch = Assert.Single(StaticBatching.Combine(Rendering));
        // The floor's top is only partly covered, so it stays; the crate's bottom goes.
        Assert.Equal(22, Assert.Single(batch.chunks).triangleCount);
    }

    /// <summary>
    /// Each action is applied to one member of a finished batch. Recolouring counts as a change
    /// because reading material gives the renderer its own copy, which it no longer shares with the
    /// others.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Breakers => new()
    {
        { "moved", r => r.transform.position += Vector3.UnitY },
        { "hidden", r => r.sceneObject.SetActive(false) },
        { "disabled", r => r.enabled = false },
        { "recoloured", r => r.material.color = Color.red },
        { "new mesh", r => r.mesh = Mesh.Sphere() },
    };

    [Theory]
    [MemberData(nameof(Breakers))]
    public void A_batch_splits_up_when_a_member_changes_and_the_rest_draw_one_by_one(string change, Action<MeshRenderer> act)
    {
        var mat = new Material("Wall");
        // The boxes stand 2 apart and do not touch: merging needs a common material, not contact.
        var boxes = Enumerable.Range(0, 3).Select(i => MakeBox(new Vector3(i * 2, 0, 10), mat, isStatic: true)).ToList();
        StaticBatching.Combine(Rendering);
        var cam = MakeCamera(new Vector3(2, 0, 0), Vector3.Zero, fov: 90f);
        Assert.Equal(1, Drawn(cam));

        act(boxes[1]);
        // The split is only required once a step has run, not inside the setter that caused it.
        Step();
        Assert.True(boxes.All(b => !b.isPartOfStaticBatch), change);
        Assert.Empty(Rendering.Batches);
        // Hidden and disabled leave two boxes to draw, the other changes leave three.
        var expected = boxes.Count(b => b.isActiveAndEnabled);
        Assert.Equal(expected, Drawn(cam));
    }

    [Fact]
    public void Scene_activation_batches_the_new_scene()
    {
        Engine.SceneSource = new CodeScene("Hall", () =>
        {
            var mat = new Material("Floor");
            for (var i = 0; i < 5; i++)
            {
                var o = new SceneObject("Tile") { isStatic = true };
                o.transform.position = new Vector3(i, 0, 0);
                var r = o.AddComponent<MeshRenderer>();
                r.mesh = Mesh.Box();
                // sharedMaterial keeps all five tiles on one instance; going through material
                // would give each its own copy and nothing to merge by.
                r.sharedMaterial = mat;
            }
        });
        Engine.LoadSceneImmediately("Hall");
        var batch = Assert.Single(Rendering.Batches);
        Assert.Equal(5, batch.members.Count);
    }

    /// <summary>
    /// A scene source that knows one scene and builds it by running a delegate. The prepared object
    /// is just the name, and Instantiate uses neither argument: the delegate creates the objects
    /// itself.
    /// </summary>
    private sealed class CodeScene(string name, Action build) : ISceneSource
    {
        public IReadOnlyList<string> BuildOrder => new[] { name };
        public bool Exists(string sceneName) => sceneName == name;
        public object Prepare(string sceneName) => sceneName;
        public void Instantiate(object prepared, global::QuietHalls.Platform.Scene target) => build();
    }
}
