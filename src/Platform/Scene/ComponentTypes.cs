using System.Collections.Concurrent;
using System.Reflection;

namespace QuietHalls.Platform;

/// <summary>
/// Maps class names to component types. Scene data names components by their class name, and the
/// game looks components up by it, so every loaded assembly's component types are indexed by
/// their simple name (and by their full name for the rare clash).
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static Dictionary<string, Type>? _index;
    private static int _assemblyCount;

    public static Type? Resolve(string className)
    {
        if (Cache.TryGetValue(className, out var cached)) return cached;
        EnsureIndex();
        lock (Gate)
        {
            _index!.TryGetValue(className, out var t);
            if (t == null)
            {
                // An assembly may have loaded since the index was built.
                _index = null;
                EnsureIndex();
                _index!.TryGetValue(className, out t);
            }
            Cache[className] = t;
            return t;
        }
    }

    /// <summary>Registers a type under its simple name, for types the scan cannot see.</summary>
    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component type.");
        EnsureIndex();
        lock (Gate)
        {
            _index![type.Name] = type;
            Cache[type.Name] = type;
        }
    }

    /// <summary>Makes sure an assembly's component types are indexed even before anything in it ran.</summary>
    public static void IncludeAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            EnsureIndex();
            foreach (var t in assembly.GetTypes())
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                _index!.TryAdd(t.Name, t);
                Cache[t.Name] = _index[t.Name];
            }
        }
    }

    private static void EnsureIndex()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        lock (Gate)
        {
            if (_index != null && assemblies.Length == _assemblyCount) return;
            var index = _index ?? new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var asm in assemblies)
            {
                if (asm.IsDynamic) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                catch { continue; }
                foreach (var t in types)
                {
                    if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                    index.TryAdd(t.Name, t);
                    if (t.FullName != null) index.TryAdd(t.FullName, t);
                }
            }
            _index = index;
            _assemblyCount = assemblies.Length;
            foreach (var key in Cache.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList()) Cache.TryRemove(key, out _);
        }
    }
}
