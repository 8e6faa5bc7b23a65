using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Drops an object under gravity and, once it has come to rest, makes it kinematic again; an object
/// that never settles is removed after ten more checks, so nothing falls forever.
/// </summary>
internal static class Falling
{
    public static void Start(Component owner, float firstCheck, float destroyDelay, Func<int> count, Action<int> setCount)
    {
        var body = owner.sceneObject.GetComponent<RigidBody>();
        if (body == null)
        {
            Log.Warning($"{owner.sceneObject.name} has no rigid body to fall with");
            return;
        }
        body.useGravity = true;
        body.isKinematic = false;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        body.WakeUp();
        owner.StartRoutine(Settle(owner, body, firstCheck, destroyDelay, count, setCount));
    }

    private static System.Collections.IEnumerator Settle(Component owner, RigidBody body, float firstCheck, float destroyDelay, Func<int> count, Action<int> setCount)
    {
        yield return new WaitForSeconds(firstCheck);
        while (true)
        {
            if (body.velocity.LengthSquared() < 0.1f)
            {
                body.useGravity = false;
                body.isKinematic = true;
                body.collisionDetectionMode = CollisionDetectionMode.Discrete;
                yield break;
            }
            if (count() > 9)
            {
                SceneObject.Destroy(owner.sceneObject, destroyDelay);
                yield break;
            }
            setCount(count() + 1);
            yield return new WaitForSeconds(1f);
        }
    }
}
