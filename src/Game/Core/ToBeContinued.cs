using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// The end of a day or a night: asks the hub for the next scene; when the hub holds the
/// to-be-continued ending instead (the vitamins were swallowed), shows the ending screen and
/// switches the listed objects off and on.
/// </summary>
public sealed class ToBeContinued : Component
{
    public SceneObject? _canvasToTurnOn;
    public SceneObject[] _gameObjectsToTurnOff = Array.Empty<SceneObject>();
    public SceneObject[] _gameObjectsToTurnOn = Array.Empty<SceneObject>();

    private GlobalManager? _globalManager;

    protected override void OnCreate() =>
        _globalManager = SceneObject.FindWithTag("GlobalManager", includeInactive: true)?.GetComponent<GlobalManager>();

    public void ToBeContinuedPublic()
    {
        if (!Alive(_globalManager)) OnCreate();
        if (_globalManager == null)
        {
            Log.Warning($"{sceneObject.Path}: no hub in the scene; the day cannot end");
            return;
        }
        if (!_globalManager.SwitchSceneFromGlobalManager()) return;
        _canvasToTurnOn?.SetActive(true);
        foreach (var o in _gameObjectsToTurnOff) if (Alive(o)) o.SetActive(false);
        foreach (var o in _gameObjectsToTurnOn) if (Alive(o)) o.SetActive(true);
    }
}
