using System.Numerics;

namespace Skylark.Engine.Physics;

/// <summary>
/// A solid contact that began in the last physics step, as seen by one of the two objects:
/// <see cref="Collider"/> is the other object's collider.
/// </summary>
/// <remarks>
/// PERF: the world hands the same instance to every <see cref="Component.OnCollided"/> call,
/// refilled each time, so contacts allocate nothing. It is valid during the call only: copy
/// the values you need to keep.
/// </remarks>
public sealed class Collision
{
    internal Collision() { }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's rigid body, or null when it is static scenery.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>A world point where the two touch.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>This body's velocity minus the other's, just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    internal Collision Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        return this;
    }
}
