using System.Collections;

namespace QuietHalls.Platform;

/// <summary>The handle of a running timed routine; keep it to stop the routine or to wait for it.</summary>
public sealed class Routine : RoutineWait
{
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind _waitKind = WaitKind.Frame;
    internal double _wakeTime;
    internal Func<bool>? _condition;
    internal Routine? _awaited;
    internal int _lastStepFrame = -1;
    internal int _slot = -1;

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    /// <summary>The frame in which the routine resumed last.</summary>
    public int LastStepFrame => _lastStepFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal override WaitKind Kind => WaitKind.Routine;
}
