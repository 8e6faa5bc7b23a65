/*
 * Runs a task conversation driven by GetTask. The first press starts ChangingTextures, which
 * greets, thinks and adds the task row; later presses offer the held item to SuccessFinishTask,
 * until isTaskEnd turns presses over to Chatter. Beside this, takeTaskFirstTime runs three stored
 * routines that grow the cloud, turn it to the camera and wait for the player to look away; the
 * last of them, waitUntilEndTalking, then shrinks the cloud and lets the character walk on. The
 * two sides meet in shared flags: isTextureChanging holds the cloud open and blocks items, while
 * _isFreeToTalk reports when the spoken line has run its time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// A character who hands out a task. Talked to with "Interact", it greets the player, thinks in a
/// cloud above its head, states the task (a new row on the task list), takes the needed items
/// from the player's hand one by one and strikes the task through once it is done; after that
/// every press plays the next of its chatter lines. Each line is voiced and captioned. A
/// character on its way somewhere stops and turns to the player while it talks and walks on once
/// its cloud has closed again. The interaction dispatcher calls <see cref="GetTask"/> every frame
/// the player looks at a giver that is free to talk.
/// </summary>
public sealed class TakeTask : Component
{
    /// <summary>
    /// The member names are also data: ChangingTextures writes the name into the new task row, and
    /// SuccessFinishTask passes the same names as string literals. Rename both together.
    /// </summary>
    public enum EnumOfTypeObject { InformationPills = 0, PhotoCamera = 1 }

    public const int TaskRow = 149;
    /// <summary>
    /// Indices into textures. Slots 1 to 3 have no constant: ChangingTextures cycles through them
    /// as the thinking pictures and turns back on reaching SlotTask.
    /// </summary>
    public const int SlotGreeting = 0, SlotTask = 4, SlotWrongItem = 5, SlotAccepted = 6,
        SlotPillsDone = 7, SlotCameraDone = 8, FirstNeededItemSlot = 9;
    public const float DistanceToStopForTalk = 4f;
    public const float TypingPause = 0.04f;
    public const float TurnTime = 2f;
    public const float CloseAfterLookingAway = 5f;
    public const float DefaultScaleSpeed = 4f;

    private static readonly WaitForSeconds Wait002 = new(0.02f), Wait04 = new(0.4f), Wait15 = new(1.5f),
        Wait2 = new(2f), Wait5 = new(CloseAfterLookingAway);

    // ---- scene-set ---------------------------------------------------------------------------
    public EnumOfTypeObject gameObjectGive;
    public SceneObject? cloudThink;
    public Animator? faceAnimator;
    public Texture2D[] textures = Array.Empty<Texture2D>();
    public List<AudioClipsAndText> audioClipsAndText = new();
    /// <summary>
    /// Read by position: 0 is the greeting, 1 the statement of the task, 2 the thanks for an
    /// accepted item. A missing entry is silent and counts as 0 s long.
    /// </summary>
    public List<AudioClipsAndText> audioClipsAndTextForTask = new();
    /// <summary>
    /// For a camera task this list is used up: each accepted item is removed, and the empty list
    /// ends the task. For pills one listed item is enough and the list stays as it is.
    /// </summary>
    public List<SceneObject> gameObjectsNeedToFinishTask = new();
    public SceneObject? gameObjectToSetActiveAfterTaskFinish;
    public SceneEvent callVoidOnHelloOneTime = new();
    public bool isTaskEnd;

    // ---- runtime -----------------------------------------------------------------------------
    public string status = "hiding";
    /// <summary>
    /// Picture slot of the item to ask for next. It advances with the number of items accepted, not
    /// with which item it was: 9 at first, 10 after one.
    /// </summary>
    public int needNumber = FirstNeededItemSlot;
    private bool _isFreeToTalk = true;
    public bool isTalking;
    /// <summary>
    /// Counts presses before the task's end. The first press moves it from 0 to 2, so the opening
    /// scene cannot start twice.
    /// </summary>
    private int _timeOfActivation;
    /// <summary>
    /// True while a routine is stepping through pictures. GetTask then takes no item, and
    /// waitUntilEndTalking keeps the cloud open.
    /// </summary>
    public bool isTextureChanging;
    private int _numberOfAudioSource;
    public bool isCallVoidedOnHello;
    /// <summary>
    /// True from the moment StopToTalk switches the agent off until WalkOn; only in between do the
    /// saved destination and speed below have meaning.
    /// </summary>
    private bool _isNavMeshOff;
    private Vector3 _navMeshAgentDestinationBeforeTalk;
    private float _navMeshAgentSpeedBeforeTalk;
    private Vector3 _localScaleOfCloudFromStart, _localPositionOfCloudFromStart;
    public Vector3 startLocalScale = new(0, 0, 0.3f);
    private Routine? scaleCoroutine, waitCoroutine, lookAtMainCameraCoroutine;
    private AudioSource? _audioSourceToTalk;
    private GlobalManager? _globalManager;
    private interactive? _interactive;
    private SceneObject? _mainCamera;
    private AINavMesh? _aiNavMesh;
    private NavMeshAgent? _navMeshAgent;
    private Material? _materialOfCloudThink;
    private Animator? _cloudAnimator;
    private Func<bool>? _talkSourceSilent;

    public bool IsFreeToTalk => _isFreeToTalk;
    public int TimeOfActivation => _timeOfActivation;
    public int NumberOfAudioSource => _numberOfAudioSource;
    public bool IsNavMeshOff => _isNavMeshOff;
    /// <summary>The picture the cloud shows now.</summary>
    public Texture? ShownPicture => _materialOfCloudThink?.mainTexture;

    protected override void OnCreate()
    {
        if (cloudThink != null)
        {
            // Read before the scale is overwritten below: this is the full size the cloud grows
            // to.
            _localScaleOfCloudFromStart = cloudThink.transform.localScale;
            _localPositionOfCloudFromStart = cloudThink.transform.localPosition;
            cloudThink.transform.localScale = Vector3.Zero;
        }
        else Log.Warning($"{sceneObject.Path}: the task giver has no thought cloud");
        // The giver may sit on the character itself or on a child of it that the view ray finds
        // first (a character whose own first component is its walking brain).
        _aiNavMesh = GetComponentInParent<AINavMesh>();
        _navMeshAgent = GetComponentInParent<NavMeshAgent>();
        _audioSourceToTalk = (sceneObject.FindChild("AudioSourceToSpeak", includeInactive: true)
            ?? sceneObject.parent?.FindChild("AudioSourceToSpeak", includeInactive: true))?.GetComponent<AudioSource>();
        if (_audioSourceToTalk == null) Log.Warning($"{sceneObject.Path}: no child \"AudioSourceToSpeak\" with an audio source; the giver speaks silently");
        startLocalScale = new Vector3(0, 0, 0.3f);
        if (cloudThink != null) cloudThink.transform.localScale = startLocalScale;
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        _mainCamera = _globalManager?.mainCamera;
        _interactive = _globalManager?.fpp?.GetComponent<interactive>() ?? _globalManager?._interactive;
        var renderer = cloudThink?.GetComponent<MeshRenderer>();
        _materialOfCloudThink = renderer?.material;
        _cloudAnimator = cloudThink?.GetComponent<Animator>();
        // A missing source counts as silent; otherwise the routines that wait for the end of the
        // speech would never go on.
        _talkSourceSilent = () => _audioSourceToTalk == null || !_audioSourceToTalk.isPlaying;
    }

    protected override void OnDisable()
    {
        _isFreeToTalk = true;
        if (cloudThink != null) cloudThink.transform.localScale = Vector3.Zero;
        // With the status back at "hiding", the next look after a talk opens the cloud again.
        status = "hiding";
        // The routine that would have sent the character on stops with the component; a giver
        // switched off in mid-talk must not leave its character standing for good.
        if (_isNavMeshOff) WalkOn();
    }

    private void WalkOn()
    {
        if (IsTurning) StopTurning();
        if (_navMeshAgent != null && Alive(_navMeshAgent))
        {
            // The agent has to be enabled before it can take a destination, and it gets back the
            // speed it had before the talk.
            _navMeshAgent.enabled = true;
            _navMeshAgent.speed = _navMeshAgentSpeedBeforeTalk;
            _navMeshAgent.SetDestination(_navMeshAgentDestinationBeforeTalk);
        }
        _isNavMeshOff = false;
    }

    // ---- talking -----------------------------------------------------------------------------

    /// <summary>One frame of being looked at; <paramref name="isEpressed"/> is this frame's
    /// "Interact", <paramref name="gameObjectNeedByTask"/> then the item in the player's hand.</summary>
    public void GetTask(bool isEpressed, SceneObject? gameObjectNeedByTask)
    {
        // The hello event fires on the first look, before any press, and only once.
        if (!isCallVoidedOnHello)
        {
            isCallVoidedOnHello = true;
            callVoidOnHelloOneTime.Invoke();
        }
        if (isTaskEnd && isEpressed) Chatter();
        else if (isEpressed)
        {
            PutCloudBack();
            _timeOfActivation++;
            isTalking = true;
            // An item held during this first press is not examined; the player has to press again
            // once the pictures have stopped changing.
            if (_timeOfActivation == 1)
            {
                SetSpeaking(true);
                _timeOfActivation++;
                isTextureChanging = true;
                StartRoutine(ChangingTextures());
            }
            else if (gameObjectNeedByTask != null && _timeOfActivation > 1 && !isTextureChanging)
            {
                // Items are matched by identity with the listed scene objects, not by name or
                // kind.
                if (gameObjectsNeedToFinishTask.Contains(gameObjectNeedByTask))
                {
                    SetSpeaking(true);
                    SuccessFinishTask(gameObjectNeedByTask);
                }
                else
                {
                    Log.Info($"{sceneObject.Path}: {gameObjectNeedByTask.name} is not what the task needs; it stays in the hand");
                    StartRoutine(PlaySmallCoroutineItemNeed(new[] { Slot(SlotWrongItem), Slot(needNumber) }, 2f));
                }
            }
        }
        // isTalking stays set after the first press, so from then on a mere look reopens a closed
        // cloud.
        if (isTalking && status == "hiding") takeTaskFirstTime();
    }

    private void Chatter()
    {
        SetSpeaking(true);
        _numberOfAudioSource++;
        // The index is raised before use, so three lines play as 1, 2, 0, 1. The check also brings
        // it back to 0 when the list is empty.
        if ((uint)_numberOfAudioSource >= (uint)audioClipsAndText.Count) _numberOfAudioSource = 0;
        if (audioClipsAndText.Count > 0)
        {
            var line = audioClipsAndText[_numberOfAudioSource];
            var caption = Speak(line);
            Log.Info("Девочка говорит: " + caption);
            Log.Info("Девочка строка: " + line.textOfAudioClip);
            // The routine waits before it sets _isFreeToTalk, so the false that StopToTalk writes
            // below holds for the length of the line.
            StartRoutine(waitBeforeAudioClipEndAndStopRotationToFPP(line.Length(), TurnTime));
        }
        else
        {
            Log.Info($"{sceneObject.Path}: the giver has no chatter lines");
            StartRoutine(waitBeforeAudioClipEndAndStopRotationToFPP(0f, TurnTime));
        }
        StopToTalk();
        PutCloudBack();
        StartRoutine(PlaySmallCoroutineItemNeed(new[] { Slot(SlotCameraDone) }, 2f));
        takeTaskFirstTime();
    }

    private void PutCloudBack()
    {
        if (cloudThink != null) cloudThink.transform.localPosition = _localPositionOfCloudFromStart;
    }

    private void SetSpeaking(bool on) => faceAnimator?.SetBool("isSpeaking", on);

    /// <summary>Plays the line on the talk source and types its caption; the caption it typed.</summary>
    private string Speak(AudioClipsAndText? line)
    {
        if (line == null) return "";
        var caption = line.Caption();
        var clip = line.Clip();
        // Without a clip the caption is still typed; without a line nothing happens and the result
        // is empty.
        if (clip != null) _globalManager?.playSound(clip, false, _audioSourceToTalk);
        _globalManager?.playDialoguePublic(caption, TypingPause);
        return caption;
    }

    private AudioClipsAndText? TaskLine(int i) => i < audioClipsAndTextForTask.Count ? audioClipsAndTextForTask[i] : null;

    private Texture2D? Slot(int i)
    {
        if ((uint)i < (uint)textures.Length) return textures[i];
        Log.Warning($"{sceneObject.Path}: the thought cloud has no picture in slot {i}");
        return null;
    }

    private void Show(Texture2D? picture)
    {
        // A null picture leaves the last one standing, so an empty slot does not blank the cloud.
        if (_materialOfCloudThink != null && picture != null) _materialOfCloudThink.mainTexture = picture;
    }

    /// <summary>The character stops to talk if it was on its way somewhere farther than 4 units.
    /// One whose walking is switched off (put at his place, like Dima at the piano) is going
    /// nowhere: he is not sent on anywhere after the talk.</summary>
    private void StopToTalk()
    {
        var agent = _navMeshAgent;
        // A missing or disabled agent counts as distance 0, which never stops it. At 6 units from
        // its goal the character stops and turns to the player; at exactly 4, or less, it walks on
        // while it talks.
        var d = agent is { isActiveAndEnabled: true } ? Vector3.Distance(agent.transform.position, agent.destination) : 0f;
        Log.Info("расстояние: " + d.ToString(CultureInfo.InvariantCulture));
        _isFreeToTalk = false;
        if (agent is not { isActiveAndEnabled: true } || !(d > DistanceToStopForTalk && d < 10000f)) return;
        // Saved only for the first stop; a repeated stop before WalkOn must not replace the route
        // to be resumed.
        if (!_isNavMeshOff)
        {
            _navMeshAgentDestinationBeforeTalk = agent.destination;
            _navMeshAgentSpeedBeforeTalk = agent.speed;
        }
        _isNavMeshOff = true;
        agent.enabled = false;
        if (IsTurning) StopTurning();
        _aiNavMesh?.simpleStartRotateToFPP();
    }

    private bool IsTurning => _aiNavMesh?.CorRotationToFpp is { IsRunning: true };

    private void StopTurning() => _aiNavMesh?.simpleStopRotateToFPP();

    /// <summary>
    /// Opens the cloud, or reopens it, on every talk and not only the first. The three routines of
    /// the last opening are stopped first, or an old one would go on shrinking or closing the cloud
    /// while the new ones open it.
    /// </summary>
    private void takeTaskFirstTime()
    {
        if (cloudThink == null) return;
        if (_cloudAnimator != null) _cloudAnimator.enabled = true;
        StopStored(ref scaleCoroutine);
        StopStored(ref waitCoroutine);
        StopStored(ref lookAtMainCameraCoroutine);
        // Only a flat cloud gets the starting scale; one caught while shrinking grows on from its
        // present size.
        if (cloudThink.transform.localScale.X == 0f) cloudThink.transform.localScale = startLocalScale;
        cloudThink.SetActive(true);
        var grow = ShowByLerpScaleGameObject(cloudThink, _localScaleOfCloudFromStart, -0.1f);
        var wait = waitUntilEndTalking();
        var look = lookAtMainCamera();
        lookAtMainCameraCoroutine = StartRoutine(look);
        scaleCoroutine = StartRoutine(grow);
        status = "opening";
        // Started last, because this routine stops the two handles stored above when it closes the
        // cloud.
        waitCoroutine = StartRoutine(wait);
    }

    private void StopStored(ref Routine? r)
    {
        if (r != null) StopRoutine(r);
        r = null;
    }

    /// <summary>
    /// The opening scene on a fixed clock: greeting picture for 2 s, thinking for 3.6 s, task
    /// picture for 1.5 s, then the first needed item. The item and the task row thus come about 7.1
    /// s after the press, however long the recordings are.
    /// </summary>
    private IEnumerator ChangingTextures()
    {
        var greeting = TaskLine(0);
        var statement = TaskLine(1);
        // One wait covers both lines, so the giver is not free again between greeting and
        // statement.
        StartRoutine(waitBeforeAudioClipEndAndStopRotationToFPP((greeting?.Length() ?? 0f) + (statement?.Length() ?? 0f), TurnTime));
        StopToTalk();
        Speak(greeting);
        Show(Slot(SlotGreeting));
        yield return Wait2;
        Log.Info("ChangeTextCor");
        var passes = 0;
        var i = 1;
        // Three passes over slots 1, 2 and 3 at 0.4 s each make 3.6 s. The turn at SlotTask does
        // not yield, but the next round shows slot 1 and does, so the loop cannot spin within a
        // frame.
        while (passes <= 2)
        {
            // The mouth stops as soon as the greeting has ended, though the thinking goes on.
            if (_talkSourceSilent!()) SetSpeaking(false);
            if (i != SlotTask)
            {
                Show(Slot(i));
                yield return Wait04;
                i++;
            }
            else
            {
                passes++;
                i = 1;
            }
        }
        SetSpeaking(true);
        Speak(statement);
        Show(Slot(SlotTask));
        yield return Wait15;
        Show(Slot(needNumber));
        var list = _globalManager?.TasksAtUI;
        // One past the last row index in use: after index 3 the new row refers to 4. With no index
        // to read, -1 + 1 gives 0.
        var next = (list?.StaticLanguageChanger2?.GETLastIndexNumberOfArrayNumbersOfRowsToReplace() ?? -1) + 1;
        list?.EditTaskUIText("Add", "", "<br></s class='" + gameObjectGive + "'>{" + next.ToString(CultureInfo.InvariantCulture) + "}</s>", TaskRow);
        isTextureChanging = false;
    }

    private void SuccessFinishTask(SceneObject gameObjectWhichGiving)
    {
        var thanks = TaskLine(2);
        Speak(thanks);
        StartRoutine(waitBeforeAudioClipEndAndStopRotationToFPP(thanks?.Length() ?? 0f, TurnTime));
        StopToTalk();
        var inventory = _globalManager?.fastInventory;
        var list = _globalManager?.TasksAtUI;
        if (gameObjectGive == EnumOfTypeObject.InformationPills)
        {
            StartRoutine(PlaySmallCoroutineItemNeed(new[] { Slot(SlotAccepted), Slot(SlotPillsDone) }, 2f));
            list?.EditTaskUIText("Edit_S", "InformationPills", "", -1);
            // Each accepted item leaves the hand here or in one of the branches below; a wrong one
            // never gets this far.
            inventory?.SafeDeleteFromInventory(false, null);
            isTaskEnd = true;
            if (_globalManager != null) _globalManager.IsKnowAboutPills = true;
            return;
        }
        // Takes out one entry only, so an object listed twice would have to be given twice.
        gameObjectsNeedToFinishTask.Remove(gameObjectWhichGiving);
        if (gameObjectsNeedToFinishTask.Count == 0)
        {
            StartRoutine(PlaySmallCoroutineItemNeed(new[] { Slot(SlotAccepted), Slot(SlotCameraDone) }, 2f));
            inventory?.SafeDeleteFromInventory(false, null);
            list?.EditTaskUIText("Edit_S", "PhotoCamera", "", -1);
            isTaskEnd = true;
            gameObjectToSetActiveAfterTaskFinish?.SetActive(true);
        }
        else
        {
            // With items left, the next picture is asked for: 9 becomes 10 after the first, and
            // the cloud shows "accepted" for 2 s before it.
            needNumber++;
            StartRoutine(PlaySmallCoroutineItemNeed(new[] { Slot(SlotAccepted), Slot(needNumber) }, 2f));
            inventory?.SafeDeleteFromInventory(false, null);
        }
    }

    /// <summary>
    /// Shows the pictures in turn with a pause between them but none after the last, which stays.
    /// Items are accepted again from that moment, while the mouth moves on until the voice is
    /// silent.
    /// </summary>
    private IEnumerator PlaySmallCoroutineItemNeed(Texture2D?[] texturesToCor, float timeForPause)
    {
        isTextureChanging = true;
        var pause = timeForPause == 2f ? Wait2 : new WaitForSeconds(timeForPause);
        for (var k = 0; k < texturesToCor.Length; k++)
        {
            Show(texturesToCor[k]);
            if (k < texturesToCor.Length - 1) yield return pause;
        }
        isTextureChanging = false;
        yield return new WaitUntil(_talkSourceSilent!);
        SetSpeaking(false);
    }

    /// <summary>
    /// Stops the turn toward the player after waitRotationTime and frees the giver after the whole
    /// clip. With a 7 s line and 2 s of turning it waits 2 s, stops the turn, then waits 5 s more;
    /// a 1.5 s line ends both at 1.5 s.
    /// </summary>
    private IEnumerator waitBeforeAudioClipEndAndStopRotationToFPP(float clipLengthToWait, float waitRotationTime)
    {
        var r = MathF.Max(waitRotationTime, 0f);
        var extra = clipLengthToWait - r;
        if (r != 0f && extra > 0f)
        {
            yield return new WaitForSeconds(r);
            if (IsTurning) StopTurning();
            yield return new WaitForSeconds(extra);
        }
        else
        {
            yield return new WaitForSeconds(clipLengthToWait);
            if (IsTurning) StopTurning();
        }
        _isFreeToTalk = true;
        // The length is only the planned time; the mouth stops when the source itself has fallen
        // silent.
        yield return new WaitUntil(_talkSourceSilent!);
        SetSpeaking(false);
    }

    private IEnumerator ShowByLerpScaleGameObject(SceneObject gameObjectToShow, Vector3 scaleToGet, float speedToScale)
    {
        // The value -0.1 is a marker for the default speed, not a speed: both callers pass it.
        if (speedToScale == -0.1f) speedToScale = DefaultScaleSpeed;
        Log.Info("SizeScaleCor");
        var t = gameObjectToShow.transform;
        while ((t.localScale - scaleToGet).Length() > 0.00001f)
        {
            // Each step covers a share of what is left, 8% at a delta of 0.02 s, so the scale only
            // creeps up to its goal and needs the tolerance above to finish.
            t.localScale = Vector3.Lerp(t.localScale, scaleToGet, Math.Clamp(Time.deltaTime * speedToScale, 0f, 1f));
            yield return WaitForPhysicsStep.Instance;
            if (Log.Enabled) Log.Info("SizeScaleCor");
        }
        // The exact value matters: takeTaskFirstTime recognises a closed cloud by a width of
        // exactly 0.
        t.localScale = scaleToGet;
    }

    /// <summary>
    /// Has no end of its own; it runs until its stored handle is stopped.
    /// </summary>
    private IEnumerator lookAtMainCamera()
    {
        while (true)
        {
            if (Log.Enabled) Log.Info("LookAtCor");
            if (cloudThink != null && _mainCamera != null)
            {
                var cloud = cloudThink.transform;
                var eye = _mainCamera.transform.position;
                // The camera's point is taken at the cloud's own height, so the cloud turns about
                // the vertical only and does not tilt.
                var at = new Vector3(eye.X, cloud.position.Y, eye.Z);
                // Straight above or below the camera there is no direction to look in; the cloud
                // then keeps its last one.
                if ((at - cloud.position).LengthSquared() > 1e-8f)
                {
                    cloud.LookAt(at);
                    // LookAt points the forward axis at the camera; the half turn presents the
                    // opposite side.
                    cloud.Rotate(new Vector3(0f, 180f, 0f));
                }
            }
            yield return Wait002;
        }
    }

    /// <summary>
    /// Only a hit on the giver's own object counts, not one on its children or parent.
    /// </summary>
    private bool PlayerLooksAtMe => _interactive != null && _interactive.IsHit && _interactive.Hit.sceneObject == sceneObject;

    private IEnumerator waitUntilEndTalking()
    {
        while (true)
        {
            Log.Info("WaitingCor");
            if (!PlayerLooksAtMe && !isTextureChanging)
            {
                yield return Wait5;
                // Only this moment decides: a player who looked back during the 5 s but is away
                // again now does not keep the cloud open.
                if (PlayerLooksAtMe || isTextureChanging)
                {
                    yield return WaitForPhysicsStep.Instance;
                    continue;
                }
                break;
            }
            yield return WaitForPhysicsStep.Instance;
        }
        if (scaleCoroutine != null) StopRoutine(scaleCoroutine);
        if (cloudThink != null) scaleCoroutine = StartRoutine(ShowByLerpScaleGameObject(cloudThink, Vector3.Zero, -0.1f));
        // Set while the cloud is still shrinking, so a new look can reopen it at once instead of
        // waiting for the end.
        status = "hiding";
        // The walk resumes here, when the cloud closes, and not already when the line has ended.
        if (_isNavMeshOff) WalkOn();
        if (lookAtMainCameraCoroutine != null) StopRoutine(lookAtMainCameraCoroutine);
        lookAtMainCameraCoroutine = null;
        if (_cloudAnimator != null) _cloudAnimator.enabled = false;
    }
}
