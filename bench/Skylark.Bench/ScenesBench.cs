using static Skylark.Bench.BenchArgs;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Rendering;
using Skylark.Gameplay;

namespace Skylark.Bench;

/// <summary>
/// One table of what every scene a player sees costs: each playable level in steady flight
/// (flown by the test pilot, so the plane really flies), the menus, level selection and the
/// garage, each in a real window against the empty frame measured in the same run; the start-up
/// pair against a bare window's start; headless speed per level; and the peak memory of a
/// window flight of the heaviest level. Printed, and written as markdown (default
/// <c>bench/results/scenes.md</c>).
/// </summary>
/// <remarks>
/// Each figure is a ratio of two things measured side by side: a scene's frames and empty
/// frames take turns in short blocks, so a machine that gets busier or quieter during the run
/// weighs on both alike. "Steady flight" starts once the flight is handed over and the plane
/// is up at flying speed, a few seconds on; a level that ends during the measurement is cut
/// there (the table says so). Options: <c>--quick</c> (fewer frames and starts),
/// <c>--only TEXT</c> (scenes whose label contains any of the comma-separated words),
/// <c>--frames N</c> (window frames per scene), <c>--headless-only</c>, <c>--no-window</c>,
/// <c>--no-startup</c>, <c>--no-memory</c>, <c>--publish</c> (builds the native release build with
/// <c>build/publish linux-x64</c> first, for its peak-memory row), <c>--out FILE</c>, <c>--seconds N</c> (headless
/// game seconds a level, at most), <c>--repeat N</c> (each level's pair of headless flights N times). With SCENES_PROBE set, every
/// headless or window frame that allocates prints its frame number and bytes (a window frame's split
/// into the tick's and the drawing's); with SCENES_TYPES, the
/// types the headless flight's allocations go to (sampled); with SCENES_SLOW, each scene's slowest
/// frames. For where each allocation is made, run the bench under <c>dotnet-trace collect
/// --providers Microsoft-Windows-DotNETRuntime:0x2200001:5</c> (every allocation, with its stack,
/// when the runtime starts with it) and keep the events whose stack holds <c>MeasuredFrame</c>
/// (window) or <c>FlyHeadless</c> (headless).
/// </remarks>
public static class ScenesBench
{
    public const double FlightGoal = 5.0, TailGoal = 1.5, MenuGoal = 2.5, StartGoal = 1.5, FlyStartGoal = 3.0, SpeedGoal = 1500, MemoryGoalMb = 250;
    private const int BlockFrames = 12, SettleFrames = 2;

    /// <summary>
    /// A level as <c>--fly MODE LEVEL PLANE --pilot</c> flies it. <paramref name="Airborne"/>
    /// false: the level is flown on the ground (the tutorial's taxi and first hops), so its
    /// steady state starts a few seconds after the hand-over, wherever the plane is.
    /// </summary>
    public sealed record Level(string Label, int Mode, int LevelIndex, int Plane, bool Airborne = true)
    {
        public string FlyArgs => $"{Mode} {LevelIndex} {Plane}";
    }

    /// <summary>Every playable level, each with a plane the pilot flies it well in (as the pilot tests fly them).</summary>
    public static readonly Level[] Levels =
    [
        new("career 0 (tutorial)", GameMode.Career, 0, 0, Airborne: false),
        new("career 1", GameMode.Career, 1, 0),
        new("career 2", GameMode.Career, 2, 0),
        new("career 3", GameMode.Career, 3, 0),
        new("career 4 (stunt valley)", GameMode.Career, 4, 0),
        new("career 5 (race)", GameMode.Career, 5, 2),
        new("career 6 (passengers)", GameMode.Career, 6, 4),
        new("career 7 (escort)", GameMode.Career, 7, 0),
        new("career 8 (escort, rescue)", GameMode.Career, 8, 0),
        new("career 9 (escort, rescue)", GameMode.Career, 9, 0),
        new("career 10 (escort, rescue)", GameMode.Career, 10, 0),
        new("career 11 (escort, rescue)", GameMode.Career, 11, 0),
        new("passenger", GameMode.Passenger, 6, 4),
        new("race", GameMode.Race, 5, 2),
        new("rescue 0 (hiker)", GameMode.Rescue, 0, 1),
        new("rescue 1 (caravan)", GameMode.Rescue, 1, 1),
        new("rescue 2 (climber)", GameMode.Rescue, 2, 1),
        new("rescue 3 (skiers)", GameMode.Rescue, 3, 3),
        new("bonus", GameMode.Bonus, 0, 0),
    ];

