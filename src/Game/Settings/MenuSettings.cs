/*
 * Stored settings are the single source of truth here: a control writes its value to Prefs under
 * its object's name, then everything is read back, checked and applied. Creation runs in a fixed
 * order: gather the audio sources, find the hub, write first-run defaults, wire the slider labels,
 * load the controls, apply. The Stored methods repair or replace bad values, and the Apply methods
 * push the results to the quality settings, the frame counter and the audio sources. Volumes are
 * worked out from remembered start volumes, so applying them again gives the same result. Look
 * sensitivities go to the hub's MouseLook, and without a hub that step is skipped.
 */
using System.Globalization;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// The settings menu (desktop and phone). Every setting is stored under the name of the control
/// that changes it and applied at once: frame-rate display and limit, vertical sync,
/// anti-aliasing, texture quality, the volumes of music and of everything else, and the look
/// sensitivities. The hub switches the desktop menu on and off once at its first frame so the
/// stored settings are applied while the menu stays closed. It also carries the small actions the
/// menu's buttons need: language, mute, scene switching, quitting, web links.
/// </summary>
public sealed class MenuSettings : Component
{
    // The first-run marker is the frame-rate toggle's key; the other keys are the control names.
    public const string FirstRunKey = "toggleIsNeedShowFramerate";
    public const string FramerateObjectName = "FramerateDataInfo";

    /// <summary>
    /// Prefs holds the position in this table, not the sample count: a stored 2 means 4 samples.
    /// Reordering the entries changes what settings already stored mean, and the order must match
    /// the drop-down's options.
    /// </summary>
    public static readonly IReadOnlyList<int> AntiAliasingSamples = new[] { 0, 2, 4, 8 };
    /// <summary>
    /// Indexed by the stored drop-down position in the same way; the default index 2 gives 60.
    /// </summary>
    public static readonly IReadOnlyList<int> FrameRateLimits = new[] { -1, 30, 60, 120, 144 };

    public Toggle? toggleIsNeedShowFramerate;
    public Slider? sliderMouseSpeed;
    public Slider? sliderMouseSpeedHiding;
    public Slider? sliderObjectsVolume;
    public Slider? sliderMusicVolume;
    public TextLabel? sliderMouseSpeedText;
    public TextLabel? sliderMouseSpeedHidingText;
    public TextLabel? sliderObjectsVolumeText;
    public TextLabel? sliderMusicVolumeText;
    public Dropdown? dropDownAntialising;
    public Dropdown? dropDownTextureQuality;
    public Dropdown? dropDownVSync;
    public Dropdown? dropDownFPSLimit;
    /// <summary>
    /// Replaced at creation by the main canvas's counter if there is one; otherwise the object
    /// assigned here is kept.
    /// </summary>
    public SceneObject? frameRateGameObject;
    /// <summary>The menu's language drop-down, shown at the stored language when the menu is made
    /// (the phone menu is made later than the language is loaded).</summary>
    public Dropdown? dropDownLanguage;

    /// <summary>
    /// Holds a record for every source found, while the next two lists split the same sources into
    /// music and the rest. The volume setters walk only those two, and the records are separate
    /// objects, so changing one here does not affect them.
    /// </summary>
    public List<AudioSourceSettings> gameObjectsWithAudioSource = new();
    public List<AudioSourceSettings> gameObjectsWithMusicAudioSource = new();
    public List<AudioSourceSettings> gameObjectsWithGameObjectAudioSource = new();

    private GlobalManager? _globalManager;

    /// <summary>
    /// Turns true at the very start of creation, before any setting has been applied.
    /// </summary>
    public bool wasCreated { get; private set; }
    public GlobalManager? Hub => _globalManager;

    // ---- keys ------------------------------------------------------------------------------

