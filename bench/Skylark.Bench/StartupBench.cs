using static Skylark.Bench.BenchArgs;
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Skylark.Engine.Hosting;
using Skylark.Engine.Hosting.Window;

namespace Skylark.Bench;

/// <summary>
/// How quickly the game starts, how smoothly it loads and how much memory it holds, in a real
/// window (software GL under Xvfb here):
/// <list type="bullet">
/// <item>start to the first drawn frame, taking turns with a bare process that opens a window
/// and draws one frame: the default start (goal 1.5 times the bare one) and <c>--fly career 1</c>
/// (goal 3 times), as process start to the first frame on the screen, and for the default
/// start also as whole process runs of one frame each;</item>
/// <item>the longest frame while a scene loads (goal 50 ms): a <c>--fly</c> start and the road
/// from the main menu through level selection and the garage into a flight, timed frame by
/// frame inside the game's process;</item>
/// <item>peak memory (VmHWM, goal 250 MB) over a piloted flight of each given level.</item>
/// </list>
/// </summary>
/// <remarks>
/// The timed runs are children of this bench started with the game's own runtime settings
/// (its runtimeconfig: tiered compilation and all), since the bench's own switch tiering off.
/// Each child prints one line the parent reads; the figures are medians where runs repeat.
/// </remarks>
public static class StartupBench
{
    public const double DefaultGoal = 1.5, FlyGoal = 3.0, FrameGoalMs = 50, MemoryGoalMb = 250;

    private static readonly string[] DefaultLevels = ["career 1 3", "career 9 2", "race 5 7", "rescue 3 3", "bonus 0 2"];

    /// <summary>The menu road: main menu, level selection, the career list, the garage, play.</summary>
    private const string MenuRoad = """
        wait 0.5
        tap PlayBtn
        wait 3.6
        tap modeSelectionButtons[0]
        tap StartBtn
        wait 4.5
        tap play
        wait 3
        """;

    /// <summary>Out of a flight (past career 1's intro; no interstitial to cover the panel) and back in: the pause panel's restart, then the garage and play.</summary>
    private const string RestartRoad = """
        ads 1 interstitial none
        ads 2 interstitial none
        wait 12
        tap GamePauseButton
        wait 0.5
        tap RestartButton
        wait 4.5
        tap play
        wait 4
        """;

    /// <summary>Out of a flight (past career 1's intro; no interstitial to cover the panel) to the main menu from the pause panel.</summary>
    private const string HomeRoad = """
        ads 1 interstitial none
        ads 2 interstitial none
        wait 12
        tap GamePauseButton
        wait 0.5
        tap HomeButton
        wait 5
        """;

    /// <summary>The pilot's career 1 to its end (about 71 s of flight), then the next level's road: level selection.</summary>
    private const string NextRoad = """
        wait 80
        tap NextLevelButton
        wait 5
        """;