    /// <summary>The level whose window flight is measured for the peak memory: the escort, its convoy on the road and traffic over the whole island.</summary>
    public static readonly Level Heaviest = Levels[7];

    /// <summary>One row of the table; empty figures print as a dash.</summary>
    private sealed class Row(string label)
    {
        public string Label = label;
        public double? Ratio, Tail, WindowBytes, Speed, HeadlessBytes;
        public long? Triangles, Draws;
        public string Goal = "", Note = "";
    }

    private static readonly List<Row> Rows = new();

    private static Row RowFor(string label)
    {
        foreach (var r in Rows)
            if (r.Label == label) return r;
        var row = new Row(label);
        Rows.Add(row);
        return row;
    }

    public static int Run(string[] args)
    {
        bool quick = Has(args, "--quick");
        int frames = IntArg(args, "--frames", quick ? 60 : 180);
        string? only = StringArg(args, "--only");
        string output = StringArg(args, "--out") ?? DefaultOutput();
        bool headlessOnly = Has(args, "--headless-only");
        bool window = !headlessOnly && !Has(args, "--no-window");
        bool startup = !headlessOnly && !Has(args, "--no-startup");
        bool memory = !headlessOnly && !Has(args, "--no-memory");
        var levels = Levels.Where(l => Wanted(only, l.Label)).ToArray();
        var sw = Stopwatch.StartNew();

        int seconds = IntArg(args, "--seconds", quick ? 10 : 30);
        // --repeat N flies each level's headless segment N times (for a profiler's samples).
        for (int n = IntArg(args, "--repeat", 1); n > 0; n--)
            foreach (var l in levels) Headless(l, seconds);

        if (window || startup || memory)
        {
            if (!DisplayCheck.HasDisplay())
            {
                Console.WriteLine("ScenesBench: " + DisplayCheck.NoDisplayMessage(GameSetup.App.Name) + " (the window figures are left out)");
                window = startup = memory = false;
            }
        }
        if (window) Windowed(levels, only, frames);
        if (startup) StartUp(quick ? 2 : 5);
        if (memory) PeakMemory(levels.Contains(Heaviest) || only == null ? Heaviest : levels.FirstOrDefault(), Has(args, "--publish"));

        var table = Table(quick, frames, seconds, sw.Elapsed);
        Console.WriteLine(table);
        var dir = Path.GetDirectoryName(output);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(output, table);
        Console.WriteLine($"written to {output}");
        return 0;
    }

    /// <summary>Whether a label holds one of the filter's words as whole words ("career 1" is not "career 10").</summary>
    private static bool Wanted(string? only, string label) =>
        only == null || only.Split(',').Any(w => w.Trim().Length > 0
            && System.Text.RegularExpressions.Regex.IsMatch(label, $@"(?<!\w){System.Text.RegularExpressions.Regex.Escape(w.Trim())}(?!\w)", System.Text.RegularExpressions.RegexOptions.IgnoreCase));