    public string KeyFramerate => toggleIsNeedShowFramerate?.sceneObject.name ?? FirstRunKey;
    /// <summary>
    /// Must equal the name the store methods below write under, which is the control object's own
    /// name. Renaming that object in the scene therefore abandons the stored value. Without a
    /// control the field's name serves as the key, so the setting can still be read and applied.
    /// </summary>
    public string KeyMouseSpeed => sliderMouseSpeed?.sceneObject.name ?? nameof(sliderMouseSpeed);
    public string KeyMouseSpeedHiding => sliderMouseSpeedHiding?.sceneObject.name ?? nameof(sliderMouseSpeedHiding);
    public string KeyObjectsVolume => sliderObjectsVolume?.sceneObject.name ?? nameof(sliderObjectsVolume);
    public string KeyMusicVolume => sliderMusicVolume?.sceneObject.name ?? nameof(sliderMusicVolume);
    public string KeyAntialising => dropDownAntialising?.sceneObject.name ?? nameof(dropDownAntialising);
    public string KeyTextureQuality => dropDownTextureQuality?.sceneObject.name ?? nameof(dropDownTextureQuality);
    public string KeyVSync => dropDownVSync?.sceneObject.name ?? nameof(dropDownVSync);
    public string KeyFPSLimit => dropDownFPSLimit?.sceneObject.name ?? nameof(dropDownFPSLimit);

    /// <summary>
    /// The hub's flag wins over the command line, so the hub has to be looked up before defaults
    /// are written or read.
    /// </summary>
    private bool IsMobile => _globalManager != null ? _globalManager.isMobileVersion : GameCommandLine.Mobile;

    // ---- creation --------------------------------------------------------------------------

    protected override void OnCreate()
    {
        wasCreated = true;
        var canvas = SceneObject.FindWithTag("MainCanvas");
        // Inactive children are searched too, because the counter is switched off while its
        // setting is "F".
        var counter = canvas?.FindChild(FramerateObjectName, includeInactive: true);
        if (counter != null) frameRateGameObject = counter;

        // Must come before the settings are applied, since the volume setters only reach sources
        // in the lists.
        CollectAudioSources();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();

        // Needs the hub found just above, because some defaults differ on mobile, and has to
        // precede loading so the controls show those defaults.
        if (IsFirstRun()) WriteDefaults();

        Listen(sliderMouseSpeed, sliderMouseSpeedText);
        Listen(sliderMouseSpeedHiding, sliderMouseSpeedHidingText);
        Listen(sliderObjectsVolume, sliderObjectsVolumeText);
        Listen(sliderMusicVolume, sliderMusicVolumeText);

        LoadIntoControls();
        UpdateSettingsInMenu();
        UpdateSettingsInComponents();
    }

    /// <summary>
    /// Takes a snapshot of the scene's sources, inactive ones included, so that objects switched on
    /// later already have their volume set. Nothing in this class adds a source that appears
    /// afterwards.
    /// </summary>
    private void CollectAudioSources()
    {
        gameObjectsWithAudioSource.Clear();
        gameObjectsWithMusicAudioSource.Clear();
        gameObjectsWithGameObjectAudioSource.Clear();
        foreach (var source in SceneObject.FindObjectsOfType<AudioSource>(includeInactive: true))
        {
            var obj = source.sceneObject;
            var sound = obj.GetComponent<PlaySoundObject>();
            // Only the source the sound object plays through follows its type; a further source
            // on the same object is an ordinary one.
            if (sound != null && SoundObjectSource(obj) != source) sound = null;
            // A sound object that has already started keeps its authored volume for us: its
            // source is silent until something is played.
            var start = sound is { HasTakenStartVolume: true } ? sound.StartMaxVolume : source.volume;
            // A volume remembered from an earlier menu replaces the one just read, which may
            // already be scaled.
            start = AuthoredVolume(source, start);
            // A source with no sound object of its own counts as an ordinary object sound.
            var type = sound?.getTypeOfAudioSource ?? nameof(EnumOfTypeSound.gameObjectsSound);
            gameObjectsWithAudioSource.Add(new AudioSourceSettings
            {
                gameObjectWithAudioSource = obj, audioSourceStartValue = start, isHavingScript = sound != null,
                typeOfAudioSource = type, audioSource = source,
            });
            // Only the music type is singled out; sound objects of any other type join the
            // ordinary sources in the else branch. setObjectsVolume looks for the sound object
            // again rather than reading isHavingScript.
            if (type == nameof(EnumOfTypeSound.musicSound))
                gameObjectsWithMusicAudioSource.Add(new AudioSourceSettings
                {
                    gameObjectWithAudioSource = obj, audioSourceStartValue = start, isHavingScript = true,
                    typeOfAudioSource = type, audioSource = source,
                });
            else
                gameObjectsWithGameObjectAudioSource.Add(new AudioSourceSettings
                {
                    gameObjectWithAudioSource = obj, audioSourceStartValue = start, isHavingScript = false,
                    typeOfAudioSource = nameof(EnumOfTypeSound.gameObjectsSound), audioSource = source,
                });
        }
    }

