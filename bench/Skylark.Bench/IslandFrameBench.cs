using static Skylark.Bench.BenchArgs;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skylark.Content.FlightSandbox;
using Skylark.Content.Planes;
using Skylark.Content.World;
using Skylark.Engine;
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Flight;
using Skylark.Frontend;

namespace Skylark.Bench;

/// <summary>
/// The frame a player pays for over the island, in a real window (software GL under Xvfb):
/// the flight sandbox with its plane carried round the island (airport,
/// mountain plateau, snowy peaks, desert) at a few hundred metres, each frame a whole game
/// frame (physics, game logic, drawing). Reports the median frame over the median empty frame
/// of the same run (goal: at most 8), the 99th percentile over the median (goal: at most 2)
/// and the managed bytes allocated per frame (goal: 0).
/// </summary>
/// <remarks>
/// Frames are fed a fixed 1/60 s, so every run flies the same route. The empty frame and
/// the flight take turns in short blocks, so a machine that gets busier weighs on both alike.
/// A second flight phase draws every terrain patch at full detail, to show what the detail
/// levels save. With ISLAND_BENCH_TRACE set, every flight frame over 15 ms
/// is printed with its bytes and collections, to tell the game's own stalls from the machine's.
/// </remarks>
public static class IslandFrameBench
{
    public const double GoalRatio = 8.0, GoalSpread = 2.0;
    private const int BlockFrames = 12, SettleFrames = 2;
    private const float Altitude = 380f;
    private static readonly bool TraceSlowFrames = Environment.GetEnvironmentVariable("ISLAND_BENCH_TRACE") != null;

    private static readonly Vector2[] Route =
    [
        new(0, 900), new(1250, 1350), new(-1300, 1500), new(-1900, -1200), new(300, -1900), new(0, -600),
    ];

    /// <summary>
    /// Carries the plane along a smooth closed curve through the route at <see cref="Speed"/>,
    /// as a kinematic body: the frame's cost is the same as a piloted flight's, and every run
    /// sees the same ground.
    /// </summary>
    private sealed class RouteFlight : Component
    {
        public const float Speed = 120f;
        /// <summary>Metres of curve parameter per span between two route points.</summary>
        public const float Span = 1800f;
        public static int LapFrames => (int)(Route.Length * Span / (Speed / 60f));
        public RigidBody? Body;
        private float _s;

        protected override void OnPhysicsStep()
        {
            _s += Speed * (1f / 60f);
            var (at, dir) = Sample(_s);
            Body!.MovePosition(at);
            Body.MoveRotation(Look.Rotation(dir, Vector3.UnitY));
        }

