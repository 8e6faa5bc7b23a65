using System.Numerics;
using System.Reflection;

namespace QuietHalls.Platform;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform and an ordered list of
/// components. The order of components is kept as added or loaded, so "the first component"
/// means the same every run. Destruction is deferred to the end of the frame;
/// until then the object reports <see cref="isDestroyed"/> but keeps its data.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components = new(2);
    private string _name;
    private string _tag = Untagged;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal Scene? _scene;
    internal Engine _engine;
    internal int _id;
    internal int _slot = -1;

    public Transform transform { get; }
    public int layer { get; set; }
    /// <summary>Level geometry that never moves: its meshes are merged by material when the scene activates.</summary>
    public bool isStatic { get; set; }
    public bool isDestroyed { get; private set; }
    /// <summary>True once the end-of-frame destruction has run.</summary>
    public bool isGone { get; private set; }
    /// <summary>Engine-wide sequence number, increasing with creation order.</summary>
    public int id => _id;

    /// <summary>Creates an active root object in the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, Engine.Current, Engine.Current.ActiveSceneForNewObjects) { }

    public SceneObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal SceneObject(string name, Engine engine, Scene scene)
    {
        _name = name;
        _engine = engine;
        transform = new Transform(this);
        _id = engine.NextObjectId();
        _scene = scene;
        scene._roots.Add(this);
        engine.RegisterObject(this);
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string tag
    {
        get => _tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (value == _tag) return;
            _engine.Tags.Move(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string t) => _tag == t;

    public Scene scene => _scene!;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;
    public SceneObject? parent => transform.parent?.sceneObject;
    public ComponentList Components => new(_components);

    internal int RootIndex => _scene?._roots.IndexOf(this) ?? -1;

    /// <summary>"Root/Child/Grandchild".</summary>
    public string Path
    {
        get
        {
            var p = transform.parent;
            return p == null ? _name : p.sceneObject.Path + "/" + _name;
        }
    }

    public override string ToString() => $"SceneObject({Path})";

    // ---- activity ----------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (isDestroyed || _activeSelf == value) return;
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    private bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || isDestroyed) return false;
        var p = transform.parent;
        if (p != null) return p.sceneObject._activeInHierarchy;
        return _scene is { isActivated: true };
    }

    /// <summary>Recomputes activity for this subtree and runs enable/disable hooks where it changed.</summary>
    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var now = ComputeActiveInHierarchy();
        if (now == wasActive && now == _activeInHierarchy) return;
        if (now) Activate();
        else Deactivate();
    }

    private void Activate()
    {
        if (_activeInHierarchy || !ComputeActiveInHierarchy()) return;
        _activeInHierarchy = true;
        // A component added during its neighbour's creation joins the list; index walk sees it.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!_activeInHierarchy) return; // a hook deactivated us again
            c.OnObjectActivated();
        }
        var children = transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!_activeInHierarchy) return;
            children[i].sceneObject.Activate();
        }
    }

    private void Deactivate()
    {
        if (!_activeInHierarchy) return;
        _activeInHierarchy = false;
        for (var i = 0; i < _components.Count; i++) _components[i].OnObjectDeactivated();
        var children = transform._children;
        for (var i = 0; i < children.Count; i++) children[i].sceneObject.Deactivate();
    }

    /// <summary>Called when the owning scene is activated: brings the whole subtree to life.</summary>
    internal void ActivateAsRoot()
    {
        if (ComputeActiveInHierarchy()) Activate();
    }

    // ---- hierarchy -----------------------------------------------------------------------

    internal void DetachFromRoots() => _scene?._roots.Remove(this);

    internal void AttachToRoots()
    {
        if (_scene != null && !_scene._roots.Contains(this)) _scene._roots.Add(this);
    }

    internal void AdoptSceneFrom(SceneObject newParent)
    {
        if (newParent._scene == _scene) return;
        SetSceneRecursive(newParent._scene!);
    }

    internal void SetSceneRecursive(Scene s)
    {
        _scene = s;
        foreach (var c in transform._children) c.sceneObject.SetSceneRecursive(s);
    }

    /// <summary>Moves a root object (and its subtree) into another scene.</summary>
    internal void MoveToScene(Scene target)
    {
        if (transform.parent != null) throw new InvalidOperationException("Only root objects move between scenes.");
        var was = _activeInHierarchy;
        DetachFromRoots();
        SetSceneRecursive(target);
        target._roots.Add(this);
        OnHierarchyActivityMaybeChanged(was);
    }

    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
        => transform.SetParent(newParent?.transform, worldPositionStays);

    public int childCount => transform.childCount;
    public SceneObject GetChild(int index) => transform.GetChild(index).sceneObject;

    /// <summary>A descendant by relative path ("Head/MainCamera"); inactive ones are found too unless asked otherwise.</summary>
    public SceneObject? FindChild(string path, bool includeInactive = true)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            SceneObject? next = null;
            foreach (var child in current.transform._children)
            {
                var o = child.sceneObject;
                if (o.isDestroyed || (!includeInactive && !o._activeInHierarchy)) continue;
                if (part.SequenceEqual(o._name)) { next = o; break; }
            }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the subtree (this object excluded) for a name.</summary>
    public SceneObject? FindDescendant(string name, bool includeInactive = true)
    {
        foreach (var child in transform._children)
        {
            var o = child.sceneObject;
            if (o.isDestroyed || (!includeInactive && !o._activeInHierarchy)) continue;
            if (o._name == name) return o;
            var deeper = o.FindDescendant(name, includeInactive);
            if (deeper != null) return deeper;
        }
        return null;
    }

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed {Path}.");
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        if (isDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed {Path}.");
        var c = Bindings.Create(type) as Component
            ?? throw new ArgumentException($"{type.Name} has no generated binding; add it with AddComponent<{type.Name}>() or build its assembly with the component-binding generator.");
        Attach(c);
        return c;
    }

    public Component AddComponent(string className)
    {
        var t = ComponentTypes.Resolve(className) ?? throw new ArgumentException($"Unknown component class \"{className}\".");
        return AddComponent(t);
    }

    /// <summary>Adds an already constructed component (used by loaders that bind fields before creation).</summary>
    public void Attach(Component c)
    {
        if (c._sceneObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        c._sceneObject = this;
        c._id = _engine.NextComponentId();
        _components.Add(c);
        _engine.RegisterComponent(c);
        if (_activeInHierarchy) c.OnObjectActivated();
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].isDestroyed) return _components[i];
        return null;
    }

    /// <summary>The first component whose class (or a base class) has this name.</summary>
    public Component? GetComponent(string className)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.isDestroyed) continue;
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == className) return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform._children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in transform._children) child.sceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Removes a component from the list (called by deferred destruction).</summary>
    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    /// <summary>
    /// Calls a public or private instance operation of that name on every component of the object
    /// that has one (action messages, animation events). An argument is passed when the operation
    /// takes one parameter.
    /// </summary>
    public void SendMessage(string operation, object? argument = null, bool requireReceiver = false)
    {
        var delivered = false;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.isDestroyed || !c.enabled) continue;
            var m = MessageCache.Find(c.GetType(), operation, argument);
            if (m == null) continue;
            delivered = true;
            try { m.Call(c, argument); }
            catch (Exception e) { Log.Exception(Bindings.Unwrap(e), $"{Path}: {operation}"); }
        }
        if (!delivered && requireReceiver) Log.Warning($"{Path}: nobody receives the message {operation}");
    }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Marks the object and its subtree for destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.isDestroyed) return;
        if (delay > 0f) { obj._engine.DestroyLater(obj, delay); return; }
        obj._engine.QueueDestroy(obj);
    }

    internal void MarkDestroyed()
    {
        if (isDestroyed) return;
        var was = _activeInHierarchy;
        isDestroyed = true;
        if (was) Deactivate();
        foreach (var c in _components) c.MarkDestroyed();
        foreach (var child in transform._children) child.sceneObject.MarkDestroyed();
    }

    /// <summary>End of frame: run the destroy hooks and unlink the subtree.</summary>
    internal void FinishDestroy()
    {
        if (isGone) return;
        isGone = true;
        foreach (var child in transform._children.ToArray()) child.sceneObject.FinishDestroy();
        foreach (var c in _components.ToArray()) c.FinishDestroy();
        if (transform.parent != null) transform.parent._children.Remove(transform);
        else DetachFromRoots();
        _engine.Tags.Remove(this, _tag);
        _engine.UnregisterObject(this);
    }

    public static void DontDestroyOnLoad(SceneObject obj) => obj._engine.KeepAcrossScenes(obj);

    // ---- finding ---------------------------------------------------------------------------

    /// <summary>An active object by name or by path ("Canvas/Intro").</summary>
    public static SceneObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath, includeInactive: false);

    public static SceneObject? Find(string nameOrPath, bool includeInactive) => Engine.Current.Find(nameOrPath, includeInactive);

    /// <summary>The first active object with the tag, in creation order.</summary>
    public static SceneObject? FindWithTag(string tag) => Engine.Current.Tags.First(tag, includeInactive: false);

    public static SceneObject? FindWithTag(string tag, bool includeInactive) => Engine.Current.Tags.First(tag, includeInactive);

    public static List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false) => Engine.Current.Tags.All(tag, includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Fills <paramref name="results"/> (emptied first) with what the list-returning form
    /// finds, for callers that look often and keep one list.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class => Engine.Current.FindObjectsOfType(results, includeInactive);

    // ---- copies ----------------------------------------------------------------------------

    /// <summary>A copy of an object (or a template) with its subtree, components and field values.
    /// References inside the copied subtree point to the copies.</summary>
    public static SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.transform.position, template.transform.rotation, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => ObjectCloner.Clone(template, position, rotation, parent, worldPose: true);

    public static SceneObject Instantiate(SceneObject template, Transform parent, bool worldPositionStays = false)
        => worldPositionStays
            ? ObjectCloner.Clone(template, template.transform.position, template.transform.rotation, parent, worldPose: true)
            : ObjectCloner.Clone(template, template.transform.localPosition, template.transform.localRotation, parent, worldPose: false);
}
