using System.Numerics;

namespace QuietHalls.Platform.UI;

public enum AxisOptions { Both, Horizontal, Vertical }

/// <summary>
/// An on-screen stick. The object's own rectangle is where a finger may touch; the
/// <see cref="background"/> ring and the <see cref="handle"/> knob show it. The handle follows
/// the finger within the ring; <see cref="Direction"/> is the offset as a vector of length up
/// to 1, with <see cref="deadZone"/> cut to zero. Releasing centres it.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 _input;

    public UiRect? background { get; set; }
    public UiRect? handle { get; set; }
    /// <summary>How far the handle may travel, in ring radii.</summary>
    public float handleRange { get; set; } = 1f;
    public float deadZone { get; set; }
    public AxisOptions axisOptions { get; set; } = AxisOptions.Both;
    public bool snapX { get; set; }
    public bool snapY { get; set; }

    public float Horizontal => snapX ? Snap(_input.X) : _input.X;
    public float Vertical => snapY ? Snap(_input.Y) : _input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);
    /// <summary>The pointer currently steering the stick, or null.</summary>
    public int? activePointer { get; private set; }

    private static float Snap(float v) => v > 0.5f ? 1f : v < -0.5f ? -1f : 0f;

    public virtual void OnPointerDown(PointerEventData e)
    {
        activePointer = e.pointerId;
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (background == null || activePointer != e.pointerId) return;
        var ring = background.screenRect;
        var radius = ring.size * 0.5f;
        if (radius.X <= 0 || radius.Y <= 0) return;
        var input = (e.position - ring.center) / radius;
        if (axisOptions == AxisOptions.Horizontal) input.Y = 0;
        if (axisOptions == AxisOptions.Vertical) input.X = 0;
        HandleInput(ref input, radius);
        _input = input;
        PlaceHandle();
    }

    /// <summary>Clamps the input to the ring and applies the dead zone; the dynamic stick also
    /// drags its ring along here.</summary>
    protected virtual void HandleInput(ref Vector2 input, Vector2 radiusPixels)
    {
        var m = input.Length();
        if (m > 1f) input /= m;
        else if (m < deadZone) input = Vector2.Zero;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (activePointer != e.pointerId) return;
        activePointer = null;
        _input = Vector2.Zero;
        PlaceHandle();
    }

    private void PlaceHandle()
    {
        if (handle == null || background == null) return;
        var size = background.rect.size;
        handle.anchorMin = handle.anchorMax = new Vector2(0.5f, 0.5f);
        handle.anchoredPosition = _input * size * 0.5f * handleRange;
    }

    protected internal override void OnDisable()
    {
        activePointer = null;
        _input = Vector2.Zero;
        PlaceHandle();
    }
}

/// <summary>A stick whose ring stays where the layout put it.</summary>
public sealed class FixedJoystick : Joystick { }

/// <summary>
/// A stick that appears where the finger lands inside its touch area and hides when it
/// lifts; when the finger pulls further than <see cref="moveThreshold"/> ring radii, the ring
/// follows it. The look field of the mobile build uses one: its handle follows the finger.
/// </summary>
public sealed class DynamicJoystick : Joystick
{
    public float moveThreshold { get; set; } = 1f;
    /// <summary>Hide the ring while no finger is down.</summary>
    public bool hideWhenReleased { get; set; } = true;

    protected internal override void OnStart()
    {
        if (hideWhenReleased && background != null) background.sceneObject.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (background != null)
        {
            var area = sceneObject.GetComponent<UiRect>();
            // Put the ring's centre under the finger, in the touch area's own units.
            background.anchorMin = background.anchorMax = new Vector2(0.5f, 0.5f);
            background.pivot = new Vector2(0.5f, 0.5f);
            if (area != null)
            {
                var local = area.ScreenToLocal(e.position);
                var r = area.rect;
                background.anchoredPosition = local - new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
            }
            background.sceneObject.SetActive(true);
        }
        base.OnPointerDown(e);
    }

    protected override void HandleInput(ref Vector2 input, Vector2 radiusPixels)
    {
        var m = input.Length();
        if (m > moveThreshold && background != null)
        {
            var excess = input / m * (m - moveThreshold) * radiusPixels;
            var scale = background.lossyScale;
            background.anchoredPosition += new Vector2(scale.X == 0 ? 0 : excess.X / scale.X, scale.Y == 0 ? 0 : excess.Y / scale.Y);
        }
        base.HandleInput(ref input, radiusPixels);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (hideWhenReleased && background != null && activePointer == null) background.sceneObject.SetActive(false);
    }
}
