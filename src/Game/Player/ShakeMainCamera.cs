using System.Numerics;

namespace QuietHalls.Game;

/// <summary>The same shake on the player's eye camera, centred on the look anchor that
/// <see cref="MouseLook"/> keeps the camera at, so the player can go on looking around.</summary>
public sealed class ShakeMainCamera : Shake
{
    private QuietHalls.Platform.Transform? _objTransform;

    protected override void OnCreate() => _objTransform = GetComponent<MouseLook>()?.ObjTransform;

    protected override Vector3 BasePosition(Vector3 start) => _objTransform?.position ?? start;
}
