using System.Reflection;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A waypoint: a place on a character's route with a trigger and a kind of activity. One
/// character at a time reserves it; when that character walks into the trigger the waypoint starts
/// the routine its kind names (eating, reading, the piano, ...) and the routine releases it when
/// it is done. A guard who walks into a waypoint that is not his and is still standing next to it
/// ten seconds later is sent on.
/// </summary>
public sealed class isPointFree : Component
{
    public enum TypeOfPoint
    {
        Stay = 0,
        Eat = 1,
        PlaneLaunch = 2,
        NextPoint = 3,
        CarriesTray = 4,
        PianoPlay = 5,
        ReadBook = 6,
        Idle = 7,
        Sport = 8,
        TakePills = 9,
    }

    public TypeOfPoint typeOfPoint;
    public List<string> _animationsToPlayAtPoint = new();
    public bool isPointFreeToGo = true;

    private SceneObject? _goingGameObject;
    private Collider? _colliderOfPoint;
    private GlobalManager? _globalManager;
    private bool _isArrived;
    private static readonly WaitForSeconds StayWait = new(5f);
    private static readonly WaitForSeconds AfterStayWait = new(1f);

    /// <summary>Every waypoint that is alive, so the characters and the debug view can walk them.</summary>
    internal static readonly List<isPointFree> All = new();

    static isPointFree() => GameStatics.OnReset(All.Clear);

    /// <summary>The character that has reserved this waypoint, or none. Setting it switches the
    /// trigger back on, so the new holder's arrival is seen.</summary>
    public SceneObject? GoingGameObject
    {
        get => _goingGameObject;
        set
        {
            _colliderOfPoint ??= sceneObject.GetComponent<Collider>();
            if (_colliderOfPoint != null) _colliderOfPoint.enabled = true;
            _goingGameObject = value;
            _isArrived = false;
        }
    }

    /// <summary>How many times a holder has arrived here and started the activity.</summary>
    public int ArrivalCount { get; private set; }

    /// <summary>True once the holder has walked in and its activity runs here.</summary>
    public bool IsArrived => _isArrived && _goingGameObject != null;

    protected override void OnCreate()
    {
        _colliderOfPoint = sceneObject.GetComponent<Collider>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (_colliderOfPoint == null) Log.Warning($"{sceneObject.Path}: a waypoint without a trigger collider never sees anybody arrive");
    }

    protected override void OnEnable() { if (!All.Contains(this)) All.Add(this); }

    protected override void OnDestroy() => All.Remove(this);

    public void setPointFree()
    {
        _goingGameObject = null;
        _isArrived = false;
        isPointFreeToGo = true;
    }

    /// <summary>Releases the waypoint and stops whatever the character was doing here (a chase
    /// begins, the character is teleported).</summary>
    public void setPointFreeSpecial(SceneObject? _gm)
    {
        StopAllRoutines();
        Release();
        StopActivityOf(_gm);
        Release();
    }

    /// <summary>Stops what the character is doing (idling, eating, the piano, carrying, reading).</summary>
    internal static void StopActivityOf(SceneObject? _gm)
    {
        if (_gm == null) return;
        _gm.GetComponent<Bot_Idle>()?.stopAllInIdle();
        _gm.GetComponent<Bot_Eat>()?.stopAllInEat();
        _gm.GetComponent<Bot_PianoPlay>()?.stopAllInPiano();
        _gm.GetComponent<Bot_CarryTray>()?.stopAllInCarryTray();
        _gm.GetComponent<Bot_SitAtLibrary>()?.stopAllInLibrary();
    }

    private void Release()
    {
        _goingGameObject = null;
        _isArrived = false;
        isPointFreeToGo = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.sceneObject;
        var arriving = _goingGameObject != null && o == _goingGameObject;
        if (arriving)
        {
            if (_colliderOfPoint != null) _colliderOfPoint.enabled = false;
            _isArrived = true;
            ArrivalCount++;
            StartActivity(o);
            return;
        }
        if (o.CompareTag("Security")) Invoke(nameof(CheckSecurityStuck), 10f);
    }

