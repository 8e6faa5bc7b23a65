/*
 * Shows the UI test screen in a raylib window, either live under the mouse or as a scripted run
 * that writes one screenshot and then prints glyph atlas sizes per language. Run creates the
 * engine, window, controls and renderer in that order and tears them down; RunLoop steps the
 * engine and draws until the window closes or the picture is taken. A non-null screenshot path
 * selects the scripted mode.
 */
using System.Numerics;
using QuietHalls.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.Platform.Raylib.UI;

/// <summary>Opens a window with the UI test screen: the controls are live under the mouse; with a
/// screenshot path it drives a few scripted touches (a joystick pushed, the dynamic stick
/// placed, the drop-down opened), saves the frame and closes.</summary>
public static class UiTestScreenRunner
{
    /// <summary>
    /// Returns 1 when no window opens, otherwise 0. The engine is a using declaration, so it is
    /// disposed last, after the finally block has released the renderer and closed the window.
    /// </summary>
    public static int Run(string? screenshotPath, int width = 1280, int height = 720)
    {
        using var engine = new Engine();
        // raylib reads these flags while creating the window, so they have to be set before
        // InitWindow.
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.Msaa4xHint);
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(width, height, "Quiet Halls — UI test screen");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened (is there a display?)");
            return 1;
        }
        RL.SetTargetFPS(60);
        var ui = engine.Module<UiSystem>();
        ui.screenSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        var controls = UiTestScreen.Build();
        // The renderer holds GPU textures: it must go while the window (and its context) still exists.
        var renderer = new RaylibUiRenderer(engine);
        try { RunLoop(engine, renderer, controls, screenshotPath); }
        finally
        {
            renderer.Dispose();
            RL.CloseWindow();
        }
        return 0;
    }

    private static void RunLoop(Engine engine, RaylibUiRenderer renderer, UiTestScreen.Controls controls, string? screenshotPath)
    {
        var ui = engine.Module<UiSystem>();
        var scripted = screenshotPath != null ? new ManualPointerSource() : null;
        ui.pointerSource = scripted ?? (IPointerSource)new RaylibPointerSource();
        var frame = 0;
        while (!RL.WindowShouldClose())
        {
            if (scripted != null) Script(scripted, controls, frame);
            // The scripted run uses a fixed step, so its result does not depend on real frame
            // times: 40 steps make about 0.67 s of engine time.
            engine.Step(scripted != null ? 1f / 60f : RL.GetFrameTime());
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(20, 20, 26, 255));
            renderer.Draw();
            RL.EndDrawing();
            frame++;
            // The counter was just raised, so 40 means indices 0 to 39 have run, 33 of them after
            // the drop-down opened at index 6.
            if (scripted != null && frame == 40)
            {
                var image = RL.LoadImageFromScreen();
                var ok = RL.ExportImage(image, screenshotPath!);
                // The image is native memory that the garbage collector does not free.
                RL.UnloadImage(image);
                Console.WriteLine(ok ? $"Wrote {screenshotPath}; glyph atlases {renderer.AtlasBytes / 1024} KiB" : $"Could not write {screenshotPath}");
                ReportLanguageAtlases(engine);
                break;
            }
        }
    }

    /// <summary>Prints what each language's whole text costs in glyph atlases, all three slots.</summary>
    private static void ReportLanguageAtlases(Engine engine)
    {
        for (var l = 0; l < FontLibrary.LanguageCount; l++)
        {
            var file = FontLibrary.FullPath($"Languages/{FontLibrary.LanguageCodes[l]}.txt");
            if (!File.Exists(file)) continue;
            var text = File.ReadAllText(file);
            // A fresh renderer per language keeps the glyphs of one language out of the next one's
            // count.
            using var r = new RaylibUiRenderer(engine);
            for (var slot = 0; slot < FontLibrary.SlotCount; slot++) r.Preload(FontLibrary.GetFont(l, slot), text);
            r.PrepareGlyphs();
            var parts = string.Join(", ", r.AtlasReport().Select(a => $"{a.file} {a.glyphs}@{a.size}px {a.bytes / 1024} KiB"));
            Console.WriteLine($"{FontLibrary.LanguageCodes[l],-6} {r.AtlasBytes / 1024,6} KiB: {parts}");
        }
    }

    /// <summary>
    /// Neither touch is released, so both sticks are still held when the picture is taken.
    /// </summary>
    private static void Script(ManualPointerSource p, UiTestScreen.Controls c, int frame)
    {
        var stick = c.fixedJoystick.background!.screenRect.center;
        var area = c.dynamicJoystick.sceneObject.GetComponent<UiRect>()!.screenRect;
        switch (frame)
        {
            case 2: p.Press(0, stick); p.Press(1, area.center + new Vector2(-20, 10)); break;
            // Pointer 0 is dragged by (60, 45), a distance of 75; pointer 1 by (30, 20).
            case 4: p.Move(0, stick + new Vector2(60, 45)); p.Move(1, area.center + new Vector2(10, 30)); break;
            case 6: c.dropdown.Show(); break;
        }
    }
}
