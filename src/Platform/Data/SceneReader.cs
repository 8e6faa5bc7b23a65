/*
 * Walks the YAML tree by recursive descent and fills in plans as it goes. ReadScene and ReadPrefab
 * each make a reader for one call; control then runs from ReadTop through ReadObject to
 * ReadObjectKey and ReadComponents. A placement goes back through ReadPrefabFile and ReadTop, so a
 * nested prefab is turned into plans first and the placing file's keys are then written over them.
 * Mistakes are added to the shared LoadErrors and reading goes on, so one pass can report many.
 * The prefab stack and the object count span all the nested files. Validate has to come last,
 * since overrides can add fields until then.
 */
using System.Globalization;
using System.Numerics;

namespace QuietHalls.Platform.Data;

/// <summary>
/// Turns the YAML tree of a scene or prefab file into a <see cref="SceneDocument"/>: objects,
/// components and field entries, with prefab placements expanded (their overrides, extra
/// children and components applied) and class and field names checked. Engine-free, so it runs
/// on the loading thread.
/// </summary>
internal sealed class SceneReader
{
    /// <summary>Prefabs placing prefabs this deep is a mistake, not a design.</summary>
    public const int MaxPrefabDepth = 16;
    /// <summary>A cap on what one file may expand into (prefabs placing prefabs many times each).</summary>
    public const int MaxObjects = 100_000;

