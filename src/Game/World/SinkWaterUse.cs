using QuietHalls.Platform;

// Scene data names the tap's operations as they stand.
#pragma warning disable IDE1006

namespace QuietHalls.Game;

/// <summary>A sink tap: a press turns the handle (an animation that ends with
/// <see cref="stopPlayBackAnimator"/>) and starts the water running or stops it.</summary>
public sealed class SinkWaterUse : Component
{
    /// <summary>[0] water running (looped), [1] the tap closing.</summary>
    public AudioClip?[] _audioClipsToPlay = new AudioClip?[2];

    private Animator? _animator;
    private AudioSource? _audioSource;
    private bool isInteracted;
    private bool isNowInteracting;

    public bool IsInteracted => isInteracted;
    public bool IsNowInteracting => isNowInteracting;

    protected override void OnCreate()
    {
        _animator = sceneObject.GetComponent<Animator>();
        _audioSource = sceneObject.GetComponent<AudioSource>();
        if (_animator != null)
        {
            _animator.enabled = false;
            _animator.speed = 0f;
        }
    }

    public void interactWithGameObject()
    {
        if (_animator != null) _animator.enabled = true;
        if (isNowInteracting) return;
        isNowInteracting = true;
        isInteracted = !isInteracted;
        if (_animator != null)
        {
            _animator.SetBool("isWaterOn", isInteracted);
            _animator.speed = 1f;
        }
        if (_audioSource == null) return;
        _audioSource.Stop();
        _audioSource.clip = isInteracted ? _audioClipsToPlay[0] : _audioClipsToPlay.Length > 1 ? _audioClipsToPlay[1] : null;
        _audioSource.loop = isInteracted;
        _audioSource.Play();
    }

    /// <summary>Animation event at the end of the tap's turn.</summary>
    public void stopPlayBackAnimator()
    {
        if (_animator != null) _animator.speed = 0f;
        isNowInteracting = false;
    }
}
