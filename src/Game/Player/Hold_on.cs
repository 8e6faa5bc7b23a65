/*
 * Casts a ray from the mouse on "Interact" and keeps the hit, which later frames use to pull the
 * body towards the hand point or to throw it. Grab and Throw carry the state between frames, and
 * GRABI counts presses that hit a body. Throwing always ends the grab first.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Grabbing: "Interact" on a loose body pulls it to the hand point, the left mouse button throws it.</summary>
public sealed class Hold_on : Component
{
    public int GRABI;
    public float grabPower = 10f;
    public float throwPower = 10f;
    public float RayDistance = 30f;
    public Transform? offset;
    public Camera? camera;
    public List<Graphic> _rendWatch = new();

    public bool Grab;
    public bool Throw;
    private RaycastHit hit;
    private bool _hasHit;
    private PlayerMovement? _playerMovement;
    private GlobalManager? _globalManager;

    protected override void OnStart()
    {
        GRABI = 0;
        _playerMovement = GetComponent<PlayerMovement>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    }

    private Ray MouseRay() => camera!.ScreenPointToRay(Input.mousePosition);

    /// <summary>
    /// The hit outlives the frame of its ray, so the collider is checked again before its body is
    /// used.
    /// </summary>
    private RigidBody? HitBody => _hasHit && hit.collider != null && Alive(hit.collider) ? hit.rigidbody : null;

    protected override void OnUpdate()
    {
        // An alpha of exactly 1 becomes 0; any other value becomes 1.
        if (Input.GetKeyDown(Key.C))
            foreach (var g in _rendWatch)
                if (g != null) { var c = g.color; g.color = new Color(c.r, c.g, c.b, c.a == 1f ? 0f : 1f); }

        var interact = _globalManager?.playerInput?.actions.FindAction("Interact");
        if (interact != null && interact.WasPressedThisFrame() && camera != null)
        {
            _hasHit = Physics.Raycast(MouseRay(), out hit, RayDistance);
            if (HitBody != null)
            {
                // The first press on a body gives GRABI 1 and Grab true; the second clears Grab,
                // and the last check then returns GRABI to 0.
                var old = GRABI;
                GRABI = old + 1;
                if (old == 0) Grab = true;
                else if (old == 1) { Grab = false; GRABI = 2; }
                else if (old == 2) GRABI = 0;
                if (!Grab) GRABI = 0;
            }
            Log.Info(GRABI.ToString());
        }

        var down = Input.GetMouseButtonDown(0);
        if (down)
        {
            if (Grab) { GRABI = 0; Grab = false; Throw = true; }
        }
        else if (Grab && HitBody is { } held && offset != null)
        {
            _playerMovement?.takeItem();
            // Speed follows distance: at grabPower 10, a body 0.5 units away moves at 5 and slows
            // as it arrives.
            held.velocity = grabPower * (offset.position - hit.transform.position);
        }

        if (Throw && HitBody is { } thrown && camera != null)
        {
            thrown.velocity = MouseRay().direction * throwPower;
            Throw = false;
        }
    }
}
