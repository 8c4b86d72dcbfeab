/*
 * Checks when a static mesh collider's built triangles outlive it and pass to the next collider,
 * and when the next one has to build its own. World.RebuildCount is the main evidence: it is read
 * before the second terrain appears and compared after stepping, with a new ball adding one of its
 * own. Triangles get kept in two ways, by destroying a terrain that has KeepBuilt set or by asking
 * World.KeepAhead for them before a terrain exists. Falling balls and downward rays then show
 * whether the ground is really there, and which collider answers for it.
 */
using System.Numerics;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Physics;

/// <summary>
/// A terrain that asks to be kept is built into the physics once: the next collider on the same
/// mesh at the same place takes its triangles over, and behaves as if it had built them.
/// </summary>
public class KeptMeshTests
{
    /// <summary>
    /// Each call returns a new Mesh instance, so two lands with equal triangles still count as
    /// different meshes.
    /// </summary>
    private static Mesh Land() { var (v, i) = PhysicsScene.Grid(30, 2); return new Mesh("Land", v, i); }

    /// <summary>
    /// No step runs in here, so a caller can still change KeepBuilt or IsTrigger before the world's
    /// next frame.
    /// </summary>
    private static MeshCollider Terrain(PhysicsScene s, Mesh mesh, Vector3 at, string name = "Terrain")
    {
        var mc = s.Object(name, at, tag: "Ground").AddComponent<MeshCollider>();
        mc.KeepBuilt = true;
        mc.Mesh = mesh;
        return mc;
    }

    [Fact]
    public void The_next_terrain_on_the_same_mesh_takes_the_triangles_over_and_holds_things_up()
    {
        using var s = new PhysicsScene();
        var mesh = Land();
        var first = Terrain(s, mesh, Vector3.Zero);
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(30);
        int builds = s.World.RebuildCount;

        first.SceneObject.Destroy();
        s.Steps(1);
        // While kept, the triangles belong to no collider: they are not counted and rays pass
        // through them.
        Assert.Equal(0, s.World.StaticColliderCount);
        Assert.False(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out _));
        Assert.True(s.World.HasKeptMesh);

        var second = Terrain(s, mesh, Vector3.Zero, "Terrain2");
        var log = second.SceneObject.AddComponent<Recorder>();
        // The old ball is moved rather than a new one made, since a new body would raise
        // RebuildCount and hide whether the terrain cost a rebuild.
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Velocity = Vector3.Zero;
        s.Steps(120);
        Assert.Equal(builds, s.World.RebuildCount);
        Assert.False(s.World.HasKeptMesh);
        Assert.Equal(30 * 30 * 2, second.TriangleCount);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.True(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Same(second, hit.Collider);
        Assert.Contains(log.Collisions, c => c.RigidBody == ball);
        Assert.Equal(1, s.World.StaticColliderCount);
    }

