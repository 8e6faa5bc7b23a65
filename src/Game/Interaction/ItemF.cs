using System.Collections;
using System.Numerics;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Something the player can pick up into the quick inventory: its name (what the inventory, task
/// givers and catchers recognise), its icon, its hint row and over-object label, its outline
/// while looked at, an optional random start point, the pose it goes back to when reset, and the
/// landing check. While an item flies after a drop, throw, reset or bounce its collision detection
/// is continuous; a catcher treats exactly that as being hit by a thrown item, so the mode must go
/// back to discrete once the item has lain still for a while.
/// </summary>
public sealed class ItemF : Component
{
    /// <summary>Layer that a freshly dropped item passes through for its first second, so it can
    /// leave the player's own colliders.</summary>
    public const int PassThroughLayer = 13;

    // ---- scene-set ---------------------------------------------------------------------------
    public Sprite? _icon;
    public string nameOfObject = "";
    public int hintWhenLookingAtObject;
    public bool IsUsable;
    public bool isPromtLookAt;
    public bool isRandomPointsSpawn;
    public List<SceneObject> randomSpawnPoints = new();
    public float delayInSecondsToUseInHandAgain;
    public SceneEvent sceneEventOnUseInHand = new();

    // ---- runtime -----------------------------------------------------------------------------
    private GlobalManager? _globalManager;
    private Outline? _outline;
    private WorldText? _textLabel;
    private bool isPromt;
    private Transform? _target;
    private RigidBody? _rigidbody;
    private DateTime _lastDateTimeUsedInHand = DateTime.MinValue;
    private Transform? _spawnParent;
    private Vector3 _spawnPosition;
    private Quaternion _spawnRotation = Quaternion.Identity;
    private Vector3 _spawnScale = Vector3.One;
    private bool _spawnUseGravity = true;
    private bool _spawnIsKinematic;
    private bool _spawnRecorded;
    private bool _landingPending;

    public Outline? OutlineEffect => _outline;
    public WorldText? TextLabel => _textLabel;
    public RigidBody? Rigidbody => Alive(_rigidbody) ? _rigidbody : _rigidbody = sceneObject.GetComponent<RigidBody>();
    public bool IsFlying => Rigidbody is { } body && body.collisionDetectionMode == CollisionDetectionMode.Continuous;

    /// <summary>The use event, or none while the repeat delay since the last use runs.</summary>
    public SceneEvent? SceneEventOnUseInHand
    {
        get
        {
            var now = AppInfo.LocalTime;
            if (delayInSecondsToUseInHandAgain != 0f && (now - _lastDateTimeUsedInHand).TotalSeconds < delayInSecondsToUseInHandAgain)
                return null;
            _lastDateTimeUsedInHand = now;
            return sceneEventOnUseInHand;
        }
    }

    protected override void OnCreate()
    {
        _globalManager = SceneObject.FindWithTag("GlobalManager")?.GetComponent<GlobalManager>();
        if (string.IsNullOrEmpty(nameOfObject))
            Log.Warning($"Item {sceneObject.name} has no name: it can be carried and dropped, but not thrown or used");
        // Every item lights up when looked at; an item made without an outline gets the standard one.
        _outline = sceneObject.GetComponent<Outline>() ?? sceneObject.AddComponent<Outline>();
        _outline.OutlineMode = Outline.Mode.OutlineVisible;
        _outline.OutlineWidth = 5f;
        _outline.enabled = false;
        _textLabel = sceneObject.GetComponentInChildren<WorldText>(includeInactive: true);
        isPromt = _textLabel != null;
        if (_textLabel != null) _textLabel.enabled = false;
        _target = SceneObject.FindWithTag("Player")?.transform;
        _rigidbody = sceneObject.GetComponent<RigidBody>();
        ChangeRigidBodyCollisionDetection();
    }

    protected override void OnEnable()
    {
        if (!_landingPending) return;
        _landingPending = false;
        if (Rigidbody != null && _rigidbody!.collisionDetectionMode == CollisionDetectionMode.Continuous) StartRoutine(Landing());
    }

    protected override void OnStart()
    {
        _rigidbody ??= sceneObject.GetComponent<RigidBody>();
        if (isRandomPointsSpawn)
        {
            randomSpawnPoints.RemoveAll(p => !Alive(p));
            if (randomSpawnPoints.Count == 0) _globalManager?.SpawnAtRandomPosition(sceneObject);
            else _globalManager?.SpawnAtRandomPosition(sceneObject, randomSpawnPoints);
        }
        RecordSpawnPose();
    }

    private void RecordSpawnPose()
    {
        _spawnParent = transform.parent;
        _spawnPosition = transform.localPosition;
        _spawnRotation = transform.localRotation;
        _spawnScale = transform.localScale;
        if (_rigidbody != null)
        {
            _spawnUseGravity = _rigidbody.useGravity;
            _spawnIsKinematic = _rigidbody.isKinematic;
        }
        _spawnRecorded = true;
    }

    public Sprite? returnSprite() => _icon;

    /// <summary>Shows the over-object label, turned so that it reads from the player's side.</summary>
    public WorldText? lookAtItems()
    {
        if (!isPromt || !Alive(_textLabel)) return null;
        _textLabel!.enabled = true;
        if (isPromtLookAt && _target != null)
        {
            var l = _textLabel.transform.position;
            var away = l - (_target.position - l);
            if ((away - l).LengthSquared() > 1e-12f) _textLabel.transform.LookAt(away);
        }
        return _textLabel;
    }

    public Outline? DoOutline()
    {
        if (_outline != null && !_outline.enabled) _outline.enabled = true;
        return _outline;
    }

    /// <summary>The pointer left the item: its outline goes off.</summary>
    public void OnMouseExit()
    {
        if (_outline != null) _outline.enabled = false;
    }

    /// <summary>Takes the item out of the world as it goes into a pocket.</summary>
    public void SetActiveFalseMySelf()
    {
        if (_rigidbody != null)
        {
            if (_rigidbody.isKinematic)
            {
                _rigidbody.isKinematic = false;
                _rigidbody.useGravity = true;
            }
            _rigidbody.angularVelocity = Vector3.Zero;
            _rigidbody.velocity = Vector3.Zero;
        }
        if (_outline != null) _outline.enabled = false;
        if (_textLabel != null) _textLabel.enabled = false;
        sceneObject.SetActive(false);
    }

    public void SetParentToNull() => transform.SetParent(null);

    private readonly List<Collider> _collidersOffForThrow = new();

    /// <summary>A throw that flies through everything switched this collider off; a reset puts it back on.</summary>
    public void NoteColliderOffForThrow(Collider collider)
    {
        if (!_collidersOffForThrow.Contains(collider)) _collidersOffForThrow.Add(collider);
    }

    /// <summary>Puts the item back where it lay at its first frame, solid again after a throw that
    /// switched its colliders off; whether it is active stays as it is.</summary>
    public void setToSpawnParams()
    {
        StopAllRoutines();
        foreach (var c in _collidersOffForThrow) if (Alive(c)) c.enabled = true;
        _collidersOffForThrow.Clear();
        if (!_spawnRecorded) RecordSpawnPose();
        if (_rigidbody != null)
        {
            _rigidbody.velocity = Vector3.Zero;
            _rigidbody.angularVelocity = Vector3.Zero;
            _rigidbody.useGravity = _spawnUseGravity;
            _rigidbody.isKinematic = _spawnIsKinematic;
        }
        transform.SetParent(Alive(_spawnParent?.sceneObject) ? _spawnParent : null, false);
        transform.localPosition = _spawnPosition;
        transform.localRotation = _spawnRotation;
        transform.localScale = _spawnScale;
    }

    /// <summary>Starts the landing check: continuous detection until the item has been still over
    /// a two-second span, passing through the pass-through layer for its first second.</summary>
    public void ChangeRigidBodyCollisionDetection()
    {
        SetPassThrough(true);
        StopAllRoutines();
        _landingPending = false;
        var body = Rigidbody;
        if (body == null)
        {
            SetPassThrough(false);
            return;
        }
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        // An item in a pocket (or one not yet enabled) has no routines; the check starts when it is enabled.
        if (isActiveAndEnabled) StartRoutine(Landing());
        else _landingPending = true;
    }

    private IEnumerator Landing()
    {
        var body = _rigidbody!;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        while (true)
        {
            if (body.collisionDetectionMode != CollisionDetectionMode.Continuous) yield break;
            var p0 = transform.position;
            yield return new WaitForSeconds(1f);
            SetPassThrough(false);
            yield return new WaitForSeconds(1f);
            if ((transform.position - p0).LengthSquared() < 1e-10f)
            {
                var p2 = transform.position;
                yield return new WaitForSeconds(2f);
                if ((transform.position - p2).LengthSquared() < 1e-10f)
                {
                    body.collisionDetectionMode = CollisionDetectionMode.Discrete;
                    yield break;
                }
            }
            yield return null;
        }
    }

    private void SetPassThrough(bool on)
    {
        foreach (var c in sceneObject.GetComponents<Collider>())
            c.excludeLayers = on ? c.excludeLayers | (1 << PassThroughLayer) : c.excludeLayers & ~(1 << PassThroughLayer);
    }
}
