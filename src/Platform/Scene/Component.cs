using System.Collections;
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Lifecycle, in order: <see cref="OnCreate"/> the first time the object is active in the scene
/// (a component under an inactive object is created when that object is first activated);
/// <see cref="OnEnable"/> each time it becomes enabled and active; <see cref="OnStart"/> once, before
/// its first update; then <see cref="OnPhysicsStep"/> per fixed step, <see cref="OnUpdate"/> and
/// <see cref="OnLateUpdate"/> per frame while enabled and active; <see cref="OnDisable"/> on every
/// loss of either; <see cref="OnDestroy"/> at the end of the frame it was destroyed in, if it had
/// been created. Its timed routines stop when it is disabled or its object is deactivated;
/// its delayed calls stop when it is destroyed.
/// </summary>
public abstract class Component
{
    internal SceneObject? _sceneObject;
    internal int _id;
    internal int _slot = -1;
    private bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _running;
    internal bool _startQueued;
    // True while OnCreate runs: a component of an active object may start its routines there.
    internal bool _creating;
    internal int _updateSlot = -1, _physicsSlot = -1, _lateSlot = -1;
    // The class-wide events this component listens to; they let go of it when it is destroyed.
    internal List<ClassWideEvent>? _classWideEvents;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => sceneObject.transform;
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }
    public bool CompareTag(string t) => sceneObject.CompareTag(t);
    public bool isDestroyed { get; private set; }
    public bool isCreated => _created;
    /// <summary>Engine-wide sequence number: the stable update order.</summary>
    public int id => _id;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (isDestroyed || _sceneObject == null || !_sceneObject.activeInHierarchy || !_created) return;
            if (value) BecomeRunning();
            else StopRunning();
        }
    }

    public bool isActiveAndEnabled => _running;

    /// <summary>May start timed routines now: running, or being created on an active object while enabled.</summary>
    internal bool CanRunRoutines => _running || (_creating && _enabled && !isDestroyed && _sceneObject is { activeInHierarchy: true });

    protected Engine engine => sceneObject._engine;

    // ---- hooks -----------------------------------------------------------------------------

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>Screen-space triggers (<see cref="QuietHalls.Platform.UI.Collider2D"/>) of UI objects:
    /// entered, still overlapping at a physics step, left.</summary>
    protected internal virtual void OnTriggerEnter2D(QuietHalls.Platform.UI.Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(QuietHalls.Platform.UI.Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(QuietHalls.Platform.UI.Collider2D other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    // ---- lifecycle plumbing ----------------------------------------------------------------

    internal void OnObjectActivated()
    {
        if (isDestroyed) return;
        if (!_created)
        {
            _created = true;
            _creating = true;
            try { engine.Guard(this, "OnCreate", static c => c.OnCreate()); }
            finally { _creating = false; }
            if (isDestroyed || !_sceneObject!.activeInHierarchy || !_enabled)
            {
                // Routines started in the creation step live only as long as the component runs.
                engine.Routines.StopAll(this);
                return;
            }
        }
        if (_enabled) BecomeRunning();
    }

    internal void OnObjectDeactivated()
    {
        if (_running) StopRunning();
    }

    private void BecomeRunning()
    {
        if (_running) return;
        _running = true;
        engine.OnComponentRunning(this);
        engine.Guard(this, "OnEnable", static c => c.OnEnable());
    }

    private void StopRunning()
    {
        if (!_running) return;
        _running = false;
        engine.Routines.StopAll(this);
        engine.Guard(this, "OnDisable", static c => c.OnDisable());
    }

    internal void MarkDestroyed()
    {
        if (isDestroyed) return;
        if (_running) StopRunning();
        isDestroyed = true;
    }

    internal void FinishDestroy()
    {
        MarkDestroyed();
        engine.DelayedCalls.CancelAll(this);
        engine.UnregisterComponent(this);
        if (_created) engine.Guard(this, "OnDestroy", static c => c.OnDestroy());
        if (_classWideEvents != null)
        {
            foreach (var e in _classWideEvents) e.UnsubscribeAll(this);
            _classWideEvents = null;
        }
        _sceneObject!.RemoveComponentNow(this);
    }

    internal void RunStart()
    {
        _startQueued = false;
        if (_started || !_running) return;
        _started = true;
        engine.Guard(this, "OnStart", static c => c.OnStart());
    }

    /// <summary>Called on a copy made by <see cref="SceneObject.Instantiate(SceneObject)"/> before it
    /// is created, with the component it was copied from (a renderer takes its own material here).</summary>
    protected internal virtual void OnCloned(Component original) { }

    internal Component ShallowCopyForClone()
    {
        var c = (Component)MemberwiseClone();
        c._sceneObject = null;
        c._classWideEvents = null;
        c._id = 0;
        c._slot = -1;
        c._created = c._started = c._running = c._startQueued = false;
        c._updateSlot = c._physicsSlot = c._lateSlot = -1;
        c.isDestroyed = false;
        return c;
    }

    // ---- lookups ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(string className) => sceneObject.GetComponent(className);
    public List<T> GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.isDestroyed || c._sceneObject == null) return;
        c.sceneObject._engine.QueueDestroy(c);
    }

    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);

    /// <summary>False for null and for destroyed components: the check to make before using a kept reference.</summary>
    public static bool Alive(Component? c) => c != null && !c.isDestroyed;
    public static bool Alive(SceneObject? o) => o != null && !o.isDestroyed;

    // ---- timed routines and delayed calls --------------------------------------------------

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => engine.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is { } r) engine.Routines.Stop(r);
    }

    public void StopAllRoutines() => engine.Routines.StopAll(this);

    /// <summary>Calls the named parameterless operation after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => engine.DelayedCalls.Schedule(this, operation, delay, -1f);

    public void InvokeRepeating(string operation, float delay, float interval) => engine.DelayedCalls.Schedule(this, operation, delay, interval);

    public void CancelInvoke() => engine.DelayedCalls.CancelAll(this);
    public void CancelInvoke(string operation) => engine.DelayedCalls.Cancel(this, operation);
    public bool IsInvoking(string operation) => engine.DelayedCalls.IsPending(this, operation);
    public bool IsInvoking() => engine.DelayedCalls.IsPending(this, null);

    public void SendMessage(string operation, object? argument = null) => sceneObject.SendMessage(operation, argument);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{GetType().Name}({_sceneObject.Path})";
}
