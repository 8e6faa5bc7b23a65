using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>What a collision callback is told about the other side of a contact. The physics
/// world reuses one instance per contact and side: read it in the callback, do not keep it.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    public RigidBody? rigidbody => collider.attachedRigidbody;
    /// <summary>Velocity of this side relative to the other at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public Vector3 point { get; internal set; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 normal { get; internal set; }

    public Collision() { }

    public Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        collider = other;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }
}
