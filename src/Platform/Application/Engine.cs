/*
 * Drives a game frame by frame through Step and owns the registries that the frame walks. Objects
 * and components keep their own list index in a slot field; removal blanks the entry, and
 * compaction at the end of Step rewrites the slots. When a component starts running, HookTable
 * decides which PhaseList instances take it, and it queues for its start hook, without which the
 * phases skip it. Destruction and scene requests made during a frame are collected and carried out
 * after the late phase, whereas finished background loads swap the scene near the beginning of
 * Step. After Dispose, Step throws.
 */
using System.Reflection;

namespace QuietHalls.Platform;

/// <summary>
/// The engine instance: clocks, random source, scenes and their objects, the component lists of
/// each phase, timed routines and delayed calls, and the modules. One thread drives it through
/// <see cref="Step"/>, once per frame:
/// <list type="number">
/// <item>modules' early update (devices are read, input actions update);</item>
/// <item>as many fixed physics steps as game time has accrued: components' physics hooks, then
/// the modules' simulation and contact callbacks, then routines waiting for the step;</item>
/// <item>first-frame hooks of newly running components, then per-frame updates in a stable order,
/// then the modules' update;</item>
/// <item>timed routines, then delayed calls;</item>
/// <item>late updates, the modules' late update, end-of-frame routines, deferred destruction and
/// any scene switch that was asked for.</item>
/// </list>
/// Drawing is the host's business after the step.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>
    /// The thread's own engine wins over the process-wide one, so two threads that each called
    /// MakeCurrent see different engines, while a thread that never did falls back to the global
    /// one.
    /// </summary>
    [ThreadStatic] private static Engine? _threadCurrent;
    private static Engine? _globalCurrent;

    /// <summary>The engine game code talks to.</summary>
    public static Engine Current => _threadCurrent ?? _globalCurrent ?? throw new InvalidOperationException("No engine is running.");
    public static Engine? TryCurrent => _threadCurrent ?? _globalCurrent;

    public GameClock Clock { get; } = new();
    /// <summary>Background scene loads finish at the first frame that looks at them (the frame
    /// waits for the reading to end), so a run's frames do not depend on how fast the machine
    /// reads: two runs with one seed and a fixed frame time stay alike through scene changes.</summary>
    public bool WaitForSceneLoads { get; set; }
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    internal TagIndex Tags { get; } = new();
    public ISceneSource? SceneSource { get; set; }

    /// <summary>
    /// Kept sorted by Order; AddModule inserts in place, and the frame walks a cached copy from
    /// ModulesNow.
    /// </summary>
    private readonly List<EngineModule> _modules = new();
    /// <summary>
    /// Each live entry sits at the index held in its _slot, so removal needs no search. Removed
    /// entries stay as null, hence the null checks in loops, and _objectHoles counts them for
    /// ObjectCount and compaction.
    /// </summary>
    private readonly List<SceneObject?> _objects = new();
    private int _objectHoles;
    private readonly List<Component?> _components = new();
    private int _componentHoles;
    private readonly PhaseList _update = new(), _physics = new(), _late = new();
    private readonly List<Component> _startQueue = new();
    /// <summary>
    /// RunStarts copies the queue in here before running hooks, because those hooks may add to
    /// _startQueue.
    /// </summary>
    private readonly List<Component> _startBatch = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(SceneObject obj, double due)> _timedDestroy = new();
    private int _nextObjectId, _nextComponentId;
    /// <summary>
    /// Game time not yet consumed by physics steps, carried from frame to frame.
    /// </summary>
    private double _fixedAccumulator;
    private string? _pendingSceneLoad;
    private readonly List<SceneLoadOperation> _asyncLoads = new();
    private bool _disposed;

    public Scene ActiveScene { get; private set; }
    /// <summary>Objects kept across scene changes.</summary>
    public Scene SurvivorScene { get; }
    /// <summary>Prefab templates and other objects that are never alive themselves.</summary>
    public Scene TemplateScene { get; }
    /// <summary>
    /// While a scene is being instantiated, new objects belong to that scene and not to the one
    /// still active.
    /// </summary>
    internal Scene ActiveSceneForNewObjects => _loadingTarget ?? ActiveScene;
    private Scene? _loadingTarget;

    public int FrameCount => Clock.FrameCount;
    public IReadOnlyList<EngineModule> Modules => _modules;

    public Engine(int seed = 0, bool makeCurrent = true)
    {
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        // The index -1 marks scenes that have no place in the build order. The template store is
        // left unactivated, and the lookups also test isTemplateStore, so templates are never
        // found.
        ActiveScene = new Scene("Untitled", -1) { isActivated = true, isLoaded = true };
        SurvivorScene = new Scene("KeptAcrossScenes", -1) { isActivated = true, isLoaded = true, isSurvivorStore = true };
        TemplateScene = new Scene("Templates", -1) { isTemplateStore = true };
        // Comes last, so the engine is published as current only once its scenes and schedulers
        // exist.
        if (makeCurrent) MakeCurrent();
    }

    /// <summary>Makes this the engine of the whole process (and of this thread).</summary>
    public void MakeCurrent()
    {
        _globalCurrent = this;
        _threadCurrent = this;
    }

    // ---- modules -------------------------------------------------------------------------

    /// <summary>The modules as the frame walks them: a module added during a walk (a component
    /// or a module reaching one for the first time) joins from the next walk on.</summary>
    private EngineModule[] ModulesNow()
    {
        // The copy is rebuilt only after AddModule has cleared it. A walk already under way keeps
        // its old array, so inserting into _modules cannot disturb it.
        if (_moduleWalk == null) _moduleWalk = _modules.ToArray();
        return _moduleWalk;
    }

    private EngineModule[]? _moduleWalk;

    public T AddModule<T>(T module) where T : EngineModule
    {
        _moduleWalk = null;
        module.Engine = this;
        // Walks back past modules with a greater Order only, so equal orders keep the sequence in
        // which they were added: adding 10 to 0, 10, 20 puts it at index 2, behind the existing
        // 10.
        var at = _modules.Count;
        while (at > 0 && _modules[at - 1].Order > module.Order) at--;
        _modules.Insert(at, module);
        // The module is already listed and has its Engine here, so OnAttached can use the engine
        // and look up other modules.
        module.OnAttached();
        return module;
    }

    public T? GetModule<T>() where T : EngineModule
    {
        // The match includes derived types; when several fit, the one earliest in Order is
        // returned.
        foreach (var m in _modules) if (m is T t) return t;
        return null;
    }

    /// <summary>The module of that type, added on first use.</summary>
    public T Module<T>() where T : EngineModule, new() => GetModule<T>() ?? AddModule(new T());

    // ---- the frame -----------------------------------------------------------------------

    /// <summary>Runs one frame. <paramref name="frameSeconds"/> is the real time since the last
    /// frame; a fixed frame time set on the clock overrides it.</summary>
    public void Step(float frameSeconds)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Engine));
        var unscaled = Clock.FixedFrameTime ?? frameSeconds;
        // A NaN, infinite or negative time becomes a frame of zero length: the phases still run,
        // but no clock advances from it.
        if (!float.IsFinite(unscaled) || unscaled < 0f) unscaled = 0f;
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = unscaled;
        Clock.RealTime += unscaled;
        // Only game time is capped and scaled; RealTime has already taken the full value. With a
        // cap of 0.1 and a time scale of 0.5, for instance, a 2 second stall adds 2 to RealTime
        // and 0.05 to GameTime.
        var scaled = MathF.Min(unscaled, GameClock.MaximumDeltaTime) * Clock.TimeScale;
        Clock.DeltaTime = scaled;
        Clock.GameTime += scaled;

        // Runs before any phase, so a scene activated here gets its start hooks and updates within
        // this same frame.
        PollAsyncLoads();

        foreach (var m in ModulesNow()) Guard(m, "early update", static x => x.EarlyUpdate());

        _fixedAccumulator += scaled;
        var fixedDt = Clock.FixedDeltaTime;
        // Leftover time waits for later frames: with a step of 0.02, a frame of 0.05 runs two
        // steps and keeps about 0.01, and the next 0.05 runs three. The small tolerance stops
        // rounding error from putting off a step that is due; the accumulator may then dip
        // slightly below zero.
        while (_fixedAccumulator >= fixedDt - 1e-7)
        {
            _fixedAccumulator -= fixedDt;
            Clock.FixedTime += fixedDt;
            // The finally block clears this flag even when something in the step throws, so later
            // phases do not appear to be inside physics.
            Clock.InPhysicsStep = true;
            try
            {
                RunPhase(_physics, static c => c.OnPhysicsStep());
                foreach (var m in ModulesNow()) m.PhysicsStepGuarded(fixedDt);
                Routines.Resume(ResumePhase.PhysicsStep);
            }
            finally { Clock.InPhysicsStep = false; }
        }

        // Physics has already run by now, so a newly running component gets its start hook and
        // first update in this frame, but no physics hook until a later one.
        RunStarts();
        RunPhase(_update, static c => c.OnUpdate());
        foreach (var m in ModulesNow()) Guard(m, "update", static x => x.Update());

        Routines.Resume(ResumePhase.Frame);
        DelayedCalls.Run();

        RunPhase(_late, static c => c.OnLateUpdate());
        foreach (var m in ModulesNow()) Guard(m, "late update", static x => x.LateUpdate());
        Routines.Resume(ResumePhase.EndOfFrame);

        // Runs before the flush, so objects whose time is up are finished in this frame. The scene
        // switch follows the flush, and compaction comes last, when no phase is walking the lists
        // by index.
        RunTimedDestroys();
        FlushDestroyQueue();
        ApplyPendingSceneLoad();
        CompactIfNeeded();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components that start running during these hooks start next frame.
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch) c.RunStart();
        _startBatch.Clear();
    }

    private static void RunPhase(PhaseList list, Action<Component> hook)
    {
        var items = list.Items;
        // The count is taken once, so components added by a hook wait for the next run of the
        // phase. Removal only blanks entries, which keeps the indexes valid during the walk.
        var count = items.Count;
        for (var i = 0; i < count; i++)
        {
            var c = items[i];
            // Listed components may have stopped running or still await their start hook; both are
            // passed over without losing their place in the order.
            if (c == null || !c._running || !c._started) continue;
            try { hook(c); }
            catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
    }

    internal void Guard(Component c, string hook, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { Log.Exception(e, $"{c} {hook}"); }
    }

    private static void Guard(EngineModule m, string hook, Action<EngineModule> action)
    {
        try { action(m); }
        catch (Exception e) { Log.Exception(e, $"{m.GetType().Name} {hook}"); }
    }

    // ---- registries ----------------------------------------------------------------------

    internal int NextObjectId() => ++_nextObjectId;
    internal int NextComponentId() => ++_nextComponentId;

    internal void RegisterObject(SceneObject o)
    {
        o._slot = _objects.Count;
        _objects.Add(o);
        Tags.Add(o, o.tag);
    }

    internal void UnregisterObject(SceneObject o)
    {
        var i = o._slot;
        // The check that the slot really holds this object makes a repeated call harmless: nothing
        // is blanked and no hole is counted twice.
        if (i >= 0 && i < _objects.Count && _objects[i] == o) { _objects[i] = null; _objectHoles++; }
        o._slot = -1;
    }

    internal void RegisterComponent(Component c)
    {
        c._slot = _components.Count;
        _components.Add(c);
    }

    internal void UnregisterComponent(Component c)
    {
        var i = c._slot;
        if (i >= 0 && i < _components.Count && _components[i] == c) { _components[i] = null; _componentHoles++; }
        c._slot = -1;
        // Takes the component out of the phases too; Remove does nothing for a phase it was not
        // listed in.
        _update.Remove(c, ref c._updateSlot);
        _physics.Remove(c, ref c._physicsSlot);
        _late.Remove(c, ref c._lateSlot);
    }

    internal void OnComponentRunning(Component c)
    {
        var hooks = HookTable.For(c.GetType());
        // A slot below zero means not listed. A component that runs again while still listed
        // therefore keeps its old place and is not called twice per phase.
        if (hooks.Update && c._updateSlot < 0) _update.Add(c, ref c._updateSlot);
        if (hooks.Physics && c._physicsSlot < 0) _physics.Add(c, ref c._physicsSlot);
        if (hooks.Late && c._lateSlot < 0) _late.Add(c, ref c._lateSlot);
        // Queued once at most: _startQueued covers the wait for RunStarts, and _started covers the
        // time after the hook.
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            _startQueue.Add(c);
        }
    }

    private void CompactIfNeeded()
    {
        // Both limits must be passed, so small or mostly full lists are left alone: 600 entries
        // need 301 holes, and 1000 entries with 400 holes stay as they are. Order is kept, and
        // each survivor's _slot must be rewritten because its index has moved.
        if (_objectHoles > 256 && _objectHoles > _objects.Count / 2)
        {
            _objects.RemoveAll(static o => o == null);
            for (var i = 0; i < _objects.Count; i++) _objects[i]!._slot = i;
            _objectHoles = 0;
        }
        if (_componentHoles > 256 && _componentHoles > _components.Count / 2)
        {
            _components.RemoveAll(static c => c == null);
            for (var i = 0; i < _components.Count; i++) _components[i]!._slot = i;
            _componentHoles = 0;
        }
        _update.CompactIfNeeded(static c => ref c._updateSlot);
        _physics.CompactIfNeeded(static c => ref c._physicsSlot);
        _late.CompactIfNeeded(static c => ref c._lateSlot);
    }

    /// <summary>Every live object in creation order (templates excluded).</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o != null && !o.isDestroyed && !o.scene.isTemplateStore) yield return o;
        }
    }

    public int ObjectCount => _objects.Count - _objectHoles;

    public SceneObject? Find(string nameOrPath, bool includeInactive)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        // A slash after the first character makes this a path: "House/Door/Handle" looks for a
        // root named House, then asks it for "Door/Handle". If one House lacks that child, the
        // next root of the same name is tried.
        var slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            var rest = nameOrPath[(slash + 1)..];
            foreach (var scene in LiveScenes())
                foreach (var root in scene._roots)
                {
                    if (root.isDestroyed || root.name != rootName) continue;
                    if (!includeInactive && !root.activeInHierarchy) continue;
                    var found = root.FindChild(rest, includeInactive);
                    if (found != null) return found;
                }
            return null;
        }
        // A plain name matches objects at any depth, and the earliest registered match wins.
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o == null || o.isDestroyed || o.name != nameOrPath) continue;
            // Objects of a scene still being instantiated are hidden too, since that scene is
            // activated only after the old one is unloaded.
            if (o.scene.isTemplateStore || (!o.scene.isActivated && !o.scene.isSurvivorStore)) continue;
            if (!includeInactive && !o.activeInHierarchy) continue;
            return o;
        }
        return null;
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return ActiveScene;
        yield return SurvivorScene;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        // Goes in registration order and tests the type with a pattern, so T may be an interface
        // or a base class.
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && Visible(_components[i]!, includeInactive)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        // The caller's list is emptied first, so earlier contents are lost and the list can be
        // reused.
        results.Clear();
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && Visible(_components[i]!, includeInactive)) results.Add(t);
    }

    private static bool Visible(Component c, bool includeInactive)
    {
        if (c.isDestroyed) return false;
        var o = c.sceneObject;
        if (o.scene.isTemplateStore || (!o.scene.isActivated && !o.scene.isSurvivorStore)) return false;
        return includeInactive || c.isActiveAndEnabled;
    }

    // ---- destruction ---------------------------------------------------------------------

    internal void QueueDestroy(SceneObject o)
    {
        if (o.isDestroyed) return;
        // Marking happens at once, so lookups stop returning the object immediately, while
        // FinishDestroy waits for the flush. The check above keeps it from being queued twice.
        o.MarkDestroyed();
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.isDestroyed) return;
        c.MarkDestroyed();
        _destroyQueue.Add(c);
    }

    /// <summary>
    /// The due time is in game time, so a time scale of zero holds it back and slow motion
    /// stretches it.
    /// </summary>
    internal void DestroyLater(SceneObject o, float delay) => _timedDestroy.Add((o, Clock.GameTime + delay));

    private void RunTimedDestroys()
    {
        if (_timedDestroy.Count == 0) return;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (o, due) = _timedDestroy[i];
            if (o.isDestroyed) { _timedDestroy.RemoveAt(i); continue; }
            if (due <= Clock.GameTime) { _timedDestroy.RemoveAt(i); QueueDestroy(o); }
        }
    }

    private void FlushDestroyQueue()
    {
        // Destroy hooks may destroy more; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            // Works on a copy because FinishDestroy may queue more, which the outer loop picks up.
            // Each item has its own try, so one failing hook does not stop the others.
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                try
                {
                    if (item is SceneObject o) o.FinishDestroy();
                    else if (item is Component c) c.FinishDestroy();
                }
                catch (Exception e) { Log.Exception(e, $"Destroying {item}"); }
            }
        }
    }

    internal void KeepAcrossScenes(SceneObject o)
    {
        var root = o.transform.root.sceneObject;
        if (root != o) Log.Warning($"{o.Path} is not a root object; its root {root.name} is kept across scenes instead");
        if (root.scene == SurvivorScene) return;
        // The whole tree moves with its root. Unloading destroys the roots of the active scene, so
        // a tree under the survivor scene is left alone.
        root.MoveToScene(SurvivorScene);
    }

    // ---- scenes --------------------------------------------------------------------------

    internal void RequestSceneLoad(string name)
    {
        if (SceneSource == null || !SceneSource.Exists(name))
        {
            Log.Error($"Scene \"{name}\" is not in the build; the current scene stays.");
            return;
        }
        // Only the name is stored, and the switch happens at the end of Step. A later valid
        // request in the same frame replaces this one; an unknown name leaves it in place.
        _pendingSceneLoad = name;
    }

    /// <summary>Loads a scene now, replacing the active one; used at start and by tests.</summary>
    public bool LoadSceneImmediately(string name)
    {
        if (SceneSource == null || !SceneSource.Exists(name))
        {
            Log.Error($"Scene \"{name}\" is not in the build; the current scene stays.");
            return false;
        }
        object prepared;
        // Preparation comes before anything in the active scene is touched, so a failure here
        // leaves that scene running.
        try { prepared = SceneSource.Prepare(name); }
        catch (Exception e) { Log.Error(e is SceneLoadException ? e.Message : $"Scene \"{name}\": {e.Message}"); return false; }
        return ActivatePrepared(name, prepared);
    }

    internal SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (SceneSource == null || !SceneSource.Exists(name))
        {
            op.error = $"Scene \"{name}\" is not in the build.";
            Log.Error(op.error + " The current scene stays.");
            // The failed operation is completed, not withheld, so a caller always gets an object
            // whose error it can read.
            op.Complete();
            return op;
        }
        // Held in a local so that the background task uses the source that passed the Exists
        // check, even if SceneSource is replaced meanwhile.
        var source = SceneSource;
        op._prepare = Task.Run(() => source.Prepare(name));
        _asyncLoads.Add(op);
        return op;
    }

    private void PollAsyncLoads()
    {
        for (var i = 0; i < _asyncLoads.Count; i++)
        {
            var op = _asyncLoads[i];
            if (WaitForSceneLoads && op._prepare is { IsCompleted: false } reading)
                try { reading.Wait(); } catch (AggregateException) { /* reported below as the load's fault */ }
            if (op._prepare is { IsCompleted: true } task)
            {
                if (task.IsFaulted)
                {
                    // The task wraps the loader's exception in an AggregateException; the inner
                    // one carries the useful message.
                    var e = task.Exception!.InnerException ?? task.Exception;
                    op.error = e.Message;
                    Log.Error(e is SceneLoadException ? e.Message : $"Scene \"{op.sceneName}\": {e.Message}");
                    // Stepping the index back after removal keeps the loop from skipping the
                    // operation that moved into this place.
                    _asyncLoads.RemoveAt(i--);
                    op.Complete();
                    continue;
                }
                op._prepared = task.Result;
                op._prepare = null;
            }
            // Progress has two fixed stages: 0.45 while reading, and 0.9 once prepared.
            if (op._prepared == null) { op.progress = 0.45f; continue; }
            op.progress = 0.9f;
            // A prepared scene stays in the list and is looked at again each frame until
            // activation is allowed.
            if (!op.allowSceneActivation) continue;
            // Removed before activation, since hooks run by it may start further loads that append
            // to this list.
            _asyncLoads.RemoveAt(i--);
            if (!ActivatePrepared(op.sceneName, op._prepared)) op.error = $"Scene \"{op.sceneName}\" failed to load.";
            op.Complete();
        }
    }

    private void ApplyPendingSceneLoad()
    {
        if (_pendingSceneLoad == null) return;
        var name = _pendingSceneLoad;
        // Cleared before loading, so a request made by the new scene's hooks survives and is
        // applied at the end of the next frame.
        _pendingSceneLoad = null;
        LoadSceneImmediately(name);
    }

    /// <summary>
    /// Builds the new scene beside the old one and swaps them only when that succeeded. Returns
    /// false, with the old scene untouched by the swap, when instantiation throws.
    /// </summary>
    private bool ActivatePrepared(string name, object prepared)
    {
        var build = SceneSource!.BuildOrder;
        var index = -1;
        for (var i = 0; i < build.Count; i++) if (build[i] == name) { index = i; break; }
        var next = new Scene(name, index);
        _loadingTarget = next;
        try { SceneSource.Instantiate(prepared, next); }
        catch (Exception e)
        {
            Log.Error(e is SceneLoadException ? e.Message : $"Scene \"{name}\": {e.Message}");
            _loadingTarget = null;
            // Removes the roots built before the failure. The array copy is needed because
            // destroying a root may change the scene's root list.
            foreach (var root in next._roots.ToArray()) { root.MarkDestroyed(); root.FinishDestroy(); }
            return false;
        }
        finally { _loadingTarget = null; }

        UnloadActiveScene();
        ActiveScene = next;
        next.isLoaded = true;
        // Both flags and ActiveScene are set before the roots are activated, so hooks that run now
        // can already find the new scene's objects.
        next.isActivated = true;
        foreach (var root in next._roots.ToArray()) root.ActivateAsRoot();
        foreach (var m in ModulesNow()) { try { m.OnSceneActivated(next); } catch (Exception e) { Log.Exception(e, $"{m.GetType().Name} scene activation"); } }
        Routines.Reserve();
        return true;
    }

    private void UnloadActiveScene()
    {
        var old = ActiveScene;
        var roots = old._roots.ToArray();
        // All roots are marked before any is finished, so a destroy hook sees its sibling roots as
        // destroyed whatever the order.
        foreach (var r in roots) r.MarkDestroyed();
        foreach (var r in roots) { try { r.FinishDestroy(); } catch (Exception e) { Log.Exception(e, $"Unloading {r}"); } }
        old.isLoaded = false;
        old.isActivated = false;
        // Finishes what those hooks queued, before the next scene becomes active.
        FlushDestroyQueue();
    }

    /// <summary>Creates a root object directly in a given scene (loaders, templates).</summary>
    public SceneObject CreateObject(string name, Scene scene) => new(name, this, scene);

    public void Dispose()
    {
        if (_disposed) return;
        // Modules shut down while the engine is still current and its routines still exist; a
        // module that throws does not keep the rest from shutting down.
        foreach (var m in _modules) { try { m.OnShutdown(); } catch (Exception e) { Log.Exception(e, "shutdown"); } }
        Routines.Clear();
        DelayedCalls.Clear();
        _disposed = true;
        // Another engine may have become current since, so only references to this one are
        // cleared. The thread reference is cleared just for the thread that calls Dispose.
        if (_globalCurrent == this) _globalCurrent = null;
        if (_threadCurrent == this) _threadCurrent = null;
    }
}

