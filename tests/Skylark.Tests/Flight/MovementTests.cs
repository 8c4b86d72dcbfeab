/*
 * Drives a Movement component along a Waypoint's points and checks its route, its speed and turn,
 * and its report of a reach point. Each test builds a Rig, adjusts the mover's settings, ticks the
 * runtime in steps of 1/60 s and reads the state back, so the expected distances are speed times
 * elapsed ticks. The Rig resets the game's statics before it creates the runtime and again on
 * disposal, so a test has to dispose it to leave nothing behind.
 */
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Physics;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>Waypoint traffic: the order it visits its points in, how it moves and turns, and the reach point.</summary>
[Collection(FlightStatics.Name)]
public sealed class MovementTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig : IDisposable
    {
        public Rig(params Vector3[] points)
        {
            GameStatics.Reset();
            // The fixed seed makes the random hops repeat from run to run.
            Runtime = new Runtime(new RuntimeOptions { Seed = 5 });
            var route = new SceneObject("Route");
            var list = points.Select((p, i) => SceneObject.Create($"points[{i}]", p, route).Transform).ToArray();
            Waypoint = route.AddComponent(new Waypoint { points = list });
            Mover = new SceneObject("Truck");
            Movement = Mover.AddComponent(new Movement { wayPoint = Waypoint });
        }

        public Runtime Runtime { get; }
        public Waypoint Waypoint { get; }
        public SceneObject Mover { get; }
        public Movement Movement { get; }

        /// <summary>Steps until the mover heads for another point; the point it heads for then.</summary>
        public int NextPoint(int maxSteps = 6000)
        {
            int from = Movement.currentPoint;
            for (int i = 0; i < maxSteps && Movement.currentPoint == from; i++) Runtime.Tick(Dt);
            // If the steps run out first, this is still the starting index, so a stalled mover
            // shows as a repeated number in the caller's list.
            return Movement.currentPoint;
        }

        public void Dispose()
        {
            // The statics are reset even when disposing the runtime throws, so a failure here does
            // not leak into the next test.
            try { Runtime.Dispose(); }
            finally { GameStatics.Reset(); }
        }
    }

    [Fact]
    public void In_sequence_it_goes_round_and_from_the_last_point_back_to_the_first()
    {
        using var r = new Rig(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10));
        r.Movement.speed = 20f;
        var visited = new List<int>();
        for (int i = 0; i < 7; i++) visited.Add(r.NextPoint());
        Assert.Equal(new[] { 1, 2, 0, 1, 2, 0, 1 }, visited);
    }

    [Fact]
    public void With_neither_order_nor_chance_it_stops_on_its_point_and_keeps_its_heading()
    {
        using var r = new Rig(new(0, 0, 0), new(12, 0, 0), new(12, 0, 8));
        r.Movement.sequence = false;
        r.Movement.random = false;
        r.Movement.currentPoint = 1;
        r.Movement.smoothRotationSpeed = 1000f;
        r.Mover.Transform.Position = new Vector3(0.001f, 0, 0);
        for (int i = 0; i < 60 * 5; i++) r.Runtime.Tick(Dt);

        Assert.Equal(1, r.Movement.currentPoint);
        // The comparison is exact: the mover has to land on the point itself, with no overshoot or
        // leftover gap.
        Assert.Equal(new Vector3(12, 0, 0), r.Mover.Transform.Position);
        Assert.Equal(0f, r.Movement.distanceWaypoint);
        // Standing on the point gives nothing to face: it still faces the way it came, +x.
        var forward = r.Mover.Transform.Forward;
        Assert.True(Vector3.Dot(forward, Vector3.UnitX) > 0.999f, $"facing {forward}");
    }

    [Fact]
    public void By_chance_it_hops_to_any_point_the_same_one_included()
    {
        using var r = new Rig(new(0, 0, 0), new(6, 0, 0), new(6, 0, 6), new(0, 0, 6));
        r.Movement.sequence = false;
        r.Movement.random = true;
        r.Movement.speed = 60f;
        var drawn = new HashSet<int>();
        for (int i = 0; i < 80; i++)
        {
            // Half a second at speed 60 covers 30 units, over three times the longest hop, the
            // diagonal of about 8.5.
            for (int s = 0; s < 30; s++) r.Runtime.Tick(Dt);
            drawn.Add(r.Movement.randomPointIndex);
            Assert.Equal(r.Movement.randomPointIndex, r.Movement.currentPoint);
        }
        // Set equality demands that each of the four indices was drawn and that none fell outside
        // the list.
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, drawn);
    }

    [Fact]
    public void It_travels_at_its_speed_and_turns_at_its_turn_rate()
    {
        using var r = new Rig(new(0, 0, 0), new(100, 0, 0));
        r.Movement.currentPoint = 1;
        r.Movement.speed = 6f;
        r.Movement.smoothRotationSpeed = 30f;
        // Facing +z, with the point off to the right along +x: a quarter turn to make.
        for (int i = 0; i < 60; i++) r.Runtime.Tick(Dt);
        // 60 ticks at 6 units a second make 6 units along x, although the mover has not yet turned
        // to face that way.
        Assert.Equal(6f, r.Mover.Transform.Position.X, 3);
        // The clamp keeps a dot product that rounds just past 1 from turning Acos into NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(r.Mover.Transform.Forward, Vector3.UnitZ), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(30f, turned, 0);
        for (int i = 0; i < 120; i++) r.Runtime.Tick(Dt);
        // Three seconds at 30 degrees a second complete the 90 degree turn, while the mover is
        // only 18 units along the 100.
        Assert.True(Vector3.Dot(r.Mover.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }

    [Fact]
    public void An_empty_or_missing_point_list_leaves_it_where_it_is()
    {
        using var r = new Rig();
        // Away from the origin, a jump to a default position would show.
        r.Mover.Transform.Position = new Vector3(3, 0, 3);
        r.Runtime.Tick(Dt);
        r.Movement.wayPoint = null;
        r.Runtime.Tick(Dt);
        Assert.Equal(new Vector3(3, 0, 3), r.Mover.Transform.Position);
    }

    [Fact]
    public void Reaching_a_reach_point_completes_the_level_once()
    {
        using var r = new Rig(new(0, 0, 0), new(0, 0, 40));
        int reached = 0;
        AiLevelHooks.ReachPoint = () => reached++;
        r.Movement.currentPoint = 1;
        r.Movement.speed = 10f;
        // The mover's volume: a kinematic body with two colliders, both of which touch the point.
        r.Mover.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // Front reaches 2 units ahead of the mover and Back 2 units behind, so they enter the
        // trigger at different times, at z = 14 and z = 16.
        new SceneObject("Front", r.Mover).AddComponent(new BoxCollider { Center = new Vector3(0, 0, 1), Size = new Vector3(2, 2, 2) });
        new SceneObject("Back", r.Mover).AddComponent(new BoxCollider { Center = new Vector3(0, 0, -1), Size = new Vector3(2, 2, 2) });
        var point = SceneObject.Create("ReachPoint", new Vector3(0, 0, 20));
        point.Tag = "ReachPoint";
        point.AddComponent(new BoxCollider { Size = new Vector3(8, 8, 8), IsTrigger = true });
        var other = SceneObject.Create("Checkpoint", new Vector3(0, 0, 8));
        other.Tag = "CheckPoint";
        other.AddComponent(new BoxCollider { Size = new Vector3(8, 8, 4), IsTrigger = true });

        // After one second the mover is at z = 10 and its front at 12: it has met the checkpoint,
        // which starts at 6, but not the reach point, which starts at 16.
        for (int i = 0; i < 60; i++) r.Runtime.Tick(Dt);
        Assert.Equal(0, reached);
        for (int i = 0; i < 60 * 3; i++) r.Runtime.Tick(Dt);
        // By z = 40 both colliders have passed right through the reach point, yet the count must
        // be one.
        Assert.Equal(1, reached);
    }
}
