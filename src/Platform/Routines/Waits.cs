namespace QuietHalls.Platform;

/// <summary>
/// What a timed routine may yield:
/// <list type="bullet">
/// <item><c>null</c> (or any unknown value): resume next frame, in the routines phase;</item>
/// <item><see cref="WaitForPhysicsStep"/>: resume after the next fixed physics step;</item>
/// <item><see cref="WaitForEndOfFrame"/>: resume at the end of this frame, after late updates;</item>
/// <item><see cref="WaitForSeconds"/>: seconds of game time (scaled; a time scale of 0 holds it);</item>
/// <item><see cref="WaitForRealSeconds"/>: seconds of real time, whatever the time scale;</item>
/// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: checked once per frame;</item>
/// <item>a <see cref="Routine"/>: resume when that routine has finished;</item>
/// <item>an <see cref="System.Collections.IEnumerator"/>: run it as a nested routine, then resume.</item>
/// </list>
/// </summary>
public abstract class RoutineWait
{
    internal abstract WaitKind Kind { get; }
}

internal enum WaitKind { Frame, PhysicsStep, EndOfFrame, GameSeconds, RealSeconds, Until, While, Routine }

public sealed class WaitForPhysicsStep : RoutineWait
{
    public static readonly WaitForPhysicsStep Instance = new();
    internal override WaitKind Kind => WaitKind.PhysicsStep;
}

public sealed class WaitForEndOfFrame : RoutineWait
{
    public static readonly WaitForEndOfFrame Instance = new();
    internal override WaitKind Kind => WaitKind.EndOfFrame;
}

public sealed class WaitForSeconds : RoutineWait
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
    internal override WaitKind Kind => WaitKind.GameSeconds;
}

public sealed class WaitForRealSeconds : RoutineWait
{
    public float Seconds { get; }
    public WaitForRealSeconds(float seconds) => Seconds = seconds;
    internal override WaitKind Kind => WaitKind.RealSeconds;
}

public sealed class WaitUntil : RoutineWait
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) => Condition = condition;
    internal override WaitKind Kind => WaitKind.Until;
}

public sealed class WaitWhile : RoutineWait
{
    public Func<bool> Condition { get; }
    public WaitWhile(Func<bool> condition) => Condition = condition;
    internal override WaitKind Kind => WaitKind.While;
}
