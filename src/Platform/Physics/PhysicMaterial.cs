namespace QuietHalls.Platform;

public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface behaviour of a collider: how much it grips and how much it bounces. Two touching
/// surfaces combine their values by the stronger of their two combine rules
/// (Maximum over Multiply over Minimum over Average).</summary>
[SceneData]
public sealed class PhysicMaterial
{
    public string name = "Material";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) => this.name = name;

    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ca, PhysicMaterialCombine cb)
    {
        var mode = (PhysicMaterialCombine)Math.Max((int)ca, (int)cb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