    public static TheoryData<string> Changes => new() { "moved", "edited mesh", "other mesh", "not kept", "trigger" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_terrain_that_differs_builds_its_own(string change)
    {
        using var s = new PhysicsScene();
        var mesh = Land();
        var first = Terrain(s, mesh, Vector3.Zero);
        first.KeepBuilt = change != "not kept";
        s.Steps(2);
        first.SceneObject.Destroy();
        s.Steps(1);
        int builds = s.World.RebuildCount;

        // Vertex 0 is the corner at (-30, -30), far from the ball and the ray, so the edit changes
        // the mesh without changing the heights checked below.
        if (change == "edited mesh") { mesh.Vertices[0].Y += 0.5f; mesh.MarkChanged(); }
        var second = Terrain(s, change == "other mesh" ? Land() : mesh, change == "moved" ? new Vector3(0, 1, 0) : Vector3.Zero, "Terrain2");
        second.IsTrigger = change == "trigger";
        var ball = s.Ball(new Vector3(0, 3, 0));
        s.Steps(120);
        // One rebuild for the second terrain and one for the new ball; a takeover would give only
        // one.
        Assert.Equal(builds + 2, s.World.RebuildCount);
        // The checks below need solid ground, which a trigger is not.
        if (change == "trigger") return;
        float top = change == "moved" ? 1.5f : 0.5f;
        Assert.InRange(ball.Position.Y, top - 0.05f, top + 0.05f);
        Assert.True(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Same(second, hit.Collider);
    }

    [Fact]
    public void A_kept_terrain_holds_nothing_up_while_it_waits()
    {
        using var s = new PhysicsScene();
        var first = Terrain(s, Land(), Vector3.Zero);
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(30);
        first.SceneObject.Destroy();
        // One second of falling from rest is nearly 5 m at 9.81 m/s², far past the half metre
        // asked for.
        s.Steps(60);
        Assert.True(ball.Position.Y < -0.5f, "the ball should fall once the ground is gone");
    }

    /// <summary>A land large enough to take several slices.</summary>
    private static Mesh BigLand() { var (v, i) = PhysicsScene.Grid(100, 1); return new Mesh("BigLand", v, i); }

    [Fact]
    public void A_terrain_built_ahead_is_added_a_slice_a_frame_then_taken_over()
    {
        using var s = new PhysicsScene();
        var mesh = BigLand();
        s.World.KeepAhead(() => mesh, Vector3.Zero, Quaternion.Identity, Vector3.One);
        // A second request while the first is pending must be ignored. If it took the first one's
        // place, its exception would leave nothing kept and the loop would run to its deadline.
        s.World.KeepAhead(() => throw new InvalidOperationException("asked twice"), Vector3.Zero, Quaternion.Identity, Vector3.One);
        int before = 0, slices = 0;
        // The mesh is prepared off the frame loop, so the wait is bounded by clock time and not by
        // a number of frames.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!s.World.HasKeptMesh && DateTime.UtcNow < deadline)
        {
            s.Runtime.Tick(0.2f); // a long frame runs many physics steps, still one slice
            // Once the mesh is kept, the full 100 × 100 × 2 triangles are counted in place of
            // AheadAdded, so the last slice is measured too.
            int added = s.World.HasKeptMesh ? 20000 : s.World.AheadAdded;
            Assert.InRange(added - before, 0, PhysicsWorld.AheadSlice);
            if (added > before) slices++;
            before = added;
            Thread.Sleep(1);
        }
        Assert.True(s.World.HasKeptMesh);
        // Division rounded up: a slice of 3000, for example, would give 22999 / 3000 = 7, six full
        // slices and one of 2000.
        Assert.Equal((20000 + PhysicsWorld.AheadSlice - 1) / PhysicsWorld.AheadSlice, slices);
        Assert.Equal(0, s.World.StaticColliderCount);
        Assert.False(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out _));
        int builds = s.World.RebuildCount;

        var land = Terrain(s, mesh, Vector3.Zero);
        var ball = s.Ball(new Vector3(0, 3, 0));
        s.Steps(120);
        Assert.Equal(builds + 1, s.World.RebuildCount); // the ball's
        Assert.Equal(100 * 100 * 2, land.TriangleCount);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.True(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Same(land, hit.Collider);
    }

    [Fact]
    public void A_terrain_that_comes_before_the_build_ahead_is_done_builds_its_own_and_the_early_one_is_dropped()
    {
        using var s = new PhysicsScene();
        var mesh = BigLand();
        // Holds the early build back until the terrain has had two steps to build its own, which
        // fixes the order the test depends on.
        var gate = new ManualResetEventSlim();
        s.World.KeepAhead(() => { gate.Wait(); return mesh; }, Vector3.Zero, Quaternion.Identity, Vector3.One);
        var land = Terrain(s, mesh, Vector3.Zero);
        var ball = s.Ball(new Vector3(0, 3, 0));
        s.Steps(2);
        gate.Set();
        // The sleeps give the released build real time to finish and reach the world while frames
        // still run. Its late result must neither be kept nor disturb the terrain in use.
        for (int i = 0; i < 200; i++) { s.Steps(1); Thread.Sleep(1); }
        Assert.False(s.World.HasKeptMesh);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.True(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Same(land, hit.Collider);
    }

    [Fact]
    public void A_build_ahead_that_fails_leaves_the_terrain_to_build_its_own()
    {
        using var s = new PhysicsScene();
        s.World.KeepAhead(() => throw new InvalidOperationException("no island"), Vector3.Zero, Quaternion.Identity, Vector3.One);
        // Lets the failure come through before the terrain appears; it must not surface from a
        // step.
        for (int i = 0; i < 20; i++) { s.Steps(1); Thread.Sleep(1); }
        var land = Terrain(s, BigLand(), Vector3.Zero);
        var ball = s.Ball(new Vector3(0, 3, 0));
        s.Steps(120);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        // A miss becomes null, so this one assertion fails both on no hit and on a hit with
        // another collider.
        Assert.Same(land, s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit) ? hit.Collider : null);
    }
}