    // The volume each source had before any settings menu scaled it. The phone's menu is made when
    // it is first opened, long after the desktop menu applied the stored levels: it must start from
    // the same authored volumes, not from the scaled ones.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AudioSource, object> StartVolumes = new();

    /// <summary>
    /// The first volume seen for a source wins. With a start of 0.8 and a level of 50, the first
    /// menu leaves the source at 0.4; a later menu reads 0.4 but gets 0.8 back, so it sets 0.4
    /// again instead of 0.2. The table holds its keys weakly, so remembering a source does not keep
    /// it in memory.
    /// </summary>
    private static float AuthoredVolume(AudioSource source, float current)
    {
        if (StartVolumes.TryGetValue(source, out var known)) return (float)known;
        StartVolumes.AddOrUpdate(source, current);
        return current;
    }

    /// <summary>
    /// With two or more sources on the object the second is the sound object's, with one it is that
    /// one, and with none the result is null. Collecting and scaling both rely on this choice, so
    /// they must keep sharing it.
    /// </summary>
    private static AudioSource? SoundObjectSource(SceneObject obj)
    {
        var all = obj.GetComponents<AudioSource>();
        return all.Count >= 2 ? all[1] : all.Count == 1 ? all[0] : null;
    }

    /// <summary>Nothing stored under the marker yet (or an empty text) means the game starts for
    /// the first time. A marker of another kind is a damaged setting, not a first run.</summary>
    private bool IsFirstRun() => !Prefs.HasKey(FirstRunKey) || Prefs.GetString(FirstRunKey, "\0") == "";

    /// <summary>
    /// These values repeat the fallbacks used when a key is missing, so change both together.
    /// Texture quality and vertical sync depend on the platform: 2 and 0 on mobile, 0 and 1 on
    /// desktop.
    /// </summary>
    private void WriteDefaults()
    {
        var mobile = IsMobile;
        Prefs.SetString(FirstRunKey, "F");
        // When the toggle's object has another name, the marker and the toggle's setting are
        // separate keys and both need a value.
        if (KeyFramerate != FirstRunKey) Prefs.SetString(KeyFramerate, "F");
        Prefs.SetFloat(KeyMouseSpeed, 10f);
        Prefs.SetFloat(KeyMouseSpeedHiding, 10f);
        Prefs.SetFloat(KeyObjectsVolume, 100f);
        Prefs.SetFloat(KeyMusicVolume, 100f);
        Prefs.SetInt(KeyAntialising, 0);
        Prefs.SetInt(KeyTextureQuality, mobile ? 2 : 0);
        Prefs.SetInt(KeyVSync, mobile ? 0 : 1);
        Prefs.SetInt(KeyFPSLimit, 2);
    }

    /// <summary>
    /// Only keeps the number beside the slider up to date while it moves; storing and applying go
    /// through setFloatToPrefsFromSlider.
    /// </summary>
    private void Listen(Slider? slider, TextLabel? label)
    {
        if (slider == null) return;
        slider.onValueChanged.AddListener(v => ShowValue(label, v), this);
    }

