/*
 * Carries the canteen tray from filling, through the player's hands, to the end of the meal.
 * getFreeTransform hands out dish places until freeplaces reaches zero, and from then on UseTray
 * may start two routines side by side: Lift draws the tray to the hand while WaitCoroutine listens
 * for the press that puts it down. Putting it down near a table place, or the tray entering a
 * place's zone, sets isReadyToEat, which StartToEat requires before it runs Eat. The flags
 * _isTrayInHands, isReadyToEat and isEndEating decide which of these steps may begin. OnStart must
 * have resolved the table places first, because places without a standing point are skipped.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The player's canteen tray. Dishes are promised its places from the last to the first and land on
/// it; full, it is lifted into the player's hands (no looking up or down while carrying), set down
/// at a table place within a unit or dropped, and at a table the player eats: three mouthfuls heard
/// through the canteen camera, then the food is gone and "Eat" is struck.
/// </summary>
public sealed class TrayTake : Component
{
    /// <summary>One place at a table: its zone, and where the tray stands in it.</summary>
    [SceneData]
    public sealed class EatPlaces
    {
        public SceneObject? gameObjectForPlace;
        /// <summary>
        /// OnStart overwrites this with the zone's "PlaceForTray" child; when it stays null, both
        /// ways of reaching a table pass over the place.
        /// </summary>
        public SceneObject? transformForTrayPlace;
    }

    public const float SetDownDistance = 1f;
    public const float LiftSpeed = 10f;
    public const float SlideSpeed = 2f;
    public const float AngularSpeed = 300f;
    public const int Mouthfuls = 3;
    public const float SecondsPerMouthful = 2f;

    // ---- scene-set ---------------------------------------------------------------------------
    public SceneObject? SecurityCamera;
    public GlobalManager? globalManager;
    public List<SceneObject> listOfPointsTransforms = new();
    public SceneObject? handPlace;
    public AudioClip[] _eatingSounds = Array.Empty<AudioClip>();
    public SceneObject? _zoneForEat;
    public EatPlaces[] eatPlaces = Array.Empty<EatPlaces>();
    public List<Renderer> skinnedMeshRenderersOfFpp = new();

    // ---- runtime -----------------------------------------------------------------------------
    public int countOfListOfPoints;
    /// <summary>
    /// Places not yet promised, counted down by getFreeTransform. A promised dish may still be on
    /// its way, which is why foodInTrayCount is kept apart.
    /// </summary>
    public int freeplaces;
    public int foodInTrayCount;
    private bool _isTrayInHands;
    public bool isReadyToEat;
    /// <summary>
    /// Set as the meal begins, not when it finishes, and not cleared in this class, so it also bars
    /// a second meal and any further lifting.
    /// </summary>
    public bool isEndEating;
    public List<Collider> listOfChildColliders = new();
    /// <summary>
    /// The tray's own colliders, switched off while it is carried; those of the dishes are in
    /// listOfChildColliders.
    /// </summary>
    public List<Collider> _colliders = new();
    public SceneObject? placeToEatCollider;
    private Outline? _outline;
    private MouseLook? _mouseLook;
    private RigidBody? rb;
    private AudioSource? _audioSource;
    /// <summary>
    /// Kept so that putting the tray down can stop a lift that has not yet reached the hand.
    /// </summary>
    private Routine? _lift;
    /// <summary>Sounds played by the last meal, for whoever listens (captions, tests).</summary>
    public int mouthfulsPlayed;

    // ---- properties --------------------------------------------------------------------------
    public int CountOfListOfPoints => countOfListOfPoints;
    public int Freeplaces => freeplaces;
    public int FoodInTrayCount => foodInTrayCount;
    public bool IsReadyToEat => isReadyToEat;
    public bool IsEndEating => isEndEating;
    public bool IsTrayInHands => _isTrayInHands;
    /// <summary>Every promised dish has landed.</summary>
    public bool IsFull => freeplaces == 0 && foodInTrayCount >= countOfListOfPoints;

    protected override void OnCreate()
    {
        countOfListOfPoints = listOfPointsTransforms.Count;
        freeplaces = countOfListOfPoints;
        _outline = GetComponent<Outline>() ?? sceneObject.AddComponent<Outline>();
        _outline.OutlineMode = Outline.Mode.OutlineVisible;
        _outline.OutlineWidth = 2f;
        _outline.enabled = false;
        rb = GetComponent<RigidBody>();
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnStart()
    {
        _mouseLook = globalManager?.mouseLook;
        _colliders = GetComponents<Collider>();
        foreach (var place in eatPlaces)
        {
            if (place.gameObjectForPlace == null) { Log.Warning($"{sceneObject.Path}: a table place without its zone"); continue; }
            place.transformForTrayPlace = place.gameObjectForPlace.transform.Find("PlaceForTray")?.sceneObject;
            if (place.transformForTrayPlace == null) Log.Warning($"{place.gameObjectForPlace.Path}: no child PlaceForTray; the tray cannot stand there");
        }
    }

    public Outline? DoOutline()
    {
        if (_outline != null) _outline.enabled = true;
        return _outline;
    }

    /// <summary>
    /// The last free place goes first: with four points the calls return indexes 3, 2, 1 and 0,
    /// then null. The place counts as taken at once, before any dish lies on it.
    /// </summary>
    public SceneObject? getFreeTransform()
    {
        if (freeplaces <= 0) return null;
        var place = listOfPointsTransforms[freeplaces - 1];
        freeplaces--;
        return place;
    }

    // ---- carrying ----------------------------------------------------------------------------

    public void UseTray()
    {
        if (freeplaces > 0 || _isTrayInHands || isEndEating) return;
        // The first collider speaks for the whole list: if it is already off, the loop is skipped.
        if (listOfChildColliders.Count > 0 && listOfChildColliders[0].enabled)
            foreach (var c in listOfChildColliders) c.enabled = false;
        _lift = StartRoutine(Lift());
        StartRoutine(WaitCoroutine());
    }

    private void Kinematic(bool kinematic, bool gravity)
    {
        if (rb == null) return;
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
    }

    /// <summary>
    /// Equal limits, as Lift passes, hold the vertical look at that one angle.
    /// </summary>
    private void LookLimits(float min, float max)
    {
        if (_mouseLook == null) return;
        _mouseLook.MINXRotation = min;
        _mouseLook.MAXXRotation = max;
    }

    /// <summary>The tray's own clatter (the first of its sounds; the rest are mouthfuls).</summary>
    private void Clatter()
    {
        if (_audioSource != null && _eatingSounds.Length > 0 && _eatingSounds[0] != null) _audioSource.PlayOneShot(_eatingSounds[0]);
    }

    private IEnumerator Lift()
    {
        Clatter();
        Kinematic(true, false);
        LookLimits(0f, 0f);
        // Without a hand place the tray stays where it is, but WaitCoroutine still treats it as
        // carried, so a put-down is still needed to restore the look limits.
        if (handPlace == null) yield break;
        transform.SetParent(handPlace.transform);
        _zoneForEat?.SetActive(true);
        var hand = handPlace.transform;
        // The hand's pose is read afresh each frame, so the tray follows a moving player; once
        // both tolerances are met, parenting alone keeps it there. At 10 units per second, a tray
        // 2 units away needs about 0.2 seconds.
        while (Vector3.Distance(transform.position, hand.position) > 0.01f || VectorMath.AngleBetween(transform.rotation, hand.rotation) > 0.1f)
        {
            transform.position = VectorMath.MoveTowards(transform.position, hand.position, LiftSpeed * Time.deltaTime);
            transform.rotation = VectorMath.RotateTowards(transform.rotation, hand.rotation, AngularSpeed * Time.deltaTime);
            yield return null;
        }
    }

    private IEnumerator WaitCoroutine()
    {
        _isTrayInHands = true;
        Kinematic(true, false);
        SetOwnColliders(false);
        // The first Interact press seen by the loop arms it and the next one ends it; otherwise
        // the press that picked the tray up would put it straight down again.
        var armed = false;
        while (true)
        {
            globalManager?.AddToActivateMobileButton("Button_Interact");
            if (ActionKeys.Pressed(globalManager, "Interact"))
            {
                if (armed) break;
                armed = true; // the press that lifted the tray
            }
            yield return null;
        }
        globalManager?.RemoveFromActivateMobileButton("Button_Interact");
        // A lift still running would go on pulling the tray towards the hand after it had been set
        // down or dropped.
        StopRoutine(_lift); // the lift, if it is still under way
        _lift = null;
        // The first place in array order within range wins, not the nearest: with distances 0.9
        // and 0.4 the tray goes to the first. A distance of exactly 1 is out of range.
        foreach (var place in eatPlaces)
        {
            if (place.transformForTrayPlace == null) continue;
            var distance = Vector3.Distance(transform.position, place.transformForTrayPlace.transform.position);
            Log.Info("Dist " + distance);
            if (distance < SetDownDistance)
            {
                var at = place.transformForTrayPlace.transform;
                // Release comes first because it unparents the tray and makes the body
                // non-kinematic; the pose and the kinematic state set below would otherwise be
                // undone or carried along with the hand.
                Release(gravity: false);
                transform.SetPositionAndRotation(at.position, at.rotation);
                // Set down, it stays put: free and weightless, anything it touched at the place
                // (a neighbour's plate, a spoon) pushed it off and it sailed up to the ceiling.
                Kinematic(true, false);
                Physics.SyncTransforms();
                // Set in the same step as Release, with no yield between, so a later zone entry
                // finds the tray ready and starts no slide.
                isReadyToEat = true;
                yield break;
            }
        }
        // No place was near enough, so the tray falls; if it then enters a table zone,
        // OnTriggerEnter can still slide it into place.
        Release(gravity: true);
    }

    /// <summary>Out of the hands: the look range back, the tray free and solid again.</summary>
    private void Release(bool gravity)
    {
        Clatter();
        LookLimits(-90f, 90f);
        transform.SetParent(null);
        _zoneForEat?.SetActive(false);
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.useGravity = gravity;
        }
        SetOwnColliders(true);
        _isTrayInHands = false;
    }

    private void SetOwnColliders(bool on)
    {
        foreach (var c in _colliders)
            if (Alive(c)) c.enabled = on;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        placeToEatCollider = other.sceneObject;
        if (_isTrayInHands || isReadyToEat || isEndEating) return;
        foreach (var place in eatPlaces)
        {
            if (place.gameObjectForPlace != other.sceneObject || place.transformForTrayPlace == null) continue;
            // Ends whatever routine still moves the tray, so that SlideTo alone sets its pose.
            StopAllRoutines();
            StartRoutine(SlideTo(place.transformForTrayPlace.transform));
            // Ready from the start of the slide, so the meal may begin before the tray has come to
            // rest.
            isReadyToEat = true;
            return;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Zones may overlap: after entering B and then leaving A, B stays recorded.
        if (placeToEatCollider == other.sceneObject) placeToEatCollider = null;
    }

    private IEnumerator SlideTo(Transform at)
    {
        Kinematic(true, false);
        while (Vector3.Distance(transform.position, at.position) > 0.01f || VectorMath.AngleBetween(transform.rotation, at.rotation) > 1f)
        {
            transform.position = VectorMath.MoveTowards(transform.position, at.position, SlideSpeed * Time.deltaTime);
            transform.rotation = VectorMath.RotateTowards(transform.rotation, at.rotation, AngularSpeed * Time.deltaTime);
            yield return null;
        }
    }

    // ---- eating ------------------------------------------------------------------------------

    public void StartToEat()
    {
        if (!isReadyToEat || isEndEating) return;
        StartRoutine(Eat());
    }

    private IEnumerator Eat()
    {
        var gm = globalManager;
        SetBody(false);
        if (_outline != null) _outline.enabled = false;
        isEndEating = true;
        gm?.mainCamera?.SetActive(false);
        gm?.mainCanvas?.SetActive(false);
        SecurityCamera?.SetActive(true);
        gm?.cameraSecurityCanvas?.SetActive(true);
        if (gm?.mouseLook != null) gm.mouseLook.status = false;
        if (gm?.playerMovement != null) gm.playerMovement.stopMove = true;

        var dishes = GetComponentsInChildren<SelectFood>(includeInactive: true);
        for (var i = 0; i < Mouthfuls; i++)
        {
            // Clip 0 is the clatter, so mouthfuls draw from index 1 up, and fewer than two clips
            // make a silent meal. The mouthful is counted either way.
            if (_audioSource != null && _eatingSounds.Length > 1)
                _audioSource.PlayOneShot(_eatingSounds[RandomSource.Range(1, Math.Min(13, _eatingSounds.Length))]);
            mouthfulsPlayed++;
            // Each mouthful leaves less on the plates, for whoever watches through the camera.
            var left = (float)(Mouthfuls - 1 - i) / (Mouthfuls - i);
            // The factors multiply: 2/3, then 1/2, then 0 raised to 0.05. Food at scale 1 shrinks
            // to 2/3, 1/3 and about 0.017, so it does not reach zero scale.
            foreach (var dish in dishes)
            {
                var food = dish.transform.Find("Food");
                if (food != null) food.localScale *= MathF.Max(left, 0.05f);
            }
            yield return new WaitForSeconds(SecondsPerMouthful);
        }

        SecurityCamera?.SetActive(false);
        gm?.cameraSecurityCanvas?.SetActive(false);
        gm?.mainCamera?.SetActive(true);
        gm?.mainCanvas?.SetActive(true);
        if (gm?.mouseLook != null) gm.mouseLook.status = true;
        if (gm?.playerMovement != null) gm.playerMovement.stopMove = false;

        // Only the food goes: the tray keeps its places and its carry zone.
        foreach (var c in GetComponentsInChildren<SelectFood>(includeInactive: true))
            if (c.sceneObject != sceneObject) Destroy(c.sceneObject);
        // These colliders belonged to dishes just destroyed. freeplaces stays at zero, so the
        // emptied tray promises no new places.
        listOfChildColliders.Clear();
        foodInTrayCount = 0;
        // "Eat" is one of the main tasks, so this counts towards unlocking the sleep task as well
        // as striking the row. The empty text and -1 are not read for "Edit_S".
        gm?.TasksAtUI?.EditTaskUIText("Edit_S", "Eat", "", -1);
        SetBody(true);
    }

    private void SetBody(bool on)
    {
        foreach (var r in skinnedMeshRenderersOfFpp)
            if (Alive(r)) r.enabled = on;
    }
}
