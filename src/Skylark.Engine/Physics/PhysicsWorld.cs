using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Skylark.Engine.Physics;

/// <summary>
/// The runtime's physics: rigid bodies, colliders, triggers, contacts, wheels and ray casts over
/// one Jitter world, stepped single-threaded and deterministically.
/// </summary>
/// <remarks>
/// <para>Each physics step the runtime first calls every component's OnPhysicsStep, then
/// <see cref="Step"/>: structural changes are applied (bodies created for newly enabled rigid
/// bodies and colliders, removed for disabled ones), moved static colliders and teleported
/// bodies are pushed to the simulation, the world steps (drag, gravity, continuous forces and
/// wheels act inside that step), dynamic poses are written back to their transforms, and then
/// trigger (entered / staying / exited) and contact (<see cref="Component.OnCollided"/>)
/// notifications go to both objects of each pair, and to a rigid body's object when the collider
/// sits on one of its children.</para>
/// <para>Same scene, same inputs: bit-identical poses, in one process or across launches.
/// A step allocates nothing once the scene has settled. Main thread only.</para>
/// </remarks>
public sealed partial class PhysicsWorld
{
    private World? _world;
    private readonly World.WorldStep _preStep;
    private readonly ColliderPairFilter _pairFilter = new();

    // Bodies of rigid-body components (dynamic and kinematic), then static colliders' bodies.
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _statics = new();
    private readonly List<WheelCollider> _wheels = new();

    private int _nextColliderId;
    private bool _disposed;

    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime; // one world per runtime; its clock paces a terrain built ahead
        _preStep = OnPreStep;
        _rayPre = RayPre;
        _rayPost = RayPost;
        _sweepPre = SweepPre;
        _sweepPost = SweepPost;
    }

    /// <summary>Acceleration of every body that uses gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Rigid bodies being simulated (including kinematic and sleeping ones).</summary>
    public int BodyCount { get { Flush(); return _bodies.Count; } }

    /// <summary>Static colliders in the world (switched-off meshes kept for a quick return included).</summary>
    public int StaticColliderCount { get { Flush(); return _statics.Count; } }

    internal World JitterWorld => EnsureWorld();

    private World EnsureWorld()
    {
        if (_world != null) return _world;
        ObjectDisposedException.ThrowIf(_disposed, this);
        var w = new World
        {
            // Regular solving differs between launches even single-threaded.
            SolveMode = SolveMode.Deterministic,
            // Gravity, drag and forces are ours (applied in PreStep) so they act within the step.
            Gravity = Jitter2.LinearMath.JVector.Zero,
            BroadPhaseFilter = _pairFilter,
            AllowDeactivation = true,
        };
        w.PreStep += _preStep;
        // PERF: Jitter's upkeep reinserts one leaf of the tree from the root every step, which with
        // the island's tens of thousands of triangles cost a fifth of the broad phase. Those leaves
        // never move, and the few moving bodies are reinserted where they fit as they move anyway.
        w.DynamicTree.EnableAutomaticOptimization = false;
        TrimPairSet(w);
        _world = w;
        return w;
    }

    /// <summary>Advances the simulation by one fixed step; called by the runtime after OnPhysicsStep.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0) || _disposed) return;
        AdvanceAhead(finish: false);
        if (_world == null && !HasPending) return;
        Flush();
        SyncTransforms(dt);
        Flush();
        var world = _world!;

        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            e.VelocityBefore = e.Body.IsActive ? e.Body.Velocity.ToN() : Vector3.Zero;
        }

        world.Step(dt, multiThread: false);

        TrimPairSet(world);
        WriteBack();
        UpdateTriggers();
        UpdateContacts();
        DispatchNotifications();
    }

    /// <summary>Writes simulated poses back to the owners' transforms.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            var jb = e.Body;
            if (e.SweptThisStep)
            {
                // A kinematic sweep covers exactly one step; stop where it arrived.
                e.SweptThisStep = false;
                jb.Velocity = Jitter2.LinearMath.JVector.Zero;
                jb.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }
            else if (!jb.IsActive)
            {
                // Jitter decides to sleep after our PreStep already added this step's gravity;
                // a sleeping body must not keep (or later wake with) that velocity.
                ref var data = ref jb.Data;
                if (!data.Velocity.Equals(Jitter2.LinearMath.JVector.Zero) || !data.AngularVelocity.Equals(Jitter2.LinearMath.JVector.Zero))
                {
                    data.Velocity = Jitter2.LinearMath.JVector.Zero;
                    data.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                }
                continue;
            }
            var t = e.Owner.Transform;
            var q = jb.Orientation.ToN();
            var p = jb.Position.ToN() - Vector3.Transform(e.CenterOfMass, q);
            if (p != t.Position || q != t.Rotation) t.SetPositionAndRotation(p, q);
            e.SyncedVersion = t.Version;
        }
    }

    /// <summary>Frees the simulation's unmanaged memory; the runtime calls it when it ends.</summary>
    internal void Dispose()
    {
        _disposed = true;
        _world?.Dispose();
        _world = null;
        _bodies.Clear();
        _statics.Clear();
        _kept = null;
        _ahead = null;
        _wheels.Clear();
        _rayMeshes.Clear();
    }

    /// <summary>
    /// Keeps triggers and switched-off meshes out of contact solving, and pairs of which neither
    /// body is dynamic: a kinematic body against a static or kinematic one (a road truck on the
    /// terrain's triangles) makes no contact. Asked again every step, so a body that turns
    /// dynamic has its pairs back in the same step.
    /// </summary>
    private sealed class ColliderPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is IColliderShape a && proxyB is IColliderShape b)
            {
                if (proxyA is RigidBodyShape { RigidBody: { } ba } && proxyB is RigidBodyShape { RigidBody: { } bb }
                    && ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic)
                    return false;
                var ca = a.Collider;
                var cb = b.Collider;
                return !ca.EffectiveTrigger && !cb.EffectiveTrigger && ca.SimEnabled && cb.SimEnabled;
            }
            return true;
        }
    }
}
