/*
 * Checks when the physics world reports a collision and what each side is told about it. Each test
 * builds a small scene, puts a Recorder on the objects of interest before the first step, runs a
 * fixed number of 1/60 s steps, then compares what was recorded. An event reads "hit:name#tag" and
 * names the other object, so the two sides of one contact hold different strings. Comparing whole
 * lists, not just looking for an entry, is what catches duplicate reports.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_held_kinematic_on_the_floor_touches_nothing_until_released_then_stands_on_it(bool meshFloor)
    {
        using var s = new PhysicsScene();
        Collider floor = meshFloor ? s.MeshFloor(tag: "Runway") : s.Floor(tag: "Runway");
        var crate = s.Crate(new Vector3(0.3f, 0.49f, 0.7f)); // sunk a centimetre: the boxes overlap
        crate.IsKinematic = true;
        var log = crate.SceneObject.AddComponent<Recorder>();
        var floorLog = floor.SceneObject.AddComponent<Recorder>();
        s.Steps(30);
        Assert.Empty(log.Events);
        Assert.Empty(floorLog.Events);

        // The overlap is already there at release, so the report can't depend on the crate
        // arriving from outside. Its centre should settle half its 1 m size above the floor's top
        // at 0.
        crate.IsKinematic = false;
        s.Steps(120);
        Assert.InRange(crate.Position.Y, 0.45f, 0.55f);
        Assert.Contains($"hit:{floor.SceneObject.Name}#Runway", log.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Landing_reports_one_collision_to_each_side_with_the_other_tag(bool meshFloor)
    {
        using var s = new PhysicsScene();
        Collider floor = meshFloor ? s.MeshFloor(tag: "Runway") : s.Floor(tag: "Runway");
        var floorLog = floor.SceneObject.AddComponent<Recorder>();
        var ball = s.Ball(new Vector3(0, 3, 0), tag: "Player");
        var ballLog = ball.SceneObject.AddComponent<Recorder>();

        // The ball's underside starts 2.5 m up, a fall of about 0.7 s at 9.81 m/s², which leaves
        // over 2 s of lasting contact.
        s.Steps(180); // lands, settles and sleeps: still one report

        var floorName = floor.SceneObject.Name;
        Assert.Equal(new[] { $"hit:{floorName}#Runway" }, ballLog.Events);
        Assert.Equal(new[] { "hit:Ball#Player" }, floorLog.Events);
        var hit = ballLog.Collisions[0];
        Assert.Same(floor, hit.Collider);
        Assert.Null(hit.RigidBody);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal} should point from the floor to the ball");
        // Taken as the receiver's velocity minus the other's: a 2.5 m fall onto a still floor
        // gives about -7 m/s at 9.81 m/s².
        Assert.True(hit.RelativeVelocity.Y < -5, $"relative velocity {hit.RelativeVelocity}");
        Assert.InRange(hit.Point.Y, -0.15f, 0.05f); // within the first step's overlap
        Assert.True(floorLog.Collisions[0].Normal.Y < -0.99f);
        Assert.Same(ball, floorLog.Collisions[0].RigidBody);
    }

    [Fact]
    public void A_bounce_that_leaves_and_comes_back_reports_again()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var ball = s.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.SceneObject.AddComponent<Recorder>();
        s.Steps(30);
        Assert.Equal(1, log.Count("hit:"));
        // Thrown up at 5 m/s, the ball is back after about 1 s at 9.81 m/s², well within the 120
        // steps.
        ball.Velocity = new Vector3(0, 5, 0);
        s.Steps(120);
        Assert.Equal(2, log.Count("hit:"));
    }

    [Fact]
    public void A_collision_of_a_child_collider_also_reaches_the_body_object()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var plane = s.Object("Plane", new Vector3(0, 2, 0), tag: "Player");
        plane.AddComponent<RigidBody>();
        var planeLog = plane.AddComponent<Recorder>();
        // A child's position is local, so zero puts the hull at the plane's centre. The body sits
        // on the parent and the collider on the child.
        var hull = s.Object("Hull", Vector3.Zero, plane);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 3);
        var hullLog = hull.AddComponent<Recorder>();

        s.Steps(90);

        Assert.Equal(new[] { "hit:Floor#Ground" }, planeLog.Events);
        Assert.Equal(new[] { "hit:Floor#Ground" }, hullLog.Events);
    }

    [Fact]
    public void Two_dynamic_bodies_report_one_collision_each()
    {
        using var s = new PhysicsScene();
        var a = s.Ball(new Vector3(-3, 5, 0), tag: "A");
        var b = s.Ball(new Vector3(3, 5, 0), tag: "B");
        // Without gravity they stay level and meet along X: a 5 m gap closing at 8 m/s takes about
        // 38 steps.
        a.UseGravity = b.UseGravity = false;
        a.Velocity = new Vector3(4, 0, 0);
        b.Velocity = new Vector3(-4, 0, 0);
        a.SceneObject.Name = "Left";
        b.SceneObject.Name = "Right";
        var la = a.SceneObject.AddComponent<Recorder>();
        var lb = b.SceneObject.AddComponent<Recorder>();
        s.Steps(90);
        Assert.Equal(new[] { "hit:Right#B" }, la.Events);
        Assert.Equal(new[] { "hit:Left#A" }, lb.Events);
        // The normal points from the other body to the receiver, here from right to left.
        Assert.True(la.Collisions[0].Normal.X < -0.9f);
        Assert.True(la.Collisions[0].RelativeVelocity.X > 7);
        // No bounce by default: equal masses meeting head on stop together.
        Assert.True(MathF.Abs(a.Velocity.X - b.Velocity.X) < 0.1f, $"{a.Velocity} vs {b.Velocity}");
    }
}