    private static void ShowValue(TextLabel? label, float value)
    {
        // Shows whole numbers only, so 10.4 reads "10" while the slider keeps its exact value.
        if (label != null) label.text = value.ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Sets the controls without notifying, so that showing a stored value does not set off the
    /// handlers that react to a player's change.
    /// </summary>
    private void LoadIntoControls()
    {
        toggleIsNeedShowFramerate?.SetIsOnWithoutNotify(StoredFramerateFlag() == "T");
        LoadSlider(sliderMouseSpeed, sliderMouseSpeedText, StoredSensitivity(KeyMouseSpeed, sliderMouseSpeed));
        LoadSlider(sliderMouseSpeedHiding, sliderMouseSpeedHidingText, StoredSensitivity(KeyMouseSpeedHiding, sliderMouseSpeedHiding));
        LoadSlider(sliderObjectsVolume, sliderObjectsVolumeText, StoredPercent(KeyObjectsVolume, sliderObjectsVolume));
        LoadSlider(sliderMusicVolume, sliderMusicVolumeText, StoredPercent(KeyMusicVolume, sliderMusicVolume));
        dropDownAntialising?.SetValueWithoutNotify(StoredIndex(KeyAntialising, 0));
        dropDownTextureQuality?.SetValueWithoutNotify(StoredIndex(KeyTextureQuality, IsMobile ? 2 : 0));
        dropDownVSync?.SetValueWithoutNotify(StoredIndex(KeyVSync, IsMobile ? 0 : 1));
        dropDownFPSLimit?.SetValueWithoutNotify(StoredIndex(KeyFPSLimit, 2));
        // Without a stored language the drop-down keeps the option it already shows.
        if (dropDownLanguage != null && Prefs.HasKey(LanguageSetting.LanguageNumberKey))
            dropDownLanguage.SetValueWithoutNotify(Prefs.GetInt(LanguageSetting.LanguageNumberKey, 0));
    }

    private static void LoadSlider(Slider? slider, TextLabel? label, float value)
    {
        if (slider == null) return;
        slider.SetValueWithoutNotify(value);
        // The silent set skips the listener, so the label is written here, from the value the
        // slider actually holds.
        ShowValue(label, slider.value);
    }

    // ---- stored values, checked --------------------------------------------------------------

    private string StoredFramerateFlag()
    {
        var key = KeyFramerate;
        // The "\0" default tells a key that gives no text from one holding real text. A missing
        // key quietly means "F" and is not written; anything else but T or F is logged and
        // overwritten with "F".
        var v = Prefs.GetString(key, "\0");
        if (v == "T" || v == "F") return v;
        if (v == "\0" && !Prefs.HasKey(key)) return "F";
        Log.Warning($"Setting {key}: the stored value is neither T nor F; the frame counter stays off");
        Prefs.SetString(key, "F");
        return "F";
    }

    /// <summary>
    /// The limits 0.01 to 100 apply only when there is no slider; otherwise the slider's own range
    /// replaces them.
    /// </summary>
    private float StoredSensitivity(string key, Slider? slider) => StoredFloat(key, 10f, slider, 0.01f, 100f);

    private float StoredPercent(string key, Slider? slider) => StoredFloat(key, 100f, slider, 0f, 100f);

    /// <summary>A stored slider value that is no number, of another kind, or outside the slider's
    /// range is mended (the default, or the nearest end of the range), stored back and logged.</summary>
    private static float StoredFloat(string key, float fallback, Slider? slider, float min, float max)
    {
        // The two ends are sorted, because Math.Clamp throws if the minimum exceeds the maximum.
        if (slider != null) { min = Math.Min(slider.minValue, slider.maxValue); max = Math.Max(slider.minValue, slider.maxValue); }
        // NaN marks a key that exists but yields no number, which the finite check below turns
        // into the default.
        var v = Prefs.HasKey(key) ? Prefs.GetFloat(key, float.NaN) : fallback;
        var mended = v;
        // The default is clamped as well: with a slider from 1 to 5, a fallback of 10 becomes 5. A
        // stored 250 on a 0 to 100 slider becomes 100.
        if (!float.IsFinite(v)) mended = Math.Clamp(fallback, min, max);
        else if (v < min || v > max) mended = Math.Clamp(v, min, max);
        // NaN differs from every number, so an unreadable value gets here too. A missing key is
        // also written, but without a warning.
        if (mended != v || !Prefs.HasKey(key))
        {
            if (Prefs.HasKey(key)) Log.Warning($"Setting {key}: stored value {v.ToString(CultureInfo.InvariantCulture)} is out of range; {mended.ToString(CultureInfo.InvariantCulture)} is used");
            Prefs.SetFloat(key, mended);
        }
        return mended;
    }

    /// <summary>
    /// Replaces only a value that cannot be read as an integer, for which int.MinValue is the
    /// marker. An index outside the choices is returned unchanged, and the Apply methods do the
    /// range check. A missing key gives the fallback and stays missing.
    /// </summary>
    private static int StoredIndex(string key, int fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        var v = Prefs.GetInt(key, int.MinValue);
        if (v != int.MinValue) return v;
        Prefs.SetInt(key, fallback);
        return fallback;
    }

    // ---- controls --------------------------------------------------------------------------

    public void setStringToPrefsFromToggle(SceneObject @object)
    {
        // Expects the toggle's own object, since its name becomes the key. A null object or one
        // without a toggle is logged and nothing is stored.
        var toggle = @object?.GetComponent<Toggle>();
        if (toggle == null) { Log.Warning($"{@object?.name}: no toggle to store"); return; }
        Prefs.SetString(@object!.name, toggle.isOn ? "T" : "F");
        ApplyAll();
    }

    public void setIntToPrefsFromDropdown(SceneObject @object)
    {
        var dropdown = @object?.GetComponent<Dropdown>();
        if (dropdown == null) { Log.Warning($"{@object?.name}: no drop-down to store"); return; }
        // Stores the option's position, not its text; the tables above turn it into a real value.
        Prefs.SetInt(@object!.name, dropdown.value);
        ApplyAll();
    }

    public void setFloatToPrefsFromSlider(SceneObject @object)
    {
        var slider = @object?.GetComponent<Slider>();
        if (slider == null) { Log.Warning($"{@object?.name}: no slider to store"); return; }
        Prefs.SetFloat(@object!.name, slider.value);
        ApplyAll();
    }

    /// <summary>
    /// The store methods do not know which setting they changed, so all are applied again. That is
    /// harmless, as each is set from its stored value and not adjusted from the current one.
    /// </summary>
    private void ApplyAll()
    {
        UpdateSettingsInMenu();
        UpdateSettingsInComponents();
    }

    // ---- applying --------------------------------------------------------------------------

    public void UpdateSettingsInMenu()
    {
        // Reads storage rather than the controls, so it also works in a menu that lacks some of
        // them.
        ApplyFramerateDisplay(StoredFramerateFlag());
        ApplyVSync(StoredIndex(KeyVSync, IsMobile ? 0 : 1));
        ApplyFPSLimit(StoredIndex(KeyFPSLimit, 2));
        ApplyAntiAliasing(StoredIndex(KeyAntialising, 0));
        ApplyTextureQuality(StoredIndex(KeyTextureQuality, IsMobile ? 2 : 0));
        setMusicVolume(StoredPercent(KeyMusicVolume, sliderMusicVolume));
        setObjectsVolume(StoredPercent(KeyObjectsVolume, sliderObjectsVolume));
    }

    public void UpdateSettingsInGame() => UpdateSettingsInComponents();

    private void UpdateSettingsInComponents()
    {
        if (_globalManager == null) return;
        try
        {
            // A hub without a MouseLook throws into the catch below, so it costs a log line and
            // the rest of the menu carries on.
            var look = _globalManager.mouseLook ?? throw new InvalidOperationException("no MouseLook on the hub");
            look.mouseSensitivity = StoredSensitivity(KeyMouseSpeed, sliderMouseSpeed);
            look.mouseSensitivityHiding = StoredSensitivity(KeyMouseSpeedHiding, sliderMouseSpeedHiding);
        }
        catch (Exception)
        {
            Log.Info("Menu Settings - No GlobalManager");
        }
    }

    private void ApplyFramerateDisplay(string flag)
    {
        // Acts only when the counter's state has to change, so repeated applying does not log each
        // time.
        if (frameRateGameObject == null) return;
        if (flag == "T" && !frameRateGameObject.activeSelf)
        {
            frameRateGameObject.SetActive(true);
            Log.Info("VKL");
        }
        else if (flag == "F" && frameRateGameObject.activeSelf)
        {
            frameRateGameObject.SetActive(false);
            Log.Info("VIKL");
        }
    }

    private static void ApplyVSync(int value)
    {
        // Unlike the limits and anti-aliasing, the stored number is used directly as the sync
        // count, from 0 to 4.
        if (value < 0 || value > 4) { Log.Warning($"Vertical sync {value} is not a choice; left at {QualitySettings.vSyncCount}"); return; }
        if (QualitySettings.vSyncCount != value) QualitySettings.vSyncCount = value;
    }

    private static void ApplyFPSLimit(int index)
    {
        // The unsigned cast checks both ends at once: -1 becomes 4294967295 and fails the test. An
        // index outside the table leaves the current limit in place.
        if ((uint)index < (uint)FrameRateLimits.Count) QualitySettings.targetFrameRate = FrameRateLimits[index];
    }

    private static void ApplyAntiAliasing(int index)
    {
        if ((uint)index < (uint)AntiAliasingSamples.Count) QualitySettings.antiAliasing = AntiAliasingSamples[index];
    }

    private static void ApplyTextureQuality(int index)
    {
        // The index is itself the mipmap limit, so no table is needed; values outside 0 to 3
        // change nothing.
        if (index >= 0 && index <= 3) QualitySettings.globalTextureMipmapLimit = index;
    }

    /// <summary>Music: each music sound object's ceiling becomes its start volume × percent ÷ 100,
    /// and so does its current volume unless it is paused.</summary>
    public void setMusicVolume(float percent)
    {
        // A NaN or infinite percentage would spread into every volume, so the call is dropped and
        // the volumes stay as they are.
        if (!float.IsFinite(percent)) return;
        foreach (var r in gameObjectsWithMusicAudioSource) ScaleSoundObject(r, percent);
    }

    /// <summary>Everything else: each source's volume becomes its start volume × percent ÷ 100
    /// (sound objects get the new ceiling, as for music).</summary>
    public void setObjectsVolume(float percent)
    {
        if (!float.IsFinite(percent)) return;
        foreach (var r in gameObjectsWithGameObjectAudioSource)
        {
            // The try sits inside the loop so that one broken source is logged and the others
            // still get their volume.
            try
            {
                var obj = r.gameObjectWithAudioSource;
                if (obj == null || obj.isDestroyed) continue;
                var sound = obj.GetComponent<PlaySoundObject>();
                // A sound object's own source goes through its ceiling, while a further source on
                // the same object falls through and is set directly.
                if (sound != null && SoundObjectSource(obj) == r.audioSource) { ScaleSoundObject(r, percent); continue; }
                var source = r.audioSource ?? obj.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"{obj.Path} has no audio source");
                // Scaled from the start volume, not the current one: 0.8 at 50 gives 0.4 however
                // often it is applied.
                source.volume = r.audioSourceStartValue * percent / 100f;
            }
            catch (Exception e) { Log.Error(e.Message); }
        }
    }

