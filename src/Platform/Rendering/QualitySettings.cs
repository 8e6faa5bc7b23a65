namespace QuietHalls.Platform;

/// <summary>
/// Display and quality choices the settings menu applies: frame-rate limit, vertical sync,
/// multisampling, texture quality, window mode and size. The backend applies changes on the
/// next frame; multisampling can only be chosen when the window opens, so a change is kept for
/// the next start (the game stores it with the other settings).
/// </summary>
public static class QualitySettings
{
    private static int _targetFrameRate = -1, _vSync = 1, _aa, _mipLimit, _width = 1280, _height = 720;
    private static bool _fullScreen;

    /// <summary>Bumped by every change; the backend compares it each frame.</summary>
    public static int Version { get; private set; }

    /// <summary>Frames per second to hold; −1 (or 0) means the platform default (no limit beyond vertical sync).</summary>
    public static int targetFrameRate
    {
        get => _targetFrameRate;
        set { var v = value <= 0 ? -1 : Math.Min(value, 1000); if (v != _targetFrameRate) { _targetFrameRate = v; Version++; } }
    }

    /// <summary>0 = off, 1 = every vertical blank; higher values are treated as 1 by the desktop driver.</summary>
    public static int vSyncCount
    {
        get => _vSync;
        set { var v = Math.Clamp(value, 0, 4); if (v != _vSync) { _vSync = v; Version++; } }
    }

    /// <summary>The stored-preferences key under which the chosen samples wait for the next start.</summary>
    public const string AntiAliasingKey = "QualitySettings.antiAliasing";

    /// <summary>Multisampling samples: 0, 2, 4 or 8 (others go to the nearest lower one). The
    /// window can only take it when it opens, so a change is also stored for the next start.</summary>
    public static int antiAliasing
    {
        get => _aa;
        set
        {
            var v = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
            if (v == _aa) return;
            _aa = v;
            Version++;
            Prefs.SetInt(AntiAliasingKey, v);
        }
    }

    /// <summary>Samples the open window was made with; differs from <see cref="antiAliasing"/> until the next start.</summary>
    public static int activeAntiAliasing { get; set; }
    public static bool antiAliasingNeedsRestart => activeAntiAliasing != _aa;

    /// <summary>Texture quality: 0 full size, 1 half, 2 quarter, 3 eighth (each step halves file textures).</summary>
    public static int globalTextureMipmapLimit
    {
        get => _mipLimit;
        set { var v = Math.Clamp(value, 0, 3); if (v != _mipLimit) { _mipLimit = v; Version++; } }
    }

    public static bool fullScreen
    {
        get => _fullScreen;
        set { if (value != _fullScreen) { _fullScreen = value; Version++; } }
    }

    public static (int width, int height) resolution => (_width, _height);

    /// <summary>Window size in windowed mode (or the display mode in full screen); sizes under 320×200 are refused.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 320 || height < 200 || width > 16384 || height > 16384) { Log.Warning($"Resolution {width}x{height} ignored"); return; }
        _width = width; _height = height; _fullScreen = fullScreen;
        Version++;
    }

    /// <summary>Takes the starting values from the window options.</summary>
    public static void FromOptions(WindowOptions o)
    {
        _targetFrameRate = o.TargetFrameRate <= 0 ? -1 : o.TargetFrameRate;
        _vSync = o.VSync ? 1 : 0;
        antiAliasing = o.AntiAliasing;
        activeAntiAliasing = _aa;
        _fullScreen = o.Fullscreen;
        _width = o.Width; _height = o.Height;
        Version++;
    }

    public static void ResetToDefaults()
    {
        _targetFrameRate = -1; _vSync = 1; _aa = 0; _mipLimit = 0; _width = 1280; _height = 720; _fullScreen = false;
        activeAntiAliasing = 0;
        Version++;
    }
}
