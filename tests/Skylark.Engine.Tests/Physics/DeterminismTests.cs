/*
 * Checks two promises of the physics step: the same scene gives the same bits in each fresh run,
 * and a settled scene steps and casts rays without allocating. The first test builds a busy scene
 * twice through Run and compares text snapshots of body poses and notification counts. The second
 * builds a calmer scene, lets it settle, warms the lists and then measures allocated bytes over
 * windows of steps. Counter components supply the notification counts in both, and StepAction
 * components apply the forces and moves that belong to a step.
 */
using System.Numerics;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Counts notifications without allocating, so it can sit in a steady-state measurement.</summary>
    private sealed class Counter : Component
    {
        public int Entered, Staying, Exited, Collided;
        protected internal override void OnTriggerEntered(Collider other) => Entered++;
        protected internal override void OnTriggerStaying(Collider other) => Staying++;
        protected internal override void OnTriggerExited(Collider other) => Exited++;
        protected internal override void OnCollided(Collision collision) => Collided++;
    }

    /// <summary>Hilly terrain, a tumbling pile, a plane taxiing on wheels, a kinematic sweeper and triggers.</summary>
    private static List<RigidBody> Build(PhysicsScene s, List<Counter> counters) => Build(s, counters, out _);

    /// <summary>
    /// Bodies and counters are added in a fixed order, and the snapshot text follows it. The
    /// physics may depend on creation order too, so nothing here should come from a random or
    /// unordered source.
    /// </summary>
    private static List<RigidBody> Build(PhysicsScene s, List<Counter> counters, out StepAction sweep)
    {
        var (v, i) = PhysicsScene.Grid(60, 4, (x, z) => 1.5f * MathF.Sin(x * 0.13f) * MathF.Cos(z * 0.09f));
        s.Object("Terrain", Vector3.Zero).AddComponent<MeshCollider>().SetTriangles(v, i);
        var bodies = new List<RigidBody>();
        for (int k = 0; k < 24; k++)
        {
            // Twelve places in a 4 by 3 layout, each body 1.1 higher than the one before. For k =
            // 5 this gives (-0.4, 9.5, 0), and k = 17 lands in the same column 13.2 above it, so
            // the bodies fall onto each other.
            var at = new Vector3((k % 4) * 0.9f - 1.3f, 4 + k * 1.1f, (k / 4 % 3) * 0.9f - 0.9f);
            var rb = k % 2 == 0 ? s.Ball(at, radius: 0.4f) : s.Crate(at, size: 0.7f);
            // The varied turns make the crates land on edges and corners, which gives the solver
            // more work than flat landings.
            rb.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(k * 0.3f, k * 0.2f, 0);
            counters.Add(rb.SceneObject.AddComponent<Counter>());
            bodies.Add(rb);
        }

        var plane = s.Object("Plane", new Vector3(20, 4, -40));
        var prb = plane.AddComponent<RigidBody>();
        prb.Mass = 1000;
        prb.Drag = 0.05f;
        plane.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1, 5);
        foreach (var m in new[] { new Vector3(0, -0.8f, 2), new Vector3(-1.5f, -0.8f, -1), new Vector3(1.5f, -0.8f, -1) })
            s.Object("Wheel", m, plane).AddComponent<WheelCollider>().MotorTorque = 0.18f;
        // Child 0 is the wheel at z = 2, because the wheels were the first children added. Adding
        // another child before them would steer the wrong object or find no wheel here.
        plane.Children[0].GetComponent<WheelCollider>()!.SteerAngle = 8;
        // The direction is read anew in each step, so the push turns with the plane. On a mass of
        // 1000 it amounts to 2.5 metres per second squared.
        plane.AddComponent<StepAction>().Action = () => prb.AddForce(prb.Transform.Forward * 2500);
        // As a child of the plane the sensor travels with it and meets zones and bodies on the
        // way.
        var sensor = s.Object("Sensor", Vector3.Zero, plane).AddComponent<SphereCollider>();
        sensor.Radius = 2;
        sensor.IsTrigger = true;
        counters.Add(sensor.SceneObject.AddComponent<Counter>());
        bodies.Add(prb);

        var sweeper = s.Crate(new Vector3(-10, 1.5f, 0), size: 1.5f, mass: 100);
        sweeper.IsKinematic = true;
        int step = 0;
        sweep = sweeper.SceneObject.AddComponent<StepAction>();
        // The target depends on a count of steps, not on a clock, so it repeats exactly. It moves
        // 0.04 a step, from x = -10 to x = 6 after 400 steps.
        sweep.Action = () => sweeper.MovePosition(new Vector3(-10 + 0.04f * ++step, 2.5f, 0));
        bodies.Add(sweeper);

        for (int k = 0; k < 6; k++)
        {
            var zone = s.Object("Zone", new Vector3(k * 6 - 15, 2, k * 7 - 20)).AddComponent<BoxCollider>();
            zone.Size = new Vector3(5, 4, 5);
            zone.IsTrigger = true;
            counters.Add(zone.SceneObject.AddComponent<Counter>());
        }
        return bodies;
    }

    private static string Snapshot(List<RigidBody> bodies, List<Counter> counters)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var b in bodies)
        {
            var p = b.Position; var q = b.Rotation; var v = b.Velocity;
            // The raw bits are written instead of decimals, so a difference in the last bit shows,
            // as does 0 against -0.
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z })
                sb.Append(BitConverter.SingleToInt32Bits(f).ToString("x8"));
            sb.Append('|');
        }
        // The order of the counts matters to the test that looks for ",1,": only the two middle
        // ones, Staying and Exited, have a comma on both sides.
        foreach (var c in counters) sb.Append($"{c.Entered},{c.Staying},{c.Exited},{c.Collided};");
        return sb.ToString();
    }

    private static string Run(int steps)
    {
        using var s = new PhysicsScene();
        var counters = new List<Counter>();
        var bodies = Build(s, counters);
        var trail = new System.Text.StringBuilder();
        for (int i = 0; i < steps; i++)
        {
            s.Steps(1);
            // A snapshot after steps 50, 100 and so on, eight for 400 steps. Runs that part and
            // later come together again are still told apart, and the first differing line shows
            // roughly when it happened.
            if (i % 50 == 49) trail.Append(Snapshot(bodies, counters)).Append('\n');
        }
        return trail.ToString();
    }

    [Fact]
    public void Two_fresh_runtimes_give_bit_identical_poses_and_the_same_notifications()
    {
        var first = Run(400);
        var second = Run(400);
        Assert.Equal(first, second);
        // The scene must actually do things for this to mean anything.
        Assert.Contains(",1,", first);
    }

    [Fact]
    public void A_settled_scene_steps_and_casts_rays_without_allocating()
    {
        using var s = new PhysicsScene();
        s.MeshFloor(cells: 60, cell: 4);
        var counters = new List<Counter>();
        var bodies = new List<RigidBody>();
        // Resting bodies (asleep), a plane taxiing in circles on its wheels, its trigger sensor
        // passing through zones. (A body rolling onto new triangles would make Jitter create
        // arbiters, which now and then grows its own pools by a few hundred bytes.)
        for (int k = 0; k < 20; k++)
        {
            // The bodies stand 3 apart in a row at z = 20, away from the plane's circle around z =
            // -10, so nothing wakes them once they sleep.
            var rb = k % 2 == 0 ? s.Ball(new Vector3(k * 3 - 30, 1, 20)) : s.Crate(new Vector3(k * 3 - 30, 1, 20));
            counters.Add(rb.SceneObject.AddComponent<Counter>());
            bodies.Add(rb);
        }
        var plane = s.Object("Plane", new Vector3(0, 1.45f, -10));
        var prb = plane.AddComponent<RigidBody>();
        prb.Mass = 1000;
        prb.Drag = 0.3f;
        plane.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1, 5);
        foreach (var m in new[] { new Vector3(0, -0.8f, 2), new Vector3(-1.5f, -0.8f, -1), new Vector3(1.5f, -0.8f, -1) })
            s.Object("Wheel", m, plane).AddComponent<WheelCollider>().MotorTorque = 0.18f;
        plane.Children[0].GetComponent<WheelCollider>()!.SteerAngle = 25;
        plane.AddComponent<StepAction>().Action = () => prb.AddForce(prb.Transform.Forward * 1500);
        var sensor = s.Object("Sensor", Vector3.Zero, plane).AddComponent<SphereCollider>();
        sensor.Radius = 2;
        sensor.IsTrigger = true;
        counters.Add(sensor.SceneObject.AddComponent<Counter>());
        for (int k = 0; k < 8; k++)
        {
            // The zones lie on a circle of radius 9 around the plane's starting point, one radian
            // apart. Eight of them go just past a full turn, so the circling sensor keeps entering
            // and leaving zones.
            var zone = s.Object("Zone", new Vector3(MathF.Cos(k) * 9, 1, MathF.Sin(k) * 9 - 10)).AddComponent<BoxCollider>();
            zone.Size = new Vector3(3, 3, 3);
            zone.IsTrigger = true;
            counters.Add(zone.SceneObject.AddComponent<Counter>());
        }
        // Time for the bodies to land and fall asleep before anything is measured.
        s.Steps(300);

        var world = s.World;
        int hits = 0;
        for (int i = 0; i < 60; i++) // warm every list and set to its working size
        {
            world.Step(PhysicsScene.Dt);
            if (world.Raycast(new Vector3(i, 30, 3), -Vector3.UnitY, out _)) hits++;
        }
        // Taken before the windows, because the LINQ sum itself allocates and would spoil a
        // measurement.
        int crossings = counters.Sum(c => c.Entered + c.Exited);
        // Steady state is a window of steps that allocates nothing. Now and then a run grows a
        // pool of the physics library inside the first window (the taxiing plane meets a pair of
        // shapes for the first time); a real per-step allocation shows in every window instead.
        long allocated = 0;
        for (int window = 0; window < 3; window++)
        {
            // This total only grows and a garbage collection does not lower it, so the difference
            // is what this thread allocated in the window.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                world.Step(PhysicsScene.Dt);
                if (world.Raycast(new Vector3(i * 0.5f - 30, 30, i * 0.25f), -Vector3.UnitY, out _, 100)) hits++;
                if (world.SphereCast(new Vector3(i * 0.5f - 30, 30, 0), 0.5f, -Vector3.UnitY, out _)) hits++;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // One clean window is enough. Otherwise the value of the last window stays in the
            // variable and fails the check below.
            if (allocated == 0) break;
        }
        Assert.Equal(0, allocated);
        // The warm-up casts 60 rays and one window 240, so most of 300 must hit. Casts that missed
        // would leave the hit path unmeasured.
        Assert.True(hits > 200);
        Assert.True(counters.Sum(c => c.Entered + c.Exited) > crossings, "the sensor should cross zones while measured");
        // The plane must still be awake and the resting bodies asleep. With all of them asleep, a
        // step would have little to do and allocating nothing would prove little.
        Assert.False(prb.IsSleeping);
        Assert.True(bodies.Take(20).All(b => b.IsSleeping));
    }
}
