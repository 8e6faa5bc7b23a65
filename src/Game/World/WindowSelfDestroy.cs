using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>A window the guard breaks when he jumps through it: the pane goes, the shards appear,
/// and the broken frame is cleared away a while later.</summary>
public sealed class WindowSelfDestroy : Component
{
    public SceneObject[] _gameObjectsToDeactivate = Array.Empty<SceneObject>();
    public SceneObject[] _gameObjectsToActivate = Array.Empty<SceneObject>();
    public SceneObject? _gameObjectToDelete;
    public Transform? _dynGameObjectQuaternionFrom;
    public Transform? _dynGameObjectQuaternionTo;
    public float _delayToDeleteGameObject = 15f;

    private int _breaks;

    /// <summary>How many times the window has been broken.</summary>
    public int Breaks => _breaks;

    protected override void OnTriggerEnter(Collider other)
    {
        var who = other.attachedRigidbody?.sceneObject ?? other.sceneObject;
        if (!who.CompareTag("Security")) return;
        try
        {
            var agent = who.GetComponent<NavMeshAgent>() ?? who.GetComponentInParent<NavMeshAgent>()
                ?? throw new InvalidOperationException("no navigation agent");
            if (!agent.isOnOffMeshLink) return;
            if (_dynGameObjectQuaternionTo != null && _dynGameObjectQuaternionFrom != null)
                _dynGameObjectQuaternionTo.rotation = _dynGameObjectQuaternionFrom.rotation;
            foreach (var o in _gameObjectsToDeactivate) o.SetActive(false);
            foreach (var o in _gameObjectsToActivate) o.SetActive(true);
            if (_gameObjectToDelete != null) SceneObject.Destroy(_gameObjectToDelete, _delayToDeleteGameObject);
            _breaks++;
        }
        catch (Exception)
        {
            Log.Info("Ошибка в коде WindowSelfDestroy. Не смог разбить окно при контакте с: " + who.name);
        }
    }
}
