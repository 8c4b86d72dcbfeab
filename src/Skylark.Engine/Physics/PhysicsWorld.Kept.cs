using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Physics;

// A terrain every scene shares, built into the simulation once: kept when its collider goes,
// taken over by the next collider on the same mesh, and built ahead of the first one if asked.
public sealed partial class PhysicsWorld
{
    /// <summary>The destroyed terrain kept built in the world, switched off; at most one.</summary>
    private PhysicsBody? _kept;

    /// <summary>Whether a terrain kept (or built ahead) for the next collider on its mesh is waiting in the world, switched off.</summary>
    public bool HasKeptMesh => _kept != null;

    /// <summary>Triangles added to the simulation per frame while a terrain is built ahead (a few milliseconds' work).</summary>
    internal const int AheadSlice = 4096;

    /// <summary>A terrain being built ahead: its triangles on the thread pool, then added a slice a step.</summary>
    private sealed class Ahead
    {
        public required Task<(MeshCollider Collider, List<RigidBodyShape> Shapes)> Build;
        public required Vector3 Position;
        public required Quaternion Rotation;
        public required Vector3 Scale;
        public PhysicsBody? Entry;
        public int Added;
    }

    private Ahead? _ahead;
    private int _aheadAsked;

    /// <summary>Triangles of a terrain built ahead added to the simulation so far (0 when none is under way).</summary>
    internal int AheadAdded => Volatile.Read(ref _ahead)?.Added ?? 0;
    /// <summary>The frame the last slice was added in: one a frame, however many steps it runs.</summary>
    private long _aheadFrame = -1;

    /// <summary>
    /// Builds the triangles of <paramref name="mesh"/> (asked for on the thread pool, so a mesh
    /// made lazily is made there) as the next static <see cref="MeshCollider.KeepBuilt"/>
    /// collider on it at this pose would, without waiting for that collider: the triangles are
    /// made on the thread pool and added to the simulation <see cref="AheadSlice"/> a frame,
    /// switched off, so no frame pays for all of them. The collider that comes later
    /// takes them over. Once per world; any thread may ask, the world is changed only in its steps.
    /// </summary>
    public void KeepAhead(Func<Mesh> mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (Interlocked.Exchange(ref _aheadAsked, 1) != 0 || _disposed) return;
        var pose = new ShapePose(Vector3.Zero, Quaternion.Identity, scale, forceWrap: false);
        var build = Task.Run(() =>
        {
            var collider = new MeshCollider { KeepBuilt = true, Mesh = mesh() };
            var shapes = new List<RigidBodyShape>();
            collider.BuildShapes(shapes, pose);
            return (collider, shapes);
        });
        Volatile.Write(ref _ahead, new Ahead { Build = build, Position = position, Rotation = rotation, Scale = scale });
    }

    /// <summary>Adds the next slice of a terrain built ahead, once its triangles are made; all that is left when <paramref name="finish"/>.</summary>
    private void AdvanceAhead(bool finish)
    {
        var a = Volatile.Read(ref _ahead);
        if (a == null || !a.Build.IsCompleted || _disposed) return;
        if (!a.Build.IsCompletedSuccessfully)
        {
            // Nothing lost: the collider that comes builds its own triangles and says what is wrong.
            _ahead = null;
            return;
        }
        long frame = _runtime.Clock.FrameCount;
        if (!finish && frame == _aheadFrame) return;
        _aheadFrame = frame;
        var (collider, shapes) = a.Build.Result;
        if (a.Entry == null)
        {
            if (_kept != null || shapes.Count == 0 || InUse(collider.Mesh!))
            {
                _ahead = null;
                return;
            }
            var jb = EnsureWorld().CreateRigidBody();
            Configure(jb);
            jb.MotionType = MotionType.Static;
            jb.Position = a.Position.ToJ();
            jb.Orientation = a.Rotation.ToJ();
            // No owner until a collider takes it over; until then it is in no list that reads one.
            a.Entry = new PhysicsBody(jb, null!, null) { SyncedScale = a.Scale };
            a.Entry.Colliders.Add(collider);
            a.Entry.Meshes.Add(collider);
        }
        int n = finish ? shapes.Count - a.Added : Math.Min(AheadSlice, shapes.Count - a.Added);
        var body = a.Entry.Body;
        body.AddShapes(shapes.GetRange(a.Added, n), MassInertiaUpdateMode.Preserve);
        a.Added += n;
        // See Rebuild: an awake static body has every proxy refreshed each step.
        body.SetActivationState(false);
        if (a.Added < shapes.Count) return;
        _ahead = null;
        _triggerShapesDirty = true;
        if (_kept == null)
        {
            _kept = a.Entry;
            return;
        }
        // A terrain was kept meanwhile (its level came and went first): that one stays.
        a.Entry.Removed = true;
        _world!.Remove(body);
    }

    /// <summary>A live static collider already has triangles of <paramref name="mesh"/>.</summary>
    private bool InUse(Mesh mesh)
    {
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i].Colliders[0] is MeshCollider { Mesh: var m } && m == mesh) return true;
        return false;
    }

    private void Park(PhysicsBody e, MeshCollider c)
    {
        c.Entry = null;
        _triggerShapesDirty = true;
        if (c.SimEnabled)
        {
            c.SimEnabled = false;
            DropContacts(e);
        }
        _statics.Remove(e);
        if (_kept != null) DropKept();
        _kept = e;
    }

    private void DropKept()
    {
        var e = _kept!;
        _kept = null;
        e.Removed = true;
        _world!.Remove(e.Body);
    }

    /// <summary>
    /// Hands the kept body to <paramref name="c"/> when it is on the same unchanged mesh, at
    /// the same place and scale: its triangles, ray grid and place in the broad phase are
    /// exactly what building them again would give.
    /// </summary>
    private bool TakeOverKept(MeshCollider c)
    {
        AdvanceAhead(finish: true);
        var e = _kept;
        if (e == null || e.Colliders[0] is not MeshCollider old || !c.CanTakeOver(old)) return false;
        var t = c.Transform;
        if (t.LossyScale != e.SyncedScale || t.Position != e.Body.Position.ToN() || t.Rotation != e.Body.Orientation.ToN()) return false;
        _kept = null;
        c.TakeOver(old);
        foreach (var shape in e.Body.Shapes)
            if (shape is ColliderTriangleShape tri) tri.Collider = c;
        e.Owner = c.SceneObject;
        e.Colliders[0] = c;
        e.Meshes.Clear();
        e.Meshes.Add(c);
        c.Entry = e;
        c.GeometryDirty = false;
        c.EffectiveTrigger = false;
        c.BuiltLocalPosition = t.LocalPosition;
        c.BuiltLocalRotation = t.LocalRotation;
        c.BuiltLocalScale = t.LocalScale;
        e.SyncedVersion = t.Version;
        _statics.Add(e);
        e.Body.SetActivationState(false);
        return true;
    }

}
