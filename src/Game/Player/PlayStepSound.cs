/*
 * Picks a footstep clip from the tag of each trigger volume entered and plays it when
 * playSoundOfPersonStep is called. Entering a ventilation floor that has a sound entry also forces
 * crouching through PlayerMovement.SitLock.
 */
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The simpler two-floor footsteps: the floor volume entered last picks the clip.</summary>
public sealed class PlayStepSound : Component
{
    public enum FloorKind { SimpleFloor = 0, VentilationFloor = 1 }

    [SceneData]
    public sealed class FloorSound
    {
        /// <summary>
        /// Matched by member name against the volume's tag, so renaming a FloorKind member breaks
        /// the match.
        /// </summary>
        public FloorKind tagFloor;
        public AudioClip? audioClip;
    }

    public bool isNeedToPlaySound = true;
    public List<FloorSound> gameObjectSounds = new();
    /// <summary>
    /// Holds one entry per volume entered, duplicates included: after entering two ducts and
    /// leaving one, a VentilationFloor entry remains and keeps the crouch lock.
    /// </summary>
    public List<string> tagsOfObjectsStay = new();
    private AudioClip? _stepAudioClip;
    private AudioSource? _audioSource;
    private GlobalManager? _globalManager;
    private PlayerMovement? _playerMovement;

    public AudioClip? StepAudioClip => _stepAudioClip;

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _audioSource = GetComponent<AudioSource>();
        _playerMovement = GetComponent<PlayerMovement>() ?? _globalManager?.playerMovement;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.sceneObject.tag;
        tagsOfObjectsStay.Add(tag);
        // The lock is released here, on entering a volume, because leaving one only removes its
        // tag.
        if (!tagsOfObjectsStay.Contains("VentilationFloor") && _playerMovement != null) _playerMovement.SitLock = false;
        foreach (var s in gameObjectSounds)
        {
            // A tag without an entry leaves the previous clip in place.
            if (s == null || s.tagFloor.ToString() != tag) continue;
            _stepAudioClip = s.audioClip;
            if (tag == "VentilationFloor" && _playerMovement != null) _playerMovement.SitLock = true;
            break;
        }
    }

    protected override void OnTriggerExit(Collider other) => tagsOfObjectsStay.Remove(other.sceneObject.tag);

    public void playSoundOfPersonStep()
    {
        if (!isNeedToPlaySound || _audioSource == null || _stepAudioClip == null) return;
        _audioSource.clip = _stepAudioClip;
        _audioSource.Play();
    }
}
