using System.Collections;

namespace QuietHalls.Platform;

/// <summary>
/// The body of a timed routine that a component makes once and starts again and again, so that
/// starting it makes no garbage. Where an iterator method would run up to a <c>yield return</c>,
/// <see cref="Step"/> runs the code between two waits and hands back the wait after it; the
/// routine's state lives in the body's fields, set before each start. Keep the bodies of one kind
/// in a <see cref="RoutineBodies{T}"/>, which hands out one that no running routine uses.
/// </summary>
public abstract class RoutineBody : IEnumerator
{
    /// <summary>Handed back by <see cref="Step"/> to end the routine.</summary>
    protected static readonly object End = new();

    private int _next;
    private object? _current;
    private bool _stepping;
    private Routine _run;

    /// <summary>True while a routine runs this body.</summary>
    public bool IsRunning => _run.IsRunning;

    /// <summary>Neither running nor inside one of its steps (a step may start another routine
    /// of the same kind; that one needs a body of its own).</summary>
    internal bool IsFree => !_stepping && !_run.IsRunning;

    /// <summary>Runs the code up to the next wait and returns that wait (what a routine may
    /// yield), or <see cref="End"/>. <paramref name="step"/> counts from 0 at each start.</summary>
    protected abstract object? Step(int step);

    protected Routine Begin(Component owner)
    {
        _next = 0;
        _current = null;
        _run = default;
        _run = owner.StartRoutine(this);
        return _run;
    }

    public bool MoveNext()
    {
        _stepping = true;
        try
        {
            var wait = Step(_next++);
            if (ReferenceEquals(wait, End)) { _current = null; return false; }
            _current = wait;
            return true;
        }
        finally { _stepping = false; }
    }

    public object? Current => _current;

    public void Reset() => _next = 0;
}

/// <summary>A reusable routine body of one component type; <see cref="Owner"/> is the component it
/// was last started on.</summary>
public abstract class RoutineBody<TOwner> : RoutineBody where TOwner : Component
{
    protected TOwner Owner { get; private set; } = null!;

    /// <summary>Starts the body from its first step on <paramref name="owner"/>; it runs at once up to its first wait.</summary>
    public Routine Start(TOwner owner)
    {
        Owner = owner;
        return Begin(owner);
    }
}

/// <summary>
/// A component's bodies of one kind: <see cref="Take"/> hands out one that no routine is running,
/// and makes a new one only when all are busy (the same routine running twice at once), so a
/// routine started again and again keeps reusing the same few. The first body is made with the
/// component, so even the first start makes no garbage during play.
/// </summary>
public sealed class RoutineBodies<T> where T : RoutineBody, new()
{
    private readonly List<T> _bodies = new(1) { new T() };

    public T Take()
    {
        foreach (var b in _bodies)
            if (b.IsFree) return b;
        var made = new T();
        _bodies.Add(made);
        return made;
    }
}
