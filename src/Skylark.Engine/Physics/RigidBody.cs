using System.Numerics;
using Jitter2.Dynamics;

namespace Skylark.Engine.Physics;

/// <summary>
/// One simulated body on a scene object. Drag coefficients damp velocity each step by
/// coefficient × step length; forces and torques are world-space and continuous (force × step
/// changes momentum within the step they are added in). Reads give the state after the last step.
/// </summary>
/// <remarks>
/// Colliders on this object and on its children (down to the next rigid body) make up its
/// shape. Setting the transform (or <see cref="Position"/>/<see cref="Rotation"/>) teleports
/// the body at the start of the next step, keeping its velocity. Forces added during a step's
/// OnPhysicsStep act in that step and are then cleared. A kinematic body is moved only by game
/// code: forces, gravity and velocity writes are ignored, and <see cref="MovePosition"/> sweeps it
/// so it pushes what it meets. Main thread only.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private FreezeAxes _constraints;
    private bool _continuous = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _explicitCenterOfMass;
    private Vector3? _inertia;

    // Book-keeping owned by PhysicsWorld.
    internal PhysicsWorld? World;
    internal PhysicsBody? Entry;
    internal bool InPending;
    internal Vector3 Force;
    internal Vector3 Torque;

    /// <summary>Continuous force added since the last world step (cleared by the step).</summary>
    public Vector3 AccumulatedForce => Force;
    /// <summary>Continuous torque added since the last world step (cleared by the step).</summary>
    public Vector3 AccumulatedTorque => Torque;
    internal bool HasForces;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget = Quaternion.Identity;

    /// <summary>Mass in kilograms; the inertia keeps the shape of the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value)) return;
            value = MathF.Max(value, 1e-6f);
            if (_mass == value) return;
            float old = _mass;
            _mass = value;
            World?.OnMassChanged(this, old);
        }
    }

    /// <summary>
    /// Principal moments of inertia about the body's own x, y and z axes (kg·m²), kept as set
    /// when the mass changes; null (the default) takes the colliders' shape scaled to the mass.
    /// A value that is not finite and positive on every axis is ignored.
    /// </summary>
    public Vector3? Inertia
    {
        get => _inertia;
        set
        {
            if (value is { } v && !(v.X > 0 && v.Y > 0 && v.Z > 0 && JConvert.IsFinite(v))) return;
            if (_inertia == value) return;
            _inertia = value;
            World?.OnShapeChanged(this);
        }
    }

    /// <summary>Linear drag: each step the velocity is multiplied by max(0, 1 − Drag × step).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, applied to the angular velocity the same way as <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Held in place (moved only by game code) instead of simulated. Switching clears the velocity.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            HasMoveTarget = HasRotationTarget = false;
            World?.OnMotionChanged(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public FreezeAxes Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            World?.OnMotionChanged(this);
        }
    }

    /// <summary>Sweeps the body between steps so that it cannot pass through thin geometry at speed.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            World?.OnMotionChanged(this);
        }
    }

    /// <summary>World-space velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Entry != null ? Entry.Body.Velocity.ToN() : _velocity;
        set
        {
            if (!JConvert.IsFinite(value) || _kinematic) return;
            // An awake body takes the value straight into its data: the setter would restart
            // its rest timer, so a body whose velocity game code rewrites every step (a plane's
            // flight model) could never come to rest.
            if (Entry != null && Entry.Body.IsActive) Entry.Body.Data.Velocity = value.ToJ();
            else if (Entry != null) Entry.Body.Velocity = value.ToJ();
            else _velocity = value;
        }
    }

    /// <summary>World-space angular velocity, radians per second about the axis it points along.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry != null ? Entry.Body.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JConvert.IsFinite(value) || _kinematic) return;
            if (Entry != null) Entry.Body.AngularVelocity = value.ToJ();
            else _angularVelocity = value;
        }
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>
    /// Centre of mass in the body's own frame (its object's rotation, unscaled). Worked out
    /// from the solid colliders' volumes unless set; <see cref="ResetCenterOfMass"/> goes back.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _explicitCenterOfMass ?? Entry?.AutoCenterOfMass ?? Vector3.Zero;
        set
        {
            if (!JConvert.IsFinite(value)) return;
            _explicitCenterOfMass = value;
            World?.OnShapeChanged(this);
        }
    }

    internal Vector3? ExplicitCenterOfMass => _explicitCenterOfMass;

    public void ResetCenterOfMass()
    {
        _explicitCenterOfMass = null;
        World?.OnShapeChanged(this);
    }

    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>Resting bodies sleep until something touches, moves or pushes them.</summary>
    public bool IsSleeping => Entry != null && !Entry.Body.IsActive;

    public void WakeUp() => Entry?.Body.SetActivationState(true);

    /// <summary>Adds a continuous world-space force at the centre of mass for the coming step.</summary>
    public void AddForce(Vector3 worldForce)
    {
        // A zero force must not wake a parked body that its flight code pushes every step.
        if (worldForce == Vector3.Zero || !JConvert.IsFinite(worldForce)) return;
        Force += worldForce;
        HasForces = true;
    }

    /// <summary>Adds a continuous world-space force acting at a world point (so it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 worldForce, Vector3 worldPoint)
    {
        if (worldForce == Vector3.Zero || !JConvert.IsFinite(worldForce) || !JConvert.IsFinite(worldPoint)) return;
        Force += worldForce;
        Torque += Vector3.Cross(worldPoint - WorldCenterOfMass, worldForce);
        HasForces = true;
    }

    /// <summary>Adds a continuous world-space torque for the coming step.</summary>
    public void AddTorque(Vector3 worldTorque)
    {
        if (worldTorque == Vector3.Zero || !JConvert.IsFinite(worldTorque)) return;
        Torque += worldTorque;
        HasForces = true;
    }

    /// <summary>Changes momentum at once by a world-space impulse at the centre of mass.</summary>
    public void AddImpulse(Vector3 worldImpulse)
    {
        if (!JConvert.IsFinite(worldImpulse) || _kinematic) return;
        if (Entry != null)
        {
            var j = worldImpulse.ToJ();
            Entry.Body.ApplyImpulse(j);
        }
        else _velocity += worldImpulse / _mass;
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Moves the body to a position by the end of the next step. A kinematic body travels there
    /// (pushing what it meets); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 p)
    {
        if (!JConvert.IsFinite(p)) return;
        if (_kinematic && Entry != null) { MoveTarget = p; HasMoveTarget = true; }
        else Position = p;
    }

    /// <summary>Turns the body to an orientation by the end of the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        if (!float.IsFinite(q.W)) return;
        if (_kinematic && Entry != null) { RotationTarget = q; HasRotationTarget = true; }
        else Rotation = q;
    }

    /// <summary>Velocity held while no simulated body exists yet; consumed when it is created.</summary>
    internal void TakeHeldVelocity(out Vector3 linear, out Vector3 angular)
    {
        linear = _velocity;
        angular = _angularVelocity;
        _velocity = _angularVelocity = Vector3.Zero;
    }

    internal void ClearForces()
    {
        Force = Torque = Vector3.Zero;
        HasForces = false;
    }

    internal MotionAxes AllowedMotion()
    {
        var m = MotionAxes.All;
        if ((_constraints & FreezeAxes.PositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((_constraints & FreezeAxes.PositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((_constraints & FreezeAxes.PositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((_constraints & FreezeAxes.RotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((_constraints & FreezeAxes.RotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((_constraints & FreezeAxes.RotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    protected internal override void OnEnabled() => AttachedRuntime?.Physics.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    protected internal override void OnDestroyed() => World?.Unregister(this);
}
