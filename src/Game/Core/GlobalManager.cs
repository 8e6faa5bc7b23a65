using System.Collections;
using System.Text;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The per-scene hub on the object tagged "GlobalManager". It holds what scene data sets once
/// (the player's objects, cameras, canvases, menus, ad panels, input objects), the shared runtime
/// flags (hunting, hiding, busy, tutorial day) and the services many components need: the hunting
/// feedback, sound on the player's head, the typed dialogue line, the on-screen buttons to light,
/// forwarding to the task list and analytics, random placement and random strings, and the
/// request to switch scenes. It lives and dies with its scene.
/// </summary>
public sealed class GlobalManager : Component
{
    // ---- references set by the scene -------------------------------------------------------
    public MouseLook? mouseLook;
    public SceneObject? mainCamera;
    public SceneObject? secondCamera;
    public PlayerMovement? playerMovement;
    public SceneObject? mainCanvas;
    public SceneObject? notMainCanvas;
    public SceneObject? fpp;
    public SceneObject? fppPhysics;
    public SceneObject? fppPhysicsCamera;
    public SceneObject? fppSkeletModel;
    public AudioSource? headAudioSource;
    public TextLabel? dialogueTMP;
    public SceneObject? security1;
    public SceneObject? firstTimeSee;
    public SceneObject? heartBeating;
    public Image? fearImage;
    public SceneObject? menuSettings;
    public SceneObject? menuSettingsMobile;
    public SceneObject? cameraSecurityCanvas;
    public SceneObject? sleepTrigger;
    public FastInventory? fastInventory;
    public TasksAtUI? tasksAtUI;
    public TasksAtUI? tasksAtUIMobile;
    public SceneObject? _objectsInHand;
    public TextLabel? secondCameraSmallHint;
    public interactive? _interactive;
    public SceneObject? blinkingWakeUp;
    public Joystick? _joystick;
    public SceneObject? _joystickTouchField;
    public SceneObject? _joystickTouchFieldFullScreen;
    public InputController? inputController;
    public PlayerInput? playerInput;
    public CrashReportInit? crashReportInit;
    public SceneObject? catched_adsPanel;
    public LoadingAdsPanel? loadingAdsPanel;
    public SceneEvent callActionsOnStart = new();
    /// <summary>The object whose children fill the shared pool of spawn points at creation.</summary>
    public SceneObject? gameObjectWithSpawnPoints;

    // ---- values set by the scene -----------------------------------------------------------
    public bool isMobileVersion;
    public bool _isTutorialDay;
    public string nextSceneName = "SampleSceneNight";
    public float playerRating = 100f;
    public List<AudioClip> listOfAudioClips = new();
    public List<string> _mobileButtonsToActivate = new();

    // ---- runtime state ---------------------------------------------------------------------
    public Dictionary<string, MobileButtonVoids> mobileButtonsVoids = new();
    private InterstitialAdController? _interstitialAdController;
    private RewardedAdController? _rewardedAdController;
    private bool _isAdTurnOn = true;
    private int kidsMeet;
    private AudioSource? audioSourceheartBeating;
    private DangerMarks? _dangerMarks;
    private Captions? _captions;
    private CatchReplay? _catchReplay;
    private bool _isHunting;
    private bool isSafeHided;
    private bool isHided;
    private SceneObject? lastGameObjectMoveCameraByWaypoints;
    private bool useAnything;
    private string? bunkerLockPassword;
    public List<SceneObject> spawnPointsForSmallObjects = new();
    public Routine? dialogueCoroutine;
    private bool isKnowAboutPills;
    private TextLabel? _useUiLabel;

    /// <summary>Copied from every hub's <see cref="isMobileVersion"/> at creation; read where no hub is at hand.</summary>
    public static bool isMobileVersionStatic;

    static GlobalManager() => GameStatics.OnReset(() => isMobileVersionStatic = false);

