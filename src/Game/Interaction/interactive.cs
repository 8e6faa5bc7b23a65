using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

// Scene data and other components address this class by its lower-case name.
#pragma warning disable CS8981

namespace QuietHalls.Game;

/// <summary>What the dispatcher does while the player looks at an object whose first component is
/// <paramref name="target"/>: write its prompt, ask for its buttons, react to the keys.</summary>
public delegate void InteractionCase(interactive dispatcher, Component target);

/// <summary>
/// The interaction dispatcher on the player. Every frame it casts the view ray from the centre of
/// the player's camera, takes the first component of the object hit and looks it up
/// in <see cref="Cases"/> by its type: each known kind of object gets its prompt, its on-screen buttons and
/// its reaction to "Interact" (and "GetHelp"). Then it keeps the held-item buttons current and
/// lights exactly the buttons the frame asked for. A second step handles the keys that do not
/// depend on the view: the pause menu, scrolling the inventory, dropping, using, attacking and
/// the task list.
/// </summary>
/// <remarks>
/// A kind of object that arrives later adds itself with one entry in <see cref="Cases"/> (or
/// <see cref="AddCase"/> from its own file); the helpers below (<see cref="KeyLine"/>,
/// <see cref="RowWithKey"/>, <see cref="PromptRow"/>, <see cref="OutlineSwitch"/>,
/// <see cref="HelpThroughAd"/>) are the vocabulary its case is written in.
/// </remarks>
public sealed class interactive : Component
{
    public const int HelpUseableObject = 1;   // LoadingAdsPanel: InteractiveHelpUseableObject
    public const int HelpOpenDoor4Extra = 2;  // LoadingAdsPanel: InteractiveOpenDoor4Extra
    public const int SecondsBetweenInterstitials = 61;
    /// <summary>"My pockets are full."</summary>
    public const int PocketsFullRow = 59;

    /// <summary>The kinds of objects the dispatcher knows, by the type of their first component.
    /// Each area of the game keeps its entries together under its own heading.</summary>
    public static readonly Dictionary<Type, InteractionCase> Cases = DefaultCases();

    // Cases added at run time (AddCase) go when the game's class-wide state is reset.
    static interactive() => GameStatics.OnReset(() =>
    {
        Cases.Clear();
        foreach (var (type, handler) in DefaultCases()) Cases[type] = handler;
    });

