using static Skylark.Bench.BenchArgs;
using System.Diagnostics;
using Raylib_cs;
using Skylark.Engine;
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Rendering;
using Skylark.Engine.Ui;

namespace Skylark.Bench;

/// <summary>
/// The front end's cost in a real window (software GL under Xvfb here): the median frame of
/// the main menu, the level selection (career list open) and the garage (opened on its own,
/// with its plane on the stand), each divided by the median empty frame of the same run
/// (goal: 4 or less); and the time from process start to the splash's first drawn frame,
/// against a bare process that opens a window and draws one frame (goal: 2 or less).
/// </summary>
/// <remarks>
/// The phases take turns in short blocks, round after round, as in the window bench, so a
/// machine that gets busier during the run weighs on every phase alike. Each scene runs in a
/// runtime of its own; the shared instances are made afresh for each, once it has started.
/// Vsync is off: the figures are the work, not the wait.
/// </remarks>
public static class MenuBench
{
    public const double FrameGoal = 4.0, StartGoal = 2.0;
    private const int BlockFrames = 12, SettleFrames = 2;

    private sealed record Phase(string Label, Runtime? Runtime)
    {
        public readonly List<double> Times = new();
    }

    /// <summary>
    /// Options: --frames N (measured frames per phase, default 240), --starts N (process starts
    /// each, default 5), --without "Scene|prefix,prefix;Scene|prefix" (extra phases: that scene
    /// with every object whose name starts with a prefix hidden, to see what a part costs; the
    /// scene "Settings" is the main menu with its settings open), --shots DIR (a PNG of each scene).
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = IntArg(args, "--frames", 240);
        int starts = IntArg(args, "--starts", 5);
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("MenuBench: " + DisplayCheck.NoDisplayMessage(GameSetup.App.Name));
            return 1;
        }
        Frames(frames, args);
        if (starts > 0) StartUp(starts);
        return 0;
    }

    /// <summary>The child process of the start-up figure: a window, one cleared frame, gone.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    private static void Frames(int frames, string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark menu bench");
        Raylib.SetTargetFPS(0);
        try
        {
            var presenter = new RaylibPresenter();
            var phases = new[]
            {
                new Phase("empty frame (clear + swap)", null),
                new Phase("main menu", Open("MainMenu", null)),
                new Phase("level selection, career list", Open("LevelSelection", "modeSelectionButtons[0]")),
                new Phase("garage, plane 0 on the stand", Open("PlaneSelection", null)),
                new Phase("main menu, settings open", Open("MainMenu", "OpenSettingPanel")),
            };
            if (StringArg(args, "--without") is string hide)
            {
                var list = new List<Phase>(phases);
                foreach (var group in hide.Split(';'))
                {
                    var parts = group.Split('|');
                    var rt = parts[0] == "LevelSelection" ? Open("LevelSelection", "modeSelectionButtons[0]") : parts[0] == "Settings" ? Open("MainMenu", "OpenSettingPanel") : Open(parts[0], null);
                    foreach (var n in parts[1].Split(','))
                        foreach (var s in rt.Scenes.OpenScenes)
                            foreach (var r in s.Roots) Hide(r, n);
                    list.Add(new Phase("without " + group, rt));
                }
                phases = list.ToArray();
            }
            foreach (var p in phases) for (int i = 0; i < 30; i++) Frame(p, presenter);
            // --shots DIR: a picture of each scene as the timed frames draw it, to hold the look still across speed work.
            if (StringArg(args, "--shots") is string shots)
            {
                Directory.CreateDirectory(shots);
                foreach (var p in phases)
                {
                    if (p.Runtime == null) continue;
                    Frame(p, presenter);
                    WindowHost.SaveScreenshot(Path.Combine(shots, "menus-" + string.Join('-', p.Label.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)) + ".png"), out _);
                }
            }
            var sw = new Stopwatch();
            for (int round = 0; round * (BlockFrames - SettleFrames) < frames; round++)
                foreach (var p in phases)
                    for (int i = 0; i < BlockFrames; i++)
                    {
                        sw.Restart();
                        Frame(p, presenter);
                        if (i >= SettleFrames) p.Times.Add(sw.Elapsed.TotalMilliseconds);
                    }
            presenter.Dispose();
            double empty = Median(phases[0].Times);
            Console.WriteLine($"MenuBench frames ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {phases[0].Times.Count} frames per phase in blocks of {BlockFrames - SettleFrames})");
            foreach (var p in phases)
            {
                double m = Median(p.Times);
                string goal = p.Runtime == null ? "" : $"  (goal <= {FrameGoal:F1}: {(m / empty <= FrameGoal ? "met" : "missed")})";
                Console.WriteLine($"  {p.Label,-34} median {m,7:F3} ms  ratio {m / empty,5:F2}{goal}");
            }
            foreach (var p in phases) p.Runtime?.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A runtime with one scene open, started, and (when given) a button tapped; the shared instances are then let go for the next.</summary>
    internal static Runtime Open(string scene, string? tap)
    {
        GameStatics.Reset();
        var rt = new Runtime(new RuntimeOptions { Seed = 1, Headless = false });
        rt.Log.EchoToConsole = false;
        GameSetup.Configure(rt);
        rt.Scenes.Load(scene);
        for (int i = 0; i < 3; i++) rt.Tick(1f / 60);
        if (tap != null) UiScripting.Tap(rt, tap);
        for (int i = 0; i < 3; i++) rt.Tick(1f / 60);
        return rt;
    }

    private static void Hide(SceneObject o, string prefix)
    {
        if (o.Name.StartsWith(prefix, StringComparison.Ordinal)) o.SetActive(false);
        foreach (var c in o.Children) Hide(c, prefix);
    }

    private static void Frame(Phase p, RaylibPresenter presenter)
    {
        if (p.Runtime == null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            return;
        }
        p.Runtime.Tick(1f / 60);
        Raylib.BeginDrawing();
        presenter.Present(p.Runtime);
        Raylib.EndDrawing();
    }

    /// <summary>Process start to the splash's first frame, as whole runs of one frame each, against the bare window.</summary>
    private static void StartUp(int starts)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skylark-menubench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // A later launch: the privacy policy was accepted, so the first frame is the splash.
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstLaunch":1,"FirstTimeGameLaunch":1},"floats":{},"strings":{}}""");
            var script = Path.Combine(dir, "one-frame.txt");
            File.WriteAllText(script, "frames 1\n");
            var game = typeof(GameProgram).Assembly.Location;
            var bench = typeof(MenuBench).Assembly.Location;
            var bare = new List<double>();
            var splash = new List<double>();
            Time(bench, ["bare-window"]);
            Time(game, ["--data-dir", dir, "--script", script]);
            for (int i = 0; i < starts; i++)
            {
                bare.Add(Time(bench, ["bare-window"]));
                splash.Add(Time(game, ["--data-dir", dir, "--script", script]));
            }
            double b = Median(bare), s = Median(splash);
            Console.WriteLine($"MenuBench start-up ({starts} starts each, whole process runs of one drawn frame)");
            Console.WriteLine($"  bare window, one frame          median {b,8:F1} ms");
            Console.WriteLine($"  game to the splash's 1st frame  median {s,8:F1} ms  ratio {s / b,5:F2}  (goal <= {StartGoal:F1}: {(s / b <= StartGoal ? "met" : "missed")})");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double Time(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return sw.Elapsed.TotalMilliseconds;
    }
}