    private void StartActivity(SceneObject who)
    {
        var rta = sceneObject.FindChild("RotateToAngle");
        switch (typeOfPoint)
        {
            case TypeOfPoint.Stay:
                _staying.Take().Start(this);
                break;
            case TypeOfPoint.Eat:
                if (Needs(rta, who, who.GetComponent<Bot_Eat>(), "Bot_Eat")) who.GetComponent<Bot_Eat>()!.callEventFromPointToEat(this, rta!);
                break;
            case TypeOfPoint.PlaneLaunch:
                LaunchPlaneAt(who, rta);
                break;
            case TypeOfPoint.NextPoint:
                who.GetComponent<AINavMesh>()?.GoToPosition2Public();
                Release();
                break;
            case TypeOfPoint.CarriesTray:
            {
                var carry = who.GetComponent<Bot_CarryTray>();
                if (carry != null) carry.callEventFromPointCarryTray(rta);
                else MissingRoutine(who, "Bot_CarryTray");
                Release();
                break;
            }
            case TypeOfPoint.PianoPlay:
                if (Needs(rta, who, who.GetComponent<Bot_PianoPlay>(), "Bot_PianoPlay")) who.GetComponent<Bot_PianoPlay>()!.callEventFromPointToPlayPiano(this, rta!);
                break;
            case TypeOfPoint.ReadBook:
                if (Needs(rta, who, who.GetComponent<Bot_SitAtLibrary>(), "Bot_SitAtLibrary")) who.GetComponent<Bot_SitAtLibrary>()!.callEventFromPointToSitAtLibrary(this, rta!);
                break;
            case TypeOfPoint.Idle:
                if (Needs(rta, who, who.GetComponent<Bot_Idle>(), "Bot_Idle")) who.GetComponent<Bot_Idle>()!.callEventFromPointToIdle(this, rta!, _animationsToPlayAtPoint);
                break;
            case TypeOfPoint.Sport:
            {
                var sport = who.GetComponent<Bot_Sport>();
                if (sport != null) sport.callEventFromPointAtSport(this, rta, _animationsToPlayAtPoint);
                else MissingRoutine(who, "Bot_Sport");
                break;
            }
            case TypeOfPoint.TakePills:
                if (Needs(rta, who, who.GetComponent<Bot_TakePills>(), "Bot_TakePills")) who.GetComponent<Bot_TakePills>()!.callEventFromPointToTakePills(this, rta);
                break;
        }
    }

    /// <summary>A waypoint whose activity cannot start (no "RotateToAngle" child, or a character
    /// without the routine) sends the character on rather than holding it there for good.</summary>
    private bool Needs(SceneObject? rta, SceneObject who, Component? routine, string routineName)
    {
        if (routine == null) { MissingRoutine(who, routineName); return false; }
        if (rta != null) return true;
        Log.Warning($"{sceneObject.Path}: waypoint of kind {typeOfPoint} has no \"RotateToAngle\" child; {who.name} walks on");
        SendOn(who);
        return false;
    }

    private void MissingRoutine(SceneObject who, string routineName)
    {
        Log.Warning($"{sceneObject.Path}: {who.name} has no {routineName} for a waypoint of kind {typeOfPoint}; it walks on");
        if (typeOfPoint != TypeOfPoint.CarriesTray) SendOn(who);
        else who.GetComponent<AINavMesh>()?.GoToPosition2Public();
    }

    private void SendOn(SceneObject who)
    {
        who.GetComponent<AINavMesh>()?.GoToPosition2Public();
        Release();
    }

    private void LaunchPlaneAt(SceneObject who, SceneObject? rta)
    {
        var launcher = who.GetComponent<LaunchPlane>();
        var onFloor = sceneObject.FindChild("Plane_onFloor");
        if (launcher == null) { MissingRoutine(who, "LaunchPlane"); return; }
        if (rta == null || onFloor == null)
        {
            Log.Warning($"{sceneObject.Path}: a plane waypoint needs \"RotateToAngle\" and \"Plane_onFloor\" children; {who.name} walks on");
            SendOn(who);
            return;
        }
        launcher.callEventFromPoint(sceneObject, onFloor, rta);
    }

    private readonly RoutineBodies<StayingWaiting> _staying = new();

    /// <summary>A stay: 5 s on the spot, the character walks on, and a second later the waypoint is free.</summary>
    private sealed class StayingWaiting : RoutineBody<isPointFree>
    {
        protected override object? Step(int step)
        {
            switch (step)
            {
                case 0:
                    return StayWait;
                case 1:
                    if (Owner._goingGameObject != null) Owner._goingGameObject.GetComponent<AINavMesh>()?.GoToPosition2Public();
                    return AfterStayWait;
                default:
                    Owner.Release();
                    return End;
            }
        }
    }

    /// <summary>Ten seconds after a guard walked into a waypoint that was not his: if he still
    /// stands within 2 m of it, he gives up his destination and takes the next step.</summary>
    public void CheckSecurityStuck()
    {
        var guard = _globalManager?.security1;
        if (guard == null) return;
        if (System.Numerics.Vector3.Distance(guard.transform.position, transform.position) >= 2f) return;
        var nav = guard.GetComponent<AINavMesh>();
        if (nav == null) return;
        nav.setPointFree();
        nav.GoToPosition2Public();
    }
}
