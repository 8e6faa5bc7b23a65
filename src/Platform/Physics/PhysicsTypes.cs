using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>Whether a query sees trigger colliders. UseGlobal follows <see cref="Physics.queriesHitTriggers"/>.</summary>
public enum QueryTriggerInteraction { UseGlobal, Ignore, Collide }

public enum ForceMode
{
    /// <summary>Continuous force in newtons, scaled by the step and the mass.</summary>
    Force,
    /// <summary>Continuous acceleration, scaled by the step, ignoring mass.</summary>
    Acceleration,
    /// <summary>Instant kick, divided by the mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Swept against everything so fast small items cannot pass through thin walls.</summary>
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Which sides of a character capsule touched something during a move.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>What a ray or sphere cast found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>Where on the surface, 0..1 across each face of a box (see the box collider) and
    /// across a quad; zero on round shapes.</summary>
    public Vector2 textureCoord;
    /// <summary>Which box of a static box set was hit; 0 for single shapes.</summary>
    public int shapeIndex;
    public Collider collider;

    public readonly SceneObject sceneObject => collider.sceneObject;
    public readonly Transform transform => collider.transform;
    public readonly RigidBody? rigidbody => collider.attachedRigidbody;
}
