using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Drives a panel that waits for an ad: while the object is active, <see cref="onPulse"/> fires
/// every <see cref="intervalSeconds"/> and, if the panel is still up after
/// <see cref="giveUpSeconds"/>, <see cref="onGiveUp"/> fires once. It counts real time, because
/// the game is frozen while an ad is awaited.
/// </summary>
public sealed class AdPanelPulse : Component
{
    public float intervalSeconds = 0.5f;
    public float giveUpSeconds = 12f;
    public SceneEvent onPulse = new();
    public SceneEvent onGiveUp = new();

    private float _sincePulse, _sinceOpen;
    private bool _gaveUp;

    protected override void OnEnable()
    {
        _sincePulse = 0f;
        _sinceOpen = 0f;
        _gaveUp = false;
    }

    protected override void OnUpdate()
    {
        var dt = Time.unscaledDeltaTime;
        _sincePulse += dt;
        _sinceOpen += dt;
        if (_sincePulse >= intervalSeconds)
        {
            _sincePulse = 0f;
            onPulse.Invoke();
            if (!isActiveAndEnabled) return;
        }
        if (!_gaveUp && giveUpSeconds > 0f && _sinceOpen >= giveUpSeconds)
        {
            _gaveUp = true;
            onGiveUp.Invoke();
        }
    }
}
