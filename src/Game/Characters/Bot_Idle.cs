using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Idling at a waypoint: the character takes its spot, plays one of the idle activities that both
/// it and the waypoint allow (looking at a phone, talking, stretching, sitting or sleeping) for a
/// while, then walks on.
/// </summary>
public sealed class Bot_Idle : CharacterRoutine
{
    public int minSecondsToPlayAnim = 10;
    public int maxSecondsToPlayAnim = 25;
    public List<string> _animationsToPlayAtPointInIdle = new();
    public SceneEvent startRotatioCor = new();

    private string _animToPlay = "";
    private Routine? _idleRoutine;
    private static readonly WaitForSeconds SettleWait = new(3f);
    private readonly List<string> _common = new();

    public string AnimToPlay => _animToPlay;

    public void callEventFromPointToIdle(isPointFree point, SceneObject rta, List<string> allowed)
    {
        TakeReferences();
        _isPointFree = point;
        _isBusy = true;
        if (_idleRoutine != null) StopRoutine(_idleRoutine);
        var idling = _idling.Take();
        idling.Rta = rta;
        idling.Allowed = allowed;
        _idleRoutine = idling.Start(this);
    }

    private readonly RoutineBodies<Idling> _idling = new();

    /// <summary>Settle for 3 s, take the spot and play the activity for a while, then walk on.</summary>
    private sealed class Idling : RoutineBody<Bot_Idle>
    {
        public SceneObject Rta = null!;
        public List<string> Allowed = null!;

        protected override object? Step(int step)
        {
            var b = Owner;
            switch (step)
            {
                case 0:
                    return SettleWait;
                case 1:
                    b.startRotatioCor.Invoke();
                    b.SetAgent(false);
                    b.CopyPose(Rta);
                    b._animToPlay = IntersectOfLists(b._animationsToPlayAtPointInIdle, Allowed, b._common);
                    if (b._animToPlay != "") b.SetBool(b._animToPlay, true);
                    else Log.Warning($"{b.sceneObject.Path}: Bot_Idle has no idle activity to play; it just stands");
                    return Seconds(RandomSource.Range(b.minSecondsToPlayAnim, b.maxSecondsToPlayAnim));
                default:
                    if (b._animToPlay != "") b.SetBool(b._animToPlay, false);
                    b._idleRoutine = null;
                    b.LeavePoint();
                    b._isPointFree = null;
                    return End;
            }
        }
    }

    public void stopAllInIdle()
    {
        if (_idleRoutine != null) { StopRoutine(_idleRoutine); _idleRoutine = null; }
        if (_animToPlay != "") SetBool(_animToPlay, false);
        SetAgent(true);
        _isBusy = false;
        if (_isPointFree != null) { ReleaseIfMine(_isPointFree); _isPointFree = null; }
    }

    /// <summary>
    /// The activity to play: the names both lists share (without repeats, in the character's
    /// order); one shared name is taken as it is, none falls back to the character's own list, and
    /// from two or more one is drawn with the draw's upper bound excluded, so the last candidate
    /// is never drawn.
    /// </summary>
    internal static string IntersectOfLists(List<string> own, List<string>? allowed, List<string> scratch)
    {
        scratch.Clear();
        if (allowed != null)
            for (var i = 0; i < own.Count; i++)
                if (allowed.Contains(own[i]) && !scratch.Contains(own[i])) scratch.Add(own[i]);
        var from = scratch.Count > 0 ? scratch : own;
        if (from.Count == 0) return "";
        if (from.Count == 1) return from[0];
        return from[RandomSource.Range(0, from.Count - 1)];
    }
}
