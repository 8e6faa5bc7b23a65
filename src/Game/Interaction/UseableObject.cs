using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// An object the player can use, with any item or only with one of a list (a key for a box, a
/// bucket for a tap). The dispatcher shows its prompt, its hint when the wrong item is held and
/// its help, and calls <see cref="UseGameObject"/>; the scene events do the rest, helped by the
/// small operations below that scene data wires: destroying, detaching, stepping along positions,
/// and dropping the object under gravity until it settles.
/// </summary>
public sealed class UseableObject : Component
{
    public bool isAvailableToUse = true;
    public SceneObject[] _gameObjectsToUse = Array.Empty<SceneObject>();
    /// <summary>Prompt description "ROW;Name;...": the use prompt and the buttons it lights.</summary>
    public string textOfGameObjectToUse = "";
    public string textOfGameObjectHint = "";
    public string textOfGameObjectHelp = "";
    public SceneEvent callVoidOnHelp = new();
    public SceneEvent callVoidOnUsing = new();
    public SceneEvent callVoidOnUsingFirstTime = new();
    public SceneEvent callVoidOnEnable = new();
    public Vector3[] movePositionPoints = Array.Empty<Vector3>();

    private bool _isFirstTimeUsing = true;
    private int _lastMovePositionPoint = -1;
    public int numberOfFalling;
    private GlobalManager? _globalManager;
    private readonly List<SceneObject> _usable = new();
    private bool _usableTaken;

    public bool IsAvailableToUse { get => isAvailableToUse; set => isAvailableToUse = value; }
    /// <summary>The items that work; empty means anything (or nothing) in hand works.</summary>
    public List<SceneObject> GameObjectsToUse
    {
        get
        {
            if (!_usableTaken)
            {
                _usable.AddRange(_gameObjectsToUse.Where(g => g != null));
                _usableTaken = true;
            }
            return _usable;
        }
    }
    public string TextOfGameObjectToUse { get => textOfGameObjectToUse; set => textOfGameObjectToUse = value ?? ""; }
    public string TextOfGameObjectHint { get => textOfGameObjectHint; set => textOfGameObjectHint = value ?? ""; }
    public string TextOfGameObjectHelp { get => textOfGameObjectHelp; set => textOfGameObjectHelp = value ?? ""; }
    public SceneEvent CallVoidOnHelp => callVoidOnHelp;
    public bool IsFirstTimeUsing => _isFirstTimeUsing;
    public int LastMovePositionPoint => _lastMovePositionPoint;

    protected override void OnEnable() => callVoidOnEnable.Invoke();

    private GlobalManager? Hub => _globalManager ??= SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();

    public void UseGameObject()
    {
        callVoidOnUsing.Invoke();
        UseGameObjectFirstTime();
    }

    public void UseGameObjectFirstTime()
    {
        if (!_isFirstTimeUsing) return;
        _isFirstTimeUsing = false;
        callVoidOnUsingFirstTime.Invoke();
    }

    public void RemoveGameObjectFromGameObjectsToUse()
    {
        var held = Hub?.fastInventory?.ReturnGameObject();
        if (held == null) return;
        GameObjectsToUse.RemoveAll(g => g == held);
    }

    public void RemoveGameObjectFromGameObjectsToUseByName()
    {
        var name = Hub?.fastInventory?.ReturnGameObject()?.GetComponent<ItemF>()?.nameOfObject;
        if (name == null)
        {
            Log.Warning($"{sceneObject.name}: nothing named in hand to take off the list of items that work");
            return;
        }
        GameObjectsToUse.RemoveAll(g => g == null || g.GetComponent<ItemF>()?.nameOfObject == name);
    }

    public void SelfDestroy(float timeToDestroy) => SceneObject.Destroy(sceneObject, float.IsFinite(timeToDestroy) ? Math.Max(0f, timeToDestroy) : 0f);

    public void DestroyGameObject(SceneObject gm) => SceneObject.Destroy(gm);

    public void DestroyComponent(string scriptName)
    {
        var type = string.IsNullOrEmpty(scriptName) ? null : ComponentTypes.Resolve(scriptName);
        if (type == null)
        {
            Log.Error("Компонент с именем '" + scriptName + "' не найден.");
            return;
        }
        var c = sceneObject.GetComponent(type);
        if (c != null) Destroy(c);
    }

    public void SetParentToNullForGameObject(SceneObject gm) => gm?.transform.SetParent(null);

    /// <summary>Steps to the next position; after the last one the object stops being useable and falls.</summary>
    public void SimpleMoveTransform()
    {
        if (_lastMovePositionPoint + 1 >= movePositionPoints.Length)
        {
            Log.Warning($"{sceneObject.name} has no position after step {_lastMovePositionPoint}; it stays where it is");
            return;
        }
        _lastMovePositionPoint++;
        transform.localPosition = movePositionPoints[_lastMovePositionPoint];
        if (_lastMovePositionPoint == movePositionPoints.Length - 1)
        {
            isAvailableToUse = false;
            if (sceneObject.GetComponent<RigidBody>() != null) changeCollisionDetectionToContinuous();
        }
    }

    public void changeCollisionDetectionToContinuous() => Falling.Start(this, 4f, 0.1f, () => numberOfFalling, n => numberOfFalling = n);
}