    private static void ScaleSoundObject(AudioSourceSettings r, float percent)
    {
        try
        {
            var obj = r.gameObjectWithAudioSource;
            if (obj == null || obj.isDestroyed) return;
            var sound = obj.GetComponent<PlaySoundObject>() ?? throw new InvalidOperationException($"{obj.Path} has no sound object");
            var volume = r.audioSourceStartValue * percent / 100f;
            sound.MAXVolume = volume;
            // A paused sound gets only the new ceiling; its source's current volume is left alone.
            if (!sound.IsPaused && r.audioSource != null) r.audioSource.volume = volume;
        }
        catch (Exception e) { Log.Error(e.Message); }
    }

    /// <summary>
    /// Silences the sources without touching the stored levels, so setVolumeSettingToStandart can
    /// bring them back. The silence lasts until stored levels are next applied.
    /// </summary>
    public void setVolumeSettingToZero()
    {
        setMusicVolume(0f);
        setObjectsVolume(0f);
    }

    public void setVolumeSettingToStandart()
    {
        setMusicVolume(StoredPercent(KeyMusicVolume, sliderMusicVolume));
        setObjectsVolume(StoredPercent(KeyObjectsVolume, sliderObjectsVolume));
    }

    // ---- menu actions ----------------------------------------------------------------------

