/*
 * Keeps the carried items as references in prefabs, indexed by slot, with _activeSlot marking the
 * one in hand. Picking up, switching, dropping, throwing and deleting change that state first and
 * then call CheckIfUsableOrInHand, which rereads the active slot and rebuilds the hand model, the
 * hint and the bar from it. On desktop that refresh ends in ShowInventory, where ShowRoutine
 * slides the bar in and hands over to HideRoutine, and the two routine fields keep them from
 * fighting over the position. Prohibited items are tracked beside this in a list that is recounted
 * from prefabs. OnCreate has to run first, because it creates the slot array and finds the hub and
 * the bar.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The player's quick inventory: four slots shown as a bar of icons, one of them active. The item
/// in the active slot is the item in hand: its model shows in the hand, the hint under the bar says
/// which keys drop or use it, and the dispatcher lights the matching on-screen buttons. A carried
/// item is its own scene object, deactivated; nothing is ever copied. On desktop the bar slides in
/// on every change and away again six seconds after the last one.
/// </summary>
public sealed class FastInventory : Component
{
    public const int Capacity = 4;
    public const float BarHiddenY = -147f;
    public const float SecondsBeforeHiding = 6f;
    public const string EmptyHandTag = "No_object";

    /// <summary>Items that fly when thrown and say so in the hint.</summary>
    public static readonly string[] Throwables =
    {
        "Toy_Ball_Star", "BigCar", "Injection", "Dumbbell1", "Dumbbell2", "Trophy", "Toy_Star_Yellow", "Toy_Duck",
        "Construction_sand_bucket", "Sword", "Toy_Star_Purple", "Toy_Ball", "Car_2_childroom", "Car_3_childroom",
        "BucketForWater", "Toy_Star_Red", "Toy_Star_Rose", "Car_1_childroom",
    };

    // ---- scene-set ---------------------------------------------------------------------------
    /// <summary>The object of the hint under the bar that says how to use the held item.</summary>
    public SceneObject? useFromInventoryHint;
    public SceneObject? dropPlace;
    /// <summary>
    /// Hand models, matched by object name against the held item's nameOfObject; an item without a
    /// matching model is simply held unseen.
    /// </summary>
    public SceneObject[] listOfGameObjectsInHand = Array.Empty<SceneObject>();
    public Sprite? defaultSpriteForImages;
    /// <summary>
    /// Icons by slot index, parallel to _backgroundImages; missing or null entries are skipped when
    /// drawing.
    /// </summary>
    public Image[] _images = Array.Empty<Image>();
    public Image[] _backgroundImages = Array.Empty<Image>();
    /// <summary>
    /// Compared by reference, so an entry forbids that one scene object and not others with the
    /// same name.
    /// </summary>
    public SceneObject[] _prohibitedItems = Array.Empty<SceneObject>();
    public SceneObject? _gameObjectInventory;

    // ---- runtime -----------------------------------------------------------------------------
    public SceneObject?[] prefabs = new SceneObject?[Capacity];
    /// <summary>
    /// Index into prefabs, kept within 0 to _countOfSlots - 1 by the callers of SelectSlot.
    /// </summary>
    private int _activeSlot;
    private int _countOfSlots;
    private bool _isActiveGameObjectInSlotIsUseable;
    /// <summary>
    /// Cleared and refilled in place on every recount, and handed out as the live list, so a loop
    /// over it must not trigger a recount.
    /// </summary>
    private readonly List<SceneObject> _prohibitedItemsInHand = new();
    private bool _isHavingProhibitedItems;
    /// <summary>
    /// Raised by pick-ups, slot selection, dropObject and dropObjectAndFire after the slot and the
    /// refresh are done, so a listener that asks for the item in hand gets the new one.
    /// </summary>
    private readonly SceneEvent _onSlotChanged = new();
    /// <summary>
    /// Both colours are the same grey and differ only in alpha, so the active slot is marked by its
    /// background appearing.
    /// </summary>
    private readonly Color _colorActiveSlot = new(71f / 255f, 71f / 255f, 71f / 255f, 1f);
    private readonly Color _colorDeactiveSlot = new(71f / 255f, 71f / 255f, 71f / 255f, 0f);
    /// <summary>
    /// Null when the scene has no bar; BarY then reads 0 and the sliding code does nothing.
    /// </summary>
    private UiRect? _rectTransformOfGMInventory;
    private Routine? _coroutineToHideInventory;
    private Routine? _coroutineToShowInventory;
    private GlobalManager? _globalManager;

    // ---- properties --------------------------------------------------------------------------
    public TextLabel? UseFromInventoryHint
    {
        get => useFromInventoryHint?.GetComponent<TextLabel>();
        set => useFromInventoryHint = value?.sceneObject;
    }
    public SceneObject? DropPlace { get => dropPlace; set => dropPlace = value; }
    public bool isActiveGameObjectInSlotIsUseable { get => _isActiveGameObjectInSlotIsUseable; set => _isActiveGameObjectInSlotIsUseable = value; }
    public List<SceneObject> ProhibitedItemsInHand => _prohibitedItemsInHand;
    public bool IsHavingProhibitedItems => _isHavingProhibitedItems;
    public SceneEvent OnSlotChanged => _onSlotChanged;
    public int ActiveSlot => _activeSlot;
    public int CountOfSlots => _countOfSlots;
    /// <summary>How far the bar is slid down: 0 shown, -147 hidden.</summary>
    public float BarY => _rectTransformOfGMInventory?.offsetMin.Y ?? 0f;

    protected override void OnCreate()
    {
        _countOfSlots = _images.Length;
        if (_countOfSlots != Capacity || _backgroundImages.Length != _countOfSlots)
            Log.Warning($"The inventory bar has {_images.Length} icons and {_backgroundImages.Length} backgrounds; it needs {Capacity} of each");
        // Selection wraps at this count, so three icons give slots 0 to 2, while no icons or too
        // many fall back to four.
        if (_countOfSlots == 0 || _countOfSlots > Capacity) _countOfSlots = Capacity;
        foreach (var b in _backgroundImages) if (b != null) b.color = _colorDeactiveSlot;
        // Slot 0 is lit to match the starting value of _activeSlot.
        if (_backgroundImages.Length > 0 && _backgroundImages[0] != null) _backgroundImages[0].color = _colorActiveSlot;
        prefabs = new SceneObject?[Capacity];
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _rectTransformOfGMInventory = _gameObjectInventory?.GetComponent<UiRect>();
        LanguageSetting.OnLanguageChanged?.Subscribe(this, OnLanguageChanged);
    }

    /// <summary>
    /// The hint is a finished string built from language rows and key names, so a new language
    /// needs it built again, not just a new font. On desktop the refresh also brings the bar into
    /// view.
    /// </summary>
    private void OnLanguageChanged()
    {
        LanguageSetting.ApplyFont(UseFromInventoryHint, 1);
        CheckIfUsableOrInHand();
    }

    /// <summary>
    /// The hub's own flag wins; the static one answers only while no hub was found.
    /// </summary>
    private bool IsMobile => _globalManager != null ? _globalManager.isMobileVersion : GlobalManager.isMobileVersionStatic;

    // ---- queries -----------------------------------------------------------------------------

    public SceneObject? ReturnGameObject()
    {
        var item = prefabs[_activeSlot];
        if (item != null && item.isDestroyed)
        {
            // An item destroyed by scene data while in a pocket leaves an empty slot.
            prefabs[_activeSlot] = null;
            SetIcon(_activeSlot, null);
            return null;
        }
        return item;
    }

    /// <summary>
    /// Plain slot read without the destroyed check, so it can return an item that ReturnGameObject
    /// would have cleared.
    /// </summary>
    public SceneObject? ReturnGameObjectOptimized() => prefabs[_activeSlot];

    public string returnGameObjectTag() => ReturnGameObject()?.tag ?? EmptyHandTag;

    public bool isObjectInHand() => ReturnGameObject() != null;

    /// <summary>True while some slot is empty.</summary>
    public bool HasFreeSlot()
    {
        // A destroyed item counts as an empty slot here, just as AddObjectToInventory may
        // overwrite it.
        for (var i = 0; i < Capacity; i++) if (prefabs[i] == null || prefabs[i]!.isDestroyed) return true;
        return false;
    }

    /// <summary>
    /// An empty hand or an item without ItemF fails the pattern and gives false.
    /// </summary>
    public bool isObjectUsable() => ReturnGameObject()?.GetComponent<ItemF>() is { IsUsable: true };

    private ItemF? HeldItem => ReturnGameObject()?.GetComponent<ItemF>();

    // ---- refresh -----------------------------------------------------------------------------

    /// <summary>Brings the hand, the hint and the bar up to date with the active slot.</summary>
    public void CheckIfUsableOrInHand()
    {
        // Goes through ReturnGameObject so that a destroyed item is cleared before the hand and
        // the hint are drawn.
        var held = ReturnGameObject();
        var item = held?.GetComponent<ItemF>();
        _isActiveGameObjectInSlotIsUseable = item is { IsUsable: true };
        ShowInventory();
        // All models go off first, so at most one is on afterwards, whichever item was held
        // before.
        foreach (var model in listOfGameObjectsInHand) if (Alive(model)) model.SetActive(false);
        var hint = UseFromInventoryHint;
        if (held != null)
        {
            // The row's "{0}" becomes the name of the Drop key; in the phone build KeyText is
            // empty, so the placeholder just disappears.
            var text = LanguageSetting.GETRowData(57, null).Replace("{0}", ActionKeys.KeyText(_globalManager, "Drop"), StringComparison.Ordinal);
            var name = item?.nameOfObject ?? "";
            if (name.Length > 0)
            {
                foreach (var model in listOfGameObjectsInHand)
                    if (Alive(model) && model.name == name) { model.SetActive(true); break; }
                // The use text is appended to the drop text: a phone or vitamins add the UseInHand
                // key and their own row, a throwable adds row 58, and any other name keeps the
                // drop text alone.
                if (name == "Mobile_phone") text += ActionKeys.KeyText(_globalManager, "UseInHand") + LanguageSetting.GETRowData(41, null);
                else if (name == "Vitamins") text += ActionKeys.KeyText(_globalManager, "UseInHand") + LanguageSetting.GETRowData(47, null);
                else if (Array.IndexOf(Throwables, name) >= 0) text += LanguageSetting.GETRowData(58, null);
            }
            if (hint != null)
            {
                hint.text = LanguageSetting.ForBuild(text);
                hint.enabled = true;
            }
        }
        else if (hint != null) hint.enabled = false;
    }

    // ---- adding and selecting ----------------------------------------------------------------

    public void AddObjectToInventory(ItemF item)
    {
        if (!Alive(item))
        {
            Log.Warning("Nothing to put into the inventory");
            return;
        }
        var slot = -1;
        // The active slot is preferred, so a pick-up with an empty hand lands in the hand;
        // otherwise the lowest free slot is taken. With slot 2 active and full and slots 1 and 3
        // empty, the item goes to slot 1 and the hand keeps what it had.
        if (prefabs[_activeSlot] == null || prefabs[_activeSlot]!.isDestroyed) slot = _activeSlot;
        else
            for (var i = 0; i < Capacity; i++)
                if (prefabs[i] == null || prefabs[i]!.isDestroyed)
                {
                    Log.Info("free slot");
                    slot = i;
                    break;
                }
        // With all slots full, slot stays -1 and the item is left untouched in the world, with no
        // event.
        if (slot >= 0)
        {
            SetIcon(slot, item.returnSprite());
            prefabs[slot] = item.sceneObject;
            item.SetActiveFalseMySelf();
            CheckIfUsableOrInHand();
            _onSlotChanged.Invoke();
        }
        checkInventoryForProhibitedItems();
    }

    /// <summary>
    /// Wraps at both ends: with four slots, next from 3 gives 0 and prev from 0 gives 3. Empty
    /// slots are not skipped.
    /// </summary>
    public void nextSlot() => SelectSlot(_activeSlot >= _countOfSlots - 1 ? 0 : _activeSlot + 1);

    public void prevSlot() => SelectSlot(_activeSlot <= 0 ? _countOfSlots - 1 : _activeSlot - 1);

    public void setNumberOfSlot(int number)
    {
        // The unsigned cast checks both bounds at once: -1 becomes a huge number and is refused
        // like 4 is.
        if ((uint)number >= (uint)_countOfSlots)
        {
            Log.Warning($"There is no inventory slot {number}; slots are 0 to {_countOfSlots - 1}");
            return;
        }
        SelectSlot(number);
    }

    /// <summary>
    /// Does no range check itself, so callers must pass a valid slot. The old background is cleared
    /// before _activeSlot moves, since afterwards its index is gone; choosing the slot already
    /// active ends lit again and still raises the event.
    /// </summary>
    private void SelectSlot(int number)
    {
        SetBackground(_activeSlot, _colorDeactiveSlot);
        _activeSlot = number;
        SetBackground(_activeSlot, _colorActiveSlot);
        CheckIfUsableOrInHand();
        _onSlotChanged.Invoke();
    }

    // ---- leaving the inventory ---------------------------------------------------------------

    public void dropObject()
    {
        var held = ReturnGameObject();
        if (held == null) return;
        Log.Info("Выкидываю");
        // Placed while still inactive, so the item appears at the drop place and not where it was
        // picked up.
        PlaceAtDropPlace(held);
        held.SetActive(true);
        var item = held.GetComponent<ItemF>();
        var body = held.GetComponent<RigidBody>();
        // The item has just taken the drop place's rotation, so the push goes against the drop
        // place's forward axis. It comes after the activation, when the body is back in the scene.
        body?.AddForce(-5f * held.transform.forward, ForceMode.Impulse);
        item?.ChangeRigidBodyCollisionDetection();
        EmptyActiveSlot();
        _onSlotChanged.Invoke();
    }

    /// <summary>
    /// Throws the held item: firePower is applied as VelocityChange, where a plain drop uses a
    /// fixed Impulse of 5, and again against the item's forward axis.
    /// </summary>
    public void dropObjectAndFire(float firePower, bool isNeedTurnOffColiders)
    {
        var held = ReturnGameObject();
        if (held == null) return;
        Log.Info("Выкидываю");
        PlaceAtDropPlace(held);
        held.GetComponent<CallScriptWithDelay>()?.callVoidWithDelay1();
        var item = held.GetComponent<ItemF>();
        // Only solid colliders that are on are switched off, and each is reported to the item, so
        // triggers and colliders already off are not recorded as changed by the throw.
        if (isNeedTurnOffColiders)
            foreach (var c in held.GetComponents<Collider>())
                if (!c.isTrigger && c.enabled)
                {
                    c.enabled = false;
                    item?.NoteColliderOffForThrow(c);
                }
        held.SetActive(true);
        held.GetComponent<RigidBody>()?.AddForce(-firePower * held.transform.forward, ForceMode.VelocityChange);
        item?.ChangeRigidBodyCollisionDetection();
        EmptyActiveSlot();
        _onSlotChanged.Invoke();
    }

    /// <summary>
    /// Sets the item down without a push: only its position changes, while parent and rotation stay
    /// as they were.
    /// </summary>
    public void dropObjectAtPoint(Vector3 position)
    {
        var held = ReturnGameObject();
        if (held == null) return;
        Log.Info("Выкидываю");
        held.transform.position = position;
        held.SetActive(true);
        EmptyActiveSlot();
    }

    private void PlaceAtDropPlace(SceneObject held)
    {
        // Detached first, so the position and rotation set next do not hang on a former parent.
        held.transform.SetParent(null);
        if (Alive(dropPlace)) held.transform.SetPositionAndRotation(dropPlace!.transform.position, dropPlace.transform.rotation);
        else
        {
            // Without a drop place the item falls just in front of the inventory's owner.
            Log.Warning("The inventory has no drop place; the item is dropped in front of the player");
            held.transform.SetPositionAndRotation(transform.position + transform.forward * 0.6f + Vector3.UnitY, transform.rotation);
        }
    }

    private void EmptyActiveSlot()
    {
        // The slot must be empty before the refresh and the recount, as both read prefabs; in the
        // other order the dropped item would still show in the hand.
        prefabs[_activeSlot] = null;
        SetIcon(_activeSlot, null);
        CheckIfUsableOrInHand();
        checkInventoryForProhibitedItems();
    }

    /// <summary>Uses the held item: <paramref name="pressedU"/> is "UseInHand", <paramref name="pressedLKM"/>
    /// the attack (the mouse button on desktop, "Drop" on phones).</summary>
    public void useTheItem(bool pressedU, bool pressedLKM)
    {
        var held = ReturnGameObject();
        if (held == null) return;
        var name = held.GetComponent<ItemF>()?.nameOfObject ?? "";
        // Read before anything is dropped, because emptying the slot refreshes the hint and
        // disables it.
        var hint = UseFromInventoryHint;
        // The refresh enables the hint whenever something is in hand; a scene without one still throws.
        var hintEnabled = hint == null || hint.enabled;
        // An attack throws any named item and returns, so a use pressed in the same call is
        // ignored. An injection flies at 25 with its solid colliders off, everything else at 15
        // with them on; an item without a name falls through to the use check.
        if (pressedLKM && hintEnabled)
        {
            if (name == "Mobile_phone") Log.Info("Взял");
            if (name == "Injection")
            {
                dropObjectAndFire(25f, true);
                return;
            }
            if (name.Length > 0)
            {
                dropObjectAndFire(15f, false);
                return;
            }
        }
        if (!pressedU) return;
        switch (name)
        {
            case "BubbleGun":
            case "Flashlight":
                // The item stays in the slot. The component is certain to exist here, since the
                // name just matched came from it.
                held.GetComponent<ItemF>()!.SceneEventOnUseInHand?.Invoke();
                break;
            case "Injection":
                dropObjectAndFire(25f, true);
                break;
            case "Vitamins" when hintEnabled:
                _globalManager?.TasksAtUI?.EditTaskUIText("Edit_S", "Pills", "", -1);
                Log.Info("Съел");
                if (_globalManager != null)
                {
                    _globalManager.NextSceneName = "ToBeContinued";
                    if (_globalManager.listOfAudioClips.Count > 0) _globalManager.playSound(_globalManager.listOfAudioClips[0], false);
                }
                // Empties the slot without destroying the object, which stays deactivated in the
                // scene.
                deleteFromInventory(false, null);
                break;
        }
    }

    public void SafeDeleteFromInventory(bool needDeleteFromMap, SceneObject? gameObjectToDelete) => deleteFromInventory(needDeleteFromMap, gameObjectToDelete);

    public void SafeDeleteOnlyFromInventory() => deleteFromInventory(false, null);

    /// <summary>
    /// Always empties the active slot; gameObjectToDelete decides only what is destroyed, and only
    /// when needDeleteFromMap is true.
    /// </summary>
    private void deleteFromInventory(bool needDeleteFromMap, SceneObject? gameObjectToDelete)
    {
        if (needDeleteFromMap && gameObjectToDelete != null) SceneObject.Destroy(gameObjectToDelete);
        EmptyActiveSlot();
    }

    /// <summary>
    /// Recounts from nothing instead of adjusting, so the list and the flag cannot drift from the
    /// slots. Call it after any change to prefabs.
    /// </summary>
    public void checkInventoryForProhibitedItems()
    {
        _prohibitedItemsInHand.Clear();
        foreach (var item in prefabs)
            if (item != null && !item.isDestroyed && Array.IndexOf(_prohibitedItems, item) >= 0) _prohibitedItemsInHand.Add(item);
        Log.Info("Запрещ вещ: " + _prohibitedItemsInHand.Count);
        _isHavingProhibitedItems = _prohibitedItemsInHand.Count > 0;
    }

    public void SafeDeleteProhibitedItemsFromInventory()
    {
        if (!_isHavingProhibitedItems) return;
        // Loops over a copy because the recount inside the loop clears and refills the list, which
        // would break an enumeration of the list itself.
        foreach (var item in _prohibitedItemsInHand.ToArray())
        {
            var slot = Array.IndexOf(prefabs, item);
            if (slot < 0) continue;
            // Items are taken out of whichever slot they are in, not only the active one, and
            // their scene objects are not destroyed.
            prefabs[slot] = null;
            SetIcon(slot, null);
            CheckIfUsableOrInHand();
            checkInventoryForProhibitedItems();
        }
    }

    // ---- the bar -----------------------------------------------------------------------------

    private void SetIcon(int slot, Sprite? sprite)
    {
        if ((uint)slot >= (uint)_images.Length || _images[slot] == null) return;
        // A null sprite means an empty slot and shows the default picture.
        _images[slot].sprite = sprite ?? defaultSpriteForImages;
    }

    private void SetBackground(int slot, Color color)
    {
        if ((uint)slot < (uint)_backgroundImages.Length && _backgroundImages[slot] != null) _backgroundImages[slot].color = color;
    }

    private void SetBarY(float y)
    {
        if (_rectTransformOfGMInventory == null) return;
        // Both edges get the same offset, so the bar slides without changing its height.
        _rectTransformOfGMInventory.offsetMin = new Vector2(0f, y);
        _rectTransformOfGMInventory.offsetMax = new Vector2(0f, y);
    }

    private void ShowInventory()
    {
        // Phones keep the bar still, and no routine is started while the object is inactive.
        if (IsMobile || _rectTransformOfGMInventory == null || !sceneObject.activeInHierarchy) return;
        var y = BarY;
        Log.Info("Значение y:" + y);
        // An exact comparison works because ShowRoutine finishes by setting 0 itself. Anything
        // else means hidden or moving: a slide out is stopped and the bar returns from where it
        // is, while a slide in already running is left to finish.
        if (y != 0f)
        {
            StopHide();
            if (_coroutineToShowInventory is not { IsRunning: true }) _coroutineToShowInventory = StartRoutine(ShowRoutine());
        }
        else
        {
            // Already fully shown: restarting the routine starts the six seconds again.
            StopHide();
            _coroutineToHideInventory = StartRoutine(HideRoutine());
        }
    }

    private void StopHide()
    {
        if (_coroutineToHideInventory != null) StopRoutine(_coroutineToHideInventory);
        _coroutineToHideInventory = null;
    }

    private IEnumerator ShowRoutine()
    {
        if (BarY < 0f)
            while (BarY < -0.01f)
            {
                yield return WaitForEndOfFrame.Instance;
                // Each frame covers a smoothed share s of the remaining way. At 60 frames a second
                // t is 0.5 and s is 0.5, so the bar goes from -147 to -73.5 to -36.75 and so on;
                // the clamp keeps a long frame from overshooting.
                var t = Math.Clamp(30f * Time.deltaTime, 0f, 1f);
                var s = 3f * t * t - 2f * t * t * t;
                SetBarY(BarY * (1f - s));
            }
        // The steps only approach 0, so the last bit is set exactly, which ShowInventory's test
        // relies on.
        SetBarY(0f);
        _coroutineToShowInventory = null;
        // Clears any older countdown before starting a new one, so two hide routines never move
        // the bar together.
        StopHide();
        _coroutineToHideInventory = StartRoutine(HideRoutine());
    }

    private IEnumerator HideRoutine()
    {
        yield return new WaitForSeconds(SecondsBeforeHiding);
        // The bar is already down or on its way, so there is nothing to slide.
        if (BarY <= -1f)
        {
            _coroutineToHideInventory = null;
            yield break;
        }
        while (BarY > -145f)
        {
            yield return WaitForEndOfFrame.Instance;
            // Half the rate of the slide in: at 60 frames a second t is 0.25 and s about 0.156, so
            // the first step goes from 0 to about -23.
            var t = Math.Clamp(15f * Time.deltaTime, 0f, 1f);
            var s = 3f * t * t - 2f * t * t * t;
            var y = BarY * (1f - s) + BarHiddenY * s;
            SetBarY(y);
            Log.Info("Значение y: " + y);
        }
        // The loop stops within 2 of the target, which the shrinking steps would not reach on
        // their own, and this closes the gap.
        SetBarY(BarHiddenY);
        _coroutineToHideInventory = null;
    }
}
