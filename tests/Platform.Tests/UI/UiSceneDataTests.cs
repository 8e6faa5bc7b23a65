/*
 * Loads a whole menu from scene text and uses it as a player would. The test puts the font in
 * place, loads the scene, sets the screen size and the pointer, and steps a frame. It then
 * compares fields and screen rectangles with the text, and at the end taps Close, whose scene
 * event switches off the panel that holds it.
 */
using System.Numerics;
using QuietHalls.Platform.UI;
using QuietHalls.Tests.Data;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

/// <summary>UI written in scene files: the fields scene data sets on canvases, rectangles,
/// labels and controls, fonts named by file, and a button's scene event.</summary>
public sealed class UiSceneDataTests : DataTestBase
{
    /// <summary>
    /// The button's event names its target by scene path and its call by type and method, so
    /// renaming an object here means changing that path and the ones the test looks up. An Image
    /// with nothing after it is a component without any fields set.
    /// </summary>
    private const string Menu = """
        objects:
          - name: Canvas
            layer: UI
            components:
              - Canvas:
                  sortingOrder: 3
                  matchWidthOrHeight: 1
            children:
              - name: Panel
                components:
                  - UiRect:
                      anchorMin: [0, 0]
                      anchorMax: [1, 1]
                      sizeDelta: [-100, -100]
                  - Image:
                      color: "#202030E0"
                children:
                  - name: Title
                    components:
                      - UiRect:
                          anchorMin: [0.5, 1]
                          anchorMax: [0.5, 1]
                          pivot: [0.5, 1]
                          sizeDelta: [600, 80]
                      - TextLabel:
                          text: "<color=#FFD27AFF>Settings</color>"
                          font: fonts/ComicNeue-Bold.otf
                          fontSize: 48
                          alignment: Top
                  - name: Close
                    components:
                      - UiRect:
                          anchorMin: [1, 1]
                          anchorMax: [1, 1]
                          pivot: [1, 1]
                          sizeDelta: [80, 80]
                      - Image
                      - Button:
                          onClick:
                            - { target: Canvas/Panel, call: SceneObject.SetActive, args: [false] }
        """;

    [Fact]
    public void A_menu_from_a_scene_file_lays_out_and_its_button_closes_the_panel()
    {
        // Scene files name fonts by their file; this scratch assets folder holds the one it uses.
        Directory.CreateDirectory(Path.Combine(Root, "fonts"));
        File.Copy(FontLibrary.FullPath("fonts/ComicNeue-Bold.otf"), Path.Combine(Root, "fonts", "ComicNeue-Bold.otf"));
        LoadScene(Menu);
        var ui = Engine.Module<UiSystem>();
        ui.screenSize = new Vector2(1920, 1080);
        var pointer = new ManualPointerSource();
        ui.pointerSource = pointer;
        Step();
        var canvas = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!;
        Assert.Equal(3, canvas.sortingOrder);
        var title = SceneObject.Find("Canvas/Panel/Title")!.GetComponent<TextLabel>()!;
        // The font named by file must be the very object that the library hands out for this size
        // and slot, not a second copy.
        Assert.Same(FontLibrary.GetFont(0, FontLibrary.MenuSlot), title.font);
        // The panel keeps 50 px from each window edge; the title hangs from its top.
        Assert.Equal(new Rect(660, 950, 600, 80), title.rectTransform.screenRect);
        Assert.Equal("Settings", title.PlainText);

        var close = SceneObject.Find("Canvas/Panel/Close")!.GetComponent<UiRect>()!.screenRect;
        // The panel's upper right corner is at (1870, 1030), and 80 px left and down from it gives
        // (1790, 950). The title starts at the same height and is centred on the screen: 960 - 300
        // = 660.
        Assert.Equal(new Rect(1790, 950, 80, 80), close);
        pointer.Tap(0, close.center);
        Step();
        // Find has to be told to include inactive objects, because the tap has just switched the
        // panel off.
        Assert.False(SceneObject.Find("Canvas/Panel", includeInactive: true)!.activeSelf);
    }
}
