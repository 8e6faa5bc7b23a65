using System.Numerics;

namespace QuietHalls.Platform.UI;

/// <summary>How a canvas turns its reference resolution into screen pixels.</summary>
public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>How a scaled canvas meets a window of another shape than its reference resolution.</summary>
public enum CanvasScreenMatch
{
    /// <summary>The whole reference area stays visible: the smaller of the two scales (4:3 and
    /// 21:9 windows show everything authored for 16:9, with room to spare on one side).</summary>
    Expand,
    /// <summary>Follows the width, the height or a blend (<see cref="Canvas.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The reference area fills the window and is cut on one side: the larger scale.</summary>
    Shrink,
}

/// <summary>
/// A screen-space overlay that UI objects below it are drawn on, after the 3D view. Canvases
/// are drawn in <see cref="sortingOrder"/> (higher on top; equal orders in the order they were
/// enabled). With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> layouts are authored for
/// <see cref="referenceResolution"/> and scaled to the window, following its width, its height
/// or a blend (<see cref="matchWidthOrHeight"/> 0 = width, 1 = height).
/// </summary>
public sealed class Canvas : Component
{
    private static int _enableCounter;

    private int _sortingOrder;

    public int sortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; Engine.TryCurrent?.GetModule<UiSystem>()?.MarkOrderChanged(); }
    }
    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    /// <summary>Expand by default, so a layout authored for 16:9 fits any window shape.</summary>
    public CanvasScreenMatch screenMatchMode { get; set; } = CanvasScreenMatch.Expand;
    private float _match = 0.5f;
    /// <summary>The blend between following the width (0) and the height (1); setting it chooses
    /// <see cref="CanvasScreenMatch.MatchWidthOrHeight"/>.</summary>
    public float matchWidthOrHeight
    {
        get => _match;
        set { _match = value; screenMatchMode = CanvasScreenMatch.MatchWidthOrHeight; }
    }
    /// <summary>The scale used with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float constantScaleFactor { get; set; } = 1f;
    internal int EnableStamp;

    /// <summary>True unless another canvas sits above this one (nested canvases draw with their parent).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    public UiRect rectTransform => sceneObject.GetComponent<UiRect>() ?? sceneObject.AddComponent<UiRect>();

    /// <summary>Screen pixels per canvas unit for the current window.</summary>
    public float scaleFactor => ScaleFor(UiSystem.CurrentScreenSize);

    public float ScaleFor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            return constantScaleFactor > 0 && float.IsFinite(constantScaleFactor) ? constantScaleFactor : 1f;
        var rx = referenceResolution.X;
        var ry = referenceResolution.Y;
        if (rx <= 0 || ry <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        if (screenMatchMode == CanvasScreenMatch.Expand) return MathF.Min(screen.X / rx, screen.Y / ry);
        if (screenMatchMode == CanvasScreenMatch.Shrink) return MathF.Max(screen.X / rx, screen.Y / ry);
        var match = Math.Clamp(float.IsFinite(matchWidthOrHeight) ? matchWidthOrHeight : 0.5f, 0f, 1f);
        // Blending in log space keeps 0.5 fair: a window twice as wide and half as high stays at 1.
        var logW = MathF.Log2(screen.X / rx);
        var logH = MathF.Log2(screen.Y / ry);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>The nearest enabled canvas at or above an object.</summary>
    public static Canvas? Of(SceneObject? obj)
    {
        for (var t = obj?.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<Canvas>() is { enabled: true } c) return c;
        return null;
    }

    /// <summary>The top canvas of an object's hierarchy (the one that decides sort order).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.sceneObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
            return root;
        }
    }

    protected internal override void OnCreate()
    {
        if (sceneObject.GetComponent<UiRect>() == null) sceneObject.AddComponent<UiRect>();
    }

    protected internal override void OnEnable()
    {
        EnableStamp = ++_enableCounter;
        engine.Module<UiSystem>().Register(this);
    }

    protected internal override void OnDisable() => engine.GetModule<UiSystem>()?.Unregister(this);
}

/// <summary>Fades and locks a whole group of UI objects: alpha multiplies everything below it,
/// and the group can stop taking pointers or stop its controls from reacting.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha; }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Product of the alphas of the enabled groups at or above an object.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var a = 1f;
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<CanvasGroup>() is { enabled: true } g) a *= g._alpha;
        return a;
    }

    public static bool Interactable(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }

    public static bool BlocksRaycasts(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.sceneObject.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false }) return false;
        return true;
    }
}
