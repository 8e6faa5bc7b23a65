using System.Globalization;

namespace QuietHalls.Platform;

/// <summary>
/// One call of a scene event as scene data writes it: the target object, the component class on
/// it (or "SceneObject" / "Transform" for the object itself), the operation and its arguments.
/// The operation is bound once when the scene loads; the component is looked up on the target
/// when the call runs, so a destroyed target or component is skipped.
/// </summary>
public sealed class SceneEventCall
{
    public SceneObject? Target { get; internal set; }
    public string TargetPath { get; }
    public string ComponentName { get; }
    public string Operation { get; }
    public object?[] Args { get; internal set; }
    /// <summary>The call takes the event's own argument (a slider's value) instead of fixed ones.</summary>
    public bool Dynamic { get; }
    internal MethodBinding? Method;
    internal MemberBinding? Property;

    public SceneEventCall(SceneObject? target, string componentName, string operation, object?[]? args = null, bool dynamic = false, string? targetPath = null)
    {
        Target = target;
        TargetPath = targetPath ?? target?.Path ?? "";
        ComponentName = componentName;
        Operation = operation;
        Args = args ?? Array.Empty<object?>();
        Dynamic = dynamic;
    }

    public bool IsBound => Method != null || Property != null;

    /// <summary>Finds the operation and converts the arguments to its parameter types. Returns an
    /// error text, or null when bound.</summary>
    public string? Bind(Type? dynamicArgumentType = null)
    {
        var type = ComponentName switch
        {
            "SceneObject" => typeof(SceneObject),
            "Transform" => typeof(Transform),
            _ => ComponentTypes.Resolve(ComponentName),
        };
        if (type == null) return $"unknown component class \"{ComponentName}\"";
        if (Target != null && type != typeof(SceneObject) && type != typeof(Transform) && Target.GetComponent(ComponentName) == null)
            return $"{TargetPath} has no component {ComponentName}";

        var argCount = Dynamic ? 1 : Args.Length;
        var candidates = new List<MethodBinding>();
        Bindings.CollectMethods(type, Operation, candidates);
        foreach (var m in candidates)
        {
            var ps = m.Parameters;
            if (ps.Length != argCount) continue;
            if (Dynamic)
            {
                if (dynamicArgumentType != null && !ps[0].Type.IsAssignableFrom(dynamicArgumentType)) continue;
                Method = m;
                return null;
            }
            var converted = new object?[ps.Length];
            var ok = true;
            for (var i = 0; i < ps.Length && ok; i++) ok = TryConvert(Args[i], ps[i].Type, out converted[i]);
            if (!ok) continue;
            Args = converted;
            Method = m;
            return null;
        }
        // A property setter written as the property's name with one argument ("enabled", true).
        if (!Dynamic && Args.Length == 1)
        {
            var p = Bindings.FindPublicSetter(type, Operation);
            if (p != null && TryConvert(Args[0], p.Type, out var v))
            {
                Args = new[] { v };
                Property = p;
                return null;
            }
        }
        return $"{ComponentName} has no operation {Operation} taking {argCount} argument(s) of the given types";
    }

