using System.Collections.Concurrent;
using System.Reflection;

namespace QuietHalls.Platform.Data;

/// <summary>A field or settable property that scene data may write, found by its exact name.</summary>
public sealed class SceneMember
{
    public string Name { get; }
    public Type Type { get; }
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SceneMember(FieldInfo f) { Name = f.Name; Type = f.FieldType; _field = f; }
    private SceneMember(PropertyInfo p) { Name = p.Name; Type = p.PropertyType; _property = p; }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.CanRead ? _property.GetValue(target) : null;

    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<(Type, string), SceneMember?> Cache = new();

    /// <summary>The member of that name on the type or a base type (the engine's own base class
    /// offers only <c>enabled</c>). Fields win over properties of the same name.</summary>
    public static SceneMember? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Lookup(key.Item1, key.Item2));

    private static SceneMember? Lookup(Type type, string name)
    {
        if (name.Length == 0 || name.Contains('<')) return null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            if (t == typeof(Component))
                return name == nameof(Component.enabled) ? new SceneMember(typeof(Component).GetProperty(nameof(Component.enabled))!) : null;
            var f = t.GetField(name, Declared);
            if (f != null && !f.IsLiteral) return new SceneMember(f);
            var p = t.GetProperty(name, Declared);
            if (p != null && p.GetIndexParameters().Length == 0 && p.SetMethod != null) return new SceneMember(p);
        }
        return null;
    }
}
