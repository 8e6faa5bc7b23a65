/*
 * Checks how YAML files, pictures and models become materials, textures and whole scenes, and how
 * mistakes in them are reported. Each test instance writes its files under a temporary folder of
 * its own, which the constructor makes the asset root. Material tests either parse text directly
 * through Read, which gathers errors in a list, or load by path through AssetBinder, where a
 * failure gives null and a log entry. The scene test runs the whole way from files on disk to
 * renderers, lights and batches in the engine.
 */
using System.Numerics;
using QuietHalls.Platform.Data;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

public sealed class RenderingAssetTests : RenderTestBase
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qh-render-assets-" + Guid.NewGuid().ToString("N"));

    public RenderingAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "materials"));
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Assets.Root = _root;
        // Tests reuse relative paths such as materials/wall.yaml under different roots, so a
        // material kept from an earlier test must not be served here.
        RenderingAssets.ClearCache();
    }

    public override void Dispose()
    {
        // The shared root and cache are put back before the folder goes, so nothing later looks
        // into a deleted folder. A folder that can't be deleted is left behind rather than failing
        // the test.
        Assets.Reset();
        RenderingAssets.ClearCache();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
        base.Dispose();
    }

    /// <summary>
    /// Syntax errors and value errors land in the same list. The text must have a mapping at its
    /// top level, or the cast throws.
    /// </summary>
    private static Material Read(string yaml, List<string> errors)
    {
        var node = (YamlMapping)YamlTree.Parse(yaml, "test.yaml", errors)!;
        return RenderingAssets.ReadMaterial(node, "test.yaml", errors);
    }

    [Fact]
    public void A_material_file_sets_colour_emission_mode_tiling_and_named_values()
    {
        var errors = new List<string>();
        // Colours are given in both accepted forms here, a hex string and a list of channels from
        // 0 to 1; #FF0000 without alpha must come out opaque to equal Color.red.
        var m = Read("color: \"#FF0000\"\nemissionColor: [0, 0.5, 0, 1]\nrenderMode: Transparent\nmainTextureScale: [4, 2]\nflatShading: false\nfloats: { _Glow: 0.25 }\n", errors);
        Assert.Empty(errors);
        Assert.Equal(Color.red, m.color);
        Assert.Equal(new Color(0, 0.5f, 0, 1), m.emissionColor);
        Assert.Equal(RenderMode.Transparent, m.renderMode);
        Assert.Equal(new Vector2(4, 2), m.mainTextureScale);
        Assert.False(m.flatShading);
        Assert.Equal(0.25f, m.GetFloat("_Glow"));
    }

    /// <summary>A picture outside the game, named by a material, never reaches the image loader.</summary>
    [Theory]
    [InlineData("absolute")]
    [InlineData("climbing")]
    [InlineData("assets-prefixed climbing")]
    public void A_material_texture_outside_the_assets_folder_is_refused(string how)
    {
        // The file really exists, just beside the root, so a refusal can't be mistaken for a
        // missing file.
        var outside = _root + "-outside.png";
        File.WriteAllBytes(outside, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
        try
        {
            var name = Path.GetFileName(outside);
            // The climbing path leaves the root with its single "..". In the prefixed one, the
            // first ".." only undoes "assets" and the second climbs out, so a check of the prefix
            // alone would not catch it.
            var path = how switch { "absolute" => outside, "climbing" => "../" + name, _ => "assets/../../" + name };
            var errors = new List<string>();
            var m = Read($"name: Test\nmainTexture: \"{path}\"\n", errors);
            Assert.Null(m.mainTexture);
            Assert.Contains("is not a path under assets/", Assert.Single(errors));
            // Loading the same path directly must be refused too; this call takes no error list,
            // so the message is looked for in the log.
            Assert.Null(AssetBinder.Load<Texture2D>(path));
            Assert.True(LogContains("is not a path under assets/"));
        }
        finally { File.Delete(outside); }
    }

    [Theory]
    [InlineData("colour: \"#FFFFFF\"", "no value \"colour\"")]
    [InlineData("color: blue", "a colour is")]
    [InlineData("renderMode: Shiny", "renderMode is")]
    [InlineData("mainTexture: textures/none.png", "no texture file")]
    [InlineData("mainTextureScale: [1]", "expected [x, y]")]
    public void Mistakes_in_a_material_file_name_the_line(string yaml, string message)
    {
        var errors = new List<string>();
        Read("name: Test\n" + yaml + "\n", errors);
        var e = Assert.Single(errors);
        Assert.Contains("test.yaml:2", e);
        Assert.Contains(message, e);
    }

    [Fact]
    public void The_same_material_path_gives_the_same_material_and_a_broken_file_gives_none()
    {
        File.WriteAllText(Path.Combine(_root, "materials", "wall.yaml"), "color: \"#EEDDBB\"\n");
        File.WriteAllText(Path.Combine(_root, "materials", "bad.yaml"), "color: [1, x, 0]\n");
        // Both loads must give one shared instance, so a change made to it is seen by everything
        // that uses that path.
        var a = AssetBinder.Load<Material>("materials/wall.yaml");
        Assert.NotNull(a);
        Assert.Same(a, AssetBinder.Load<Material>("materials/wall.yaml"));
        // One bad channel rejects the whole file: the caller gets null, not a material with the
        // remaining values filled in.
        Assert.Null(AssetBinder.Load<Material>("materials/bad.yaml"));
        Assert.True(LogContains("bad.yaml"));
    }

    [Fact]
    public void A_field_typed_texture_takes_a_picture_or_a_render_texture_by_the_file_kind()
    {
        Directory.CreateDirectory(Path.Combine(_root, "textures"));
        Directory.CreateDirectory(Path.Combine(_root, "rendertextures"));
        File.WriteAllBytes(Path.Combine(_root, "textures", "poster.png"), OnePixelPng);
        File.WriteAllText(Path.Combine(_root, "rendertextures", "monitor.yaml"), "width: 64\nheight: 32\n");
        // The caller asks for the base type Texture both times, so the file decides the result:
        // the picture gives a Texture2D, the YAML description a RenderTexture with its own size.
        Assert.IsType<Texture2D>(AssetBinder.Load(typeof(Texture), "textures/poster.png"));
        var rt = Assert.IsType<RenderTexture>(AssetBinder.Load(typeof(Texture), "rendertextures/monitor.yaml"));
        Assert.Equal((64, 32), (rt.width, rt.height));
        Assert.Null(AssetBinder.Load(typeof(Texture), "textures/missing.png"));
    }

    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    [Fact]
    public void A_scene_file_builds_renderers_lights_and_lighting_and_merges_its_static_part()
    {
        File.WriteAllText(Path.Combine(_root, "materials", "wall.yaml"), "color: \"#EEDDBB\"\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "Room.yaml"), """
            objects:
              - name: Lighting
                components:
                  - SceneLighting: { fog: true, fogColor: "#202020", fogDensity: 0.1 }
              - name: Shell
                components:
                  - StaticGeometry
                children:
                  - name: WallA
                    components:
                      - MeshRenderer: { primitive: Box, sharedMaterial: materials/wall.yaml }
                  - name: WallB
                    position: [2, 0, 0]
                    components:
                      - MeshRenderer: { primitive: Cube, sharedMaterial: materials/wall.yaml }
              - name: Ball
                position: [0, 1, 0]
                components:
                  - MeshRenderer: { primitive: Sphere, sharedMaterial: materials/wall.yaml }
              - name: Lamp
                components:
                  - Light: { type: Spot, spotAngle: 50, range: 12 }
              - name: Chair
                components:
                  - MeshRenderer: { mesh: models/chair.obj }
            """);
        Directory.CreateDirectory(Path.Combine(_root, "models"));
        File.WriteAllText(Path.Combine(_root, "models", "chair.obj"), "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nf 1 2 3 4\n");
        // The source has to be set before the load, and the files it reads are already on disk by
        // then.
        Engine.SceneSource = new YamlSceneSource(_root);
        Assert.True(Engine.LoadSceneImmediately("Room"));

        // Only the two walls are merged: they sit under StaticGeometry and share a material. The
        // ball uses that material too but lies outside that parent, so it stays separate.
        var batch = Assert.Single(Rendering.Batches);
        Assert.Equal(new[] { "WallA", "WallB" }, batch.members.Select(m => m.name));
        var ball = SceneObject.Find("Ball")!.GetComponent<MeshRenderer>()!;
        Assert.False(ball.isPartOfStaticBatch);
        Assert.Equal("Sphere", ball.primitive);
        // Sameness by reference holds because both objects name the same material path.
        Assert.Same(batch.material, ball.sharedMaterial);
        var lamp = Assert.Single(Rendering.Lights);
        Assert.Equal((LightType.Spot, 50f, 12f), (lamp.type, lamp.spotAngle, lamp.range));
        var chair = SceneObject.Find("Chair")!.GetComponent<MeshRenderer>()!;
        // The model file has four vertices and one four-cornered face, which is split into two
        // triangles.
        Assert.Equal((4, 2), (chair.mesh!.vertexCount, chair.mesh.triangleCount));
        var rs = RenderSettings.Current;
        Assert.True(rs.fog);
        Assert.Equal(0.1f, rs.fogDensity);
    }

    [Fact]
    public void An_unknown_primitive_is_reported_and_leaves_the_mesh_alone()
    {
        var r = MakeBox(Vector3.Zero);
        var before = r.mesh;
        r.primitive = "Teapot";
        // The rejected name must leave the box's mesh in place, so the object can still be drawn.
        Assert.Same(before, r.mesh);
        Assert.True(LogContains("Teapot"));
    }
}
