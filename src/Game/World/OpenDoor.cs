using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The oldest door: its opening and shutting are an animation (the animator bool "Open" on the
/// object or above it), and its key is known by the tag of the item. It starts locked. Only
/// scene events call it.
/// </summary>
public sealed class OpenDoor : Component
{
    /// <summary>[0] open, [1] close, [2] unlock.</summary>
    public AudioClip?[] audioClip = new AudioClip?[3];
    public string keyTag = "";

    private bool _isOpen;
    private bool _isUnlocked;
    private Animator? _animator;
    private AudioSource? _audioSource;

    public bool IsOpen => _isOpen;
    public bool IsUnlocked => _isUnlocked;

    protected override void OnCreate()
    {
        _animator = sceneObject.GetComponent<Animator>() ?? sceneObject.GetComponentInParent<Animator>();
        _audioSource = sceneObject.GetComponent<AudioSource>() ?? sceneObject.GetComponentInParent<AudioSource>();
    }

    public void openDoor()
    {
        if (!_isUnlocked) return;
        _animator?.SetBool("Open", !_isOpen);
        Play(_isOpen ? 1 : 0);
        _isOpen = !_isOpen;
    }

    public void UnlockDoor(string objectTag)
    {
        if (_isUnlocked || objectTag != keyTag) return;
        _isUnlocked = true;
        Play(2);
        Log.Info("Door Unlocked");
    }

    private void Play(int index)
    {
        if (_audioSource != null && index < audioClip.Length && audioClip[index] != null) _audioSource.PlayOneShot(audioClip[index], LeafSwing.Volume);
        Captions.Sound(CaptionKind.Door, transform.position);
    }
}
