using System.Reflection;

namespace QuietHalls.Platform;

/// <summary>
/// Maps class names to component and state-behaviour types. Scene data names them by their
/// class name, so every bound class (see <see cref="Bindings"/>) is indexed by its simple name
/// and by its full name; where two namespaces hold a class of the same simple name, the first
/// registered keeps the simple name and the other is reached by its full name. Classes bound by
/// generated tables go before classes registered at run time (test fixtures), whatever the
/// order, so a fixture never takes a shipped class's name.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> Index = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> Behaviours = new(StringComparer.Ordinal);
    private static readonly HashSet<Type> Generated = new();

    /// <summary>The component class of that simple or full name, or null.</summary>
    public static Type? Resolve(string className)
    {
        lock (Gate) return Index.TryGetValue(className, out var t) ? t : null;
    }

    /// <summary>The state behaviour class of that simple or full name, or null.</summary>
    public static Type? ResolveBehaviour(string className)
    {
        lock (Gate) return Behaviours.TryGetValue(className, out var t) ? t : null;
    }

    /// <summary>Registers a type under its simple name (replacing another of that name) and its full name.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component type.");
        lock (Gate)
        {
            Index[type.Name] = type;
            if (type.FullName != null) Index[type.FullName] = type;
        }
    }

    /// <summary>Makes sure an assembly's classes are registered even before anything in it ran.</summary>
    public static void IncludeAssembly(Assembly assembly) => Bindings.IncludeAssembly(assembly);

    internal static void Add(Type type, bool generated)
    {
        if (type.IsAbstract) return;
        var index = typeof(Component).IsAssignableFrom(type) ? Index
            : typeof(StateMachineBehaviour).IsAssignableFrom(type) ? Behaviours : null;
        if (index == null) return;
        lock (Gate)
        {
            if (generated) Generated.Add(type);
            if (!index.TryGetValue(type.Name, out var held) || (generated && !Generated.Contains(held))) index[type.Name] = type;
            if (type.FullName != null) index.TryAdd(type.FullName, type);
        }
    }
}
