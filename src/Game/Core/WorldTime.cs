using System.Collections;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The clock on the screen: every 1.25 s of game time the minute hand steps 4.8 degrees and the
/// hour hand 0.4 degrees clockwise, so the minute hand goes round once in 75 ticks while the hour
/// hand moves one hour.
/// </summary>
public sealed class WorldTime : Component
{
    public const float TickSeconds = 1.25f;
    public const float MinuteStep = -4.8f;
    public const float HourStep = -0.4f;

    public Image? hourImage;
    public Image? minuteImage;

    private UiRect? _hourRect;
    private UiRect? _minuteRect;
    private readonly WaitForSeconds _tick = new(TickSeconds);

    protected override void OnCreate()
    {
        _hourRect = hourImage?.GetComponent<UiRect>();
        _minuteRect = minuteImage?.GetComponent<UiRect>();
    }

    // The clock stands still while its object is switched off and goes on from there.
    protected override void OnEnable() => StartRoutine(Clock());

    private IEnumerator Clock()
    {
        while (true)
        {
            yield return _tick;
            Turn(_minuteRect, MinuteStep);
            Turn(_hourRect, HourStep);
        }
    }

    private static void Turn(UiRect? hand, float degrees)
    {
        if (hand == null) return;
        hand.transform.Rotate(new System.Numerics.Vector3(0f, 0f, degrees));
    }
}