    /// <summary>
    /// Options: --starts N (process starts of each kind, default 5; 0 skips the start-up and
    /// loading figures), --loading-only (the loading figures alone), --no-next (leaves out the
    /// 90 s road through a whole flight to the next level), --seconds S (each memory
    /// flight, default 20), --levels "MODE LEVEL PLANE;..." (the memory flights), --no-memory.
    /// </summary>
    public static int Run(string[] args)
    {
        int starts = IntArg(args, "--starts", 5);
        int seconds = IntArg(args, "--seconds", 20);
        var levels = StringArg(args, "--levels")?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? DefaultLevels;
        if (!DisplayCheck.HasDisplay())
        {
            Console.WriteLine("StartupBench: " + DisplayCheck.NoDisplayMessage(GameSetup.App.Name));
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "skylark-startupbench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            bool loadingOnly = args.Contains("--loading-only");
            if (starts > 0 || loadingOnly)
            {
                if (!loadingOnly) StartUp(dir, starts);
                Loading(dir, next: !args.Contains("--no-next"));
            }
            if (!args.Contains("--no-memory") && !loadingOnly) Memory(dir, levels, seconds);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return 0;
    }

    private static void StartUp(string dir, int starts)
    {
        var one = Script(dir, "one-frame.txt", "frames 1\n");
        var wait = Script(dir, "half-second.txt", "wait 0.5\n");
        var bare = new List<double>();
        var splash = new List<double>();
        var bareFirst = new List<double>();
        var splashFirst = new List<double>();
        var flyFirst = new List<double>();
        var flyLevel = new List<double>();
        string[] splashArgs = ["--data-dir", LaterLaunch(dir, "start"), "--script", one];
        string[] flyArgs = ["--data-dir", LaterLaunch(dir, "fly"), "--script", wait, "--fly", "career", "1", "3"];
        // One of each first, uncounted: the disk cache warms, as it has for any player's second start.
        TimeBench(["bare-window"]);
        TimeGame(splashArgs);
        BareFirst();
        Child(flyArgs);
        for (int i = 0; i < starts; i++)
        {
            bare.Add(TimeBench(["bare-window"]));
            splash.Add(TimeGame(splashArgs));
            bareFirst.Add(BareFirst());
            splashFirst.Add(Child(splashArgs).First);
            var fly = Child(flyArgs);
            flyFirst.Add(fly.First);
            flyLevel.Add(fly.Level);
        }
        double b = Median(bare), s = Median(splash);
        double bf = Median(bareFirst), sf = Median(splashFirst), ff = Median(flyFirst);
        Console.WriteLine($"StartupBench start-up ({starts} starts each, taking turns)");
        Console.WriteLine("  whole process runs of one drawn frame:");
        Console.WriteLine($"    bare window                    median {b,8:F1} ms");
        Console.WriteLine($"    game, default start (splash)   median {s,8:F1} ms  ratio {s / b,5:F2}  (goal <= {DefaultGoal:F1}: {Met(s / b <= DefaultGoal)})");
        Console.WriteLine("  process start to the first frame on the screen (the game's runtime settings):");
        Console.WriteLine($"    bare window                    median {bf,8:F1} ms");
        Console.WriteLine($"    game, default start (splash)   median {sf,8:F1} ms  ratio {sf / bf,5:F2}  (goal <= {DefaultGoal:F1}: {Met(sf / bf <= DefaultGoal)})");
        Console.WriteLine($"    game, --fly career 1 3         median {ff,8:F1} ms  ratio {ff / bf,5:F2}  (goal <= {FlyGoal:F1}: {Met(ff / bf <= FlyGoal)})");
        double fl = Median(flyLevel);
        Console.WriteLine($"      its level's first frame      median {fl,8:F1} ms  ratio {fl / bf,5:F2}  ({fl - ff:F0} ms behind the loading screen)");
    }

    /// <summary>A bare window's process start to its first frame on the screen, timed in a child with the game's runtime settings.</summary>
    private static double BareFirst()
    {
        var output = RunDotnet(ChildArgs("startup-bare", []), out _);
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("STARTUP-BARE ", StringComparison.Ordinal));
        return line == null ? double.NaN : double.Parse(line["STARTUP-BARE ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>The bench's child mode for <see cref="BareFirst"/>: a window, one cleared frame, the time printed, gone.</summary>
    public static int BareChild()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "Skylark bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = (DateTime.UtcNow - started).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"STARTUP-BARE {ms:F1}"));
        return 0;
    }

    private static void Loading(string dir, bool next)
    {
        Console.WriteLine($"StartupBench loading (frame by frame in the game's process; goal: no frame over {FrameGoalMs:F0} ms after the first)");
        var wait = Script(dir, "fly.txt", "wait 6\n");
        Report("--fly career 1 3, first 6 s", Child(["--data-dir", LaterLaunch(dir, "load-fly"), "--script", wait, "--fly", "career", "1", "3"]));
        Report("--fly rescue 3 3, first 6 s", Child(["--data-dir", LaterLaunch(dir, "load-rescue"), "--script", wait, "--fly", "rescue", "3", "3"]));
        var road = Script(dir, "road.txt", MenuRoad);
        Report("menu, level selection, garage, flight", Child(["--data-dir", LaterLaunch(dir, "load-road"), "--script", road, "--scene", "MainMenu"]));
        var restart = Script(dir, "restart.txt", RestartRoad);
        Report("flight, restart, garage, flight", Child(["--data-dir", LaterLaunch(dir, "load-restart"), "--script", restart, "--fly", "career", "1", "3"]));
        var home = Script(dir, "home.txt", HomeRoad);
        Report("flight, home, main menu", Child(["--data-dir", LaterLaunch(dir, "load-home"), "--script", home, "--fly", "career", "1", "3"]));
        if (!next) return;
        var nextRoad = Script(dir, "next.txt", NextRoad);
        Report("career 1 flown, next level, selection", Child(["--data-dir", LaterLaunch(dir, "load-next"), "--script", nextRoad, "--pilot", "--fly", "career", "1", "0"]));
    }

    private static void Memory(string dir, string[] levels, int seconds)
    {
        Console.WriteLine($"StartupBench peak memory (VmHWM of the game's process over {seconds} s of piloted flight; goal < {MemoryGoalMb:F0} MB)");
        var wait = Script(dir, "memory.txt", $"wait {seconds}\n");
        foreach (var level in levels)
        {
            var fly = level.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var r = Child(["--data-dir", LaterLaunch(dir, "mem-" + string.Join('-', fly)), "--script", wait, "--pilot", "--fly", .. fly]);
            double mb = r.PeakKb / 1024.0;
            Console.WriteLine($"  --fly {level,-14} peak {mb,6:F0} MiB  ({Met(mb < MemoryGoalMb)}; managed heap at the end {r.HeapMb} MiB; longest frame after the first {r.Longest,6:F1} ms)");
        }
    }

    private static void Report(string label, ChildResult r)
    {
        Console.WriteLine($"  {label,-40} first frame {r.First,7:F1} ms, longest after it {r.Longest,6:F1} ms (frame {r.LongestAt}), {r.Over} over {FrameGoalMs:F0} ms of {r.Frames}  ({Met(r.Over == 0)}); peak {r.PeakKb / 1024.0:F0} MiB");
        if (r.Worst.Length > 0) Console.WriteLine($"    slowest frames: {r.Worst}");
    }

    private static string Met(bool ok) => ok ? "met" : "missed";

    // ---- the child: the game's own program, its frames timed ------------------------------------

    private sealed record ChildResult(double First, double Longest, int LongestAt, int Over, int Frames, long PeakKb, string Worst, long HeapMb = 0, double Level = 0);

    /// <summary>
    /// A run of the game (<paramref name="gameArgs"/>, with the game's runtime settings) timed from
    /// its process start: to its first frame on the screen, to the first frame of its own scene
    /// (after a loading screen's, else the same) and the longest frame between the two and after.
    /// </summary>
    public static (double First, double Level, double Longest) FirstFrames(string[] gameArgs)
    {
        var r = Child(gameArgs);
        return (r.First, r.Level, r.Longest);
    }

    /// <summary>A bare window's process start to its first frame on the screen, in a child with the game's runtime settings.</summary>
    public static double BareFirstFrame() => BareFirst();

    /// <summary>The bench's child mode: runs the game with these arguments and prints its frame times and peak memory on one line.</summary>
    public static int ChildMain(string[] gameArgs)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var frames = new List<double>();
        var clock = new Stopwatch();
        double first = 0, level = 0;
        GameProgram.WatchHooks = hooks =>
        {
            var drawn = hooks.Drawn;
            hooks.Drawn = () =>
            {
                drawn?.Invoke();
                if (level == 0 && !hooks.StandInShowing) level = (DateTime.UtcNow - started).TotalMilliseconds;
                if (frames.Count == 0 && first == 0) first = (DateTime.UtcNow - started).TotalMilliseconds;
                else frames.Add(clock.Elapsed.TotalMilliseconds);
                clock.Restart();
            };
        };
        int rc = GameProgram.Run(gameArgs, TextWriter.Null, TextWriter.Null);
        double longest = 0;
        int at = 0, over = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            if (frames[i] > longest) { longest = frames[i]; at = i + 2; }
            if (frames[i] > FrameGoalMs) over++;
        }
        var worst = string.Join(", ", frames.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(6)
            .Select(x => $"#{x.i + 2} {x.t:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"STARTUP-CHILD rc={rc} first={first:F1} level={level:F1} longest={longest:F1} at={at} over={over} frames={frames.Count + 1} peak={PeakKb()} heap={GC.GetGCMemoryInfo().HeapSizeBytes >> 20} worst={worst}"));
        return rc;
    }

    private static long PeakKb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        return 0;
    }

    private static ChildResult Child(string[] gameArgs)
    {
        var output = RunDotnet(ChildArgs("startup-child", gameArgs), out _);
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("STARTUP-CHILD ", StringComparison.Ordinal));
        if (line == null)
        {
            Console.WriteLine("  (the child run printed no figures: " + output.Trim().Replace('\n', ' ') + ")");
            return new ChildResult(0, 0, 0, 0, 0, 0, "");
        }
        var f = line["STARTUP-CHILD ".Length..].Split(' ', 10).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        double D(string k) => double.Parse(f[k], CultureInfo.InvariantCulture);
        return new ChildResult(D("first"), D("longest"), (int)D("at"), (int)D("over"), (int)D("frames"), (long)D("peak"), f["worst"], (long)D("heap"), D("level"));
    }

