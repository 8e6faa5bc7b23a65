using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace QuietHalls.Platform;

/// <summary>
/// The registry of generated type bindings. Each assembly's generated module initializer
/// registers its classes here (and factories for the lists and scene events its fields use), so
/// nothing is found by scanning assemblies or by reflection while the game runs. A class without
/// a binding can still be added in code (<c>AddComponent&lt;T&gt;</c>) and runs every hook; it
/// simply offers nothing to scene data and messages.
/// </summary>
public static class Bindings
{
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, TypeBinding> Types = new();
    private static readonly Dictionary<Type, Func<TypeBinding>> Pending = new();
    private static readonly Dictionary<Type, Func<int, object>> Factories = new();
    private static readonly Dictionary<(Type, string), MemberBinding?> MemberCache = new();
    private static readonly Dictionary<Type, MemberBinding[]> CloneCache = new();
    private static readonly Dictionary<Type, HookFlags> HookCache = new();

    /// <summary>Registers a finished binding; a later registration of the same type replaces the first.</summary>
    public static void Register(TypeBinding binding)
    {
        lock (Gate)
        {
            Pending.Remove(binding.Type);
            Types[binding.Type] = binding;
            MemberCache.Clear();
            CloneCache.Clear();
            HookCache.Clear();
        }
        ComponentTypes.Add(binding.Type, generated: false);
    }

    /// <summary>Called by generated code: the class is known at once, its table is made when first asked for.</summary>
    public static void Register(Type type, Func<TypeBinding> make)
    {
        lock (Gate)
        {
            Types.Remove(type);
            Pending[type] = make;
            MemberCache.Clear();
            CloneCache.Clear();
            HookCache.Clear();
        }
        ComponentTypes.Add(type, generated: true);
    }

    // Under the gate.
    private static bool TryGet(Type type, out TypeBinding binding)
    {
        if (Types.TryGetValue(type, out binding!)) return true;
        if (!Pending.Remove(type, out var make)) return false;
        binding = make();
        Types[type] = binding;
        return true;
    }

    /// <summary>A factory for a collection or scene-event type of a field: it takes the capacity.</summary>
    public static void RegisterFactory(Type type, Func<int, object> make)
    {
        lock (Gate) Factories[type] = make;
    }

    /// <summary>Runs an assembly's generated registration now, even if nothing in it has run yet.</summary>
    public static void IncludeAssembly(Assembly assembly) => RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);

    public static TypeBinding? For(Type type)
    {
        lock (Gate) return TryGet(type, out var b) ? b : null;
    }

    public static bool IsBound(Type type) => For(type) != null;

    /// <summary>Makes an instance of a bound class; null when it has no binding or is abstract.</summary>
    public static object? Create(Type type) => For(type)?.Create?.Invoke();

    /// <summary>A new list or array of this type with room for <paramref name="count"/> items, or a
    /// scene event; null when no field of a bound class uses that type.</summary>
    public static object? NewValue(Type type, int count)
    {
        if (type.IsArray) return Array.CreateInstanceFromArrayType(type, count);
        Func<int, object>? make;
        lock (Gate) Factories.TryGetValue(type, out make);
        if (make != null) return make(count);
        return For(type)?.Create?.Invoke();
    }

    public static IList? NewList(Type type, int count) => NewValue(type, count) as IList;

    /// <summary>The field or settable property that scene data writes under this exact name, on
    /// the class or a base class (of the engine's component base only <c>enabled</c>). Fields
    /// win over properties of the same name.</summary>
    public static MemberBinding? FindSceneMember(Type type, string name)
    {
        lock (Gate)
        {
            if (MemberCache.TryGetValue((type, name), out var m)) return m;
            m = null;
            if (name.Length > 0 && !name.Contains('<'))
                for (var t = type; t != null && t != typeof(object) && m == null; t = t.BaseType)
                {
                    if (!TryGet(t, out var b)) continue;
                    MemberBinding? property = null;
                    foreach (var member in b.Members)
                    {
                        if (member.Name != name || !member.SceneSettable) continue;
                        if (member.IsField) { m = member; break; }
                        property ??= member;
                    }
                    m ??= property;
                    if (t == typeof(Component)) break;
                }
            MemberCache[(type, name)] = m;
            return m;
        }
    }

    /// <summary>A public property of that name with a setter (a scene-event call that sets it).</summary>
    public static MemberBinding? FindPublicSetter(Type type, string name)
    {
        lock (Gate)
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                if (TryGet(t, out var b))
                    foreach (var member in b.Members)
                        if (!member.IsField && member.IsPublic && member.Name == name && member.Set != null) return member;
        return null;
    }

    /// <summary>Every operation of that name, the most derived class first.</summary>
    public static void CollectMethods(Type type, string name, List<MethodBinding> into)
    {
        lock (Gate)
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                if (TryGet(t, out var b))
                    foreach (var method in b.Methods)
                        if (method.Name == name) into.Add(method);
    }

    /// <summary>Fields that may hold references, on the class and its bases below the component
    /// base (copies of objects redirect them).</summary>
    public static MemberBinding[] ReferenceFields(Type type)
    {
        lock (Gate)
        {
            if (CloneCache.TryGetValue(type, out var list)) return list;
            var found = new List<MemberBinding>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                if (TryGet(t, out var b))
                    foreach (var m in b.Members)
                        if (m.IsField && m.Set != null && (!m.Type.IsValueType || Nullable.GetUnderlyingType(m.Type) != null) && m.Type != typeof(string)) found.Add(m);
            list = found.ToArray();
            CloneCache[type] = list;
            return list;
        }
    }

    /// <summary>The per-frame hooks a class overrides; a class without a binding runs them all.</summary>
    public static HookFlags HooksOf(Type type)
    {
        lock (Gate)
        {
            if (HookCache.TryGetValue(type, out var h)) return h;
            if (!TryGet(type, out _)) h = HookFlags.All;
            else
                for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                {
                    if (!TryGet(t, out var b)) { h = HookFlags.All; break; }
                    h |= b.Hooks;
                }
            HookCache[type] = h;
            return h;
        }
    }

    /// <summary>The bound classes, for tests and tools.</summary>
    public static IReadOnlyList<Type> All()
    {
        lock (Gate) return Types.Keys.Concat(Pending.Keys).ToList();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "MemberwiseClone")]
    private static extern object MemberwiseClone(object value);

    /// <summary>A field-by-field copy of a plain data record.</summary>
    internal static object ShallowCopy(object value) => MemberwiseClone(value);

    internal static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;
}
