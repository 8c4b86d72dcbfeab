using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Skylark.Engine.Color;
using Material = Skylark.Engine.Rendering.Material;
using Mesh = Skylark.Engine.Rendering.Mesh;
using Skylark.Engine;
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Rendering;

namespace Skylark.Bench;

/// <summary>
/// Frame cost in a real window (software GL under Xvfb on CI): the median frame with 2,000
/// static props of 10 kinds, divided by the median empty frame measured in the same run.
/// The goal is a ratio of 4 or less. Vsync is off so the figures are the work, not the wait.
/// </summary>
public static class WindowFrameBench
{
    public const int PropCount = 2000;
    public const int Kinds = 10;
    public const double GoalRatio = 4.0;

    /// <summary>Options: --frames N (measured frames per phase, default 240), --quality 0..2 (default 1).</summary>
    public static int Run(string[] args)
    {
        int frames = IntArg(args, "--frames", 240);
        int quality = Math.Clamp(IntArg(args, "--quality", 1), 0, 2);
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("WindowFrameBench: " + DisplayCheck.NoDisplayMessage);
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0; // no vsync: measure the work, not the wait
        if (QualityPreset.For(quality).Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark frame bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var presenter = new RaylibPresenter();
            using var emptyRt = new Runtime();
            double empty = Measure(frames, () =>
            {
                emptyRt.Tick(1f / 60);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                Raylib.EndDrawing();
            });

            using var skyRt = new Runtime();
            skyRt.Render.QualityLevel = quality;
            AddCameraAndSun();
            double skyOnly = Measure(frames, () => Frame(skyRt, presenter));

            using var propsRt = new Runtime();
            propsRt.Render.QualityLevel = quality;
            AddCameraAndSun();
            var root = BuildProps(out var kinds);
            double props = Measure(frames, () => Frame(propsRt, presenter));
            var instancedStats = presenter.LastFrame;

            presenter.AutoInstancing = false;
            double plain = Measure(frames, () => Frame(propsRt, presenter));
            var plainStats = presenter.LastFrame;
            presenter.AutoInstancing = true;

            StaticBatch.Combine(root);
            double batched = Measure(frames, () => Frame(propsRt, presenter));
            var batchedStats = presenter.LastFrame;

            presenter.Dispose();

            Console.WriteLine($"WindowFrameBench ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, quality {QualityPreset.For(quality).Name}, {frames} frames per phase, {PropCount} props of {Kinds} kinds averaging {kinds.Average(k => k.VertexCount):F0} vertices)");
            Console.WriteLine($"  empty frame (clear + swap)               median {empty:F3} ms");
            Console.WriteLine($"  sky, fog and lights, no props            median {skyOnly:F3} ms  ratio {skyOnly / empty:F2}");
            Console.WriteLine($"  {PropCount} props as mesh renderers, auto-instanced  median {props:F3} ms  ratio {props / empty:F2}  ({instancedStats})");
            Console.WriteLine($"  same, one draw per prop                  median {plain:F3} ms  ratio {plain / empty:F2}  ({plainStats})");
            Console.WriteLine($"  same, static batches (the static path)   median {batched:F3} ms  ratio {batched / empty:F2}  ({batchedStats})");
            Console.WriteLine($"  ratio static props/empty = {batched / empty:F2} (goal <= {GoalRatio:F1}: {(batched / empty <= GoalRatio ? "met" : "missed")})");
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

    private static double Measure(int frames, Action frame)
    {
        for (int i = 0; i < 20; i++) frame(); // warm-up: uploads, shader compiles, JIT
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }

    private static void AddCameraAndSun()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 40, -60);
        cam.Transform.Rotation = Look.Rotation(new Vector3(0, -0.35f, 1), Vector3.UnitY);
        cam.AddComponent<Camera>().Far = 3000;
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.1f;
        sun.Transform.Rotation = Look.Rotation(new Vector3(-0.4f, -0.8f, 0.5f), Vector3.UnitY);
        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = MeshBuilder.Plane(2000, 2000);
        ground.Material = new Material("Ground", new Color(0.35f, 0.65f, 0.3f));
    }

    /// <summary>Ten kinds of low-poly prop scattered in a square the camera looks across (some fall outside the view).</summary>
    private static SceneObject BuildProps(out Mesh[] kinds)
    {
        // Low-poly, as the game's props are: 24 to about 90 vertices each.
        kinds = new Mesh[]
        {
            MeshBuilder.Box(new Vector3(2, 2, 2)),
            MeshBuilder.Box(new Vector3(4, 1, 2)),
            MeshBuilder.Cylinder(0.8f, 3, 6),
            MeshBuilder.Cone(1.5f, 4, 6),
            MeshBuilder.Sphere(1.2f, 6, 4),
            MeshBuilder.Sphere(1f, 8, 5, flat: false),
            MeshBuilder.Frustum(1.5f, 0.8f, 2, 6),
            MeshBuilder.Merge(new[]
            {
                new MeshPart(MeshBuilder.Cylinder(0.3f, 1.5f, 5), Matrix4x4.CreateTranslation(0, 0.75f, 0), new Color(0.45f, 0.3f, 0.2f)),
                new MeshPart(MeshBuilder.Cone(1.4f, 4, 6), Matrix4x4.CreateTranslation(0, 3.5f, 0), new Color(0.2f, 0.5f, 0.22f)),
            })[0],
            MeshBuilder.Sphere(1.5f, 5, 3),
            MeshBuilder.Cylinder(2f, 0.5f, 8),
        };
        // The game's look: one shared material, colours in the vertices.
        var palette = new Material("Props", Color.White);
        for (int k = 0; k < Kinds; k++)
            if (k != 7) kinds[k] = MeshBuilder.WithColor(kinds[k], Color.Lerp(new Color(0.9f, 0.4f, 0.3f), new Color(0.3f, 0.5f, 0.9f), k / (Kinds - 1f)));
        var root = new SceneObject("Props");
        var rnd = new Random(1234);
        for (int i = 0; i < PropCount; i++)
        {
            int k = i % Kinds;
            var o = new SceneObject($"Prop{i}", root);
            o.Transform.LocalPosition = new Vector3(rnd.NextSingle() * 500 - 250, 1, rnd.NextSingle() * 500 - 100);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rnd.NextSingle() * MathF.Tau);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = kinds[k];
            r.Material = palette;
        }
        return root;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
