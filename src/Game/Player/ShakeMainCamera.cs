using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>The same shake on the player's eye camera, centred on the look anchor that
/// <see cref="MouseLook"/> keeps the camera at, so the player can go on looking around. The
/// offset is laid on after the look has put the camera back on the moving head, so the shake
/// neither lags behind the walk nor is wiped out by it.</summary>
public sealed class ShakeMainCamera : Shake
{
    private Transform? _objTransform;
    private Vector3 _offset;

    protected override void OnCreate() => _objTransform = GetComponent<MouseLook>()?.ObjTransform;

    protected override Vector3 BasePosition(Vector3 start) => _objTransform?.position ?? start;

    protected override void Place(Vector3 basePosition, Vector3 offset)
    {
        _offset = offset;
        transform.position = basePosition + offset;
    }

    public override void publicStopShake()
    {
        base.publicStopShake();
        _offset = Vector3.Zero;
    }

    protected override void OnLateUpdate()
    {
        if (_cor == null || _offset == Vector3.Zero || _objTransform == null) return;
        transform.position = _objTransform.position + _offset;
    }
}
