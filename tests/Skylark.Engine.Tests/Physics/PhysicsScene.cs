using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>A runtime with helpers to build small physics scenes and step them.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public PhysicsScene() => Runtime = new Runtime();

    public Runtime Runtime { get; }
    public PhysicsWorld World => Runtime.Physics;

    /// <summary>Runs whole frames of one physics step each.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(Dt);
    }

    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null, string tag = "Untagged", int layer = 0)
    {
        var o = new SceneObject(name, parent);
        if (parent == null) o.Transform.Position = position; else o.Transform.LocalPosition = position;
        o.Tag = tag;
        o.Layer = layer;
        return o;
    }

    /// <summary>A static box whose top face is at <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0, float size = 40, string tag = "Ground")
    {
        var o = Object("Floor", new Vector3(0, top - 0.5f, 0), tag: tag);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        return box;
    }

    /// <summary>A flat static triangle mesh at height <paramref name="y"/>: cells×cells quads of <paramref name="cell"/> metres, centred on the origin.</summary>
    public MeshCollider MeshFloor(float y = 0, int cells = 20, float cell = 2, string tag = "Ground")
    {
        var o = Object("Terrain", new Vector3(0, y, 0), tag: tag);
        var mc = o.AddComponent<MeshCollider>();
        var (v, i) = Grid(cells, cell);
        mc.SetTriangles(v, i);
        return mc;
    }

    /// <summary>Grid vertices and indices, wound clockwise seen from above (front face up).</summary>
    public static (Vector3[] Vertices, int[] Indices) Grid(int cells, float cell, Func<float, float, float>? height = null)
    {
        int n = cells + 1;
        float half = cells * cell / 2;
        var verts = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float px = x * cell - half, pz = z * cell - half;
                verts[z * n + x] = new Vector3(px, height?.Invoke(px, pz) ?? 0, pz);
            }
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return (verts, idx);
    }

    public RigidBody Ball(Vector3 position, float radius = 0.5f, float mass = 1, string tag = "Untagged")
    {
        var o = Object("Ball", position, tag: tag);
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public RigidBody Crate(Vector3 position, float size = 1, float mass = 1, string tag = "Untagged")
    {
        var o = Object("Crate", position, tag: tag);
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Records the physics notifications its object receives, in order.</summary>
internal sealed class Recorder : Component
{
    public readonly List<string> Events = new();
    /// <summary>Copies of the reported collisions (the world reuses one instance).</summary>
    public readonly List<(Collider Collider, RigidBody? RigidBody, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)> Collisions = new();

    protected internal override void OnTriggerEntered(Collider other) => Events.Add("enter:" + other.SceneObject.Name);
    protected internal override void OnTriggerStaying(Collider other) => Events.Add("stay:" + other.SceneObject.Name);
    protected internal override void OnTriggerExited(Collider other) => Events.Add("exit:" + other.SceneObject.Name);
    protected internal override void OnCollided(Collision collision)
    {
        Collisions.Add((collision.Collider, collision.RigidBody, collision.Point, collision.Normal, collision.RelativeVelocity));
        Events.Add("hit:" + collision.SceneObject.Name + "#" + collision.Collider.Tag);
    }

    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The event kinds in order with repeats folded: "enter stay* exit" becomes "enter stay exit".</summary>
    public string Sequence(string otherName)
    {
        var kinds = new List<string>();
        foreach (var e in Events)
        {
            int colon = e.IndexOf(':');
            if (e[(colon + 1)..] != otherName) continue;
            var kind = e[..colon];
            if (kinds.Count == 0 || kinds[^1] != kind) kinds.Add(kind);
        }
        return string.Join(" ", kinds);
    }
}

/// <summary>Calls an action in every OnPhysicsStep, the way flight code drives a body.</summary>
internal sealed class StepAction : Component
{
    public Action? Action;
    protected internal override void OnPhysicsStep() => Action?.Invoke();
}