    private static Dictionary<Type, InteractionCase> DefaultCases() => new()
    {
        // ---- items and useable objects -------------------------------------------------------
        [typeof(ItemF)] = Case<ItemF>((d, c) => d.LookAtItem(c)),
        [typeof(UseableObject)] = Case<UseableObject>((d, c) => d.LookAtUseableObject(c)),

        // ---- scripted views: hiding places, the drawing board, close inspection ---------------
        [typeof(MoveCameraByWaypoints)] = Case<MoveCameraByWaypoints>((d, c) =>
        {
            d.KeyLine(40);
            if (d.Pressed("Interact")) c.StartMoveCameraAndHide();
        }),
        [typeof(CameraMoveRotate)] = Case<CameraMoveRotate>((d, c) =>
        {
            d.KeyLine(40);
            if (d.Pressed("Interact")) c.StartMoveCameraAndHide();
        }),
        [typeof(DrawCameraChange)] = Case<DrawCameraChange>((d, c) =>
        {
            d.KeyLine(37);
            if (d.Pressed("Interact")) c.StartDraw();
        }),
        [typeof(LookAndRotateObjectNoMove)] = Case<LookAndRotateObjectNoMove>((d, c) =>
        {
            d.KeyLine(36);
            d.OutlineSwitch(c.DoOutline());
            if (d.Pressed("Interact") && d.FreeHands)
            {
                d.Freehands = false;
                c.lookAndRotate(d);
            }
        }),

        // ---- the general relay: whatever scene data wired to its first event happens on "Interact"
        [typeof(CallScriptEvent)] = Case<CallScriptEvent>((d, c) =>
        {
            d.KeyLine(41);
            if (d.Pressed("Interact")) c.CallVoid.Invoke();
        }),

        // ---- characters: catchers ------------------------------------------------------------

        // ---- world: doors, openables, windows, fixtures --------------------------------------
        [typeof(OpenDoor4_extra)] = Case<OpenDoor4_extra>((d, c) => WorldCases.Door4(d, c)),
        [typeof(OpenDoor3)] = Case<OpenDoor3>((d, c) => WorldCases.Door3(d, c)),
        [typeof(OpenDoor2)] = Case<OpenDoor2>((d, c) => WorldCases.Door2(d, c)),
        [typeof(OpenCloseObjects)] = Case<OpenCloseObjects>((d, c) => WorldCases.Openable(d, c)),
        [typeof(OpenWindow)] = Case<OpenWindow>((d, c) => WorldCases.Window(d, c)),
        [typeof(OpenElectroBox)] = Case<OpenElectroBox>((d, c) => WorldCases.ElectroBox(d, c)),
        [typeof(ElectroBoxSwitch)] = Case<ElectroBoxSwitch>((d, c) => WorldCases.Switch(d, c)),
        [typeof(SinkWaterUse)] = Case<SinkWaterUse>((d, c) => WorldCases.Sink(d, c)),
        [typeof(ToiletInteract)] = Case<ToiletInteract>((d, c) => WorldCases.Toilet(d, c)),
        [typeof(StartUnlockVentilation)] = Case<StartUnlockVentilation>((d, c) => WorldCases.Grille(d, c)),

        // ---- story: task givers, dialogue, diary, phone, locks -------------------------------
        [typeof(TakeTask)] = Case<TakeTask>((d, c) =>
        {
            d.KeyLine(46);
            if (!c.IsFreeToTalk) return;
            if (Log.Enabled) Log.Info("Статус свободы: True");
            if (d.Pressed("Interact")) c.GetTask(true, d.HeldObject);
            else c.GetTask(false, null);
        }),
        [typeof(Dialogue)] = Case<Dialogue>((d, c) =>
        {
            d.KeyLine(38);
            if (!d.Pressed("Interact")) return;
            c.enabled = true;
            c.StartDialogue(d.DialogPanel, d.DialogTMP, d.PlayerMovement, d.MouseLook);
        }),

        // ---- story: the exam and the canteen -------------------------------------------------
        [typeof(SelectFood)] = Case<SelectFood>((d, c) =>
        {
            // A dish already on the tray covers most of it: looking at the dish is looking at the
            // tray, so the full tray can be lifted and the meal eaten wherever the eye falls on it.
            if (c.IsUsed && c.TrayTake is { } onTray)
            {
                Tray(d, onTray);
                return;
            }
            if (!c.IsUsed && c.TrayTake is { Freeplaces: > 0 }) d.KeyLine(42);
            // Moving the look straight from one dish to another lowers the one looked at now first.
            d.OutlineSwitch(c.DoOutline(d), c.OnMouseExit);
            if (d.Pressed("Interact")) c.useFood();
        }),
        [typeof(TrayTake)] = Case<TrayTake>(Tray),

        // ---- services -------------------------------------------------------------------------
    };

    private static void Tray(interactive d, TrayTake c)
    {
        if (!(c.IsReadyToEat && c.IsEndEating))
        {
            if (c.IsReadyToEat) d.KeyLine(45);
            else if (c.Freeplaces == 0) d.KeyLine(43);
            else d.PromptRow(44);
        }
        if (!c.IsEndEating) d.OutlineSwitch(c.DoOutline());
        if (!d.Pressed("Interact")) return;
        if (c.FoodInTrayCount == c.CountOfListOfPoints && !c.IsReadyToEat) c.UseTray();
        else if (c.IsReadyToEat && !c.IsEndEating) c.StartToEat();
    }

    /// <summary>One typed entry of <see cref="Cases"/>.</summary>
    public static InteractionCase Case<T>(Action<interactive, T> handler) where T : Component =>
        (d, c) => handler(d, (T)c);

