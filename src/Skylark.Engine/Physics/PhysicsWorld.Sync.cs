using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skylark.Engine.Physics;

// Keeping the simulation in step with the scene: which bodies and shapes exist, and where.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Queue entries carry no operation. What happens to each is decided at Flush time from the
    /// component's state then, so an enable followed by a disable before the next flush costs
    /// nothing.
    /// </summary>
    private readonly List<RigidBody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<WheelCollider> _pendingWheels = new();
    private readonly List<PhysicsBody> _dirty = new();
    /// <summary>
    /// Scratch lists shared by all rebuilds to avoid allocating. Rebuild clears them on entry as
    /// well as on exit, because a rebuild that throws leaves them filled.
    /// </summary>
    private readonly List<RigidBodyShape> _solidScratch = new();
    private readonly List<RigidBodyShape> _extraScratch = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private bool _triggerShapesDirty;

    /// <summary>How many times a body's shapes were built, for tests that check nothing is rebuilt needlessly.</summary>
    internal int RebuildCount { get; private set; }

    /// <summary>
    /// False after disposal, so a late Flush returns before EnsureWorld, which would throw. Step
    /// also uses it to avoid creating a world for a scene without physics.
    /// </summary>
    private bool HasPending => !_disposed && (_pendingBodies.Count > 0 || _pendingColliders.Count > 0 || _pendingWheels.Count > 0 || _dirty.Count > 0);

    // ---- Called from component lifecycle callbacks ------------------------------------------

    internal void Register(RigidBody rb)
    {
        rb.World = this;
        QueueBody(rb);
    }

    /// <summary>
    /// Same queueing as Register: by the time Flush runs, IsLive tells whether the body is to be
    /// created or removed.
    /// </summary>
    internal void Unregister(RigidBody rb) => QueueBody(rb);

    internal void Register(Collider c)
    {
        // Ids start at 1, with 0 meaning unassigned, and a collider keeps its id when it is
        // disabled and enabled again.
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.World = this;
        QueueCollider(c);
    }

    internal void Unregister(Collider c) => QueueCollider(c);

    internal void MarkColliderDirty(Collider c)
    {
        // Set before queueing so it sticks even if the collider is already queued. Resolve reads
        // it, and Track clears it once the shapes are built.
        c.GeometryDirty = true;
        QueueCollider(c);
    }

    internal void Register(WheelCollider w)
    {
        w.World = this;
        QueueWheel(w);
    }

    internal void Unregister(WheelCollider w) => QueueWheel(w);

    internal void OnShapeChanged(RigidBody rb)
    {
        // With no entry there is nothing to rebuild, since CreateBodyEntry marks a new body dirty
        // anyway.
        if (rb.Entry != null) MarkDirty(rb.Entry);
    }

    internal void OnMassChanged(RigidBody rb, float oldMass)
    {
        var e = rb.Entry;
        if (e == null) return;
        // An inertia set by the game is absolute, so it is reapplied unchanged with the new mass
        // instead of being scaled.
        if (rb.Inertia is { } set)
        {
            e.Body.SetMassInertia(Diagonal(set), rb.Mass);
            return;
        }
        // Keep the inertia's shape and scale it with the mass, rather than rebuilding the shapes.
        var inv = e.Body.InverseInertia;
        // Inertia grows with mass, so its inverse shrinks by old over new: going from mass 2 to 4
        // multiplies the inverse by 0.5. The new mass must be non-zero here, as it is a divisor.
        var scaled = Jitter2.LinearMath.JSymmetricMatrix.Multiply(inv, oldMass / rb.Mass);
        e.Body.SetMassInertia(scaled, 1f / rb.Mass, setAsInverse: true);
    }

    internal void OnMotionChanged(RigidBody rb)
    {
        var e = rb.Entry;
        if (e == null) return;
        ApplyMotion(e.Body, rb);
    }

    private static void ApplyMotion(JBody jb, RigidBody rb)
    {
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Velocity is dropped only when the type really changes, so altering the allowed motion or
        // the continuous collision setting leaves a moving body moving.
        if (jb.MotionType != type)
        {
            jb.MotionType = type;
            jb.Velocity = Jitter2.LinearMath.JVector.Zero;
            jb.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
        jb.AllowedMotion = rb.AllowedMotion();
        // Continuous collision is switched per step by speed (see SyncTransforms).
        if (rb.IsKinematic || !rb.ContinuousCollision) jb.EnableCcd = false;
        // A sleeping body would not respond to its new settings until something else woke it.
        jb.SetActivationState(true);
    }

    private void QueueBody(RigidBody rb)
    {
        // InPending mirrors membership of the queue, which makes the duplicate check constant
        // time. Flush resets it when it handles the entry.
        if (rb.InPending) return;
        rb.InPending = true;
        _pendingBodies.Add(rb);
    }

    private void QueueCollider(Collider c)
    {
        if (c.InPending) return;
        c.InPending = true;
        _pendingColliders.Add(c);
    }

    private void QueueWheel(WheelCollider w)
    {
        if (w.InPending) return;
        w.InPending = true;
        _pendingWheels.Add(w);
    }

    private void MarkDirty(PhysicsBody e)
    {
        // ShapesDirty plays the same part for the dirty list: several collider changes on one body
        // in a flush lead to a single rebuild.
        if (e.ShapesDirty) return;
        e.ShapesDirty = true;
        _dirty.Add(e);
    }

    private static bool IsLive(Component c) => c.IsActiveAndEnabled && !c.IsDestroyed;

    // ---- Structural changes -------------------------------------------------------------------

    /// <summary>Applies queued enables, disables, re-parents and geometry edits.</summary>
    private void Flush()
    {
        if (!HasPending) return;
        EnsureWorld();
        // Any structural change may add, drop or move mesh colliders, so the list kept for ray
        // casts is marked stale here rather than in each branch below.
        _rayMeshesDirty = true;

        // Bodies first, so colliders can find the body they belong to.
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            rb.InPending = false;
            bool live = IsLive(rb);
            // A body switched off and on again between flushes is live and still has its entry, so
            // it matches neither branch and keeps its simulation state.
            if (live && rb.Entry == null)
            {
                CreateBodyEntry(rb);
                ClaimSubtree(rb.SceneObject);
            }
            else if (!live && rb.Entry != null)
            {
                var e = rb.Entry;
                // Only marked for now. FindBody skips removed entries, so the colliders and wheels
                // queued next find another body higher up, or none, while the old entry still
                // exists for Detach to work on.
                e.Removed = true;
                for (int k = 0; k < e.Colliders.Count; k++) QueueCollider(e.Colliders[k]);
                for (int k = 0; k < e.Wheels.Count; k++) QueueWheel(e.Wheels[k]);
            }
        }

        for (int i = 0; i < _pendingColliders.Count; i++) Resolve(_pendingColliders[i]);
        _pendingColliders.Clear();

        // Second pass over the same queue: the Jitter body goes only after its colliders have been
        // moved elsewhere by Resolve.
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            var e = rb.Entry;
            if (e == null || !e.Removed) continue;
            rb.Entry = null;
            // The wheels were queued above, so ResolveWheel gives them a new entry, or none, later
            // in this flush.
            for (int k = e.Wheels.Count - 1; k >= 0; k--) e.Wheels[k].Entry = null;
            e.Wheels.Clear();
            _bodies.Remove(e);
            _world!.Remove(e.Body);
        }
        _pendingBodies.Clear();

        // A body whose geometry cannot be built is left without those shapes; the rest of the
        // world is still brought up to date before the fault is reported.
        Exception? fault = null;
        for (int i = 0; i < _dirty.Count; i++)
        {
            // Keeps the first fault only. Rebuild clears ShapesDirty before it can fail, so a
            // broken body can be marked again after its geometry is edited and is not retried on
            // each flush until then.
            try { Rebuild(_dirty[i]); }
            catch (InvalidOperationException e) { fault ??= e; }
        }
        _dirty.Clear();

        // Wheels need no shapes, but they must come after the body passes, because they attach to
        // whichever entries are left.
        for (int i = 0; i < _pendingWheels.Count; i++) ResolveWheel(_pendingWheels[i]);
        _pendingWheels.Clear();
        if (fault != null) throw new InvalidOperationException(fault.Message, fault);
    }

    private void CreateBodyEntry(RigidBody rb)
    {
        var jb = _world!.CreateRigidBody();
        Configure(jb);
        var e = new PhysicsBody(jb, rb.SceneObject, rb);
        rb.Entry = e;
        ApplyMotion(jb, rb);
        _bodies.Add(e);
        MarkDirty(e);
    }

    private static void Configure(JBody jb)
    {
        // Drag and gravity are applied by the pre-step callback, so Jitter's own damping and
        // gravity are off to keep them from acting twice.
        jb.Damping = (0f, 0f);
        // Jitter's default of 0.2 lets crates slide down gentle hills; 0.6 is rubber-ish on rock.
        jb.Friction = 0.6f;
        jb.AffectedByGravity = false;
        // Jitter's default (about 0.3 m/s) freezes a slowly rolling plane mid-roll.
        jb.DeactivationThreshold = (0.1f, 0.1f);
    }

    /// <summary>Queues every live collider and wheel under a newly live body, which may now own them.</summary>
    private void ClaimSubtree(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Queueing a collider does not hand it to this body. Resolve looks up the nearest one,
            // so a collider beneath a nested rigid body stays with that nested body.
            if (comps[i] is Collider c && c.World == this && IsLive(c)) QueueCollider(c);
            else if (comps[i] is WheelCollider w && w.World == this && IsLive(w)) QueueWheel(w);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) ClaimSubtree(children[i]);
    }

    /// <summary>The nearest enabled rigid body on this object or above it.</summary>
    private static RigidBody? FindBody(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            // A body needs an entry that is not marked removed, so a live body still waiting in
            // the queue is passed over. Creating it later calls ClaimSubtree, which corrects the
            // ownership.
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && IsLive(rb) && rb.Entry != null && !rb.Entry.Removed) return rb;
        }
        return null;
    }

    private void Resolve(Collider c)
    {
        c.InPending = false;
        var current = c.Entry;
        if (!IsLive(c))
        {
            // A destroyed terrain that asked to be kept waits, switched off, for the next
            // collider on the same mesh at the same place (the same island in the next level).
            if (c is MeshCollider { KeepBuilt: true } kept && c.IsDestroyed && current != null && current.IsStatic && !current.Removed)
            {
                Park(current, kept);
                return;
            }
            // A switched-off static collider keeps what was built: a terrain's 100k triangles
            // are slow to build, and a ring's volume, switched off and on at every pass, would
            // otherwise be a new body (and garbage) each time. It only drops out of contacts,
            // rays and triggers until it comes back.
            if (!c.IsDestroyed && current != null && current.IsStatic && !current.Removed)
            {
                if (c.SimEnabled)
                {
                    c.SimEnabled = false;
                    DropContacts(current);
                }
                return;
            }
            Detach(c);
            c.SimEnabled = false;
            return;
        }

        c.LastParent = c.SceneObject.Parent;
        var owner = FindBody(c.SceneObject);
        if (owner != null)
        {
            if (current != owner.Entry)
            {
                Detach(c);
                var e = owner.Entry!;
                e.Colliders.Add(c);
                c.Entry = e;
                MarkDirty(e);
            }
            else if (c.GeometryDirty) MarkDirty(current!);
        }
        else if (current != null && current.IsStatic && !current.Removed)
        {
            // Back on (or still on): moved or resized while it was off, it is put right before
            // anything asks, as a step would.
            var t = c.Transform;
            if (c.GeometryDirty || t.LossyScale != current.SyncedScale) MarkDirty(current);
            else if (!c.SimEnabled && t.Version != current.SyncedVersion)
            {
                current.SyncedVersion = t.Version;
                current.PushPose();
                current.Body.SetActivationState(false);
            }
        }
        else
        {
            Detach(c);
            if (c is MeshCollider mc && TakeOverKept(mc))
            {
                c.SimEnabled = true;
                _triggerShapesDirty = true;
                return;
            }
            var jb = _world!.CreateRigidBody();
            Configure(jb);
            jb.MotionType = MotionType.Static;
            var e = new PhysicsBody(jb, c.SceneObject, null);
            e.Colliders.Add(c);
            c.Entry = e;
            _statics.Add(e);
            MarkDirty(e);
        }
        c.SimEnabled = true;
        _triggerShapesDirty = true;
    }

    private void Detach(Collider c)
    {
        var e = c.Entry;
        if (e == null) return;
        c.Entry = null;
        _triggerShapesDirty = true;
        // A static body serves exactly one collider and goes with it. A rigid body's entry is
        // shared, so it loses this collider and is rebuilt from the rest.
        if (e.IsStatic)
        {
            e.Removed = true;
            _statics.Remove(e);
            _world!.Remove(e.Body);
        }
        else
        {
            e.Colliders.Remove(c);
            MarkDirty(e);
        }
    }

    /// <summary>Forgets every contact of a body whose shapes stay but must stop colliding.</summary>
    private void DropContacts(PhysicsBody e)
    {
        _arbiterScratch.Clear();
        // Copied first, because removing an arbiter from the world changes the contact set being
        // enumerated.
        foreach (var a in e.Body.Contacts) _arbiterScratch.Add(a);
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            var a = _arbiterScratch[i];
            // Whatever rested on it must wake up and fall.
            var other = a.Body1 == e.Body ? a.Body2 : a.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
            _world!.Remove(a);
        }
        _arbiterScratch.Clear();
        _triggerShapesDirty = true;
    }

    /// <summary>Builds a body's shapes, mass and centre of mass afresh from its colliders.</summary>
    private void Rebuild(PhysicsBody e)
    {
        e.ShapesDirty = false;
        // Detaching the last colliders of a dying body marks it dirty, so removed entries do reach
        // this point and must not get shapes.
        if (e.Removed) return;
        RebuildCount++;
        var jb = e.Body;
        var solid = _solidScratch;
        var extra = _extraScratch;
        solid.Clear();
        extra.Clear();
        // Preserve leaves mass alone while the body has no shapes; for a rigid body the mass is
        // set again below.
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        e.Convex.Clear();
        e.Meshes.Clear();
        _triggerShapesDirty = true;

        var ownerT = e.Owner.Transform;
        // Scale is baked into the shapes, so SyncTransforms compares with this value to decide
        // whether a rebuild is needed.
        e.SyncedScale = ownerT.LossyScale;

        if (e.IsStatic)
        {
            var c = e.Colliders[0];
            // The body sits at its collider's own object, so the shapes need no offset or turn,
            // just the scale.
            var pose = new ShapePose(Vector3.Zero, Quaternion.Identity, ownerT.LossyScale, forceWrap: false);
            c.BuildShapes(c.IsMesh || c.IsTrigger ? extra : solid, pose);
            Track(e, c, solid, extra);
            e.CenterOfMass = e.AutoCenterOfMass = Vector3.Zero;
            e.PushPose();
            if (solid.Count > 0) jb.AddShapes(solid, MassInertiaUpdateMode.Preserve);
            if (extra.Count > 0) jb.AddShapes(extra, MassInertiaUpdateMode.Preserve);
            // PERF: a new static body starts awake, and every awake proxy has its bounds
            // refreshed each step: 130k terrain triangles cost 6 ms a step until it dozes off.
            jb.SetActivationState(false);
        }
        else
        {
            var rb = e.Component!;
            var pB = ownerT.Position;
            // Brings world poses into the body's frame. With an unrotated body at (10, 0, 0), a
            // collider at (12, 1, 0) gets the local position (2, 1, 0).
            var inv = Quaternion.Conjugate(ownerT.Rotation);
            for (int i = 0; i < e.Colliders.Count; i++)
            {
                var c = e.Colliders[i];
                // Meshes wait until the centre of mass is known, because they neither contribute
                // to it nor get moved by ShiftToCenter. Their pose has the centre subtracted from
                // the start.
                if (c.IsMesh) continue;
                var ct = c.Transform;
                var pose = new ShapePose(Vector3.Transform(ct.Position - pB, inv), Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale, forceWrap: true);
                c.BuildShapes(c.IsTrigger ? extra : solid, pose);
            }

            // Volume-weighted centre of the solid shapes, unless the game set one.
            var com = Vector3.Zero;
            float total = 0;
            for (int i = 0; i < solid.Count; i++)
            {
                solid[i].CalculateMassInertia(out _, out var sc, out float m);
                // Masses 1 at x = 0 and 3 at x = 4 sum to 12, and dividing by the total of 4 puts
                // the centre at x = 3. With no solid shapes the total is 0 and the body's origin
                // is used.
                com += sc.ToN() * m;
                total += m;
            }
            e.AutoCenterOfMass = total > 0 ? com / total : Vector3.Zero;
            e.CenterOfMass = rb.ExplicitCenterOfMass ?? e.AutoCenterOfMass;
            // Jitter turns a body about its position, so shapes are stored relative to the centre
            // of mass. WriteBack subtracts the same offset to recover the object's position.
            ShiftToCenter(solid, e.CenterOfMass);
            ShiftToCenter(extra, e.CenterOfMass);

            for (int i = 0; i < e.Colliders.Count; i++)
            {
                var c = e.Colliders[i];
                if (!c.IsMesh) continue;
                var ct = c.Transform;
                var pose = new ShapePose(Vector3.Transform(ct.Position - pB, inv) - e.CenterOfMass, Quaternion.Normalize(inv * ct.Rotation), ct.LossyScale, forceWrap: true);
                c.BuildShapes(extra, pose);
            }
            for (int i = 0; i < e.Colliders.Count; i++) Track(e, e.Colliders[i], solid, extra);

            MeasureForCcd(e, solid);
            // The centre of mass must be final before the pose is pushed, since the body's
            // position is derived from it.
            e.PushPose();
            if (solid.Count > 0) jb.AddShapes(solid, MassInertiaUpdateMode.Preserve);
            // Order matters: this derives the inertia from the shapes present, so solids are
            // already in and triggers and meshes are not. Those follow with Preserve and add no
            // mass or inertia.
            jb.SetMassInertia(rb.Mass);
            if (rb.Inertia is { } inertia) jb.SetMassInertia(Diagonal(inertia), rb.Mass);
            if (extra.Count > 0) jb.AddShapes(extra, MassInertiaUpdateMode.Preserve);

            rb.TakeHeldVelocity(out var v, out var w);
            // A zero held velocity is not written, so rebuilding a moving body does not stop it.
            if (!rb.IsKinematic && (v != Vector3.Zero || w != Vector3.Zero))
            {
                jb.Velocity = v.ToJ();
                jb.AngularVelocity = w.ToJ();
            }
        }
        solid.Clear();
        extra.Clear();
    }

    /// <summary>
    /// The six values are the upper triangle read row by row, so the diagonal takes the first,
    /// fourth and sixth places.
    /// </summary>
    private static Jitter2.LinearMath.JSymmetricMatrix Diagonal(Vector3 v) => new(v.X, 0, 0, v.Y, 0, v.Z);

    private static void MeasureForCcd(PhysicsBody e, List<RigidBodyShape> solid)
    {
        float smallest = float.PositiveInfinity;
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        var origin = Jitter2.LinearMath.JVector.Zero;
        for (int i = 0; i < solid.Count; i++)
        {
            // Measured in the body's axes, so a thin shape mounted at an angle counts as thicker
            // than it is.
            solid[i].CalculateBoundingBox(identity, origin, out var box);
            var size = (box.Max - box.Min).ToN();
            smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        // A body whose thinnest solid is 0.5 m gets 0.1 m of travel, so at a step of 0.02 s it is
        // swept above 5 m/s. Without solids this stays infinite and the body is never swept.
        e.CcdTravel = 0.2f * smallest;
    }

    /// <summary>Records which shapes the body got and notes each collider's built state.</summary>
    private static void Track(PhysicsBody e, Collider c, List<RigidBodyShape> solid, List<RigidBodyShape> extra)
    {
        c.GeometryDirty = false;
        // The pair filter reads this built value, so a changed IsTrigger takes effect together
        // with the rebuilt shapes.
        c.EffectiveTrigger = c.IsTrigger;
        var t = c.Transform;
        c.BuiltLocalPosition = t.LocalPosition;
        c.BuiltLocalRotation = t.LocalRotation;
        c.BuiltLocalScale = t.LocalScale;
        // Mesh colliders are tracked as a whole; their triangles are not listed one by one in
        // Convex.
        if (c is MeshCollider mc) { e.Meshes.Add(mc); return; }
        AddOwned(e.Convex, c, solid);
        AddOwned(e.Convex, c, extra);
    }

    private static void AddOwned(List<RigidBodyShape> into, Collider c, List<RigidBodyShape> from)
    {
        // The scratch lists hold the shapes of all the body's colliders, so each collider picks
        // out its own.
        for (int i = 0; i < from.Count; i++)
            if (from[i] is IColliderShape s && s.Collider == c && from[i] is not ColliderTriangleShape) into.Add(from[i]);
    }

    private static void ShiftToCenter(List<RigidBodyShape> shapes, Vector3 com)
    {
        if (com == Vector3.Zero) return;
        var j = com.ToJ();
        // Shapes that are not wrapped in a TransformedShape have no offset to change and stay
        // where they are.
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i] is TransformedShape t) t.Translation -= j;
    }

    private void ResolveWheel(WheelCollider w)
    {
        w.InPending = false;
        PhysicsBody? desired = null;
        if (IsLive(w))
        {
            // A wheel that is not live, or has no body above it, ends with no entry and leaves the
            // list of simulated wheels.
            desired = FindBody(w.SceneObject)?.Entry;
            w.LastParent = w.SceneObject.Parent;
        }
        var old = w.Entry;
        if (old != desired) old?.Wheels.Remove(w);
        w.Entry = desired;
        if (desired != null)
        {
            if (!desired.Wheels.Contains(w)) desired.Wheels.Add(w);
            if (!_wheels.Contains(w)) _wheels.Add(w);
        }
        else
        {
            _wheels.Remove(w);
            // Clears the last contact state, which would otherwise still report the wheel as
            // grounded and loaded.
            w.IsGrounded = false;
            w.Load = 0;
        }
    }

    // ---- Per-step pose sync ---------------------------------------------------------------------

    /// <summary>
    /// Pushes moved static colliders and teleported bodies into the simulation, notices
    /// re-parented colliders and wheels, and turns kinematic move targets into one-step sweeps.
    /// </summary>
    private void SyncTransforms(float dt)
    {
        for (int i = 0; i < _statics.Count; i++)
        {
            var e = _statics[i];
            var c = e.Colliders[0];
            if (!c.SimEnabled) continue;
            var t = c.Transform;
            int version = t.Version;
            if (version == e.SyncedVersion)
            {
                if (c is MeshCollider mc && mc.SourceChanged) MarkColliderDirty(c);
                continue;
            }
            e.SyncedVersion = version;
            // Moved under a rigid body? Then it is part of that body from now on.
            if (c.SceneObject.Parent != c.LastParent || FindBody(c.SceneObject) != null) { QueueCollider(c); continue; }
            if (t.LossyScale != e.SyncedScale) { MarkColliderDirty(c); continue; }
            e.PushPose();
            e.Body.SetActivationState(false);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            var owner = e.Owner;
            var colliders = e.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.SceneObject == owner) continue;
                var ct = c.Transform;
                if (c.SceneObject.Parent != c.LastParent || !IsBelow(c.SceneObject, owner)) QueueCollider(c);
                else if (ct.LocalPosition != c.BuiltLocalPosition || ct.LocalRotation != c.BuiltLocalRotation || ct.LocalScale != c.BuiltLocalScale)
                    MarkColliderDirty(c);
            }

            var t = owner.Transform;
            if (t.LossyScale != e.SyncedScale) MarkDirty(e);
            var rb = e.Component!;
            if (t.Version != e.SyncedVersion) e.PushPose(dt);
            else e.CarriedVelocity = Jitter2.LinearMath.JVector.Zero;

            // PERF: sweeping costs several times a discrete step, so only bodies fast enough to
            // sink deep into (or through) thin geometry within one step get it.
            if (!rb.IsKinematic && rb.ContinuousCollision)
            {
                var body = e.Body;
                bool fast = false;
                // Translation only: a tumbling crate or a rolling ball does not pass through
                // the ground by turning, and counting spin would sweep every rolling ball.
                if (body.IsActive) fast = body.Velocity.Length() * dt > e.CcdTravel;
                if (fast && !MaySweepInto(e, dt)) fast = false;
                if (body.EnableCcd != fast) body.EnableCcd = fast;
            }

            if (rb.HasMoveTarget || rb.HasRotationTarget)
            {
                var jb = e.Body;
                var q = jb.Orientation.ToN();
                if (rb.HasRotationTarget)
                {
                    var target = rb.RotationTarget;
                    var delta = Quaternion.Normalize(target * Quaternion.Conjugate(q));
                    if (delta.W < 0) delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    float len = axis.Length();
                    jb.AngularVelocity = (len > 1e-9f ? axis / len * (angle / dt) : Vector3.Zero).ToJ();
                    q = target;
                }
                if (rb.HasMoveTarget)
                {
                    var goal = rb.MoveTarget + Vector3.Transform(e.CenterOfMass, q);
                    jb.Velocity = ((goal - jb.Position.ToN()) / dt).ToJ();
                }
                rb.HasMoveTarget = rb.HasRotationTarget = false;
                e.SweptThisStep = true;
            }
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (w.SceneObject.Parent != w.LastParent) QueueWheel(w);
        }
    }

    private static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        // Starts at the parent, so an object does not count as below itself.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }
}
