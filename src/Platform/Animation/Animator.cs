/*
 * Runs a layered state machine over a loaded controller and holds the per-object state that poses
 * read. EnsureBuilt loads the controller when its path changes, and Build lays out parameter slots
 * and one LayerState per layer; the public entry points mostly go through it first. Each frame
 * Evaluate passes every layer to StepLayer, which advances normalized time, fires events, calls
 * behaviours and then either carries on a running cross-fade or looks for a transition. Scripted
 * jumps and condition-driven transitions meet in StartTransition, and Finish completes a fade.
 * Parameters are shared by the layers, so a trigger used by one layer is gone for the layers
 * stepped after it.
 */
namespace QuietHalls.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameter values, one current state
/// per layer (with a cross-fade into the next), transitions on conditions and exit times,
/// animation events sent to the object's components, and state behaviours. The animation system
/// evaluates every enabled animator after the components' updates, by game time × <see cref="speed"/>.
/// Figures and props read the result through <see cref="FigurePose"/> and <see cref="PropPose"/>.
/// Unknown state and parameter names are logged once per name and change nothing.
/// Disabling the animator and enabling it again starts over from the default states and
/// parameter values, unless <see cref="keepAnimatorStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Path under assets/ of the controller, e.g. "animators/door.yaml".</summary>
    public string controllerPath = "";
    /// <summary>
    /// Read at the moment of disabling, so changing it while the animator is already disabled does
    /// not affect that pause.
    /// </summary>
    public bool keepAnimatorStateOnDisable;

    private AnimatorController? _controller;
    /// <summary>
    /// The three arrays run parallel to the controller's parameter list: a parameter has the same
    /// index in each, and its type decides which slot counts. Triggers live in the bool array.
    /// </summary>
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private readonly Dictionary<string, int> _paramByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _paramByHash = new();
    private LayerState[] _layers = Array.Empty<LayerState>();
    /// <summary>
    /// Keys of messages already logged. Rebuilding does not clear it, so the same complaint is not
    /// repeated after a rebind or a new controller.
    /// </summary>
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private float _speed = 1f;
    /// <summary>
    /// False means that the next EnsureBuilt resets everything to defaults. OnDisable uses this to
    /// postpone the reset until the animator is next used.
    /// </summary>
    private bool _built;
    /// <summary>
    /// The path last handled by EnsureBuilt, compared with controllerPath to notice that scene data
    /// or code has changed it.
    /// </summary>
    private string _loadedPath = "";

    public AnimatorController? runtimeAnimatorController
    {
        get { EnsureBuilt(); return _controller; }
        // Assigning a controller resets parameters and layers at once. It leaves the loaded path
        // alone, so the assigned controller stays until controllerPath is changed to another
        // non-empty path.
        set
        {
            _controller = value;
            Build();
        }
    }

    /// <summary>Playback speed of the whole animator; 0 freezes it.</summary>
    public float speed
    {
        get => _speed;
        // Negative values are accepted and run time backwards. Infinity and NaN are refused
        // because they would spread into the layer times and never leave them.
        set
        {
            if (!float.IsFinite(value)) { Log.Warning($"{sceneObject.Path}: animator speed {value} ignored"); return; }
            _speed = value;
        }
    }

    public int layerCount { get { EnsureBuilt(); return _layers.Length; } }
    /// <summary>
    /// Does not trigger a build, so it counts the controller as last loaded, and gives 0 when there
    /// is none.
    /// </summary>
    public int parameterCount => _controller?.parameters.Count ?? 0;
    public IReadOnlyList<AnimatorControllerParameter> parameters => _controller?.parameters ?? (IReadOnlyList<AnimatorControllerParameter>)Array.Empty<AnimatorControllerParameter>();

    /// <summary>A stable hash of a parameter or state name (FNV-1a), for callers that cache them.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication must wrap modulo 2^32 and the cast must keep the bits, even in a
        // build with overflow checks. Results can therefore be negative. Whole UTF-16 units are
        // mixed in, so the result equals a byte-wise FNV-1a over UTF-8 only for ASCII names.
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name) { h ^= ch; h *= 16777619u; }
            return (int)h;
        }
    }

    // ---- lifecycle -----------------------------------------------------------------------

    protected internal override void OnCreate() => EnsureBuilt();

    /// <summary>
    /// Building comes first so that the system never evaluates an animator without its layers. A
    /// parameter set while the animator was disabled has already caused the rebuild, so it survives
    /// this call.
    /// </summary>
    protected internal override void OnEnable()
    {
        EnsureBuilt();
        engine.Module<AnimationSystem>().Register(this);
    }

    /// <summary>
    /// Tolerates a missing animation system. Nothing is reset here: clearing the flag makes the
    /// next access rebuild, and the last state stays readable for poses until then.
    /// </summary>
    protected internal override void OnDisable()
    {
        engine.GetModule<AnimationSystem>()?.Unregister(this);
        if (!keepAnimatorStateOnDisable) _built = false;
    }

    /// <summary>
    /// Cheap when nothing changed, which is why it can stand at the head of so many methods. A
    /// changed path loads its controller and resets; a cleared path keeps the present controller
    /// but still resets; a cleared built flag resets without loading again.
    /// </summary>
    private void EnsureBuilt()
    {
        // Scene data may set the path after the component was made: a new path loads anew.
        if (_built && controllerPath == _loadedPath) return;
        if (controllerPath != _loadedPath)
        {
            // Recorded before loading, so the same path is not loaded again on every following
            // call, whatever the load returned.
            _loadedPath = controllerPath;
            if (!string.IsNullOrEmpty(controllerPath)) _controller = AnimatorController.Load(controllerPath);
        }
        Build();
    }

    /// <summary>Back to the default states and parameter values.</summary>
    public void Rebind() => Build();

    /// <summary>
    /// Replaces the parameter arrays and layer records outright. A running cross-fade is dropped
    /// without exit calls, and the behaviour instances go with their LayerState, so new ones are
    /// made when the states are next entered. Without a controller it leaves empty arrays rather
    /// than null.
    /// </summary>
    private void Build()
    {
        _built = true;
        _paramByName.Clear();
        _paramByHash.Clear();
        var c = _controller;
        var ps = c?.parameters ?? new List<AnimatorControllerParameter>();
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        for (var i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            // Of two parameters with the same name, or the same hash, the later one wins the
            // lookup.
            _paramByName[p.name] = i;
            _paramByHash[p.nameHash] = i;
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            _bools[i] = p.defaultBool;
        }
        var layers = c?.layers ?? new List<AnimatorControllerLayer>();
        _layers = new LayerState[layers.Count];
        for (var i = 0; i < layers.Count; i++)
        {
            // The default state is only set here. Its enter call waits for the first step or the
            // first jump, whichever comes first, because the entered flag starts out false.
            _layers[i] = new LayerState(layers[i], i) { weight = layers[i].defaultWeight, current = layers[i].defaultState };
        }
    }

    // ---- parameters ----------------------------------------------------------------------

    private int Param(string name, AnimatorControllerParameterType type, bool triggerOrBool = false)
    {
        EnsureBuilt();
        if (!_paramByName.TryGetValue(name, out var i)) { Once($"param:{name}", $"{sceneObject.Path}: animator has no parameter \"{name}\""); return -1; }
        return Check(i, type, name, triggerOrBool);
    }

    /// <summary>
    /// Finding an index proves that a controller exists, since the lookup tables are filled only
    /// from one; hence the null-forgiving access below.
    /// </summary>
    private int Param(int hash, AnimatorControllerParameterType type, bool triggerOrBool = false)
    {
        EnsureBuilt();
        if (!_paramByHash.TryGetValue(hash, out var i)) { Once($"hash:{hash}", $"{sceneObject.Path}: animator has no parameter with hash {hash}"); return -1; }
        return Check(i, type, _controller!.parameters[i].name, triggerOrBool);
    }

    /// <summary>
    /// Returns the index if the type fits, otherwise logs and returns -1, which setters ignore and
    /// getters turn into 0 or false. The triggerOrBool flag is passed by GetBool alone, so a
    /// trigger can be read as a bool but not written through SetBool.
    /// </summary>
    private int Check(int i, AnimatorControllerParameterType type, string name, bool triggerOrBool)
    {
        var actual = _controller!.parameters[i].type;
        if (actual == type) return i;
        if (triggerOrBool && actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger) return i;
        Once($"type:{name}:{type}", $"{sceneObject.Path}: animator parameter \"{name}\" is a {actual}, not a {type}");
        return -1;
    }

    /// <summary>
    /// The name is resolved before the value is tested, so a wrong name is logged even when the
    /// value is not finite. A non-finite value is dropped and the old one stays.
    /// </summary>
    public void SetFloat(string name, float value) { var i = Param(name, AnimatorControllerParameterType.Float); if (i >= 0 && float.IsFinite(value)) _floats[i] = value; }
    public void SetFloat(int id, float value) { var i = Param(id, AnimatorControllerParameterType.Float); if (i >= 0 && float.IsFinite(value)) _floats[i] = value; }
    public float GetFloat(string name) { var i = Param(name, AnimatorControllerParameterType.Float); return i >= 0 ? _floats[i] : 0f; }
    public float GetFloat(int id) { var i = Param(id, AnimatorControllerParameterType.Float); return i >= 0 ? _floats[i] : 0f; }
    public void SetInteger(string name, int value) { var i = Param(name, AnimatorControllerParameterType.Int); if (i >= 0) _ints[i] = value; }
    public void SetInteger(int id, int value) { var i = Param(id, AnimatorControllerParameterType.Int); if (i >= 0) _ints[i] = value; }
    public int GetInteger(string name) { var i = Param(name, AnimatorControllerParameterType.Int); return i >= 0 ? _ints[i] : 0; }
    public int GetInteger(int id) { var i = Param(id, AnimatorControllerParameterType.Int); return i >= 0 ? _ints[i] : 0; }
    public void SetInt(string name, int value) => SetInteger(name, value);
    public int GetInt(string name) => GetInteger(name);
    public void SetBool(string name, bool value) { var i = Param(name, AnimatorControllerParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public void SetBool(int id, bool value) { var i = Param(id, AnimatorControllerParameterType.Bool); if (i >= 0) _bools[i] = value; }
    public bool GetBool(string name) { var i = Param(name, AnimatorControllerParameterType.Bool, true); return i >= 0 && _bools[i]; }
    public bool GetBool(int id) { var i = Param(id, AnimatorControllerParameterType.Bool, true); return i >= 0 && _bools[i]; }
    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) { var i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void SetTrigger(int id) { var i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = true; }
    public void ResetTrigger(string name) { var i = Param(name, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = false; }
    public void ResetTrigger(int id) { var i = Param(id, AnimatorControllerParameterType.Trigger); if (i >= 0) _bools[i] = false; }

    /// <summary>A float parameter without a log line when it is missing (poses read optional ones).</summary>
    public bool TryGetFloat(string name, out float value)
    {
        EnsureBuilt();
        value = 0f;
        if (!_paramByName.TryGetValue(name, out var i) || _controller!.parameters[i].type != AnimatorControllerParameterType.Float) return false;
        value = _floats[i];
        return true;
    }

    // ---- layers and states ---------------------------------------------------------------

    public string GetLayerName(int layer) => ValidLayer(layer) ? _layers[layer].data.name : "";
    /// <summary>
    /// Compares names exactly and returns the first match, or -1 without logging.
    /// </summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBuilt();
        for (var i = 0; i < _layers.Length; i++) if (_layers[i].data.name == layerName) return i;
        return -1;
    }
    /// <summary>
    /// The base layer counts as fully weighted whatever is stored for it; PoseLayer applies the
    /// same rule, so the two must change together.
    /// </summary>
    public float GetLayerWeight(int layer) => ValidLayer(layer) ? (layer == 0 ? 1f : _layers[layer].weight) : 0f;
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer) && float.IsFinite(weight)) _layers[layer].weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Guards access by layer number: it builds first, so the range is tested against the current
    /// layers, and logs a bad number once. Callers then return a neutral value.
    /// </summary>
    private bool ValidLayer(int layer)
    {
        EnsureBuilt();
        if (layer >= 0 && layer < _layers.Length) return true;
        Once($"layer:{layer}", $"{sceneObject.Path}: animator has no layer {layer}");
        return false;
    }

    /// <summary>
    /// During a cross-fade this still describes the state being left; the target becomes current
    /// when Finish runs.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = _layers[layer];
        return new AnimatorStateInfo(l.current, l.data.name, l.time, SpeedMultiplier(l.current));
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        var l = _layers[layer];
        return l.next == null ? default : new AnimatorStateInfo(l.next, l.data.name, l.nextTime, SpeedMultiplier(l.next));
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].next != null;

    /// <summary>How far the cross-fade into the next state has come, 0 to 1 (0 when none runs).</summary>
    public float GetTransitionProgress(int layer)
    {
        if (!ValidLayer(layer)) return 0f;
        var l = _layers[layer];
        // For example, 0.1 s into a fade of 0.25 s gives 0.4. The test for a zero duration
        // protects the division.
        return l.next == null ? 0f : l.duration <= 0f ? 1f : Math.Clamp(l.elapsed / l.duration, 0f, 1f);
    }

    /// <summary>The clips the layer plays now with their weights: one, or two during a cross-fade;
    /// none for a state without a clip.</summary>
    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layer)
    {
        if (!ValidLayer(layer)) return Array.Empty<AnimatorClipInfo>();
        var l = _layers[layer];
        var p = GetTransitionProgress(layer);
        var list = new List<AnimatorClipInfo>(2);
        // The two weights add up to 1, for instance 0.6 and 0.4 at progress 0.4. If one state has
        // no clip, the other keeps its own share and is not scaled up to 1.
        if (l.current?.clip != null) list.Add(new AnimatorClipInfo(l.current.clip, 1f - p));
        if (l.next?.clip != null) list.Add(new AnimatorClipInfo(l.next.clip, p));
        return list.ToArray();
    }

    /// <summary>
    /// Tests the range itself instead of calling ValidLayer, so asking about a missing layer logs
    /// nothing. Reading layerCount also builds the layers before they are indexed.
    /// </summary>
    public bool HasState(int layer, int stateHash) => layer >= 0 && layer < layerCount && _layers[layer].data.FindState(stateHash) != null;

    /// <summary>Jumps to a state now. Layer -1 takes the first layer that has it; without a time the
    /// state starts from 0, or carries on if it is already playing.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(stateName, null, layer, normalizedTime, fade: 0f, fixedTime: true);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Jump(null, stateNameHash, layer, normalizedTime, fade: 0f, fixedTime: true);

    /// <summary>Cross-fades into a state over a part of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Jump(stateName, null, layer, normalizedTimeOffset, normalizedTransitionDuration, fixedTime: false);

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Jump(stateName, null, layer, normalizedTimeOffset, fixedTransitionDuration, fixedTime: true);

    /// <summary>
    /// Shared by the Play and CrossFade methods; exactly one of name and hash is given. The first
    /// allowed layer that has the state takes the jump and ends the search, and only a search
    /// without any hit is logged.
    /// </summary>
    private void Jump(string? name, int? hash, int layer, float time, float fade, bool fixedTime)
    {
        EnsureBuilt();
        var label = name ?? $"#{hash}";
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var l = _layers[i];
            var state = name != null ? l.data.FindState(name) : l.data.FindState(hash!.Value);
            if (state == null) continue;
            if (!float.IsFinite(fade) || fade < 0f) fade = 0f;
            // StartTransition expects seconds. A relative fade is scaled by the length of the
            // state being left: 0.25 of a 2 s state becomes 0.5 s.
            var duration = fixedTime ? fade : fade * (l.current?.length ?? 1f);
            var start = float.IsFinite(time) ? time : 0f;
            // Negative infinity is the default that stands for no time given. Only then, without a
            // fade and with no transition running, is a state that already plays left alone; an
            // explicit time of 0 restarts it.
            if (float.IsNegativeInfinity(time) && fade == 0f && l.current == state && l.next == null) return;
            StartTransition(l, state, duration, start);
            return;
        }
        Once($"state:{label}:{layer}", layer >= 0 && layer < _layers.Length
            ? $"{sceneObject.Path}: animator layer {_layers[layer].data.name} has no state \"{label}\""
            : $"{sceneObject.Path}: animator has no state \"{label}\"" + (layer >= 0 ? $" on layer {layer}" : ""));
    }

    // ---- evaluation ----------------------------------------------------------------------

    internal void Evaluate(float deltaTime)
    {
        EnsureBuilt();
        var dt = deltaTime * _speed;
        for (var i = 0; i < _layers.Length; i++)
        {
            // Tested before each layer because an event receiver or behaviour called by the
            // previous layer may have disabled or destroyed this animator.
            if (isDestroyed || !isActiveAndEnabled) return;
            StepLayer(_layers[i], dt);
        }
    }

    /// <summary>
    /// Gives 1 when the state names no speed parameter or the controller does not have it, so a
    /// missing parameter leaves the speed unchanged.
    /// </summary>
    private float SpeedMultiplier(AnimatorState? s)
    {
        if (s?.speedParameter == null) return 1f;
        return _paramByName.TryGetValue(s.speedParameter, out var i) ? _floats[i] : 1f;
    }

    // Frame times do not add up to round numbers in floats; a pass of 60 frames of 1/60 s must
    // still reach 1. Events and exit times are read with this much slack, the same on both ends
    // of a frame's span, so nothing fires twice.
    private const float TimeSlack = 1e-4f;

    /// <summary>
    /// Converts seconds into normalized time, where 1 is one full pass. At speed 1 a frame of 1/60
    /// s moves a 2 s state on by about 0.0083. Time is not wrapped, so 2.5 means halfway through
    /// the third pass.
    /// </summary>
    private float Advance(AnimatorState s, float dt) => dt * s.speed * SpeedMultiplier(s) / s.length;

    /// <summary>
    /// One frame of one layer. The times before and after the advance form the span against which
    /// events and exit times are checked. While a cross-fade runs, both states advance and no
    /// transition is looked for; the fade has to finish first, unless a jump cuts it short.
    /// </summary>
    private void StepLayer(LayerState l, float dt)
    {
        if (l.current == null) return;
        if (!l.entered)
        {
            l.entered = true;
            Enter(l, l.current);
        }
        var prev = l.time;
        l.time += Advance(l.current, dt);
        FireEvents(l.current, prev, l.time);
        if (l.next != null)
        {
            var prevNext = l.nextTime;
            l.nextTime += Advance(l.next, dt);
            FireEvents(l.next, prevNext, l.nextTime);
            // The absolute value lets a fade finish even when the animator plays backwards. At
            // speed 0 the fade stands still together with the states.
            l.elapsed += MathF.Abs(dt);
            Update(l, l.current, l.time);
            Update(l, l.next, l.nextTime);
            // The small tolerance keeps rounding in the summed frame times from stretching the
            // fade by one more frame.
            if (l.elapsed >= l.duration - 1e-5f) Finish(l);
            return;
        }
        Update(l, l.current, l.time);
        var t = PickTransition(l, prev, l.time);
        if (t != null)
        {
            // Triggers are cleared only for the transition taken; those tested by a rejected one
            // stay set. It happens before the state change, so a trigger set again by an enter or
            // exit behaviour is not lost.
            ConsumeTriggers(t);
            StartTransition(l, t._destination!, t.duration, t.offset);
        }
    }

    /// <summary>
    /// Transitions from any state come before those of the current state, and within each list the
    /// first that passes wins, so list order is priority. Transitions without a resolved
    /// destination are skipped.
    /// </summary>
    private AnimatorStateTransition? PickTransition(LayerState l, float prev, float now)
    {
        foreach (var t in l.data.anyStateTransitions)
        {
            if (t._destination == null || (t._destination == l.current && !t.canTransitionToSelf)) continue;
            if (Passes(t, l.current!, prev, now)) return t;
        }
        foreach (var t in l.current!.transitions)
            if (t._destination != null && Passes(t, l.current, prev, now)) return t;
        return null;
    }

    /// <summary>
    /// The exit time, if used, and all conditions must hold together. With no conditions the exit
    /// time alone decides, and with neither the transition passes at once.
    /// </summary>
    private bool Passes(AnimatorStateTransition t, AnimatorState from, float prev, float now)
    {
        if (t.hasExitTime)
        {
            var e = t.exitTime;
            if (from.loop && e < 1f)
            {
                // Once per loop, as the playhead passes the exit time in that loop.
                if (now <= prev) return false;
                // Finds the first loop whose exit time still lies ahead of the frame's start. With
                // exit time 0.75 and a frame from 1.70 to 1.80, k is 1 and 1.75 is reached, so it
                // passes; in the next frame, from 1.80, k is 2 and 2.75 is still too far.
                var k = MathF.Max(0f, MathF.Floor(prev + TimeSlack - e) + 1f);
                if (k + e > now + TimeSlack) return false;
            }
            else if (now + TimeSlack < e) return false;
        }
        var conditions = t.conditions;
        for (var ci = 0; ci < conditions.Count; ci++)
        {
            var c = conditions[ci];
            // A condition on an unknown parameter blocks the transition instead of being ignored.
            if (!_paramByName.TryGetValue(c.parameter, out var i)) return false;
            var p = _controller!.parameters[i];
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => _bools[i],
                AnimatorConditionMode.IfNot => !_bools[i],
                AnimatorConditionMode.Greater => p.type == AnimatorControllerParameterType.Int ? _ints[i] > c.threshold : _floats[i] > c.threshold,
                AnimatorConditionMode.Less => p.type == AnimatorControllerParameterType.Int ? _ints[i] < c.threshold : _floats[i] < c.threshold,
                AnimatorConditionMode.Equals => _ints[i] == (int)c.threshold,
                AnimatorConditionMode.NotEqual => _ints[i] != (int)c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        // Indexed: a foreach over the read-only list would box its enumerator at every transition.
        var conditions = t.conditions;
        for (var ci = 0; ci < conditions.Count; ci++)
            if (_paramByName.TryGetValue(conditions[ci].parameter, out var i) && _controller!.parameters[i].type == AnimatorControllerParameterType.Trigger) _bools[i] = false;
    }

    /// <summary>
    /// Enters the target state, at once or through a cross-fade. An immediate change calls exit on
    /// the old state and then enter on the new one; a fade calls enter now and leaves the exit to
    /// Finish, so both states are active in between.
    /// </summary>
    private void StartTransition(LayerState l, AnimatorState to, float duration, float startTime)
    {
        // Before the first evaluation the default state has not been entered yet; enter it so
        // that its behaviours always see an enter before an exit.
        if (!l.entered) { l.entered = true; if (l.current != null) Enter(l, l.current); }
        // A transition already running ends where it is: its source is left for good.
        if (l.next != null) Finish(l);
        if (duration <= 0f || l.current == null)
        {
            var old = l.current;
            // The new state is in place before the callbacks run, so a behaviour that asks the
            // animator for its current state sees the target.
            l.current = to;
            l.time = startTime;
            if (old != null) Exit(l, old, l.time);
            Enter(l, to);
            return;
        }
        l.next = to;
        l.nextTime = startTime;
        l.elapsed = 0f;
        l.duration = duration;
        Enter(l, to);
    }

    /// <summary>
    /// Needs a next state. It moves the target and its time into the current slots and clears the
    /// fade before calling exit, so the exit behaviour sees a settled layer; the old state's own
    /// time is saved first to be reported to it.
    /// </summary>
    private void Finish(LayerState l)
    {
        var old = l.current!;
        var oldTime = l.time;
        l.current = l.next;
        l.time = l.nextTime;
        l.next = null;
        l.elapsed = l.duration = 0f;
        Exit(l, old, oldTime);
    }

    private void FireEvents(AnimatorState s, float prev, float now)
    {
        // Events fire only while time moves forward; a frozen or backward step fires none.
        if (s.events.Count == 0 || !(now > prev)) return;
        var events = s.events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (s.loop)
            {
                // Each loop fires each event once, as the playhead passes [prev, now).
                var k = MathF.Max(0f, MathF.Ceiling(prev + TimeSlack - e.time));
                // With an event at 0.5 and a frame from 2.45 to 2.55, k starts at 2 and 2.5 fires;
                // the next frame starts at k = 3. A long frame may cover several loops, and the
                // count of 64 bounds the work for each event.
                for (var n = 0; k + e.time < now + TimeSlack && n < 64; k++, n++)
                {
                    // Rounding in the ceiling could yield a moment just before the span, which
                    // belongs to the previous frame.
                    if (k + e.time < prev + TimeSlack) continue;
                    Send(e);
                    if (isDestroyed || !isActiveAndEnabled) return;
                }
            }
            else if (prev + TimeSlack <= e.time && e.time < now + TimeSlack)
            {
                Send(e);
                if (isDestroyed || !isActiveAndEnabled) return;
            }
        }
    }

    // Events fire for every walking character several times a second, so their receivers are
    // looked up once per component class and called without the allocations of a general message.
    private static readonly Dictionary<(Type, string, bool), (MethodBinding method, bool takesArgument)?> Receivers = new();
    /// <summary>
    /// Reused between lookups to save allocations; it is static and must be touched only while
    /// Receivers is locked.
    /// </summary>
    private static readonly List<MethodBinding> ReceiverScratch = new();

    /// <summary>
    /// Calls the event's method on each enabled component of the object that has one. An exception
    /// is logged and the remaining components still get the event; a receiver that throws counts as
    /// delivered.
    /// </summary>
    private void Send(AnimationEvent e)
    {
        var delivered = false;
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.isDestroyed || !c.enabled) continue;
            if (Receiver(c.GetType(), e) is not { } r) continue;
            delivered = true;
            try
            {
                if (r.takesArgument) r.method.Call(c, e.argument);
                else r.method.Call(c, null);
            }
            catch (Exception x) { Log.Exception(Bindings.Unwrap(x), $"{sceneObject.Path}: animation event {e.functionName}"); }
            if (isDestroyed) return;
        }
        if (!delivered) Once($"event:{e.functionName}", $"{sceneObject.Path}: animation event {e.functionName} has no receiver");
    }

    /// <summary>
    /// Picks the method for a component class. The first instance method that accepts the argument
    /// wins; otherwise the first without parameters is used and the argument is dropped. A failed
    /// search is cached as null too, so classes without a receiver are searched only once per key.
    /// </summary>
    private static (MethodBinding method, bool takesArgument)? Receiver(Type type, AnimationEvent e)
    {
        var key = (type, e.functionName, e.argument != null);
        lock (Receivers)
        {
            if (Receivers.TryGetValue(key, out var found)) return found;
            MethodBinding? none = null, one = null;
            ReceiverScratch.Clear();
            Bindings.CollectMethods(type, e.functionName, ReceiverScratch);
            foreach (var m in ReceiverScratch)
            {
                if (m.IsStatic) continue;
                if (m.Parameters.Length == 0) none ??= m;
                else if (e.argument != null && m.Accepts(e.argument)) { one = m; break; }
            }
            var chosen = one ?? none;
            found = chosen == null ? null : (chosen, chosen == one);
            Receivers[key] = found;
            return found;
        }
    }

    private enum Hook { Enter, Update, Exit }

    private void Enter(LayerState l, AnimatorState s) => Call(l, s, 0f, Hook.Enter);
    private void Update(LayerState l, AnimatorState s, float time) => Call(l, s, time, Hook.Update);
    private void Exit(LayerState l, AnimatorState s, float time) => Call(l, s, time, Hook.Exit);

    /// <summary>
    /// Leaves early for states without behaviours, the cheap path taken each frame. The info is
    /// made once, so the behaviours of one call see the same values, and an exception in one does
    /// not stop the others.
    /// </summary>
    private void Call(LayerState l, AnimatorState s, float time, Hook hook)
    {
        if (s.behaviours.Count == 0) return;
        var info = new AnimatorStateInfo(s, l.data.name, time, SpeedMultiplier(s));
        foreach (var b in l.Behaviours(s, this))
        {
            try
            {
                switch (hook)
                {
                    case Hook.Enter: b.OnStateEnter(this, info, l.index); break;
                    case Hook.Update: b.OnStateUpdate(this, info, l.index); break;
                    default: b.OnStateExit(this, info, l.index); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{sceneObject.Path}: state {s.name} {hook}"); }
        }
    }

    internal void Once(string key, string message)
    {
        if (_logged.Add(key)) Log.Error(message);
    }

    internal string Where => sceneObject.Path;

    /// <summary>
    /// The running state of one layer. Without a fade only current and time matter; next being
    /// non-null is the mark of a running fade, and nextTime, elapsed and duration then belong to
    /// it. State times are normalized, elapsed and duration are seconds.
    /// </summary>
    private sealed class LayerState(AnimatorControllerLayer data, int index)
    {
        public readonly AnimatorControllerLayer data = data;
        public readonly int index = index;
        public float weight;
        public AnimatorState? current, next;
        public float time, nextTime, elapsed, duration;
        public bool entered;
        private Dictionary<AnimatorState, StateMachineBehaviour[]>? _behaviours;

        /// <summary>
        /// Creates a state's behaviours on first use and keeps them for the life of this
        /// LayerState, so they can hold values between calls and are not shared with other
        /// animators or layers. Entries for which no behaviour results are dropped.
        /// </summary>
        public StateMachineBehaviour[] Behaviours(AnimatorState s, Animator owner)
        {
            if (s.behaviours.Count == 0) return Array.Empty<StateMachineBehaviour>();
            _behaviours ??= new();
            if (_behaviours.TryGetValue(s, out var list)) return list;
            list = s.behaviours.Select(entry => StateBehaviourTypes.Create(entry, $"{owner.Where} state {s.name}")).OfType<StateMachineBehaviour>().ToArray();
            _behaviours[s] = list;
            return list;
        }
    }

    // Poses read the layers without going through the logging front.
    internal int PoseLayerCount => _layers.Length;
    /// <summary>
    /// Does not build or check the range: the index must be below PoseLayerCount. Progress and
    /// weight follow the same rules as GetTransitionProgress and GetLayerWeight.
    /// </summary>
    internal (AnimatorState? current, float time, AnimatorState? next, float nextTime, float progress, float weight) PoseLayer(int i)
    {
        var l = _layers[i];
        var p = l.next == null ? 0f : l.duration <= 0f ? 1f : Math.Clamp(l.elapsed / l.duration, 0f, 1f);
        return (l.current, l.time, l.next, l.nextTime, p, i == 0 ? 1f : l.weight);
    }
}
