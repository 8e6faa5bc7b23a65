/*
 * Registers reflection-made bindings for the test assembly's own types before its tests run. Init
 * scans the assembly and passes each wanted type to Bind, whose result goes into the shared
 * Bindings registry. Bind turns declared fields, properties and methods into delegates, and lets
 * AddFactory register constructors for the field types it meets. Nothing is returned to the tests:
 * they gain from this through the registry.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using QuietHalls.Platform;

namespace QuietHalls.Tests;

/// <summary>
/// The shipped assemblies bind their classes through generated tables; the test assemblies are
/// not built with the generator (many of their fixtures are private nested classes, which
/// generated code could not name), so their components, state behaviours and [SceneData]
/// records are bound here by reflection, with the same shape the generator writes.
/// </summary>
internal static class TestTypeBindings
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The runtime calls this once, before other code of the module runs, so a test need not ask
    /// for its fixtures to be bound.
    /// </summary>
    [ModuleInitializer]
    internal static void Init()
    {
        foreach (var t in typeof(TestTypeBindings).Assembly.GetTypes())
        {
            // An open generic type has no instances to bind, and a type that is already bound
            // keeps the binding it has.
            if (t.IsGenericTypeDefinition || t.IsInterface || Bindings.IsBound(t)) continue;
            var wanted = typeof(Component).IsAssignableFrom(t) || typeof(StateMachineBehaviour).IsAssignableFrom(t)
                || t.IsDefined(typeof(SceneDataAttribute), false);
            if (wanted) Bindings.Register(Bind(t));
        }
    }

    private static TypeBinding Bind(Type t)
    {
        var members = new List<MemberBinding>();
        foreach (var f in t.GetFields(Declared))
        {
            // Statics and constants belong to no instance, so they are left out.
            if (f.IsStatic || f.IsLiteral) continue;
            var field = f;
            AddFactory(f.FieldType);
            // The backing field of an auto-property has '<' in its name: it is bound, but a scene
            // may not set it.
            members.Add(new MemberBinding
            {
                Name = f.Name, Type = f.FieldType, IsField = true, IsPublic = f.IsPublic, SceneSettable = !f.Name.Contains('<'),
                Get = o => field.GetValue(o), Set = (o, v) => field.SetValue(o, v),
            });
        }
        foreach (var p in t.GetProperties(Declared))
        {
            if (p.GetIndexParameters().Length > 0) continue;
            var prop = p;
            // The getter decides whether the property counts as public; the setter is asked when
            // there is no getter. A property without a setter gets a null Set.
            members.Add(new MemberBinding
            {
                Name = p.Name, Type = p.PropertyType, IsField = false, IsPublic = p.GetMethod?.IsPublic ?? p.SetMethod?.IsPublic ?? false,
                SceneSettable = p.SetMethod != null,
                Get = o => prop.CanRead ? prop.GetValue(o) : null, Set = p.SetMethod == null ? null : (o, v) => prop.SetValue(o, v),
            });
        }
        var methods = new List<MethodBinding>();
        foreach (var m in t.GetMethods(Declared))
        {
            // Special names are accessors and operators; properties are covered by the loop above.
            if (m.IsGenericMethodDefinition || m.IsSpecialName) continue;
            var method = m;
            var ps = m.GetParameters();
            methods.Add(new MethodBinding
            {
                Name = m.Name, IsStatic = m.IsStatic,
                Parameters = ps.Select(x => new ParameterBinding(x.ParameterType, x.HasDefaultValue, x.HasDefaultValue ? x.DefaultValue : null)).ToArray(),
                Invoke = (o, a) => Call(method, o, a),
            });
        }
        // Hooks tell which frame callbacks the type declares itself, so one inherited from a base
        // class sets no flag here.
        var hooks = HookFlags.None;
        if (Overrides(t, "OnUpdate")) hooks |= HookFlags.Update;
        if (Overrides(t, "OnPhysicsStep")) hooks |= HookFlags.PhysicsStep;
        if (Overrides(t, "OnLateUpdate")) hooks |= HookFlags.LateUpdate;
        return new TypeBinding
        {
            Type = t,
            Create = t.IsAbstract ? null : () => Activator.CreateInstance(t, nonPublic: true)!,
            Members = members.ToArray(),
            Methods = methods.ToArray(),
            Hooks = hooks,
        };
    }

    /// <summary>
    /// Walks down to the types that need a constructor: List&lt;int&gt;[] leads to List&lt;int&gt;,
    /// which is registered, then to int, where it stops.
    /// </summary>
    private static void AddFactory(Type t)
    {
        if (t.IsArray) { AddFactory(t.GetElementType()!); return; }
        if (!t.IsGenericType) return;
        var def = t.GetGenericTypeDefinition();
        if (def == typeof(List<>)) { Bindings.RegisterFactory(t, n => Activator.CreateInstance(t, n)!); AddFactory(t.GetGenericArguments()[0]); }
        else if (def == typeof(SceneEvent<>)) Bindings.RegisterFactory(t, _ => Activator.CreateInstance(t)!);
    }

    /// <summary>
    /// Reflection wraps what the method throws. The inner exception is thrown instead, so a test
    /// sees the type that a direct call would give.
    /// </summary>
    private static object? Call(MethodInfo m, object? o, object?[] a)
    {
        try { return m.Invoke(o, a); }
        catch (TargetInvocationException e) when (e.InnerException != null) { throw e.InnerException; }
    }

    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes) != null;
}
