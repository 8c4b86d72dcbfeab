using System.Diagnostics;
using Raylib_cs;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;
using Skylark.Gameplay;

namespace Skylark.Bench;

/// <summary>
/// The gameplay scene flying career level 1: headless game time per wall second and managed
/// bytes per frame in steady flight; and, in a window (software GL under Xvfb), the median
/// frame over the median empty frame of the same run and the 99th percentile over the median.
/// </summary>
/// <remarks>
/// The plane is the light trainer, the intro skipped, the throttle opened and the yoke held a
/// little back until it flies over the hills at about 40 m, then centred. Window phases take
/// turns in short blocks as in <see cref="WindowFrameBench"/>.
/// </remarks>
public static class GameplayBench
{
    public const double GoalRatio = 8.0, GoalTail = 2.0, GoalSpeed = 500.0;
    private const int BlockFrames = 12, SettleFrames = 2;

    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--courses") >= 0) return CourseFlights();
        int shots = Array.IndexOf(args, "--shots");
        if (shots >= 0 && shots + 1 < args.Length) return Shots(args[shots + 1]);
        bool window = Array.IndexOf(args, "--window") >= 0;
        int seconds = Array.IndexOf(args, "--seconds");
        int repeat = Array.IndexOf(args, "--repeat");
        int runs = repeat >= 0 && repeat + 1 < args.Length ? int.Parse(args[repeat + 1]) : 1;
        for (int i = 0; i < runs; i++)
            Headless(seconds >= 0 && seconds + 1 < args.Length ? int.Parse(args[seconds + 1]) : 40);
        return window ? Window() : 0;
    }

    /// <summary>
    /// Every course flown by a simple autopilot on the yoke, as a steady player would fly it: it
    /// banks toward the next ring in proportion to the heading still to turn and holds the climb
    /// angle that meets the ring's height. Prints, per level and plane, the rings passed and how
    /// the level ended, so a course a plane cannot turn or climb through shows at once.
    /// COURSE_LEVELS and COURSE_PLANES (comma lists, say "3" and "0,1,2,3,4,5,6,7") choose what
    /// flies; COURSE_TRACE=LEVEL.PLANE prints that flight's track every half second.
    /// </summary>
    private static int CourseFlights()
    {
        int[] levels = Environment.GetEnvironmentVariable("COURSE_LEVELS") is { } only ? only.Split(',').Select(int.Parse).ToArray() : [1, 2, 3, 4, 6];
        int[] planes = Environment.GetEnvironmentVariable("COURSE_PLANES") is { } ps ? ps.Split(',').Select(int.Parse).ToArray() : [0, 4, 7];
        foreach (int level in levels)
            foreach (int plane in planes)
            {
                GameStatics.Reset();
                using var rt = new Runtime(new RuntimeOptions { Seed = 5, Headless = true });
                GameSetup.Configure(rt);
                new FlyRequest(0, level, plane).Apply();
                rt.Scenes.Load(GameplayScene.Name);
                rt.Tick(1f / 60);
                var gm = GameManager._Instance!;
                gm.EndCutScene();
                gm.ThrottleSlider!.Value = gm.ThrottleSlider.MaxValue;
                var group = gm.CheckPointObject[level]!;
                int total = group.Children.Count(c => c.Tag == "CheckPoint");
                int frames = 0;
                while (frames < 60 * 200 && !gm.isComplete && !gm.isFailed)
                {
                    Steer(rt, gm, group);
                    rt.Tick(1f / 60);
                    frames++;
                    if (Environment.GetEnvironmentVariable("COURSE_TRACE") == $"{level}.{plane}" && frames % 30 == 0)
                    {
                        var pp = gm.CurrentPlane!.Transform; var f = pp.Forward;
                        var nx = group.Children.FirstOrDefault(c => c.ActiveSelf && c.Tag is "CheckPoint" or "FinishPoint");
                        Console.WriteLine($"t {frames / 60.0:F1} pos ({pp.Position.X:F0},{pp.Position.Y:F0},{pp.Position.Z:F0}) hdg {MathF.Atan2(f.X, f.Z) * 57.3f:F0} spd {gm.CurrentPlane.AeroplaneController!.ForwardSpeed:F0} next {nx?.Name} {nx?.Transform.Position}");
                    }
                }
                int passed = group.Children.Count(c => c.Tag == "CheckPoint" && !c.ActiveSelf);
                string end = gm.isComplete ? "completed" : gm.isFailed ? "failed" : PlaneController.FinishReached ? "finished" : "timed out";
                var at = gm.CurrentPlane!.Transform.Position;
                var missed = group.Children.FirstOrDefault(c => c.ActiveSelf && c.Tag is "CheckPoint" or "FinishPoint" or "StuntRing");
                Console.WriteLine($"  level {level} plane {plane}: {passed}/{total} rings, {end} after {frames / 60.0:F0} s" +
                    (gm.isComplete ? "" : $" at ({at.X:F0}, {at.Y:F0}, {at.Z:F0}), next {missed?.Name} at {missed?.Transform.Position}"));
            }
        return 0;
    }

    private static void Steer(Runtime rt, GameManager gm, SceneObject group)
    {
        var plane = gm.CurrentPlane;
        var flight = plane?.AeroplaneController;
        if (plane == null || flight == null || !plane.SceneObject.ActiveInHierarchy) return;
        SceneObject? next = null;
        foreach (var c in group.Children)
            if (c.ActiveSelf && c.Tag is "CheckPoint" or "FinishPoint" or "StuntRing") { next = c; break; }
        if (next == null || flight.Altitude < 4f && flight.ForwardSpeed < 30f)
        {
            // On the runway: wait for flying speed, then lift off.
            UiScripting.SetAxis(rt, "Mouse X", 0);
            UiScripting.SetAxis(rt, "Mouse Y", flight.ForwardSpeed > 25f ? -0.12f : 0f);
            return;
        }
        var p = plane.Transform.Position;
        var to = next.Transform.Position - p;
        float dist = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        var fwd = plane.Transform.Forward;
        float heading = MathF.Atan2(fwd.X, fwd.Z), want = MathF.Atan2(to.X, to.Z);
        float err = MathF.IEEERemainder(want - heading, MathF.Tau) * Euler.Rad2Deg;
        float bank = Math.Clamp(err / 20f, -1f, 1f);
        UiScripting.SetAxis(rt, "Mouse X", bank);
        // Hold the climb the ring needs, correcting on the vertical speed, and pull more in a
        // bank, as a pilot does to keep the nose up through a turn.
        float climb = MathF.Atan2(to.Y, MathF.Max(dist, 1f)) * Euler.Rad2Deg;
        float speed = MathF.Max(flight.ForwardSpeed, 10f);
        float wantVy = to.Y / MathF.Max(dist / speed, 1f);
        float vy = plane.PlaneRigidbody?.Velocity.Y ?? 0f;
        float noseUp = climb + 1.5f * (wantVy - vy);
        UiScripting.SetAxis(rt, "Mouse Y", Math.Clamp(-noseUp / 80f, -0.25f, 0.15f) - 0.22f * MathF.Abs(bank));
    }

    /// <summary>
    /// Pictures of the mountain landing, flown frame by frame at a fixed 1/60 s (so exactly as
    /// the headless test flies it) while a window draws it: the approach, the roll with its tyre
    /// smoke, and the results.
    /// </summary>
    private static int Shots(string dir)
    {
        if (!DisplayCheck.HasDisplay()) return 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark gameplay shots");
        try
        {
            GameStatics.Reset();
            var rt = new Runtime(new RuntimeOptions { Seed = 7 });
            GameSetup.Configure(rt);
            new FlyRequest(0, 2, 0).Apply();
            rt.Scenes.Load(GameplayScene.Name);
            rt.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var presenter = new RaylibPresenter();
            double t = 0;
            void Until(double seconds)
            {
                while (t < seconds - 1e-6)
                {
                    rt.Tick(1f / 60);
                    t += 1.0 / 60;
                    Raylib.BeginDrawing();
                    presenter.Present(rt);
                    Raylib.EndDrawing();
                }
            }
            Until(2.0 / 60);
            var gm = GameManager._Instance!;
            gm.EndCutScene();
            Until(0.5 + 2.0 / 60);
            gm.ThrottleSlider!.Value = 1000;
            Until(8.5);
            UiScripting.SetAxis(rt, "Mouse Y", -14f / 120f);
            Until(26.5);
            UiScripting.SetAxis(rt, "Mouse Y", 0);
            Until(32);
            UiScripting.SetAxis(rt, "Horizontal", -1);
            Until(33.5);
            UiScripting.SetAxis(rt, "Horizontal", 0);
            Until(75.5);
            UiScripting.SetAxis(rt, "Mouse Y", 5f / 120f);
            Until(83);
            WindowHost.SaveScreenshot(Path.Combine(dir, "gameplay-approach.png"), out _);
            Until(88.5);
            WindowHost.SaveScreenshot(Path.Combine(dir, "gameplay-landing.png"), out _);
            Until(94);
            WindowHost.SaveScreenshot(Path.Combine(dir, "gameplay-landed-results.png"), out _);
            rt.Dispose();

            // The passengers' drop-off by the east-coast village, started as its finish gate starts it.
            GameStatics.Reset();
            rt = new Runtime(new RuntimeOptions { Seed = 3 });
            GameSetup.Configure(rt);
            new FlyRequest(1, 6, 4).Apply();
            rt.Scenes.Load(GameplayScene.Name);
            rt.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            t = 0;
            Until(2.0 / 60);
            GameManager._Instance!.EndCutScene();
            Until(1);
            GameManager._Instance!.DropingPassengers();
            Until(5.5);
            WindowHost.SaveScreenshot(Path.Combine(dir, "gameplay-dropoff.png"), out _);
            rt.Dispose();
            presenter.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>A runtime in steady flight on level 1, 25 s after the hand-over.</summary>
    private static Runtime Flying(bool headless)
    {
        GameStatics.Reset();
        var rt = new Runtime(new RuntimeOptions { Seed = 7, Headless = headless });
        GameSetup.Configure(rt);
        new FlyRequest(0, 1, 0).Apply();
        rt.Scenes.Load(GameplayScene.Name);
        rt.Tick(1f / 60);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        gm.ThrottleSlider!.Value = gm.ThrottleSlider.MaxValue;
        var hooks = new HostHooks();
        HeadlessHost.Run(rt, hooks, 9 * 60);
        UiScripting.SetAxis(rt, "Mouse Y", -0.12f);
        HeadlessHost.Run(rt, hooks, 4 * 60);
        UiScripting.SetAxis(rt, "Mouse Y", 0f);
        HeadlessHost.Run(rt, hooks, 12 * 60);
        return rt;
    }

    private static void Headless(int seconds)
    {
        using var rt = Flying(headless: true);
        int frames = seconds * 60;
        var hooks = new HostHooks();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        HeadlessHost.Run(rt, hooks, frames);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double speed = frames / 60.0 / sw.Elapsed.TotalSeconds;
        var plane = GameManager._Instance!.CurrentPlane!;
        Console.WriteLine($"GameplayBench headless, career level 1 in steady flight ({frames:N0} frames, plane at {plane.Transform.Position}, {rt.AllComponents.Count:N0} components)");
        Console.WriteLine($"  game seconds per wall second: {speed:F0} (goal: at least {GoalSpeed:F0})");
        Console.WriteLine($"  managed bytes allocated per frame: {bytes / (double)frames:F1} (goal: 0)");
    }

    private static int Window()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("GameplayBench: " + DisplayCheck.NoDisplayMessage(GameSetup.App.Name));
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark gameplay bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var rt = Flying(headless: false);
            rt.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var presenter = new RaylibPresenter();
            var empty = new List<double>();
            var flight = new List<double>();
            for (int i = 0; i < 30; i++) Frame(rt, presenter);
            var sw = new Stopwatch();
            long bytes = 0;
            int counted = 0;
            for (int round = 0; round < 40; round++)
            {
                for (int i = 0; i < BlockFrames; i++)
                {
                    sw.Restart();
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                    Raylib.EndDrawing();
                    if (i >= SettleFrames) empty.Add(sw.Elapsed.TotalMilliseconds);
                }
                for (int i = 0; i < BlockFrames; i++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    Frame(rt, presenter);
                    if (i >= SettleFrames)
                    {
                        flight.Add(sw.Elapsed.TotalMilliseconds);
                        bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                        counted++;
                    }
                }
            }
            var stats = presenter.LastFrame;
            presenter.Dispose();
            double e = Percentile(empty, 0.5), m = Percentile(flight, 0.5), p99 = Percentile(flight, 0.99);
            Console.WriteLine($"GameplayBench window ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, quality {QualityPreset.For(rt.Render).Name}, {flight.Count} frames each)  ({stats})");
            Console.WriteLine($"  empty frame median {e:F3} ms; level 1 in flight median {m:F3} ms, 99th percentile {p99:F3} ms");
            Console.WriteLine($"  median/empty = {m / e:F2} (goal <= {GoalRatio:F0}); p99/median = {p99 / m:F2} (goal <= {GoalTail:F0}); managed bytes per frame {bytes / (double)counted:F1} (goal 0)");
            rt.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Frame(Runtime rt, RaylibPresenter presenter)
    {
        rt.Tick(1f / 60);
        Raylib.BeginDrawing();
        presenter.Present(rt);
        Raylib.EndDrawing();
    }

    private static double Percentile(List<double> times, double q)
    {
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }
}
