using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>
/// Collision geometry on a scene object. A collider with an enabled <see cref="RigidBody"/> on
/// its object or one of its parents becomes part of that body (at its offset from the body's
/// object); otherwise it is static scenery. Sizes are scaled by the object's lossy scale.
/// A trigger collider has no contact response and reports entered / staying / exited once per
/// physics step instead; a solid one reports <see cref="Component.OnCollided"/>.
/// </summary>
/// <remarks>
/// Changes (enabling, disabling, re-parenting, resizing) take effect at the start of the next
/// physics step or the next query, whichever comes first. Everything runs on the main thread.
/// </remarks>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Book-keeping owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal PhysicsBody? Entry;
    internal int Id;
    internal bool InPending;
    internal bool GeometryDirty;
    /// <summary>False while the collider is off but its built geometry is kept for a quick return.</summary>
    internal bool SimEnabled;
    /// <summary>The trigger flag the current geometry was built with.</summary>
    internal bool EffectiveTrigger;
    internal SceneObject? LastParent;
    internal Vector3 BuiltLocalPosition;
    internal Quaternion BuiltLocalRotation;
    internal Vector3 BuiltLocalScale;

    /// <summary>No contact response; reports trigger notifications instead.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>The owner's tag.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The owner's layer, which ray-cast layer masks test.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The rigid body this collider is part of, or null when it is static scenery.</summary>
    public RigidBody? AttachedRigidBody => Entry?.Component;

    /// <summary>Tells the world that size, centre or shape changed.</summary>
    protected void MarkGeometryDirty()
    {
        // Noted even while off, so a kept terrain rebuilds when it comes back.
        GeometryDirty = true;
        if (World != null && IsActiveAndEnabled) World.MarkColliderDirty(this);
    }

    /// <summary>Appends this collider's convex shapes, placed by <paramref name="pose"/> in the body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> output, in ShapePose pose);

    /// <summary>Triangle meshes are kept when switched off, because rebuilding a terrain is slow.</summary>
    internal virtual bool IsMesh => false;

    protected internal override void OnEnabled() => AttachedRuntime?.Physics.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    protected internal override void OnDestroyed() => World?.Unregister(this);

    private protected static Vector3 AbsScale(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private protected const float MinExtent = 1e-4f;

    /// <summary>
    /// Where the primitive lands in the body frame; false when it sits at the body origin
    /// unturned, so the bare (faster, exact ray-cast) primitive can be used.
    /// </summary>
    private protected static bool NeedsWrap(in ShapePose pose, Vector3 center, Quaternion localTurn, out Vector3 translation, out Quaternion rotation)
    {
        translation = pose.Position + Vector3.Transform(center * pose.Scale, pose.Rotation);
        rotation = Quaternion.Normalize(pose.Rotation * localTurn);
        return pose.ForceWrap || translation != Vector3.Zero || rotation != Quaternion.Identity;
    }

    private protected RigidBodyShape Wrap(RigidBodyShape inner, Vector3 translation, Quaternion rotation) =>
        new ColliderTransformedShape(this, inner, translation.ToJ(), rotation.ToJMatrix());
}

/// <summary>Where a collider sits in its body's frame when its shapes are built.</summary>
internal readonly struct ShapePose(Vector3 position, Quaternion rotation, Vector3 scale, bool forceWrap)
{
    public readonly Vector3 Position = position;
    public readonly Quaternion Rotation = rotation;
    public readonly Vector3 Scale = scale;
    /// <summary>Always wrap, so the body can later shift its shapes to the centre of mass.</summary>
    public readonly bool ForceWrap = forceWrap;
}
