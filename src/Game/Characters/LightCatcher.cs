using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The catcher of the monster and of the other characters who chase the player without caring
/// what he carries. It looks out for the player while it walks between waypoints, runs at first
/// sight, gives up after a number of samples without seeing him, sniffs at a safe hiding place and
/// walks on, and catches within reach through its own catch camera. On the phone the player may
/// escape with an advertisement, or for free while the last interstitial is less than 61 s old;
/// the catcher then stands frozen for a while. Forbidden items, stuns and the police are the
/// guard's business, not this one's.
/// </summary>
public abstract class LightCatcher : Component
{
    /// <summary>Listed like the guard's, kept for scene data; these catchers are not stunned.</summary>
    [SceneData]
    public sealed class ItemToAttack
    {
        public string nameOfGameObjectInItemF = "";
        public float timeToStay;
    }

    public const int SecondsBetweenInterstitials = 61;
    public const int FreezeSecondsAfterAd = 60;
    public const float SniffSeconds = 5f;
    public const float WakeSecondsPerClip = 1.5f;
    public const float CatchSecondsPerClip = 0.9f;
    /// <summary>Running steps are heard this close.</summary>
    public const float StepsHeardWithin = 20f;

    // ---- scene-set ---------------------------------------------------------------------------
    public Transform? eyesForRaycast;
    public SceneObject? headOfFpp;
    public SceneObject? pointToTeleportFpp;
    public List<SceneObject> gameObjectsToInstantiateOnImmunityFromCatching = new();
    public Collider? catchCollider;
    public float walkSpeed = 2.5f;
    public float runSpeed = 4f;
    public int howMaxManySeeThrowTheWall = 1;
    public List<ItemToAttack> itemsToAttack = new();
    public SceneObject? navMeshJumps;
    public AudioClip? _angrySound;
    public SceneObject? soundAfterAttack;
    public SceneObject? starsAfterAttack;

    // ---- fixed -------------------------------------------------------------------------------
    public readonly float MaxViewingAngle = CatcherSight.MaxViewingAngle;
    public readonly float maxViewDistance = CatcherSight.MaxViewDistance;
    protected float delayBeforeBlinking = 1f;

    // ---- runtime -----------------------------------------------------------------------------
    protected GlobalManager? _globalManager;
    protected FastInventory? _fastInventory;
    protected NavMeshAgent? _navMeshAgent;
    protected AINavMesh? _aiNavMesh;
    protected Animator? _animator;
    protected Bot_Idle? _botIdle;
    private SceneObject? _audioSourceSpeak;
    private AudioSource? _audioSource;
    private SceneObject? _securityCatchCamera;
    private SceneObject? _audioSourceLegsRun;
    private AudioSource? _audioSourceSitSound;
    private AudioSource? _audioSourceStaySound;
    private AudioSource? _audioSourceSniffSound;
    public int howManySeeThrowTheWall;
    public RaycastHit hit;
    public bool isHit;
    private SightResult _sight;
    private int immunityFromCatching;
    private SceneObject? lastGameObjectInstantiatedForImmunityFromCatching;
    public readonly List<string> namesOfGameObjectInItemF = new();
    private bool _huntIsMine;
    private bool _pauseBeforeLooking;
    private bool _lookOutStarted;
    private bool _chasing;
    private bool _pausedForAd;
    private bool _warnedNoHead;
    private readonly Action _lookingForFpp;
    private readonly Action _stopAllCors;

    private static readonly WaitForSeconds WaitSample = new(1f);
    private static readonly WaitForSeconds WaitChaseSample = new(1f / 12f);
    private static readonly WaitForSeconds WaitSniff = new(SniffSeconds);

    protected LightCatcher()
    {
        _lookingForFpp = lookingForFpp;
        _stopAllCors = stopAllCors;
    }

    public int ImmunityFromCatching { get => immunityFromCatching; set => immunityFromCatching = value; }
    public bool IsChasing => _chasing;
    public SightResult LastSight => _sight;

    // What the chosen difficulty makes of this catcher's own values; Classic leaves them as they are.
    public float ViewDistance => Difficulty.Current.viewDistance;
    public float ViewAngle => Difficulty.Current.viewAngle;
    public float ChaseSpeed => Difficulty.Current.ChaseSpeed(runSpeed);
    public int BlindSamples => Difficulty.Current.BlindSamples(howMaxManySeeThrowTheWall);
    public float CatchReach => Difficulty.Current.CatchDistance(CatchDistance);
    public NavMeshAgent? Agent => _navMeshAgent;
    public SceneObject? LastFreezeEffect => lastGameObjectInstantiatedForImmunityFromCatching;

    /// <summary>How near the player's body must be for the catch.</summary>
    protected abstract float CatchDistance { get; }

