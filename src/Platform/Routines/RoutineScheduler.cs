using System.Collections;

namespace QuietHalls.Platform;

/// <summary>
/// Runs timed routines. A routine runs synchronously up to its first wait when started, then
/// resumes at most once per frame in the phase its wait belongs to. Routines are resumed in the
/// order they were started; a routine started while the scheduler is resuming waits for the next
/// frame (or phase). An exception inside a routine is logged and ends that routine only.
/// The records of ended routines are kept and taken by routines started later, so starting one
/// makes no garbage beyond its body; a record goes back only once no routine is being resumed,
/// never while the code that ended it may still be running in it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<RoutineRun?> _routines = new();
    private readonly Stack<RoutineRun> _spare = new();
    private readonly List<RoutineRun> _ended = new();
    private int _busy; // resumes and starts in progress: ended records wait until none is
    private int _holes;
    private readonly Dictionary<Component, int> _perOwner = new(ReferenceEqualityComparer.Instance);

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _routines.Count - _holes;

    /// <summary>Routines more than run when a scene has just started that play may run at once.</summary>
    internal const int SpareRuns = 64;

    /// <summary>
    /// Makes room, once a scene has started, for more routines at once than are running then:
    /// records for them and room in the lists that keep them, so that a busier moment of play
    /// than any before makes no garbage.
    /// </summary>
    internal void Reserve()
    {
        // Every record comes back to the spare ones some time: room for all of them.
        _spare.EnsureCapacity(Math.Max(_spare.Count, SpareRuns) + Count + _ended.Count + SpareRuns);
        for (var i = _spare.Count; i < SpareRuns; i++) _spare.Push(new RoutineRun());
        _routines.EnsureCapacity(_routines.Count + 2 * SpareRuns);
        _ended.EnsureCapacity(SpareRuns);
        _perOwner.EnsureCapacity(_perOwner.Count + SpareRuns);
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.CanRunRoutines)
        {
            // Starting a routine on an inactive component does nothing but hand back a finished handle.
            Log.Warning($"Routine not started: {owner} is not active");
            return new Routine(null, owner);
        }
        var r = _spare.Count > 0 ? _spare.Pop() : new RoutineRun();
        r.Begin(owner, body);
        var handle = r.Handle;
        r._slot = _routines.Count;
        _routines.Add(r);
        _perOwner[owner] = _perOwner.GetValueOrDefault(owner) + 1;
        _busy++;
        try { Advance(r); }
        finally { LeaveBusy(); }
        // Started this frame: its next wait counts from this frame on (a record that ended at
        // once may already belong to another routine).
        if (handle.Run is { } still) still._lastStepFrame = _engine.FrameCount;
        return handle;
    }

    public void Stop(Routine routine)
    {
        if (routine.Run is { } r) Stop(r);
    }

    private void Stop(RoutineRun r)
    {
        if (!r.IsRunning) return;
        r.IsRunning = false;
        Remove(r);
        _ended.Add(r);
        if (_busy == 0) RecycleEnded();
    }

    private void LeaveBusy()
    {
        if (--_busy == 0 && _ended.Count > 0) RecycleEnded();
    }

    private void RecycleEnded()
    {
        foreach (var r in _ended)
        {
            r.Release();
            _spare.Push(r);
        }
        _ended.Clear();
    }

    public void StopAll(Component owner)
    {
        if (!_perOwner.ContainsKey(owner)) return;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r != null && r.Owner == owner) Stop(r);
        }
    }

    public bool HasAny(Component owner) => _perOwner.ContainsKey(owner);

    private void Remove(RoutineRun r)
    {
        if (r._slot >= 0 && r._slot < _routines.Count && _routines[r._slot] == r)
        {
            _routines[r._slot] = null;
            _holes++;
        }
        r._slot = -1;
        if (_perOwner.TryGetValue(r.Owner, out var n))
        {
            if (n <= 1) _perOwner.Remove(r.Owner);
            else _perOwner[r.Owner] = n - 1;
        }
    }

    /// <summary>Resumes routines waiting for the given phase.</summary>
    internal void Resume(ResumePhase phase)
    {
        var frame = _engine.FrameCount;
        var count = _routines.Count; // routines started during this pass wait for the next one
        _busy++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (r == null || !r.IsRunning) continue;
                if (!IsDue(r, phase, frame)) continue;
                r._lastStepFrame = frame;
                Advance(r);
            }
        }
        finally { LeaveBusy(); }
        if (_holes > 64 && _holes > _routines.Count / 2) Compact();
    }

    private bool IsDue(RoutineRun r, ResumePhase phase, int frame)
    {
        // Whatever it waits for, a routine resumes in the frame phase at most once a frame and
        // never in the frame it yielded in (a wait of 0 seconds lasts until the next frame).
        if (phase == ResumePhase.Frame && r._lastStepFrame == frame) return false;
        switch (r._waitKind)
        {
            case WaitKind.PhysicsStep:
                return phase == ResumePhase.PhysicsStep;
            case WaitKind.EndOfFrame:
                return phase == ResumePhase.EndOfFrame;
            case WaitKind.Frame:
                return phase == ResumePhase.Frame;
            case WaitKind.GameSeconds:
                return phase == ResumePhase.Frame && _engine.Clock.GameTime >= r._wakeTime;
            case WaitKind.RealSeconds:
                return phase == ResumePhase.Frame && _engine.Clock.RealTime >= r._wakeTime;
            case WaitKind.Until:
                return phase == ResumePhase.Frame && SafeCondition(r, expected: true);
            case WaitKind.While:
                return phase == ResumePhase.Frame && SafeCondition(r, expected: false);
            case WaitKind.Routine:
                return phase == ResumePhase.Frame && !r._awaited.IsRunning;
            default:
                return false;
        }
    }

    private bool SafeCondition(RoutineRun r, bool expected)
    {
        try { return r._condition!() == expected; }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine condition of {r.Owner}");
            Stop(r);
            return false;
        }
    }

    /// <summary>Runs the routine until its next wait, or to its end.</summary>
    private void Advance(RoutineRun r)
    {
        while (r.IsRunning)
        {
            var top = r._stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.Owner}");
                Stop(r);
                return;
            }
            if (!r.IsRunning) return; // stopped itself, or its owner was disabled, inside MoveNext
            if (!moved)
            {
                r._stack.Pop();
                if (r._stack.Count == 0) { Stop(r); return; }
                continue; // the nested routine ended: resume its parent at once
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case null:
                    r._waitKind = WaitKind.Frame;
                    return;
                case Routine other:
                    r._waitKind = WaitKind.Routine;
                    r._awaited = other;
                    if (!other.IsRunning) continue;
                    return;
                case RoutineWait w:
                    SetWait(r, w);
                    return;
                case IEnumerator nested:
                    r._stack.Push(nested);
                    continue;
                default:
                    r._waitKind = WaitKind.Frame;
                    return;
            }
        }
    }

    private void SetWait(RoutineRun r, RoutineWait w)
    {
        r._waitKind = w.Kind;
        switch (w)
        {
            case WaitForSeconds s:
                r._wakeTime = _engine.Clock.GameTime + s.Seconds;
                break;
            case WaitForRealSeconds s:
                r._wakeTime = _engine.Clock.RealTime + s.Seconds;
                break;
            case WaitUntil u:
                r._condition = u.Condition;
                break;
            case WaitWhile wh:
                r._condition = wh.Condition;
                break;
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r == null) continue;
            r._slot = write;
            _routines[write++] = r;
        }
        _routines.RemoveRange(write, _routines.Count - write);
        _holes = 0;
    }

    internal void Clear()
    {
        foreach (var r in _routines) if (r != null) { r.IsRunning = false; r.Release(); }
        _routines.Clear();
        _ended.Clear();
        _spare.Clear();
        _perOwner.Clear();
        _holes = 0;
    }
}

internal enum ResumePhase { PhysicsStep, Frame, EndOfFrame }