    /// <summary>bench/results/scenes.md beside the bench's project, found from the working folder up.</summary>
    private static string DefaultOutput()
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skylark.slnx"))) return Path.Combine(d.FullName, "bench", "results", "scenes.md");
        return Path.Combine("bench", "results", "scenes.md");
    }

    // ---------------------------------------------------------------- a level in steady flight

    /// <summary>
    /// The gameplay scene with the level loaded and the test pilot at the controls, flown (ticks
    /// only, nothing drawn) until the plane is up at flying speed and a few seconds more.
    /// Returns the runtime, or null (with the reason) when the flight never got there.
    /// </summary>
    private static Runtime? Flying(Level l, bool headless, out string why)
    {
        GameStatics.Reset();
        // As the game runs it: headless, nothing is drawn (GameProgram).
        var rt = new Runtime(new RuntimeOptions { Seed = 7, Headless = headless, DrawsNothing = headless });
        rt.Log.EchoToConsole = false;
        GameSetup.Configure(rt);
        new FlyRequest(l.Mode, l.LevelIndex, l.Plane).Apply();
        TestPilot.Requested = true;
        rt.Scenes.Load(GameplayScene.Name);
        int up = -1;
        for (int i = 0; i < 180 * 60; i++)
        {
            rt.Tick(1f / 60);
            var gm = GameManager._Instance;
            if (gm == null) continue;
            if (gm.isComplete || gm.isFailed) break;
            var flight = gm.CurrentPlane?.AeroplaneController;
            if (up < 0 && gm.FlightHandedOver && flight != null && (!l.Airborne || flight.Altitude > 15f && flight.ForwardSpeed > 20f)) up = i;
            if (up >= 0 && i - up >= (l.Airborne ? 5 : 2) * 60)
            {
                why = "";
                return rt;
            }
        }
        var g = GameManager._Instance;
        why = g == null ? "no gameplay controller" : g.isComplete ? "ended before steady flight" : g.isFailed ? "failed before steady flight" : "never got up to flying speed";
        rt.Dispose();
        return null;
    }

    private static bool Ended() => GameManager._Instance is { isComplete: true } or { isFailed: true };

    /// <summary>
    /// A level's headless speed: the steady segment flown twice in a row, each from a fresh
    /// load. The first flight of a level in the process pays for compiling the code its
    /// moments reach for the first time (a first contact of two shapes, the pilot's first
    /// turn, the level's end: single frames of 5-20 ms), which over the 20-80 ms a 30 s flight
    /// takes here is most of the time measured; the second measures the game's own frames.
    /// The table shows the second and notes the first.
    /// </summary>
    private static void Headless(Level l, int seconds)
    {
        var row = RowFor(l.Label);
        row.Goal = $"≤ {FlightGoal:0.#}, ≤ {TailGoal:0.#}, 0 B; ≥ {SpeedGoal:N0}×";
        var cold = FlyHeadless(l, seconds, row, "first flight");
        if (cold == null) return;
        var warm = FlyHeadless(l, seconds, row, "again");
        if (warm == null) return;
        row.Speed = warm.Value.Speed;
        row.HeadlessBytes = warm.Value.Bytes;
        string first = $"headless {cold.Value.Speed:F0}× in the level's first flight";
        row.Note = row.Note.Length == 0 ? first : row.Note + "; " + first;
    }

    private static (double Speed, double Bytes)? FlyHeadless(Level l, int seconds, Row row, string which)
    {
        using var rt = Flying(l, headless: true, out var why);
        if (rt == null)
        {
            row.Note = why;
            return null;
        }
        bool probe = Environment.GetEnvironmentVariable("SCENES_PROBE") != null;
        using var types = Environment.GetEnvironmentVariable("SCENES_TYPES") != null ? new AllocationTypes { Counting = true } : null;
        int frames = 0;
        long bytes = 0;
        var sw = new Stopwatch();
        for (; frames < seconds * 60 && !Ended(); frames++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            rt.Tick(1f / 60);
            sw.Stop();
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += d;
            if (probe && d > 0) Console.WriteLine($"  {l.Label} frame {rt.Clock.FrameCount}: {d} B");
        }
        if (types != null)
        {
            types.Counting = false;
            Thread.Sleep(200); // the runtime hands its events over on a thread of its own
            types.Print($"in {l.Label}");
        }
        double speed = frames / 60.0 / sw.Elapsed.TotalSeconds;
        double perFrame = bytes / (double)Math.Max(1, frames);
        if (frames < seconds * 60) row.Note = $"ended after {frames / 60.0:F0} s of steady flight";
        Console.WriteLine($"headless {l.Label} ({which}): {speed:F0}x real time, {perFrame:F1} B/frame over {frames} frames ({rt.AllComponents.Count:N0} components)");
        return (speed, perFrame);
    }

    // ---------------------------------------------------------------- the window

    private static void Windowed(Level[] levels, string? only, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0); // no vsync: measure the work, not the wait
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark scenes bench");
        Raylib.SetTargetFPS(0);
        try
        {
            foreach (var l in levels)
            {
                var row = RowFor(l.Label);
                var rt = Flying(l, headless: false, out var why);
                if (rt == null)
                {
                    row.Note = why;
                    continue;
                }
                Measure(rt, row, frames);
                rt.Dispose();
            }
            (string Label, string Scene, string? Tap)[] menus =
            [
                ("main menu", "MainMenu", null),
                ("level selection, career list", "LevelSelection", "modeSelectionButtons[0]"),
                ("garage, plane 0 on the stand", "PlaneSelection", null),
                ("main menu, settings open", "MainMenu", "OpenSettingPanel"),
            ];
            foreach (var m in menus)
            {
                if (!Wanted(only, m.Label) && !Wanted(only, "menus")) continue;
                var row = RowFor(m.Label);
                row.Goal = $"≤ {MenuGoal:0.#}, ≤ {TailGoal:0.#}, 0 B";
                var rt = MenuBench.Open(m.Scene, m.Tap);
                Measure(rt, row, frames);
                rt.Dispose();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A scene's frames (tick and draw) against empty frames, taking turns in blocks; fills the row's window figures.</summary>
    private static void Measure(Runtime rt, Row row, int frames)
    {
        rt.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool probe = Environment.GetEnvironmentVariable("SCENES_PROBE") != null;
        bool slow = Environment.GetEnvironmentVariable("SCENES_SLOW") != null;
        var slowest = new List<(double Ms, double TickMs, long Frame, long Bytes, int Gcs, long Triangles, int Particles)>();
        var presenter = new RaylibPresenter();
        // Warm up: uploads, bakes, shader compiles, the painter's atlases.
        for (int i = 0; i < 30; i++) Frame(rt, presenter);
        for (int i = 0; i < 10; i++) Empty();
        var empty = new List<double>(frames);
        var scene = new List<double>(frames);
        long bytes = 0, triangles = 0, draws = 0;
        bool ended = false;
        var sw = new Stopwatch();
        while (scene.Count < frames && !ended)
        {
            for (int i = 0; i < BlockFrames; i++)
            {
                sw.Restart();
                Empty();
                if (i >= SettleFrames) empty.Add(sw.Elapsed.TotalMilliseconds);
            }
            for (int i = 0; i < BlockFrames; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                int gc0 = GC.CollectionCount(0);
                sw.Restart();
                long bt = MeasuredFrame(rt, presenter);
                double ms = sw.Elapsed.TotalMilliseconds;
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                if (slow && i >= SettleFrames) slowest.Add((ms, _lastTickMs, rt.Clock.FrameCount, b1 - b0, GC.CollectionCount(0) - gc0, presenter.LastFrame.Triangles, presenter.LastFrame.Particles));
                if (probe && b1 > b0) Console.WriteLine($"  window {row.Label} frame {rt.Clock.FrameCount}: {b1 - b0} B (tick {bt} B, draw {b1 - b0 - bt} B)");
                if (i < SettleFrames) continue;
                scene.Add(ms);
                bytes += b1 - b0;
                triangles += presenter.LastFrame.Triangles;
                draws += presenter.LastFrame.DrawCalls;
            }
            ended = Ended();
        }
        presenter.Dispose();
        double e = Percentile(empty, 0.5), m = Percentile(scene, 0.5);
        // SCENES_SLOW: the slowest frames, to tell a collection, a first-time path or a burst from the rest.
        // The empty frames' own tail says how much of the scene's is the machine's (other work on it).
        if (slow) Console.WriteLine($"  slow {row.Label}: empty frames p99/median {Percentile(empty, 0.99) / e:F2}, median tick {Percentile(slowest.Select(f => f.TickMs).ToList(), 0.5):F2} ms");
        foreach (var f in slowest.OrderByDescending(f => f.Ms).Take(6))
            Console.WriteLine($"  slow {row.Label} frame {f.Frame}: {f.Ms:F1} ms ({f.Ms / m:F2}x median; tick {f.TickMs:F2} ms), {f.Bytes} B, {f.Gcs} collections, {f.Triangles:N0} triangles, {f.Particles} particles");
        row.Ratio = m / e;
        row.Tail = Percentile(scene, 0.99) / m;
        row.WindowBytes = bytes / (double)scene.Count;
        row.Triangles = triangles / scene.Count;
        row.Draws = draws / scene.Count;
        string note = $"{m:F1} ms / {e:F2} ms";
        if (ended) note += $"; ended after {scene.Count} frames";
        row.Note = row.Note.Length == 0 ? note : row.Note + "; " + note;
        Console.WriteLine($"window {row.Label}: median/empty {row.Ratio:F2}, p99/median {row.Tail:F2}, {row.WindowBytes:F1} B/frame, {row.Triangles:N0} triangles, {row.Draws:N0} draws ({note})");
    }

    private static void Empty()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    /// <summary>A frame that counts (a method of its own, so an allocation trace tells it from the warm-up).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static long MeasuredFrame(Runtime rt, RaylibPresenter presenter) => Frame(rt, presenter);

    /// <summary>One window frame; returns the bytes the tick alone allocated (the rest is the drawing's).</summary>
    private static double _lastTickMs;

    private static long Frame(Runtime rt, RaylibPresenter presenter)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        rt.Tick(1f / 60);
        _lastTickMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long tick = GC.GetAllocatedBytesForCurrentThread() - b0;
        Raylib.BeginDrawing();
        presenter.Present(rt);
        Raylib.EndDrawing();
        return tick;
    }

    // ---------------------------------------------------------------- start-up and memory

    /// <summary>
    /// Process start to the first frame on the screen, taking turns: a bare window, the default
    /// start (the splash) and <c>--fly career 1</c>, whose first frame is its loading screen's; the
    /// level's own first frame, after the load, is a row of its own (its goal is the loading
    /// frames', no frame over 50 ms, not a start-up one). Each child runs with the game's runtime
    /// settings and times its frames as they reach the screen.
    /// </summary>
    private static void StartUp(int starts)
    {
        var dir = Path.Combine(Path.GetTempPath(), "skylark-scenesbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // A later launch: the privacy policy was accepted, so the first frame is the splash.
            var prefs = """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstLaunch":1,"FirstTimeGameLaunch":1},"floats":{},"strings":{}}""";
            var oneFrame = Path.Combine(dir, "one-frame.txt");
            File.WriteAllText(oneFrame, "frames 1\n");
            // The level's first frame comes after its load; half a second of it is flown.
            var halfSecond = Path.Combine(dir, "half-second.txt");
            File.WriteAllText(halfSecond, "wait 0.5\n");
            string Data(string name)
            {
                var d = Path.Combine(dir, name);
                Directory.CreateDirectory(d);
                File.WriteAllText(Path.Combine(d, "prefs.json"), prefs);
                return d;
            }
            string[] menu = ["--data-dir", Data("menu"), "--script", oneFrame];
            string[] fly = ["--data-dir", Data("fly"), "--script", halfSecond, "--fly", "career", "1", "0"];
            var bare = new List<double>();
            var splash = new List<double>();
            var loading = new List<double>();
            var level = new List<double>();
            var longest = new List<double>();
            // One of each first, uncounted: the disk cache and the first JIT of the host.
            StartupBench.BareFirstFrame();
            StartupBench.FirstFrames(menu);
            StartupBench.FirstFrames(fly);
            for (int i = 0; i < starts; i++)
            {
                bare.Add(StartupBench.BareFirstFrame());
                splash.Add(StartupBench.FirstFrames(menu).First);
                var f = StartupBench.FirstFrames(fly);
                loading.Add(f.First);
                level.Add(f.Level);
                longest.Add(f.Longest);
            }
            double b = Percentile(bare, 0.5), s = Percentile(splash, 0.5), f1 = Percentile(loading, 0.5), lv = Percentile(level, 0.5);
            var row = RowFor("start: default, to the first drawn frame (the splash)");
            row.Ratio = s / b;
            row.Goal = $"≤ {StartGoal:0.#}× the bare window";
            row.Note = $"{s:F0} ms / bare window {b:F0} ms, process start to the first frame on the screen, median of {starts}";
            row = RowFor("start: --fly career 1, to the first drawn frame (the loading screen)");
            row.Ratio = f1 / b;
            row.Goal = $"≤ {FlyStartGoal:0.#}× the bare window";
            row.Note = $"{f1:F0} ms / bare window {b:F0} ms, median of {starts}";
            row = RowFor("start: --fly career 1, the level's first drawn frame");
            row.Ratio = lv / b;
            row.Goal = $"loading frames ≤ {StartupBench.FrameGoalMs:0} ms";
            row.Note = $"{lv:F0} ms / bare window {b:F0} ms, {lv - f1:F0} ms behind the loading screen; longest frame from the loading screen on {Percentile(longest, 0.5):F0} ms (median), median of {starts}";
            Console.WriteLine($"start-up, to the first frame: bare {b:F0} ms, default {s:F0} ms ({s / b:F2}), --fly loading screen {f1:F0} ms ({f1 / b:F2}), its level {lv:F0} ms ({lv / b:F2})");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The peak resident memory of a window flight of <paramref name="l"/> (the pilot flying it
    /// for some seconds), against the bare window's peak: the kernel's high-water mark, read
    /// while the process runs. Two rows: the JIT build the bench itself runs (the game's
    /// assembly under <c>dotnet</c>) and, when it is there (or <paramref name="publish"/> asks for
    /// it to be built), the native release build players run (<c>out/publish/linux-x64/Skylark</c>).
    /// </summary>
    private static void PeakMemory(Level? l, bool publish)
    {
        if (l == null) return;
        var dir = Path.Combine(Path.GetTempPath(), "skylark-scenesbench-mem-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "fly.txt");
            File.WriteAllText(script, "wait 12\n");
            var game = typeof(GameProgram).Assembly.Location;
            var bench = typeof(ScenesBench).Assembly.Location;
            var bare = Child(bench, ["bare-window"]);
            var flight = Child(game, ["--data-dir", dir, "--script", script, "--fly", .. l.FlyArgs.Split(' '), "--pilot"]);
            double mb = flight.PeakBytes / 1048576.0, bareMb = bare.PeakBytes / 1048576.0;
            var row = RowFor($"peak memory: window, JIT build (dotnet Skylark.dll), {l.Label}, 12 s flown");
            row.Ratio = bareMb > 0 ? mb / bareMb : null;
            row.Goal = $"< {MemoryGoalMb:0} MB";
            row.Note = $"{mb:F0} MB / bare window {bareMb:F0} MB";
            Console.WriteLine($"peak memory, {l.Label}: {mb:F0} MB (bare window {bareMb:F0} MB)");

            var native = NativeBuild(publish);
            if (native == null) return;
            var released = Child(native, ["--data-dir", dir, "--script", script, "--fly", .. l.FlyArgs.Split(' '), "--pilot"]);
            double nativeMb = released.PeakBytes / 1048576.0;
            row = RowFor($"peak memory: native release build, {l.Label}, 12 s flown");
            row.Ratio = bareMb > 0 ? nativeMb / bareMb : null;
            row.Goal = $"< {MemoryGoalMb:0} MB";
            row.Note = $"{nativeMb:F0} MB / bare window {bareMb:F0} MB; the JIT build {mb:F0} MB";
            Console.WriteLine($"peak memory, native release build, {l.Label}: {nativeMb:F0} MB");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The native release build's executable (<c>out/publish/linux-x64/Skylark</c> under the
    /// repository), built first with <c>build/publish linux-x64</c> when <paramref name="publish"/>
    /// asks; null (said on the console) when it is not there.
    /// </summary>
    private static string? NativeBuild(bool publish)
    {
        string? root = null;
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null && root == null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Skylark.slnx"))) root = d.FullName;
        if (root == null)
        {
            Console.WriteLine("peak memory: no repository above the working folder, so no native release build to measure");
            return null;
        }
        var exe = Path.Combine(root, "out", "publish", "linux-x64", "Skylark");
        if (publish)
        {
            Console.WriteLine("building the native release build (build/publish linux-x64) ...");
            var psi = new ProcessStartInfo(Path.Combine(root, "build", "publish")) { UseShellExecute = false };
            psi.ArgumentList.Add("linux-x64");
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.WriteLine($"peak memory: build/publish linux-x64 failed (exit {p.ExitCode}), so the native row is left out");
                return null;
            }
        }
        if (File.Exists(exe)) return exe;
        Console.WriteLine($"peak memory: no native release build at {exe} (build/publish linux-x64 makes one, or pass --publish), so its row is left out");
        return null;
    }

    /// <summary>
    /// Runs a child process to its end: its wall time and the last high-water mark of its resident
    /// memory seen. An assembly (.dll) runs under <c>dotnet</c>; anything else is run as it is.
    /// </summary>
    private static (double Ms, long PeakBytes) Child(string dll, string[] args)
    {
        bool assembly = dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var psi = new ProcessStartInfo(assembly ? "dotnet" : dll) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (assembly) psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        long peak = 0;
        while (!p.WaitForExit(20)) peak = Math.Max(peak, HighWater(p.Id));
        double ms = sw.Elapsed.TotalMilliseconds;
        output.Wait();
        errors.Wait();
        return (ms, peak);
    }

    /// <summary>VmHWM of a running process, in bytes; 0 once it is gone.</summary>
    private static long HighWater(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // ---------------------------------------------------------------- the table

    private static string Table(bool quick, int frames, int seconds, TimeSpan took)
    {
        static string F(double? v, string format) => v is double d ? d.ToString(format, CultureInfo.InvariantCulture) : "–";
        static string N(long? v) => v is long n ? n.ToString("N0", CultureInfo.InvariantCulture) : "–";
        var sb = new StringBuilder();
        sb.AppendLine($"# Scenes bench");
        sb.AppendLine();
        sb.AppendLine($"`dotnet run -c Release --project bench/Skylark.Bench -- scenes{(quick ? " --quick" : "")}`: {WindowHost.DefaultWidth}×{WindowHost.DefaultHeight} window, "
            + $"{frames} frames a scene taking turns with empty frames in blocks of {BlockFrames - SettleFrames}; headless speed over {seconds} s of steady flight, the second of two flights of each level (the first in the figures); "
            + $"{Environment.ProcessorCount} cores, load average {LoadAverage()} at the end; the run took {took.TotalSeconds:F0} s.");
        sb.AppendLine();
        sb.AppendLine("| scene | median ÷ empty | p99 ÷ median | managed B/frame (window) | triangles | draw calls | headless × real time | managed B/frame (headless) | goal | figures |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---|---|");
        foreach (var r in Rows)
            sb.AppendLine($"| {r.Label} | {F(r.Ratio, "F2")} | {F(r.Tail, "F2")} | {F(r.WindowBytes, "F1")} | {N(r.Triangles)} | {N(r.Draws)} | {F(r.Speed, "F0")} | {F(r.HeadlessBytes, "F1")} | {r.Goal} | {r.Note} |");
        return sb.ToString();
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    private static double Percentile(List<double> times, double q)
    {
        if (times.Count == 0) return double.NaN;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    private static bool Has(string[] args, string name) => Array.IndexOf(args, name) >= 0;
}
