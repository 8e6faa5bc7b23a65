using System.Collections;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>Shoots a copy of a projectile from a spawn point (the bubble gun's use event). A
/// projectile lives two seconds of real time, so bubbles fired just before a pause still go.</summary>
public sealed class fireWeapon : Component
{
    public RigidBody? bullet;
    public Transform? spawnPoint;
    public int multiplier = 10;

    public void FireWeapon()
    {
        if (bullet == null || !Alive(spawnPoint?.sceneObject))
        {
            Log.Warning($"{sceneObject.name}: the weapon has no projectile or no spawn point");
            return;
        }
        var copy = SceneObject.Instantiate(bullet.sceneObject, spawnPoint!.position, bullet.transform.rotation);
        copy.SetActive(true);
        copy.GetComponent<RigidBody>()?.AddForce(spawnPoint.forward * multiplier, ForceMode.Force);
        StartRoutine(DestroyLater(copy));
    }

    private static IEnumerator DestroyLater(SceneObject copy)
    {
        yield return new WaitForRealSeconds(2f);
        SceneObject.Destroy(copy);
    }
}
