using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Sport in the hall: the character takes its spot, does one of the exercises that both it and
/// the waypoint allow for 5 to 19 seconds, and walks on once its animator is back at rest.
/// </summary>
public sealed class Bot_Sport : CharacterRoutine
{
    public int minSecondsToPlayAnim = 5;
    public int maxSecondsToPlayAnim = 20;
    public List<string> _animationsToPlayAtPointAtSport = new();

    private string _animToPlay = "";
    private readonly List<string> _common = new();
    private static readonly WaitForSeconds CheckWait = new(1f);

    public string AnimToPlay => _animToPlay;

    public void callEventFromPointAtSport(isPointFree point, SceneObject? rta, List<string> allowed)
    {
        TakeReferences();
        _isPointFree = point;
        _isBusy = true;
        StartRoutine(Exercising(rta, allowed));
    }

    private IEnumerator Exercising(SceneObject? rta, List<string> allowed)
    {
        yield return UntilStopped();
        SetAgent(false);
        CopyPose(rta);
        _animToPlay = Bot_Idle.IntersectOfLists(_animationsToPlayAtPointAtSport, allowed, _common);
        if (_animToPlay != "") SetBool(_animToPlay, true);
        else Log.Warning($"{sceneObject.Path}: Bot_Sport has no exercise to play; it just stands");
        yield return Seconds(RandomSource.Range(minSecondsToPlayAnim, maxSecondsToPlayAnim));
        if (_animToPlay != "") SetBool(_animToPlay, false);
        while (!AtRest())
            yield return CheckWait;
        LeavePoint();
        _isPointFree = null;
    }

    private bool AtRest()
    {
        if (_animator == null) return true;
        var s = _animator.GetCurrentAnimatorStateInfo(0);
        return s.IsName("Offensive_Idle") || s.IsName("Idle");
    }
}
