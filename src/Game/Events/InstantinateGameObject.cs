/*
 * Spawns one template from the list at the spawn point and pushes it along the line from this
 * component's own object, not the spawn point, to vectorTo. InstantinateGmPublic runs the whole
 * sequence, leaving the latest copy and direction in fields.
 */
using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Spawns a copy of a template at a point and shoots it towards another point (a thrown
/// ball, a falling book).</summary>
public sealed class InstantinateGameObject : Component
{
    public List<SceneObject> ListGameObjectsToSpawn = new();
    public SceneObject? spawnPoint;
    public SceneObject? vectorTo;
    public Transform? parentTransform;
    public float powerOfShoot;
    public bool isRandomRotateAtSpawn = true;
    public SceneEvent callVoidOnInstantinate = new();

    public SceneObject? instantiatedGameObject;
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _direction;

    public void InstantinateGmPublic()
    {
        if (spawnPoint == null) { Log.Warning($"{sceneObject.Path}: no spawn point"); return; }
        // Empty slots are dropped before the draw, and a null list counts as empty.
        var templates = ListGameObjectsToSpawn?.Where(t => t != null).ToList() ?? new();
        if (templates.Count == 0) { Log.Warning($"{sceneObject.Path}: nothing to spawn"); return; }

        _rotation = isRandomRotateAtSpawn ? RandomRotation() : spawnPoint.transform.rotation;
        var template = templates.Count < 2 ? templates[0] : templates[RandomSource.Range(0, templates.Count)];
        instantiatedGameObject = SceneObject.Instantiate(template, spawnPoint.transform.position, _rotation);
        // Listeners can already reach the new copy here, but it is not yet parented or pushed, and
        // ShootDirection still holds the previous call's value.
        callVoidOnInstantinate.Invoke();
        instantiatedGameObject.SetActive(true);
        if (parentTransform != null) instantiatedGameObject.SetParent(parentTransform.sceneObject, true);

        _direction = Vector3.Zero;
        if (vectorTo != null)
        {
            var d = vectorTo.transform.position - transform.position;
            // Normalizing a zero-length vector would give NaN, so coinciding points leave no push.
            // An offset of (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8).
            if (d.Length() > 0.00001f) _direction = Vector3.Normalize(d);
        }
        instantiatedGameObject.GetComponent<RigidBody>()?.AddForce(powerOfShoot * _direction, ForceMode.VelocityChange);
    }

    public Vector3 ShootDirection => _direction;

    /// <summary>A rotation drawn uniformly over all orientations (Shoemake's method).</summary>
    private static Quaternion RandomRotation()
    {
        var u1 = RandomSource.value;
        var u2 = RandomSource.value * 2f * MathF.PI;
        var u3 = RandomSource.value * 2f * MathF.PI;
        // The squares of a and b sum to 1, giving a unit quaternion: u1 = 0.36 yields a = 0.8, b =
        // 0.6. Normalize only trims rounding error.
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