    /// <summary>
    /// Names are matched by exact case, so "Name" is an unknown key. ApplyOverrides uses this set
    /// too. A key added here also needs a case in ReadObjectKey, whose switch has no default and
    /// would pass over it silently.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components" };
    /// <summary>
    /// ReadPlacement handles "prefab" and "set" itself and hands the rest to ReadObjectKey.
    /// </summary>
    private static readonly HashSet<string> PlacementKeys = new(StringComparer.Ordinal)
        { "prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "set", "children", "components" };

    private readonly string _root;
    private readonly DataFileCache _cache;
    private readonly LoadErrors _errors;
    /// <summary>
    /// Full paths of the prefab files being read at this moment, outermost first. ReadPrefabFile
    /// uses it to find cycles and to limit depth.
    /// </summary>
    private readonly List<string> _prefabStack = new();
    /// <summary>
    /// Plain objects counted so far across nested files. A placement adds nothing of its own,
    /// because the prefab's root is counted when its file is read.
    /// </summary>
    private int _objects;
    /// <summary>
    /// Set once the cap is passed; later objects are then refused without a further error.
    /// </summary>
    private bool _tooMany;

    private SceneReader(string root, DataFileCache cache, LoadErrors errors)
    {
        _root = root;
        _cache = cache;
        _errors = errors;
    }

    /// <summary>
    /// Problems go into the caller's errors list; the document's own Errors list is not filled
    /// here.
    /// </summary>
    public static SceneDocument ReadScene(string root, DataFileCache cache, string name, string fullPath, LoadErrors errors)
    {
        var display = Assets.DisplayName(root, fullPath);
        var doc = new SceneDocument(name, display);
        var reader = new SceneReader(root, cache, errors);
        // The cached tree is shared with other reads of the same unchanged file, and field entries
        // keep references into it, so nothing here may alter its nodes.
        var entry = cache.Read(fullPath, display);
        // The entry keeps its parse errors, so a broken file taken from the cache reports them
        // again in every load.
        errors.AddRange(entry.Errors);
        // No tree together with parse errors marks the file unreadable; no tree and no errors
        // gives an empty document that is not marked.
        if (entry.Root == null) { doc.Unreadable = entry.Errors.Length > 0; return doc; }
        doc.Roots.AddRange(reader.ReadTop(entry.Root, display, scope: null, isPrefab: false));
        reader.CheckSiblings(doc.Roots, display);
        doc.ObjectCount = reader._objects;
        Validate(doc.Roots, errors);
        return doc;
    }

    /// <summary>A prefab as a document of one root object (null root on errors).</summary>
    public static SceneDocument ReadPrefab(string root, DataFileCache cache, string assetPath, LoadErrors errors)
    {
        var reader = new SceneReader(root, cache, errors);
        var display = Assets.DisplayName(root, Assets.FullPath(root, NormalisePrefabPath(assetPath)));
        var doc = new SceneDocument(assetPath, display);
        var plan = reader.ReadPrefabFile(assetPath, display, 1);
        if (plan != null) doc.Roots.Add(plan);
        doc.ObjectCount = reader._objects;
        Validate(doc.Roots, errors);
        return doc;
    }

    /// <summary>
    /// "prefabs\door" becomes "prefabs/door.yaml", while "prefabs/door.yml" stays as it is. The
    /// extension test is case-sensitive, so "door.YAML" becomes "door.YAML.yaml". Prefabs.Load keys
    /// its cache on the result, which lets both spellings of a path share one template.
    /// </summary>
    internal static string NormalisePrefabPath(string path)
    {
        path = path.Replace('\\', '/').Trim();
        return path.EndsWith(".yaml", StringComparison.Ordinal) || path.EndsWith(".yml", StringComparison.Ordinal) ? path : path + ".yaml";
    }

    // ---- files -----------------------------------------------------------------------------

    private List<ObjectPlan> ReadTop(YamlNode top, string file, ObjectPlan? scope, bool isPrefab)
    {
        var list = new List<ObjectPlan>();
        // An empty scene is valid and has no roots; for a prefab, ReadPrefabFile turns the empty
        // list into an error.
        if (top is YamlScalar { IsNull: true }) return list;
        if (top is not YamlMapping map)
        {
            _errors.Add(file, top.Line, $"expected a mapping with \"objects:\" at the top, found {top.Kind}");
            return list;
        }
        foreach (var (key, value) in map.Entries)
        {
            if (key.Value != "objects")
            {
                _errors.Add(file, key.Line, $"unknown top-level key \"{key.Value}\" (expected \"objects\")");
                continue;
            }
            if (value is YamlScalar { IsNull: true }) continue;
            if (value is not YamlSequence seq)
            {
                _errors.Add(file, value.Line, $"\"objects\" must be a list, found {value.Kind}");
                continue;
            }
            // With three roots the count is reported, yet the first is still read so that its own
            // mistakes show up in the same pass; the break below leaves out the others.
            if (isPrefab && seq.Items.Count != 1)
            {
                _errors.Add(file, value.Line, $"a prefab holds exactly one root object, this one has {seq.Items.Count}");
                if (seq.Items.Count == 0) continue;
            }
            foreach (var item in seq.Items)
            {
                var plan = ReadObject(item, file, scope, makeScope: isPrefab);
                if (plan != null) list.Add(plan);
                if (isPrefab) break;
            }
        }
        return list;
    }

    /// <summary>
    /// Failures to reach the prefab are reported at the placing file and line, those inside it at
    /// the prefab's own lines. Each call builds new plans, because the cache holds only YAML, so
    /// the caller can write overrides on the result without touching other placements.
    /// </summary>
    private ObjectPlan? ReadPrefabFile(string assetPath, string display, int line, string? fromFile = null)
    {
        var path = NormalisePrefabPath(assetPath);
        var where = fromFile ?? display;
        if (!Assets.IsInside(_root, path))
        {
            _errors.Add(where, line, $"prefab path \"{assetPath}\" is not a file under assets/");
            return null;
        }
        var full = Assets.FullPath(_root, path);
        var prefabDisplay = Assets.DisplayName(_root, full);
        // Tested before the file is opened, or the recursion would go on to the depth limit. With
        // a, b and c open, placing b again appends b and skips a, which gives "b -> c -> b".
        if (_prefabStack.Contains(full))
        {
            var cycle = string.Join(" -> ", _prefabStack.Append(full).SkipWhile(p => p != full).Select(p => Assets.DisplayName(_root, p)));
            _errors.Add(where, line, $"prefab cycle: {cycle}");
            return null;
        }
        // The stack holds the files already open, so 16 nested prefabs are accepted and the 17th
        // is refused.
        if (_prefabStack.Count >= MaxPrefabDepth)
        {
            _errors.Add(where, line, $"prefabs are nested more than {MaxPrefabDepth} deep");
            return null;
        }
        if (!File.Exists(full))
        {
            _errors.Add(where, line, $"no prefab file {prefabDisplay}");
            return null;
        }
        var entry = _cache.Read(full, prefabDisplay);
        _errors.AddRange(entry.Errors);
        if (entry.Root == null) return null;
        // Pushed only while this file is read and popped in the finally block, so two placements
        // of one prefab side by side are not taken for a cycle.
        _prefabStack.Add(full);
        try
        {
            // The scope is null here because the prefab's root becomes its own scope, through the
            // makeScope flag that ReadTop passes on.
            var roots = ReadTop(entry.Root, prefabDisplay, scope: null, isPrefab: true);
            if (roots.Count == 0)
            {
                // After parse errors or a passed object cap the missing root is only a
                // consequence, so it gets no error of its own.
                if (entry.Errors.Length == 0 && !_tooMany) _errors.Add(prefabDisplay, entry.Root.Line, "the prefab has no root object");
                return null;
            }
            // For a variant this is the same plan the inner prefab returned, so the outer file's
            // path replaces the inner one.
            roots[0].Prefab = path;
            return roots[0];
        }
        finally { _prefabStack.RemoveAt(_prefabStack.Count - 1); }
    }

    // ---- objects ---------------------------------------------------------------------------

    private ObjectPlan? ReadObject(YamlNode node, string file, ObjectPlan? scope, bool makeScope)
    {
        if (node is not YamlMapping map)
        {
            _errors.Add(file, node.Line, $"an object must be a mapping, found {node.Kind}");
            return null;
        }
        // Decided before counting, since the prefab's root is counted while its file is read and
        // would otherwise count twice.
        if (map.Get("prefab") != null) return ReadPlacement(map, file, scope, makeScope);
        if (!CountObject(file, map.Line)) return null;

        var plan = new ObjectPlan { File = file, Line = map.Line };
        // Must precede the loop, because the fields and children read there take this scope.
        if (makeScope) scope = plan;
        foreach (var (key, value) in map.Entries)
        {
            if (!ObjectKeys.Contains(key.Value))
            {
                _errors.Add(file, key.Line, $"unknown object key \"{key.Value}\"");
                continue;
            }
            ReadObjectKey(plan, key, value, file, scope);
        }
        // The plan is kept with an empty name so its other keys are still checked; CheckSiblings
        // skips empty names.
        if (map.Get("name") == null) _errors.Add(file, map.Line, "an object needs a name");
        CheckSiblings(plan.Children, file);
        return plan;
    }

    /// <summary>
    /// Serves plain objects, placements and object overrides. Single values replace what the plan
    /// holds, while children and components are appended, so a placement extends its prefab's
    /// lists.
    /// </summary>
    private void ReadObjectKey(ObjectPlan plan, YamlScalar key, YamlNode value, string file, ObjectPlan? scope)
    {
        switch (key.Value)
        {
            case "name":
                if (Text(value, file, "name") is { } n)
                {
                    // Override paths are split at '/', so FindPlan could not reach a name that
                    // contains one.
                    if (n.Length == 0 || n.Contains('/')) _errors.Add(file, value.Line, $"\"{n}\" is not a usable object name (empty or with '/')");
                    else plan.Name = n;
                }
                break;
            case "tag":
                plan.Tag = Text(value, file, "tag");
                break;
            case "layer":
                plan.Layer = ReadLayer(value, file);
                break;
            case "active":
                // bool.TryParse ignores case, so "True" passes, while "yes" and "1" are errors.
                if (value is YamlScalar s && bool.TryParse(s.Value, out var b)) plan.Active = b;
                else _errors.Add(file, value.Line, $"\"active\" must be true or false, found {Describe(value)}");
                break;
            case "position":
                plan.Position = ReadVector(value, file, "position");
                break;
            case "rotation":
                plan.Rotation = ReadVector(value, file, "rotation");
                break;
            case "scale":
                plan.Scale = ReadVector(value, file, "scale");
                break;
            case "children":
                if (value is YamlScalar { IsNull: true }) break;
                if (value is not YamlSequence kids) { _errors.Add(file, value.Line, $"\"children\" must be a list, found {value.Kind}"); break; }
                foreach (var k in kids.Items)
                {
                    // Children share their parent's scope; a prefab placed among them still gets a
                    // scope of its own for the fields written inside it.
                    var child = ReadObject(k, file, scope, makeScope: false);
                    if (child != null) plan.Children.Add(child);
                }
                break;
            case "components":
                ReadComponents(plan, value, file, scope);
                break;
        }
    }

    /// <summary>
    /// The prefab is read whole, then this file's keys are applied in the order written. That order
    /// matters: "children" before "set" lets an override reach an added child, while "set" first
    /// reports that the child does not exist.
    /// </summary>
    private ObjectPlan? ReadPlacement(YamlMapping map, string file, ObjectPlan? scope, bool makeScope)
    {
        var prefabNode = map.Get("prefab")!;
        var path = Text(prefabNode, file, "prefab");
        if (path == null) return null;
        var plan = ReadPrefabFile(path, file, prefabNode.Line, fromFile: file);
        if (plan == null) return null;
        // Errors about the placed object, such as a duplicate name, now point at the placement;
        // its components keep the prefab's file and lines.
        plan.File = file;
        plan.Line = map.Line;
        // A prefab whose root is itself a placement (a variant): its own paths start at that root.
        if (makeScope) scope = plan;
        foreach (var (key, value) in map.Entries)
        {
            if (!PlacementKeys.Contains(key.Value))
            {
                _errors.Add(file, key.Line, $"unknown key \"{key.Value}\" in a prefab placement");
                continue;
            }
            switch (key.Value)
            {
                case "prefab": break;
                case "set": ApplyOverrides(plan, value, file, scope); break;
                default: ReadObjectKey(plan, key, value, file, scope); break;
            }
        }
        // The prefab's children were checked in their own file, but this placement may have added
        // or renamed some.
        CheckSiblings(plan.Children, file);
        return plan;
    }

    private void ReadComponents(ObjectPlan plan, YamlNode value, string file, ObjectPlan? scope)
    {
        if (value is YamlScalar { IsNull: true }) return;
        if (value is not YamlSequence seq)
        {
            _errors.Add(file, value.Line, $"\"components\" must be a list, found {value.Kind}");
            return;
        }
        foreach (var item in seq.Items)
        {
            YamlScalar classNode;
            YamlNode? fields = null;
            // "- Lamp" alone adds the component with no fields set; the mapping form must hold
            // exactly one class.
            if (item is YamlScalar bare && !bare.IsNull) classNode = bare;
            else if (item is YamlMapping { Entries.Count: 1 } one)
            {
                classNode = one.Entries[0].Key;
                fields = one.Entries[0].Value;
            }
            else
            {
                _errors.Add(file, item.Line, "a component is written as \"- ClassName: { field: value }\" (one class per list item)");
                continue;
            }
            var comp = new ComponentPlan { ClassName = classNode.Value, File = file, Line = classNode.Line };
            // An unknown class leaves Type null but the plan stays in the list, so overrides can
            // still find it by name. Validate and SceneBuilder skip it.
            comp.Type = ResolveComponent(classNode.Value, file, classNode.Line);
            if (fields is YamlMapping fm)
            {
                // Field names are not checked here but in Validate, which also sees the ones added
                // by overrides.
                foreach (var (fk, fv) in fm.Entries)
                    comp.Fields.Add(new FieldEntry { Name = fk.Value, Value = fv, File = file, Line = fk.Line, Scope = scope });
            }
            else if (fields != null && fields is not YamlScalar { IsNull: true })
                _errors.Add(file, fields.Line, $"the fields of {classNode.Value} must be a mapping, found {fields.Kind}");
            plan.Components.Add(comp);
        }
    }

    private Type? ResolveComponent(string className, string file, int line)
    {
        var t = ComponentTypes.Resolve(className);
        if (t == null) _errors.Add(file, line, $"unknown component class \"{className}\"");
        return t;
    }

    // ---- overrides ---------------------------------------------------------------------------

    private void ApplyOverrides(ObjectPlan root, YamlNode value, string file, ObjectPlan? scope)
    {
        if (value is YamlScalar { IsNull: true }) return;
        if (value is not YamlMapping map)
        {
            _errors.Add(file, value.Line, $"\"set\" must be a mapping of \"Component.field: value\", found {value.Kind}");
            return;
        }
        foreach (var (key, v) in map.Entries)
        {
            var address = key.Value;
            // Split at the last dot, then at the last slash: "Frame/Left/Hinge.speed" gives object
            // path "Frame/Left", component "Hinge" and field "speed".
            var dot = address.LastIndexOf('.');
            // Refuses an address with no dot (-1), with nothing before it (0) or with nothing
            // after it.
            if (dot <= 0 || dot == address.Length - 1)
            {
                _errors.Add(file, key.Line, $"override \"{address}\" must be written as Component.field or Child/Path/Component.field");
                continue;
            }
            var target = address[..dot];
            var field = address[(dot + 1)..];
            var slash = target.LastIndexOf('/');
            var objectPath = slash < 0 ? "" : target[..slash];
            var last = slash < 0 ? target : target[(slash + 1)..];

            // The component reading is tried first, so "Lamp.active" goes to a Lamp component on
            // the root even if a child is also named Lamp.
            var holder = FindPlan(root, objectPath);
            var comp = holder == null ? null : FindComponentPlan(holder, last);
            if (comp != null)
            {
                var existing = comp.Fields.FindIndex(f => f.Name == field);
                var entry = new FieldEntry { Name = field, Value = v, File = file, Line = key.Line, Scope = scope };
                // The whole entry is replaced in place: the field keeps its position in the
                // setting order, but its errors now point at the override and paths in its value
                // start from the placing file's scope.
                if (existing >= 0) comp.Fields[existing] = entry;
                else comp.Fields.Add(entry);
                continue;
            }
            // "Leaf.active": a property of a child object itself.
            var obj = FindPlan(root, target);
            // Here the whole target is an object path, so "Frame/Left.active" sets Left itself.
            // Children and components are excluded because ReadObjectKey would append to those
            // lists.
            if (obj != null && ObjectKeys.Contains(field) && field is not ("children" or "components"))
            {
                // ReadObjectKey switches on the key's text, so it gets a key holding just the
                // field name, with the line of the override for errors.
                ReadObjectKey(obj, new YamlScalar(field, false, key.Line), v, file, scope);
                continue;
            }
            if (holder == null)
                _errors.Add(file, key.Line, $"override \"{address}\": the prefab {root.Prefab} has no object \"{objectPath}\"");
            else
                _errors.Add(file, key.Line, $"override \"{address}\": {(objectPath.Length == 0 ? "the prefab's root" : objectPath)} has no component {last}");
        }
    }

    /// <summary>
    /// An address without a slash has an empty object path, which means the root, as does ".".
    /// Other paths go down one child name at a time and give null at the first name not found.
    /// </summary>
    private static ObjectPlan? FindPlan(ObjectPlan root, string path)
    {
        if (path.Length == 0 || path == ".") return root;
        var current = root;
        foreach (var part in path.Split('/'))
        {
            current = current.Child(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>
    /// Matches the class name as written or the name of a base class below Component, so an
    /// override can address a derived component by its base. Each component is tested fully before
    /// the next, so an earlier derived one wins over a later exact match.
    /// </summary>
    private static ComponentPlan? FindComponentPlan(ObjectPlan obj, string className)
    {
        foreach (var c in obj.Components)
        {
            if (c.ClassName == className) return c;
            for (var t = c.Type; t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == className) return c;
        }
        return null;
    }

    // ---- values ----------------------------------------------------------------------------

    private bool CountObject(string file, int line)
    {
        if (_tooMany) return false;
        // The 100,000th object still passes; the next one sets the flag and adds the single error.
        if (++_objects <= MaxObjects) return true;
        _tooMany = true;
        _errors.Add(file, line, $"the scene expands to more than {MaxObjects} objects");
        return false;
    }

    private void CheckSiblings(List<ObjectPlan> siblings, string file)
    {
        if (siblings.Count < 2) return;
        var seen = new Dictionary<string, ObjectPlan>(StringComparer.Ordinal);
        foreach (var s in siblings)
        {
            if (s.Name.Length == 0) continue;
            // Every later duplicate is compared with the first holder of the name, so three equal
            // names give two errors.
            if (seen.TryGetValue(s.Name, out var first))
                _errors.Add(s.File == first.File ? s.File : file, s.Line, $"a second object named \"{s.Name}\" among siblings (first on line {first.Line}); names must be unique so paths can find them");
            else seen[s.Name] = s;
        }
    }

    /// <summary>
    /// Accepts any scalar as its text; only lists and mappings are refused, and null tells the
    /// caller that the error has been added.
    /// </summary>
    private string? Text(YamlNode node, string file, string what)
    {
        if (node is YamlScalar s) return s.Value;
        _errors.Add(file, node.Line, $"\"{what}\" must be a single value, found {node.Kind}");
        return null;
    }

    private int? ReadLayer(YamlNode node, string file)
    {
        if (node is not YamlScalar s) { _errors.Add(file, node.Line, $"\"layer\" must be a name or a number, found {node.Kind}"); return null; }
        // A number is tried before a name, so a layer whose name is all digits can't be chosen by
        // that name.
        if (int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
            // comparison refuses both ends of the range.
            if ((uint)n < Layers.Count) return n;
            _errors.Add(file, node.Line, $"layer {n} is outside 0..31");
            return null;
        }
        var index = Layers.NameToLayer(s.Value);
        if (index < 0) _errors.Add(file, node.Line, $"unknown layer \"{s.Value}\"");
        return index < 0 ? null : index;
    }

    private Vector3? ReadVector(YamlNode node, string file, string what)
    {
        if (ValueBinder.TryVector(node, 3, out var v)) return new Vector3(v[0], v[1], v[2]);
        _errors.Add(file, node.Line, $"\"{what}\" must be three finite numbers [x, y, z], found {Describe(node)}");
        return null;
    }

    internal static string Describe(YamlNode node) => node is YamlScalar s ? $"\"{s.Value}\"" : node.Kind;

    /// <summary>Checks every written field against its class once reading is done (overrides may add fields).</summary>
    private static void Validate(List<ObjectPlan> roots, LoadErrors errors)
    {
        // An explicit stack visits the last root and last child first, so these errors do not come
        // in file order.
        var stack = new Stack<ObjectPlan>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Components)
            {
                if (c.Type == null) continue;
                // A property without a setter counts as missing, because SceneMember.Find gives
                // null for it. The error uses the field's own file and line, which for an override
                // is where the override was written.
                foreach (var f in c.Fields)
                    if (SceneMember.Find(c.Type, f.Name) == null)
                        errors.Add(f.File, f.Line, $"{c.ClassName} has no field or settable property \"{f.Name}\"");
            }
            foreach (var ch in o.Children) stack.Push(ch);
        }
    }
}
