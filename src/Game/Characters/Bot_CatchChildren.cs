using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The security guard's catcher. One endless routine samples the scene, once a second on patrol
/// and sixty times a second in a chase: a player carrying a forbidden item (or any player once a
/// hunt is on) inside the view cone with a clear view ray starts the hunt; the guard runs after
/// him, keeps running a few samples to where he is after losing sight of him, gives up at the end
/// of his path, and catches within 2.5 units: the catch camera films it, the player stands up at
/// the return point and his forbidden items go back to where they were found. A security camera
/// can call him, a thrown item stuns him, and on the phone the player may watch an advertisement
/// to escape while the guard stands frozen.
/// </summary>
public sealed class Bot_CatchChildren : Component
{
    /// <summary>An item that stuns the guard when it hits him, and for how long.</summary>
    [SceneData]
    public sealed class ItemToAttack
    {
        public string nameOfGameObjectInItemF = "";
        public float timeToStay;
    }

    public const float CatchDistance = 2.5f;
    public const float ArrivedDistance = 1.5f;
    public const float GiveUpSeconds = 3.75f;
    public const float DefaultStunSeconds = 8f;
    public const float StunStep = 0.3f;
    public const float CatchSeconds = 0.7f;
    public const int FreezeSecondsAfterAd = 70;
    public const int BlindSamplesAfterPoliceCall = 20;
    public const float WalkSpeedAfterFreeze = 2.5f;
    public const float ChaseSampleSeconds = 0.016f;
    public const float PatrolSampleSeconds = 1f;
    /// <summary>The purple key is never a weapon: thrown at the guard it goes back where it was found.</summary>
    public const string KeyThatNeverStuns = "Key_Vertical_Purple";

    // ---- scene-set ---------------------------------------------------------------------------
    public Transform? eyesForRaycast;
    public SceneObject? headOfFpp;
    public SceneObject? pointToTeleportFpp;
    public SceneObject? navMeshJumps;
    public AudioClip? _angrySound;
    public List<SceneObject> gameObjectsToInstantiateOnImmunityFromCatching = new();
    public bool isOneTimeCatched;
    public SceneEvent onOneTimeCatchedEvent = new();
    public SceneObject? soundAfterAttack;
    public SceneObject? starsAfterAttack;
    public int howMaxManySeeThrowTheWall = 1;
    public List<ItemToAttack> itemsToAttack = new();

    // ---- fixed -------------------------------------------------------------------------------
    public readonly float MaxViewingAngle = CatcherSight.MaxViewingAngle;
    public readonly float maxViewDistance = CatcherSight.MaxViewDistance;
    private float delayBeforeBlinking = PatrolSampleSeconds;
    private float _maxSpeedOnRun = 8.3f;

    // ---- runtime -----------------------------------------------------------------------------
    private GlobalManager? _globalManager;
    private FastInventory? _fastInventory;
    private NavMeshAgent? _navMeshAgent;
    private AINavMesh? _aiNavMesh;
    private Animator? _animator;
    private AudioSource? _audioSource;
    private SceneObject? _securityCatchCamera;
    public int howManySeeThrowTheWall;
    public RaycastHit hit;
    public bool isHit;
    private SightResult _sight;
    public bool isCallPolice;
    public bool stopCatching;
    public bool isAttacked;
    public float speedOfNavMeshAgentBeforeAttackWithItemF;
    public float timeToStopAfterAttack;
    public readonly List<string> namesOfGameObjectInItemF = new();
    private readonly List<SceneObject> _prohibitedGameObjectsAtStartCatch = new();
    private readonly List<SceneObject> _prohibitedGameObjectsAtEnd = new();
    private readonly List<SceneObject> _confiscated = new();
    private int immunityFromCatching;
    private SceneObject? lastGameObjectInstantiatedForImmunityFromCatching;
    private int _currentIndexOfLastFreeze;
    private bool isStartHuntingFirstTime = true;
    private bool _finished;
    /// <summary>A security camera sent him: he runs to the player without seeing him.</summary>
    private bool _heardCall;
    /// <summary>Steps are heard this close.</summary>
    public const float StepsHeardWithin = 20f;
    private bool _pausedForAd;
    private bool _warnedNoHead;
    private bool _warnedOffMesh;
    private Routine? _detection;

