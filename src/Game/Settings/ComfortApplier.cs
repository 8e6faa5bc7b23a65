using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// Lays the comfort settings on the objects of the scene that keep them: the field of view of the
/// player's camera, the heartbeat's own volume, the outline of what the player looks at in the
/// colour-blind colours, and the prompt's colours and backing in the high-contrast style. The
/// settings read elsewhere (shake, fear overlay, invert look, head bob, toggle crouch and run,
/// captions) are read where they act. The hub carries one of these; every frame it compares the
/// settings' version and the lit outline, so a change shows at once.
/// </summary>
public sealed class ComfortApplier : Component
{
    /// <summary>The hint colour of the colour-blind colours: a light blue, never red against green.</summary>
    public static readonly Color ColourBlindHint = new(0.6f, 0.85f, 1f);

    private GlobalManager? _hub;
    private int _appliedVersion = -1;
    private Camera? _camera;
    private float _authoredFov;
    private TextLabel? _prompt;
    private Color _authoredPromptColour;
    private SceneObject? _promptBacking;
    private Outline? _tinted;
    private Color _tintedColour;

    protected override void OnCreate() => _hub = GetComponent<GlobalManager>();

    protected override void OnStart()
    {
        var heart = _hub?.heartBeating?.GetComponent<AudioSource>();
        if (heart != null) heart.outputGroup = ComfortSettings.HeartbeatGroup;
        Apply();
    }

    protected override void OnLateUpdate()
    {
        if (_appliedVersion != ComfortSettings.Version) Apply();
        TintOutline();
    }

    /// <summary>Applies every setting this component keeps.</summary>
    public void Apply()
    {
        _appliedVersion = ComfortSettings.Version;
        engine.Module<AudioSystem>().SetGroupVolume(ComfortSettings.HeartbeatGroup, ComfortSettings.HeartbeatVolume);

        var camera = _hub?.MainCamera?.GetComponent<Camera>();
        if (camera != _camera)
        {
            _camera = camera;
            if (camera != null) _authoredFov = camera.fieldOfView;
        }
        if (_camera != null)
        {
            var fov = ComfortSettings.FieldOfView;
            _camera.fieldOfView = fov > 0f ? fov : _authoredFov;
        }

        var prompt = _hub?.UseUiLabel;
        if (prompt != _prompt)
        {
            _prompt = prompt;
            if (prompt != null) _authoredPromptColour = prompt.color;
        }
        if (_prompt != null)
        {
            var contrast = ComfortSettings.HighContrastPrompts;
            _prompt.color = contrast ? Color.white : ComfortSettings.ColourBlind ? ColourBlindHint : _authoredPromptColour;
            if (contrast && _promptBacking == null) _promptBacking = MakeBacking(_prompt);
            _promptBacking?.SetActive(contrast);
        }
    }

    /// <summary>The high-contrast backing: a black plate behind the prompt's text.</summary>
    private static SceneObject? MakeBacking(TextLabel prompt)
    {
        var parent = prompt.sceneObject.parent;
        if (parent == null) return null;
        var plate = new SceneObject("PromptBacking");
        plate.layer = prompt.sceneObject.layer;
        plate.SetParent(parent, false);
        var own = prompt.rectTransform;
        var rect = plate.AddComponent<UiRect>();
        rect.anchorMin = own.anchorMin;
        rect.anchorMax = own.anchorMax;
        rect.pivot = own.pivot;
        rect.anchoredPosition = own.anchoredPosition;
        rect.sizeDelta = own.sizeDelta + new Vector2(24f, 12f);
        var image = plate.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0.9f);
        image.cornerRadius = 8f;
        image.raycastTarget = false;
        // The prompt goes back to the end of its siblings, so it is drawn over its plate.
        prompt.sceneObject.SetParent(null, false);
        prompt.sceneObject.SetParent(parent, false);
        return plate;
    }

    private void TintOutline()
    {
        var lit = _hub?.Interactive?.LitOutline;
        if (!Alive(lit)) lit = null;
        var want = ComfortSettings.ColourBlind ? lit : null;
        if (want != _tinted)
        {
            if (Alive(_tinted)) _tinted!.OutlineColor = _tintedColour;
            _tinted = want;
            if (want != null) _tintedColour = want.OutlineColor;
        }
        if (_tinted != null) _tinted.OutlineColor = ComfortSettings.OutlineColour;
    }
}
