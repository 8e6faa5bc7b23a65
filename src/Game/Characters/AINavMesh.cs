using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The walking brain of every character: it owns the route (waypoints in order), picks and
/// reserves the next free waypoint, sends the navigation agent there and feeds the measured speed
/// into the animator four times a second, so the walk follows the movement. Arriving is the
/// waypoint's business: it starts the routine there, and the routine asks for the next step.
/// Besides the route it turns the character toward a target, stops, resumes and teleports it,
/// and slows the guard through windows and over obstacles. A far-away guard takes every other
/// step to the waypoint of his route nearest to the player.
/// </summary>
public sealed class AINavMesh : Component
{
    public enum typeOfPerson
    {
        Security = 0,
        Teacher = 1,
        children_plane = 2,
        Laz_monster = 3,
        Builder = 4,
    }

    public typeOfPerson _typeOfPerson;
    public List<Transform> movePositionTransform = new();
    public int placeToGo;
    public SceneEvent eventGoToNewPoint = new();
    public float speedWhenWalk = 2.5f;
    public float speedWhenHunting = 8.3f;
    public float _lastSpeedBeforeNavMeshLink;

    /// <summary>Seconds a character may stand still, with nothing to do, before it is sent on.</summary>
    public float secondsBeforeSentOn = 10f;

    private GlobalManager? _globalManager;
    private NavMeshAgent? _navMeshAgent;
    private Animator? _anim;
    private int _animSpeedHash;
    private float _navSpeed;
    private float _prevSpeed;
    private int myPosition = -1;
    private bool didSecurityGoToFppPreviousTime = true;
    private string statusOfAnimation = "";
    private Routine? corRotateTo;
    private Routine? _corRotationToFpp;
    private bool _isPlayerDetected;

    // Upkeep of the walk: a destination that could not be handed to the agent yet, a step that
    // found every waypoint reserved and waits for one, and how long the character has stood still.
    private bool _destinationUnsent;
    private bool _walksTheRoute;
    private bool _retryPending;
    private float _retryAt;
    private float _stillSeconds;
    private float _closest = float.PositiveInfinity;
    private bool _isCatcher;
    private ICharacterRoutine[] _routines = Array.Empty<ICharacterRoutine>();
    private Bot_CarryTray? _carryTray;
    private Bot_TakePills? _takePills;
    private readonly WaitUntil _stoppedWalking;

    private const float SampleInterval = 0.25f;
    private const float RouteSpeed = 2.5f;

    public AINavMesh() => _stoppedWalking = new WaitUntil(() => _navSpeed == 0f);

    public float NavSpeed => _navSpeed;
    public Routine? CorRotationToFpp => _corRotationToFpp;
    /// <summary>The route index of the last waypoint the route walk chose.</summary>
    public int MyPosition => myPosition;
    public NavMeshAgent? Agent => _navMeshAgent;

