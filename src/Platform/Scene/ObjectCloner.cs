using System.Collections;
using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Copies an object subtree with its components. Field values are copied; references that point
/// into the copied subtree (objects, transforms, components, scene-event targets, inside lists
/// and arrays too) are redirected to the copies, references outside it are kept. Lists, arrays
/// and plain data records are copied rather than shared. No component of the copy is created
/// until the copy is complete.
/// </summary>
internal static class ObjectCloner
{

    public static SceneObject Clone(SceneObject template, Vector3 pos, Quaternion rot, Transform? parent, bool worldPose)
    {
        var engine = template._engine;
        var scene = parent?.sceneObject.scene ?? engine.ActiveSceneForNewObjects;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, engine, scene, map, isRoot: true);

        foreach (var (orig, copy) in map.ToArray())
            if (orig is Component oc) RemapFields(oc, (Component)copy, map);

        if (parent != null) root.transform.SetParent(parent, worldPositionStays: false);
        if (worldPose) root.transform.SetPositionAndRotation(pos, rot);
        else root.transform.SetLocalPositionAndRotation(pos, rot);

        foreach (var (orig, copy) in map)
            if (orig is Component oc) ((Component)copy).OnCloned(oc);

        // Bring the copy to life only now, with every reference in place.
        root.SetActive(template.activeSelf);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, Engine engine, Scene scene, Dictionary<object, object> map, bool isRoot)
    {
        var copy = new SceneObject(isRoot ? src.name + "(Clone)" : src.name, engine, scene);
        if (isRoot) copy.SetActive(false);
        copy.tag = src.tag;
        copy.layer = src.layer;
        copy.isStatic = src.isStatic;
        map[src] = copy;
        map[src.transform] = copy.transform;
        if (!isRoot) copy.SetActive(src.activeSelf);
        copy.transform.SetLocalPositionAndRotation(src.transform.localPosition, src.transform.localRotation);
        copy.transform.localScale = src.transform.localScale;

        foreach (var c in src._components)
        {
            if (c.isDestroyed) continue;
            var cc = c.ShallowCopyForClone();
            map[c] = cc;
            copy.Attach(cc); // the copy's root is inactive, so nothing is created yet
        }
        foreach (var child in src.transform._children)
        {
            var cc = CopyTree(child.sceneObject, engine, scene, map, isRoot: false);
            cc.transform.SetParent(copy.transform, worldPositionStays: false);
            cc.transform.SetLocalPositionAndRotation(child.localPosition, child.localRotation);
            cc.transform.localScale = child.localScale;
        }
        return copy;
    }

    private static void RemapFields(Component original, Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Bindings.ReferenceFields(original.GetType()))
        {
            var v = f.Get(original);
            if (v == null) continue;
            var mapped = MapValue(v, map, depth: 0);
            if (!ReferenceEquals(mapped, v)) f.Set!(copy, mapped);
        }
    }

    internal static object? MapValue(object? v, Dictionary<object, object> map, int depth)
    {
        if (v == null) return null;
        if (map.TryGetValue(v, out var m)) return m;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || t.IsValueType) return v;
        if (v is SceneObject or Component or Transform) return v; // outside the copied subtree
        if (depth > 8) return v;
        switch (v)
        {
            case SceneEventBase ev:
                return ev.CloneWith(x => MapValue(x, map, depth + 1));
            case Array arr:
            {
                var copy = Array.CreateInstanceFromArrayType(t, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(MapValue(arr.GetValue(i), map, depth + 1), i);
                return copy;
            }
            case IList list when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>):
            {
                if (Bindings.NewList(t, list.Count) is not { } copy) return v;
                foreach (var item in list) copy.Add(MapValue(item, map, depth + 1));
                return copy;
            }
            case Delegate:
                return v;
        }
        // Plain data records written in scene data (question sheets, dish lists): copy member-wise.
        if (t.IsDefined(typeof(SceneDataAttribute), false))
        {
            var copy = Bindings.ShallowCopy(v);
            foreach (var f in Bindings.ReferenceFields(t))
            {
                var fv = f.Get(v);
                var mapped = MapValue(fv, map, depth + 1);
                if (!ReferenceEquals(mapped, fv)) f.Set!(copy, mapped);
            }
            return copy;
        }
        return v;
    }
}

/// <summary>Marks a plain class whose instances scene data writes inside components (a record of
/// fields, not a component); copies of objects copy such records instead of sharing them.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class SceneDataAttribute : Attribute { }
