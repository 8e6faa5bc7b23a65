using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>On any trigger enter, takes a moving wall out of the way and puts it back where its
/// mover started it, ready for the next run of the sequence.</summary>
public sealed class TriggerExit : Component
{
    public SceneObject? wallToEnable;

    // The wall's mover, if it has one: it knows where the wall started.
    private moveObject? originalPosition;
    private System.Numerics.Vector3 _wallStart;

    protected override void OnCreate()
    {
        if (wallToEnable == null) return;
        _wallStart = wallToEnable.transform.position;
        originalPosition = wallToEnable.GetComponentInChildren<moveObject>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (wallToEnable == null) return;
        wallToEnable.SetActive(false);
        wallToEnable.transform.position = MoverStart() ?? _wallStart;
    }

    private System.Numerics.Vector3? MoverStart()
    {
        return Alive(originalPosition) ? originalPosition!.GetWallsPosition() : null;
    }
}
