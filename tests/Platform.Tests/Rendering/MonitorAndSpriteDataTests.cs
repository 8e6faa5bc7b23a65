/*
 * Checks that scene files can name render textures, pictures and outlines, and that these arrive
 * as the right objects. Each test writes its asset files where it needs any, loads a scene from
 * inline YAML and inspects the components found by name. RenderingAssets keeps loaded assets in a
 * cache shared across tests, so it is emptied before and after each one.
 */
using QuietHalls.Platform;
using QuietHalls.Platform.UI;
using QuietHalls.Tests.Data;
using Xunit;

namespace QuietHalls.Platform.Tests.Rendering;

/// <summary>Security-camera monitors, pictures and outlines written in scene files.</summary>
public sealed class MonitorAndSpriteDataTests : DataTestBase
{
    /// <summary>
    /// Without this, a test could receive an asset that an earlier one loaded under the same
    /// relative path, instead of reading its own file.
    /// </summary>
    public MonitorAndSpriteDataTests() => RenderingAssets.ClearCache();

    public override void Dispose()
    {
        // Emptied again so that nothing loaded from this test's folder is left for other test
        // classes.
        RenderingAssets.ClearCache();
        base.Dispose();
    }

    [Fact]
    public void A_monitor_camera_and_the_monitor_screen_share_one_render_texture()
    {
        // Both files have to exist before the scene loads, since the scene and the material refer
        // to them by path.
        Write("rendertextures/monitor.yaml", "width: 320\nheight: 240\n");
        Write("materials/screen.yaml", "mainTexture: rendertextures/monitor.yaml\nrenderMode: Unlit\n");
        LoadScene("""
            objects:
              - name: SecurityCamera
                components:
                  - Camera: { targetTexture: rendertextures/monitor.yaml }
              - name: Screen
                components:
                  - MeshRenderer: { primitive: Quad, sharedMaterial: materials/screen.yaml }
            """);
        var cam = SceneObject.Find("SecurityCamera")!.GetComponent<Camera>()!;
        var screen = SceneObject.Find("Screen")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(cam.targetTexture);
        Assert.Equal((320, 240), (cam.targetTexture!.width, cam.targetTexture.height));
        // The camera names the file directly and the screen reaches it through its material. Both
        // must end at one instance: with two, the camera would draw into a texture the screen
        // never shows.
        Assert.Same(cam.targetTexture, screen.sharedMaterial!.mainTexture);
    }

    [Theory]
    [InlineData("width: 0\nheight: 240\n")]
    [InlineData("width: 64.5\n")]
    [InlineData("depth: 24\n")]
    public void A_bad_render_texture_file_is_reported_with_its_line(string text)
    {
        // Each text is valid YAML but no usable size description, so the loader has to judge the
        // values, return null and log the path followed by a colon.
        Write("rendertextures/bad.yaml", text);
        Assert.Null(RenderingAssets.LoadRenderTexture("rendertextures/bad.yaml"));
        Assert.True(LogContains("rendertextures/bad.yaml:"));
    }

    [Fact]
    public void Pictures_are_named_by_file_and_know_their_size_before_drawing()
    {
        // A 3x2 PNG: the header is all a sprite needs to lay itself out.
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0 };
        Directory.CreateDirectory(Path.Combine(Root, "textures"));
        File.WriteAllBytes(Path.Combine(Root, "textures", "icon.png"), png);
        // Has a picture's file name but not its content, so the loader must look at the bytes and
        // not at the extension.
        File.WriteAllText(Path.Combine(Root, "textures", "fake.png"), "not a picture");
        LoadScene("""
            objects:
              - name: Canvas
                components:
                  - Canvas
                children:
                  - name: Icon
                    components:
                      - UiRect
                      - Image: { sprite: textures/icon.png }
            """);
        var sprite = SceneObject.Find("Canvas/Icon")!.GetComponent<Image>()!.sprite!;
        // The whole picture becomes the sprite's rectangle, 3 wide and 2 high, taken from the
        // header alone.
        Assert.Equal((0, 0, 3, 2), sprite.rect);
        Assert.Equal("textures/icon.png", sprite.texture.sourcePath);
        Assert.Null(RenderingAssets.LoadSprite("textures/fake.png"));
        Assert.True(LogContains("not a PNG"));
    }

    [Fact]
    public void An_outline_on_a_parent_goes_round_the_childrens_meshes_when_the_scene_starts()
    {
        LoadScene("""
            objects:
              - name: Globe
                components:
                  - Outline: { OutlineWidth: 4 }
                children:
                  - name: Sphere
                    components:
                      - MeshRenderer: { primitive: Sphere }
                  - name: Stand
                    components:
                      - MeshRenderer: { primitive: Cylinder }
            """);
        var outline = SceneObject.Find("Globe")!.GetComponent<Outline>()!;
        // Globe has no renderer of its own, so both entries come from its children. The test never
        // fills the list: the outline gathers it during the scene's start.
        Assert.Equal(2, outline.Renderers.Count);
    }
}