    /// <summary>Adds (or replaces) the case of a kind of object.</summary>
    public static void AddCase<T>(Action<interactive, T> handler) where T : Component => Cases[typeof(T)] = Case(handler);

    // ---- scene-set ---------------------------------------------------------------------------
    public Camera? _fppCamera;
    public float _maxDistanceRay = 2.5f;

    // ---- runtime -----------------------------------------------------------------------------
    private GlobalManager? _globalManager;
    private FastInventory? _fastInventory;
    private Ray _ray;
    private RaycastHit _hit;
    private bool _isHit;
    private TextLabel? _prompt;
    private TextLabel? _promptHelp;
    private TextLabel? _useUI;
    private WorldText? _promptOverObject;
    private Outline? _outline1;
    private Outline? _outline2;
    private bool _freeHands = true;
    private SceneObject? _dialogPanel;
    private TextLabel? _dialogTMP;
    private PlayerMovement? _playerMovement;
    private MouseLook? _mouseLook;
    /// <summary>True while interaction is locked (a catch, until the player has stood up).</summary>
    public bool isEPressLocked;
    public bool isEscapeMenuOpened;
    // Layer names come from the game's layer file, so the mask is worked out once the scene is up.
    private int _rayMask;

    // ---- properties --------------------------------------------------------------------------
    public bool Freehands { set => _freeHands = value; }
    public bool FreeHands => _freeHands;
    /// <summary>This frame's view-ray hit; <see cref="IsHit"/> says whether there is one.</summary>
    public RaycastHit Hit => _hit;
    public bool IsHit => _isHit;
    public Ray ViewRay => _ray;
    public bool IsEPressLocked { get => isEPressLocked; set => isEPressLocked = value; }
    public bool IsEscapeMenuOpened { get => isEscapeMenuOpened; set => isEscapeMenuOpened = value; }
    public TextLabel? PromptHelp { get => _promptHelp; set => _promptHelp = value; }
    public TextLabel? Prompt => _prompt;
    public TextLabel? UseUI => _useUI;
    public WorldText? PromptOverObject => _promptOverObject;
    public Outline? LitOutline => _outline1;
    public GlobalManager? GlobalManager => _globalManager;
    public FastInventory? FastInventory => _fastInventory;
    public SceneObject? DialogPanel => _dialogPanel;
    public TextLabel? DialogTMP => _dialogTMP;
    public PlayerMovement? PlayerMovement => _playerMovement;
    public MouseLook? MouseLook => _mouseLook;
    /// <summary>The item in the active slot, or none.</summary>
    public SceneObject? HeldObject => _fastInventory?.ReturnGameObject();

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (_globalManager == null) Log.Error("The interaction dispatcher found no object tagged GlobalManager; it only casts its view ray");
        _rayMask = Layers.GetMask("Default", "Ground", "Glass");
        _fastInventory = _globalManager?.fastInventory ?? sceneObject.GetComponent<FastInventory>();
        _prompt = FindLabel("prompt");
        _promptHelp = FindLabel("prompt_Help");
        _useUI = FindLabel("UseUI");
        if (_promptHelp != null && !RelayEvent(_promptHelp.sceneObject, second: false))
            _promptHelp.sceneObject.SetActive(false); // what the help relay does first; without one the label waits hidden
        if (_prompt != null) _prompt.enabled = false;
        _dialogTMP = _globalManager?.dialogueTMP;
        _dialogPanel = _dialogTMP?.sceneObject.parent;
        _playerMovement = sceneObject.GetComponent<PlayerMovement>();
        _mouseLook = sceneObject.GetComponentInChildren<MouseLook>(includeInactive: true);
        _fppCamera ??= sceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        LanguageSetting.OnLanguageChanged?.Subscribe(this, OnLanguageChanged);
    }

    private static TextLabel? FindLabel(string name)
    {
        var label = SceneObject.Find(name, includeInactive: true)?.GetComponent<TextLabel>();
        if (label == null) Log.Warning($"No text label named \"{name}\" in the scene; its texts are not shown");
        return label;
    }

    private void OnLanguageChanged()
    {
        LanguageSetting.ApplyFont(_useUI, 1);
        LanguageSetting.ApplyFont(_prompt, 1);
        LanguageSetting.ApplyFont(_promptHelp, 1);
    }

    protected override void OnUpdate()
    {
        DrawRayAndInteract();
        ButtonClicks();
    }

    public void setParentNull() => transform.SetParent(null);

    // ---- the dispatch ------------------------------------------------------------------------

    public void DrawRayAndInteract()
    {
        if (_globalManager?.secondCamera is { activeInHierarchy: true } || isEscapeMenuOpened) return;
        if (!Alive(_fppCamera))
        {
            Clearing();
            HeldItemButtons();
            ButtonPass();
            return;
        }
        _ray = _fppCamera!.ScreenPointToRay(new Vector2(Screen.width / 2, Screen.height / 2));
        _isHit = Physics.Raycast(_ray, out _hit, _maxDistanceRay, _rayMask);
        if (!_isHit) Clearing();
        else
        {
            var components = _hit.sceneObject.Components;
            if (components.Count > 0 && !isEPressLocked)
            {
                // Colliders, renderers and the like say nothing about what the object is; the first
                // of the game's own components does, wherever the data lists it.
                var first = FirstGameComponent(components);
                if (first != null && Cases.TryGetValue(first.GetType(), out var handler)) handler(this, first);
                else Clearing();
                if (Log.Enabled) Log.Info("Skript:" + (first ?? components[0]).GetType().Name);
            }
            else
            {
                _globalManager?.ClearActivateMobileButton();
                HideUseLabel();
            }
        }
        HeldItemButtons();
        ButtonPass();
    }

    private static readonly System.Reflection.Assembly EngineAssembly = typeof(Component).Assembly;

    private static Component? FirstGameComponent(ComponentList components)
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i].GetType().Assembly != EngineAssembly) return components[i];
        return null;
    }

    private void HeldItemButtons()
    {
        if (_globalManager == null || _fastInventory == null) return;
        if (_fastInventory.isObjectInHand())
        {
            Log.Info("Есть что выбросить");
            _globalManager.AddToActivateMobileButton("Button_Drop");
            if (_fastInventory.isActiveGameObjectInSlotIsUseable) _globalManager.AddToActivateMobileButton("Button_UseInHand");
            else _globalManager.RemoveFromActivateMobileButton("Button_UseInHand");
        }
        else
        {
            _globalManager.RemoveFromActivateMobileButton("Button_Drop");
            _globalManager.RemoveFromActivateMobileButton("Button_UseInHand");
        }
    }

    private void ButtonPass()
    {
        if (_globalManager != null) MobileButtonActivation.Apply(_globalManager);
    }

    // ---- helpers for the cases ---------------------------------------------------------------

    /// <summary>True when the named action was pressed this frame.</summary>
    public bool Pressed(string action) => ActionKeys.Pressed(_globalManager, action);

    public string KeyText(string action) => ActionKeys.KeyText(_globalManager, action);

    public void AddButton(string name) => _globalManager?.AddToActivateMobileButton(name);

    /// <summary>Two line feeds, the "Interact" key and row N in the use label, with the interact button lit.</summary>
    public void KeyLine(int row)
    {
        if (_useUI != null)
        {
            _useUI.text = LanguageSetting.ForBuild(Joined("\n\n", KeyText("Interact"), LanguageSetting.GETRowData(row, null)));
            _useUI.enabled = true;
        }
        AddButton("Button_Interact");
    }

    // The use label is rewritten every frame something is looked at; the same parts give the
    // same text, so the last few joins are kept instead of building the string again.
    private readonly (string a, string b, string c, string joined)[] _joins = new (string, string, string, string)[6];
    private int _nextJoin;

    private string Joined(string a, string b, string c)
    {
        foreach (var j in _joins)
            if (j.joined != null && ReferenceEquals(j.a, a) && ReferenceEquals(j.b, b) && ReferenceEquals(j.c, c)) return j.joined;
        var joined = a + b + c;
        _joins[_nextJoin] = (a, b, c, joined);
        _nextJoin = (_nextJoin + 1) % _joins.Length;
        return joined;
    }

    /// <summary>Row N in the use label with "{0}" filled by the "Interact" key.</summary>
    public void RowWithKey(int row)
    {
        ShowUseLabel(WorldCases.Fill(row, KeyText("Interact")));
    }

    /// <summary>Row N in the prompt label, shown.</summary>
    public void PromptRow(int row, string[]? words = null) => PromptText(LanguageSetting.GETRowData(row, words));

    public void PromptText(string text)
    {
        if (_prompt == null) return;
        _prompt.text = LanguageSetting.ForBuild(text);
        _prompt.enabled = true;
    }

    public void HidePrompt()
    {
        if (_prompt != null) _prompt.enabled = false;
    }

    public void ShowUseLabel(string text)
    {
        if (_useUI == null) return;
        _useUI.text = LanguageSetting.ForBuild(text);
        _useUI.enabled = true;
    }

    private void HideUseLabel()
    {
        if (_useUI != null) _useUI.enabled = false;
    }

    /// <summary>Everything the last look put on screen goes away.</summary>
    public void Clearing()
    {
        if (_useUI is { enabled: true })
        {
            _useUI.enabled = false;
            _globalManager?.ClearActivateMobileButton();
        }
        if (Alive(_outline1) && _outline1!.enabled) _outline1.enabled = false;
        if (_prompt is { enabled: true }) _prompt.enabled = false;
        if (Alive(_promptOverObject) && _promptOverObject!.enabled)
        {
            _promptOverObject.enabled = false;
            _promptOverObject = null;
        }
    }

    /// <summary>The outline just taken from the looked-at object becomes the lit one.</summary>
    public void OutlineSwitch(Outline? outline, Action? beforeReplacing = null)
    {
        _outline2 = outline;
        if (_outline1 == null || !Alive(_outline1)) _outline1 = _outline2;
        else if (_outline1 != _outline2)
        {
            beforeReplacing?.Invoke();
            _outline1.enabled = false;
            _outline1 = _outline2;
        }
    }

    /// <summary>The over-object label of what is looked at now; a label left over from the object
    /// looked at before goes out, so only one name floats at a time.</summary>
    public void SetOverObjectLabel(WorldText? label)
    {
        if (Alive(_promptOverObject) && _promptOverObject != label) _promptOverObject!.enabled = false;
        _promptOverObject = label;
    }

    /// <summary>
    /// A help hint, behind an interstitial where ads are on and one may be shown: with none
    /// loaded, the loading panel takes over and writes the hint itself afterwards; with one
    /// loaded, it is shown and the hint follows at once. <paramref name="showHelp"/> writes the hint.
    /// </summary>
    public void HelpThroughAd(int which, int helpRow, UseableObject? useable, Component? door, bool tutorialCondition, Action showHelp)
    {
        var hub = _globalManager;
        var controller = InterstitialAdController.InterstitialControllerStatic;
        if (hub != null && hub.IsAdTurnOn && (!tutorialCondition || !hub.IsTutorialDay) && Alive(controller)
            && controller!.IsAdAvailableToShow(SecondsBetweenInterstitials))
        {
            var loaded = controller.Interstitial != null;
            if (!loaded && Alive(hub.loadingAdsPanel)
                && hub.loadingAdsPanel!.LoadAndShowInterstitial(which, helpRow, useable, door))
                return;
            if (loaded) controller.ShowInterstitial();
        }
        showHelp();
    }

    /// <summary>Writes a help row into the help label and tells its relay.</summary>
    public void ShowHelpRow(int row, string[]? words)
    {
        if (_promptHelp == null) return;
        _promptHelp.text = LanguageSetting.ForBuild(LanguageSetting.GETRowData(row, words));
        if (!RelayEvent(_promptHelp.sceneObject, second: true))
        {
            // Without a relay to bring it up, the hint shows itself.
            _promptHelp.sceneObject.SetActive(true);
            _promptHelp.enabled = true;
        }
    }

    /// <summary>Fires the first or second event of the relay on an object; false when it has no relay.</summary>
    public static bool RelayEvent(SceneObject? target, bool second)
    {
        var relay = target?.GetComponent<CallScriptEvent>();
        if (relay == null) return false;
        (second ? relay.CallVoid2 : relay.CallVoid).Invoke();
        return true;
    }

    // ---- the cases of this area --------------------------------------------------------------

    private void LookAtItem(ItemF item)
    {
        if (item.nameOfObject == "Vitamins")
        {
            SetOverObjectLabel(item.lookAtItems());
            var text = Joined("", KeyText("Interact"), LanguageSetting.GETRowData(48, null));
            if (_globalManager is { IsKnowAboutPills: true })
            {
                text = Joined(text, Joined("\n\n", KeyText("UseInHand"), LanguageSetting.GETRowData(47, null)), "");
                AddButton("Button_Interact");
                AddButton("Button_UseInHand");
            }
            else AddButton("Button_Interact");
            ShowUseLabel(text);
            OutlineSwitch(item.DoOutline());
        }
        else
        {
            if (_prompt is { enabled: false } && item.hintWhenLookingAtObject != 0) PromptRow(item.hintWhenLookingAtObject);
            KeyLine(34);
            OutlineSwitch(item.DoOutline());
            SetOverObjectLabel(item.lookAtItems());
        }
        if (Pressed("Interact") && _fastInventory != null)
        {
            // A full inventory leaves the item where it is; the player is told why.
            if (!_fastInventory.HasFreeSlot())
            {
                Log.Info($"The inventory is full; {item.nameOfObject} stays where it is");
                PromptRow(PocketsFullRow);
            }
            _fastInventory.AddObjectToInventory(item);
        }
    }

    /// <summary>
    /// The use label of a usable object, written every frame it is looked at: its description
    /// ("ROW;Button_A;Button_B") is read once, and the label is made again only when a key
    /// binding it names, the language or the build's kind of prompts has changed since.
    /// </summary>
    private sealed class UsePrompt
    {
        private string? _description;
        /// <summary>The buttons the description names; each is also the stored key binding whose key the label shows.</summary>
        public string[] buttons = [];
        private string?[] _stored = [];
        private object? _language;
        private bool _mobile;
        public string label = "";

        public UsePrompt For(string description)
        {
            var same = ReferenceEquals(_description, description) && ReferenceEquals(_language, KeyNames.LanguageStamp)
                && _mobile == GlobalManager.isMobileVersionStatic;
            if (!ReferenceEquals(_description, description))
            {
                _description = description;
                buttons = LanguageSetting.GETButtonNamesFromSerializeField(description);
                _stored = new string?[buttons.Length];
            }
            for (var i = 0; i < buttons.Length; i++)
            {
                var stored = Prefs.GetString(buttons[i], "");
                if (ReferenceEquals(stored, _stored[i])) continue;
                _stored[i] = stored;
                same = false;
            }
            if (same) return this;
            _language = KeyNames.LanguageStamp;
            _mobile = GlobalManager.isMobileVersionStatic;
            var (row, words) = LanguageSetting.GETTextAndPrefsFromSerializeField(description);
            label = LanguageSetting.ForBuild(LanguageSetting.GETRowData(row, words));
            return this;
        }
    }

    private readonly UsePrompt _usePrompt = new();

    private void LookAtUseableObject(UseableObject useable)
    {
        if (!useable.IsAvailableToUse) return;
        var prompt = _usePrompt.For(useable.TextOfGameObjectToUse);
        if (_useUI != null) _useUI.text = prompt.label;
        foreach (var name in prompt.buttons)
        {
            if (Log.Enabled) Log.Info("pref:(" + name + ")");
            AddButton(name);
        }
        if (_useUI != null) _useUI.enabled = true;

        if (Pressed("Interact"))
        {
            var held = HeldObject;
            var list = useable.GameObjectsToUse;
            if (list.Count > 0 && (held == null || !list.Contains(held)))
            {
                var (hintRow, hintWords) = LanguageSetting.GETTextAndPrefsFromSerializeField(useable.TextOfGameObjectHint);
                PromptRow(hintRow, hintWords);
            }
            else useable.UseGameObject();
        }
        if (Pressed("GetHelp") && !string.IsNullOrEmpty(useable.TextOfGameObjectHelp))
        {
            var (helpRow, helpWords) = LanguageSetting.GETTextAndPrefsFromSerializeField(useable.TextOfGameObjectHelp);
            HelpThroughAd(HelpUseableObject, helpRow, useable, null, tutorialCondition: true, () =>
            {
                useable.CallVoidOnHelp.Invoke();
                ShowHelpRow(helpRow, helpWords);
            });
        }
        if (_promptHelp != null && _promptHelp.sceneObject.activeInHierarchy) HidePrompt();
    }

    // ---- keys that do not depend on the view -------------------------------------------------

    public void ButtonClicks()
    {
        var hub = _globalManager;
        var useAnything = hub?.UseAnything ?? false;
        if (!useAnything && Pressed("Escape")) EscapePressed();
        if (isEscapeMenuOpened) return;
        if (Pressed("Scroll") && _fastInventory != null)
        {
            var v = ActionKeys.Action(hub, "Scroll")!.ReadValue<float>();
            if (v > 0f) _fastInventory.nextSlot();
            else _fastInventory.prevSlot();
        }
        var mobile = hub?.isMobileVersion ?? false;
        var dropPressed = Pressed("Drop");
        if (mobile && hub != null)
        {
            var movement = hub.playerMovement;
            if (movement is { isGrounded: true }) hub.AddToActivateMobileButton("Button_Jump");
            else hub.RemoveFromActivateMobileButton("Button_Jump");
            if (!useAnything && dropPressed) _fastInventory?.useTheItem(false, true);
            if (movement is { SitLock: true })
            {
                ButtonNamed("Button_Crouch")?.DisableButton();
                ButtonNamed("Button_Jump")?.DisableButton();
            }
            else ButtonNamed("Button_Crouch")?.EnableButton();
        }
        if (Log.Enabled) Log.Info("Выброс: " + dropPressed);
        if (useAnything || _fastInventory == null) return;
        if (dropPressed) _fastInventory.dropObject();
        if (Pressed("UseInHand") && _fastInventory.isObjectUsable()) _fastInventory.useTheItem(true, false);
        if (Pressed("Attack") && _fastInventory.isObjectUsable() && !mobile) _fastInventory.useTheItem(false, true);
        if (Pressed("ShowTasks") && !mobile && Alive(hub!.tasksAtUI)) hub.tasksAtUI!.hideShowTasksUI();
    }

    private MobileButtonVoids? ButtonNamed(string name) =>
        _globalManager != null && _globalManager.mobileButtonsVoids.TryGetValue(name, out var b) && Alive(b) ? b : null;

    /// <summary>Opens the pause menu, or closes it when a settings menu is up.</summary>
    public void EscapePressed()
    {
        var hub = _globalManager;
        if (hub == null) return;
        var mobile = hub.isMobileVersion;
        var blinking = hub.blinkingWakeUp?.GetComponent<AudioSource>();
        if (hub.menuSettings is { activeSelf: true } || hub.menuSettingsMobile is { activeSelf: true })
        {
            (mobile ? hub.menuSettingsMobile : hub.menuSettings)?.SetActive(false);
            Cursor.lockState = mobile ? CursorLock.Confined : CursorLock.Locked;
            Time.timeScale = 1f;
            blinking?.UnPause();
            isEscapeMenuOpened = false;
        }
        else
        {
            var menu = hub.menuSettings?.GetComponent<MenuSettings>();
            menu?.UpdateSettingsInGame();
            Time.timeScale = 0f;
            Cursor.lockState = CursorLock.Confined;
            (mobile ? hub.menuSettingsMobile : hub.menuSettings)?.SetActive(true);
            blinking?.Pause();
            isEscapeMenuOpened = true;
        }
    }
}