    // ---- properties ------------------------------------------------------------------------
    public MouseLook? MouseLook { get => mouseLook; set => mouseLook = value; }
    public SceneObject? MainCamera { get => mainCamera; set => mainCamera = value; }
    public SceneObject? SecondCamera { get => secondCamera; set => secondCamera = value; }
    public PlayerMovement? PlayerMovement { get => playerMovement; set => playerMovement = value; }
    public SceneObject? MainCanvas { get => mainCanvas; set => mainCanvas = value; }
    public SceneObject? NotMainCanvas { get => notMainCanvas; set => notMainCanvas = value; }
    public SceneObject? Fpp { get => fpp; set => fpp = value; }
    public SceneObject? FppPhysics { get => fppPhysics; set => fppPhysics = value; }
    public SceneObject? FppPhysicsCamera { get => fppPhysicsCamera; set => fppPhysicsCamera = value; }
    public SceneObject? FppSkeletModel { get => fppSkeletModel; set => fppSkeletModel = value; }
    public AudioSource? HeadAudioSource { get => headAudioSource; set => headAudioSource = value; }
    public TextLabel? DialogueTMP => dialogueTMP;
    public SceneObject? Security1 { get => security1; set => security1 = value; }
    public SceneObject? MenuSettings => menuSettings;
    public SceneObject? MenuSettingsMobile { get => menuSettingsMobile; set => menuSettingsMobile = value; }
    public SceneObject? CameraSecurityCanvas { get => cameraSecurityCanvas; set => cameraSecurityCanvas = value; }
    public SceneObject? SleepTrigger { get => sleepTrigger; set => sleepTrigger = value; }
    public FastInventory? FastInventory { get => fastInventory; set => fastInventory = value; }
    public SceneObject? ObjectsInHand { get => _objectsInHand; set => _objectsInHand = value; }
    public TextLabel? SecondCameraSmallHint { get => secondCameraSmallHint; set => secondCameraSmallHint = value; }
    public interactive? Interactive { get => _interactive; set => _interactive = value; }

    private PlayerControl? _playerControl;
    /// <summary>Where the player's control is taken and given back (docs/engine.md, "Taking the player's control").</summary>
    public PlayerControl PlayerControl => _playerControl ??= new PlayerControl(this);
    public SceneObject? BlinkingWakeUp { get => blinkingWakeUp; set => blinkingWakeUp = value; }
    public Joystick? Joystick { get => _joystick; set => _joystick = value; }
    public SceneObject? JoystickTouchField { get => _joystickTouchField; set => _joystickTouchField = value; }
    public SceneObject? JoystickTouchFieldFullScreen { get => _joystickTouchFieldFullScreen; set => _joystickTouchFieldFullScreen = value; }
    public InputController? InputController { get => inputController; set => inputController = value; }
    public PlayerInput? PlayerInput { get => playerInput; set => playerInput = value; }
    public CrashReportInit? CrashReportInit { get => crashReportInit; set => crashReportInit = value; }
    public SceneObject? CatchedAdsPanel { get => catched_adsPanel; set => catched_adsPanel = value; }
    public LoadingAdsPanel? LoadingAdsPanel { get => loadingAdsPanel; set => loadingAdsPanel = value; }