    /// <summary>The command line of a child of this bench in <paramref name="mode"/>, run with the game's runtime settings.</summary>
    private static string[] ChildArgs(string mode, string[] args)
    {
        var folder = HostFolder.Value;
        var bench = Path.Combine(folder, Path.GetFileName(typeof(StartupBench).Assembly.Location));
        var gameConfig = Path.Combine(folder, Path.GetFileNameWithoutExtension(typeof(GameProgram).Assembly.Location) + ".runtimeconfig.json");
        return File.Exists(gameConfig)
            ? ["exec", "--runtimeconfig", gameConfig, bench, mode, .. args]
            : [bench, mode, .. args];
    }

    /// <summary>
    /// Where the timed children start from: a copy of the game's own folder as its build left it
    /// (a Release build on Linux precompiles its libraries there, which this bench's copies are
    /// not), with this bench beside it to host the game and time its frames. Without that folder,
    /// this bench's own.
    /// </summary>
    private static readonly Lazy<string> HostFolder = new(() =>
    {
        var own = Path.GetDirectoryName(typeof(StartupBench).Assembly.Location)!;
        var game = typeof(StartupBench).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "SkylarkGameFolder")?.Value;
        if (game == null || !File.Exists(Path.Combine(game, Path.GetFileName(typeof(GameProgram).Assembly.Location)))) return own;
        var host = Path.Combine(Path.GetTempPath(), "skylark-bench-host-" + Environment.ProcessId);
        CopyFolder(game, host);
        var name = Path.GetFileNameWithoutExtension(typeof(StartupBench).Assembly.Location);
        foreach (var f in Directory.GetFiles(own, name + ".*")) File.Copy(f, Path.Combine(host, Path.GetFileName(f)), true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(host, true); } catch (IOException) { }
        };
        return host;
    });

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    // ---- whole process runs ----------------------------------------------------------------------

    private static double TimeBench(string[] args) => TimeDotnet([Path.Combine(HostFolder.Value, Path.GetFileName(typeof(StartupBench).Assembly.Location)), .. args]);
    private static double TimeGame(string[] args) => TimeDotnet([Path.Combine(HostFolder.Value, Path.GetFileName(typeof(GameProgram).Assembly.Location)), .. args]);

    private static double TimeDotnet(string[] args)
    {
        var sw = Stopwatch.StartNew();
        RunDotnet(args, out _);
        return sw.Elapsed.TotalMilliseconds;
    }

    private static string RunDotnet(string[] args, out int exitCode)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        err.Wait();
        p.WaitForExit();
        exitCode = p.ExitCode;
        return output + err.Result;
    }

    /// <summary>A data folder of its own for a later launch: the privacy policy accepted, the welcome seen.</summary>
    private static string LaterLaunch(string dir, string name)
    {
        var d = Path.Combine(dir, name);
        Directory.CreateDirectory(d);
        File.WriteAllText(Path.Combine(d, "prefs.json"),
            """{"format":"skylark-prefs","version":1,"ints":{"PrivacyPolicy":1,"FirstLaunch":1,"FirstTimeGameLaunch":1},"floats":{},"strings":{}}""");
        return d;
    }

    private static string Script(string dir, string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }
}
