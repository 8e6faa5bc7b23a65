using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The complete door: a leaf (the child "Furniture_DoorActive") that swings on its hinge, a key
/// that unlocks it, a padlock (the child "Lock") that falls off, a navigation obstacle on the leaf
/// that closes the way for characters while the door is shut, and a trigger around the door that
/// opens it for the characters whose tags it lists and closes it behind them. The player reaches
/// it through the <see cref="OpenDoor4_extra"/> on the part the view ray hits, which also carries
/// the door's hint and the help the player may get for watching an advertisement.
/// </summary>
public sealed class OpenDoor4 : Component
{
    // ---- scene-set ---------------------------------------------------------------------------
    public bool openKey;
    /// <summary>World rotation of the leaf when open.</summary>
    public Quaternion quaternionTo = Quaternion.Identity;
    public SceneObject? gameObjectkey;
    /// <summary>[0] opening, [1] closing / latch, [2] unlocking.</summary>
    public AudioClip?[] audioClip = new AudioClip?[3];
    public string[] tagsToOpenDoor = Array.Empty<string>();
    public SceneEvent eventsAfterUnlock = new();
    public string textOfGameObjectHint = "53";
    public string textOfGameObjectHelp = "";
    public List<SceneObject> _enteredGm = new();

    // ---- runtime -----------------------------------------------------------------------------
    private Quaternion quaternionFrom = Quaternion.Identity;
    private bool _doorOpen;
    public bool isMoving;
    private SceneObject? _doorActive;
    private NavObstacle? _navMeshObstacle;
    private SceneObject? _doorLock;
    private Animator? _animator;
    private AudioSource? _audioSource;
    private Routine? _swing;
    private Collider? _heldBy;

    // ---- properties --------------------------------------------------------------------------
    public bool OpenKey { set => openKey = value; }
    public string TextOfGameObjectHint => textOfGameObjectHint;
    public string TextOfGameObjectHelp => textOfGameObjectHelp;
    public bool DoorOpen { get => _doorOpen; set => _doorOpen = value; }
    public Quaternion QuaternionFrom => quaternionFrom;
    public SceneObject? DoorActive => _doorActive;
    public NavObstacle? NavMeshObstacle => _navMeshObstacle;
    public SceneObject? DoorLock => _doorLock is { isDestroyed: false } ? _doorLock : null;

    protected override void OnCreate()
    {
        _animator = sceneObject.GetComponent<Animator>();
        _audioSource = sceneObject.GetComponent<AudioSource>() ?? sceneObject.GetComponentInParent<AudioSource>();
        quaternionFrom = transform.rotation;
        _doorLock = sceneObject.FindChild("Lock", includeInactive: true);
        if (openKey && _doorLock != null)
        {
            SceneObject.Destroy(_doorLock);
            _doorLock = null;
        }
        _doorActive = sceneObject.FindChild("Furniture_DoorActive", includeInactive: true);
        _navMeshObstacle = _doorActive?.GetComponent<NavObstacle>();
        if (_doorActive == null) Log.Warning($"{sceneObject.name}: the door has no leaf named Furniture_DoorActive");
    }

    private bool AnimatorOn => _animator != null && _animator.enabled;

    // ---- the player --------------------------------------------------------------------------

    /// <summary>The player's press: opens a shut door, shuts an open one, reverses a running swing.</summary>
    public void OpenDoor()
    {
        if (!openKey || AnimatorOn || _doorActive == null) return;
        isMoving = true;
        StopSwing();
        if (_doorOpen)
        {
            _swing = Swing(quaternionFrom, isOpening: false);
            _doorOpen = false;
        }
        else
        {
            _swing = Swing(quaternionTo, isOpening: true);
            PlayClip(0);
            _doorOpen = true;
        }
    }

    /// <summary>Opens the door if it is shut and unlocked; an open door stays open (a lock's right
    /// code opens its door even when somebody walking by has just opened it).</summary>
    public void OpenIfShut()
    {
        if (!_doorOpen) OpenDoor();
    }

    /// <summary>Unlocks the door with the item in the player's hand, if it is this door's key.</summary>
    public void UnlockDoor(SceneObject? gameObjectInHands)
    {
        if (openKey || AnimatorOn) return;
        if (gameObjectInHands == null || gameObjectInHands != gameObjectkey)
        {
            if (gameObjectInHands != null) Log.Info($"{sceneObject.name}: {gameObjectInHands.name} does not fit the lock");
            return;
        }
        eventsAfterUnlock.Invoke();
        openKey = true;
        PlayClip(2);
        Log.Info("Door Unlocked");
    }

    public void CloseDoorByBotPublic() => CloseDoorByBot();

    /// <summary>The door's own animation has ended: the player may use the door; the fallen lock
    /// settles for good a while later.</summary>
    public void DisableAnimator()
    {
        if (_animator != null) _animator.enabled = false;
        Invoke(nameof(ChangeLockRigidBodyAndCollider), 15f);
    }

