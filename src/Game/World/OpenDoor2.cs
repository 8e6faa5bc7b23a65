using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A door that swings as a whole (its own object turns) and needs a key item. A press during a
/// swing is ignored. The dispatcher tries the key and then opens on the same press, so the right
/// key unlocks and opens at once.
/// </summary>
public class OpenDoor2 : Component
{
    public bool openKey;
    public Quaternion quaternionTo = Quaternion.Identity;
    public SceneObject? gameObjectkey;
    /// <summary>[0] open, [1] close, [2] unlock.</summary>
    public AudioClip?[] audioClip = new AudioClip?[3];

    protected Quaternion quaternionFrom = Quaternion.Identity;
    protected bool _doorOpen;
    public bool isMoving;
    protected AudioSource? _audioSource;
    protected Routine? _swing;

    public bool DoorOpen { get => _doorOpen; set => _doorOpen = value; }
    public Quaternion QuaternionFrom => quaternionFrom;

    protected override void OnCreate()
    {
        quaternionFrom = transform.rotation;
        _audioSource = sceneObject.GetComponent<AudioSource>() ?? sceneObject.GetComponentInParent<AudioSource>();
    }

    public void OpenDoor()
    {
        if (!openKey || isMoving) return;
        isMoving = true;
        if (_doorOpen)
        {
            _swing = StartRoutine(Swing(quaternionFrom));
            Play(1);
            _doorOpen = false;
        }
        else
        {
            _swing = StartRoutine(Swing(quaternionTo));
            Play(0);
            _doorOpen = true;
        }
    }

    public virtual void UnlockDoor(SceneObject? gameObjectInHands)
    {
        if (gameObjectInHands == null || gameObjectInHands != gameObjectkey || openKey) return;
        openKey = true;
        Play(2);
        Log.Info("Door Unlocked");
        AfterUnlock();
    }

    protected virtual void AfterUnlock() { }

    /// <summary>The swing of the whole object: half a second of spherical interpolation.</summary>
    protected IEnumerator Swing(Quaternion target)
    {
        var from = transform.rotation;
        var t = 0f;
        while (t < 1f)
        {
            transform.rotation = Quaternion.Slerp(from, target, t);
            if (Log.Enabled) Log.Info("T value: " + t);
            yield return null;
            t += LeafSwing.Speed * Time.deltaTime;
        }
        transform.rotation = target;
        isMoving = false;
        _swing = null;
    }

    protected void Play(int index)
    {
        if (_audioSource != null && audioClip != null && index < audioClip.Length && audioClip[index] != null)
            _audioSource.PlayOneShot(audioClip[index], LeafSwing.Volume);
        Captions.Sound(CaptionKind.Door, transform.position);
    }
}
