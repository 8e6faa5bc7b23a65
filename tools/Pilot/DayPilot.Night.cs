using System.Collections;

namespace QuietHalls.Pilot;

/// <summary>The night: from waking in bed to one of the three ways out.</summary>
public sealed partial class DayPilot
{
    private IEnumerator TheNight()
    {
        yield return null;
        throw new PilotFailed($"the pilot does not know the way to {_goal} yet");
    }
}