    public void ChangeLockRigidBodyAndCollider()
    {
        if (_doorLock == null || _doorLock.isDestroyed) return;
        var body = _doorLock.GetComponent<RigidBody>();
        if (body != null)
        {
            body.isKinematic = true;
            body.useGravity = false;
        }
        var box = _doorLock.GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }

    // ---- the swing ---------------------------------------------------------------------------

    private void StopSwing()
    {
        if (_swing != null) StopRoutine(_swing);
        _swing = null;
        _heldBy = null;
    }

    private readonly RoutineBodies<RotateTo> _swings = new();

    private Routine Swing(Quaternion target, bool isOpening)
    {
        var swing = _swings.Take();
        swing.DoorActive = _doorActive!;
        swing.Target = target;
        swing.IsOpening = isOpening;
        return swing.Start(this);
    }

    /// <summary>The leaf turns from where it stands to the target, a step a frame, waiting while
    /// the player is in its way; the latch clicks past 60 % of a swing.</summary>
    private sealed class RotateTo : RoutineBody<OpenDoor4>
    {
        public SceneObject DoorActive = null!;
        public Quaternion Target;
        public bool IsOpening;
        private Quaternion _from;
        private float _t;
        private bool _latchPlayed;
        private bool _moved; // the leaf turned in the last frame: the swing goes on from there

        protected override object? Step(int step)
        {
            var door = Owner;
            var leaf = DoorActive.transform;
            if (step == 0)
            {
                if (!IsOpening && door._navMeshObstacle != null) door._navMeshObstacle.enabled = true;
                _from = leaf.rotation;
                _t = 0f;
                _latchPlayed = false;
            }
            else if (_moved) _t += LeafSwing.Speed * Time.deltaTime;
            if (_t < 1f)
            {
                var next = Quaternion.Slerp(_from, Target, _t);
                var blocker = LeafSwing.Blocker(DoorActive, next);
                if (blocker != null)
                {
                    // The player stands in the leaf's way: it waits where it is.
                    if (door._heldBy != blocker) Log.Info($"{door.sceneObject.name}: the door leaf waits, {blocker.sceneObject.name} is in the way");
                    door._heldBy = blocker;
                    _moved = false;
                    return null;
                }
                door._heldBy = null;
                leaf.rotation = next;
                if (!_latchPlayed && _t > 0.6f && door._audioSource != null && !door._audioSource.isPlaying)
                {
                    _latchPlayed = true;
                    door.PlayClip(1);
                }
                _moved = true;
                return null;
            }
            leaf.rotation = Target;
            door.isMoving = false;
            if (IsOpening && door._navMeshObstacle != null) door._navMeshObstacle.enabled = false;
            door._swing = null;
            return End;
        }
    }

    /// <summary>True while the leaf waits for the player to step out of its way.</summary>
    public bool IsHeldByPlayer => _heldBy != null;

    private void PlayClip(int index)
    {
        if (_audioSource == null || audioClip == null || index >= audioClip.Length || audioClip[index] == null) return;
        _audioSource.PlayOneShot(audioClip[index], LeafSwing.Volume);
        Captions.Sound(CaptionKind.Door, transform.position);
    }

    // ---- characters --------------------------------------------------------------------------

    private bool OpensFor(SceneObject o)
    {
        foreach (var t in tagsToOpenDoor) if (o.CompareTag(t)) return true;
        return false;
    }

    private static SceneObject Who(Collider other) => other.attachedRigidbody?.sceneObject ?? other.sceneObject;

    protected override void OnTriggerEnter(Collider other)
    {
        var who = Who(other);
        if (!OpensFor(who) || _enteredGm.Contains(who)) return;
        _enteredGm.Add(who);
        if (!_doorOpen)
        {
            OpenDoorByBot();
            Invoke(nameof(TryToOpenDoor), 2f);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var who = Who(other);
        if (!_enteredGm.Remove(who)) return;
        if (_enteredGm.Count == 0) Invoke(nameof(CloseDoorByBot), 1f);
    }

    private void OpenDoorByBot()
    {
        if (_doorActive == null) return;
        _doorOpen = true;
        StopSwing();
        isMoving = true;
        _swing = Swing(quaternionTo, isOpening: true);
        if (_audioSource != null && !_audioSource.isPlaying) PlayClip(0);
    }

    private void CloseDoorByBot()
    {
        // A character who walked off while destroyed or deactivated no longer holds the door.
        _enteredGm.RemoveAll(o => o == null || o.isDestroyed || !o.activeInHierarchy);
        if (_enteredGm.Count > 0 || _doorActive == null) return;
        _doorOpen = false;
        StopSwing();
        isMoving = true;
        _swing = Swing(quaternionFrom, isOpening: false);
    }

    private void TryToOpenDoor()
    {
        if (_enteredGm.Count == 0 || _doorOpen) CloseDoorByBot();
        else
        {
            OpenDoorByBot();
            Log.Info("Пытаюсь открыть");
            Invoke(nameof(TryToOpenDoor), 2f);
        }
    }
}
