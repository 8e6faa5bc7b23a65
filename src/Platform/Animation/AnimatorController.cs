/*
 * Turns the YAML text of an animator controller into an object graph: parameters, and layers
 * holding states, transitions, conditions and events. Load resolves the path, looks in a cache
 * keyed by resolved path and otherwise passes the decoded text to Parse, which hands the tree to a
 * private Reader. The Reader fills one controller in file order, reports each fault through a
 * callback and goes on, and links transitions to their target states only at the end. One reported
 * fault is enough for Parse to drop the half-built controller and return an empty one that carries
 * the messages.
 */
using System.Globalization;
using QuietHalls.Platform.Data;

namespace QuietHalls.Platform;

/// <summary>
/// Parameter types in a file are matched against these names, ignoring case, so renaming a member
/// changes what files may say.
/// </summary>
public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>
/// The hash is computed once, from the name given to the constructor. A copy made with a "with"
/// expression that changes the name would keep the old hash.
/// </summary>
public sealed record AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
{
    public int nameHash { get; } = Animator.StringToHash(name);
}

/// <summary>What a state plays. Clips are not sampled (figures are posed procedurally), so a clip
/// is its name, its length and whether it loops.</summary>
public sealed record AnimationClip(string name, float length, bool isLooping);

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// The threshold matters only to the comparing modes. "Speed &gt; 0.1" is stored as Speed, Greater,
/// 0.1, while "!isOpen" is stored as isOpen, IfNot, with 0 as filler.
/// </summary>
public sealed record AnimatorCondition(string parameter, AnimatorConditionMode mode, float threshold);

/// <summary>
/// The loader lets in only times from 0 to 1. The argument is a string, a float or an int, after
/// the key used in the file, or null when the event gives none.
/// </summary>
public sealed record AnimationEvent(float time, string functionName, object? argument);

/// <summary>A state behaviour named in data, with the field values to set on each instance.</summary>
public sealed record StateBehaviourEntry(string className, IReadOnlyDictionary<string, string> fields, int line);

public sealed class AnimatorStateTransition
{
    /// <summary>
    /// The target as the file writes it, either "Walk" or with its layer, "Base Layer.Walk".
    /// </summary>
    public string destination { get; internal init; } = "";
    public IReadOnlyList<AnimatorCondition> conditions { get; internal init; } = Array.Empty<AnimatorCondition>();
    /// <summary>
    /// True when the file has an exitTime key at all, so an exit time of 0 can be told apart from
    /// none. When this is false, exitTime is 0 and carries no meaning.
    /// </summary>
    public bool hasExitTime { get; internal init; }
    public float exitTime { get; internal init; }
    /// <summary>Seconds of the cross-fade.</summary>
    public float duration { get; internal init; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset { get; internal init; }
    /// <summary>
    /// Can be true only for any-state transitions; the loader forces it to false on those listed
    /// under a state.
    /// </summary>
    public bool canTransitionToSelf { get; internal init; }
    /// <summary>
    /// Set in the last step of Reader.Root, once all states are known. A name that matches no state
    /// is a load fault, so in a controller that loaded without errors this is not null.
    /// </summary>
    internal AnimatorState? _destination;
}

public sealed class AnimatorState
{
    public string name { get; internal init; } = "";
    public int nameHash { get; internal set; }
    /// <summary>
    /// Hash of "layer.state", such as "Base Layer.Walk". It tells apart states of the same name in
    /// different layers, which nameHash cannot.
    /// </summary>
    public int fullPathHash { get; internal set; }
    public string? tag { get; internal init; }
    /// <summary>Null for a state that plays nothing.</summary>
    public AnimationClip? clip { get; internal init; }
    /// <summary>
    /// Above zero in every case: with no clip the comparison against null is false and the result
    /// is 1, so dividing a time by the length cannot divide by zero.
    /// </summary>
    public float length => clip?.length > 0f ? clip.length : 1f;
    public bool loop => clip?.isLooping ?? false;
    public float speed { get; internal init; } = 1f;
    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? speedParameter { get; internal init; }
    /// <summary>How a figure stands in this state, as the file names it ("Locomotion", "Sit",
    /// "Lie", ...; see FigurePose.PoseKind); null when the file names none or an unknown one.</summary>
    public string? pose { get; internal init; }
    /// <summary>The pose as a kind, read once at load; null when the state names none.</summary>
    public FigurePose.PoseKind? poseKind { get; internal init; }
    /// <summary>A prop's opening over the state (from, to), driven by normalised time; see PropPose.</summary>
    public (float from, float to)? amount { get; internal init; }
    public IReadOnlyList<AnimationEvent> events { get; internal init; } = Array.Empty<AnimationEvent>();
    public IReadOnlyList<StateBehaviourEntry> behaviours { get; internal init; } = Array.Empty<StateBehaviourEntry>();
    public List<AnimatorStateTransition> transitions { get; } = new();
    /// <summary>Set once a figure has said that this state names no pose.</summary>
    internal bool _reportedNoPose;
    public override string ToString() => name;
}

public sealed class AnimatorControllerLayer
{
    public string name { get; internal init; } = "";
    public float defaultWeight { get; internal init; } = 1f;
    public List<AnimatorState> states { get; } = new();
    public List<AnimatorStateTransition> anyStateTransitions { get; } = new();
    public AnimatorState? defaultState { get; internal set; }

