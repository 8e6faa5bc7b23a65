using System.Collections;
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
            _swing = StartRoutine(RotateTo(_doorActive, quaternionFrom, isOpening: false));
            _doorOpen = false;
        }
        else
        {
            _swing = StartRoutine(RotateTo(_doorActive, quaternionTo, isOpening: true));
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

    private IEnumerator RotateTo(SceneObject doorActive, Quaternion target, bool isOpening)
    {
        if (!isOpening && _navMeshObstacle != null) _navMeshObstacle.enabled = true;
        var leaf = doorActive.transform;
        var from = leaf.rotation;
        var t = 0f;
        var latchPlayed = false;
        while (t < 1f)
        {
            var next = Quaternion.Slerp(from, target, t);
            var blocker = LeafSwing.Blocker(doorActive, next);
            if (blocker != null)
            {
                // The player stands in the leaf's way: it waits where it is.
                if (_heldBy != blocker) Log.Info($"{sceneObject.name}: the door leaf waits, {blocker.sceneObject.name} is in the way");
                _heldBy = blocker;
                yield return null;
                continue;
            }
            _heldBy = null;
            leaf.rotation = next;
            if (!latchPlayed && t > 0.6f && _audioSource != null && !_audioSource.isPlaying)
            {
                latchPlayed = true;
                PlayClip(1);
            }
            yield return null;
            t += LeafSwing.Speed * Time.deltaTime;
        }
        leaf.rotation = target;
        isMoving = false;
        if (isOpening && _navMeshObstacle != null) _navMeshObstacle.enabled = false;
        _swing = null;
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
        _swing = StartRoutine(RotateTo(_doorActive, quaternionTo, isOpening: true));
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
        _swing = StartRoutine(RotateTo(_doorActive, quaternionFrom, isOpening: false));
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
