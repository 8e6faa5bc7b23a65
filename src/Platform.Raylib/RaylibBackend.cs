using System.Numerics;
using QuietHalls.Platform.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace QuietHalls.Platform.Raylib;

/// <summary>
/// The desktop backend: a resizable raylib window that draws the engine's cameras after every
/// step, then the user interface through <see cref="DrawOverlay"/>, then the --stats corner.
/// Quality settings changed in game (frame-rate limit, vertical sync, window mode and size) are
/// applied at the start of the next frame; multisampling only when the window opens.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    /// <summary>The mouse drives the touch controls as a finger (a phone build played on the desktop).</summary>
    public bool MouseActsAsFinger { get; init; }

    private Engine _engine = null!;
    private WindowOptions _options = new();
    private bool _open;
    private double _last;
    private GpuResources? _gpu;
    private SceneDrawer? _drawer;
    private readonly StatsOverlay _stats = new();
    private int _qualityVersion = -1;
    private string? _pendingShot;
    private bool _pendingShotOk;
    private float _lastFrameSeconds;
    private Scene? _drawnScene;

    public string Name => "raylib";
    public bool IsHeadless => false;
    public bool IsOpen => _open;
    public bool CloseRequested => _open && RL.WindowShouldClose();

    /// <summary>
    /// The user-interface pass, drawn in screen space over the 3D scene each frame (before the
    /// statistics). The program sets it to the UI renderer's draw call
    /// (<c>QuietHalls.Platform.Raylib.UI.RaylibUiRenderer</c>) once both are in place.
    /// </summary>
    public Action? DrawOverlay { get; set; }

    /// <summary>The GPU caches, for the UI pass to draw engine textures with.</summary>
    public GpuResources? Resources => _gpu;

    /// <summary>Counts of the last drawn frame.</summary>
    public RenderStats LastStats => _drawer?.Stats ?? default;
    public long AllocatedLastFrame => _stats.AllocatedLastFrame;
    public float AverageFrameSeconds => _stats.AverageFrameSeconds;

    /// <summary>Registers world-space debug lines, drawn when the window was opened with debug physics.</summary>
    public IDisposable AddDebugLines(Func<IEnumerable<(Vector3 a, Vector3 b, Platform.Color c)>> source) => DebugLines.AddSource(source);

    public void Open(Engine engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
        QualitySettings.FromOptions(options);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.Resizable) flags = 0;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        // raylib offers 4× multisampling only, and only at window creation.
        if (QualitySettings.antiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        if (options.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(options.Width, options.Height, options.Title);
        _open = RL.IsWindowReady();
        if (!_open)
        {
            Log.Error("The window could not be opened; nothing will be drawn");
            return;
        }
        RL.SetExitKey(KeyboardKey.Null);
        QualitySettings.activeAntiAliasing = QualitySettings.antiAliasing;
        _gpu = new GpuResources();
        _drawer = new SceneDrawer(_gpu) { DrawDebugLines = options.DebugPhysics };
        ApplyQuality();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        // Keyboard, mouse and touch from raylib, and sound when an audio device opens.
        RaylibMedia.Attach(engine, mouseActsAsFinger: MouseActsAsFinger);
        _last = RL.GetTime();
    }

    public float FrameSeconds()
    {
        if (!_open) return 0f;
        var now = RL.GetTime();
        var dt = now - _last;
        _last = now;
        _lastFrameSeconds = (float)dt;
        return (float)dt;
    }

    public void PollDevices()
    {
        if (!_open) return;
        ApplyCursor();
        if (QualitySettings.Version != _qualityVersion) ApplyQuality();
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        Screen.fullScreen = RL.IsWindowFullscreen();
    }

    // ---- the mouse cursor as the game asks for it ----------------------------------------
    private int _cursorVersion = int.MinValue;
    private bool _cursorFocused = true;
    private bool _cursorDisabled;

    /// <summary>
    /// Applies <see cref="Cursor"/>: locked hides the pointer and keeps it in the window while
    /// only its motion counts (mouse look goes on past the window's edge); confined keeps a
    /// visible pointer inside the window; the visible flag hides or shows it otherwise. While the
    /// window is not focused the player's pointer is free and shown, and the game's wish comes
    /// back with the focus.
    /// </summary>
    private void ApplyCursor()
    {
        var focused = RL.IsWindowFocused();
        if (Cursor.Version != _cursorVersion || focused != _cursorFocused)
        {
            _cursorVersion = Cursor.Version;
            _cursorFocused = focused;
            var state = focused ? Cursor.lockState : CursorLock.None;
            if (state == CursorLock.Locked)
            {
                if (!_cursorDisabled) { RL.DisableCursor(); _cursorDisabled = true; }
            }
            else
            {
                if (_cursorDisabled) { RL.EnableCursor(); _cursorDisabled = false; }
                if (!focused || Cursor.visible) RL.ShowCursor();
                else RL.HideCursor();
            }
        }
        if (focused && Cursor.lockState == CursorLock.Confined)
        {
            var p = RL.GetMousePosition();
            var w = RL.GetScreenWidth() - 1; var h = RL.GetScreenHeight() - 1;
            var inside = new Vector2(Math.Clamp(p.X, 0, w), Math.Clamp(p.Y, 0, h));
            if (inside != p) RL.SetMousePosition((int)inside.X, (int)inside.Y);
        }
    }

    private void ReleaseCursor()
    {
        if (_cursorDisabled) { RL.EnableCursor(); _cursorDisabled = false; }
        RL.ShowCursor();
    }

    private void ApplyQuality()
    {
        _qualityVersion = QualitySettings.Version;
        RL.SetTargetFPS(QualitySettings.targetFrameRate > 0 ? QualitySettings.targetFrameRate : 0);
        if (QualitySettings.vSyncCount > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
        if (QualitySettings.fullScreen != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        var (w, h) = QualitySettings.resolution;
        if (!RL.IsWindowFullscreen() && (w != RL.GetScreenWidth() || h != RL.GetScreenHeight()) && _qualityVersion > 1)
            RL.SetWindowSize(w, h);
    }

    public void Render()
    {
        if (!_open || _drawer == null) return;
        _stats.Measure(_lastFrameSeconds);
        RL.BeginDrawing();
        DrawWorldAndOverlays();
        CapturePending();
        RL.EndDrawing();
    }

    private void DrawWorldAndOverlays()
    {
        var w = RL.GetScreenWidth(); var h = RL.GetScreenHeight();
        var module = _engine.Module<RenderingModule>();
        if (!ReferenceEquals(_drawnScene, _engine.ActiveScene))
        {
            // A new scene: what only the old one drew can leave the GPU.
            if (_drawnScene != null)
            {
                _drawer!.ForgetUnused(module);
                _gpu!.ForgetUnusedTextures(GpuResources.TexturesInUse(_engine));
            }
            _drawnScene = _engine.ActiveScene;
            _drawer!.NewScene();
            _giveBackMemoryIn = GiveBackAfterFrames;
        }
        _drawer!.DrawFrame(module, w, h, (float)RL.GetTime());
        module.LastFrame = _drawer.Stats;
        // A couple of seconds into a new scene, when the views near where the player starts have
        // been drawn and their meshes uploaded, the loading's garbage and the freed copies of the
        // meshes go back to the system, once, instead of staying with the program.
        if (_giveBackMemoryIn > 0 && --_giveBackMemoryIn == 0) GiveBackMemory();

        // ---- the UI pass plugs in here ----
        if (DrawOverlay != null)
        {
            try { DrawOverlay(); }
            catch (Exception e) { Log.Exception(e, "drawing the interface"); }
        }

        if (_options.ShowStats) _stats.Draw(_drawer.Stats, 12, 12);
    }

    private const int GiveBackAfterFrames = 120;
    private int _giveBackMemoryIn;

    private static void GiveBackMemory()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private void CapturePending()
    {
        if (_pendingShot == null) return;
        // Text and shapes wait in raylib's batch until the frame ends; draw them before reading back.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_pendingShot));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _pendingShotOk = RL.ExportImage(image, _pendingShot);
            if (!_pendingShotOk) Log.Error($"Screenshot could not be written: {_pendingShot}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written: {_pendingShot}: {e.Message}");
            _pendingShotOk = false;
        }
        finally { RL.UnloadImage(image); }
        _pendingShot = null;
    }

    /// <summary>Writes a PNG of the current frame: the scene is drawn again and read back before
    /// it reaches the screen, so the picture never depends on what the driver keeps after a swap.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_open || _drawer == null) { Log.Warning($"No window: screenshot {path} was not written"); return false; }
        _pendingShot = path;
        _pendingShotOk = false;
        RL.BeginDrawing();
        DrawWorldAndOverlays();
        CapturePending();
        RL.EndDrawing();
        return _pendingShotOk;
    }

    public void Dispose()
    {
        _drawer?.Dispose();
        _gpu?.Dispose();
        _drawer = null; _gpu = null;
        if (_open)
        {
            // The player's pointer is given back as it was before the game took it.
            ReleaseCursor();
            (_engine?.Module<InputSystem>().Devices as RaylibInputDevices)?.Close();
            RL.CloseWindow();
        }
        _open = false;
    }
}
