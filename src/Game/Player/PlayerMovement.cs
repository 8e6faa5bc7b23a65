using System.Globalization;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The first-person walker. Reads the routed input, smooths it by a fixed step per frame, picks
/// the speed from walking, running, crouching and speed-up floors, reshapes the capsule for
/// crouching and running, drives the body animator, climbs ladders, jumps and, from a speed-up
/// floor, hands the player over to the physics body for a long jump. Other parts of the game
/// freeze it through <see cref="stopMove"/>, <see cref="SitLock"/> and
/// <see cref="disableSitButton"/>.
/// </summary>
public sealed class PlayerMovement : Component
{
    public CharacterCapsule? controller;
    public float speed = 12f;
    public float gravity = -9.81f;
    public Transform? groundCheck;
    public float groundDistance = 0.6f;
    public int groundMask;
    public int speedUpMask;
    public float jumpHeight = 3f;
    public Vector3 ladderVectorGo;
    public float maximumWalkVelocity = 0.2f;
    public float maximumRunVelocity = 1f;
    public float x;
    public float z;
    /// <summary>Below this height the player has fallen out of the building and is put back
    /// where it last stood.</summary>
    public float fallLimitY = -60f;
    /// <summary>Only a place over the walkable floor is a safe place to be put back to (a window
    /// sill or a ledge outside the building is not), in scenes that have a walkable floor.</summary>
    public bool safeOnlyOnWalkableFloor;
    /// <summary>Where the player may be, as boxes given by pairs of corners (lowest, highest):
    /// the building above ground, the basement under the yard. A player pushed, jumped or
    /// glitched outside all of them is put back where he last stood safely. Empty: anywhere.</summary>
    public Vector3[] playArea = Array.Empty<Vector3>();

    public bool isGrounded;
    public bool isSpeedUp;
    public bool onLadder;
    public float currentMaxVelocity;
    /// <summary>No walking or jumping; gravity still pulls.</summary>
    public bool stopMove;

    /// <summary>The largest change of the smoothed input in one frame.</summary>
    public static float deltaForHorizontalAndVerticalSpeed = 0.1f;

    static PlayerMovement() => GameStatics.OnReset(() => deltaForHorizontalAndVerticalSpeed = 0.1f);

    private Vector3 velocity;
    private Animator? _anim;
    private int VelocityZHash, VelocityXHash, JumpHash;
    private bool _runPressed, _sitPressed, _jumpPressed;
    private bool _sitLock;
    private bool _sitStatus;
    private bool _sitPrevPressed;
    private float _xPrevPressed, _zPrevPressed;
    private bool _wPressed, _sPressed;
    private bool isDisabledToSit;
    private float HorizontalMoveSpeed, VerticalMoveSpeed;
    private CharacterCapsule? _characterController;
    private PlayerMovement? _playerMovement;
    private GlobalManager? _globalManager;
    private InputAction? _sprint, _crouch, _jump;
    private bool _runLatched, _crouchLatched;
    private Action<CallbackContext>? _sitHandler;
    private Vector3 _lastSafePosition;
    private bool _hasSafePosition;