    public bool IsMobileVersion { get => isMobileVersion; set => isMobileVersion = value; }
    public bool IsTutorialDay => _isTutorialDay;
    public string NextSceneName { get => nextSceneName; set => nextSceneName = value; }
    public float PlayerRating { get => playerRating; set => playerRating = value; }
    public List<string> MobileButtonsToActivate { get => _mobileButtonsToActivate; set => _mobileButtonsToActivate = value ?? new(); }
    public InterstitialAdController? InterstitialAdController => _interstitialAdController;
    public RewardedAdController? RewardedAdController => _rewardedAdController;
    public bool IsAdTurnOn { get => _isAdTurnOn; set => _isAdTurnOn = value; }
    public int KidsMeet { get => kidsMeet; set => kidsMeet = value; }
    public bool IsHunting { get => _isHunting; set => _isHunting = value; }
    /// <summary>The marks toward the catchers who see the player.</summary>
    public DangerMarks? DangerMarks => _dangerMarks;
    /// <summary>The captions of the sounds that matter.</summary>
    public Captions? Captions => _captions;
    /// <summary>The recording of the catchers' last seconds, played after a catch.</summary>
    public CatchReplay? CatchReplay => _catchReplay;
    public bool IsSafeHided { get => isSafeHided; set => isSafeHided = value; }
    public bool IsHided { get => isHided; set => isHided = value; }
    public SceneObject? LastGameObjectMoveCameraByWaypoints { get => lastGameObjectMoveCameraByWaypoints; set => lastGameObjectMoveCameraByWaypoints = value; }
    public bool UseAnything { get => useAnything; set => useAnything = value; }
    public string? BunkerLockPassword { get => bunkerLockPassword; set => bunkerLockPassword = value; }
    public bool IsKnowAboutPills { get => isKnowAboutPills; set => isKnowAboutPills = value; }

    /// <summary>The task list of the running build: the mobile one in the mobile build.</summary>
    public TasksAtUI? TasksAtUI
    {
        get => isMobileVersion ? tasksAtUIMobile : tasksAtUI;
        set { if (isMobileVersion) tasksAtUIMobile = value; else tasksAtUI = value; }
    }

    /// <summary>The label found under the object named "UseUI" at the first frame, if any.</summary>
    public TextLabel? UseUiLabel => _useUiLabel;

    // ---- lifecycle -------------------------------------------------------------------------

    protected override void OnCreate()
    {
        // --mobile starts the phone flavour on the desktop in every scene.
        if (GameCommandLine.Mobile) isMobileVersion = true;
        _interstitialAdController = InterstitialAdController.InterstitialControllerStatic;
        _rewardedAdController = RewardedAdController.RewardedControllerStatic;
        isMobileVersionStatic = isMobileVersion;
        // Ads run in the phone build; the desktop build has them only when a setting asks.
        if (!GameServices.AdsWanted(isMobileVersion)) _isAdTurnOn = false;
        audioSourceheartBeating = heartBeating?.GetComponent<AudioSource>();
        // Readable danger, captions and the comfort settings ride on the hub.
        _dangerMarks = GetComponent<DangerMarks>() ?? sceneObject.AddComponent<DangerMarks>();
        _captions = GetComponent<Captions>() ?? sceneObject.AddComponent<Captions>();
        if (GetComponent<ComfortApplier>() == null) sceneObject.AddComponent<ComfortApplier>();
        _catchReplay = GetComponent<CatchReplay>() ?? sceneObject.AddComponent<CatchReplay>();
        // Prompts name keys by their stored words: the authored keys are stored before any first frame.
        if (playerInput != null) ButtonPressController.StoreDefaultBindings(playerInput.actions);
        // The shared pool of spawn points is filled from the children of the object scene data
        // names for it, so small objects land where the level designer put points.
        if (spawnPointsForSmallObjects.Count == 0 && gameObjectWithSpawnPoints != null)
            for (var i = 0; i < gameObjectWithSpawnPoints.childCount; i++)
                spawnPointsForSmallObjects.Add(gameObjectWithSpawnPoints.GetChild(i));
    }

    // A taker destroyed while holding the player's control cannot give it back; the frame does.
    protected override void OnLateUpdate() => _playerControl?.ReleaseDestroyedTakers();

    private static bool _standWhereAskedDone;

