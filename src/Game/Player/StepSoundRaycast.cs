using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Footsteps by floor kind. The walking animation calls <see cref="playSoundOfPersonStep"/> at each
/// footfall; the floor is the tag of what a short ray straight down hits, unless the walker is
/// inside a duct or water volume, which wins. Duct volumes also force crouching and switch on the
/// duct ambience; ladder volumes switch on ladder climbing.
/// </summary>
public sealed class StepSoundRaycast : Component
{
    public AudioSource? _audioSource;
    public AudioSource? _audioSourceForVentilationSound;
    public List<GameObjectSounds> gameObjectSounds = new();
    public List<string> tagsOfObjectsStay = new();
    /// <summary>Where the floor ray starts (the feet); the own object when not set.</summary>
    public Transform? footPoint;
    /// <summary>When the duct ambience has no clip, a hum of this pitch is made for it; 0 makes none.</summary>
    public float ventilationHumFrequency;

    public const string BodyName = "MainPerson_BodyHead";
    private float _height = 0.5f;
    private RaycastHit _hit;
    public int numberOfSound;
    public TagNumbers lastTag;
    private GlobalManager? _globalManager;
    private PlayerMovement? _playerMovement;
    private static readonly string[] FloorNames = Enum.GetNames<TagNumbers>();

    public RaycastHit LastHit => _hit;

    protected override void OnCreate()
    {
        _audioSource = GetComponent<AudioSource>() ?? _audioSource;
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _playerMovement = GetComponent<PlayerMovement>() ?? _globalManager?.playerMovement;
        foreach (var set in gameObjectSounds) set?.Synthesize();
        if (_audioSourceForVentilationSound is { clip: null } hum && ventilationHumFrequency > 0f)
        {
            hum.clip = AudioClip.Synthesize("duct_hum", SynthesisKind.Tone, 2f, ventilationHumFrequency, 0.25f);
            hum.loop = true;
        }
    }

    private bool IsPlayerBody => sceneObject.name == BodyName || sceneObject.tag == "Player";

    private bool InDuct => tagsOfObjectsStay.Contains("VentilationFloor") || tagsOfObjectsStay.Contains("VentilationFloor2");

    private void SetDuct(bool on)
    {
        var hum = _audioSourceForVentilationSound;
        if (hum != null)
        {
            hum.enabled = on;
            if (on && hum.clip != null && !hum.isPlaying) hum.Play();
        }
        if (_playerMovement != null) _playerMovement.SitLock = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.sceneObject.tag;
        if (!tagsOfObjectsStay.Contains(tag)) tagsOfObjectsStay.Add(tag);
        if (InDuct) SetDuct(true);
        if (tag == "Ladder" && sceneObject.tag == "Player" && _playerMovement != null)
        {
            _playerMovement.ladderVectorGo = other.transform.up;
            _playerMovement.ONLadder = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = other.sceneObject.tag;
        tagsOfObjectsStay.Remove(tag);
        if (InDuct) SetDuct(true);
        else if (IsPlayerBody) SetDuct(false);
        if (tag == "Ladder" && sceneObject.tag == "Player" && _playerMovement != null) _playerMovement.ONLadder = false;
    }

    /// <summary>The floor under the walker at this step.</summary>
    public TagNumbers CheckTagOfFloor()
    {
        var origin = footPoint != null ? footPoint.position : transform.position;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out _hit, _height, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return lastTag;
        if (InDuct) { SetDuct(true); return TagNumbers.VentilationFloor; }
        if (tagsOfObjectsStay.Contains("WaterFloor")) return TagNumbers.WaterFloor;
        var tag = _hit.sceneObject.tag;
        if (Array.IndexOf(FloorNames, tag) < 0 || !Enum.TryParse<TagNumbers>(tag, out var kind)) return lastTag;
        if (IsPlayerBody) SetDuct(false);
        return kind;
    }

    /// <summary>The next clip of the floor kind's set; null when the kind has no sounds.</summary>
    public AudioClip? GetActualAudioClip(TagNumbers kind)
    {
        lastTag = kind;
        numberOfSound += 1;
        GameObjectSounds? set = null;
        foreach (var s in gameObjectSounds) if (s != null && s.tagFloor == lastTag) { set = s; break; }
        if (set == null || set.audioClips.Count == 0)
        {
            Log.Warning($"{sceneObject.Path}: no step sounds for the floor {kind}");
            return null;
        }
        if (numberOfSound < set.audioClips.Count) return set.audioClips[numberOfSound];
        numberOfSound = 0;
        return set.audioClips[0];
    }

    /// <summary>A footfall (animation event).</summary>
    public void playSoundOfPersonStep()
    {
        var clip = GetActualAudioClip(CheckTagOfFloor());
        if (clip == null) return;
        if (_globalManager != null) _globalManager.playSound(clip, false, _audioSource);
        else if (_audioSource != null) { _audioSource.clip = clip; _audioSource.Play(); }
    }

    /// <summary>Sends the walker's navigation agent to the target.</summary>
    public void setDestinationToNavmesh(SceneObject? target)
    {
        if (target == null) return;
        var agent = GetComponent<NavMeshAgent>();
        if (agent == null) { Log.Warning($"{sceneObject.Path}: no navigation agent to send to {target.name}"); return; }
        agent.SetDestination(target.transform.position);
    }
}
