using System.Numerics;

namespace Skylark.Engine.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit (for a sphere cast, on the collider's surface).</summary>
    public Vector3 Point;
    /// <summary>Unit surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal;
    /// <summary>Metres travelled along the (normalised) direction.</summary>
    public float Distance;
    public Collider? Collider;

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;
}
