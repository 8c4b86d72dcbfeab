/*
 * Changes a scene while it is being simulated and checks that the physics world follows. A typical
 * test lets things settle, switches, moves, resizes or re-parents something, steps again, and then
 * reads the result from a resting height, a ray or AttachedRigidBody. RebuildCount, read before
 * and after a change, shows whether the world did the work without building shapes anew. Some
 * changes are queried at once and others after a step, and that order is part of what is tested.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>The simulation follows the scene: objects switched, re-parented, resized, retagged.</summary>
public class SceneSyncTests
{
    [Fact]
    public void A_terrain_switched_off_and_on_keeps_its_triangles()
    {
        using var s = new PhysicsScene();
        var terrain = s.MeshFloor(cells: 30, cell: 2);
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(30);
        // The baseline is taken once terrain and ball are in the world, so the comparison at the
        // end covers just the switching off and on.
        int builds = s.World.RebuildCount;
        Assert.Equal(30 * 30 * 2, terrain.TriangleCount);

        terrain.SceneObject.SetActive(false);
        // Queried with no step in between: rays must stop seeing the terrain as soon as it is
        // switched off.
        Assert.False(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out _));
        s.Steps(30);
        Assert.True(ball.Position.Y < -0.5f, "the ball should fall once the ground is gone");

        // The ball is now below the ground. It is put back above it, and its falling speed is
        // cleared so that it drops from rest.
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.Velocity = Vector3.Zero;
        terrain.SceneObject.SetActive(true);
        Assert.True(s.World.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit));
        Assert.Same(terrain, hit.Collider);
        s.Steps(120);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        // Bringing 1800 triangles back must reuse what was built before; an equal count proves
        // that nothing was rebuilt.
        Assert.Equal(builds, s.World.RebuildCount);

        terrain.SceneObject.Destroy();
        s.Steps(1);
        Assert.Equal(0, s.World.StaticColliderCount);
    }

    [Fact]
    public void A_mesh_collider_follows_its_render_mesh_and_the_object_transform()
    {
        using var s = new PhysicsScene();
        var (v, i) = PhysicsScene.Grid(4, 2);
        // The mesh is expected to work on this same vertex array, because the test later edits v
        // and looks for the change in the collider.
        var mesh = new Skylark.Engine.Rendering.Mesh("Runway", v, i);
        var o = s.Object("Runway", new Vector3(100, 5, 0));
        o.Transform.LocalScale = new Vector3(2, 1, 2);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var mc = o.AddComponent<MeshCollider>();
        mc.Mesh = mesh;
        // 8 m square scaled to 16 m: 7 m from the centre is still on it.
        Assert.True(s.World.Raycast(new Vector3(107, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(15f, hit.Distance, 4);
        // 12 m from the centre is beyond even the half diagonal of the 16 m square, about 11.3, so
        // this misses whatever the rotation.
        Assert.False(s.World.Raycast(new Vector3(100, 20, 12), -Vector3.UnitY, out _));

        for (int k = 0; k < v.Length; k++) v[k].Y = 1; // edited in place and flagged
        // Raising the version is the signal that the vertices changed; the next step takes them
        // over. The surface goes from 5 to 6, so the ray from 20 travels 14.
        mesh.Version++;
        s.Steps(1);
        Assert.True(s.World.Raycast(new Vector3(107, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal(14f, hit.Distance, 4);

        // Moves the object alone: the raised vertices must stay in effect, giving 20 - (8 + 1) =
        // 11.
        o.Transform.Position = new Vector3(100, 8, 0);
        s.Steps(1);
        Assert.True(s.World.Raycast(new Vector3(107, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal(11f, hit.Distance, 4);
    }

    [Fact]
    public void Bad_triangle_data_is_refused_with_a_clear_message()
    {
        using var s = new PhysicsScene();
        var mc = s.Object("Broken", Vector3.Zero).AddComponent<MeshCollider>();
        // Two indices do not make a whole triangle. The next case has three, but index 7 lies
        // outside the three vertices.
        var e = Assert.Throws<ArgumentException>(() => mc.SetTriangles(new Vector3[3], new[] { 0, 1 }));
        Assert.Contains("Broken", e.Message);
        e = Assert.Throws<ArgumentException>(() => mc.SetTriangles(new Vector3[3], new[] { 0, 1, 7 }));
        Assert.Contains("index 7", e.Message);

        // A render mesh edited into a bad state: reported once, and the world goes on.
        var mesh = new Skylark.Engine.Rendering.Mesh("Hill", new Vector3[3], new[] { 0, 1, 2 });
        // The indices are valid at this point, so the assignment goes through; the bad one set
        // below surfaces from the step. The message has to name both the object and the mesh.
        mc.Mesh = mesh;
        var ball = s.Ball(new Vector3(0, 5, 0));
        mesh.Indices[2] = 9;
        var bad = Assert.Throws<InvalidOperationException>(() => s.Steps(1));
        Assert.Contains("Broken", bad.Message);
        Assert.Contains("Hill", bad.Message);
        // The same bad mesh is still assigned, yet these steps must not throw again and the ball
        // must fall.
        s.Steps(10);
        Assert.True(ball.Position.Y < 5);
    }

    [Fact]
    public void A_collider_moved_under_a_rigid_body_becomes_part_of_it_and_leaves_with_it()
    {
        using var s = new PhysicsScene();
        var plane = s.Ball(new Vector3(0, 10, 0));
        plane.UseGravity = false;
        var girl = s.Object("Girl", new Vector3(5, 0, 0));
        var capsule = girl.AddComponent<CapsuleCollider>();
        s.Steps(1);
        Assert.Null(capsule.AttachedRigidBody);

        // The capsule was static until now; after the next step it must belong to the plane's
        // body.
        girl.SetParent(plane.SceneObject); // picked up: travels along
        s.Steps(1);
        Assert.Same(plane, capsule.AttachedRigidBody);
        plane.Velocity = new Vector3(0, 0, 3);
        s.Steps(30);
        // The girl travels at 3 m/s for half a second, so the ray is aimed at her current Z.
        // Hitting the capsule there shows that the collider moved along with the object.
        Assert.True(s.World.Raycast(new Vector3(5, 30, girl.Transform.Position.Z), -Vector3.UnitY, out var hit));
        Assert.Same(capsule, hit.Collider);

        girl.SetParent(null);
        s.Steps(1);
        Assert.Null(capsule.AttachedRigidBody);
    }

    [Fact]
    public void A_rigid_body_added_later_takes_over_the_colliders_and_leaves_them_static_when_removed()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rock = s.Object("Rock", new Vector3(0, 5, 0));
        var box = rock.AddComponent<BoxCollider>();
        s.Steps(10);
        // Without a RigidBody the rock hangs in the air, so its height is compared exactly.
        Assert.Equal(5, rock.Transform.Position.Y);

        var rb = rock.AddComponent<RigidBody>();
        s.Steps(120);
        Assert.Same(rb, box.AttachedRigidBody);
        Assert.InRange(rock.Transform.Position.Y, 0.45f, 0.55f);

        // Removes the component and not the object: the box stays behind and must turn static
        // again, holding its new height of 4 exactly.
        rb.Destroy();
        rock.Transform.Position = new Vector3(0, 4, 0);
        s.Steps(30);
        Assert.Null(box.AttachedRigidBody);
        Assert.Equal(4, rock.Transform.Position.Y);
        Assert.True(s.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Resizing_and_adding_colliders_reshapes_the_body()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Crate(new Vector3(0, 3, 0));
        s.Steps(120);
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);

        // The crate grows 0.5 into the floor and has to be pushed out until its centre is at 1.
        rb.SceneObject.GetComponent<BoxCollider>()!.Size = new Vector3(2);
        s.Steps(120);
        Assert.InRange(rb.Position.Y, 0.95f, 1.05f);

        // Lifted first so that the leg does not start inside the floor. The leg's underside is 1.5
        // + 0.5 = 2 below the crate's centre, which gives the new resting height.
        rb.Transform.Position = new Vector3(0, 4, 0);
        var leg = s.Object("Leg", new Vector3(0, -1.5f, 0), rb.SceneObject);
        leg.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1, 1.8f);
        s.Steps(120);
        Assert.InRange(rb.Position.Y, 1.95f, 2.05f);

        // With the leg disabled the crate drops back onto its own underside, 1 below its centre.
        leg.GetComponent<BoxCollider>()!.Enabled = false;
        s.Steps(120);
        Assert.InRange(rb.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void A_collider_switched_to_a_trigger_stops_holding_things_up()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var log = floor.SceneObject.AddComponent<Recorder>();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        s.Steps(30);
        // The ball is already resting on the floor and must start to fall without being touched.
        // The slab is 1 m thick, so within 60 steps the ball passes right through and logs both an
        // enter and an exit.
        floor.IsTrigger = true;
        s.Steps(60);
        Assert.True(ball.Position.Y < -0.5f);
        Assert.Contains("enter:Ball", log.Events);
        Assert.Contains("exit:Ball", log.Events);

        floor.IsTrigger = false;
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.Velocity = Vector3.Zero;
        s.Steps(120);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Changing_the_mass_keeps_the_body_and_scales_its_response()
    {
        using var s = new PhysicsScene();
        var rb = s.Crate(new Vector3(0, 10, 0), mass: 2);
        rb.UseGravity = false;
        s.Steps(1);
        rb.AddImpulse(new Vector3(10, 0, 0));
        // An impulse changes the velocity at once, before any step: 10 / 2 = 5. With mass 5 the
        // same impulse gives 2.
        Assert.Equal(5f, rb.Velocity.X, 4);
        int builds = s.World.RebuildCount;
        rb.Mass = 5;
        rb.Velocity = Vector3.Zero;
        rb.AddImpulse(new Vector3(10, 0, 0));
        Assert.Equal(2f, rb.Velocity.X, 4);
        s.Steps(1);
        // The step after the mass change must not rebuild the body.
        Assert.Equal(builds, s.World.RebuildCount);
    }

    [Fact]
    public void A_kinematic_body_turns_to_a_MoveRotation_target_in_one_step()
    {
        using var s = new PhysicsScene();
        var rb = s.Crate(new Vector3(0, 2, 0));
        rb.IsKinematic = true;
        s.Steps(1);
        var target = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 0)), 0.8f);
        // Both targets are set before the same step and must both be reached in it.
        rb.MoveRotation(target);
        rb.MovePosition(new Vector3(1, 2, 0));
        s.Steps(1);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(target, rb.Rotation)) > 0.9999f, $"turned to {rb.Rotation}");
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), rb.Position) < 1e-3f, $"moved to {rb.Position}");
        // Covering 1 m in one step means 60 m/s; if that speed were kept, three more steps would
        // carry the body 3 m further.
        s.Steps(3);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), rb.Position) < 1e-3f, "kept sliding after the move");
    }

    [Fact]
    public void Bodies_in_one_runtime_do_not_touch_another_runtime()
    {
        using var a = new PhysicsScene();
        a.Floor();
        var ball = a.Ball(new Vector3(0, 2, 0));
        using var b = new PhysicsScene();
        b.Ball(new Vector3(0, 2, 0));
        // New objects went to the second runtime once it was created, so the first is made current
        // again before it is stepped. The two balls share the same coordinates, and a shared world
        // would count 2 bodies.
        a.Runtime.MakeCurrent();
        a.Steps(90);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, a.World.BodyCount);
        Assert.Equal(1, b.World.BodyCount);
    }
}
