using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The toilet that takes the vitamins the player must get rid of: put down in the bowl (through
/// the dispatcher) or thrown into it, the bottle falls through, the flush sounds, and a few seconds
/// later the "Pills" task is struck and the bottle is gone. It takes the vitamins once; later
/// bottles only make it flush. One flush strikes the task once, whichever way the bottle came in,
/// so a flush counts once toward the day's finished tasks.
/// </summary>
public sealed class ToiletInteract : Component
{
    public const string PillsTask = "Pills";
    public const string VitaminsName = "Vitamins";
    public const float SecondsToFlush = 3f;

    public SceneObject? dropPlace;

    private AudioSource? _audioSource;
    private bool isPillsDropped;
    private bool _pillsTaskStruck;
    private GlobalManager? _globalManager;

    public bool IsPillsDropped => isPillsDropped;

    protected override void OnCreate()
    {
        _audioSource = sceneObject.GetComponent<AudioSource>();
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
    }

    public Vector3 getDropPlace() => dropPlace != null ? dropPlace.transform.position : transform.position;

    protected override void OnTriggerEnter(Collider other)
    {
        var item = other.sceneObject.GetComponent<ItemF>() ?? other.attachedRigidbody?.sceneObject.GetComponent<ItemF>();
        if (item == null || item.nameOfObject != VitaminsName) return;
        if (!isPillsDropped) StartRoutine(ChangeColliderAndDelete(item.sceneObject));
        _audioSource?.Play();
    }

    /// <summary>Strikes "Pills" on the task list of the running build, once per toilet.</summary>
    public void FinishPillsTask()
    {
        if (_pillsTaskStruck) return;
        _pillsTaskStruck = true;
        _globalManager?.TasksAtUI?.EditTaskUIText("Edit_S", PillsTask, "", -1);
    }

    /// <summary>Starts the flush of an item on the toilet itself, so that it runs to its end even
    /// while the player's own components are switched off (a menu, a catch).</summary>
    public Routine StartFlush(SceneObject item) => StartRoutine(ChangeColliderAndDelete(item));

    public IEnumerator ChangeColliderAndDelete(SceneObject item)
    {
        isPillsDropped = true;
        if (item == null) yield break;
        foreach (var c in item.GetComponentsInChildren<Collider>(includeInactive: true)) c.isTrigger = true;
        yield return new WaitForSeconds(SecondsToFlush);
        FinishPillsTask();
        if (item != null && !item.isDestroyed) SceneObject.Destroy(item);
    }
}
