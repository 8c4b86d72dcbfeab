/*
 * Checks that fast bodies do not pass through terrain, thin boxes or each other, and that
 * continuous collision detection is on only near the ground. The simulation takes 60 steps a
 * second, so a body at 150 m/s moves 2.5 m a step and could jump clean over a thin surface between
 * two steps.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class TunnellingTests
{
    [Theory]
    [InlineData(150f, 90f)]
    [InlineData(150f, 30f)]
    [InlineData(150f, 8f)]
    [InlineData(150f, 2f)]
    [InlineData(300f, 90f)]
    [InlineData(300f, 20f)]
    [InlineData(300f, 4f)]
    public void A_fast_sphere_never_passes_through_a_terrain_mesh(float speed, float diveDegrees)
    {
        using var s = new PhysicsScene();
        // Gentle hills, 4 m cells over 800 m: the kind of terrain planes crash into.
        var (v, i) = PhysicsScene.Grid(200, 4, (x, z) => 3 * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
        s.Object("Terrain", Vector3.Zero).AddComponent<MeshCollider>().SetTriangles(v, i);
        float dive = diveDegrees * MathF.PI / 180;
        var dir = new Vector3(MathF.Cos(dive) * 0.8f, -MathF.Sin(dive), MathF.Cos(dive) * 0.6f);
        // Start so the flight meets the ground near the middle.
        var start = new Vector3(0, 4, 0) - dir * (speed * 0.5f);
        var ball = s.Ball(start, radius: 0.5f);
        ball.Velocity = dir * speed;

        float lowest = float.MaxValue;
        for (int step = 0; step < 120; step++)
        {
            s.Steps(1);
            var p = ball.Position;
            float ground = 3 * MathF.Sin(p.X * 0.05f) * MathF.Cos(p.Z * 0.04f);
            // The lowest clearance is taken after every step, so a ball that dips through and
            // comes back is caught too. The mesh is flat between its samples and departs a little
            // from this formula, which the 0.3 m bound leaves room for.
            lowest = MathF.Min(lowest, p.Y - ground);
        }
        Assert.True(lowest > 0.3f, $"the ball's centre got {lowest} m from the ground (radius 0.5)");
        Assert.InRange(MathF.Abs(ball.Position.X), 0, 400);
    }

    [Fact]
    public void A_fast_box_body_stops_on_a_thin_static_box()
    {
        using var s = new PhysicsScene();
        var slab = s.Object("Slab", new Vector3(0, 0, 0)).AddComponent<BoxCollider>();
        slab.Size = new Vector3(100, 0.1f, 100);
        var plane = s.Crate(new Vector3(0, 60, 0), size: 1);
        plane.Velocity = new Vector3(0, -150, 0);
        s.Steps(90);
        // The slab's top is at 0.05, so a 1 m crate at rest on it has its centre at 0.55.
        Assert.InRange(plane.Position.Y, 0.4f, 0.7f);
    }

    [Theory]
    // height above the hills, whether the sweep is on: high up nothing is near enough to meet
    [InlineData(200f, false)]
    [InlineData(40f, false)]
    [InlineData(6f, true)]
    [InlineData(1.5f, true)]
    public void A_fast_body_sweeps_only_where_its_step_could_meet_the_ground(float height, bool sweeps)
    {
        using var s = new PhysicsScene();
        var (v, i) = PhysicsScene.Grid(200, 4, (x, z) => 3 * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
        s.Object("Terrain", Vector3.Zero).AddComponent<MeshCollider>().SetTriangles(v, i);
        // The hills peak at 3, so height is the clearance of the centre above the highest crest.
        // At 6 m the ball is more than two steps of travel from any ground, yet the sweep must
        // already be on.
        var ball = s.Ball(new Vector3(-100, 3 + height, 0), radius: 0.5f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(150, 0, 0);
        s.Steps(2);
        Assert.Equal(sweeps, ball.Entry!.Body.EnableCcd);
    }

    [Fact]
    public void Two_fast_bodies_far_from_everything_else_still_meet_head_on()
    {
        using var s = new PhysicsScene();
        var a = s.Ball(new Vector3(-60, 500, 0), radius: 0.5f);
        var b = s.Ball(new Vector3(60, 500, 0), radius: 0.5f);
        foreach (var ball in new[] { a, b }) ball.UseGravity = false;
        // 600 m/s between them: 10 m a step, twenty times their size.
        a.Velocity = new Vector3(300, 0, 0);
        b.Velocity = new Vector3(-300, 0, 0);
        s.Steps(30);
        // The balls start 120 m apart and would meet after 12 steps. Without a collision, 30 steps
        // would carry them to x = 90 and x = -90, in swapped order.
        Assert.True(a.Position.X < b.Position.X, $"the balls passed through each other: {a.Position.X} and {b.Position.X}");
    }
}
