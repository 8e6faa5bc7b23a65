using System.Collections;

namespace QuietHalls.Platform;

/// <summary>
/// The handle of a timed routine; keep it to stop the routine or to wait for it (yield it). A
/// handle stays true to its own routine: once that has ended the handle reports it as not
/// running and stopping it does nothing, even after the scheduler has reused its slot for
/// another routine.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly RoutineRun? _run;
    internal readonly int _generation;

    public Component Owner { get; }

    internal Routine(RoutineRun? run, Component owner)
    {
        _run = run;
        _generation = run?.generation ?? 0;
        Owner = owner;
    }

    /// <summary>The run behind the handle while it still belongs to this routine.</summary>
    internal RoutineRun? Run => _run != null && _run.generation == _generation ? _run : null;

    public bool IsRunning => Run is { IsRunning: true };
    /// <summary>The frame in which the routine resumed last (-1 once it has ended and its run is
    /// taken by another routine).</summary>
    public int LastStepFrame => Run?._lastStepFrame ?? -1;

    public bool Equals(Routine other) => _run == other._run && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_run, _generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>
/// The scheduler's record of a running routine. Records are reused: each reuse counts a new
/// generation, so handles of earlier routines no longer reach it.
/// </summary>
internal sealed class RoutineRun
{
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind _waitKind;
    internal double _wakeTime;
    internal Func<bool>? _condition;
    internal Routine _awaited;
    internal int _lastStepFrame;
    internal int _slot;
    internal int generation;

    public Component Owner { get; private set; } = null!;
    public bool IsRunning { get; internal set; }

    /// <summary>Takes on a new routine: a new generation, its body at the bottom of the stack.</summary>
    internal void Begin(Component owner, IEnumerator body)
    {
        generation++;
        Owner = owner;
        _stack.Clear();
        _stack.Push(body);
        _waitKind = WaitKind.Frame;
        _wakeTime = 0;
        _condition = null;
        _awaited = default;
        _lastStepFrame = -1;
        _slot = -1;
        IsRunning = true;
    }

    /// <summary>Lets go of what the ended routine referred to, so it can be collected.</summary>
    internal void Release()
    {
        // A kept record must not hold its last owner: that would keep a scene that was left alive.
        Owner = null!;
        _stack.Clear();
        _condition = null;
        _awaited = default;
    }

    public Routine Handle => new(this, Owner);
}
