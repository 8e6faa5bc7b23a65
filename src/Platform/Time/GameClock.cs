namespace QuietHalls.Platform;

/// <summary>
/// The engine's clocks. Game time advances by the frame time times the time scale; real time by
/// the unscaled frame time. Physics runs in fixed steps of <see cref="FixedDeltaTime"/> of game
/// time, so a time scale of 0 stops physics and game-time waits while frames go on.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>A longer frame is cut to this much game time, so a stall does not fire a burst of physics steps.</summary>
    public const float MaximumDeltaTime = 0.5f;

    private float _timeScale = 1f;

    public double GameTime { get; internal set; }
    public double RealTime { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }
    /// <summary>When set, every frame lasts exactly this long whatever the wall clock says.</summary>
    public float? FixedFrameTime { get; set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : _timeScale;
    }
}

/// <summary>The running engine's clocks, for game code.</summary>
public static class Time
{
    private static GameClock C => Engine.Current.Clock;
    /// <summary>Scaled frame time in seconds; during a physics step, the fixed step.</summary>
    public static float deltaTime => C.InPhysicsStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float fixedDeltaTime => C.FixedDeltaTime;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Seconds of game time since start.</summary>
    public static float time => (float)C.GameTime;
    public static double timeAsDouble => C.GameTime;
    /// <summary>Seconds of real time since start.</summary>
    public static float realtimeSinceStartup => (float)C.RealTime;
    public static float unscaledTime => (float)C.RealTime;
    public static int frameCount => C.FrameCount;
}
