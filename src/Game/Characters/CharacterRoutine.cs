using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// What every daily routine shares: the character's walking brain, agent and animator, the
/// waypoint that started it, and the four moves of a routine — settle (wait until the character
/// stands), pose (agent off, stand exactly on the waypoint's "RotateToAngle" spot), act, and leave
/// (agent on, take the next step of the route while the waypoint is still held, then release it).
/// </summary>
public abstract class CharacterRoutine : Component, ICharacterRoutine
{
    protected GlobalManager? _globalManager;
    protected AINavMesh? _aINavMesh;
    protected NavMeshAgent? _navMeshAgent;
    protected Animator? _animator;
    protected isPointFree? _isPointFree;
    protected bool _isBusy;

    private static readonly WaitForSeconds[] WholeSeconds = new WaitForSeconds[64];
    /// <summary>Waits until the sampled speed is exactly 0, or below 0.2; made once per routine component.</summary>
    private readonly WaitUntil _hasStopped;
    private readonly WaitUntil _hasAlmostStopped;
    private float _settleBy;

    /// <summary>Longest a character may be jostled on its spot by a crowd before its routine starts anyway.</summary>
    public const float LongestSettle = 8f;

    protected CharacterRoutine()
    {
        _hasStopped = new WaitUntil(() => _aINavMesh == null || _aINavMesh.NavSpeed == 0f || Settled());
        _hasAlmostStopped = new WaitUntil(() => _aINavMesh == null || _aINavMesh.NavSpeed < 0.2f || Settled());
    }

    private bool Settled()
    {
        if (Time.time < _settleBy) return false;
        if (Log.Enabled) Log.Info($"{sceneObject.Path}: still pushed about on its spot after {LongestSettle:0} s; starts its routine there");
        return true;
    }

    /// <summary>Waits until the character stands (speed exactly 0), at most <see cref="LongestSettle"/> seconds.</summary>
    protected WaitUntil UntilStopped()
    {
        _settleBy = Time.time + LongestSettle;
        return _hasStopped;
    }

    /// <summary>Waits until the character has all but stopped (speed below 0.2), at most <see cref="LongestSettle"/> seconds.</summary>
    protected WaitUntil UntilAlmostStopped()
    {
        _settleBy = Time.time + LongestSettle;
        return _hasAlmostStopped;
    }

    /// <summary>True from the start of the routine until the character leaves or is stopped.</summary>
    public bool IsInRoutine => _isBusy;

    protected override void OnCreate() => TakeReferences();

    protected void TakeReferences()
    {
        _globalManager ??= SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _aINavMesh ??= sceneObject.GetComponent<AINavMesh>();
        _navMeshAgent ??= sceneObject.GetComponent<NavMeshAgent>();
        _animator ??= sceneObject.GetComponent<Animator>();
    }

    protected override void OnDisable() => _isBusy = false;

    /// <summary>A cached wait of whole seconds, so routines do not make garbage each time they wait.</summary>
    protected static WaitForSeconds Seconds(int seconds)
    {
        if (seconds < 0 || seconds >= WholeSeconds.Length) return new WaitForSeconds(seconds);
        return WholeSeconds[seconds] ??= new WaitForSeconds(seconds);
    }

    protected void SetAgent(bool on)
    {
        if (_navMeshAgent != null) _navMeshAgent.enabled = on;
    }

    protected void SetBool(string name, bool value) => _animator?.SetBool(name, value);

    /// <summary>Stands the character on the authored spot, facing the authored way.</summary>
    protected void CopyPose(SceneObject? rta, bool position = true, bool rotation = true)
    {
        if (rta == null) return;
        var t = rta.transform;
        if (position && rotation) transform.SetPositionAndRotation(t.position, t.rotation);
        else if (position) transform.position = t.position;
        else if (rotation) transform.rotation = t.rotation;
    }

    /// <summary>Agent on, next step of the route, then the waypoint is let go.</summary>
    protected void LeavePoint()
    {
        SetAgent(true);
        _isBusy = false;
        _aINavMesh?.GoToPosition2Public();
        ReleaseIfMine(_isPointFree);
    }

    /// <summary>Lets a waypoint go unless somebody else has taken it meanwhile (a chase released
    /// it and another character reserved it): two holders of one waypoint never happen.</summary>
    protected void ReleaseIfMine(isPointFree? point)
    {
        if (point == null) return;
        if (point.GoingGameObject == null || point.GoingGameObject == sceneObject) point.setPointFree();
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
