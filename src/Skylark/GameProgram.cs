using Skylark.Engine;
using Skylark.Engine.Hosting;
using Skylark.Engine.Services;

namespace Skylark;

/// <summary>
/// The executable: reads the options, builds the runtime and its scenes, and runs the window
/// or the headless host. Exit codes: 0 done, 2 bad argument or script, 1 fault inside the game.
/// </summary>
public static class GameProgram
{
    public const int ExitOk = 0;
    /// <summary>
    /// Also returned when a windowed run finds no display, when a clean run cannot save its
    /// progress and when the trace cannot be written.
    /// </summary>
    public const int ExitFault = 1;
    public const int ExitBadInput = 2;

    /// <summary>Frames a headless run without a script lasts (ten seconds of game).</summary>
    public const int HeadlessFramesWithoutScript = 600;

    /// <summary>
    /// Plays a headless run in place of a script when set: it gets the runtime and the host's
    /// hooks before the first frame and says through them when to stop. The random-play driver
    /// of the tests and the bench sets it around a run; the game itself never does.
    /// </summary>
    internal static Action<Runtime, HostHooks>? HeadlessDriver;

    /// <summary>
    /// Handed the host's hooks once the program has made them, before the first frame: the
    /// start-up bench chains its frame timer onto them. The game itself never sets it.
    /// </summary>
    internal static Action<HostHooks>? WatchHooks;

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
#pragma warning disable RS0030 // the program is the host of the console
        stdout ??= Console.Out;
        stderr ??= Console.Error;
#pragma warning restore RS0030
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args, GameOptions.All);
            GameOptions.CheckTogether(cl);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"skylark: {e.Message}");
            return ExitBadInput;
        }
        if (cl.Help)
        {
            stdout.WriteLine(CommandLine.Usage(GameSetup.App, GameOptions.All, GameSetup.ExampleScene));
            return ExitOk;
        }

        ScriptRunner? script = null;
        if (cl.Script != null)
        {
            try { script = ScriptRunner.Load(cl.Script, GameSetup.ScriptCommands); }
            catch (ScriptException e)
            {
                stderr.WriteLine($"skylark: {e.Message}");
                return ExitBadInput;
            }
        }

        var dataDir = cl.DataDir ?? GameSetup.App.DefaultDataDir();
        try
        {
            // Said plainly: the system's own words ("The file ... already exists") leave a player guessing.
            if (FileInTheWay(dataDir) is { } file) throw new IOException($"'{file}' is a file, not a folder");
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"skylark: cannot use the data folder '{dataDir}': {e.Message}");
            return ExitBadInput;
        }
        // Two copies on one folder would each save over the other's progress.
        if (!DataFolderLock.TryAcquire(dataDir, GameSetup.App, out var folderLock))
        {
            stderr.WriteLine($"skylark: the data folder '{dataDir}' is in use by another copy of the game; close it first, or start this one with another --data-dir");
            return ExitBadInput;
        }
        using (folderLock)
        {
            if (!cl.Headless && Engine.Hosting.Window.DisplayCheck.HasDisplay()) return RunWindowFirst(cl, script, dataDir, stderr);
            return RunLocked(cl, script, dataDir, stderr, null);
        }
    }

    /// <summary>
    /// A window start: this thread opens the window while a start-up thread does everything
    /// else up to the first frame, then runs the window when that thread hands it over (see
    /// <see cref="WindowHandOver"/>). Opening the window takes as long as all the rest together,
    /// so the splash's first frame comes that much sooner.
    /// </summary>
    private static int RunWindowFirst(CommandLine cl, ScriptRunner? script, string dataDir, TextWriter stderr)
    {
        var window = new WindowHandOver();
        int rc = ExitFault;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? fault = null;
        // The window's multisampling is read from the preferences first, while this thread loads
        // the window's library; the window waits for it.
        var msaa = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var startUp = new Thread(() =>
        {
            try { msaa.SetResult(GameSetup.MsaaAtLaunch(dataDir)); }
            catch (Exception e) { msaa.SetException(e); }
            try { rc = RunLocked(cl, script, dataDir, stderr, window); }
            catch (Exception e) { fault = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
            finally { window.Finish(); }
        })
        { Name = "start-up", IsBackground = true };
        startUp.Start();
        try { Engine.Hosting.Window.WindowHost.OpenAhead(GameSetup.App.Name, cl.WindowSize, () => msaa.Task.GetAwaiter().GetResult()); }
#pragma warning disable CA1031 // the window's own run meets the same fault on this thread and reports it as the game's
        catch (Exception) { }
#pragma warning restore CA1031
        window.Serve();
        startUp.Join();
        // Bad input stopped the start before the window ran: it closes, and the message stands.
        Engine.Hosting.Window.WindowHost.CloseAhead();
        fault?.Throw();
        return rc;
    }

    /// <summary>The file that stands where the folder <paramref name="dir"/> or one of its parents should be, or null.</summary>
    private static string? FileInTheWay(string dir)
    {
        for (var d = Path.GetFullPath(dir); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (Directory.Exists(d)) return null;
            if (File.Exists(d)) return d;
        }
        return null;
    }

    private static int RunLocked(CommandLine cl, ScriptRunner? script, string dataDir, TextWriter stderr, WindowHandOver? window)
    {
        // A fresh launch: no mode, plane, controller or manager carried over from an earlier run in this process.
        GameStatics.Reset();
        try { GameConfig.Current = GameConfig.Load(AppContext.BaseDirectory, dataDir); }
        catch (ConfigException e)
        {
            stderr.WriteLine($"skylark: broken configuration file {e.Message}");
            return ExitBadInput;
        }

        try { Gameplay.LevelsDataHandler.Shipped = Gameplay.LevelsDataHandler.Load(AppContext.BaseDirectory); }
        catch (ConfigException e)
        {
            stderr.WriteLine($"skylark: broken level records file {e.Message}");
            return ExitBadInput;
        }

        var options = new RuntimeOptions
        {
            App = GameSetup.App,
            Seed = cl.Seed,
            DataDir = dataDir,
            TracePath = cl.TracePath,
            Headless = cl.Headless,
            // Headless, nothing is drawn: effects that only make a picture are left out.
            DrawsNothing = cl.Headless,
        };
        if (!cl.Headless)
        {
            if (!Engine.Hosting.Window.DisplayCheck.HasDisplay())
            {
                stderr.WriteLine(Engine.Hosting.Window.DisplayCheck.NoDisplayMessage(GameSetup.App.Name));
                return ExitFault;
            }
            options.AudioBackend = GameSetup.CreateAudio(stderr);
        }

        Runtime rt;
        try { rt = new Runtime(options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"skylark: cannot open '{cl.TracePath}': {e.Message}");
            return ExitBadInput;
        }

        int rc;
        using (rt)
        {
            // Ctrl+C in a terminal, or the desktop closing the game at log-out, asks it to close as
            // its own quit does: the frame ends, progress, a held consolation and the trace are
            // written, and the process exits normally. A second signal is not held back, so a
            // game that does not answer can still be stopped.
            void Close(System.Runtime.InteropServices.PosixSignalContext ctx)
            {
                if (rt.QuitRequested) return;
                ctx.Cancel = true;
                rt.RequestQuit();
            }
            using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Close);
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Close);
            rc = RunScenes(rt, cl, script, dataDir, stderr, window);
            // A game closed during a replay keeps the flight's progress, not the film's.
            Replay.FlightReplays.Playing?.Abandon(rt);
            // A game closed on the failure panel has left it: a consolation held for a retry is paid and saved.
            Gameplay.GameManager._Instance?.SettleConsolation();
            // Progress that cannot reach the disk must not vanish without a word.
            if (!rt.Prefs.Save())
            {
                stderr.WriteLine($"skylark: could not save progress in the data folder '{dataDir}' ({rt.Prefs.SaveError ?? "unknown reason"}); this run's changes are not kept");
                if (rc == ExitOk) rc = ExitFault;
            }
        }
        if (rt.Trace.WriteFault is { } traceFault)
        {
            FaultLog.Write(dataDir, traceFault);
            stderr.WriteLine($"skylark: could not write the trace '{cl.TracePath}': {traceFault.Message} (details in {FaultLog.PathIn(dataDir)})");
            return ExitFault;
        }
        return rc;
    }

    private static int RunScenes(Runtime rt, CommandLine cl, ScriptRunner? script, string dataDir, TextWriter stderr, WindowHandOver? window)
    {
        try
        {
            GameSetup.Configure(rt, cl);
            if (cl.Has(GameOptions.Replay))
            {
                Replay.FlightRecording film;
                try { film = Replay.ReplayFile.Read(cl.Get(GameOptions.Replay, "")); }
                catch (Replay.ReplayFileException e)
                {
                    stderr.WriteLine($"skylark: {e.Message}");
                    return ExitBadInput;
                }
                // The film builds its own scene on its first frame and ends the run after its last.
                rt.FrameDriver = new Replay.ReplayPlayer(film, Replay.ReplayPlayer.Ending.Quit);
                return cl.Headless ? RunHeadless(rt, script) : RunWindow(rt, script, cl, stderr, window, static () => { });
            }
            var start = GameSetup.StartScene(cl);
            if (!rt.Scenes.IsRegistered(start))
            {
                stderr.WriteLine($"skylark: no scene named {ScriptText.Quote(start)}; scenes: {string.Join(", ", rt.Scenes.Names)}");
                return ExitBadInput;
            }
            if (cl.Headless)
            {
                rt.Scenes.Load(start);
                return RunHeadless(rt, script);
            }
            // The first scene is built while the window opens: neither waits for the other.
            return RunWindow(rt, script, cl, stderr, window, () =>
            {
                rt.Scenes.Load(start);
            });
        }
        catch (ScriptException e)
        {
            rt.Trace.Log(e.Message);
            stderr.WriteLine($"skylark: {e.Message}");
            return ExitBadInput;
        }
        catch (GameSetupException e)
        {
            stderr.WriteLine($"skylark: {e.Message}");
            return ExitBadInput;
        }
        catch (Exception e)
        {
            // A fault inside the game: the player gets one line, the log keeps the details.
            rt.Trace.Fault($"{e.GetType().Name}: {e.Message}");
            FaultLog.Write(dataDir, e);
            stderr.WriteLine($"skylark: the game stopped after an internal fault: {e.Message} (details in {FaultLog.PathIn(dataDir)})");
            return ExitFault;
        }
    }

    private static HostHooks Hooks(ScriptRunner? script)
    {
        var hooks = new HostHooks();
        if (script != null)
        {
            script.Dump = GameSetup.CreateDumper().Write;
            hooks.BeforeTick = script.BeforeTick;
            hooks.ShouldStop = _ => script.Finished;
        }
        WatchHooks?.Invoke(hooks);
        return hooks;
    }

    /// <summary>Game seconds a headless pilot flight without a script may last, and how long the results show after its end.</summary>
    public const float PilotFlightSeconds = 600f, PilotResultsSeconds = 6f;

    private static int RunHeadless(Runtime rt, ScriptRunner? script)
    {
        var hooks = Hooks(script);
        var driver = HeadlessDriver;
        driver?.Invoke(rt, hooks);
        if (script == null && driver == null && Gameplay.TestPilot.Requested)
        {
            // The pilot's flight lasts until the level ends and its panel has shown a while.
            double ended = -1;
            hooks.ShouldStop = r =>
            {
                var gm = Gameplay.GameManager._Instance;
                if (ended < 0 && gm is { isComplete: true } or { isFailed: true }) ended = r.Clock.UnscaledTime;
                return ended >= 0 && r.Clock.UnscaledTime - ended >= PilotResultsSeconds;
            };
            HeadlessHost.Run(rt, hooks, (long)(PilotFlightSeconds * 60));
            return ExitOk;
        }
        // A replay lasts as long as its film.
        bool film = rt.FrameDriver is Replay.ReplayPlayer;
        HeadlessHost.Run(rt, hooks, script == null && driver == null && !film ? HeadlessFramesWithoutScript : long.MaxValue);
        return ExitOk;
    }

    private static int RunWindow(Runtime rt, ScriptRunner? script, CommandLine cl, TextWriter stderr, WindowHandOver? window, Action loadFirstScene)
    {
        var hooks = Hooks(script);
        hooks.WhileWindowOpens = loadFirstScene;
        // The island every flight shares, the planes and the map's pictures are made beside the
        // menus once the first frame is up, and from the menus the island's ground is added to
        // the physics a slice a frame, so neither the frame that builds the first flight nor its
        // first frame makes them. A straight start into a level builds its ground with the
        // level, beside the loading screen.
        bool groundAhead = !cl.Has(FlyRequest.Option);
        var drawn = hooks.Drawn;
        hooks.Drawn = () =>
        {
            drawn?.Invoke();
            Content.World.IslandCache.MakeAhead();
            Content.Gameplay.FlightAhead.Start();
            if (groundAhead) Content.World.IslandCache.KeepColliderAhead(rt);
        };
        // A straight start into a level shows the loading screen while the level is built beside it.
        using var standIn = cl.Has(FlyRequest.Option) ? Content.Ui.LoadingScreen.StandIn(rt) : null;
        hooks.StandIn = standIn;
        // A scene built behind the loading screen is built beside it, the screen drawn meanwhile.
        Runtime? aside = null;
        hooks.AsideStandIn = () =>
        {
            if (Frontend.LoadingScript.BarWhileLoading(rt) is not { } bar) return null;
            aside ??= Content.Ui.LoadingScreen.Aside(rt);
            Content.Ui.LoadingScreen.Continue(aside, bar);
            return aside;
        };
        // Its first frame is made while the screen stays, its bar full.
        hooks.OpeningStandIn = () =>
        {
            aside ??= Content.Ui.LoadingScreen.Aside(rt);
            Content.Ui.LoadingScreen.Continue(aside, 1f);
            return aside;
        };
        hooks.ScreenshotPath = cl.Screenshot;
        hooks.WindowSize = cl.WindowSize;
        int rc;
        try { rc = GameSetup.RunWindow(rt, hooks, stderr, window); }
        finally { aside?.Dispose(); }
        if (hooks.ScreenshotError != null)
        {
            stderr.WriteLine($"skylark: {hooks.ScreenshotError}");
            return ExitBadInput;
        }
        return rc;
    }
}
