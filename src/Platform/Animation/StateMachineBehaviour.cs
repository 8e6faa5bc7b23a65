using System.Globalization;

namespace QuietHalls.Platform;

/// <summary>
/// Code attached to an animator state in data. Each animator makes its own instance per state
/// (with the fields the data sets), calls <see cref="OnStateEnter"/> when the state starts,
/// <see cref="OnStateUpdate"/> on each evaluation while it plays, and <see cref="OnStateExit"/>
/// when it has been left (at the end of the cross-fade out of it).
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>Makes state behaviours named in animator files from their generated bindings.</summary>
internal static class StateBehaviourTypes
{
    public static Type? Resolve(string className) => ComponentTypes.ResolveBehaviour(className);

    /// <summary>Makes an instance and sets its fields; null (with log lines) when that fails.</summary>
    public static StateMachineBehaviour? Create(StateBehaviourEntry entry, string where)
    {
        var type = Resolve(entry.className);
        if (type == null) { Log.Error($"{where}: state behaviour class {entry.className} does not exist (line {entry.line})"); return null; }
        StateMachineBehaviour instance;
        try { instance = (StateMachineBehaviour)Bindings.Create(type)!; }
        catch (Exception e) { Log.Exception(e, $"{where}: creating {entry.className}"); return null; }
        foreach (var (field, text) in entry.fields)
        {
            var member = Bindings.FindSceneMember(type, field);
            if (member?.Set == null) { Log.Error($"{where}: {entry.className} has no field {field} (line {entry.line})"); continue; }
            if (!TryConvert(text, member.Type, out var value)) { Log.Error($"{where}: {entry.className}.{field}: \"{text}\" is not a {member.Type.Name} (line {entry.line})"); continue; }
            member.Set(instance, value);
        }
        return instance;
    }

    private static bool TryConvert(string text, Type t, out object? value)
    {
        value = null;
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) { value = i; return true; }
        if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) { value = f; return true; }
        if (t.IsEnum && Enum.TryParse(t, text, true, out var e)) { value = e; return true; }
        return false;
    }
}
