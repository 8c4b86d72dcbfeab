/*
 * Times a crowded scene without a window. Run registers Build as the scene, loads it, runs 300
 * frames to warm up, then takes time and allocations over the measured frames alone. Spinner gives
 * the scene per-frame work and Recycler keeps the bodies falling. Two environment variables change
 * the run when set to any value: BENCH_PROBE adds a frame-by-frame allocation check and
 * BENCH_NO_RECYCLE leaves the Recycler out. The byte count covers the calling thread only.
 */
using System.Diagnostics;
using System.Numerics;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;

namespace Skylark.Bench;

/// <summary>
/// Headless frames per second for a busy scene: 2,000 objects (a tenth of them with per-frame
/// behaviour), 100 rigid bodies tumbling down a ramp onto the ground and 50 trigger volumes,
/// plus the managed bytes allocated per frame once the scene has warmed up.
/// </summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        public float Speed = 40f;
        /// <summary>
        /// Scaled by the frame time, so Speed is degrees per second: 40 turns a prop by two thirds
        /// of a degree in a 1/60 s frame.
        /// </summary>
        protected override void OnFrame() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Euler.Deg2Rad * Runtime.RequireCurrent.Clock.DeltaTime);
    }

    /// <summary>Lifts bodies that have come to rest back up the ramp, so the physics never goes quiet.</summary>
    private sealed class Recycler : Component
    {
        /// <summary>
        /// Must be filled before the first physics step, since the modulo below fails on an empty
        /// array; Build does so as it adds the component.
        /// </summary>
        public RigidBody[] Bodies = [];
        private int _next;
        protected override void OnPhysicsStep()
        {
            // Looks at one body a step in turn, so with 100 bodies each is checked every 100 steps
            // and the cost per step stays small and even.
            var b = Bodies[_next++ % Bodies.Length];
            if (b.Transform.Position.Y < 3f && b.Velocity.LengthSquared() < 1f)
            {
                // X is kept, so returned bodies stay spread across the ramp.
                b.Transform.Position = new Vector3(b.Transform.Position.X, 40f, -40f);
                b.Velocity = Vector3.Zero;
            }
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 6000;
        using var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Scenes.Register("Bench", _ => Build(rt));
        rt.Scenes.Load("Bench");
        var hooks = new HostHooks();
        HeadlessHost.Run(rt, hooks, 300); // warm up: JIT, first contacts, caches

        if (Environment.GetEnvironmentVariable("BENCH_PROBE") != null)
        {
            // Ticks one frame at a time to show which frames allocate. The count is read again
            // before each tick, so the bytes used by printing are not blamed on the next frame.
            for (int i = 0; i < 600; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                rt.Tick(1f / 60);
                long d = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (d > 0) Console.WriteLine($"frame {rt.Clock.FrameCount}: {d} bytes");
            }
        }
        // Read before the stopwatch is made, so that one small object is in the total; the
        // report's strings are built after the closing reading and are not.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        HeadlessHost.Run(rt, hooks, frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double fps = frames / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"headless frames: {frames} frames of a scene with {rt.AllComponents.Count} components, 2,000 objects, 100 bodies, 50 triggers");
        Console.WriteLine($"  frames per second: {fps:F0} (goal: at least 1,000)");
        Console.WriteLine($"  managed bytes allocated per frame: {bytes / (double)frames:F1} (goal: 0); gen-0 collections: {GC.CollectionCount(0) - gc0}");
        return 0;
    }

    private static void Build(Runtime rt)
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 2, 400);
        ground.Transform.Position = new Vector3(0, -1, 0);
        var ramp = new SceneObject("Ramp");
        ramp.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 80);
        ramp.Transform.Position = new Vector3(0, 15, -20);
        ramp.Transform.Rotation = Euler.FromEuler(-20, 0, 0);

        var mesh = MeshBuilder.Box(Vector3.One);
        var mat = new Material("Prop", Color.White);
        // Starts at 2 for the ground and ramp, so the loop makes 1,848 props. Bodies bring the
        // count to 1,950 and triggers to 2,000; the Recycler comes on top.
        int made = 2;
        for (int i = 0; made < 1850; i++, made++)
        {
            var o = new SceneObject($"Prop{i}");
            // A grid 43 wide with 9 between props, from -190 to 188 on both axes, which keeps it
            // on the 400-wide ground. Prop 50 is column 7, row 1: x = -127, z = -181.
            o.Transform.Position = new Vector3(i % 43 * 9 - 190, 0.5f, i / 43 * 9 - 190);
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = mesh;
            mr.Material = mat;
            if (i % 10 == 0) o.AddComponent<Spinner>();
        }
        var bodies = new RigidBody[100];
        for (int i = 0; i < 100; i++, made++)
        {
            var o = new SceneObject($"Body{i}");
            // Ten to a layer, layers 3 apart from 30 up to 57. The remainder by 7 staggers Z, so
            // layers do not sit straight above each other: body 47 starts at (10, 42, -35).
            o.Transform.Position = new Vector3(i % 10 * 4 - 18, 30 + i / 10 * 3, -40 + i % 7);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 1.5f);
            else o.AddComponent<SphereCollider>().Radius = 0.8f;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 10;
            bodies[i] = rb;
        }
        for (int i = 0; i < 50; i++, made++)
        {
            var o = new SceneObject($"Trigger{i}");
            // Ten by five boxes, 8 apart and 6 wide, so there is a gap of 2 between them. Centred
            // at 4 and 8 high, they stand on the ground's top at 0.
            o.Transform.Position = new Vector3(i % 10 * 8 - 36, 4, i / 10 * 8 - 10);
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector3(6, 8, 6);
            c.IsTrigger = true;
        }
        if (Environment.GetEnvironmentVariable("BENCH_NO_RECYCLE") == null) new SceneObject("Recycler").AddComponent<Recycler>().Bodies = bodies;
        made++;
        _ = rt;
        _ = made;
    }
}