/// <summary>Which hooks a component type actually overrides, so phases skip the rest.</summary>
internal static class HookTable
{
    internal readonly record struct Hooks(bool Update, bool Physics, bool Late);

    public static Hooks For(Type t)
    {
        // Turns the type's flags into one boolean per phase: Update and LateUpdate set without
        // PhysicsStep gives (true, false, true).
        var h = Bindings.HooksOf(t);
        return new Hooks((h & HookFlags.Update) != 0, (h & HookFlags.PhysicsStep) != 0, (h & HookFlags.LateUpdate) != 0);
    }
}

/// <summary>An ordered list of components for one phase; removal leaves a hole that is compacted later.</summary>
internal sealed class PhaseList
{
    public readonly List<Component?> Items = new();
    private int _holes;

    /// <summary>
    /// Returns a reference to the slot field of this list's phase, so one compaction routine can
    /// write back whichever field the list uses.
    /// </summary>
    public delegate ref int SlotOf(Component c);

    public void Add(Component c, ref int slot)
    {
        slot = Items.Count;
        Items.Add(c);
    }

    public void Remove(Component c, ref int slot)
    {
        // A slot that does not point at this component is only reset to -1; no entry is blanked
        // and no hole counted.
        if (slot < 0 || slot >= Items.Count || Items[slot] != c) { slot = -1; return; }
        Items[slot] = null;
        slot = -1;
        _holes++;
    }

    public void CompactIfNeeded(SlotOf slotOf)
    {
        // Waits for at least 64 holes that also make up a quarter of the list: 200 entries compact
        // at 64 holes, 400 entries only at 100.
        if (_holes < 64 || _holes < Items.Count / 4) return;
        var write = 0;
        for (var read = 0; read < Items.Count; read++)
        {
            var c = Items[read];
            if (c == null) continue;
            // Survivors slide down in their existing order, which keeps the call order stable, and
            // each slot is updated along with the move.
            slotOf(c) = write;
            Items[write++] = c;
        }
        Items.RemoveRange(write, Items.Count - write);
        _holes = 0;
    }
}
