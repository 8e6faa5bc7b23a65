using System.Collections.Concurrent;
using System.Reflection;
using QuietHalls.Platform;

namespace QuietHalls.Game;

/// <summary>
/// Reaches members of other game components by their names: the dispatcher drives doors, task
/// givers, trays, menus and ad panels that scene data puts in front of the player, and some of
/// them (or some of their members) come with later work. A member that is not there gives a
/// defined answer (false, the default value) and one log line per class and member, so a scene
/// that names a fixture before its behaviour exists stays playable.
/// </summary>
public static class ReachByName
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Methods = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<object, object?>?> Getters = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> Reported = new();

    /// <summary>Calls the operation with these arguments; false when the target has none that takes them.</summary>
    public static bool Call(object? target, string operation, params object?[] args) => TryCall(target, operation, out _, args);

    /// <summary>Calls the operation and hands back what it returned.</summary>
    public static bool TryCall(object? target, string operation, out object? result, params object?[] args)
    {
        result = null;
        if (target == null || (target is Component c && !Component.Alive(c))) return false;
        var type = target.GetType();
        var method = Methods.GetOrAdd((type, operation, args.Length), key => FindMethod(key.Item1, key.Item2, args));
        if (method == null)
        {
            Report(type, operation);
            return false;
        }
        result = method.Invoke(target, args);
        return true;
    }

    /// <summary>Reads a field or property; <paramref name="fallback"/> when the target has none.</summary>
    public static T Get<T>(object? target, string member, T fallback)
    {
        if (target == null) return fallback;
        var type = target.GetType();
        var getter = Getters.GetOrAdd((type, member), key => FindGetter(key.Item1, key.Item2));
        if (getter == null)
        {
            Report(type, member);
            return fallback;
        }
        return getter(target) is T value ? value : fallback;
    }

    /// <summary>True when the target has a readable member of that name.</summary>
    public static bool Has(object? target, string member) =>
        target != null && Getters.GetOrAdd((target.GetType(), member), key => FindGetter(key.Item1, key.Item2)) != null;

    private static MethodInfo? FindMethod(Type type, string name, object?[] args)
    {
        foreach (var m in type.GetMethods(Flags))
        {
            if (!string.Equals(m.Name, name, StringComparison.Ordinal)) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var fits = true;
            for (var i = 0; i < ps.Length && fits; i++)
                fits = args[i] == null ? !ps[i].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[i].ParameterType) != null
                                       : ps[i].ParameterType.IsInstanceOfType(args[i]);
            if (fits) return m;
        }
        return null;
    }

    private static Func<object, object?>? FindGetter(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (p is { CanRead: true } && p.GetIndexParameters().Length == 0) return o => p.GetValue(o);
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return o => f.GetValue(o);
        }
        return null;
    }

    private static void Report(Type type, string member)
    {
        if (Reported.TryAdd((type, member), true))
            Log.Warning($"{type.Name} has no {member} yet; the interaction goes on without it");
    }
}
