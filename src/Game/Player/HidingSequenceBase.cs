using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>What the hiding places share: the hub's cameras and canvases, the flight step of the
/// second camera and the "Interact" press that arms and then ends a sequence.</summary>
public abstract class HidingSequenceBase : Component
{
    protected GlobalManager? _globalManager;
    protected SceneObject? _fpp, _secondCamera, _mainCamera, _mainCanvas, _notMainCanvas;
    protected MouseLook? _mouseLook;
    protected PlayerMovement? _playerMovement;
    protected CameraController? _cameraController;
    protected Shake? _secondShake;
    protected Camera? _secondCam;
    protected TextLabel? _hint;
    public bool _moveToTarget;
    private int _armedFrame = -1;

    public bool MoveToTarget => _moveToTarget;

    protected void TakeReferences()
    {
        _globalManager ??= SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        var gm = _globalManager;
        if (gm == null) { Log.Warning($"{sceneObject.Path}: no hub (tag \"GlobalManager\"); the hiding place does nothing"); return; }
        _fpp = gm.fpp;
        _secondCamera = gm.secondCamera;
        _mainCamera = gm.mainCamera;
        _mouseLook = gm.mouseLook;
        _playerMovement = gm.playerMovement;
        _mainCanvas = gm.mainCanvas;
        _notMainCanvas = gm.notMainCanvas;
        _hint = gm.secondCameraSmallHint;
        _cameraController = _secondCamera?.GetComponent<CameraController>();
        _secondShake = _secondCamera?.GetComponent<Shake>();
        _secondCam = _secondCamera?.GetComponent<Camera>();
    }

    protected bool Ready => _globalManager != null && _secondCamera != null && _mainCamera != null && _fpp != null;

    /// <summary>The press that started the sequence only arms it; later presses count.</summary>
    protected void ArmWithThisFrame() => _armedFrame = Time.frameCount;

    protected bool InteractPressedAfterArming()
    {
        var input = _globalManager?.playerInput;
        if (!Alive(input)) return false;
        var a = input!.actions.FindAction("Interact");
        return a != null && a.WasPressedThisFrame() && Time.frameCount != _armedFrame;
    }

    /// <summary>One frame of the second camera's flight.</summary>
    protected void FlightStep(Vector3 position, Quaternion rotation, float moveSpeed, float turnSpeed)
    {
        var t = _secondCamera!.transform;
        var dt = Time.deltaTime;
        t.position = VectorMath.MoveTowards(t.position, position, moveSpeed * dt);
        t.rotation = VectorMath.RotateTowards(t.rotation, rotation, turnSpeed * dt);
    }

    protected void SetRenderers(List<Renderer> renderers, bool on)
    {
        foreach (var r in renderers) if (r != null) r.enabled = on;
    }

    /// <summary>The second camera starts where the eyes are; the player stops walking and
    /// looking, and its body is hidden from the hiding-place view.</summary>
    protected void TakeOverFromThePlayer(GlobalManager gm, List<Renderer> bodyRenderers)
    {
        var sc = _secondCamera!.transform;
        sc.SetParent(null, true);
        sc.position = _mainCamera!.transform.position;
        sc.eulerAngles = _mainCamera.transform.eulerAngles;
        gm.UseAnything = true;
        gm.PlayerControl.Take(this, PlayerControlParts.Freeze);
        SetRenderers(bodyRenderers, false);
    }

    /// <summary>The hub's second camera and canvas in place of the player's, for this hiding place.</summary>
    protected void TakeTheView(GlobalManager gm) => gm.PlayerControl.Take(this, PlayerControlParts.SecondCamera | PlayerControlParts.SecondCanvas);

    /// <summary>Walking, look, the cameras and the canvases go back to the player (as far as no
    /// other taker still holds them).</summary>
    protected void GiveBackToThePlayer(GlobalManager gm) => gm.PlayerControl.Give(this);

    protected void SecondCameraDepth(float depth)
    {
        if (_secondCam != null) _secondCam.depth = depth;
    }

    protected static float YawDifference(Quaternion a, Quaternion b) =>
        MathF.Abs(Mathf.DeltaAngle(VectorMath.ToEuler(a).Y, VectorMath.ToEuler(b).Y));
}
