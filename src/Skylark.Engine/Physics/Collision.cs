using System.Numerics;

namespace Skylark.Engine.Physics;

/// <summary>
/// A solid contact that began in the last physics step, as seen by one of the two objects:
/// <see cref="Collider"/> is the other object's collider.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; internal set; }

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's rigid body, or null when it is static scenery.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>A world point where the two touch.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>This body's velocity minus the other's, just before they met.</summary>
    public Vector3 RelativeVelocity { get; }
}
