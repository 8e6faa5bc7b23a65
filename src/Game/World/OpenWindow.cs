using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A window sash that swings open and shut like a door and may need a key for its
/// handle. A press during a swing is ignored.</summary>
public sealed class OpenWindow : Component
{
    public bool openKey;
    /// <summary>World rotation of the sash when open.</summary>
    public Quaternion quaternionTo = Quaternion.Identity;
    public AudioSource? _audioSource;
    /// <summary>[0] opening, [1] closing, [2] unlocking.</summary>
    public AudioClip?[] audioClip = new AudioClip?[3];
    public SceneObject? gameObjectkey;

    private Quaternion quaternionFrom = Quaternion.Identity;
    private bool _windowOpen;
    public bool isMoving;

    public bool WindowOpen { get => _windowOpen; set => _windowOpen = value; }

    protected override void OnCreate()
    {
        _audioSource = sceneObject.GetComponent<AudioSource>();
        quaternionFrom = transform.rotation;
    }

    public void Open()
    {
        if (!openKey || isMoving) return;
        isMoving = true;
        if (_windowOpen)
        {
            StartRoutine(Swing(quaternionFrom));
            Play(1);
            _windowOpen = false;
        }
        else
        {
            StartRoutine(Swing(quaternionTo));
            Play(0);
            _windowOpen = true;
        }
    }

    public void UnlockWindow(SceneObject? objectTag)
    {
        if (objectTag == null || objectTag != gameObjectkey || openKey) return;
        openKey = true;
        Play(2);
        Log.Info("Window Unlocked");
    }

    private IEnumerator Swing(Quaternion target)
    {
        var from = transform.rotation;
        var t = 0f;
        while (t < 1f)
        {
            var next = Quaternion.Slerp(from, target, t);
            // A sash never sweeps through the player leaning out; it waits.
            if (LeafSwing.Blocker(sceneObject, next) == null)
            {
                transform.rotation = next;
                if (Log.Enabled) Log.Info("T value: " + t);
                yield return null;
                t += LeafSwing.Speed * Time.deltaTime;
            }
            else yield return null;
        }
        transform.rotation = target;
        isMoving = false;
    }

    private void Play(int index)
    {
        if (_audioSource != null && audioClip != null && index < audioClip.Length && audioClip[index] != null)
            _audioSource.PlayOneShot(audioClip[index], LeafSwing.Volume);
    }
}
