using System.Collections.Concurrent;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Reaches members of components that come with later work by their names, through the
/// generated bindings: what is left here are the catcher's stun by a flying item and the ad
/// services, until those classes exist. A member that is not there gives a defined answer
/// (false, the default value) and one log line per class and member, so a scene that names a
/// fixture before its behaviour exists stays playable. Everything else calls typed members.
/// </summary>
public static class ReachByName
{
    private static readonly ConcurrentDictionary<(Type, string), bool> Reported = new();

    /// <summary>Calls the operation with these arguments; false when the target has none that takes them.</summary>
    public static bool Call(object? target, string operation, params object?[] args) => TryCall(target, operation, out _, args);

    /// <summary>Calls the operation and hands back what it returned.</summary>
    public static bool TryCall(object? target, string operation, out object? result, params object?[] args)
    {
        result = null;
        if (target == null || (target is Component c && !Component.Alive(c))) return false;
        var type = target.GetType();
        var methods = new List<MethodBinding>();
        Bindings.CollectMethods(type, operation, methods);
        foreach (var m in methods)
        {
            if (m.IsStatic || m.Parameters.Length != args.Length) continue;
            var fits = true;
            for (var i = 0; i < args.Length && fits; i++)
                fits = args[i] == null ? !m.Parameters[i].Type.IsValueType || Nullable.GetUnderlyingType(m.Parameters[i].Type) != null
                                       : m.Parameters[i].Type.IsInstanceOfType(args[i]);
            if (!fits) continue;
            result = m.Invoke(target, args);
            return true;
        }
        Report(type, operation);
        return false;
    }

    /// <summary>Reads a field or property; <paramref name="fallback"/> when the target has none.</summary>
    public static T Get<T>(object? target, string member, T fallback)
    {
        if (target == null) return fallback;
        var getter = Find(target.GetType(), member);
        if (getter == null)
        {
            Report(target.GetType(), member);
            return fallback;
        }
        return getter.Get(target) is T value ? value : fallback;
    }

    /// <summary>True when the target has a readable member of that name.</summary>
    public static bool Has(object? target, string member) => target != null && Find(target.GetType(), member) != null;

    private static MemberBinding? Find(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            if (Bindings.For(t) is { } b)
                foreach (var m in b.Members)
                    if (m.Name == name) return m;
        return null;
    }

    private static void Report(Type type, string member)
    {
        if (Reported.TryAdd((type, member), true))
            Log.Warning($"{type.Name} has no {member} yet; the interaction goes on without it");
    }
}