        /// <summary>Position and heading a distance along the closed Catmull-Rom curve through the route.</summary>
        public static (Vector3, Vector3) Sample(float s)
        {
            // Roughly metres: the curve is walked by parameter, not arc length.
            float u = s / Span;
            int n = Route.Length, i = (int)MathF.Floor(u);
            float t = u - i;
            Vector2 P(int k) => Route[((k % n) + n) % n];
            var p0 = P(i - 1); var p1 = P(i); var p2 = P(i + 1); var p3 = P(i + 2);
            var pos = 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (-p0 + 3 * p1 - 3 * p2 + p3) * t * t * t);
            var tan = 0.5f * ((-p0 + p2) + 2 * (2 * p0 - 5 * p1 + 4 * p2 - p3) * t + 3 * (-p0 + 3 * p1 - 3 * p2 + p3) * t * t);
            var dir = Vector3.Normalize(new Vector3(tan.X, 0, tan.Y));
            return (new Vector3(pos.X, Altitude, pos.Y), dir);
        }
    }

    private sealed class Phase(string label, Action? setup)
    {
        public string Label { get; } = label;
        public Action? Setup { get; } = setup;
        public readonly List<double> Times = new(20_000);
        public long Bytes, Frames, Collections;
        public long Triangles, Draws;
    }

    /// <summary>Options: --frames N (measured flight frames per phase, default 2400), --quality 0..2 (default 1), --plane N (default 0), --screenshot DIR.</summary>
    public static int Run(string[] args)
    {
        int frames = IntArg(args, "--frames", 2400);
        int quality = Math.Clamp(IntArg(args, "--quality", 1), 0, 2);
        int planeIndex = Math.Clamp(IntArg(args, "--plane", 0), 0, PlaneBuilder.SlotCount - 1);
        string? shots = StringArg(args, "--screenshot");
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("IslandFrameBench: " + DisplayCheck.NoDisplayMessage(GameSetup.App.Name));
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0; // no vsync: measure the work, not the wait
        if (QualityPreset.For(quality).Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark island bench");
        Raylib.SetTargetFPS(0);
        try
        {
            GameStatics.Reset();
            Garage.PlaneIndex = planeIndex;
            using var rt = new Runtime(new RuntimeOptions { Seed = 1, Headless = false });
            GameSetup.Configure(rt);
            rt.Scenes.Load(FlightSandboxScene.Name);
            rt.Tick(1f / 60);
            WorldQuality.For(quality).Apply(rt);
            var planeObj = rt.Find(FlightSandboxScene.PlayerName)!;
            var model = planeObj.GetComponent<PlaneModel>()!;
            var user = planeObj.GetComponent<AeroplaneUserControl4Axis>();
            if (user != null) user.Enabled = false;
            var body = planeObj.GetComponent<RigidBody>()!;
            body.IsKinematic = true;
            var (start, heading) = RouteFlight.Sample(0);
            body.Position = start;
            body.Rotation = Look.Rotation(heading, Vector3.UnitY);
            planeObj.AddComponent(new RouteFlight { Body = body });
            var detail = rt.FindFirst<TerrainDetail>()!;
            if (Environment.GetEnvironmentVariable("ISLAND_BENCH_NO_HUD") != null)
                foreach (var c in rt.FindAll<Skylark.Engine.Ui.Canvas>()) c.SceneObject.SetActive(false);

            var presenter = new RaylibPresenter();
            float tolerance = detail.PixelTolerance;
            var flight = new Phase("flying over the island", () => detail.PixelTolerance = tolerance);
            var full = new Phase("same, every terrain patch at full detail", () => detail.PixelTolerance = 0.001f);
            var empty = new Phase("empty frame (clear + swap)", null);
            var phases = new[] { empty, flight, full };

            // Warm up with one lap of the route: uploads, bakes, shader compiles, JIT. What is
            // measured after it is steady flight over ground the renderer has seen before.
            for (int i = 0; i < RouteFlight.LapFrames; i++) Frame(rt, presenter, flight, record: false);
            Frame(rt, presenter, full, record: false);
            for (int i = 0; i < 20; i++) Frame(rt, presenter, empty, record: false);
            var sw = new Stopwatch();
            for (int round = 0; round * (BlockFrames - SettleFrames) < frames; round++)
                foreach (var p in phases)
                {
                    // The full-detail phase costs a lot; it samples a quarter as many blocks.
                    if (p == full && round % 4 != 0) continue;
                    for (int i = 0; i < BlockFrames; i++)
                    {
                        int g0 = GC.CollectionCount(0);
                        sw.Restart();
                        long b0 = GC.GetAllocatedBytesForCurrentThread();
                        Frame(rt, presenter, p, record: i >= SettleFrames);
                        long b1 = GC.GetAllocatedBytesForCurrentThread();
                        double ms = sw.Elapsed.TotalMilliseconds;
                        if (i < SettleFrames) continue;
                        if (GC.CollectionCount(0) != g0) p.Collections++;
                        if (TraceSlowFrames && p == flight && ms > 15.0) Console.WriteLine($"  slow frame {ms:F1} ms at {rt.Clock.FrameCount}, {b1 - b0} B, gc {GC.CollectionCount(0) - g0}");
                        p.Times.Add(ms);
                        p.Bytes += b1 - b0;
                        p.Frames++;
                    }
                }
            if (shots != null)
            {
                Frame(rt, presenter, flight, record: false);
                WindowHost.SaveScreenshot(Path.Combine(shots, "bench-island.png"), out _);
            }
            presenter.Dispose();

            double e = Median(empty.Times);
            Console.WriteLine($"IslandFrameBench ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, quality {QualityPreset.For(quality).Name}, plane {planeIndex}, {flight.Times.Count} flight frames in blocks of {BlockFrames - SettleFrames}, {detail.PatchCount} terrain patches)");
            foreach (var p in phases)
            {
                double m = Median(p.Times);
                string extra = p == empty ? $"  p99/median {Percentile(p.Times, 0.99) / m,4:F2}" : $"  p99/median {Percentile(p.Times, 0.99) / m,4:F2}  {p.Bytes / (double)Math.Max(1, p.Frames),6:F1} B/frame  avg {p.Triangles / Math.Max(1, p.Frames):N0} triangles, {p.Draws / Math.Max(1, p.Frames):N0} draws, {p.Collections} collections";
                Console.WriteLine($"  {p.Label,-42} median {m,7:F3} ms  ratio {m / e,5:F2}{extra}");
            }
            double ratio = Median(flight.Times) / e, spread = Percentile(flight.Times, 0.99) / Median(flight.Times);
            double bytes = flight.Bytes / (double)Math.Max(1, flight.Frames);
            Console.WriteLine($"  ratio flight/empty = {ratio:F2} (goal <= {GoalRatio:F0}: {(ratio <= GoalRatio ? "met" : "missed")}); p99/median = {spread:F2} (goal <= {GoalSpread:F0}: {(spread <= GoalSpread ? "met" : "missed")}); {bytes:F1} managed bytes a frame (goal 0)");
            Console.WriteLine($"  the plane ended at {planeObj.Transform.Position} after {rt.Clock.Time:F0} s of game time");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Frame(Runtime rt, RaylibPresenter presenter, Phase p, bool record)
    {
        if (p.Setup == null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            return;
        }
        p.Setup();
        rt.Tick(1f / 60);
        Raylib.BeginDrawing();
        presenter.Present(rt);
        Raylib.EndDrawing();
        if (!record) return;
        var s = presenter.LastFrame;
        p.Triangles += s.Triangles;
        p.Draws += s.DrawCalls;
    }

    private static double Median(List<double> times) => Percentile(times, 0.5);

    private static double Percentile(List<double> times, double q)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }
}