    private static readonly WaitForSeconds WaitChase = new(ChaseSampleSeconds);
    private static readonly WaitForSeconds WaitPatrol = new(PatrolSampleSeconds);
    private static readonly WaitForSeconds WaitStun = new(StunStep);
    private static readonly WaitForSeconds WaitSecond = new(1f);
    private static readonly WaitForSeconds WaitGiveUp = new(GiveUpSeconds);
    private static readonly WaitForSeconds WaitCatch = new(CatchSeconds);

    public int ImmunityFromCatching { get => immunityFromCatching; set => immunityFromCatching = value; }
    public float MAXSpeedOnRun { get => _maxSpeedOnRun; set => _maxSpeedOnRun = value; }
    public float DelayBeforeBlinking => delayBeforeBlinking;
    /// <summary>True once a one-time catcher has made its catch: it watches no more.</summary>
    public bool IsFinished => _finished;
    public SightResult LastSight => _sight;

    // What the chosen difficulty makes of the guard's own values; Classic leaves them as they are.
    public float ViewDistance => Difficulty.Current.viewDistance;
    public float ViewAngle => Difficulty.Current.viewAngle;
    public float ChaseSpeed => Difficulty.Current.ChaseSpeed(_maxSpeedOnRun);
    public int BlindSamples => Difficulty.Current.BlindSamples(howMaxManySeeThrowTheWall);
    public float CatchReach => Difficulty.Current.CatchDistance(CatchDistance);
    public NavMeshAgent? Agent => _navMeshAgent;
    public int CurrentIndexOfLastFreeze => _currentIndexOfLastFreeze;
    public SceneObject? LastFreezeEffect => lastGameObjectInstantiatedForImmunityFromCatching;

