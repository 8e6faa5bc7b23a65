namespace QuietHalls.Platform.Data;

/// <summary>
/// Creates the objects of a <see cref="SceneDocument"/> in a scene that is not activated (a
/// loading scene or the template store), so no component hook runs before every object exists
/// and every field, reference and event call is bound. Errors of reading and of binding are
/// reported together.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>Builds the document; on any error the created roots are destroyed and a
    /// <see cref="SceneLoadException"/> lists every problem.</summary>
    public static List<SceneObject> Build(SceneDocument doc, Scene target, string assetRoot, LoadErrors errors)
    {
        if (target.isActivated)
            throw new InvalidOperationException($"Objects are loaded into a scene before it is activated, and {target.name} already is.");
        var engine = Engine.Current;
        var ctx = new BindContext { Errors = errors, AssetRoot = assetRoot };
        var components = new List<(ComponentPlan plan, Component component)>();
        var roots = new List<SceneObject>(doc.Roots.Count);
        foreach (var plan in doc.Roots)
        {
            var root = Create(plan, null, engine, target, ctx, components);
            roots.Add(root);
        }
        ctx.SceneRoots.AddRange(roots);

        var binder = new ValueBinder(ctx);
        foreach (var (plan, component) in components)
        {
            foreach (var field in plan.Fields)
            {
                var member = SceneMember.Find(component.GetType(), field.Name);
                if (member == null) continue; // reported while reading
                var at = new ValueBinder.Where(field.File, field.Scope, Report: true);
                if (!binder.Bind(field.Value, member.Type, $"{plan.ClassName}.{field.Name}", at, out var value)) continue;
                try { member.Set(component, value); }
                catch (Exception e)
                {
                    var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                    errors.Add(field.File, field.Line, $"{plan.ClassName}.{field.Name}: setting it failed: {inner.Message}");
                }
            }
        }

        if (errors.Any)
        {
            foreach (var r in roots) { r.MarkDestroyed(); r.FinishDestroy(); }
            throw errors.ToException();
        }
        return roots;
    }

    private static SceneObject Create(ObjectPlan plan, SceneObject? parent, Engine engine, Scene scene, BindContext ctx, List<(ComponentPlan, Component)> components)
    {
        var obj = engine.CreateObject(plan.Name, scene);
        if (parent != null) obj.transform.SetParent(parent.transform, worldPositionStays: false);
        ctx.Objects[plan] = obj;
        if (plan.Tag != null) obj.tag = plan.Tag;
        if (plan.Layer is { } layer) obj.layer = layer;
        if (plan.Active == false) obj.SetActive(false);
        var t = obj.transform;
        if (plan.Position != null || plan.Rotation != null)
            t.SetLocalPositionAndRotation(plan.Position ?? t.localPosition, plan.Rotation is { } r ? VectorMath.Euler(r) : t.localRotation);
        if (plan.Scale is { } s) t.localScale = s;
        foreach (var c in plan.Components)
        {
            if (c.Type == null) continue; // reported while reading
            try { components.Add((c, obj.AddComponent(c.Type))); }
            catch (Exception e)
            {
                var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
                ctx.Errors.Add(c.File, c.Line, $"cannot add {c.ClassName}: {inner.Message}");
            }
        }
        foreach (var child in plan.Children) Create(child, obj, engine, scene, ctx, components);
        return obj;
    }
}
