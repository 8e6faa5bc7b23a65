/*
 * lookAndRotate stores the item's pose, stops game time and starts Inspect, which carries the item
 * to the anchor, turns it while the left button is held and ends on F. Everything in the loop
 * advances per frame, because game time stands still until the end. The item is not sent back: it
 * stays where the inspection left it, with its colliders and former scale restored. _status marks
 * a running inspection and blocks a second start.
 */
using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The desktop inspection of a pickable item: the mouse turns it, F puts it down at the anchor.</summary>
public sealed class LookAndRotateObject : Component
{
    public Vector3 scaleParam;
    private float _rotSpeed = 80f;
    private Transform? _transformAfter;
    private Vector3 _positionBefore;
    private Quaternion _rotationBefore;
    private Vector3 _scaleBefore;
    private bool _status;
    private Transform? _transformObject;
    private Collider[] _collider = Array.Empty<Collider>();
    private Outline? _outline;
    private Vector3 _realCenter;
    private interactive? _interactive;
    private ItemF? _itemf;

    public bool Status => _status;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>() ?? sceneObject.AddComponent<Outline>();
        _outline.OutlineMode = Outline.Mode.OutlineVisible;
        _outline.OutlineWidth = 2f;
        _outline.enabled = false;
        _transformAfter = SceneObject.FindWithTag("3D_place")?.transform;
        _interactive = SceneObject.FindWithTag("Player")?.GetComponent<interactive>();
        _collider = sceneObject.GetComponents<Collider>().ToArray();
        _transformObject = transform;
        _itemf = sceneObject.GetComponent<ItemF>();
    }

    /// <summary>
    /// Switches the highlight on; OnMouseExit switches it off again.
    /// </summary>
    public Outline? DoOutline()
    {
        if (_outline != null && !_outline.enabled) _outline.enabled = true;
        return _outline;
    }

    public void OnMouseExit()
    {
        if (_outline != null) _outline.enabled = false;
    }

    public void lookAndRotate()
    {
        if (_status) return;
        if (_transformAfter == null) { Log.Warning($"{sceneObject.Path}: no inspection place (tag \"3D_place\")"); return; }
        Time.timeScale = 0f;
        // The position is the start point of the flight and the scale is restored at the end.
        _positionBefore = transform.position;
        _rotationBefore = transform.rotation;
        _scaleBefore = transform.localScale;
        _status = true;
        StartRoutine(Inspect(Time.frameCount));
        foreach (var c in _collider) c.enabled = false;
    }

    private IEnumerator Inspect(int startFrame)
    {
        if (scaleParam != Vector3.Zero) transform.localScale = scaleParam;
        foreach (var c in _collider) c.enabled = false;
        _realCenter = LookAndRotateObjectNoMove.MeshCentre(sceneObject);
        // Shifts the target so that the mesh centre, not the pivot, ends at the anchor's height.
        // With the centre at 1.3 and the pivot at 1.0, t is 0.3 and the pivot goes 0.3 below the
        // anchor; with the centre at 0.8, t is -0.2 and it goes 0.2 above.
        var cy = _realCenter.Y;
        var py = transform.position.Y;
        var t = MathF.Abs(MathF.Abs(cy) - MathF.Abs(py));
        if (cy < py) t = -t;
        var target = _transformAfter!.position - new Vector3(0f, t, 0f);
        var progress = 0f;
        var travelling = true;
        while (_status)
        {
            if (travelling)
            {
                transform.position = Vector3.Lerp(_positionBefore, target, Mathf.Clamp01(progress));
                // A fixed step per frame, as scaled time is stopped. Progress runs 0, 0.1 and so
                // on to 1, so the flight takes at most eleven passes; the 1.05 limit ends it even
                // if rounding keeps the positions from matching exactly.
                progress += 0.1f;
                if (transform.position == target || progress > 1.05f)
                {
                    transform.position = target;
                    travelling = false;
                    // The item has moved, so the centre it turns about must be measured again.
                    _realCenter = LookAndRotateObjectNoMove.MeshCentre(sceneObject);
                }
            }
            // An F press in the very frame that started the inspection does not end it.
            if (Input.GetKeyDown(Key.F) && Time.frameCount != startFrame)
            {
                _itemf?.ChangeRigidBodyCollisionDetection();
                foreach (var c in _collider) c.enabled = true;
                transform.localScale = _scaleBefore;
                _status = false;
                Time.timeScale = 1f;
                InteractiveFlags.GiveHandsBack(_interactive);
                yield break;
            }
            if (Input.GetMouseButton(0))
            {
                Log.Info("МЫШЬ");
                // The angle grows with mouse movement: an axis value of 0.5 gives -0.5 * 80 * pi /
                // 180, about -0.70.
                transform.RotateAround(_realCenter, Vector3.UnitY, -Input.GetAxis("Mouse X") * _rotSpeed * MathF.PI / 180f);
                transform.RotateAround(_realCenter, Vector3.UnitX, -Input.GetAxis("Mouse Y") * _rotSpeed * MathF.PI / 180f);
            }
            yield return null;
        }
    }
}
