/*
 * OnCreate records the object's home pose, and lookAndRotate accepts a start only from that pose.
 * A start hooks Rotate to the look input, takes control from the player and runs Inspect, which
 * brings the object to the anchor and waits for "Interact". That press restarts time, returns
 * control and hands over to ReturnHome, which flies the object back and frees the hands only on
 * arrival. _status covers the inspection itself and _returning the flight home.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Close inspection: "Interact" on the object makes it glide to the inspection anchor in front of
/// the eyes (the object tagged "3D_place"), game time stops, and the look input turns it about its
/// centre. The next "Interact" sends it back to exactly where it lay and gives the hands back.
/// </summary>
public sealed class LookAndRotateObjectNoMove : Component
{
    public Vector3 scaleParam;
    public float _outlineWidthCustom = 2f;

    private Transform? _transformAfter;
    private float _rotSpeed = 80f;
    private Vector3 _positionBefore;
    private Quaternion _rotationBefore;
    private Vector3 _scaleBefore;
    private bool _status;
    private Transform? _transformObject;
    private Collider[] _collider = Array.Empty<Collider>();
    private Outline? _outline;
    private interactive? _interactive;
    private Vector3 _realCenter;
    public int numberOfUsing;
    private GlobalManager? _globalManager;
    /// <summary>
    /// The controller Rotate is subscribed to, or null. It prevents a second subscription and makes
    /// sure the listener is removed from the same controller it was added to.
    /// </summary>
    private InputController? _listeningTo;
    private bool _returning;

    public bool Status => _status;
    public bool IsReturning => _returning;
    public float RotSpeed => _rotSpeed;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>() ?? sceneObject.AddComponent<Outline>();
        _outline.OutlineMode = Outline.Mode.OutlineVisible;
        _outline.OutlineWidth = _outlineWidthCustom;
        _outline.enabled = false;
        _transformAfter = SceneObject.FindWithTag("3D_place")?.transform;
        _collider = sceneObject.GetComponents<Collider>().ToArray();
        _transformObject = transform;
        // Home is recorded once, here. An object moved elsewhere afterwards no longer counts as at
        // rest, and its inspection is refused.
        _positionBefore = transform.position;
        _rotationBefore = transform.rotation;
        _scaleBefore = transform.localScale;
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    }

    public Outline? DoOutline()
    {
        if (_outline != null && !_outline.enabled) _outline.enabled = true;
        return _outline;
    }

    /// <summary>The view ray has left the object.</summary>
    public void OnMouseExit()
    {
        if (_outline != null) _outline.enabled = false;
    }

    /// <summary>
    /// Takes the bounds centre of the first mesh renderer found on the object or its children, or
    /// the pivot if there is none. A result of exactly zero is checked again against the object's
    /// own renderer. Both inspection components use it.
    /// </summary>
    internal static Vector3 MeshCentre(SceneObject obj)
    {
        var c = obj.GetComponentInChildren<MeshRenderer>()?.bounds.center ?? obj.transform.position;
        if (c == Vector3.Zero && obj.GetComponent<MeshRenderer>() is { } own) c = own.bounds.center;
        return c;
    }

    /// <summary>
    /// The absolute dot product treats a quaternion and its negative as the same rotation; 0.999999
    /// allows a turn of about 0.16 degrees. During the flight home this is normally false, which
    /// blocks a new start.
    /// </summary>
    private bool AtRest()
    {
        var t = transform;
        return Vector3.Distance(t.position, _positionBefore) <= 0.00001f
               && MathF.Abs(Quaternion.Dot(t.rotation, _rotationBefore)) > 0.999999f
               && Vector3.Distance(t.localScale, _scaleBefore) <= 0.00001f;
    }

    public void lookAndRotate(interactive? interactiveScript)
    {
        var gm = _globalManager;
        var input = gm?.inputController;
        if (_listeningTo == null && input != null) { input.onLook.AddListener(Rotate, this); _listeningTo = input; }
        if (gm?._joystick != null) gm._joystick.sceneObject.SetActive(false);
        _interactive = interactiveScript;
        gm?.playerMovement?.disableSitButton(true);
        // When an inspection is already running, its listener and hidden joystick are left alone,
        // since it still needs them.
        if (!AtRest() || _status)
        {
            // Refused, but the start above must not leave the player without crouching or joystick.
            if (!_status) GiveControlsBack();
            return;
        }
        // The hands are given back here because ReturnHome, which normally does it, will not run.
        if (_transformAfter == null)
        {
            Log.Warning($"{sceneObject.Path}: no inspection place (tag \"3D_place\"); nothing to inspect");
            GiveControlsBack();
            InteractiveFlags.GiveHandsBack(_interactive);
            return;
        }
        // Must be set before the routine starts: Inspect quits and Rotate ignores input while it
        // is false.
        _status = true;
        foreach (var c in _collider) c.enabled = false;
        _realCenter = MeshCentre(sceneObject);
        StartRoutine(Inspect(Time.frameCount));
        gm?.PlayerControl.Take(this, PlayerControlParts.Freeze);
        Time.timeScale = 0f;
    }

    /// <summary>
    /// Undoes the opening steps of lookAndRotate when a start is refused; it can be called with
    /// nothing subscribed.
    /// </summary>
    private void GiveControlsBack()
    {
        var gm = _globalManager;
        if (gm?._joystick != null) gm._joystick.sceneObject.SetActive(true);
        if (_listeningTo != null) { _listeningTo.onLook.RemoveListener(Rotate); _listeningTo = null; }
        gm?.playerMovement?.disableSitButton(false);
    }

    private IEnumerator Inspect(int startFrame)
    {
        if (scaleParam != Vector3.Zero) transform.localScale = scaleParam;
        var progress = 0f;
        const float step = 0.1f;
        var travelling = true;
        var gm = _globalManager;
        while (true)
        {
            if (!_status) yield break;
            gm?.AddToActivateMobileButton("Button_Interact");
            if (travelling && _transformAfter != null)
            {
                Log.Info("Не на позиции");
                // The anchor is read each frame, so the object follows it if it moves during the
                // flight. Progress grows by 0.1 per frame whatever the time scale, and the flight
                // ends within 0.01 of the anchor, where the object is snapped into place.
                transform.position = Vector3.Lerp(_positionBefore, _transformAfter.position, Mathf.Clamp01(progress));
                progress += step;
                if (Vector3.Distance(transform.position, _transformAfter.position) < 0.01f)
                {
                    transform.position = _transformAfter.position;
                    travelling = false;
                    // Rotate turns about this point, so it is measured again at the final
                    // position.
                    _realCenter = MeshCentre(sceneObject);
                }
            }
            var a = gm?.playerInput?.actions.FindAction("Interact");
            // The press that opened the inspection is still reported in its own frame and would
            // close it at once without the frame check.
            if (a != null && a.WasPressedThisFrame() && Time.frameCount != startFrame)
            {
                if (gm?._joystick != null) gm._joystick.sceneObject.SetActive(true);
                if (_listeningTo != null) { _listeningTo.onLook.RemoveListener(Rotate); _listeningTo = null; }
                gm?.RemoveFromActivateMobileButton("Button_Interact");
                // The crouch button is not restored here but at the start of ReturnHome.
                StartRoutine(ReturnHome());
                _status = false;
                // With the escape menu open, time stays stopped; the flight home still runs,
                // because it counts frames.
                if (!InteractiveFlags.EscapeMenuOpen(gm?._interactive)) Time.timeScale = 1f;
                gm?.PlayerControl.Give(this);
                foreach (var c in _collider) c.enabled = true;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>One "Look" value turns the held object about its centre.</summary>
    public void Rotate(Vector2 v)
    {
        Log.Info("Кручу предмет :" + numberOfUsing);
        // Look values arriving outside an inspection or holding a non-finite number are dropped,
        // and the clamp limits how far one event can turn the object.
        if (!_status || !Mathf.IsFinite(v)) return;
        v = Vector2.Clamp(v, new Vector2(-MouseLook.maxLookDelta), new Vector2(MouseLook.maxLookDelta));
        // Uses the player's mouse sensitivity, or 1000 without a mouse look. At 1000, an X value
        // of 0.01 gives an angle of about -0.17.
        var s = _globalManager?.mouseLook?.mouseSensitivity ?? 1000f;
        transform.RotateAround(_realCenter, Vector3.UnitY, -v.X * s * MathF.PI / 180f);
        transform.RotateAround(_realCenter, Vector3.UnitX, -v.Y * s * MathF.PI / 180f);
    }

    /// <summary>
    /// Position, rotation and scale each have their own progress and stop separately once within
    /// tolerance. At 0.04 per frame a full run takes about 26 passes, and the pass after the last
    /// one of them arrives finishes the return.
    /// </summary>
    private IEnumerator ReturnHome()
    {
        _returning = true;
        _globalManager?.playerMovement?.disableSitButton(false);
        var startPos = transform.position;
        var startRot = transform.rotation;
        var startScale = transform.localScale;
        float p1 = 0f, p2 = 0f, p3 = 0f;
        const float step = 0.04f;
        while (true)
        {
            // Home by distance: an object inspected straight ahead shares its x with the anchor.
            var posHome = Vector3.Distance(transform.position, _positionBefore) < 0.01f;
            var rotHome = RotationHome(transform.rotation);
            var scaleHome = Vector3.Distance(transform.localScale, _scaleBefore) < 0.01f;
            if (!posHome)
            {
                transform.position = Vector3.Lerp(startPos, _positionBefore, Mathf.Clamp01(p1));
                p1 += step;
            }
            else if (rotHome && scaleHome)
            {
                // The loop accepts 0.01 as home but AtRest demands 0.00001, so without this exact
                // snap the next inspection could be refused.
                transform.SetPositionAndRotation(_positionBefore, _rotationBefore);
                transform.localScale = _scaleBefore;
                // Given back only now, so the hands stay busy for the whole flight.
                InteractiveFlags.GiveHandsBack(_interactive);
                _returning = false;
                yield break;
            }
            if (!rotHome)
            {
                transform.rotation = Quaternion.Normalize(Quaternion.Lerp(startRot, _rotationBefore, Mathf.Clamp01(p2)));
                p2 += step;
            }
            if (!scaleHome)
            {
                transform.localScale = Vector3.Lerp(startScale, _scaleBefore, Mathf.Clamp01(p3));
                p3 += step;
            }
            yield return null;
        }
    }

    /// <summary>
    /// W is not compared: for unit quaternions the other three components fix its size.
    /// </summary>
    private bool RotationHome(Quaternion q)
    {
        // Compared without sign, so a quaternion and its negative (the same turn) both count as home.
        var r = _rotationBefore;
        if (Quaternion.Dot(q, r) < 0f) q = -q;
        return MathF.Abs(q.Z - r.Z) < 0.01f && MathF.Abs(q.X - r.X) < 0.01f && MathF.Abs(q.Y - r.Y) < 0.01f;
    }
}
