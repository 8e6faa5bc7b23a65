namespace QuietHalls.Platform.Data;

/// <summary>A field or settable property that scene data may write, found by its exact name in
/// the generated bindings of the class and its bases.</summary>
public sealed class SceneMember
{
    private readonly MemberBinding _binding;
    public string Name => _binding.Name;
    public Type Type => _binding.Type;

    private SceneMember(MemberBinding b) => _binding = b;

    public void Set(object target, object? value) => _binding.Set!(target, value);

    public object? Get(object target) => _binding.Get(target);

    private static readonly Dictionary<MemberBinding, SceneMember> Wrappers = new(ReferenceEqualityComparer.Instance);

    /// <summary>The member of that name on the type or a base type (the engine's own base class
    /// offers only <c>enabled</c>). Fields win over properties of the same name.</summary>
    public static SceneMember? Find(Type type, string name)
    {
        var b = Bindings.FindSceneMember(type, name);
        if (b?.Set == null) return null;
        lock (Wrappers)
        {
            if (!Wrappers.TryGetValue(b, out var m)) Wrappers[b] = m = new SceneMember(b);
            return m;
        }
    }
}
