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
        // Useable objects take "UseGameObject"; the message reaches whichever of them the object carries.
        chosen.SendMessage("UseGameObject", null, requireReceiver: true);
    }
}

/// <summary>Story flags: fires one branch or the other (and swaps materials) by whether the
/// stored key holds the integer 1.</summary>
public sealed class CallsScriptWithPrefs : Component
{
    public string nameOfPref = "";
    public SceneEvent CallVoidOnAwake = new();
    public SceneEvent CallVoidIfTrue = new();
    public SceneEvent CallVoidIfFalse = new();
    public Material[] _materialsifTrue = Array.Empty<Material>();
    public Material[] _materialsifFalse = Array.Empty<Material>();

    private MeshRenderer? _meshRenderer;

    protected override void OnCreate()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        CallVoidOnAwake.Invoke();
    }

    protected override void OnEnable() => CheckOfPrefsAndCallVoids();

    public void CheckOfPrefsAndCallVoids()
    {
        // A key stored as another kind reads as "not set": the flag is only ever the integer 1.
        var isSet = !string.IsNullOrEmpty(nameOfPref) && Prefs.HasKey(nameOfPref) && Prefs.GetInt(nameOfPref, 0) == 1;
        if (isSet)
        {
            if (_meshRenderer != null && _materialsifTrue is { Length: > 0 }) _meshRenderer.materials = _materialsifTrue;
            CallVoidIfTrue.Invoke();
        }
        else
        {
            if (_meshRenderer != null && _materialsifFalse is { Length: > 0 }) _meshRenderer.materials = _materialsifFalse;
            CallVoidIfFalse.Invoke();
        }
    }
}

/// <summary>Fires a scene event when an input action is pressed while a given object is shown or
/// a given label is on (a note that closes on "Interact").</summary>
public sealed class IFChecker : Component
{
    public string nameOfAction = "";
    public SceneObject? isGameObjectIsActive;
    public TextLabel? isTextLabelEnabled;
    public SceneEvent callVoidOnNameOfActionTrigger = new();

    private GlobalManager? _globalManager;
    private bool _warned;

    protected override void OnStart()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (_globalManager == null) Log.Warning($"{sceneObject.Path}: no GlobalManager, the input check stays quiet");
    }

    protected override void OnUpdate()
    {
        if (isGameObjectIsActive != null && Pressed() && isGameObjectIsActive.activeSelf)
            callVoidOnNameOfActionTrigger.Invoke();
        if (isTextLabelEnabled != null && Pressed() && isTextLabelEnabled.enabled)
            callVoidOnNameOfActionTrigger.Invoke();
    }

    private bool Pressed()
    {
        var input = _globalManager?.playerInput;
        if (input == null) return false;
        var action = input.actions.FindAction(nameOfAction);
        if (action == null)
        {
            if (!_warned) Log.Warning($"{sceneObject.Path}: no input action named \"{nameOfAction}\"");
            _warned = true;
            return false;
        }
        return action.WasPressedThisFrame();
    }
}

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
        var templates = ListGameObjectsToSpawn?.Where(t => t != null).ToList() ?? new();
        if (templates.Count == 0) { Log.Warning($"{sceneObject.Path}: nothing to spawn"); return; }

        _rotation = isRandomRotateAtSpawn ? RandomRotation() : spawnPoint.transform.rotation;
        var template = templates.Count < 2 ? templates[0] : templates[RandomSource.Range(0, templates.Count)];
        instantiatedGameObject = SceneObject.Instantiate(template, spawnPoint.transform.position, _rotation);
        callVoidOnInstantinate.Invoke();
        instantiatedGameObject.SetActive(true);
        if (parentTransform != null) instantiatedGameObject.SetParent(parentTransform.sceneObject, true);

        _direction = Vector3.Zero;
        if (vectorTo != null)
        {
            var d = vectorTo.transform.position - transform.position;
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
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
