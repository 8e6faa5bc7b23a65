using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The player's bed: when scene data switches this object on, the player stops, looks nowhere,
/// is laid where this object stands and his body plays "Lying Down". The second camera's sleep
/// sequence is started by the same scene events.
/// </summary>
public sealed class GoToSleep : Component
{
    public const string LyingDownState = "Lying Down";

    public Animator? fppAnimator;

    private GlobalManager? _globalManager;

    protected override void OnEnable()
    {
        if (!Alive(_globalManager))
            _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();
        var gm = _globalManager;
        if (gm == null)
        {
            Log.Warning($"{sceneObject.Path}: no hub in the scene; nobody is put to bed");
            return;
        }
        if (gm.mouseLook != null) gm.mouseLook.status = false;
        if (gm.playerMovement != null) gm.playerMovement.stopMove = true;
        if (gm.fpp != null)
        {
            gm.fpp.transform.position = transform.position;
            Physics.SyncTransforms();
        }
        if (fppAnimator != null)
        {
            fppAnimator.speed = 1f;
            fppAnimator.Play(LyingDownState);
        }
    }
}