    /// <summary>--at on the command line stands the player at a place of the first scene that has
    /// one, once per run (screenshots of a room, a look at a corner).</summary>
    private void StandWhereAsked()
    {
        if (_standWhereAskedDone || fpp == null || GameCommandLine.At is not { } at) return;
        _standWhereAskedDone = true;
        fpp.transform.SetPositionAndRotation(at.position, VectorMath.Euler(0f, at.yaw, 0f));
        if (mouseLook != null) mouseLook.xRotation = at.pitch;
        if (mainCamera != null) mainCamera.transform.localRotation = VectorMath.Euler(at.pitch, 0f, 0f);
        Physics.SyncTransforms();
    }

    protected override void OnStart()
    {
        if (Alive(CrashReportInit.CrashReportInitStatic)) crashReportInit = CrashReportInit.CrashReportInitStatic;
        if (menuSettings != null)
        {
            menuSettings.SetActive(true);
            menuSettings.SetActive(false);
        }
        callActionsOnStart.Invoke();
        try
        {
            var useUi = SceneObject.Find("UseUI", includeInactive: true) ?? throw new InvalidOperationException("no object named UseUI in the scene");
            _useUiLabel = useUi.GetComponent<TextLabel>() ?? throw new InvalidOperationException("UseUI has no text label");
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
        StandWhereAsked();
        if (isMobileVersion && SceneManager.activeSceneBuildIndex != 0)
        {
            secondCameraSmallHint?.sceneObject.SetActive(false);
            _useUiLabel?.sceneObject.SetActive(false);
            fastInventory?.useFromInventoryHint?.SetActive(false);
            tasksAtUI?.sceneObject.SetActive(false);
        }
    }

    /// <summary>Switches the platform log off for the rest of the run. The host already does so
    /// itself once the first scene has loaded (--log keeps it on); this is the hub's operation
    /// for scene events that want it.</summary>
    public static void DisableLoggerOutsideOfEditor() => Log.SwitchOff();

    // ---- hunting feedback ------------------------------------------------------------------

    public void StartHunting(bool isNeedFirstTimeSee)
    {
        _isHunting = true;
        if (mainCamera is { activeInHierarchy: true }) mainCamera.GetComponent<ShakeMainCamera>()?.publicStartShake();
        if (secondCamera is { activeInHierarchy: true }) secondCamera.GetComponent<Shake>()?.publicStartShake();
        heartBeating?.SetActive(true);
        if (heartBeating != null) _captions?.Say(CaptionKind.Heartbeat, null);
        if (isNeedFirstTimeSee) firstTimeSee?.SetActive(true);
    }

    public void StopHunting(bool isCatched)
    {
        _isHunting = false;
        if (mainCamera is { activeInHierarchy: true }) mainCamera.GetComponent<ShakeMainCamera>()?.publicStopShake();
        if (secondCamera is { activeInHierarchy: true }) secondCamera.GetComponent<Shake>()?.publicStopShake();
        firstTimeSee?.SetActive(false);
        heartBeating?.SetActive(false);
        if (fearImage != null) fearImage.color = fearImage.color.WithAlpha(0f);
    }

    /// <summary>The heartbeat pitch and fear alpha for a catcher this far away, and whether the
    /// feedback ends (a catcher that is not hunting and farther than 6 units).</summary>
    public static (float pitch, float alpha, bool switchOff) HuntingFeedback(float distanceToChildren, bool hunting)
    {
        if (hunting) return (1.35f - 0.03f * distanceToChildren, MathF.Max(1.11f - 0.06f * distanceToChildren, 0f), false);
        if (distanceToChildren <= 6f) return (1.35f - 0.07f * distanceToChildren, MathF.Max(1.67f - 0.33f * distanceToChildren, 0f), false);
        return (1f, 0f, true);
    }

    public void CalculateDistanceToChildren(float distanceToChildren)
    {
        if (heartBeating == null || !heartBeating.activeSelf || float.IsNaN(distanceToChildren)) return;
        var (pitch, alpha, off) = HuntingFeedback(distanceToChildren, _isHunting);
        if (audioSourceheartBeating != null) audioSourceheartBeating.pitch = pitch;
        if (!off) _captions?.Say(CaptionKind.Heartbeat, null);
        if (fearImage != null) fearImage.color = fearImage.color.WithAlpha(alpha * ComfortSettings.FearOverlayStrength);
        if (off) heartBeating.SetActive(false);
    }

    // ---- sound and dialogue ----------------------------------------------------------------

    public void playSound(AudioClip? audioClipToPlay, bool waitUntilEndPreviousClip, AudioSource? audioSourceToPlay = null)
    {
        var source = audioSourceToPlay ?? headAudioSource;
        // A sound that need not wait starts at once, without a routine: a routine would only run
        // through to its end as it started.
        if (!waitUntilEndPreviousClip && isActiveAndEnabled) Play(audioClipToPlay, source);
        else StartRoutine(PlaySoundRoutine(audioClipToPlay, waitUntilEndPreviousClip, source));
    }

    private static IEnumerator PlaySoundRoutine(AudioClip? clip, bool wait, AudioSource? source)
    {
        if (source == null) yield break;
        if (wait) yield return new WaitWhile(() => source.isPlaying);
        Play(clip, source);
    }

    private static void Play(AudioClip? clip, AudioSource? source)
    {
        if (source == null) return;
        source.clip = clip;
        source.Play();
    }

    public void playDialoguePublic(string textToDialogue, float pauseBeforeNextChar)
    {
        if (dialogueCoroutine != null) StopRoutine(dialogueCoroutine);
        dialogueCoroutine = StartRoutine(DialogueRoutine(textToDialogue ?? "", pauseBeforeNextChar));
    }

    public void stopDialoguePublic()
    {
        if (dialogueCoroutine != null) StopRoutine(dialogueCoroutine);
        dialogueCoroutine = null;
    }

    private IEnumerator DialogueRoutine(string text, float pause)
    {
        if (dialogueTMP == null) yield break;
        // The whole line is laid out once and its letters shown one by one, so typing makes no
        // garbage and a markup tag is never seen half-typed.
        dialogueTMP.text = text;
        dialogueTMP.maxVisibleCharacters = 0;
        var waitingTime = 0f;
        dialogueTMP.sceneObject.parent?.SetActive(true);
        dialogueTMP.sceneObject.SetActive(true);
        if (!(pause > 0f)) pause = 0.1f;
        var letterPause = new WaitForSeconds(pause);
        var shown = 0;
        foreach (var ch in text)
        {
            if (!char.IsWhiteSpace(ch)) dialogueTMP.maxVisibleCharacters = ++shown;
            waitingTime += 0.07f;
            yield return letterPause;
        }
        dialogueTMP.maxVisibleCharacters = -1;
        yield return new WaitForSeconds(waitingTime);
        dialogueCoroutine = null;
        dialogueTMP.sceneObject.parent?.SetActive(false);
    }

    // ---- flags -----------------------------------------------------------------------------

    public void isSafeHiding()
    {
        isSafeHided = true;
        isHided = true;
    }

    public void KidsMeetPlus(int number)
    {
        kidsMeet += number;
        if (kidsMeet > 3) TasksAtUI?.EditTaskUIText("Edit_S", "Kids", "", -1);
    }

    public void setIntOneToPref(string prefNameToSet) => Prefs.SetInt(prefNameToSet, 1);

    // ---- on-screen buttons -----------------------------------------------------------------

    public void AddToActivateMobileButton(string buttonName)
    {
        if (_mobileButtonsToActivate.Contains(buttonName)) return;
        _mobileButtonsToActivate.Add(buttonName);
        if (mobileButtonsVoids.TryGetValue(buttonName, out var button) && Alive(button)) button.EnableButton();
        // The desktop build shows no on-screen buttons, so only the phone build misses one.
        else if (isMobileVersion) Log.Warning($"No on-screen button is registered as {buttonName}");
    }

    public void RemoveFromActivateMobileButton(string buttonName) => _mobileButtonsToActivate.Remove(buttonName);

    public void ClearActivateMobileButton() => _mobileButtonsToActivate.Clear();

    /// <summary>Lights every registered button on the activation list and dims the others, except
    /// "Button_Crouch", whose state only the crouch lock decides. The dispatcher's pass applies the
    /// list itself (through <see cref="MobileButtonActivation"/>); this is the operation for scene
    /// events and other components.</summary>
    public void ApplyActivationList() => MobileButtonActivation.Apply(this);

    // ---- task list and analytics -----------------------------------------------------------

    public void setClassNameForVoidOnlyInTaskAtUI(string className) { if (TasksAtUI != null) TasksAtUI.classNameForVoidOnly = className; }
    public void setNumberOfRowForVoidOnlyInTaskAtUI(int numberOfRow) { if (TasksAtUI != null) TasksAtUI.numberOfRowForVoidOnly = numberOfRow; }
    public void addNewTaskInTaskAtUI() => TasksAtUI?.addNewTaskFromVoids();
    public void finishTaskInTaskAtUI(string className) => TasksAtUI?.EditTaskUIText("Edit_S", className, "", -1);
    public void SendDataToAnalytics_FromGlobalManager(string stringData) => crashReportInit?.SendDataToAnalytics(stringData);

    // ---- scenes ----------------------------------------------------------------------------

    /// <summary>Loads <see cref="nextSceneName"/> through the scene transition and returns false;
    /// for the to-be-continued ending it loads nothing and returns true.</summary>
    public bool SwitchSceneFromGlobalManager()
    {
        if (nextSceneName == "ToBeContinued") return true;
        SceneTransition.SwitchToScene(nextSceneName);
        return false;
    }

    public void SetLastDateTimeInterstitialAdShownToMinDate()
    {
        var controller = InterstitialAdController.InterstitialControllerStatic;
        if (controller != null) controller.LastDateTimeInterstitialAdShown = DateTime.MinValue;
    }

    // ---- randomness ------------------------------------------------------------------------

    public string RandomStringGenerator(int lenght, string characters)
    {
        if (lenght < 1 || string.IsNullOrEmpty(characters)) return "";
        var sb = new StringBuilder(lenght);
        for (var i = 0; i < lenght; i++) sb.Append(characters[RandomSource.Range(0, characters.Length)]);
        return sb.ToString();
    }

    /// <summary>Moves the object to a point taken out of the shared pool, so each point serves once
    /// per scene. An empty pool leaves the object where it is and says so.</summary>
    public void SpawnAtRandomPosition(SceneObject gameObjectToSpawn)
    {
        spawnPointsForSmallObjects.RemoveAll(p => !Alive(p));
        if (spawnPointsForSmallObjects.Count == 0)
        {
            Log.Warning($"No spawn point left for {gameObjectToSpawn.name}; it stays where it is");
            return;
        }
        var i = RandomSource.Range(0, spawnPointsForSmallObjects.Count);
        var point = spawnPointsForSmallObjects[i];
        spawnPointsForSmallObjects.RemoveAt(i);
        gameObjectToSpawn.transform.SetPositionAndRotation(point.transform.position, point.transform.rotation);
    }

    /// <summary>Moves the object to a random one of the given points; the list is not changed.</summary>
    public void SpawnAtRandomPosition(SceneObject gameObjectToSpawn, List<SceneObject> spawnPoints)
    {
        if (spawnPoints == null || spawnPoints.Count == 0)
        {
            Log.Warning($"No spawn points given for {gameObjectToSpawn.name}; it stays where it is");
            return;
        }
        var point = spawnPoints[RandomSource.Range(0, spawnPoints.Count)];
        gameObjectToSpawn.transform.SetPositionAndRotation(point.transform.position, point.transform.rotation);
    }
}
