using System.Numerics;
using QuietHalls.Platform;
using QuietHalls.Platform.UI;

namespace QuietHalls.Game;

/// <summary>Uses one object of a set, chosen at random, a limited number of times (which of the
/// drawers holds the key this run).</summary>
public sealed class CallScriptRandom : Component
{
    public SceneObject[] _gameObjects = Array.Empty<SceneObject>();
    public int howManyRandomCall = 1;

    public int howManyCalled;

    public void callRandom()
    {
        if (howManyCalled >= howManyRandomCall) return;
        howManyCalled++;
        if (_gameObjects == null || _gameObjects.Length == 0)
        {
            Log.Warning($"{sceneObject.Path}: no objects to choose from");
            return;
        }
        var chosen = _gameObjects[RandomSource.Range(0, _gameObjects.Length)];
        if (chosen == null) { Log.Warning($"{sceneObject.Path}: an empty slot was chosen"); return; }
        var useable = chosen.GetComponent<UseableObject>();
        if (useable == null) { Log.Warning($"{sceneObject.Path}: {chosen.name} has no useable object to use"); return; }
        useable.UseGameObject();
    }
}
