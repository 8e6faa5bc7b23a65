using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A camera (or any model) that follows a tagged object with its gaze while that object
/// is inside this trigger, turning at most <see cref="Speed"/> degrees a second.</summary>
public sealed class SeeOnObject : Component
{
    public string gameObject_tag = "Player";
    public SceneObject? camera;
    public float Speed = 20f;

    public SceneObject? game_object;
    public bool isintrigger;

    protected override void OnStart()
    {
        game_object = SceneObject.FindWithTag(gameObject_tag);
        if (game_object == null) Log.Warning($"{sceneObject.Path}: nothing tagged \"{gameObject_tag}\" to follow");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (game_object != null && other.sceneObject == game_object) isintrigger = !isintrigger;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (game_object == null || camera == null || other.sceneObject != game_object) return;
        Log.Info("CAMERA ON");
        var to = game_object.transform.position - camera.transform.position;
        if (to.LengthSquared() < 1e-10f) return;
        camera.transform.rotation = VectorMath.RotateTowards(camera.transform.rotation, VectorMath.LookRotation(to), Speed * Time.fixedDeltaTime);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (game_object == null || other.sceneObject != game_object) return;
        isintrigger = !isintrigger;
        Log.Info("CAMERA OUT");
    }
}