    public bool StopMove { get => stopMove; set => stopMove = value; }
    public bool SitLock { get => _sitLock; set => _sitLock = value; }
    public bool ONLadder { get => onLadder; set => onLadder = value; }
    /// <summary>True while the crouch input is ignored.</summary>
    public bool IsDisabledToSit => isDisabledToSit;
    /// <summary>This frame's crouch (after the duct lock).</summary>
    public bool IsCrouching => _sitPressed;
    public bool IsRunning => _runPressed;
    public Vector3 Velocity => velocity;
    /// <summary>How fast the player walks over the ground this frame (0 in the air or frozen).</summary>
    public float WalkSpeed => _walkSpeed;
    private float _walkSpeed;

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        _anim = sceneObject.GetComponentInChildren<Animator>(true);
        VelocityZHash = Animator.StringToHash("MoveZ");
        VelocityXHash = Animator.StringToHash("MoveX");
        JumpHash = Animator.StringToHash("Jump");
        _characterController = GetComponent<CharacterCapsule>();
        controller ??= _characterController;
        _playerMovement = this;
        if (_globalManager == null) Log.Warning($"{sceneObject.Path}: PlayerMovement found no hub (tag \"GlobalManager\"); it reads no input");
        if (controller == null) Log.Warning($"{sceneObject.Path}: PlayerMovement has no character capsule; it moves without collisions");
    }

    protected override void OnEnable()
    {
        _anim?.SetFloat(VelocityXHash, x);
        _anim?.SetFloat(VelocityZHash, z);
        if (_globalManager is { isMobileVersion: true } && Actions() is { } actions && actions.FindAction("Crouch") is { } crouch)
        {
            _sitHandler = _ => sitChanger();
            crouch.started += _sitHandler;
            _crouch = crouch;
        }
    }

    protected override void OnDisable()
    {
        if (_sitHandler != null && _crouch != null) _crouch.started -= _sitHandler;
        _sitHandler = null;
    }

    private InputActionAsset? Actions()
    {
        var input = _globalManager?.playerInput;
        return Alive(input) ? input!.actions : null;
    }

    private void BindActions()
    {
        if (_sprint != null) return;
        var actions = Actions();
        if (actions == null) return;
        _sprint = actions.FindAction("Sprint");
        _crouch ??= actions.FindAction("Crouch");
        _jump = actions.FindAction("Jump");
    }

    /// <summary>The mobile crouch button: toggles crouching and shows the state on the button.</summary>
    public void sitChanger()
    {
        if (isDisabledToSit || _sitLock) return;
        _sitStatus = !_sitStatus;
        if (_globalManager != null && _globalManager.mobileButtonsVoids.TryGetValue(MobileButtonVoids.CrouchButtonName, out var button) && Alive(button))
            button.setSpriteToButton(_sitStatus ? 1 : 0);
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        var cc = controller;
        BindActions();

        // 1. ground tests
        var gc = groundCheck != null ? groundCheck.position : transform.position;
        isGrounded = Physics.CheckSphere(gc, groundDistance, groundMask);
        isSpeedUp = speedUpMask != 0 && Physics.CheckSphere(gc, groundDistance, speedUpMask);

        // 2.-4. inputs
        // Run and crouch are held, or toggled by a press when the comfort settings ask.
        if (ComfortSettings.RunToggles)
        {
            if (_sprint?.WasPressedThisFrame() ?? false) _runLatched = !_runLatched;
            _runPressed = _runLatched;
        }
        else { _runLatched = false; _runPressed = _sprint?.IsPressed() ?? false; }
        if (!isDisabledToSit)
        {
            if (ComfortSettings.CrouchToggles)
            {
                if (_crouch?.WasPressedThisFrame() ?? false) _crouchLatched = !_crouchLatched;
                _sitPressed = _crouchLatched;
            }
            else { _crouchLatched = false; _sitPressed = _crouch?.IsPressed() ?? false; }
        }
        var input = _globalManager?.inputController;
        if (_globalManager is { isMobileVersion: true })
        {
            var stick = _globalManager._joystick;
            if (input != null && Alive(stick)) input.moveVector = new Vector2(stick!.Horizontal, stick.Vertical);
            var mv = input?.moveVector ?? Vector2.Zero;
            _runPressed = MathF.Abs(mv.Y) + MathF.Abs(mv.X) > 0.9f;
            _sitPressed = _sitStatus;
        }
        _jumpPressed = _jump?.WasPressedThisFrame() ?? false;
        if (_sitLock) { _sitPressed = true; _jumpPressed = false; }

        var move = input?.moveVector ?? Vector2.Zero;
        if (_runLatched && move == Vector2.Zero) { _runLatched = false; if (_globalManager is not { isMobileVersion: true }) _runPressed = false; }
        // A broken stick or a relay that divides by zero must not throw the player into NaN space.
        if (!Mathf.IsFinite(move)) move = Vector2.Zero;
        _wPressed = move.Y > 0f;
        _sPressed = move.Y < 0f;

        // 6. capsule shape
        if (cc != null) ShapeCapsule(cc, move);

        // 7. smoothing, a fixed step per frame
        HorizontalMoveSpeed = Mathf.MoveTowards(HorizontalMoveSpeed, Math.Clamp(move.X, -1f, 1f), deltaForHorizontalAndVerticalSpeed);
        VerticalMoveSpeed = Mathf.MoveTowards(VerticalMoveSpeed, Math.Clamp(move.Y, -1f, 1f), deltaForHorizontalAndVerticalSpeed);
        x = HorizontalMoveSpeed;
        z = VerticalMoveSpeed;

        // 8. speed
        if (_sitPressed && isGrounded) { speed = 2f; currentMaxVelocity = maximumWalkVelocity; }
        else if (!_runPressed) { speed = 4f; currentMaxVelocity = maximumWalkVelocity; }
        else if (isSpeedUp)
        {
            if (speed < 15f && _wPressed) speed += 0.04f;
            currentMaxVelocity = maximumRunVelocity;
        }
        else if (isGrounded)
        {
            speed = MathF.Abs(x) == 1f && MathF.Abs(z) == 1f ? 6f : 8.5f;
            currentMaxVelocity = maximumRunVelocity;
        }
        else { speed = 4f; currentMaxVelocity = maximumWalkVelocity; }
        if (isGrounded && velocity.Y < 0f) velocity.Y = -2f;
        if (stopMove) { x = 0f; z = 0f; }

        // 9. crouch layer, on the edge only
        if (_sitPressed != _sitPrevPressed)
        {
            _anim?.SetLayerWeight(1, _sitPressed ? 1f : 0f);
            _sitPrevPressed = _sitPressed;
        }

        // 10. animator movement parameters
        SendAnimatorMoves();

        // 11. horizontal move
        var dir = transform.right * x + transform.forward * z;
        if (onLadder)
        {
            velocity.Y = 0f;
            if (_wPressed) dir = ladderVectorGo;
        }
        Move(cc, dir * speed * dt);
        _walkSpeed = isGrounded && !stopMove ? (dir * speed).Length() : 0f;

        // 12. jump
        if (_jumpPressed && isGrounded && !stopMove)
        {
            _anim?.Play(JumpHash, _sitPressed ? 1 : 0);
            if (isSpeedUp && _wPressed)
            {
                physicsJump();
                return;
            }
            velocity.Y = MathF.Sqrt(jumpHeight * -2f * gravity);
        }

        // 13. gravity
        velocity.Y += gravity * dt;
        Move(cc, velocity * dt);
        KeepInsideWorld();
    }

    private void ShapeCapsule(CharacterCapsule cc, Vector2 move)
    {
        if (_sitPressed)
        {
            cc.center = new Vector3(0f, -0.25f, move.Y > 0f ? 0.6f : 0.5f);
            cc.radius = 0.55f;
            cc.height = 2.5f;
        }
        else if (_runPressed)
        {
            if (cc.center.Z != 0.5f) { cc.center = new Vector3(0f, 0.24f, 0.5f); cc.radius = 0.55f; cc.height = 3.4f; groundDistance = 0.3f; }
        }
        else if (cc.center.Z != 0f) { cc.center = new Vector3(0f, 0.24f, 0f); cc.radius = 0.5f; cc.height = 3.4f; groundDistance = 0.3f; }
        if (groundCheck != null)
        {
            var lp = groundCheck.localPosition;
            if (lp.Z != cc.center.Z) groundCheck.localPosition = new Vector3(lp.X, lp.Y, cc.center.Z);
        }
    }

    private void SendAnimatorMoves()
    {
        if (_anim == null) return;
        if (!_runPressed || _sitPressed)
        {
            if (x != 0f && x != _xPrevPressed)
            {
                _anim.SetFloat(VelocityXHash, Math.Clamp(x, -currentMaxVelocity, currentMaxVelocity));
                _xPrevPressed = x;
            }
            else if (z != 0f && z != _zPrevPressed)
            {
                _anim.SetFloat(VelocityZHash, Math.Clamp(z, -currentMaxVelocity, currentMaxVelocity));
                _zPrevPressed = z;
            }
            else
            {
                if (x == 0f && _xPrevPressed != 0f) { _anim.SetFloat(VelocityXHash, 0f); _xPrevPressed = 0f; }
                if (z == 0f && _zPrevPressed != 0f) { _anim.SetFloat(VelocityZHash, 0f); _zPrevPressed = 0f; }
            }
            return;
        }
        // Running keeps three times the value as its marker, so a switch between walking and
        // running sends the values again.
        if (x != 0f && _xPrevPressed != 3f * x) { _anim.SetFloat(VelocityXHash, x); _xPrevPressed = 3f * x; }
        if (z != 0f && _zPrevPressed != 3f * z) { _anim.SetFloat(VelocityZHash, z); _zPrevPressed = 3f * z; }
        if (x == 0f && _xPrevPressed != 0f) { _anim.SetFloat(VelocityXHash, 0f); _xPrevPressed = 0f; }
        if (z == 0f && _zPrevPressed != 0f) { _anim.SetFloat(VelocityZHash, 0f); _zPrevPressed = 0f; }
    }

    private void Move(CharacterCapsule? cc, Vector3 motion)
    {
        if (cc != null && cc.isActiveAndEnabled) cc.Move(motion);
        else transform.position += motion;
    }

    private void KeepInsideWorld()
    {
        var p = transform.position;
        if (!Mathf.IsFinite(p) || p.Y < fallLimitY || OutsidePlayArea(p))
        {
            var back = _hasSafePosition ? _lastSafePosition : Vector3.Zero;
            Log.Warning(OutsidePlayArea(p) && p.Y >= fallLimitY
                ? $"{sceneObject.Path}: the player left the building at {p}; put back at {back}"
                : $"{sceneObject.Path}: the player fell out of the world at {p}; put back at {back}");
            transform.position = back;
            velocity = Vector3.Zero;
            return;
        }
        if (!isGrounded) return;
        // Standing where he last stood safely needs no new look at the floor.
        if (_hasSafePosition && (p - _lastSafePosition).LengthSquared() < 0.04f) return;
        if (safeOnlyOnWalkableFloor && !OverWalkableFloor(p)) return;
        _lastSafePosition = p;
        _hasSafePosition = true;
    }

    private bool OutsidePlayArea(Vector3 p)
    {
        if (playArea.Length < 2) return false;
        for (var i = 0; i + 1 < playArea.Length; i += 2)
        {
            var lo = playArea[i];
            var hi = playArea[i + 1];
            if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z) return false;
        }
        return true;
    }

    private static bool OverWalkableFloor(Vector3 p)
    {
        if (!NavMesh.SamplePosition(p, out var hit, 2.5f, NavMesh.AllAreas)) return false;
        var dx = hit.position.X - p.X;
        var dz = hit.position.Z - p.Z;
        return dx * dx + dz * dz < 0.8f * 0.8f && hit.position.Y < p.Y + 0.5f;
    }

    /// <summary>Where the player last stood on the ground (the way back after a fall out of the world).</summary>
    public Vector3 LastSafePosition => _hasSafePosition ? _lastSafePosition : transform.position;

    /// <summary>Crouching on or off for the player's own input (close-ups, stand-up sequences).</summary>
    public void disableSitButton(bool value) => isDisabledToSit = value;

    public void takeItem() => _anim?.SetInteger("status", 2);

    public void teleportTo(SceneObject? target)
    {
        if (target == null) return;
        transform.SetPositionAndRotation(target.transform.position, target.transform.rotation);
    }

    public void teleportToOnlyPosition(SceneObject? target)
    {
        if (target == null) return;
        transform.position = target.transform.position;
    }

    /// <summary>Flips an object upside down and back; with no target the player itself.</summary>
    public void rotateGameObject(SceneObject? target)
    {
        var t = target != null ? target.transform : transform;
        var e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.X < 90f ? 180f : 0f, e.Y, e.Z);
    }

    /// <summary>Hands the player over to the physics body for a long jump from a speed-up floor.</summary>
    public void physicsJump()
    {
        var gm = _globalManager;
        var fpp = gm?.fpp != null ? gm.fpp : sceneObject;
        var f = fpp.transform.forward;
        var v = new Vector3(f.X, 1f, f.Z);
        Log.Info("Vector:" + string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})"));
        var body = gm?.fppPhysics;
        if (body == null)
        {
            // Without a physics body the long jump becomes an ordinary one rather than leaving the
            // player switched off.
            Log.Warning($"{sceneObject.Path}: no physics body for the long jump; jumping normally");
            velocity.Y = MathF.Sqrt(jumpHeight * -2f * gravity);
            return;
        }
        body.transform.SetPositionAndRotation(transform.position, transform.rotation);
        body.SetActive(true);
        CopyLookToPhysicsBody(gm!);
        if (_wPressed && body.GetComponent<RigidBody>() is { } rb)
            rb.AddForce(v * 8f * speed / 15f, ForceMode.VelocityChange);
        fpp.SetActive(false);
    }

    internal static void CopyLookToPhysicsBody(GlobalManager gm)
    {
        var look = gm.fppPhysicsCamera?.GetComponent<MouseLook>();
        if (look != null && gm.mouseLook != null) look.copyCameraParametersFromAnotherCamera(gm.mouseLook);
    }
}
