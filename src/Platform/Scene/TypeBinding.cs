namespace QuietHalls.Platform;

/// <summary>
/// What scene data and messages may reach of one class, written out at compile time by the
/// component-binding generator (src/Generators) for every component, state behaviour and
/// [SceneData] record of an assembly: how to make one, its declared fields and settable
/// properties, its declared operations, and which per-frame hooks it overrides. Members of base
/// classes live in the bases' own bindings; lookups walk the class chain as scene data expects
/// (the most derived class first).
/// </summary>
public sealed class TypeBinding
{
    public required Type Type { get; init; }
    /// <summary>Makes an instance with the parameterless constructor; null for abstract classes.</summary>
    public Func<object>? Create { get; init; }
    public MemberBinding[] Members { get; init; } = [];
    public MethodBinding[] Methods { get; init; } = [];
    public HookFlags Hooks { get; init; }
}

[Flags]
public enum HookFlags
{
    None = 0,
    Update = 1,
    PhysicsStep = 2,
    LateUpdate = 4,
    All = Update | PhysicsStep | LateUpdate,
}

/// <summary>A declared field or property.</summary>
public sealed class MemberBinding
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public bool IsField { get; init; }
    public bool IsPublic { get; init; }
    /// <summary>Scene data may write it: a field that is not a constant or a compiler's backing
    /// field, or a property with a setter.</summary>
    public bool SceneSettable { get; init; }
    public required Func<object, object?> Get { get; init; }
    public Action<object, object?>? Set { get; init; }
}

public readonly record struct ParameterBinding(Type Type, bool HasDefault, object? Default);

/// <summary>A declared operation, with calls that take no array for the common shapes.</summary>
public sealed class MethodBinding
{
    public required string Name { get; init; }
    public bool IsStatic { get; init; }
    public ParameterBinding[] Parameters { get; init; } = [];
    /// <summary>Any arity: the receiver (null for a static one) and the arguments.</summary>
    public required Func<object?, object?[], object?> Invoke { get; init; }
    /// <summary>Set for an operation without parameters.</summary>
    public Action<object?>? Invoke0 { get; init; }
    /// <summary>Set for an operation of one parameter.</summary>
    public Action<object?, object?>? Invoke1 { get; init; }

    public bool Accepts(object? argument) =>
        Parameters.Length == 1 && (argument == null ? !Parameters[0].Type.IsValueType : Parameters[0].Type.IsInstanceOfType(argument));

    public void Call(object? receiver, object? argument)
    {
        if (Parameters.Length == 0) { if (Invoke0 != null) Invoke0(receiver); else Invoke(receiver, []); }
        else if (Invoke1 != null) Invoke1(receiver, argument);
        else Invoke(receiver, [argument]);
    }
}