    /// <summary>
    /// Tries the whole text as a state name first, then splits at the last dot. In layer "Base
    /// Layer", "Base Layer.Walk" matches no state as it stands, its front part equals the layer's
    /// name, and the search runs again for "Walk". A prefix naming another layer gives null.
    /// </summary>
    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        // "Base Layer.Walk" names a state with its layer.
        var dot = stateName.LastIndexOf('.');
        if (dot > 0 && stateName[..dot] == name) return FindState(stateName[(dot + 1)..]);
        return null;
    }

    /// <summary>
    /// Accepts the hash of either the short or the layer-qualified name, and returns the first
    /// state in file order that has it.
    /// </summary>
    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states) if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }
}

/// <summary>
/// An animator controller read from assets/animators/*.yaml (the format is in
/// docs/formats/animator.yaml): parameters, layers of states with their clips, events, state
/// behaviours and transitions. It is shared, never changed at run time; each
/// <see cref="Animator"/> keeps its own parameter values and layer states. A file that cannot be
/// read logs "file:line: message" for each fault and gives an empty controller.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// Keyed by resolved path, and guarded by locking the dictionary itself. The stamp is the
    /// file's last write time; an entry counts only while that time is unchanged.
    /// </summary>
    private static readonly Dictionary<string, (AnimatorController controller, DateTime stamp)> Cache = new(StringComparer.Ordinal);

    public string name { get; internal set; } = "";
    public string? sourcePath { get; internal set; }
    public List<AnimatorControllerParameter> parameters { get; } = new();
    public List<AnimatorControllerLayer> layers { get; } = new();
    /// <summary>
    /// Empty after a clean read. Otherwise it holds the messages that explain why the controller is
    /// empty. An unknown pose is only a warning in the log and does not appear here.
    /// </summary>
    public IReadOnlyList<string> errors => _errors;
    internal readonly List<string> _errors = new();

    /// <summary>
    /// Clips are records and compare by value, so two states with the same clip name, length and
    /// loop flag yield one entry, while the same name with another length yields two.
    /// </summary>
    public IEnumerable<AnimationClip> animationClips => layers.SelectMany(l => l.states).Select(s => s.clip).OfType<AnimationClip>().Distinct();

    public AnimatorControllerParameter? FindParameter(string parameterName)
    {
        foreach (var p in parameters) if (p.name == parameterName) return p;
        return null;
    }

    /// <summary>The size limit of every data file, the one scenes have.</summary>
    public const long MaxFileBytes = YamlTree.MaxFileBytes;

    /// <summary>Reads a controller under assets/ once per file; later calls share it until the
    /// file changes. A path that leaves the assets folder, a missing or unreadable file gives an
    /// empty controller with a log line.</summary>
    public static AnimatorController Load(string path)
    {
        var resolved = MediaFiles.Resolve(path, out var why);
        // A path that does not resolve has no cache key, so this failure is logged again on each
        // call, unlike a failed read, which is cached below.
        if (resolved == null) return Empty(path, $"{path}: {why}; the animator stays empty");
        // The stamp is taken before the content is read. If the file is written in between, the
        // entry holds the older time and the next Load reads again; taken afterwards, it could
        // mark old content as current.
        DateTime stamp;
        try { stamp = File.GetLastWriteTimeUtc(resolved); } catch (Exception) { stamp = default; }
        lock (Cache)
            if (Cache.TryGetValue(resolved, out var cached) && cached.stamp == stamp) return cached.controller;
        AnimatorController result;
        if (!BoundedFile.TryReadAll(resolved, MaxFileBytes, out var bytes, out var error))
            result = Empty(path, $"{path}: {error}; the animator stays empty");
        else
        {
            var errors = new List<string>();
            // A null text relies on Decode having added a message, since errors[0] is read
            // straight after.
            var text = YamlTree.Decode(bytes, path, errors);
            result = text == null ? Empty(path, "Animator controller " + errors[0] + "; the animator stays empty") : Parse(text, path);
        }
        // Empty results are stored too, so a broken file is read and logged once, then left alone
        // until its write time changes. The lock is not held during reading and parsing, which
        // keeps a slow file from blocking lookups of others.
        lock (Cache) Cache[resolved] = (result, stamp);
        return result;
    }

    private static AnimatorController Empty(string path, string message)
    {
        Log.Error(message);
        var empty = new AnimatorController { name = Path.GetFileNameWithoutExtension(path), sourcePath = path };
        empty._errors.Add(message);
        return empty;
    }

    /// <summary>Reads a controller through the bounded data-file reader (the depth and size
    /// limits of scene files); any fault gives an empty controller, each logged as "file:line".</summary>
    public static AnimatorController Parse(string yaml, string fileName)
    {
        var c = new AnimatorController { name = Path.GetFileNameWithoutExtension(fileName), sourcePath = fileName };
        var errors = new List<string>();
        void Fail(YamlNode? at, string message) => errors.Add($"{fileName}:{(at == null ? 1 : at.Line)}: {message}");
        var root = YamlTree.Parse(yaml, fileName, errors);
        if (root != null)
        {
            if (root is not YamlMapping map) Fail(root, "expected a mapping with \"layers\"");
            else new Reader(c, Fail, fileName).Root(map);
        }
        else if (errors.Count == 0) Fail(null, "expected a mapping with \"layers\"");
        // Success means no messages at all, from the YAML parser or the Reader. A controller with
        // faults may have unlinked transitions or fallback values, so only its name is carried
        // over to the empty one.
        if (errors.Count == 0) return c;
        foreach (var e in errors) Log.Error($"Animator controller {e}");
        var empty = new AnimatorController { name = c.name, sourcePath = fileName };
        empty._errors.AddRange(errors);
        return empty;
    }

    /// <summary>
    /// Lives for one Parse call and fills the controller it is given. After a fault its methods
    /// either skip the item or go on with a fallback value, which does no harm because Parse
    /// discards the controller once fail has been called.
    /// </summary>
    private sealed class Reader(AnimatorController c, Action<YamlNode?, string> fail, string file)
    {
        /// <summary>
        /// Transitions waiting for their target. A state may lead to one listed further down, so
        /// names cannot be looked up while states are still being read. The node is kept to give
        /// the line in a fault message.
        /// </summary>
        private readonly List<(AnimatorStateTransition t, AnimatorControllerLayer layer, YamlNode at)> _pending = new();

        public void Root(YamlMapping root)
        {
            // Entries are handled in file order, and conditions and speedParameter look their
            // parameter up at once. "parameters" therefore has to stand before "layers" in a file,
            // or those lookups fail.
            foreach (var (k, v) in root.Entries)
            {
                switch (S(k))
                {
                    case "name": c.name = S(v) ?? c.name; break;
                    case "parameters":
                        if (v is YamlSequence ps) foreach (var p in ps.Items) Parameter(p);
                        else fail(v, "\"parameters\" must be a list");
                        break;
                    case "layers":
                        if (v is YamlSequence ls) foreach (var l in ls.Items) Layer(l);
                        else fail(v, "\"layers\" must be a list");
                        break;
                    default: fail(k, $"unknown key \"{S(k)}\" (name, parameters, layers)"); break;
                }
            }
            if (c.layers.Count == 0) fail(root, "the controller has no layers");
            foreach (var (t, layer, at) in _pending)
            {
                // The search stays inside the layer that owns the transition, so a transition
                // cannot lead into another layer.
                t._destination = layer.FindState(t.destination);
                if (t._destination == null) fail(at, $"transition to unknown state \"{t.destination}\" in layer {layer.name}");
            }
        }

        private void Parameter(YamlNode node)
        {
            if (node is not YamlMapping m) { fail(node, "a parameter is a mapping with name and type"); return; }
            var pname = S(Get(m, "name"));
            if (string.IsNullOrEmpty(pname)) { fail(node, "a parameter needs a name"); return; }
            var typeNode = Get(m, "type");
            if (!Enum.TryParse<AnimatorControllerParameterType>(S(typeNode), true, out var type)) { fail(typeNode ?? node, $"parameter {pname}: type must be Float, Int, Bool or Trigger"); return; }
            // Reading goes on after a duplicate to find further faults; until the controller is
            // dropped, FindParameter returns the first of the two.
            if (c.FindParameter(pname) != null) fail(node, $"parameter {pname} appears twice");
            var def = Get(m, "default");
            // Only the variable that fits the type is parsed; the others keep these zeros and go
            // into the record as they are. A trigger takes a bool default. "1.5" is refused for an
            // Int, and "NaN" for a Float.
            float f = 0; int i = 0; bool b = false;
            if (def != null)
            {
                var text = S(def);
                var ok = type switch
                {
                    AnimatorControllerParameterType.Float => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f),
                    AnimatorControllerParameterType.Int => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out i),
                    _ => bool.TryParse(text, out b),
                };
                if (!ok) fail(def, $"parameter {pname}: default \"{text}\" is not a {type}");
            }
            foreach (var (k, _) in m.Entries)
                if (S(k) is not ("name" or "type" or "default")) fail(k, $"unknown key \"{S(k)}\" in parameter {pname}");
            c.parameters.Add(new AnimatorControllerParameter(pname, type, f, i, b));
        }

        private void Layer(YamlNode node)
        {
            if (node is not YamlMapping m) { fail(node, "a layer is a mapping"); return; }
            // The number is the count of layers read before this one: an unnamed first layer
            // becomes "Base Layer" and an unnamed second one "Layer 1". The name goes into
            // fullPathHash, so moving an unnamed layer changes the hashes of its states.
            var lname = S(Get(m, "name")) ?? (c.layers.Count == 0 ? "Base Layer" : "Layer " + c.layers.Count);
            // The first layer has weight 1 whatever the file says. Later layers without a weight
            // get 0, not the 1 that the property starts with.
            var layer = new AnimatorControllerLayer { name = lname, defaultWeight = c.layers.Count == 0 ? 1f : Float(Get(m, "weight"), 0f, "weight") };
            c.layers.Add(layer);
            foreach (var (k, _) in m.Entries)
                if (S(k) is not ("name" or "weight" or "defaultState" or "states" or "anyState")) fail(k, $"unknown key \"{S(k)}\" in layer {lname}");
            if (Get(m, "states") is YamlSequence states)
                foreach (var s in states.Items) State(layer, s);
            else fail(node, $"layer {lname} needs a list of states");
            var defName = S(Get(m, "defaultState"));
            // Has to follow the reading of the states. Without a defaultState key the first state
            // in the file is taken, so order matters there; an empty list of states leaves null.
            layer.defaultState = defName != null ? layer.FindState(defName) : layer.states.FirstOrDefault();
            if (defName != null && layer.defaultState == null) fail(Get(m, "defaultState"), $"default state \"{defName}\" is not a state of layer {lname}");
            if (Get(m, "anyState") is { } any)
            {
                if (any is YamlSequence list) foreach (var t in list.Items) { var tr = Transition(layer, t, allowSelf: true); if (tr != null) layer.anyStateTransitions.Add(tr); }
                else fail(any, "\"anyState\" must be a list of transitions");
            }
        }

        private void State(AnimatorControllerLayer layer, YamlNode node)
        {
            if (node is not YamlMapping m) { fail(node, "a state is a mapping"); return; }
            var sname = S(Get(m, "name"));
            if (string.IsNullOrEmpty(sname)) { fail(node, "a state needs a name"); return; }
            // FindState also understands the qualified form, so a state named "Base Layer.Walk"
            // counts as a repeat of "Walk" in that layer.
            if (layer.FindState(sname) != null) fail(node, $"state {sname} appears twice in layer {layer.name}");
            foreach (var (k, _) in m.Entries)
                if (S(k) is not ("name" or "tag" or "clip" or "length" or "loop" or "speed" or "speedParameter" or "pose" or "amount" or "events" or "behaviours" or "transitions"))
                    fail(k, $"unknown key \"{S(k)}\" in state {sname}");
            var clipName = S(Get(m, "clip"));
            var length = Float(Get(m, "length"), 1f, "length");
            // Reported, then replaced by 1 so that the rest of the state can still be checked.
            if (length <= 0f) { fail(Get(m, "length"), $"state {sname}: length must be above 0"); length = 1f; }
            var loop = Bool(Get(m, "loop"), false);
            // A state without a clip key still gets a clip, named after the state, which keeps its
            // length and loop values. Only the word "none" gives no clip; length and loop are then
            // checked but dropped, and the state reports length 1 and no loop.
            var clip = clipName == "none" ? null : new AnimationClip(clipName ?? sname, length, loop);
            var speedParam = S(Get(m, "speedParameter"));
            // An unknown parameter gives a null type, which also differs from Float, so this one
            // test catches both a missing and a wrongly typed parameter.
            if (speedParam != null && c.FindParameter(speedParam)?.type != AnimatorControllerParameterType.Float)
                fail(Get(m, "speedParameter"), $"state {sname}: speedParameter {speedParam} is not a float parameter");
            (float, float)? amount = null;
            if (Get(m, "amount") is { } an)
            {
                if (an is YamlSequence seq && seq.Items.Count == 2) amount = (Float(seq.Items[0], 0f, "amount"), Float(seq.Items[1], 0f, "amount"));
                else fail(an, $"state {sname}: amount is [from, to]");
            }
            var poseText = S(Get(m, "pose"));
            // Unlike other slips in a state, a bad pose does not go through fail, so the
            // controller survives. The name must match in case, and IsDefined is needed because
            // TryParse also accepts a bare number that belongs to no kind.
            FigurePose.PoseKind? poseKind = null;
            if (poseText != null)
            {
                // An unknown pose is a slip in the file: said once, and the state stands at rest.
                if (Enum.TryParse<FigurePose.PoseKind>(poseText, ignoreCase: false, out var k) && Enum.IsDefined(k)) poseKind = k;
                else Log.Warning($"{file}:{Get(m, "pose")!.Line}: state {sname}: unknown pose \"{poseText}\" (poses: {string.Join(", ", Enum.GetNames<FigurePose.PoseKind>())}); it stands at rest");
            }
            var events = new List<AnimationEvent>();
            if (Get(m, "events") is { } evs)
            {
                if (evs is YamlSequence list) foreach (var e in list.Items) { var ev = Event(sname, e); if (ev != null) events.Add(ev); }
                else fail(evs, $"state {sname}: events must be a list");
            }
            var behaviours = new List<StateBehaviourEntry>();
            if (Get(m, "behaviours") is { } bs)
            {
                if (bs is YamlSequence list) foreach (var b in list.Items) { var entry = Behaviour(sname, b); if (entry != null) behaviours.Add(entry); }
                else fail(bs, $"state {sname}: behaviours must be a list");
            }
            // Events are sorted by time whatever their order in the file. OrderBy is stable, so
            // events at the same time keep their file order.
            var state = new AnimatorState
            {
                name = sname, tag = S(Get(m, "tag")), clip = clip, speed = Float(Get(m, "speed"), 1f, "speed"),
                speedParameter = speedParam, pose = poseKind == null ? null : poseText, poseKind = poseKind, amount = amount,
                events = events.OrderBy(e => e.time).ToArray(), behaviours = behaviours,
            };
            // Both hashes are set before the state joins the layer, because FindState by hash
            // compares them.
            state.nameHash = Animator.StringToHash(sname);
            state.fullPathHash = Animator.StringToHash(layer.name + "." + sname);
            layer.states.Add(state);
            if (Get(m, "transitions") is { } ts)
            {
                if (ts is YamlSequence list) foreach (var t in list.Items) { var tr = Transition(layer, t, allowSelf: false); if (tr != null) state.transitions.Add(tr); }
                else fail(ts, $"state {sname}: transitions must be a list");
            }
        }

        private AnimationEvent? Event(string state, YamlNode node)
        {
            if (node is not YamlMapping m) { fail(node, $"state {state}: an event is a mapping with time and function"); return null; }
            var fn = S(Get(m, "function"));
            if (string.IsNullOrEmpty(fn)) { fail(node, $"state {state}: an event needs a function"); return null; }
            // NaN stands for a missing or unreadable time. All comparisons with NaN are false, so
            // the negated range test below catches it, where a test for "below 0 or above 1" would
            // let it through.
            var t = Float(Get(m, "time"), float.NaN, "time");
            if (!(t >= 0f && t <= 1f)) { fail(node, $"state {state}: event {fn} needs a time from 0 to 1"); return null; }
            object? arg = null;
            // One argument per event: when several of these keys are present, string wins over
            // float, and float over int.
            if (Get(m, "string") is { } sArg) arg = S(sArg);
            else if (Get(m, "float") is { } fArg) arg = Float(fArg, 0f, "float");
            else if (Get(m, "int") is { } iArg) arg = (int)Float(iArg, 0f, "int");
            foreach (var (k, _) in m.Entries)
                if (S(k) is not ("time" or "function" or "string" or "float" or "int")) fail(k, $"unknown key \"{S(k)}\" in an event of {state}");
            return new AnimationEvent(t, fn, arg);
        }

        private StateBehaviourEntry? Behaviour(string state, YamlNode node)
        {
            // The short form is a bare class name with no fields. The name is kept as text and not
            // checked here against existing classes.
            if (node is YamlScalar s && !string.IsNullOrEmpty(s.Value)) return new StateBehaviourEntry(s.Value, new Dictionary<string, string>(), node.Line);
            if (node is YamlMapping m && m.Entries.Count == 1)
            {
                // The one key is the class name and its value the fields. Field values stay text;
                // one that is null or not a scalar becomes an empty string. A class name followed
                // by a null value is allowed and means no fields.
                var (k, v) = m.Entries[0];
                var fields = new Dictionary<string, string>();
                if (v is YamlMapping fm)
                    foreach (var (fk, fv) in fm.Entries) fields[fk.Value] = S(fv) ?? "";
                else if (v is not YamlScalar { IsNull: true }) { fail(v, $"state {state}: the fields of behaviour {S(k)} must be a mapping"); return null; }
                return new StateBehaviourEntry(k.Value, fields, node.Line);
            }
            fail(node, $"state {state}: a behaviour is a class name or {{ ClassName: {{ field: value }} }}");
            return null;
        }

        private AnimatorStateTransition? Transition(AnimatorControllerLayer layer, YamlNode node, bool allowSelf)
        {
            if (node is not YamlMapping m) { fail(node, "a transition is a mapping with \"to\""); return null; }
            var to = S(Get(m, "to"));
            if (string.IsNullOrEmpty(to)) { fail(node, "a transition needs \"to\""); return null; }
            foreach (var (k, _) in m.Entries)
                if (S(k) is not ("to" or "conditions" or "exitTime" or "duration" or "offset" or "canTransitionToSelf")) fail(k, $"unknown key \"{S(k)}\" in a transition to {to}");
            var conditions = new List<AnimatorCondition>();
            // A single condition may stand without a list, as in "conditions: isOpen". Conditions
            // that fail to parse are reported and left out.
            if (Get(m, "conditions") is { } cn)
            {
                if (cn is YamlSequence list)
                    foreach (var item in list.Items) { var cond = Condition(item); if (cond != null) conditions.Add(cond); }
                else if (cn is YamlScalar) { var cond = Condition(cn); if (cond != null) conditions.Add(cond); }
                else fail(cn, "conditions must be a list");
            }
            var exitNode = Get(m, "exitTime");
            // A transition with neither would have nothing to say when it fires. Conditions left
            // out as faulty do not count, so one bad condition can bring this second message for
            // the same transition.
            if (exitNode == null && conditions.Count == 0) fail(node, $"a transition to {to} needs conditions or an exit time");
            // A negative duration becomes 0 without a message. For a transition under a state,
            // allowSelf is false and the canTransitionToSelf value is not even read, though the
            // key is accepted.
            var t = new AnimatorStateTransition
            {
                destination = to, conditions = conditions, hasExitTime = exitNode != null,
                exitTime = Float(exitNode, 0f, "exitTime"), duration = MathF.Max(0f, Float(Get(m, "duration"), 0f, "duration")),
                offset = Float(Get(m, "offset"), 0f, "offset"), canTransitionToSelf = allowSelf && Bool(Get(m, "canTransitionToSelf"), false),
            };
            _pending.Add((t, layer, node));
            return t;
        }

        /// <summary>"isOpen", "!isOpen", "Speed > 0.1", "status == 2", "Catch" (a trigger).</summary>
        private AnimatorCondition? Condition(YamlNode node)
        {
            var text = S(node)?.Trim();
            if (string.IsNullOrEmpty(text)) { fail(node, "an empty condition"); return null; }
            string[] ops = { "==", "!=", ">", "<" };
            // "status == 2" splits at index 7 into "status" and "2". An operator at index 0 has no
            // name before it and is skipped, so "> 3" ends below as an unknown parameter. "Speed
            // >= 0.1" matches ">" and leaves "= 0.1", which is refused as not a number.
            foreach (var op in ops)
            {
                var at = text.IndexOf(op, StringComparison.Ordinal);
                if (at <= 0) continue;
                var pname = text[..at].Trim();
                var valueText = text[(at + op.Length)..].Trim();
                var p = c.FindParameter(pname);
                if (p == null) { fail(node, $"condition \"{text}\": no parameter {pname}"); return null; }
                if (p.type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger) { fail(node, $"condition \"{text}\": {pname} is a {p.type}; write \"{pname}\" or \"!{pname}\""); return null; }
                if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) { fail(node, $"condition \"{text}\": \"{valueText}\" is not a number"); return null; }
                // The "or" belongs to the pattern, so this reads as Float and (== or !=). Int
                // parameters pass with either operator.
                if (p.type == AnimatorControllerParameterType.Float && op is "==" or "!=") { fail(node, $"condition \"{text}\": a float compares with > or <"); return null; }
                var mode = op switch { "==" => AnimatorConditionMode.Equals, "!=" => AnimatorConditionMode.NotEqual, ">" => AnimatorConditionMode.Greater, _ => AnimatorConditionMode.Less };
                return new AnimatorCondition(pname, mode, v);
            }
            // No operator was found, so the text is a bare parameter name, with a leading "!" for
            // negation; spaces after the "!" are dropped.
            var negate = text.StartsWith('!');
            var name = negate ? text[1..].Trim() : text;
            var param = c.FindParameter(name);
            if (param == null) { fail(node, $"condition \"{text}\": no parameter {name}"); return null; }
            if (param.type is not (AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger)) { fail(node, $"condition \"{text}\": {name} is a {param.type} and needs a comparison"); return null; }
            if (negate && param.type == AnimatorControllerParameterType.Trigger) { fail(node, $"condition \"{text}\": a trigger cannot be negated"); return null; }
            return new AnimatorCondition(name, negate ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If, 0f);
        }

        /// <summary>
        /// A missing node gives the fallback silently; a bad value gives it too, but with a fault.
        /// The invariant culture makes "0.5" read the same on every machine, and "0,5", "NaN" and
        /// infinities are refused.
        /// </summary>
        private float Float(YamlNode? n, float fallback, string what)
        {
            if (n == null) return fallback;
            if (float.TryParse(S(n), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
            fail(n, $"{what} \"{S(n)}\" is not a number");
            return fallback;
        }

        /// <summary>
        /// Takes "true" and "false" in any case. Other YAML spellings, such as "yes", are faults.
        /// </summary>
        private bool Bool(YamlNode? n, bool fallback)
        {
            if (n == null) return fallback;
            if (bool.TryParse(S(n), out var v)) return v;
            fail(n, $"\"{S(n)}\" is not true or false");
            return fallback;
        }

        private static YamlNode? Get(YamlMapping m, string key) => m.Get(key);
        /// <summary>
        /// Null for a missing node, a null scalar, a list or a mapping alike, so callers that check
        /// only this treat "name:" with nothing after it as if the key were absent.
        /// </summary>
        private static string? S(YamlNode? n) => n is YamlScalar { IsNull: false } s ? s.Value : null;
    }
}
