using System.Numerics;
using QuietHalls.Game.Tests.Player;
using QuietHalls.Platform;

namespace QuietHalls.Game.Tests.Story;

/// <summary>The classroom and the canteen loaded headless, with helpers that aim the player's
/// view the way a player's mouse would leave it and press keys.</summary>
public abstract class SchoolSceneFixture : PlayerSceneFixture
{
    protected SchoolSceneFixture(bool mobile = false) : base("ExamCanteenTest", mobile) { }

    protected TasksAtUI Tasks => Hub.TasksAtUI!;

    protected static SceneObject Obj(string path) =>
        SceneObject.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no object {path} in the scene");

    /// <summary>Turns the body and tilts the main camera so that its centre ray goes through the point.</summary>
    protected void AimMainAt(Vector3 point)
    {
        var eye = Hub.mainCamera!.transform.position;
        var d = point - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        PlayerObject.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        Look.xRotation = pitch;
        Hub.mainCamera.transform.localRotation = VectorMath.Euler(pitch, 0f, 0f);
    }

    protected void AimMainAt(string path) => AimMainAt(Centre(path));

    /// <summary>The second camera, seated at the exam, looks at the object.</summary>
    protected void AimSecondAt(string path) => Hub.secondCamera!.transform.LookAt(Centre(path));

    protected static Vector3 Centre(string path)
    {
        var o = Obj(path);
        var r = o.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        return r != null ? r.bounds.center : o.transform.position;
    }

    protected void TapE() => Tap(Key.E);
}