    // ---- creation ----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _navMeshAgent = sceneObject.GetComponent<NavMeshAgent>();
        _anim = sceneObject.GetComponent<Animator>();
        _routines = sceneObject.GetComponents<ICharacterRoutine>().ToArray();
        _carryTray = sceneObject.GetComponent<Bot_CarryTray>();
        _takePills = sceneObject.GetComponent<Bot_TakePills>();
        _isCatcher = sceneObject.GetComponent<Bot_CatchChildren>() != null || sceneObject.GetComponent<Bot_LazMonsterCatch>() != null
                     || sceneObject.GetComponent<Bot_UniversalCatch>() != null;
        if (_navMeshAgent == null) Log.Warning($"{sceneObject.Path}: AINavMesh has no navigation agent; the character cannot walk");
        FirstDestination();
        InvokeRepeating(nameof(changeAnimation), 0f, SampleInterval);
        _animSpeedHash = Animator.StringToHash("Speed");
    }

    /// <summary>The first destination: a random free waypoint, never the first or the last of the route.</summary>
    private void FirstDestination()
    {
        var count = movePositionTransform.Count;
        if (count == 0)
        {
            Log.Warning($"{sceneObject.Path}: the route has no waypoints; the character stays where it is");
            return;
        }
        // Short routes have no inner point to draw: take the first free one.
        var index = count >= 3 ? RandomSource.Range(1, count - 1) : 0;
        switch (_typeOfPerson)
        {
            case typeOfPerson.Teacher:
                if (statusOfAnimation == "isCheating" || _anim != null && _anim.GetBool("isCheating"))
                {
                    setNewPointToGo(5);
                    return;
                }
                break;
            case typeOfPerson.children_plane:
                Log.Info("Ребенок идёт");
                Log.Info("В ребенке");
                for (var tries = 0; tries < count * 4; tries++)
                {
                    Log.Info("Генерирую номер");
                    if (IsFree(index))
                    {
                        Reserve(index);
                        Log.Info("В ребенке на выходе");
                        GoTo(index);
                        return;
                    }
                    index = count >= 3 ? RandomSource.Range(1, count - 1) : 0;
                }
                NoFreeWaypoint();
                return;
        }
        var last = count >= 2 ? count - 1 : count;
        var draws = 0;
        while (!IsFree(index))
        {
            if (++draws > count * 4)
            {
                // Random draws keep missing: look at every candidate once before giving up.
                index = -1;
                for (var i = 0; i < last; i++) if (IsFree(i)) { index = i; break; }
                if (index < 0) { NoFreeWaypoint(); return; }
                break;
            }
            index = RandomSource.Range(0, last);
        }
        Reserve(index);
        GoTo(index);
    }

    // ---- the route ---------------------------------------------------------------------------

    /// <summary>Chooses, reserves and walks to the next free waypoint of the route.</summary>
    public void GoToPosition2Public()
    {
        _navMeshAgent?.SetAreaCost(4, 1f);
        var count = movePositionTransform.Count;
        if (count == 0)
        {
            Log.Warning($"{sceneObject.Path}: the route has no waypoints; the character stays where it is");
            return;
        }
        var fpp = _globalManager?.Fpp;
        if (_typeOfPerson == typeOfPerson.Security && !didSecurityGoToFppPreviousTime && fpp != null
            && Vector3.Distance(transform.position, fpp.transform.position) > 30f)
        {
            DetourTowardPlayer(fpp);
            return;
        }
        didSecurityGoToFppPreviousTime = false;
        if (_navMeshAgent != null) _navMeshAgent.speed = RouteSpeed;
        var next = Wrap(myPosition + 1, count);
        var tries = 0;
        while (!IsFree(next) || IsPillPointToSkip(next) || IsWhereWeStand(next, count))
        {
            if (++tries >= count)
            {
                NoFreeWaypoint();
                return;
            }
            next = Wrap(next + 1, count);
        }
        myPosition = next;
        Reserve(myPosition);
        GoTo(myPosition);
    }

    private void DetourTowardPlayer(SceneObject fpp)
    {
        didSecurityGoToFppPreviousTime = true;
        var player = fpp.transform.position;
        if (Vector3.Distance(transform.position, player) > 30f)
        {
            var best = -1;
            var bestDistance = float.PositiveInfinity;
            for (var i = 0; i < movePositionTransform.Count; i++)
            {
                var t = movePositionTransform[i];
                if (t == null) continue;
                var d = Vector3.Distance(t.position, player);
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
            if (best >= 0 && IsFree(best))
            {
                Log.Info("Иду к Игроку");
                Reserve(best);
                GoTo(best);
                return;
            }
        }
        GoToPosition2Public();
    }

    /// <summary>The point the character is just leaving is never its next one, even when its
    /// stay has let it go already: somebody else waiting for it gets it.</summary>
    private bool IsWhereWeStand(int index, int count) => count > 1 && _walksTheRoute && index == placeToGo;

    private bool IsPillPointToSkip(int index)
    {
        var p = PointAt(index);
        return p != null && p.typeOfPoint == isPointFree.TypeOfPoint.TakePills && _takePills != null && _takePills.IsPillsTaken;
    }

    private static int Wrap(int i, int count) => i >= count || i < 0 ? 0 : i;

    private isPointFree? PointAt(int index)
    {
        if (index < 0 || index >= movePositionTransform.Count) return null;
        var t = movePositionTransform[index];
        return t == null ? null : t.sceneObject.GetComponent<isPointFree>();
    }

    private bool IsFree(int index)
    {
        var p = PointAt(index);
        if (p != null) return p.isPointFreeToGo;
        if (index >= 0 && index < movePositionTransform.Count && !_warnedNoPoint)
        {
            _warnedNoPoint = true;
            Log.Warning($"{sceneObject.Path}: route entry {index} carries no isPointFree; it is never chosen");
        }
        return false;
    }

    private bool _warnedNoPoint;

    private void Reserve(int index)
    {
        var p = PointAt(index);
        if (p == null) return;
        p.isPointFreeToGo = false;
        p.GoingGameObject = sceneObject;
    }

    /// <summary>Every waypoint is taken: wait a second and try again, holding only what we already hold.</summary>
    private void NoFreeWaypoint()
    {
        if (_retryPending) return;
        _retryPending = true;
        _retryAt = Time.time + 1f;
        // Not on the way to anything it holds any more: wait where it is.
        if (PointAt(placeToGo) is { } current && current.GoingGameObject != sceneObject && _navMeshAgent is { } a && a.isActiveAndEnabled) a.ResetPath();
        if (Log.Enabled) Log.Info($"{sceneObject.Path}: every waypoint of the route is reserved; trying again in 1 s");
        MakeWay();
    }

    /// <summary>Waiting for a free waypoint, the character steps back off the spot it stands on,
    /// so whoever gets that waypoint next finds it clear.</summary>
    private void MakeWay()
    {
        var agent = _navMeshAgent;
        var here = PointAt(placeToGo);
        if (agent == null || !agent.isActiveAndEnabled || here == null) return;
        var away = Flat(transform.position - here.transform.position);
        if (away.LengthSquared() > 2.25f) return;
        var back = Flat(-transform.forward);
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : back.LengthSquared() > 0.01f ? Vector3.Normalize(back) : Vector3.UnitX;
        if (NavMesh.SamplePosition(here.transform.position + away * 1.8f, out var hit, 1.5f, NavMesh.AllAreas))
            agent.SetDestination(hit.position);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void RetryRoute()
    {
        if (!_retryPending) return;
        _retryPending = false;
        GoToPosition2Public();
    }

    private void CancelRetry() => _retryPending = false;

    /// <summary>Walks to route point <paramref name="numberOfPoint"/> without reserving it.</summary>
    public void setNewPointToGo(int numberOfPoint)
    {
        _walksTheRoute = false;
        SetDestinationPoint(numberOfPoint);
    }

    private void GoTo(int index)
    {
        SetDestinationPoint(index);
        _walksTheRoute = true;
    }

    private void SetDestinationPoint(int numberOfPoint)
    {
        if (numberOfPoint < 0 || numberOfPoint >= movePositionTransform.Count || movePositionTransform[numberOfPoint] == null)
        {
            Log.Warning($"{sceneObject.Path}: the route has no point {numberOfPoint} ({movePositionTransform.Count} points); the destination stays");
            return;
        }
        CancelRetry();
        placeToGo = numberOfPoint;
        _viaDoor = null;
        _doorGivenUpFor = -1;
        _stillSeconds = 0f;
        if (_navMeshAgent != null) _navMeshAgent.speed = RouteSpeed;
        SendDestination(movePositionTransform[placeToGo].position);
        eventGoToNewPoint.Invoke();
    }

    private void SendDestination(Vector3 target)
    {
        var agent = _navMeshAgent;
        if (agent == null) return;
        _destinationUnsent = !agent.isActiveAndEnabled || !agent.SetDestination(target);
    }

    /// <summary>Lets the current destination go. A destination somebody else has reserved since
    /// (this character let it go earlier and another took it) is theirs and stays reserved.</summary>
    public void setPointFree()
    {
        var p = PointAt(placeToGo);
        if (p != null && IsMineOrFree(p)) p.setPointFree();
    }

    /// <summary>Lets the current destination go and stops the routine running there; the
    /// routine stops even when the waypoint is somebody else's by now.</summary>
    public void setPontFreeSpecial()
    {
        CancelRetry();
        var p = PointAt(placeToGo);
        if (p != null && IsMineOrFree(p)) p.setPointFreeSpecial(sceneObject);
        else isPointFree.StopActivityOf(sceneObject);
    }

    private bool IsMineOrFree(isPointFree p) => p.GoingGameObject == null || p.GoingGameObject == sceneObject;

    public void stopNavMesh()
    {
        CancelRetry();
        if (_navMeshAgent != null) _navMeshAgent.enabled = false;
        setPointFree();
    }

    public void continueNavMesh()
    {
        if (_navMeshAgent != null) _navMeshAgent.enabled = true;
        GoToPosition2Public();
    }

    public void teleportToPoint(Transform transformToTeleport)
    {
        setPontFreeSpecial();
        if (transformToTeleport == null) return;
        transform.SetPositionAndRotation(transformToTeleport.position, transformToTeleport.rotation);
    }

    public void RecalculatePathToSameDestination()
    {
        if (_globalManager != null && _globalManager.IsHunting) return;
        if (_navMeshAgent == null || !_navMeshAgent.isActiveAndEnabled) return;
        if (placeToGo < 0 || placeToGo >= movePositionTransform.Count || movePositionTransform[placeToGo] == null) return;
        SendDestination(movePositionTransform[placeToGo].position);
    }

    public void setSpeedToBack()
    {
        if (_navMeshAgent != null) _navMeshAgent.speed = _lastSpeedBeforeNavMeshLink;
    }

    public void setDefaultSpeedAfterJump()
    {
        if (_navMeshAgent == null || !_navMeshAgent.isActiveAndEnabled) return;
        _navMeshAgent.speed = _globalManager != null && _globalManager.IsHunting ? speedWhenHunting : speedWhenWalk;
    }

    public void addPointToMovePositionTransformList(Transform transformOfPointToAdd)
    {
        if (transformOfPointToAdd != null) movePositionTransform.Add(transformOfPointToAdd);
    }

    public void setLastPlayerStatus(bool cameraStatus)
    {
        _isPlayerDetected = cameraStatus;
        if (movePositionTransform.Count > 0 && movePositionTransform[0] != null) SendDestination(movePositionTransform[0].position);
    }

    public bool getLastPlayerStatus() => _isPlayerDetected;

    // ---- speed sampling and upkeep ----------------------------------------------------------

    /// <summary>Four times a second: the agent's speed goes to the animator's "Speed" when it changed.</summary>
    public void changeAnimation()
    {
        var agent = _navMeshAgent;
        _navSpeed = agent != null && agent.isActiveAndEnabled ? agent.velocity.Length() : 0f;
        if (_navSpeed != _prevSpeed)
        {
            _anim?.SetFloat(_animSpeedHash, _navSpeed);
            _prevSpeed = _navSpeed;
        }
        KeepWalking(agent);
    }

    /// <summary>A destination the agent could not take yet is handed over again; a character
    /// that stands still with nothing to do is sent on, so nobody freezes for good.</summary>
    private void KeepWalking(NavMeshAgent? agent)
    {
        // The wait for a free waypoint is timed here, on the speed samples, rather than by a
        // delayed call of its own: waiting in a crowd then makes no garbage.
        if (_retryPending && Time.time >= _retryAt - 1e-4f) RetryRoute();
        if (agent == null || !agent.isActiveAndEnabled) { _stillSeconds = 0f; return; }
        if (_destinationUnsent && placeToGo >= 0 && placeToGo < movePositionTransform.Count && movePositionTransform[placeToGo] != null)
            SendDestination(movePositionTransform[placeToGo].position);
        if (agent.speed <= 0.1f || agent.isStopped || agent.isOnOffMeshLink || IsBusy(out var heading))
        {
            _stillSeconds = 0f;
            _closest = float.PositiveInfinity;
            return;
        }
        if (ThroughADoor(agent)) return;
        if (!agent.isOnNavMesh)
        {
            // Pushed off the walkable floor: nothing moves it any more; it is put back in a while.
        }
        else if (heading)
        {
            // On the way to a reserved waypoint: the way left along the path must shrink. A crowd
            // on the spot, a waypoint off the walkable floor or out of reach all stop it shrinking.
            var left = agent.pathPending ? float.PositiveInfinity : agent.remainingDistance;
            if (float.IsPositiveInfinity(left) || left < _closest - 0.25f)
            {
                if (!float.IsPositiveInfinity(left)) _closest = left;
                _stillSeconds = 0f;
                return;
            }
        }
        else if (_navSpeed > 0.05f)
        {
            _stillSeconds = 0f;
            return;
        }
        _stillSeconds += SampleInterval;
        if (_stillSeconds < secondsBeforeSentOn) return;
        _stillSeconds = 0f;
        _closest = float.PositiveInfinity;
        SendOn(agent, heading);
    }

    /// <summary>True while the character has something to do where it is (a routine, its
    /// waypoint's activity, the wait for a free waypoint, a chase); <paramref name="heading"/>
    /// tells whether it is on its way to a waypoint it holds.</summary>
    private bool IsBusy(out bool heading)
    {
        heading = false;
        if (_retryPending || _isCatcher && _globalManager != null && _globalManager.IsHunting) return true;
        for (var i = 0; i < _routines.Length; i++) if (_routines[i].IsInRoutine) return true;
        var all = isPointFree.All;
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.GoingGameObject != sceneObject) continue;
            if (p.IsArrived) return true;
            heading = true;
        }
        // Standing where somebody sent us on purpose (no reservation) is not being stuck.
        return !heading && !_walksTheRoute;
    }

    // ---- shut doors ---------------------------------------------------------------------------

    private OpenDoor4? _viaDoor;
    private float _viaDoorUntil;
    private int _doorGivenUpFor = -1;
    private static readonly List<OpenDoor4> _allDoors = new();
    private static readonly List<(float length, OpenDoor4 door)> _doors = new();

    /// <summary>A shut door cuts the walkable floor, so the way to a waypoint behind one stops short
    /// in the room, as near the waypoint as the room gets and often far from the door. A character
    /// the door opens for then goes up to the door first (its trigger opens it as he comes) and,
    /// once it stands open, on to the waypoint. True while he is on his way to a door.</summary>
    private bool ThroughADoor(NavMeshAgent agent)
    {
        if (placeToGo < 0 || placeToGo >= movePositionTransform.Count || movePositionTransform[placeToGo] == null)
        {
            _viaDoor = null;
            return false;
        }
        var target = movePositionTransform[placeToGo].position;
        if (_viaDoor != null)
        {
            if (!Alive(_viaDoor) || Time.time > _viaDoorUntil)
            {
                // It would not open for him: the usual upkeep sends him on in time.
                _doorGivenUpFor = placeToGo;
                _viaDoor = null;
                return false;
            }
            if (!_viaDoor.DoorOpen || _viaDoor.isMoving) return true;
            _viaDoor = null;
            SendDestination(target);
            return false;
        }
        if (_doorGivenUpFor == placeToGo || agent.pathPending || agent.pathStatus != NavPathStatus.Partial) return false;
        var door = DoorOnTheWay(transform.position, target, out var approach);
        if (door == null) return false;
        _viaDoor = door;
        _viaDoorUntil = Time.time + 15f;
        agent.SetDestination(approach);
        _stillSeconds = 0f;
        _closest = float.PositiveInfinity;
        return true;
    }

    private static readonly NavMeshPath _doorPath = new();

    /// <summary>The shut door on his floor that opens for him, that he can walk up to from here,
    /// and that makes the shortest way from here through it to the target; and the spot in front
    /// of it on his side.</summary>
    private OpenDoor4? DoorOnTheWay(Vector3 from, Vector3 target, out Vector3 approach)
    {
        approach = default;
        _doors.Clear();
        SceneObject.FindObjectsOfType(_allDoors);
        foreach (var door in _allDoors)
        {
            if (door.DoorOpen || Array.IndexOf(door.tagsToOpenDoor, sceneObject.tag) < 0) continue;
            var at = door.transform.position;
            if (MathF.Abs(at.Y - from.Y) > 2.5f || Vector3.Distance(from, at) > 40f) continue;
            // The way from here through the door to the target.
            _doors.Add((Vector3.Distance(from, at) + Vector3.Distance(at, target), door));
        }
        _allDoors.Clear();
        _doors.Sort(static (a, b) => a.length.CompareTo(b.length));
        OpenDoor4? found = null;
        foreach (var (_, door) in _doors)
        {
            var at = door.transform.position;
            var across = door.transform.forward;
            across.Y = 0f;
            across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitZ;
            var spot = at + across * ((Vector3.Dot(from - at, across) >= 0f ? 1f : -1f) * 1.4f);
            if (NavMesh.CalculatePath(from, spot, NavMesh.AllAreas, _doorPath) && _doorPath.status == NavPathStatus.Complete)
            {
                found = door;
                approach = spot;
                break;
            }
        }
        _doors.Clear();
        return found;
    }

    private void SendOn(NavMeshAgent agent, bool heading)
    {
        var offMesh = !agent.isOnNavMesh;
        Log.Warning(offMesh
            ? $"{sceneObject.Path}: off the walkable ground for {secondsBeforeSentOn:0} s; put back on it and sent on"
            : heading
                ? $"{sceneObject.Path}: got no nearer to its waypoint for {secondsBeforeSentOn:0} s ({agent.remainingDistance:0.0} to go, {agent.pathStatus}); sent on to the next one"
                : $"{sceneObject.Path}: stood still for {secondsBeforeSentOn:0} s with nothing to do; sent on to the next waypoint");
        if (offMesh && NavMesh.SamplePosition(transform.position, out var hit, 20f, NavMesh.AllAreas)) agent.Warp(hit.position);
        _carryTray?.stopAllInCarryTray();
        var all = isPointFree.All;
        for (var i = 0; i < all.Count; i++)
            if (all[i].GoingGameObject == sceneObject) all[i].setPointFree();
        GoToPosition2Public();
    }

    // ---- turning -----------------------------------------------------------------------------

    public void simpleStartRotateToFPP()
    {
        var target = _globalManager?.Fpp;
        if (target == null) return;
        if (_corRotationToFpp != null) StopRoutine(_corRotationToFpp);
        _corRotationToFpp = StartRoutine(rotateToGameObjectCor(target, "", false, "", 3));
    }

    public void simpleStopRotateToFPP()
    {
        if (_corRotationToFpp == null) return;
        StopRoutine(_corRotationToFpp);
        _corRotationToFpp = null;
    }

    public void rotateToGameObject(SceneObject targetToRotate, string nameOfBoolValue, bool boolStatus, string animationName, int speedRotation)
    {
        if (corRotateTo != null) StopRoutine(corRotateTo);
        corRotateTo = StartRoutine(rotateToGameObjectCor(targetToRotate, nameOfBoolValue, boolStatus, animationName, speedRotation));
    }

    private IEnumerator rotateToGameObjectCor(SceneObject targetToRotate, string nameOfBoolValue, bool boolStatus, string animationName, int speedRotation)
    {
        statusOfAnimation = nameOfBoolValue ?? "";
        yield return _stoppedWalking;
        if (targetToRotate != null) yield return Turn(targetToRotate, speedRotation);
        if (!string.IsNullOrEmpty(animationName)) _anim?.Play(animationName);
        if (!string.IsNullOrEmpty(nameOfBoolValue)) _anim?.SetBool(nameOfBoolValue, boolStatus);
        statusOfAnimation = "";
    }

    /// <summary>Turns about the vertical axis toward the target, a slerp step a frame, until the
    /// headings agree within 0.05 degrees.</summary>
    private IEnumerator Turn(SceneObject target, float speed)
    {
        while (target != null && !target.isDestroyed)
        {
            var d = target.transform.position - transform.position;
            var dir = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            var goalYaw = VectorMath.ToEuler(dir == Vector3.Zero ? Quaternion.Identity : VectorMath.LookRotation(dir)).Y;
            var e = transform.eulerAngles;
            var goal = VectorMath.Euler(e.X, goalYaw, e.Z);
            transform.rotation = Quaternion.Slerp(transform.rotation, goal, Math.Clamp(Time.deltaTime * speed, 0f, 1f));
            var now = transform.eulerAngles.Y;
            var diff = MathF.Abs(Normalise360(goalYaw) - Normalise360(now));
            yield return null;
            if (diff < 0.05f || diff > 359.95f) yield break;
        }
    }

    private static float Normalise360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    // ---- jumps ---------------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (_typeOfPerson != typeOfPerson.Security || _navMeshAgent == null || !_navMeshAgent.isOnOffMeshLink) return;
        switch (other.sceneObject.name)
        {
            case "Window_Jump":
                _lastSpeedBeforeNavMeshLink = _navMeshAgent.speed;
                _navMeshAgent.speed = 1.2f;
                _anim?.Play("Jumping");
                break;
            case "High":
                _lastSpeedBeforeNavMeshLink = _navMeshAgent.speed;
                _navMeshAgent.speed = 4.3f;
                _anim?.Play("Jump Over _editedTelvo");
                break;
        }
    }
}
