using System.Globalization;
using System.Reflection;

namespace QuietHalls.Platform;

/// <summary>
/// Code attached to an animator state in data. Each animator makes its own instance per state
/// (with the fields the data sets), calls <see cref="OnStateEnter"/> when the state starts,
/// <see cref="OnStateUpdate"/> on each evaluation while it plays, and <see cref="OnStateExit"/>
/// when it has been left (at the end of the cross-fade out of it).
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>Finds state behaviour classes by simple name across loaded assemblies.</summary>
internal static class StateBehaviourTypes
{
    private static readonly Dictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type? Resolve(string className)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(className, out var t) && t != null) return t;
            t = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic) continue;
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
                foreach (var candidate in types)
                    if (candidate.Name == className && typeof(StateMachineBehaviour).IsAssignableFrom(candidate) && !candidate.IsAbstract) { t = candidate; break; }
                if (t != null) break;
            }
            // A miss is not cached: the game assembly may load after the first animator.
            if (t != null) Cache[className] = t;
            return t;
        }
    }

    /// <summary>Makes an instance and sets its fields; null (with log lines) when that fails.</summary>
    public static StateMachineBehaviour? Create(StateBehaviourEntry entry, string where)
    {
        var type = Resolve(entry.className);
        if (type == null) { Log.Error($"{where}: state behaviour class {entry.className} does not exist (line {entry.line})"); return null; }
        StateMachineBehaviour instance;
        try { instance = (StateMachineBehaviour)Activator.CreateInstance(type)!; }
        catch (Exception e) { Log.Exception(e, $"{where}: creating {entry.className}"); return null; }
        foreach (var (field, text) in entry.fields)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            var p = f == null ? type.GetProperty(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) : null;
            var target = f?.FieldType ?? p?.PropertyType;
            if (target == null || (p != null && !p.CanWrite)) { Log.Error($"{where}: {entry.className} has no field {field} (line {entry.line})"); continue; }
            if (!TryConvert(text, target, out var value)) { Log.Error($"{where}: {entry.className}.{field}: \"{text}\" is not a {target.Name} (line {entry.line})"); continue; }
            if (f != null) f.SetValue(instance, value); else p!.SetValue(instance, value);
        }
        return instance;
    }

    private static bool TryConvert(string text, Type t, out object? value)
    {
        value = null;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
        if (t.IsEnum && Enum.TryParse(t, text, true, out var e)) { value = e; return true; }
        return false;
    }
}
