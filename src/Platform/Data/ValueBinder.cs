/*
 * Turns parsed YAML nodes into values of a given .NET type, so that a scene load can write them
 * into fields and event calls. The public Bind starts at depth 0 and hands over to a private one
 * that picks a converter by target type; arrays, lists and records call back into it one level
 * deeper. Object paths are looked up in the context's Objects and SceneRoots, which this code only
 * reads, so the objects a path names must be there before the bind. Loaded assets are shared
 * through the context's AssetCache. A failure returns false, or null for an event call, and adds
 * an error line only when the Where value asks for reports.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace QuietHalls.Platform.Data;

/// <summary>What a load binds against: the objects made so far, the scene's roots, loaded assets.</summary>
internal sealed class BindContext
{
    public required LoadErrors Errors { get; init; }
    public required string AssetRoot { get; init; }
    /// <summary>
    /// Keyed by identity, so two plans that compare equal still keep separate objects.
    /// </summary>
    public Dictionary<ObjectPlan, SceneObject> Objects { get; } = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Searched in list order by FindObject, so among roots of the same name the first one wins.
    /// </summary>
    public List<SceneObject> SceneRoots { get; } = new();
    /// <summary>
    /// The type is part of the key because one path may be asked for as two asset types. A null
    /// value records a load that failed.
    /// </summary>
    public Dictionary<(Type, string), object?> AssetCache { get; } = new();
}

/// <summary>
/// Converts a YAML value to the type of the field it is written into: numbers, text, enums by
/// member name, vectors, Euler rotations, colours, lists and arrays, records marked
/// <see cref="SceneDataAttribute"/>, references to objects, transforms and components by path,
/// scene events, and assets through <see cref="AssetBinder"/>. A failed conversion reports
/// "FILE:LINE: what is wrong" unless it is only a trial (choosing among overloads).
/// </summary>
internal sealed class ValueBinder
{
    private readonly BindContext _ctx;
    /// <summary>
    /// The outermost value has depth 0 and each list or record level adds 1, so depth 32 still
    /// binds and 33 is refused. This bounds the recursion on deeply nested input.
    /// </summary>
    private const int MaxDepth = 32;

    public ValueBinder(BindContext ctx) => _ctx = ctx;

    /// <summary>
    /// Scope decides where object paths start: null means the scene's roots, otherwise the object
    /// made for that plan. Report is false during a trial, where a mismatch is an expected outcome
    /// and must leave no error line.
    /// </summary>
    public readonly record struct Where(string File, ObjectPlan? Scope, bool Report);

    /// <summary>
    /// Use the value only when this returns true: after a failure it can still hold a half-filled
    /// record or event.
    /// </summary>
    public bool Bind(YamlNode node, Type type, string what, Where at, out object? value) => Bind(node, type, what, at, 0, out value);

    /// <summary>
    /// Returns false in both modes, so a converter can report and leave in one statement.
    /// </summary>
    private bool Fail(Where at, YamlNode node, string message)
    {
        if (at.Report) _ctx.Errors.Add(at.File, node.Line, message);
        return false;
    }

    private bool Bind(YamlNode node, Type type, string what, Where at, int depth, out object? value)
    {
        value = null;
        if (depth > MaxDepth) return Fail(at, node, $"{what}: values nested too deep");
        var scalar = node as YamlScalar;
        // For a T? field, YAML null gives null and anything else is bound as plain T; a boxed T
        // can be stored in a T? as it is.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (scalar is { IsNull: true }) return true;
            type = underlying;
        }
        // Null for a reference type ends here, before any converter runs, so a list, record or
        // reference field becomes null with no error. A null meant for a plain value type goes on
        // to its converter.
        if (scalar is { IsNull: true } && !type.IsValueType) return true;

        if (type == typeof(string))
        {
            // Text takes any scalar, quoted or not, so an unquoted 12 becomes "12".
            if (scalar == null) return Fail(at, node, $"{what}: expected text, found {node.Kind}");
            value = scalar.Value;
            return true;
        }
        if (type == typeof(bool))
        {
            // A quoted "true" is text and is refused; the unquoted word is accepted in any letter
            // case.
            if (scalar != null && !scalar.Quoted && bool.TryParse(scalar.Value, out var b)) { value = b; return true; }
            return Fail(at, node, $"{what}: expected true or false, found {SceneReader.Describe(node)}");
        }
        if (type.IsEnum) return BindEnum(node, type, what, at, out value);
        // IsPrimitive covers char and the integer types as well as float and double; decimal is
        // not a primitive in .NET and has to be named.
        if (type.IsPrimitive || type == typeof(decimal)) return BindNumber(node, type, what, at, out value);
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return BindVector(node, type, what, at, out value);
        if (type == typeof(Color)) return BindColor(node, what, at, out value);
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return BindReference(node, type, what, at, out value);
        if (typeof(SceneEventBase).IsAssignableFrom(type)) return BindEvent(node, type, what, at, out value);
        // Only one-dimensional arrays match. An int[][] works through recursion, its element type
        // being int[], while an int[,] falls through to the error at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var el = type.GetElementType()!;
            if (!BindItems(node, el, what, at, depth, out var items)) return false;
            // This call takes the array type itself, not the element type.
            var arr = Array.CreateInstanceFromArrayType(type, items!.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            value = arr;
            return true;
        }
        // Matches List<T> exactly; a field declared as IList<T> or as a class derived from List<T>
        // does not get in here.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var el = type.GetGenericArguments()[0];
            if (!BindItems(node, el, what, at, depth, out var items)) return false;
            if (Bindings.NewList(type, items!.Count) is not { } list)
                return Fail(at, node, $"{what}: lists of {el.Name} are not used by any bound class");
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        if (AssetBinder.IsAssetType(type)) return BindAsset(node, type, what, at, out value);
        // The attribute must stand on the class itself, since false leaves out inherited ones.
        // Asset types were tested first, so a type that is both is read as an asset path.
        if (type.IsDefined(typeof(SceneDataAttribute), false)) return BindRecord(node, type, what, at, depth, out value);
        return Fail(at, node, $"{what}: values of type {type.Name} cannot be written in scene data (mark the class [SceneData] or register it with AssetBinder)");
    }

    // ---- plain values ----------------------------------------------------------------------

    private bool BindNumber(YamlNode node, Type type, string what, Where at, out object? value)
    {
        value = null;
        if (node is not YamlScalar s || s.Quoted) return Fail(at, node, $"{what}: expected a number, found {SceneReader.Describe(node)}");
        var text = s.Value;
        // The parsing and narrowing below may throw; the catches turn that into a normal bind
        // failure, so a bad number does not abort the load.
        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            {
                // TryParse also accepts NaN and infinity, hence the separate finite check.
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
                    return Fail(at, node, $"{what}: expected a finite number, found \"{text}\"");
                value = type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)(decimal)d;
                // The text was parsed as a double, so 1e39 passes the check above but becomes
                // infinity as a float; it is caught here.
                if (value is float f && !float.IsFinite(f)) return Fail(at, node, $"{what}: {text} is too large for a float");
                return true;
            }
            if (type == typeof(char))
            {
                if (text.Length != 1) return Fail(at, node, $"{what}: expected one character, found \"{text}\"");
                value = text[0];
                return true;
            }
            // Parsed on its own because the upper half of the ulong range does not fit the long
            // used below. A negative number throws OverflowException and is reported as out of
            // range.
            if (type == typeof(ulong))
            {
                value = ulong.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
                return true;
            }
            // Integer style allows no decimal point or exponent, so 3.0 and 1e3 are refused for
            // whole-number fields.
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                return Fail(at, node, $"{what}: expected a whole number, found \"{text}\"");
            // The narrowing is checked: 300 for a byte throws OverflowException instead of
            // wrapping to 44.
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException) { return Fail(at, node, $"{what}: {text} is out of range for {type.Name}"); }
        catch (FormatException) { return Fail(at, node, $"{what}: expected a whole number, found \"{text}\""); }
        catch (InvalidCastException) { return Fail(at, node, $"{what}: cannot write a {type.Name}"); }
    }

    /// <summary>
    /// Collects member names from "A", "A, B", "A | B" or, for a [Flags] enum, a YAML list, then
    /// ORs their values. An empty list for a [Flags] enum gives the value 0.
    /// </summary>
    private bool BindEnum(YamlNode node, Type type, string what, Where at, out object? value)
    {
        value = null;
        var names = new List<YamlScalar>();
        // Each part keeps the line of the scalar it came from, so an error on one name still
        // points into the file.
        if (node is YamlScalar s) foreach (var part in s.Value.Split(',', '|')) names.Add(new YamlScalar(part.Trim(), s.Quoted, s.Line));
        else if (node is YamlSequence seq && type.IsDefined(typeof(FlagsAttribute), false))
            foreach (var item in seq.Items)
            {
                if (item is not YamlScalar i) return Fail(at, item, $"{what}: expected a member name of {type.Name}, found {item.Kind}");
                names.Add(i);
            }
        else return Fail(at, node, $"{what}: expected a member name of {type.Name}, found {node.Kind}");
        // The cast in the message cannot fail: a list gets this far only for a [Flags] enum, so
        // node is a scalar here.
        if (names.Count > 1 && !type.IsDefined(typeof(FlagsAttribute), false))
            return Fail(at, node, $"{what}: {type.Name} takes one member name, found \"{((YamlScalar)node).Value}\"");
        long bits = 0;
        foreach (var n in names)
        {
            // Names must match exactly, including case. The check comes before Enum.Parse because
            // that would also accept numbers such as "3". An empty part, as in "A,", is refused
            // too.
            if (n.Value.Length == 0 || Array.IndexOf(Enum.GetNames(type), n.Value) < 0)
                return Fail(at, n, $"{what}: {type.Name} has no member \"{n.Value}\" (members: {string.Join(", ", Enum.GetNames(type))})");
            // Members worth 1 and 4 combine to 5.
            bits |= Convert.ToInt64(Enum.Parse(type, n.Value), CultureInfo.InvariantCulture);
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    /// <summary>A list of <paramref name="count"/> finite numbers.</summary>
    internal static bool TryVector(YamlNode node, int count, out float[] values)
    {
        // The array has count elements even on failure, when it may be only partly filled; callers
        // must go by the return value.
        values = new float[count];
        if (node is not YamlSequence seq || seq.Items.Count != count) return false;
        for (var i = 0; i < count; i++)
        {
            if (seq.Items[i] is not YamlScalar s || !s.TryFloat(out var f) || !float.IsFinite(f)) return false;
            values[i] = f;
        }
        return true;
    }

    private bool BindVector(YamlNode node, Type type, string what, Where at, out object? value)
    {
        value = null;
        // A Quaternion is written as three angles, so it shares the count of 3 with Vector3 and is
        // turned into a rotation by VectorMath.Euler below.
        var count = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        if (!TryVector(node, count, out var v))
        {
            var shape = type == typeof(Quaternion) ? "Euler angles [x, y, z] in degrees" : count == 2 ? "[x, y]" : count == 3 ? "[x, y, z]" : "[x, y, z, w]";
            return Fail(at, node, $"{what}: expected {shape} of finite numbers, found {SceneReader.Describe(node)}");
        }
        value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
            : type == typeof(Vector3) ? new Vector3(v[0], v[1], v[2])
            : type == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3])
            : VectorMath.Euler(v[0], v[1], v[2]);
        return true;
    }

    private bool BindColor(YamlNode node, string what, Where at, out object? value)
    {
        value = null;
        if (node is YamlScalar s)
        {
            // Text that does not parse as a colour drops to the shared error at the end.
            if (Color.TryParseHtml(s.Value, out var c)) { value = c; return true; }
        }
        else if (node is YamlSequence seq && (seq.Items.Count == 3 || seq.Items.Count == 4) && TryVector(node, seq.Items.Count, out var v))
        {
            // Three numbers mean an opaque colour, with alpha set to 1. The parts are checked to
            // be finite but not limited to 0..1 here.
            value = new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
            return true;
        }
        return Fail(at, node, $"{what}: expected a colour [r, g, b, a] or \"#RRGGBBAA\", found {SceneReader.Describe(node)}");
    }

    /// <summary>
    /// Binds each list entry under a name such as "doors[2]", so an error says which entry is
    /// wrong. An empty list succeeds with no items.
    /// </summary>
    private bool BindItems(YamlNode node, Type element, string what, Where at, int depth, out List<object?>? items)
    {
        items = null;
        if (node is not YamlSequence seq) return Fail(at, node, $"{what}: expected a list, found {SceneReader.Describe(node)}");
        items = new List<object?>(seq.Items.Count);
        var ok = true;
        for (var i = 0; i < seq.Items.Count; i++)
        {
            // When reporting, the loop carries on after a bad entry so that one load shows the
            // errors of the whole list; a trial needs only the verdict and stops at once. After a
            // failure the items no longer line up with the YAML entries.
            if (Bind(seq.Items[i], element, $"{what}[{i}]", at, depth + 1, out var item)) items.Add(item);
            else { ok = false; if (!at.Report) return false; }
        }
        return ok;
    }

    private bool BindRecord(YamlNode node, Type type, string what, Where at, int depth, out object? value)
    {
        value = null;
        if (node is not YamlMapping map) return Fail(at, node, $"{what}: expected a mapping of {type.Name}'s fields, found {SceneReader.Describe(node)}");
        // Fields the mapping leaves out keep what the new instance came with.
        if (Bindings.Create(type) is not { } record)
            return Fail(at, node, $"{what}: {type.Name} has no generated binding (a [SceneData] class needs a parameterless constructor)");
        var ok = true;
        foreach (var (key, v) in map.Entries)
        {
            var member = SceneMember.Find(type, key.Value);
            // Fail stands to the left of && so that it runs, and reports, even when an earlier key
            // has already made ok false.
            if (member == null) { ok = Fail(at, key, $"{what}: {type.Name} has no field or settable property \"{key.Value}\"") && ok; if (!at.Report) return false; continue; }
            if (!Bind(v, member.Type, $"{what}.{key.Value}", at, depth + 1, out var fv)) { ok = false; if (!at.Report) return false; continue; }
            member.Set(record, fv);
        }
        // Handed out even if some keys failed; the returned ok tells whether it is complete.
        value = record;
        return ok;
    }

    // ---- assets ----------------------------------------------------------------------------

    private bool BindAsset(YamlNode node, Type type, string what, Where at, out object? value)
    {
        value = null;
        if (node is not YamlScalar s) return Fail(at, node, $"{what}: expected an asset path, found {node.Kind}");
        // With one kind of slash, "a\b.txt" and "a/b.txt" share a cache entry.
        var path = s.Value.Replace('\\', '/');
        // A cached null is a load that failed before: it is reported again for this use, with its
        // own line, but not tried again.
        if (_ctx.AssetCache.TryGetValue((type, path), out value)) return value != null || Fail(at, node, $"{what}: cannot load {type.Name} from \"{path}\"");
        // The path must lie inside the asset root before the disk is asked about it. A failure
        // here returns before the cache is written, so a missing file is looked for again next
        // time.
        if (!Assets.IsInside(_ctx.AssetRoot, path) || !File.Exists(Assets.FullPath(_ctx.AssetRoot, path)))
            return Fail(at, node, $"{what}: no asset file \"{path}\" under assets/");
        // Text files are read from this load's own assets folder, whatever Assets.Root says.
        value = type == typeof(TextAsset) ? TextAsset.FromFile(Assets.FullPath(_ctx.AssetRoot, path)) : AssetBinder.Load(type, path);
        // Null is stored as well, which is what stops repeated attempts. Loads made while trying
        // overloads are kept too, so a later overload can reuse them.
        _ctx.AssetCache[(type, path)] = value;
        return value != null || Fail(at, node, $"{what}: cannot load {type.Name} from \"{path}\"");
    }

    // ---- references ------------------------------------------------------------------------

    /// <summary>An object by path: from the scene's roots, or from a prefab instance's root ("." is the root itself).</summary>
    public SceneObject? FindObject(string path, ObjectPlan? scope)
    {
        if (scope != null)
        {
            // A scope whose object has not been made yet finds nothing, so an instance must be
            // entered in Objects before paths inside it are bound.
            if (!_ctx.Objects.TryGetValue(scope, out var root)) return null;
            if (path == "." || path.Length == 0) return root;
            // "./Door/Handle" and "Door/Handle" mean the same child.
            return root.FindChild(path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path);
        }
        var slash = path.IndexOf('/');
        // "Hall/Door/Handle" splits into the root name "Hall" and the child path "Door/Handle"; a
        // path with no slash names a root itself.
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in _ctx.SceneRoots)
        {
            if (r.name != first) continue;
            // The search ends at the first root with this name, even when the child is not under
            // it; a later root of the same name is not tried.
            return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>
    /// Reads "path" or "path:Class". The class part picks a component by name; without it the
    /// field's own type decides what is fetched from the object.
    /// </summary>
    private bool BindReference(YamlNode node, Type type, string what, Where at, out object? value)
    {
        value = null;
        if (node is not YamlScalar s || s.Value.Length == 0) return Fail(at, node, $"{what}: expected the path of an object, found {SceneReader.Describe(node)}");
        var text = s.Value;
        string? className = null;
        var colon = text.LastIndexOf(':');
        // The last colon splits, so "Hall/Door:Lock" is component Lock on "Hall/Door". A colon in
        // first place has no path before it and stays part of the text.
        if (colon > 0) { className = text[(colon + 1)..]; text = text[..colon]; }
        // These suffixes say no more than the plain path does, so they are dropped; ":Transform"
        // only when the field is a Transform.
        if (className is "SceneObject" || (className is "Transform" && type == typeof(Transform))) className = null;
        var obj = FindObject(text, at.Scope);
        if (obj == null) return Fail(at, node, $"{what}: no object at path \"{text}\"{ScopeText(at.Scope)}");
        if (type == typeof(SceneObject))
        {
            if (className != null) return Fail(at, node, $"{what}: a SceneObject field takes a plain path, not \"{s.Value}\"");
            value = obj;
            return true;
        }
        if (type == typeof(Transform) && className == null) { value = obj.transform; return true; }
        Component? c;
        if (className != null)
        {
            c = obj.GetComponent(className);
            if (c == null) return Fail(at, node, $"{what}: {text} has no component {className}");
            if (type == typeof(Transform)) return Fail(at, node, $"{what}: a Transform field takes a plain path");
            // The component was found by its written name, not by the field's type, so it may not
            // fit; setting it unchecked would fail later with no file or line.
            if (!type.IsInstanceOfType(c)) return Fail(at, node, $"{what}: {className} on {text} is not a {type.Name}");
        }
        else
        {
            c = obj.GetComponent(type);
            if (c == null) return Fail(at, node, $"{what}: {text} has no component {type.Name}");
        }
        value = c;
        return true;
    }

    private string ScopeText(ObjectPlan? scope) => scope == null ? "" : $" inside the prefab {scope.Prefab}";

    // ---- scene events ------------------------------------------------------------------------

    private static readonly HashSet<string> CallKeys = new(StringComparer.Ordinal) { "target", "call", "args", "dynamic" };

    private bool BindEvent(YamlNode node, Type type, string what, Where at, out object? value)
    {
        value = null;
        if (type.IsAbstract) return Fail(at, node, $"{what}: write the field as SceneEvent or SceneEvent<T>");
        if (Bindings.NewValue(type, 0) is not SceneEventBase ev) return Fail(at, node, $"{what}: {type.Name} is not used by any bound class");
        // Set before the calls are bound, so after a false return the event holds just the calls
        // that did bind.
        value = ev;
        if (node is YamlScalar { IsNull: true }) return true;
        if (node is not YamlSequence seq) return Fail(at, node, $"{what}: a scene event is a list of {{ target: path, call: Component.Operation, args: [...] }}");
        // Goes through the whole list even after a bad call, so that each one can report its own
        // error. An empty list gives an event with no calls.
        var ok = true;
        foreach (var item in seq.Items)
        {
            var call = BindCall(item, ev.ArgumentType, what, at);
            if (call == null) ok = false;
            else ev.Calls.Add(call);
        }
        return ok;
    }

    /// <summary>
    /// Builds one call in steps: check the keys, split the operation, read the arguments, find the
    /// target, then pick a method or property. Each null return follows a Fail here or in the Bind
    /// it called.
    /// </summary>
    private SceneEventCall? BindCall(YamlNode item, Type? argumentType, string what, Where at)
    {
        if (item is not YamlMapping map) { Fail(at, item, $"{what}: a call is {{ target: path, call: Component.Operation, args: [...] }}, found {item.Kind}"); return null; }
        // An unknown key is an error so that a misspelt "arg" is not silently taken as a call
        // without arguments.
        foreach (var (k, _) in map.Entries)
            if (!CallKeys.Contains(k.Value)) { Fail(at, k, $"{what}: unknown key \"{k.Value}\" in a call (target, call, args, dynamic)"); return null; }
        if (map.Get("target") is not YamlScalar targetNode || targetNode.IsNull) { Fail(at, item, $"{what}: the call has no target"); return null; }
        if (map.Get("call") is not YamlScalar callNode) { Fail(at, item, $"{what}: the call has no \"call: Component.Operation\""); return null; }
        var dot = callNode.Value.LastIndexOf('.');
        // Both sides of the last dot must be non-empty: "Door.Open" passes, ".Open" and "Door." do
        // not.
        if (dot <= 0 || dot == callNode.Value.Length - 1) { Fail(at, callNode, $"{what}: \"{callNode.Value}\" is not Component.Operation"); return null; }
        var componentName = callNode.Value[..dot];
        var operation = callNode.Value[(dot + 1)..];
        var dynamic = false;
        if (map.Get("dynamic") is { } dn)
        {
            // Unlike a bool field, this accepts a quoted "true" too.
            if (dn is not YamlScalar ds || !bool.TryParse(ds.Value, out dynamic)) { Fail(at, dn, $"{what}: \"dynamic\" must be true or false"); return null; }
        }
        // Leaving "args" out, writing null and writing an empty list all mean no arguments.
        var argNodes = new List<YamlNode>();
        if (map.Get("args") is { } an)
        {
            if (an is YamlSequence aseq) argNodes.AddRange(aseq.Items);
            else if (an is not YamlScalar { IsNull: true }) { Fail(at, an, $"{what}: \"args\" must be a list"); return null; }
        }
        if (dynamic && argNodes.Count > 0) { Fail(at, item, $"{what}: a dynamic call takes the event's value, not args"); return null; }

        var target = FindObject(targetNode.Value, at.Scope);
        if (target == null) { Fail(at, targetNode, $"{what}: no object at path \"{targetNode.Value}\"{ScopeText(at.Scope)}"); return null; }
        // These two names are matched directly and also skip the component check below; any other
        // name must resolve to a class and be present on the target.
        var type = componentName switch
        {
            "SceneObject" => typeof(SceneObject),
            "Transform" => typeof(Transform),
            _ => ComponentTypes.Resolve(componentName),
        };
        if (type == null) { Fail(at, callNode, $"{what}: unknown component class \"{componentName}\""); return null; }
        if (type != typeof(SceneObject) && type != typeof(Transform) && target.GetComponent(componentName) == null)
        { Fail(at, callNode, $"{what}: {targetNode.Value} has no component {componentName}"); return null; }

        if (dynamic)
        {
            // No arguments are stored, because the value comes from the event. Bind checks the
            // operation against the event's argument type and returns an error text, or null when
            // it fits.
            var dcall = new SceneEventCall(target, componentName, operation, null, dynamic: true, targetPath: targetNode.Value);
            var error = dcall.Bind(argumentType);
            if (error != null) { Fail(at, callNode, $"{what}: {error}"); return null; }
            return dcall;
        }

        // An overload that does not fit is no error while another may, so trials run silently; the
        // scope stays the same, so paths mean what they did.
        var quiet = at with { Report = false };
        var sawName = false;
        var candidates = new List<MethodBinding>();
        Bindings.CollectMethods(type, operation, candidates);
        // Overloads taking exactly the written arguments first, then those with optional parameters left out.
        for (var pass = 0; pass < 2; pass++)
            foreach (var m in candidates)
            {
                sawName = true;
                var ps = m.Parameters;
                // With one written argument, the first pass tries Open(float) and the second
                // Open(float, bool = true). The second pass needs a default on the first parameter
                // left out; the loop below checks the rest.
                if (pass == 0 ? ps.Length != argNodes.Count : ps.Length <= argNodes.Count || !ps[argNodes.Count].HasDefault) continue;
                var args = new object?[ps.Length];
                var ok = true;
                for (var i = 0; i < argNodes.Count && ok; i++) ok = Bind(argNodes[i], ps[i].Type, what, quiet, out args[i]);
                for (var i = argNodes.Count; i < ps.Length && ok; i++)
                {
                    ok = ps[i].HasDefault;
                    args[i] = ps[i].Default;
                }
                if (!ok) continue;
                // The first overload that binds wins, so within a pass the order of candidates
                // matters: an unquoted 5 fits int, float and string alike.
                return new SceneEventCall(target, componentName, operation, args, targetPath: targetNode.Value) { Method = m };
            }
        // A property counts as an operation with one argument, and is tried only after no method
        // has fitted.
        if (argNodes.Count == 1)
        {
            var p = Bindings.FindPublicSetter(type, operation);
            if (p != null)
            {
                // Binds with the caller's reporting, not the quiet copy, as there is nothing left
                // to try. A failure has thus been reported already, and null is returned without a
                // second message.
                if (Bind(argNodes[0], p.Type, $"{what}: argument of {componentName}.{operation}", at, out var v))
                    return new SceneEventCall(target, componentName, operation, new[] { v }, targetPath: targetNode.Value) { Property = p };
                return null;
            }
        }
        // sawName separates a method that exists but does not take these arguments from a name
        // that is not there at all.
        Fail(at, callNode, sawName
            ? $"{what}: {componentName}.{operation} takes no {argNodes.Count} argument(s) like [{string.Join(", ", argNodes.Select(SceneReader.Describe))}]"
            : $"{what}: {componentName} has no operation {operation}");
        return null;
    }
}