    // ---- creation ----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        namesOfGameObjectInItemF.Clear();
        foreach (var item in itemsToAttack) namesOfGameObjectInItemF.Add(item?.nameOfGameObjectInItemF ?? "");
        _audioSource = sceneObject.FindChild("AudioSourceToSpeak", true)?.GetComponent<AudioSource>();
        _securityCatchCamera = sceneObject.FindChild("CameraCatch", true);
        _animator = GetComponent<Animator>();
        _aiNavMesh = GetComponent<AINavMesh>();
        _navMeshAgent = GetComponent<NavMeshAgent>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _fastInventory = _globalManager?.FastInventory;
        if (_globalManager == null) Log.Warning($"{sceneObject.Path}: no GlobalManager in the scene; the guard watches nobody");
    }

    protected override void OnEnable()
    {
        if (!_finished && _globalManager != null) _detection = StartRoutine(checkDetection());
    }

    // Recorded from the first frame, for the replay after a catch.
    protected override void OnStart() => _globalManager?.CatchReplay?.Watch(this, eyesForRaycast, headOfFpp?.transform);

    protected override void OnDisable()
    {
        // A guard switched off while the game waits for the advertisement panel must not leave
        // the game paused, nor hold on to a catch.
        if (_pausedForAd) { Time.timeScale = 1f; _pausedForAd = false; }
        CatchSupport.End(this);
        _globalManager?.DangerMarks?.Lost(this);
        _heardCall = false;
        _detection = null;
    }

    // ---- what others call ----------------------------------------------------------------------

    /// <summary>A security camera asks the guard to come: only for a player with a forbidden item,
    /// and not in the pause just after a catch.</summary>
    public void callPoliceToFppPosition()
    {
        if (_fastInventory != null && _fastInventory.IsHavingProhibitedItems && !stopCatching) isCallPolice = true;
    }

    public void callPoliceToFppPositionFast() => isCallPolice = true;

    /// <summary>Whether a ray from the eyes toward the player's body reaches the player.</summary>
    public bool didSeeTheFppHiding()
    {
        var fpp = _globalManager?.Fpp;
        if (fpp == null || eyesForRaycast == null) return false;
        return CatcherSight.Look(eyesForRaycast.position, fpp.transform.position, ViewDistance, out hit) == SightResult.Player;
    }

    /// <summary>A thrown item touched the guard's attack trigger: a flying item stuns him.</summary>
    public void AttackByItemF(Collider other)
    {
        if (other == null) return;
        var item = other.sceneObject.GetComponent<ItemF>();
        if (item == null || !item.IsFlying) return;
        if (!isAttacked && _navMeshAgent != null) speedOfNavMeshAgentBeforeAttackWithItemF = _navMeshAgent.speed;
        float seconds;
        var i = namesOfGameObjectInItemF.IndexOf(item.nameOfObject);
        if (i >= 0) seconds = itemsToAttack[i].timeToStay;
        else if (item.nameOfObject == KeyThatNeverStuns)
        {
            item.setToSpawnParams();
            return;
        }
        else seconds = DefaultStunSeconds;
        timeToStopAfterAttack = seconds;
        if (_navMeshAgent != null) _navMeshAgent.speed = 0f;
        soundAfterAttack?.SetActive(true);
        starsAfterAttack?.SetActive(true);
        _animator?.Play("Dizzy Idle");
        isAttacked = true;
    }

    /// <summary>Two seconds after a catch or a watched advertisement the guard listens to the
    /// security cameras again.</summary>
    public void changeStopCatching() => stopCatching = false;

    // ---- the detection loop --------------------------------------------------------------------

    private IEnumerator checkDetection()
    {
        howManySeeThrowTheWall = BlindSamples;
        while (true)
        {
            var hub = _globalManager!;

            // 1. Stunned by a thrown item: stand still for the stun, then go on as before.
            if (isAttacked)
            {
                var passes = 0;
                while (StunStep * passes < timeToStopAfterAttack)
                {
                    SetSpeed(0f);
                    yield return WaitStun;
                    passes++;
                }
                isAttacked = false;
                soundAfterAttack?.SetActive(false);
                starsAfterAttack?.SetActive(false);
                var v = speedOfNavMeshAgentBeforeAttackWithItemF;
                _animator?.Play(CatcherSight.StateForSpeed(v));
                SetSpeed(v);
            }

            // 2. Frozen after a watched advertisement: count the seconds down, nothing else.
            if (immunityFromCatching > 0)
            {
                isCallPolice = false;
                immunityFromCatching--;
                yield return WaitSecond;
                if (immunityFromCatching <= 0)
                {
                    SetSpeed(WalkSpeedAfterFreeze);
                    if (_animator != null) _animator.speed = 1f;
                    lastGameObjectInstantiatedForImmunityFromCatching?.GetComponent<CallScriptEvent>()?.CallVoid2.Invoke();
                }
                continue;
            }

            KeepOnMesh();

            // 3. The view ray.
            Look();
            var arrived = DestinationReached();
            if ((_sight == SightResult.Obstacle && arrived && hub.IsHunting) || (_sight == SightResult.Nothing && arrived))
            {
                Log.Info(_sight == SightResult.Obstacle ? "DD3" : "DD2");
                yield return GiveUp();
                yield return Wait(delayBeforeBlinking);
                continue;
            }

            // 4. Spot the player: only one with a forbidden item, unless a hunt is on.
            var seenNow = false;
            if ((_fastInventory != null && _fastInventory.IsHavingProhibitedItems) || hub.IsHunting)
            {
                Log.Info("DD1");
                var d = Vector3.Distance(Eyes, Head);
                if (Log.Enabled) Log.Info("Расстояние: " + d);
                if (d < ViewDistance)
                {
                    if (Log.Enabled) Log.Info("Угол атаки подходит " + d);
                    hub.CalculateDistanceToChildren(d);
                    var a = CatcherSight.ViewAngle(Eyes, eyesForRaycast!.forward, Head);
                    if (CatcherSight.InCone(a, ViewAngle) && isHit)
                    {
                        if (Log.Enabled) Log.Info("Столкнулся с: " + hit.collider.sceneObject.name);
                        // A player being caught by someone else, or still getting up, is left alone.
                        if (_sight == SightResult.Player && !hub.IsHided && CatchSupport.PlayerIsFree(hub, this))
                        {
                            howManySeeThrowTheWall = BlindSamples;
                            seenNow = true;
                            _heardCall = false;
                            if (isStartHuntingFirstTime)
                            {
                                if (_fastInventory != null) _prohibitedGameObjectsAtStartCatch.AddRange(_fastInventory.ProhibitedItemsInHand);
                                hub.StartHunting(true);
                                isStartHuntingFirstTime = false;
                                if (navMeshJumps != null && !navMeshJumps.activeSelf) navMeshJumps.SetActive(true);
                            }
                            _aiNavMesh?.setPontFreeSpecial();
                            delayBeforeBlinking = ChaseSampleSeconds;
                            SetSpeed(ChaseSpeed);
                            setFppToDestination();
                        }
                    }
                }
            }

            if (seenNow) hub.DangerMarks?.Seen(this);
            else if (!_heardCall || !hub.IsHunting) hub.DangerMarks?.Lost(this);

            if (!hub.IsHunting)
            {
                // 5. No hunt: back to the slow samples.
                delayBeforeBlinking = PatrolSampleSeconds;
            }
            else
            {
                // 6. Within reach?
                var runUpkeep = true;
                if (Vector3.Distance(Eyes, Head) < CatchReach && CatchSupport.PlayerIsFree(hub, this))
                {
                    if (hub.IsHided && hub.IsSafeHided)
                    {
                        // A hiding place that protects: he stands and searches.
                    }
                    else if (hub.IsHided)
                    {
                        // A hiding place that does not protect: he pulls the player out.
                        if (CatchSupport.TryBegin(this))
                        {
                            TeleportPlayer();
                            StopHidingSequence();
                            yield return TheCatch(oneTimeTest: false);
                        }
                    }
                    else if (hub.IsMobileVersion && !isOneTimeCatched && CatchSupport.TryBegin(this))
                    {
                        var watched = false;
                        yield return OfferAdvertisement(w => watched = w);
                        if (watched)
                        {
                            CatchSupport.End(this);
                            isStartHuntingFirstTime = true;
                            hub.StopHunting(false);
                            _aiNavMesh?.GoToPosition2Public();
                            if (navMeshJumps != null && navMeshJumps.activeSelf) navMeshJumps.SetActive(false);
                            stopCatching = true;
                            Invoke(nameof(changeStopCatching), 2f);
                            immunityFromCatching = FreezeSecondsAfterAd;
                            Time.timeScale = 1f;
                            sequentialInstantiateAfterAdsShown();
                            runUpkeep = false;
                        }
                        else
                        {
                            TeleportPlayer();
                            yield return TheCatch(oneTimeTest: true);
                        }
                    }
                    else if (CatchSupport.TryBegin(this))
                    {
                        TeleportPlayer();
                        yield return TheCatch(oneTimeTest: true);
                    }
                    if (_finished) yield break;
                }
                if (!runUpkeep) continue;

                // 7. Chase upkeep.
                if (DestinationReached())
                {
                    _heardCall = false;
                    hub.DangerMarks?.Lost(this);
                    SetAgentEnabled(false);
                    PlayAngry();
                    _animator?.Play("Defeated");
                    hub.StopHunting(false);
                    yield return WaitGiveUp;
                    Resume();
                }
                else if (isHit)
                {
                    BlindSample();
                    if (_navMeshAgent != null && _navMeshAgent.GetAreaCost(4) != 2f) _navMeshAgent.SetAreaCost(4, 2f);
                    var D = Vector3.Distance(transform.position, PlayerPosition);
                    if (D < StepsHeardWithin && _navMeshAgent is { isActiveAndEnabled: true, speed: > 1f }) hub.Captions?.Say(CaptionKind.Steps, transform.position);
                    if (_navMeshAgent != null)
                        SetSpeed(CatcherSight.SpeedByDistance(D, _sight != SightResult.Player, _navMeshAgent.speed, ChaseSpeed));
                }
            }

            // 8. A call from a security camera.
            if (stopCatching) isCallPolice = false;
            else if (isCallPolice && !hub.IsHunting)
            {
                isCallPolice = false;
                _aiNavMesh?.setPontFreeSpecial();
                SetSpeed(ChaseSpeed);
                setFppToDestination();
                delayBeforeBlinking = ChaseSampleSeconds;
                navMeshJumps?.SetActive(true);
                hub.IsHunting = true;
                _heardCall = true;
                hub.DangerMarks?.Heard(this);
                howManySeeThrowTheWall = BlindSamplesAfterPoliceCall;
                if (isHit) BlindSample();
            }

            // 11. Until the next sample.
            yield return Wait(delayBeforeBlinking);
        }
    }

    private static WaitForSeconds Wait(float seconds) => seconds <= ChaseSampleSeconds ? WaitChase : WaitPatrol;

    /// <summary>Out of sight but still in his mind: run to where the player is now, for as many
    /// samples as he has left.</summary>
    private void BlindSample()
    {
        if (_sight == SightResult.Obstacle && howManySeeThrowTheWall > 0)
        {
            SetSpeed(ChaseSpeed);
            howManySeeThrowTheWall--;
            setFppToDestination();
        }
    }

    /// <summary>Step 9: the guard stops, is angry for a while and goes back to his route.</summary>
    private IEnumerator GiveUp()
    {
        var hub = _globalManager!;
        hub.IsHunting = false;
        _heardCall = false;
        hub.DangerMarks?.Lost(this);
        isCallPolice = false;
        stopCatching = false;
        SetAgentEnabled(false);
        PlayAngry();
        _animator?.Play("Defeated");
        hub.StopHunting(false);
        yield return WaitGiveUp;
        Resume();
    }

    /// <summary>Step 10: back on the route.</summary>
    private void Resume()
    {
        SetAgentEnabled(true);
        _aiNavMesh?.GoToPosition2Public();
        if (navMeshJumps != null && navMeshJumps.activeSelf) navMeshJumps.SetActive(false);
        isStartHuntingFirstTime = true;
    }

    private void PlayAngry()
    {
        if (_angrySound != null) _globalManager!.playSound(_angrySound, false, _audioSource);
    }

    // ---- the catch -----------------------------------------------------------------------------

    /// <summary>The catch advertisement panel: the game stands still until the panel closes;
    /// <paramref name="result"/> learns whether the player watched an ad.</summary>
    private IEnumerator OfferAdvertisement(Action<bool> result)
    {
        var panel = _globalManager!.CatchedAdsPanel;
        if (panel == null)
        {
            Log.Warning($"{sceneObject.Path}: the scene has no catch advertisement panel; the catch goes on");
            result(false);
            yield break;
        }
        panel.SetActive(true);
        Time.timeScale = 0f;
        _pausedForAd = true;
        // Checked every frame: game time stands still meanwhile.
        yield return new WaitUntil(() => !panel.activeSelf || panel.isDestroyed);
        _pausedForAd = false;
        var watched = CatchSupport.DidWatchTheAds(panel) == 1;
        if (!watched) Time.timeScale = 1f;
        result(watched);
    }

    private IEnumerator TheCatch(bool oneTimeTest)
    {
        var hub = _globalManager!;
        _heardCall = false;
        hub.DangerMarks?.Lost(this);
        SetAgentEnabled(false);
        if (hub.Interactive != null) hub.Interactive.isEPressLocked = true;
        _animator?.Play("CatchTheChildren");
        if (hub.MouseLook != null) hub.MouseLook.status = false;
        hub.MainCamera?.SetActive(false);
        _securityCatchCamera?.SetActive(true);
        yield return WaitCatch;

        if (oneTimeTest && isOneTimeCatched)
        {
            _finished = true;
            CatchSupport.End(this);
            if (onOneTimeCatchedEvent.GetPersistentEventCount() > 0 || onOneTimeCatchedEvent.ListenerCount > 0)
            {
                onOneTimeCatchedEvent.Invoke();
                yield break;
            }
            // Nothing takes over after the catch: the player must not stay frozen.
            Log.Warning($"{sceneObject.Path}: a one-time catch without an event to take over; the player stands up instead");
        }

        // "How was I seen?" before the player stands up.
        if (hub.CatchReplay != null) yield return hub.CatchReplay.PlayFor(this);
        hub.MainCamera?.SetActive(true);
        _securityCatchCamera?.SetActive(false);
        SetAgentEnabled(true);
        TeleportPlayer();
        CatchSupport.StandUp(hub);

        if (_fastInventory != null) _prohibitedGameObjectsAtEnd.AddRange(_fastInventory.ProhibitedItemsInHand);
        setProhibitedItemsToSpawnParameters();
        if (oneTimeTest) StopHidingSequence();

        isStartHuntingFirstTime = true;
        hub.StopHunting(true);
        _aiNavMesh?.GoToPosition2Public();
        if (navMeshJumps != null && navMeshJumps.activeSelf) navMeshJumps.SetActive(false);
        stopCatching = true;
        Invoke(nameof(changeStopCatching), 2f);
        CatchSupport.End(this);
        if (_finished) yield break;
    }

    /// <summary>
    /// Takes the forbidden items: those carried when the hunt began and those carried now leave
    /// the quick inventory and go back to where they were found. The lists are emptied, so an
    /// item the player has since put away or used is left alone at the next catch.
    /// </summary>
    public void setProhibitedItemsToSpawnParameters()
    {
        _confiscated.Clear();
        foreach (var o in _prohibitedGameObjectsAtStartCatch) if (o != null && !_confiscated.Contains(o)) _confiscated.Add(o);
        foreach (var o in _prohibitedGameObjectsAtEnd) if (o != null && !_confiscated.Contains(o)) _confiscated.Add(o);
        Log.Info("Отобрано предметов: " + _confiscated.Count);
        _fastInventory?.SafeDeleteProhibitedItemsFromInventory();
        foreach (var o in _confiscated)
        {
            if (o.isDestroyed) continue;
            o.GetComponent<ItemF>()?.setToSpawnParams();
            o.SetActive(true);
        }
        _prohibitedGameObjectsAtStartCatch.Clear();
        _prohibitedGameObjectsAtEnd.Clear();
    }

    /// <summary>The freeze after a watched advertisement: the guard stands in his catching pose
    /// with the next freeze effect over him.</summary>
    private void sequentialInstantiateAfterAdsShown()
    {
        SetSpeed(0f);
        if (_animator != null)
        {
            _animator.speed = 0f;
            _animator.Play("CatchTheChildren", 0, 0.2f);
        }
        var list = gameObjectsToInstantiateOnImmunityFromCatching;
        if (list.Count == 0) return;
        var template = list[_currentIndexOfLastFreeze % list.Count];
        _currentIndexOfLastFreeze = (_currentIndexOfLastFreeze + 1) % list.Count;
        if (template == null) return;
        var copy = SceneObject.Instantiate(template, transform.position, transform.rotation);
        lastGameObjectInstantiatedForImmunityFromCatching = copy;
        copy.GetComponent<CallScriptEvent>()?.CallVoid.Invoke();
    }

    // ---- helpers -------------------------------------------------------------------------------

    private Vector3 Eyes => eyesForRaycast != null ? eyesForRaycast.position : transform.position;

    private Vector3 PlayerPosition => _globalManager?.Fpp?.transform.position ?? transform.position;

    private Vector3 Head => CatchSupport.HeadOrBody(headOfFpp, PlayerPosition, ref _warnedNoHead, this);

    private void Look()
    {
        _sight = eyesForRaycast == null ? SightResult.Nothing : CatcherSight.Look(Eyes, Head, ViewDistance, out hit);
        isHit = _sight != SightResult.Nothing;
    }

    private bool DestinationReached()
    {
        if (_navMeshAgent == null) return false;
        var dest = _navMeshAgent.isActiveAndEnabled ? _navMeshAgent.destination : transform.position;
        return Vector3.Distance(dest, transform.position) < ArrivedDistance;
    }

    /// <summary>Chase: the agent runs to where the player's body is now.</summary>
    public void setFppToDestination()
    {
        if (_navMeshAgent == null) return;
        SetAgentEnabled(true);
        if (_navMeshAgent.isActiveAndEnabled) _navMeshAgent.SetDestination(PlayerPosition);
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

    private void StopHidingSequence()
    {
        _globalManager?.LastGameObjectMoveCameraByWaypoints?.GetComponent<MoveCameraByWaypoints>()?.forcedStop();
    }

    /// <summary>A guard pushed off the walkable floor steps back onto the nearest walkable point.</summary>
    private void KeepOnMesh()
    {
        var agent = _navMeshAgent;
        if (agent == null || !agent.isActiveAndEnabled || agent.isOnNavMesh || agent.isOnOffMeshLink) return;
        if (NavMesh.SamplePosition(transform.position, out var nearest, 10f, NavMesh.AllAreas))
        {
            if (!_warnedOffMesh) Log.Warning($"{sceneObject.Path}: off the walkable floor; back to the nearest walkable point");
            _warnedOffMesh = true;
            agent.Warp(nearest.position);
        }
        else if (!_warnedOffMesh)
        {
            _warnedOffMesh = true;
            Log.Warning($"{sceneObject.Path}: off the walkable floor with no walkable point near; he stays where he is");
        }
    }
}
