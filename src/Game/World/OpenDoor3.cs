using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A whole-object door that characters open too: walking into its trigger opens it for them and
/// it shuts a second after the last of them has left. Locks stop only the player.
/// </summary>
public sealed class OpenDoor3 : OpenDoor2
{
    public string[] _tagsToOpenDoor = Array.Empty<string>();
    public SceneEvent _eventsAfterUnlock = new();
    private readonly List<SceneObject> _enteredGm = new();

    public IReadOnlyList<SceneObject> EnteredGm => _enteredGm;

    protected override void AfterUnlock() => _eventsAfterUnlock.Invoke();

    private bool OpensFor(SceneObject o)
    {
        foreach (var t in _tagsToOpenDoor) if (o.CompareTag(t)) return true;
        return false;
    }

    private static SceneObject Who(Collider other) => other.attachedRigidbody?.sceneObject ?? other.sceneObject;

    protected override void OnTriggerEnter(Collider other)
    {
        var who = Who(other);
        if (!OpensFor(who) || _enteredGm.Contains(who)) return;
        _enteredGm.Add(who);
        if (!_doorOpen) OpenDoorByBot();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_enteredGm.Remove(Who(other))) return;
        if (_enteredGm.Count == 0) Invoke(nameof(CloseDoorByBot), 1f);
    }

    public void OpenDoorByBot()
    {
        _doorOpen = true;
        if (_swing != null) StopRoutine(_swing);
        isMoving = true;
        _swing = StartRoutine(Swing(quaternionTo));
        Play(0);
    }

    public void CloseDoorByBot()
    {
        if (_enteredGm.Count > 0) return;
        _doorOpen = false;
        if (_swing != null) StopRoutine(_swing);
        isMoving = true;
        _swing = StartRoutine(Swing(quaternionFrom));
        Play(1);
    }
}
