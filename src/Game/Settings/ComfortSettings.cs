using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The comfort and accessibility settings. Each is stored under the name of the control that
/// changes it, like the rest of the settings menu (sliders as floats in percent or degrees,
/// switches as "T" or "F"), and read where it is used, so a change applies at once and the next
/// start finds it again. <see cref="Version"/> grows with every change, for the few places that
/// apply a setting to an object once (the field of view, the heartbeat's volume).
/// </summary>
public static class ComfortSettings
{
    public const string ShakeKey = "sliderShakeStrength";
    public const string FearOverlayKey = "sliderFearOverlay";
    public const string HeartbeatVolumeKey = "sliderHeartbeatVolume";
    public const string FieldOfViewKey = "sliderFieldOfView";
    public const string CaptionSizeKey = "sliderCaptionSize";
    public const string InvertLookKey = "toggleInvertLook";
    public const string HeadBobKey = "toggleHeadBob";
    public const string CrouchToggleKey = "toggleCrouchToggle";
    public const string RunToggleKey = "toggleRunToggle";
    public const string CaptionsKey = "toggleCaptions";
    public const string CaptionBackgroundKey = "toggleCaptionBackground";
    public const string ColourBlindKey = "toggleColourBlind";
    public const string HighContrastPromptsKey = "toggleHighContrastPrompts";
    public const string CatchReplayKey = "toggleCatchReplay";

    /// <summary>The audio group the heartbeat plays in, so its volume is its own.</summary>
    public const string HeartbeatGroup = "heartbeat";

    public const float MinFieldOfView = 50f, MaxFieldOfView = 100f;
    public const float MinCaptionSize = 50f, MaxCaptionSize = 200f;

    private static int _version;

    static ComfortSettings() => GameStatics.OnReset(() => _version = 0);

    public static int Version => _version;

    /// <summary>Every switch, with what it is when nothing is stored.</summary>
    public static readonly IReadOnlyList<(string key, bool byDefault)> Switches = new[]
    {
        (InvertLookKey, false), (HeadBobKey, false), (CrouchToggleKey, false), (RunToggleKey, false),
        (CaptionsKey, false), (CaptionBackgroundKey, true), (ColourBlindKey, false),
        (HighContrastPromptsKey, false), (CatchReplayKey, true),
    };

    /// <summary>Every slider, with its range and what it is when nothing is stored (a field of view
    /// of 0 keeps the camera's own).</summary>
    public static readonly IReadOnlyList<(string key, float min, float max, float byDefault)> Sliders = new[]
    {
        (ShakeKey, 0f, 100f, 100f), (FearOverlayKey, 0f, 100f, 100f), (HeartbeatVolumeKey, 0f, 100f, 100f),
        (FieldOfViewKey, MinFieldOfView, MaxFieldOfView, 0f), (CaptionSizeKey, MinCaptionSize, MaxCaptionSize, 100f),
    };

    // ---- reading -----------------------------------------------------------------------------

    /// <summary>Camera shake, 0 (none at all) to 1.</summary>
    public static float ShakeStrength => Percent(ShakeKey);
    /// <summary>The fear overlay's alpha scale, 0 to 1.</summary>
    public static float FearOverlayStrength => Percent(FearOverlayKey);
    public static float HeartbeatVolume => Percent(HeartbeatVolumeKey);
    /// <summary>The player's field of view in degrees, or 0 for the camera's own.</summary>
    public static float FieldOfView
    {
        get
        {
            var v = Prefs.GetFloat(FieldOfViewKey, 0f);
            return float.IsFinite(v) && v > 0f ? Math.Clamp(v, MinFieldOfView, MaxFieldOfView) : 0f;
        }
    }
    /// <summary>Caption text scale, 0.5 to 2.</summary>
    public static float CaptionScale
    {
        get
        {
            var v = Prefs.GetFloat(CaptionSizeKey, 100f);
            return (float.IsFinite(v) ? Math.Clamp(v, MinCaptionSize, MaxCaptionSize) : 100f) / 100f;
        }
    }
    public static bool InvertLook => Switch(InvertLookKey, false);
    public static bool HeadBob => Switch(HeadBobKey, false);
    public static bool CrouchToggles => Switch(CrouchToggleKey, false);
    public static bool RunToggles => Switch(RunToggleKey, false);
    public static bool Captions => Switch(CaptionsKey, false);
    public static bool CaptionBackground => Switch(CaptionBackgroundKey, true);
    public static bool ColourBlind => Switch(ColourBlindKey, false);
    public static bool HighContrastPrompts => Switch(HighContrastPromptsKey, false);
    public static bool CatchReplay => Switch(CatchReplayKey, true);

    // ---- writing -----------------------------------------------------------------------------

    public static void SetSwitch(string key, bool on)
    {
        Prefs.SetString(key, on ? "T" : "F");
        _version++;
    }

    /// <summary>Stores a slider's value, kept inside its range; a value that is not a number is refused.</summary>
    public static void SetSlider(string key, float value)
    {
        if (!float.IsFinite(value)) return;
        foreach (var s in Sliders)
            if (s.key == key) value = Math.Clamp(value, s.min, s.max);
        Prefs.SetFloat(key, value);
        _version++;
    }

    public static bool DefaultOf(string key)
    {
        foreach (var s in Switches) if (s.key == key) return s.byDefault;
        return false;
    }

    public static float SliderDefault(string key)
    {
        foreach (var s in Sliders) if (s.key == key) return s.byDefault;
        return 0f;
    }

    public static bool Switch(string key, bool byDefault)
    {
        var s = Prefs.GetString(key, "");
        return s == "T" || (s != "F" && byDefault);
    }

    private static float Percent(string key)
    {
        var v = Prefs.GetFloat(key, 100f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 100f) / 100f : 1f;
    }

    // ---- colours ------------------------------------------------------------------------------

    /// <summary>The outline of what the player looks at: warm yellow, or a blue that every kind of
    /// colour blindness tells from the walls and from the danger marks.</summary>
    public static Color OutlineColour => ColourBlind ? new Color(0.35f, 0.7f, 1f) : new Color(1f, 0.95f, 0.5f);

    /// <summary>The danger mark: red, or orange (which reads against blue for every colour
    /// blindness) when the colour-blind colours are on.</summary>
    public static Color DangerColour => ColourBlind ? new Color(1f, 0.6f, 0f) : new Color(0.95f, 0.15f, 0.1f);
}
