using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// Many boxes of level geometry in one component (walls, floors, shelves of a whole wing): each box
/// is its own shape in the static tree, so a building costs one object instead of thousands.
/// Boxes are given in the object's local space. Hits report which box through <c>shapeIndex</c>.
/// </summary>
public sealed class StaticBoxSet : Collider
{
    /// <summary>One box of the set, in the owner's local space (rotation as Euler angles in scene data).</summary>
    [SceneData]
    public readonly record struct Box(Vector3 center, Vector3 size, Quaternion rotation)
    {
        public Box(Vector3 center, Vector3 size) : this(center, size, Quaternion.Identity) { }
    }

    private List<Box> _boxes = new();

    /// <summary>The boxes; assigning replaces them all (scene data writes the whole list).</summary>
    public List<Box> boxes
    {
        get => _boxes;
        set => SetBoxes(value ?? new List<Box>());
    }

    internal override int ShapeCount => _boxes.Count;

    public void AddBox(Vector3 center, Vector3 size) => AddBox(new Box(center, size));

    public void AddBox(Box box)
    {
        _boxes.Add(box);
        Changed();
    }

    public void SetBoxes(IEnumerable<Box> boxes)
    {
        _boxes = new List<Box>(boxes);
        Changed();
    }

    public void ClearBoxes()
    {
        _boxes.Clear();
        Changed();
    }

    private void Changed()
    {
        ShapeChanged();
        _world?.ShapesChanged(this);
    }

    internal override bool BuildShape(int index, Transform t, out WorldShape shape, out string? problem)
    {
        var b = _boxes[index];
        var half = Vector3.Abs(b.size * t.lossyScale) * 0.5f;
        var rot = b.rotation.LengthSquared() > 1e-9f ? Quaternion.Normalize(b.rotation) : Quaternion.Identity;
        shape = WorldShape.Box(t.TransformPoint(b.center), t.rotation * rot, half);
        problem = BadSize(half.X) || BadSize(half.Y) || BadSize(half.Z) ? $"a zero-size or invalid box {b.size} (box {index})" : null;
        return problem == null;
    }

    private protected override void OnColliderCloned() => _boxes = new List<Box>(_boxes);
}
