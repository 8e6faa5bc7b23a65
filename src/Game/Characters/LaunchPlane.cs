using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The child who flies paper planes: at a plane waypoint it stops, turns the way the waypoint
/// says, picks up the plane lying there and throws it; one of three flights plays, the plane lands
/// where it lay, and the child walks on. The pick-up, throw and landing are animation events.
/// </summary>
public sealed class LaunchPlane : Component
{
    public SceneObject? _gameObjectInHand;
    public SceneObject? _gameObjectFly;
    public Animator? _playerAnimator;

    private SceneObject? _pointGameObject;
    private SceneObject? _gameObjectOnFloor;
    private SceneObject? _gameObjectRotateToAngle;
    private Animator? _animatorOfObjectFly;
    private AINavMesh? _aiNavMesh;

    public string? LastFlight { get; private set; }

    protected override void OnCreate()
    {
        _aiNavMesh = GetComponent<AINavMesh>();
        _animatorOfObjectFly = _gameObjectFly?.GetComponent<Animator>();
    }

    /// <summary>Called by a plane waypoint when the child arrives.</summary>
    public void callEventFromPoint(SceneObject pointGameObject, SceneObject gameObjectOnFloor, SceneObject gameObjectRotateToAngle)
    {
        _pointGameObject = pointGameObject;
        _gameObjectOnFloor = gameObjectOnFloor;
        _gameObjectRotateToAngle = gameObjectRotateToAngle;
        StartRoutine(WaitAndThrow());
    }

    private IEnumerator WaitAndThrow()
    {
        while (_aiNavMesh != null && _aiNavMesh.NavSpeed != 0f) yield return null;
        if (_gameObjectRotateToAngle != null) transform.rotation = _gameObjectRotateToAngle.transform.rotation;
        _playerAnimator?.SetTrigger("has_plane_arrived");
    }

    /// <summary>Animation event: the child picks the plane up.</summary>
    public void DisablePlaneOnFloor()
    {
        _gameObjectOnFloor?.SetActive(false);
        _gameObjectInHand?.SetActive(true);
    }

    /// <summary>Animation event: the plane leaves the hand on one of the three flights.</summary>
    public void DisablePlaneInHand()
    {
        _gameObjectInHand?.SetActive(false);
        _gameObjectFly?.SetActive(true);
        _animatorOfObjectFly ??= _gameObjectFly?.GetComponent<Animator>();
        LastFlight = "Plane_" + RandomSource.Range(1, 4) + "_Animation";
        _animatorOfObjectFly?.Play(LastFlight, 0);
    }

    /// <summary>Animation event at the end of the flight: the plane lies where it was, the child walks on.</summary>
    public void endFlyAnimation()
    {
        _gameObjectFly?.SetActive(false);
        _gameObjectOnFloor?.SetActive(true);
        Log.Info("Перед корутиной");
        _aiNavMesh?.GoToPosition2Public();
        var point = _pointGameObject?.GetComponent<isPointFree>();
        if (point != null)
        {
            point.GoingGameObject = null;
            point.isPointFreeToGo = true;
        }
    }
}
