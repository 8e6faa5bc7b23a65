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
        var exercising = _exercising.Take();
        exercising.Rta = rta;
        exercising.Allowed = allowed;
        exercising.Start(this);
    }

    private readonly RoutineBodies<Exercising> _exercising = new();

    /// <summary>Settle, take the spot and exercise for a while, wait for the animator to come to
    /// rest, then walk on.</summary>
    private sealed class Exercising : RoutineBody<Bot_Sport>
    {
        public SceneObject? Rta;
        public List<string> Allowed = null!;

        protected override object? Step(int step)
        {
            var b = Owner;
            switch (step)
            {
                case 0:
                    return b.UntilStopped();
                case 1:
                    b.SetAgent(false);
                    b.CopyPose(Rta);
                    b._animToPlay = Bot_Idle.IntersectOfLists(b._animationsToPlayAtPointAtSport, Allowed, b._common);
                    if (b._animToPlay != "") b.SetBool(b._animToPlay, true);
                    else Log.Warning($"{b.sceneObject.Path}: Bot_Sport has no exercise to play; it just stands");
                    return Seconds(RandomSource.Range(b.minSecondsToPlayAnim, b.maxSecondsToPlayAnim));
                case 2:
                    if (b._animToPlay != "") b.SetBool(b._animToPlay, false);
                    break;
            }
            if (!b.AtRest()) return CheckWait;
            b.LeavePoint();
            b._isPointFree = null;
            return End;
        }
    }

    private bool AtRest()
    {
        if (_animator == null) return true;
        var s = _animator.GetCurrentAnimatorStateInfo(0);
        return s.IsName("Offensive_Idle") || s.IsName("Idle");
    }
}
