using System.Diagnostics;
using System.Numerics;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Planes;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Physics;
using Skylark.Engine.Ui;
using Skylark.Flight;

namespace Skylark.Bench;

/// <summary>
/// The flight model's cost: one <see cref="AeroplaneController.Move"/> call (with its altitude
/// ray against the island's terrain), in time and managed bytes, and headless frames per second
/// of the flight sandbox with the player's plane taking off and seven more planes flying over the
/// island, plus the bytes allocated per frame once it has warmed up.
/// </summary>
public static class FlightBench
{
    /// <summary>Flies an extra plane level at full throttle: what an AI plane's driver costs, without its route.</summary>
    private sealed class LevelFlight : Component
    {
        public AeroplaneController? Plane;

        protected override void OnPhysicsStep()
        {
            var p = Plane!;
            p.Move(Math.Clamp(-p.RollAngle, -1f, 1f), Math.Clamp(-p.PitchAngle, -1f, 1f), 0f, 1f, false);
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 6000;
        MoveCost();
        SandboxFrames(frames);
        return 0;
    }

    private static Runtime Sandbox()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Skylark.GameSetup.Configure(rt);
        rt.Scenes.Load(FlightSandboxScene.Name);
        rt.Tick(1f / 60);
        rt.Find("ThrottleSlider")!.GetComponent<Slider>()!.Value = float.MaxValue;
        return rt;
    }

    private static void MoveCost()
    {
        using var rt = Sandbox();
        HeadlessHost.Run(rt, new HostHooks(), 600); // rolling down the runway, throttle open
        var plane = rt.Find(FlightSandboxScene.PlayerName)!.GetComponent<AeroplaneController>()!;
        Console.WriteLine($"AeroplaneController.Move, with its altitude ray against {TriangleCount(rt):N0} terrain triangles, the runway and the sea:");
        TimeMoves(rt, plane, "on the runway (the ray starts under the ground)");
        // Up over the hills, where the ray comes down through the whole island's tree of triangles.
        var body = plane.m_Rigidbody!;
        body.Position = new Vector3(250, 300, 400);
        rt.Tick(1f / 60);
        TimeMoves(rt, plane, "300 m over the hills");
    }

    private static void TimeMoves(Runtime rt, AeroplaneController plane, string where)
    {
        const int calls = 200_000;
        for (int i = 0; i < 20_000; i++) plane.Move(0.1f, -0.05f, 0.02f, 1f, false); // warm up the JIT
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) plane.Move(0.1f, -0.05f, 0.02f, 1f, false);
        sw.Stop();


        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        double move = sw.Elapsed.TotalMilliseconds * 1e6 / calls;
        var origin = plane.Transform.Position - 10 * Vector3.UnitY;
        sw.Restart();
        for (int i = 0; i < calls; i++) rt.Physics.Raycast(origin, -Vector3.UnitY, out _, float.PositiveInfinity, Layers.DefaultRaycastLayers);
        double ray = sw.Elapsed.TotalMilliseconds * 1e6 / calls;
        Console.WriteLine($"  {where}: {move:F0} ns a call, of which the altitude ray {ray:F0} ns (goal: under 1,000 ns); {bytes / (double)calls:F2} managed bytes a call (goal: 0)");
    }

    private static void SandboxFrames(int frames)
    {
        using var rt = Sandbox();
        // Seven more planes, one of each other kind, flying level over the island at their cruise speed.
        for (int i = 0; i < 7; i++)
        {
            int slot = 1 + i;
            var o = PlaneBuilder.Build(slot, player: false, name: "Traffic" + i);
            var model = o.GetComponent<PlaneModel>()!;
            o.Transform.Position = new Vector3(-900 + i * 300, 250 + i * 20, -400 + (i % 3) * 250);
            o.AddComponent(new LevelFlight { Plane = model.Controller });
            var body = o.GetComponent<RigidBody>()!;
            body.Velocity = new Vector3(0, 0, model.Tuning.CruiseSpeed);
        }
        var hooks = new HostHooks();
        HeadlessHost.Run(rt, hooks, 300); // warm up: JIT, first contacts, caches
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        HeadlessHost.Run(rt, hooks, frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int planes = rt.FindAll<AeroplaneController>().Count;
        Console.WriteLine($"headless flight sandbox: {frames:N0} frames, {planes} planes flying (the player's taking off), {rt.AllComponents.Count:N0} components");
        Console.WriteLine($"  frames per second: {frames / sw.Elapsed.TotalSeconds:F0} (goal: at least 2,000)");
        Console.WriteLine($"  managed bytes allocated per frame: {bytes / (double)frames:F1} (goal: 0); gen-0 collections: {GC.CollectionCount(0) - gc0}");
    }

    private static int TriangleCount(Runtime rt) => rt.FindFirst<MeshCollider>()?.TriangleCount ?? 0;
}