    internal static bool TryConvert(object? value, Type target, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(target) ?? target;
        if (value == null) return !underlying.IsValueType || underlying != target;
        if (underlying.IsInstanceOfType(value)) { result = value; return true; }
        try
        {
            if (underlying.IsEnum)
            {
                if (value is string s && Enum.TryParse(underlying, s, ignoreCase: false, out var e)) { result = e; return true; }
                if (value is IConvertible) { result = Enum.ToObject(underlying, Convert.ToInt64(value, CultureInfo.InvariantCulture)); return true; }
                return false;
            }
            if (underlying == typeof(string)) { result = Convert.ToString(value, CultureInfo.InvariantCulture); return true; }
            if (underlying == typeof(bool) && value is string b) { if (bool.TryParse(b, out var bv)) { result = bv; return true; } return false; }
            if (value is string str && underlying.IsPrimitive)
            {
                result = Convert.ChangeType(str, underlying, CultureInfo.InvariantCulture);
                return true;
            }
            if (value is IConvertible && underlying.IsPrimitive) { result = Convert.ChangeType(value, underlying, CultureInfo.InvariantCulture); return true; }
            if (value is SceneObject so)
            {
                if (underlying == typeof(Transform)) { result = so.transform; return true; }
                if (typeof(Component).IsAssignableFrom(underlying)) { result = so.GetComponent(underlying); return result != null; }
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { return false; }
        return false;
    }

    /// <summary>Runs the call; a missing or destroyed receiver is skipped, an exception is logged.</summary>
    internal void Run(object? dynamicArgument)
    {
        if (!IsBound) return;
        object? receiver;
        var isStatic = Method?.IsStatic ?? false;
        if (isStatic) receiver = null;
        else if (Target == null || Target.isDestroyed) return;
        else if (ComponentName == "SceneObject") receiver = Target;
        else if (ComponentName == "Transform") receiver = Target.transform;
        else
        {
            var c = Target.GetComponent(ComponentName);
            if (c == null) return;
            receiver = c;
        }
        try
        {
            if (Property != null) Property.Set!(receiver!, Args[0]);
            else if (Dynamic) Method!.Call(receiver, dynamicArgument);
            else Method!.Invoke(receiver, Args);
        }
        catch (Exception e) { Log.Exception(Bindings.Unwrap(e), $"Scene event call {TargetPath} {ComponentName}.{Operation}"); }
    }

    internal SceneEventCall CloneWith(Func<object?, object?> map)
    {
        var copy = new SceneEventCall(map(Target) as SceneObject ?? Target, ComponentName, Operation, Args.Select(map).ToArray(), Dynamic, TargetPath)
        {
            Method = Method,
            Property = Property,
        };
        return copy;
    }
}

/// <summary>Shared part of scene events: the persistent calls from scene data.</summary>
public abstract class SceneEventBase
{
    public List<SceneEventCall> Calls { get; } = new();
    public int GetPersistentEventCount() => Calls.Count;
    /// <summary>The type of the event's own argument, or null for a plain event.</summary>
    public abstract Type? ArgumentType { get; }
    internal abstract SceneEventBase CloneWith(Func<object?, object?> map);
}

/// <summary>
/// An ordered list of calls bound from scene data plus listeners added at run time. Invoking runs
/// the persistent calls first, then the listeners, each guarded: an exception in one is logged
/// and the rest still run. Listeners whose owning component has been destroyed are dropped.
/// </summary>
public sealed class SceneEvent : SceneEventBase
{
    private readonly List<(Component? owner, Action action)> _listeners = new();
    private (Component? owner, Action action)[]? _spareSnapshot;

    public override Type? ArgumentType => null;

    public void AddListener(Action action, Component? owner = null) => _listeners.Add((owner ?? action.Target as Component, action));
    public void RemoveListener(Action action) => _listeners.RemoveAll(l => l.action == action);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        for (var i = 0; i < Calls.Count; i++) Calls[i].Run(null);
        if (_listeners.Count == 0) return;
        ListenerSnapshot.Raise(_listeners, ref _spareSnapshot, 0, static (a, _) => a());
    }

    internal override SceneEventBase CloneWith(Func<object?, object?> map)
    {
        var copy = new SceneEvent();
        foreach (var c in Calls) copy.Calls.Add(c.CloneWith(map));
        return copy;
    }
}

/// <summary>A scene event that carries a value (a slider's, a toggle's, a drop-down's).</summary>
public sealed class SceneEvent<T> : SceneEventBase
{
    private readonly List<(Component? owner, Action<T> action)> _listeners = new();
    private (Component? owner, Action<T> action)[]? _spareSnapshot;

    public override Type? ArgumentType => typeof(T);

    public void AddListener(Action<T> action, Component? owner = null) => _listeners.Add((owner ?? action.Target as Component, action));
    public void RemoveListener(Action<T> action) => _listeners.RemoveAll(l => l.action == action);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        for (var i = 0; i < Calls.Count; i++) Calls[i].Run(value);
        if (_listeners.Count == 0) return;
        ListenerSnapshot.Raise(_listeners, ref _spareSnapshot, value, static (a, v) => a(v));
    }

    internal override SceneEventBase CloneWith(Func<object?, object?> map)
    {
        var copy = new SceneEvent<T>();
        foreach (var c in Calls) copy.Calls.Add(c.CloneWith(map));
        return copy;
    }
}

/// <summary>
/// Raises an event's listeners as they stood when it was raised (a listener may add or remove
/// listeners while it runs), each guarded; listeners of destroyed components are dropped. The
/// array of them is kept for the event's next raise, so raising an event makes no garbage; a
/// raise inside a raise of the same event takes an array of its own.
/// </summary>
internal static class ListenerSnapshot
{
    public static void Raise<TAction, TArg>(List<(Component? owner, TAction action)> listeners, ref (Component? owner, TAction action)[]? spare, TArg arg, Action<TAction, TArg> call)
        where TAction : Delegate
    {
        var count = listeners.Count;
        var snapshot = spare != null && spare.Length >= count ? spare : new (Component?, TAction)[Math.Max(count, 2)];
        spare = null;
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var (owner, action) = snapshot[i];
                if (owner != null && owner.isDestroyed) { Remove(listeners, action); continue; }
                try { call(action, arg); }
                catch (Exception e) { Log.Exception(e, "Scene event listener"); }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count); // holding on to no listener
            spare = snapshot;
        }
    }

    private static void Remove<TAction>(List<(Component? owner, TAction action)> listeners, TAction action) where TAction : Delegate =>
        listeners.RemoveAll(l => l.action.Equals(action));
}