    /// <summary>Whether the hunt shows the hub's first-sighting object.</summary>
    protected abstract bool ShowsFirstSighting { get; }

    /// <summary>What happens after a catch, beyond the catch itself.</summary>
    protected virtual void AfterCatch() { }

    // ---- creation ----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (catchCollider != null) catchCollider.enabled = false;
        namesOfGameObjectInItemF.Clear();
        foreach (var item in itemsToAttack) namesOfGameObjectInItemF.Add(item?.nameOfGameObjectInItemF ?? "");
        _audioSourceSpeak = sceneObject.FindChild("AudioSourceToSpeak", true);
        _audioSource = _audioSourceSpeak?.GetComponent<AudioSource>();
        _audioSourceSpeak?.SetActive(false);
        _securityCatchCamera = sceneObject.FindChild("CameraCatch", true);
        _audioSourceLegsRun = sceneObject.FindChild("AudioSourceLegsRun", true);
        _audioSourceSitSound = sceneObject.FindChild("AudioSourceSitSound", true)?.GetComponent<AudioSource>();
        _audioSourceStaySound = sceneObject.FindChild("AudioSourceStaySound", true)?.GetComponent<AudioSource>();
        _audioSourceSniffSound = sceneObject.FindChild("AudioSourceSniffSound", true)?.GetComponent<AudioSource>();
        _animator = GetComponent<Animator>();
        _aiNavMesh = GetComponent<AINavMesh>();
        _navMeshAgent = GetComponent<NavMeshAgent>();
        _botIdle = GetComponent<Bot_Idle>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _fastInventory = _globalManager?.FastInventory;
        if (_globalManager == null) Log.Warning($"{sceneObject.Path}: no GlobalManager in the scene; this catcher watches nobody");
        _aiNavMesh?.eventGoToNewPoint.AddListener(_lookingForFpp, this);
        _botIdle?.startRotatioCor.AddListener(_stopAllCors, this);
    }

    protected override void OnStart()
    {
        // Recorded from the first frame, for the replay after a catch.
        _globalManager?.CatchReplay?.Watch(this, eyesForRaycast, headOfFpp?.transform);
        // The first destination was given before this catcher listened for new ones: it starts
        // looking on its first walk all the same.
        if (!_lookOutStarted && !_chasing) lookingForFpp();
    }

    protected override void OnDisable()
    {
        if (_pausedForAd) { Time.timeScale = 1f; _pausedForAd = false; }
        CatchSupport.End(this);
        _globalManager?.DangerMarks?.Lost(this);
        _chasing = false;
    }

    protected override void OnDestroy()
    {
        _aiNavMesh?.eventGoToNewPoint.RemoveListener(_lookingForFpp);
        _botIdle?.startRotatioCor.RemoveListener(_stopAllCors);
    }

    // ---- what others call ----------------------------------------------------------------------

    /// <summary>A new destination: look out for the player on the way.</summary>
    public void lookingForFpp()
    {
        if (_globalManager == null || !isActiveAndEnabled) return;
        StopAllRoutines();
        _chasing = false;
        _globalManager?.DangerMarks?.Lost(this);
        _lookOutStarted = true;
        _lookOuts.Take().Start(this);
    }

    /// <summary>Settled at an idle waypoint: stop looking, sit down with a sound.</summary>
    public void stopAllCors()
    {
        StopAllRoutines();
        _chasing = false;
        _globalManager?.DangerMarks?.Lost(this);
        _audioSourceSitSound?.Play();
        _audioSourceLegsRun?.SetActive(false);
    }

    /// <summary>Run after the player (also a noise that wakes the catcher, from scene data).</summary>
    public void runToFppPublic()
    {
        if (immunityFromCatching > 0 || _globalManager == null || !isActiveAndEnabled) return;
        StopAllRoutines();
        StartRoutine(runToFpp());
    }

    public void playAudioSourceLegsRun() => _audioSourceLegsRun?.SetActive(true);

    // ---- the look-out --------------------------------------------------------------------------

    private readonly RoutineBodies<LookOut> _lookOuts = new();

    /// <summary>Every second on the way: unless frozen by a fright (which wears off a second at a
    /// time), look for the player and run after him once he is in the cone of sight.</summary>
    private sealed class LookOut : RoutineBody<LightCatcher>
    {
        private GlobalManager _hub = null!;
        private bool _afterFreeze; // the last wait counted a second of the freeze off

        protected override object? Step(int step)
        {
            var c = Owner;
            if (step == 0)
            {
                _hub = c._globalManager!;
                _afterFreeze = false;
                // Only the hunt this catcher started ends with its chase; another catcher's goes on.
                c.EndOwnHunt();
                if (c._pauseBeforeLooking)
                {
                    // Just let go of the player: a moment before looking again, so it does not grab him
                    // again in the same breath.
                    c._pauseBeforeLooking = false;
                    return WaitSample;
                }
            }
            else if (_afterFreeze && c.immunityFromCatching <= 0) c.EndFreeze();
            if (c.immunityFromCatching > 0)
            {
                c.immunityFromCatching--;
                _afterFreeze = true;
                return WaitSample;
            }
            _afterFreeze = false;
            if (!_hub.IsSafeHided && CatchSupport.PlayerIsFree(_hub, c))
            {
                c.Look();
                if (c._sight == SightResult.Player && c.eyesForRaycast != null)
                {
                    var angle = CatcherSight.ViewAngle(c.eyesForRaycast.position, c.eyesForRaycast.forward, c.Head);
                    if (CatcherSight.InCone(angle, c.ViewAngle))
                    {
                        if (Log.Enabled) Log.Info("Угол: " + angle);
                        _hub.DangerMarks?.Seen(c);
                        c.runToFppPublic();
                        return End;
                    }
                }
            }
            return WaitSample;
        }
    }

    private void EndOwnHunt()
    {
        if (!_huntIsMine) return;
        _huntIsMine = false;
        _globalManager?.StopHunting(false);
    }

    // ---- the chase -----------------------------------------------------------------------------

    private IEnumerator runToFpp()
    {
        var hub = _globalManager!;
        _chasing = true;
        hub.StartHunting(ShowsFirstSighting);
        _huntIsMine = true;
        _audioSourceStaySound?.Play();
        howManySeeThrowTheWall = 0;
        _aiNavMesh?.setPontFreeSpecial();
        _animator?.SetBool("isSleeping", false);
        if (_navMeshAgent == null || _navMeshAgent.velocity.LengthSquared() < 1e-10f)
        {
            // Standing (or asleep): it gets up first.
            _animator?.Play("IdleChest");
            var clips = _animator?.GetCurrentAnimatorClipInfo(0).Length ?? 0;
            if (clips > 0) yield return new WaitForSeconds(WakeSecondsPerClip * clips);
        }
        SetAgentEnabled(true);
        SetSpeed(ChaseSpeed);
        while (true)
        {
            if (howManySeeThrowTheWall >= BlindSamples)
            {
                // Lost him: back to the route; the new destination restarts the look-out.
                _chasing = false;
                hub.DangerMarks?.Lost(this);
                _aiNavMesh?.GoToPosition2Public();
                yield break;
            }
            howManySeeThrowTheWall++;
            SetSpeed(ChaseSpeed);
            if (_navMeshAgent != null && _navMeshAgent.isActiveAndEnabled) _navMeshAgent.SetDestination(PlayerPosition);
            var toPlayer = Vector3.Distance(transform.position, Head);
            hub.CalculateDistanceToChildren(toPlayer);
            if (toPlayer < StepsHeardWithin && _audioSourceLegsRun is { activeInHierarchy: true }) hub.Captions?.Say(CaptionKind.Steps, transform.position);
            Look();
            if (_sight == SightResult.Player) hub.DangerMarks?.Seen(this);
            else hub.DangerMarks?.Lost(this);
            if (_sight == SightResult.Nothing) { yield return WaitChaseSample; continue; }
            if (_sight == SightResult.Player) howManySeeThrowTheWall = 0;
            if (Vector3.Distance(PlayerPosition, transform.position) >= CatchReach) { yield return WaitChaseSample; continue; }

            // Contact.
            if (hub.IsSafeHided)
            {
                howManySeeThrowTheWall = BlindSamples;
                SetAgentEnabled(false);
                _animator?.Play("Defeated");
                _audioSourceLegsRun?.SetActive(false);
                _audioSourceSniffSound?.Play();
                yield return WaitSniff;
                _audioSourceSniffSound?.Stop();
                _audioSourceLegsRun?.SetActive(true);
                SetAgentEnabled(true);
                _chasing = false;
                _aiNavMesh?.GoToPosition2Public();
                yield break;
            }
            if (!CatchSupport.PlayerIsFree(hub, this) || !CatchSupport.TryBegin(this))
            {
                // Somebody else has him already: give this chase up.
                howManySeeThrowTheWall = BlindSamples;
                yield return WaitChaseSample;
                continue;
            }
            if (hub.IsMobileVersion)
            {
                if (!CatchSupport.IsInterstitialAvailable(SecondsBetweenInterstitials))
                {
                    // An interstitial was shown a moment ago: the player escapes without one.
                    LetGo(CatchSupport.SinceLastInterstitial().Seconds);
                    yield break;
                }
                var panel = hub.CatchedAdsPanel;
                if (panel != null)
                {
                    panel.SetActive(true);
                    Time.timeScale = 0f;
                    _pausedForAd = true;
                    yield return new WaitUntil(() => !panel.activeSelf || panel.isDestroyed);
                    _pausedForAd = false;
                    if (CatchSupport.DidWatchTheAds(panel) == 1)
                    {
                        LetGo(FreezeSecondsAfterAd);
                        yield break;
                    }
                    Time.timeScale = 1f;
                }
                else Log.Warning($"{sceneObject.Path}: the scene has no catch advertisement panel; the catch goes on");
            }
            yield return TheCatch();
            yield break;
        }
    }

    /// <summary>
    /// The player escapes: the hunt ends and the catcher walks on, frozen for
    /// <paramref name="freezeSeconds"/> first. A freeze of 0 s freezes nothing: the catcher walks
    /// straight on (and takes a moment before it looks again), so it never stands stuck at speed 0
    /// nor grabs the player again at once.
    /// </summary>
    private void LetGo(int freezeSeconds)
    {
        CatchSupport.End(this);
        SetAgentEnabled(true);
        _huntIsMine = false;
        _globalManager!.StopHunting(false);
        Time.timeScale = 1f;
        _chasing = false;
        immunityFromCatching = Math.Max(0, freezeSeconds);
        if (immunityFromCatching == 0)
        {
            _pauseBeforeLooking = true;
            SetSpeed(walkSpeed);
            _aiNavMesh?.GoToPosition2Public();
            return;
        }
        _aiNavMesh?.GoToPosition2Public();
        randomInstantiateAfterAdsShown();
    }

    private IEnumerator TheCatch()
    {
        var hub = _globalManager!;
        hub.DangerMarks?.Lost(this);
        _audioSourceSpeak?.SetActive(true);
        SetAgentEnabled(false);
        hub.MainCamera?.SetActive(false);
        _securityCatchCamera?.SetActive(true);
        _animator?.Play("CatchTheChildren");
        TeleportPlayer();
        var clips = _securityCatchCamera?.GetComponent<Animator>()?.GetCurrentAnimatorClipInfo(0).Length ?? 1;
        yield return new WaitForSeconds(CatchSecondsPerClip * Math.Max(1, clips));
        // "How was I seen?" before the player stands up.
        if (hub.CatchReplay != null) yield return hub.CatchReplay.PlayFor(this);
        CatchSupport.StandUp(hub);
        _securityCatchCamera?.SetActive(false);
        // The main camera comes back with the stand-up; a scene whose player has no second camera
        // gets it back here.
        if (hub.SecondCamera == null) hub.MainCamera?.SetActive(true);
        SetAgentEnabled(true);
        CatchSupport.End(this);
        _chasing = false;
        _aiNavMesh?.GoToPosition2Public();
        _audioSourceSpeak?.SetActive(false);
        AfterCatch();
    }

    /// <summary>The freeze: the catcher stands in its catching pose under a freeze effect picked at
    /// random; the look-out counts it down.</summary>
    private void randomInstantiateAfterAdsShown()
    {
        _audioSourceLegsRun?.SetActive(false);
        SetSpeed(0f);
        if (_animator != null)
        {
            _animator.speed = 0f;
            _animator.Play("CatchTheChildren", 0, 0.2f);
        }
        var list = gameObjectsToInstantiateOnImmunityFromCatching;
        if (list.Count == 0) return;
        var template = list[engine.Random.Range(0, list.Count)];
        if (template == null) return;
        var copy = SceneObject.Instantiate(template, transform.position, transform.rotation);
        lastGameObjectInstantiatedForImmunityFromCatching = copy;
        copy.GetComponent<CallScriptEvent>()?.CallVoid.Invoke();
    }

    private void EndFreeze()
    {
        SetSpeed(walkSpeed);
        if (_animator != null) _animator.speed = 1f;
        lastGameObjectInstantiatedForImmunityFromCatching?.GetComponent<CallScriptEvent>()?.CallVoid2.Invoke();
        _audioSourceLegsRun?.SetActive(true);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private Vector3 PlayerPosition => _globalManager?.Fpp?.transform.position ?? transform.position;

    private Vector3 Head => CatchSupport.HeadOrBody(headOfFpp, PlayerPosition, ref _warnedNoHead, this);

    private void Look()
    {
        _sight = eyesForRaycast == null ? SightResult.Nothing : CatcherSight.Look(eyesForRaycast.position, Head, ViewDistance, out hit);
        isHit = _sight != SightResult.Nothing;
    }

    private void SetSpeed(float v)
    {
        if (_navMeshAgent != null) _navMeshAgent.speed = v;
    }

    private void SetAgentEnabled(bool on)
    {
        if (_navMeshAgent != null && _navMeshAgent.enabled != on) _navMeshAgent.enabled = on;
    }

    private void TeleportPlayer() => CatchSupport.PutPlayerAt(_globalManager, pointToTeleportFpp);
}
