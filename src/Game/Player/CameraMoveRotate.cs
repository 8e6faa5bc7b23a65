using System.Collections;
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>
/// A hiding place whose own animation carries the camera point (a cupboard door swinging shut);
/// the animation's events end the entry and the exit. There is no free look inside.
/// </summary>
public sealed class CameraMoveRotate : HidingSequenceBase
{
    public SceneObject? pointForSecondCamera;
    public SceneObject? exitPointForFpp;
    public List<Renderer> skinnedMeshRenderersOfFpp = new();
    public GlobalManager? globalManager;
    /// <summary>Leaving also clears the hidden flag, so catchers see the player who stepped out.</summary>
    public bool clearHidedOnExit = true;

    public static readonly int Hiding = Animator.StringToHash("hiding");
    public string target = "Point";
    private Animator? _animator;
    private bool _hidingHere;

    // Switched off with the player inside, no animation event will come: let the player out at once.
    protected override void OnDisable()
    {
        if (_hidingHere) StopMoveToTargetExit();
    }

    protected override void OnStart()
    {
        _globalManager = globalManager ?? SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        TakeReferences();
        _animator = GetComponent<Animator>();
    }

    public void StartMoveCameraAndHide()
    {
        if (_globalManager == null) OnStart();
        var gm = _globalManager;
        if (gm == null || gm.UseAnything) return;
        if (!Ready) { Log.Warning($"{sceneObject.Path}: the hub lacks the player or a camera; no hiding"); return; }
        if (pointForSecondCamera == null) { Log.Warning($"{sceneObject.Path}: no camera point; no hiding"); return; }
        gm.isSafeHiding();
        TakeOverFromThePlayer(gm, skinnedMeshRenderersOfFpp);
        if (exitPointForFpp != null) _fpp!.transform.SetPositionAndRotation(exitPointForFpp.transform.position, exitPointForFpp.transform.rotation);
        SecondCameraDepth(0f);
        TakeTheView(gm);
        _hidingHere = true;
        ArmWithThisFrame();
        StartRoutine(WaitRoutine());
        _animator?.SetBool(Hiding, true);
        StartRoutine(EntryFlight());
    }

    private IEnumerator EntryFlight()
    {
        _secondShake?.publicStopShake();
        _moveToTarget = true;
        while (_moveToTarget)
        {
            var p = pointForSecondCamera!.transform;
            FlightStep(p.position, p.rotation, 10f, 500f);
            yield return null;
        }
    }

    private IEnumerator WaitRoutine()
    {
        while (true)
        {
            if (InteractPressedAfterArming())
            {
                StartRoutine(ExitFlight());
                _animator?.SetBool(Hiding, false);
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator ExitFlight()
    {
        _secondShake?.publicStopShake();
        _moveToTarget = true;
        target = "Point";
        while (_moveToTarget)
        {
            var main = _mainCamera!.transform;
            if (target == "Point") FlightStep(pointForSecondCamera!.transform.position, main.rotation, 10f, 100f);
            else FlightStep(main.position, main.rotation, 10f, 100f);
            yield return null;
        }
    }

    /// <summary>Animation event: the camera has arrived inside.</summary>
    public void StopMoveToTargetEnter()
    {
        _moveToTarget = false;
        if (_cameraController != null) _cameraController.status = false;
    }

    /// <summary>Animation event: from now on the camera flies to the eyes.</summary>
    public void ChangeTargetOnExit() => target = "MainCamera";

    /// <summary>Animation event: the player is out.</summary>
    public void StopMoveToTargetExit()
    {
        var gm = _globalManager;
        if (gm == null || !Ready || !_hidingHere) return;
        _hidingHere = false;
        gm.IsSafeHided = false;
        if (clearHidedOnExit) gm.IsHided = false;
        _moveToTarget = false;
        gm.UseAnything = false;
        SecondCameraDepth(-2f);
        GiveBackToThePlayer(gm);
        SetRenderers(skinnedMeshRenderersOfFpp, true);
        StopAllRoutines();
    }
}
