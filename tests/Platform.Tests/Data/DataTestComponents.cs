/*
 * Supplies component and data types whose fields and methods give scene loading something to fill,
 * reference and call. DataEverything gathers the field kinds, some with starting values that make
 * an assignment visible. DataHinge records the calls made on it, and its subclass lets a reference
 * by base type be tried.
 */
using System.Numerics;
using QuietHalls.Platform;
using Xunit;
using QuietHalls.Platform.Data;

namespace QuietHalls.Tests.Data;

/// <summary>
/// Wood is the default value, so only Metal or Glass shows that a field was really written.
/// </summary>
public enum DoorKind { Wood, Metal, Glass }

/// <summary>
/// Values are single bits and combine: Left with Top is 5.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

[SceneData]
public sealed class Dish
{
    public string name = "";
    public int calories;
    public Vector3 spot;
    public Transform? plate;
}

/// <summary>One field of every kind scene data can write.</summary>
public sealed class DataEverything : Component
{
    public bool flag;
    public int count;
    private float _speed = 1f;
    public long big;
    public double precise;
    public byte small;
    public string label = "default";
    /// <summary>
    /// Starts non-null so that a null written by the data can be told from a field left alone.
    /// </summary>
    public string? nothing = "was set";
    public DoorKind kind;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    /// <summary>
    /// The default Quaternion is all zeros, which is not a rotation, so identity is set explicitly.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color hexTint;
    public int? maybe;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public List<Dish> dishes = new();
    public Dish? single;
    public SceneObject? target;
    public Transform? anchor;
    public DataHinge? hinge;
    public Component? byName;
    public List<Transform> waypoints = new();
    public SceneEvent onOpen = new();
    public SceneEvent<float> onValue = new();
    public TextAsset? note;
    public Texture2D? picture;
    public int NextCount { get; set; }
    public float Speed => _speed;

    public bool createdWithFlag;
    /// <summary>
    /// Copies the flag at creation. It stays false if the field is filled only after OnCreate has
    /// run.
    /// </summary>
    protected override void OnCreate() => createdWithFlag = flag;
}

public class DataHinge : Component
{
    public float angle;
    public bool opened;
    public string said = "";
    public int hits;
    public SceneObject? owner;
    public void Open() => opened = true;
    public void SetOwner(SceneObject o) => owner = o;
    public void SetAngle(float a) => angle = a;
    public void Say(string text) => said = text;
    /// <summary>
    /// Adds up, so repeated calls show, unlike the setters above that keep the last value.
    /// </summary>
    public void Add(int n) => hits += n;
    /// <summary>
    /// The overload differs in argument count: Add(2, 3) adds 6, where Add(2) adds 2.
    /// </summary>
    public void Add(int n, int m) => hits += n * m;
}

/// <summary>Found by its own name and by its base class's.</summary>
public sealed class DataSpringHinge : DataHinge
{
    public float spring;
}

public sealed class DataPlain : Component { }