    public void changeLanguageFromSettingMenu(Dropdown dropdown)
    {
        // Prefers the hub's language component and otherwise takes any in the scene, even an
        // inactive one.
        var language = _globalManager?.GetComponent<LanguageSetting>() ?? SceneObject.FindObjectOfType<LanguageSetting>(includeInactive: true);
        if (language == null) { Log.Warning("No LanguageSetting in the scene; the language stays"); return; }
        language.changeLanguage(dropdown);
    }

    public void CloseTheGame() => AppInfo.Quit();

    /// <summary>
    /// Does nothing without a hub or player input, as does its counterpart below.
    /// </summary>
    public void turnOffInputSystem() { if (_globalManager?.playerInput != null) _globalManager.playerInput.enabled = false; }

    public void turnOnInputSystem() { if (_globalManager?.playerInput != null) _globalManager.playerInput.enabled = true; }

    public void disableInteractive() { if (_globalManager?._interactive != null) _globalManager._interactive.enabled = false; }

    public void enableInteractive() { if (_globalManager?._interactive != null) _globalManager._interactive.enabled = true; }

    public void EscapePressed()
    {
        var dispatcher = _globalManager?._interactive;
        if (dispatcher == null) { Log.Warning("No interaction dispatcher to close the menu"); return; }
        dispatcher.EscapePressed();
    }

    public void switchToScene(string name)
    {
        // An open menu is closed through the dispatcher before the transition starts. The
        // dispatcher is checked here because EscapePressed would otherwise log a warning for
        // scenes that have none.
        if (sceneObject.activeInHierarchy && _globalManager?._interactive != null) EscapePressed();
        SceneTransition.SwitchToScene(name);
    }

    /// <summary>
    /// Loads directly through SceneManager, without SceneTransition and without closing the menu;
    /// the ad is requested first, and only if the hub has ads turned on.
    /// </summary>
    public void HardLoadScene(string name)
    {
        if (_globalManager is { IsAdTurnOn: true })
        {
            // Showing an ad must never stop the scene from loading; a failure is logged and passed over.
            var ads = _globalManager.InterstitialAdController ?? InterstitialAdController.InterstitialControllerStatic;
            if (ads == null) Log.Error("no interstitial controller");
            else
            {
                try { ads.ShowInterstitial(); }
                catch (Exception e) { Log.Error(e.Message); }
            }
        }
        // Reached in every ad case: ads off, no controller, or an ad call that threw.
        SceneManager.LoadScene(name);
    }

    public void OpenURL(string address) => AppInfo.OpenUrl(address);
}
