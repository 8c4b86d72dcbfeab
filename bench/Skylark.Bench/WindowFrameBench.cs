using static Skylark.Bench.BenchArgs;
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
/// <remarks>
/// The phases take turns in short blocks, round after round, so a machine that gets busier
/// or quieter during the run weighs on every phase alike; the first frames of each block are
/// not counted (they carry the switch). The props stand on the ground in front of a camera
/// that looks across them from a low hill, as in a level; about a third fall outside its view.
/// </remarks>
public static class WindowFrameBench
{
    public const int PropCount = 2000;
    public const int Kinds = 10;
    public const double GoalRatio = 4.0;
    private const int BlockFrames = 12, SettleFrames = 2;

    private sealed record Phase(string Label, Runtime? Runtime, Action? Setup)
    {
        public readonly List<double> Times = new();
        public RenderStats Stats;
    }

    /// <summary>
    /// Options: --frames N (measured frames per phase, default 240), --quality 0..2 (default 1),
    /// --screenshot DIR (also writes the props scene as DIR/bench-props.png, static path).
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = IntArg(args, "--frames", 240);
        int quality = Math.Clamp(IntArg(args, "--quality", 1), 0, 2);
        string? shots = StringArg(args, "--screenshot");
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("WindowFrameBench: " + DisplayCheck.NoDisplayMessage(GameSetup.App.Name));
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
            var skyRt = Scene(quality, out _, withProps: false, out _);
            var propsRt = Scene(quality, out _, withProps: true, out var kinds);
            var batchRt = Scene(quality, out var batchRoot, withProps: true, out _);
            StaticBatch.Combine(batchRoot!);

            void Defaults()
            {
                presenter.AutoInstancing = true;
                presenter.BakeStaticLighting = true;
                presenter.UseLowDetail = true;
                presenter.FlushEveryTriangles = RaylibPresenter.DefaultFlushEveryTriangles;
            }
            var phases = new[]
            {
                new Phase("empty frame (clear + swap)", null, null),
                new Phase("sky, fog and lights, no props", skyRt, Defaults),
                new Phase($"{PropCount} props as mesh renderers, auto-instanced", propsRt, Defaults),
                new Phase("same, one draw per prop", propsRt, () => { Defaults(); presenter.AutoInstancing = false; }),
                new Phase("static batches, live light, full detail, one flush", batchRt, () =>
                {
                    Defaults();
                    presenter.BakeStaticLighting = false;
                    presenter.UseLowDetail = false;
                    presenter.FlushEveryTriangles = 0;
                }),
                new Phase("static batches (the static path)", batchRt, Defaults),
            };

            // Warm up every phase once: uploads, bakes, shader compiles, JIT.
            foreach (var p in phases) for (int i = 0; i < 20; i++) Frame(p, presenter, record: false);
            var sw = new Stopwatch();
            for (int round = 0; round * (BlockFrames - SettleFrames) < frames; round++)
                foreach (var p in phases)
                    for (int i = 0; i < BlockFrames; i++)
                    {
                        sw.Restart();
                        Frame(p, presenter, record: i == BlockFrames - 1);
                        if (i >= SettleFrames) p.Times.Add(sw.Elapsed.TotalMilliseconds);
                    }

            if (shots != null)
            {
                Frame(phases[^1], presenter, record: false);
                WindowHost.SaveScreenshot(Path.Combine(shots, "bench-props.png"), out _);
            }
            presenter.Dispose();

            double empty = Median(phases[0].Times);
            Console.WriteLine($"WindowFrameBench ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, quality {QualityPreset.For(quality).Name}, {phases[0].Times.Count} frames per phase in blocks of {BlockFrames - SettleFrames}, {PropCount} props of {Kinds} kinds averaging {kinds.Average(k => k.VertexCount):F0} vertices and {kinds.Average(k => k.TriangleCount):F0} triangles)");
            foreach (var p in phases)
            {
                double m = Median(p.Times);
                string stats = p.Runtime == null || p.Runtime == skyRt ? "" : $"  ({p.Stats})";
                Console.WriteLine($"  {p.Label,-52} median {m,7:F3} ms  ratio {m / empty,5:F2}{stats}");
            }
            double ratio = Median(phases[^1].Times) / empty;
            Console.WriteLine($"  ratio static props/empty = {ratio:F2} (goal <= {GoalRatio:F1}: {(ratio <= GoalRatio ? "met" : "missed")})");
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Frame(Phase p, RaylibPresenter presenter, bool record)
    {
        if (p.Runtime == null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            return;
        }
        p.Setup?.Invoke();
        p.Runtime.Tick(1f / 60);
        Raylib.BeginDrawing();
        presenter.Present(p.Runtime);
        Raylib.EndDrawing();
        if (record) p.Stats = presenter.LastFrame;
    }

    /// <summary>A runtime with the camera, sun and ground, and the props when asked (their root returned).</summary>
    private static Runtime Scene(int quality, out SceneObject? root, bool withProps, out Mesh[] kinds)
    {
        var rt = new Runtime();
        rt.Render.QualityLevel = quality;
        AddCameraAndSun();
        kinds = Kinds10();
        root = withProps ? BuildProps(kinds) : null;
        return rt;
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

    /// <summary>Ten kinds of low-poly prop, as the game's props are: 24 to about 90 vertices each, colours in the vertices.</summary>
    private static Mesh[] Kinds10()
    {
        var kinds = new Mesh[]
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
        for (int k = 0; k < Kinds; k++)
            if (k != 7) kinds[k] = MeshBuilder.WithColor(kinds[k], Color.Lerp(new Color(0.9f, 0.4f, 0.3f), new Color(0.3f, 0.5f, 0.9f), k / (Kinds - 1f)));
        return kinds;
    }

    /// <summary>The props scattered in a square the camera looks across (some fall outside the view).</summary>
    private static SceneObject BuildProps(Mesh[] kinds)
    {
        // The game's look: one shared material, colours in the vertices.
        var palette = new Material("Props", Color.White);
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
}
