/*
 * Times three missions in one uncapped window and prints each one's median frame as a multiple of
 * the median empty frame. Each scenario method gets a fresh runtime from Start and plays it
 * forward undrawn to the moment worth timing; Measure then ticks, draws, reports and disposes it.
 * Start resets the game's statics and the scenarios reach the mission through
 * GameManager._Instance, so one mission has to be measured and finished before the next is
 * started.
 */
using static Skylark.Bench.BenchArgs;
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
/// The race and a rescue mission in the window: the median frame against the median empty
/// frame of the same run. The race is timed with the opponent away on its course; the rescue
/// (the hiker, rescue level 0) in flight over its first rings, its level scene loaded; the
/// escort with its convoy on the road below.
/// </summary>
public static class MissionFrameBench
{
    /// <summary>
    /// Only printed beside the ratio: a run that exceeds it still returns 0.
    /// </summary>
    public const double GoalRatio = 8.0;
    /// <summary>
    /// Each block keeps 12 - 2 = 10 frames, so 30 rounds give 300 samples of each kind. The first
    /// two are dropped because they follow a switch between empty and scene frames.
    /// </summary>
    private const int BlockFrames = 12, SettleFrames = 2, Rounds = 30;

    public static int Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("MissionFrameBench: " + DisplayCheck.NoDisplayMessage(GameSetup.App.Name));
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Flags count only when set before InitWindow; 0 asks for no vsync, so the swap does not
        // wait and hide the work.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark mission bench");
        Raylib.SetTargetFPS(0);
        try
        {
            // The argument is evaluated first, so the whole lead-in flight is over before Measure
            // starts its clock.
            Measure("race, opponent 20 s into its course", Race());
            Measure("rescue level 0 in flight", Rescue());
            Measure("escort level 7, over the moving convoy", Escort());
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static Runtime Start(int mode, int level, int plane)
    {
        GameStatics.Reset();
        var rt = new Runtime(new RuntimeOptions { Seed = 7, Headless = false });
        GameSetup.Configure(rt);
        // The request must be in place before the gameplay scene loads.
        new FlyRequest(mode, level, plane).Apply();
        rt.Scenes.Load(GameplayScene.Name);
        rt.Tick(1f / 60);
        return rt;
    }

    private static Runtime Race()
    {
        var rt = Start(2, 5, 3);
        var hooks = new HostHooks();
        HeadlessHost.Run(rt, hooks, 30 * 60);
        return rt;
    }

    private static Runtime Rescue()
    {
        var rt = Start(3, 0, 1);
        var hooks = new HostHooks();
        // 618 steps, then 480 at full throttle, 180 with the axis at -0.12 and 600 with it back at
        // 0: about 31 s of play.
        HeadlessHost.Run(rt, hooks, (int)(10.3 * 60));
        var gm = GameManager._Instance!;
        gm.ThrottleSlider!.Value = gm.ThrottleSlider.MaxValue;
        HeadlessHost.Run(rt, hooks, 8 * 60);
        UiScripting.SetAxis(rt, "Mouse Y", -0.12f);
        HeadlessHost.Run(rt, hooks, 3 * 60);
        UiScripting.SetAxis(rt, "Mouse Y", 0f);
        HeadlessHost.Run(rt, hooks, 10 * 60);
        return rt;
    }

    /// <summary>The supply convoy under way: the plane held 90 m over its leader for 20 s, looking down the road.</summary>
    private static Runtime Escort()
    {
        var rt = Start(0, 7, 0);
        var hooks = new HostHooks();
        HeadlessHost.Run(rt, hooks, 30);
        var gm = GameManager._Instance!;
        gm.EndCutScene();
        var plane = gm.CurrentPlane!;
        plane.PlaneRigidbody!.IsKinematic = false;
        var lead = rt.Find("ConvoyVehicle0")!.Transform;
        for (int i = 0; i < 20 * 60; i++)
        {
            // World axes, not the leader's heading. Position and velocity are set again before
            // each of the 1,200 ticks, so neither falling nor speed builds up while the leader
            // moves on.
            var at = lead.Position + new System.Numerics.Vector3(0, 90, -120);
            plane.Transform.Position = at;
            plane.PlaneRigidbody.Velocity = System.Numerics.Vector3.Zero;
            rt.Tick(1f / 60);
        }
        return rt;
    }

    private static void Measure(string what, Runtime rt)
    {
        rt.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var presenter = new RaylibPresenter();
        var empty = new List<double>();
        var frames = new List<double>();
        // Untimed, to keep first-use costs out of the samples.
        for (int i = 0; i < 30; i++) Frame(rt, presenter);
        var sw = new Stopwatch();
        // The mission plays on while measured: 30 warm-up and 360 block ticks make 6.5 s, with the
        // escort plane no longer held.
        for (int round = 0; round < Rounds; round++)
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
                sw.Restart();
                Frame(rt, presenter);
                if (i >= SettleFrames) frames.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        // Read before the presenter is disposed; it describes the last frame alone, not an
        // average.
        var stats = presenter.LastFrame;
        presenter.Dispose();
        double e = Median(empty), m = Median(frames);
        Console.WriteLine($"MissionFrameBench {what} ({frames.Count} frames; {stats})");
        Console.WriteLine($"  empty frame median {e:F3} ms; frame median {m:F3} ms; median/empty = {m / e:F2} (goal <= {GoalRatio:F0})");
        rt.Dispose();
    }

    /// <summary>
    /// Simulation and drawing both fall inside the timed span.
    /// </summary>
    private static void Frame(Runtime rt, RaylibPresenter presenter)
    {
        rt.Tick(1f / 60);
        Raylib.BeginDrawing();
        presenter.Present(rt);
        Raylib.EndDrawing();
    }
}
