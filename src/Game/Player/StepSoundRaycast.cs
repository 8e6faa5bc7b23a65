using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Floor kinds; the names are the tags of floors and floor volumes.</summary>
public enum TagNumbers
{
    Untagged = 0,
    SimpleFloor = 1,
    VentilationFloor = 2,
    Silence = 3,
    GrassFloor = 4,
    BetonFloor = 5,
    WaterFloor = 6,
    VentilationFloor2 = 7,
}

/// <summary>The step sounds of one floor kind, played in turn.</summary>
[SceneData]
public sealed class GameObjectSounds
{
    public TagNumbers tagFloor;
    public List<AudioClip> audioClips = new();
    /// <summary>When no clips are given, this many footfalls are made at start, with this
    /// brightness (low for grass, high for metal); 0 makes none.</summary>
    public int synthesizedSteps;
    public float brightness = 900f;
    public SynthesisKind synthesis = SynthesisKind.Footstep;
    public float volume = 0.6f;

    internal void Synthesize()
    {
        if (audioClips.Count > 0 || synthesizedSteps <= 0) return;
        for (var i = 0; i < synthesizedSteps; i++)
            audioClips.Add(AudioClip.Synthesize($"step_{tagFloor}_{i}", synthesis, 0.22f, brightness * (1f + 0.06f * i), volume, 22050, 17 + i));
    }
}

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

/// <summary>On the body model: passes the walking animation's footfall events to the footsteps
/// component of the walker, which sits on the object that hears the floor volumes.</summary>
public sealed class StepSoundRelay : Component
{
    public StepSoundRaycast? steps;

    protected override void OnCreate() => steps ??= sceneObject.GetComponentInParent<StepSoundRaycast>();

    public void playSoundOfPersonStep() => steps?.playSoundOfPersonStep();
}

/// <summary>The simpler two-floor footsteps: the floor volume entered last picks the clip.</summary>
public sealed class PlayStepSound : Component
{
    public enum FloorKind { SimpleFloor = 0, VentilationFloor = 1 }

    [SceneData]
    public sealed class FloorSound
    {
        public FloorKind tagFloor;
        public AudioClip? audioClip;
    }

    public bool isNeedToPlaySound = true;
    public List<FloorSound> gameObjectSounds = new();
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
        if (!tagsOfObjectsStay.Contains("VentilationFloor") && _playerMovement != null) _playerMovement.SitLock = false;
        foreach (var s in gameObjectSounds)
        {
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
