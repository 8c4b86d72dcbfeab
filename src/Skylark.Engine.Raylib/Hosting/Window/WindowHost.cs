using System.Runtime.ExceptionServices;
using Raylib_cs;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Hosting.Window;

/// <summary>
/// Runs the game in a real window titled with the game's name: 1280×720, resizable, 60 frames a second with vsync, F11
/// for full screen. Each frame reads the devices into the runtime's input, ticks the runtime
/// with the real frame time, presents, and asks the hooks whether to stop. Audio is not
/// opened here; the audio system owns its device.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>
    /// Opens the window, runs until it closes, the game quits or <see cref="HostHooks.ShouldStop"/>
    /// says so, then releases everything. <paramref name="presenter"/> null draws with a new
    /// <see cref="RaylibPresenter"/>; a presenter that is <see cref="IDisposable"/> is disposed
    /// before the window closes (its GPU resources die with the window). Returns the process
    /// exit code: 0, or 1 without a display.
    /// </summary>
    public static int Run(Runtime rt, IPresenter? presenter, HostHooks hooks)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage(rt.Options.App.Name));
            return 1;
        }
        rt.MakeCurrent();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // A window opened ahead is taken as it is: its multisampling was fixed when it opened.
        bool ahead = _aheadMsaa != null;
        rt.Render.MsaaActive = _aheadMsaa ?? QualityPreset.For(rt.Render).Msaa;
        _aheadMsaa = null;
        // Multisampling is fixed when the window opens, so it follows the quality level set at launch.
        if (!ahead) Prepare(rt.Render.MsaaActive);
        var (width, height) = hooks.WindowSize ?? (DefaultWidth, DefaultHeight);
        var standIn = hooks.WhileWindowOpens != null ? hooks.StandIn : null;
        var beside = Beside.Start(rt, hooks.WhileWindowOpens, standIn == null ? null : () =>
        {
            // The first frame, ticked where it was loaded: its starts (colliders, bodies) cost the stand-in nothing.
            rt.Ui.SetScreenSize(width, height);
            hooks.BeforeTick?.Invoke(rt, FirstFrameSeconds);
            rt.Tick(FirstFrameSeconds);
        });
        if (!ahead) Raylib.InitWindow(width, height, rt.Options.App.Name);
        if (!Raylib.IsWindowReady())
        {
            beside?.Join();
            Console.Error.WriteLine($"{rt.Options.App.Name} could not open a window on this display.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back, pause)
        Raylib.SetTargetFPS(60);
        var owned = presenter == null ? new RaylibPresenter() : null;
        var active = presenter ?? owned!;
        var mainThread = Environment.CurrentManagedThreadId;
        var hold = new LoadHold();
        if (hooks.AsideStandIn != null)
        {
            rt.Scenes.BuildAside = build =>
            {
                // Only the window's own thread draws: a build due in the frame ticked beside the stand-in is built there.
                var aside = Environment.CurrentManagedThreadId == mainThread && !Raylib.WindowShouldClose() ? hooks.AsideStandIn() : null;
                if (aside == null) return build();
                var scene = BuildWhileShowing(rt, aside, active, build, hooks);
                hold.Built = scene;
                return scene;
            };
            rt.Scenes.Loaded += (scene, _) =>
            {
                if (!ReferenceEquals(scene, hold.Built)) return;
                hold.Built = null;
                hold.StandIn = hooks.OpeningStandIn?.Invoke();
                hold.Opened = hold.StandIn != null;
            };
        }
        try
        {
            if (beside != null && standIn != null)
            {
                hooks.StandInShowing = true;
                ShowWhileLoading(standIn, rt, active, beside, hooks);
                hooks.StandInShowing = false;
            }
            beside?.JoinAndRethrow();
            rt.MakeCurrent();
            RunLoop(rt, active, hooks, hold, tickedAhead: standIn != null || hooks.FirstFrameTicked);
            if (!string.IsNullOrWhiteSpace(hooks.ScreenshotPath) && !SaveScreenshot(hooks.ScreenshotPath!, out var why))
                hooks.ScreenshotError = why;
        }
        finally
        {
            rt.Scenes.BuildAside = null;
            (active as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Set by <see cref="OpenAhead"/>: whether the window it opened multisamples; null while none waits for <see cref="Run"/>.</summary>
    private static bool? _aheadMsaa;

    /// <summary>
    /// Opens the window before there is a runtime to run in it, so that the rest of the start
    /// (configuration, the runtime, the sound device, the first scene) can be made on another
    /// thread while the window opens, the slowest step of a start. <see cref="Run"/> then takes
    /// this window as it is; <paramref name="msaa"/> says the multisampling the runtime's
    /// quality asks for, since it is fixed now: it is asked once the library is loaded and the
    /// UI's faces have started, so it may be read meanwhile on another thread. False when no
    /// window opened (<see cref="Run"/> then tries again and says so). Call it on the thread
    /// that will run the window.
    /// </summary>
    public static bool OpenAhead(string title, (int Width, int Height)? size, Func<bool> msaa)
    {
        ArgumentNullException.ThrowIfNull(msaa);
        if (_aheadMsaa != null || !DisplayCheck.HasDisplay()) return false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ui.UiFonts.PrepareAhead();
        bool multisampled = msaa();
        Prepare(multisampled);
        var (width, height) = size ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        _aheadMsaa = multisampled;
        return true;
    }

    /// <summary>Closes a window <see cref="OpenAhead"/> opened that no <see cref="Run"/> took (the start stopped first, on bad input).</summary>
    public static void CloseAhead()
    {
        if (_aheadMsaa == null) return;
        _aheadMsaa = null;
        Raylib.CloseWindow();
    }

    /// <summary>What comes before the window opens: the UI's faces start rasterising (the first frame only uploads them) and the window's flags are set.</summary>
    private static void Prepare(bool msaa)
    {
        Ui.UiFonts.PrepareAhead();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
    }

    /// <summary>The work of <see cref="HostHooks.WhileWindowOpens"/> on a thread of its own, and what it threw.</summary>
    private sealed class Beside
    {
        private readonly Thread _thread;
        private ExceptionDispatchInfo? _fault;

        private volatile bool _done;

        private Beside(Runtime rt, Action work, Action? then)
        {
            _thread = new Thread(() =>
            {
                rt.MakeCurrent();
                try
                {
                    work();
                    then?.Invoke();
                    // The level was built behind the loading screen: what its build threw away goes
                    // now, while that screen is up, rather than sit in the heap for the whole flight.
                    if (then != null) BuildGarbage.Release();
                }
                catch (Exception e) { _fault = ExceptionDispatchInfo.Capture(e); }
                finally { _done = true; }
            })
            { IsBackground = true, Name = "while the window opens" };
        }

        public static Beside? Start(Runtime rt, Action? work, Action? then)
        {
            if (work == null) return null;
            var b = new Beside(rt, work, then);
            b._thread.Start();
            return b;
        }

        public bool Done => _done;

        public bool Faulted => _done && _fault != null;

        public void Join() => _thread.Join();

        public void JoinAndRethrow()
        {
            _thread.Join();
            _fault?.Throw();
        }
    }

    /// <summary>The length the first frame counts: the time before it is the start, not play.</summary>
    public const float FirstFrameSeconds = 1f / 60f;

    /// <summary>Longest the stand-in waits, once the work beside it is done, for the presenter to make the first frame's GPU copies and bakes.</summary>
    public const double PrepareLimitSeconds = 5;

    /// <summary>
    /// Ticks and draws the stand-in until the work beside it is done and the presenter has made
    /// ahead, a slice after each of the stand-in's frames, what <paramref name="rt"/>'s first
    /// frame draws (or the window is closed): that frame then costs no more than any other.
    /// </summary>
    private static void ShowWhileLoading(Runtime standIn, Runtime rt, IPresenter presenter, Beside beside, HostHooks hooks)
    {
        bool first = true;
        long? preparing = null;
        while (!Raylib.WindowShouldClose())
        {
            if (beside.Done)
            {
                preparing ??= System.Diagnostics.Stopwatch.GetTimestamp();
                // A fault beside is thrown where the caller joins it; the level is not drawn.
                if (beside.Faulted || System.Diagnostics.Stopwatch.GetElapsedTime(preparing.Value).TotalSeconds > PrepareLimitSeconds) break;
                if (presenter.Prepare(rt)) break;
            }
            standIn.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            standIn.Tick(first ? FirstFrameSeconds : Runtime.ClampFrameSeconds(Raylib.GetFrameTime()));
            first = false;
            Present(standIn, presenter);
            hooks.Drawn?.Invoke();
        }
    }

    /// <summary>
    /// Runs <paramref name="build"/> on a thread of its own with <paramref name="rt"/> current
    /// there, and meanwhile ticks and draws <paramref name="standIn"/> frame by frame; returns
    /// (rethrowing what the build threw) once it is done. <paramref name="rt"/> is mid-tick and
    /// untouched here: only the build reads and changes it.
    /// </summary>
    private static Scene BuildWhileShowing(Runtime rt, Runtime standIn, IPresenter presenter, Func<Scene> build, HostHooks hooks)
    {
        Scene? built = null;
        var beside = Beside.Start(rt, () => built = build(), null)!;
        try
        {
            while (!beside.Done && !Raylib.WindowShouldClose()) ShowFrame(standIn, presenter, hooks);
        }
        finally
        {
            rt.MakeCurrent();
        }
        beside.JoinAndRethrow();
        return built!;
    }

    /// <summary>A scene built beside the loading screen, followed from its build to its first drawn frame.</summary>
    private sealed class LoadHold
    {
        /// <summary>Built beside the stand-in, waiting to be let in.</summary>
        public Scene? Built;
        /// <summary>Let in this tick: its starts run in the next.</summary>
        public bool Opened;
        /// <summary>Its starts ran this tick: hold until its first frame is made.</summary>
        public bool Starting;
        public Runtime? StandIn;
    }

    /// <summary>Draws one frame of <paramref name="standIn"/>, ticked with the last frame's length.</summary>
    private static void ShowFrame(Runtime standIn, IPresenter presenter, HostHooks hooks)
    {
        standIn.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        standIn.Tick(Runtime.ClampFrameSeconds(Raylib.GetFrameTime()));
        Present(standIn, presenter);
        hooks.Drawn?.Invoke();
    }

    /// <summary>Draws <paramref name="standIn"/> frame by frame, <paramref name="rt"/> untouched but by the presenter's making ahead, until that is done.</summary>
    private static void HoldUntilPrepared(Runtime rt, Runtime standIn, IPresenter presenter, HostHooks hooks)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            while (!Raylib.WindowShouldClose() && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds <= PrepareLimitSeconds)
            {
                if (presenter.Prepare(rt)) break;
                ShowFrame(standIn, presenter, hooks);
            }
        }
        finally
        {
            rt.MakeCurrent();
        }
    }

    private static void Present(Runtime rt, IPresenter presenter)
    {
        Raylib.BeginDrawing();
        presenter.Present(rt);
        Raylib.EndDrawing();
    }

    private static void RunLoop(Runtime rt, IPresenter presenter, HostHooks hooks, LoadHold hold, bool tickedAhead = false)
    {
        bool first = true;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (tickedAhead)
            {
                // Its first frame was ticked beside the stand-in; it is drawn now.
                tickedAhead = first = false;
                Present(rt, presenter);
                hooks.Drawn?.Invoke();
                hooks.AfterTick?.Invoke(rt);
                if (rt.QuitRequested || (hooks.ShouldStop?.Invoke(rt) ?? false)) break;
                continue;
            }
            RaylibInput.Read(rt.Input);
            rt.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The runtime cuts a stall short; the script's waits count the same cut frame.
            float dt = first ? FirstFrameSeconds : Runtime.ClampFrameSeconds(Raylib.GetFrameTime());
            first = false;
            hooks.BeforeTick?.Invoke(rt, dt);
            rt.Tick(dt);
            if (hold.Opened)
            {
                // A scene built behind the loading screen was let in: not drawn before its starts have run.
                hold.Opened = false;
                hold.Starting = true;
                ShowFrame(hold.StandIn!, presenter, hooks);
                rt.MakeCurrent();
                hooks.AfterTick?.Invoke(rt);
                if (rt.QuitRequested || (hooks.ShouldStop?.Invoke(rt) ?? false)) break;
                continue;
            }
            if (hold.Starting)
            {
                hold.Starting = false;
                rt.Render.TakePrepareRequest();
                HoldUntilPrepared(rt, hold.StandIn!, presenter, hooks);
                hold.StandIn = null;
            }
            else if (rt.Render.TakePrepareRequest() && hooks.OpeningStandIn?.Invoke() is { } screen)
                HoldUntilPrepared(rt, screen, presenter, hooks);
            Raylib.BeginDrawing();
            presenter.Present(rt);
            Raylib.EndDrawing();
            hooks.Drawn?.Invoke();
            hooks.AfterTick?.Invoke(rt);
            if (rt.QuitRequested || (hooks.ShouldStop?.Invoke(rt) ?? false)) break;
        }
    }

    /// <summary>
    /// Writes the last drawn frame as a PNG, creating its folder. raylib's own screenshot call
    /// drops the folder from the path, so the screen is read back and exported here. False, with
    /// the reason in one line, when the file could not be written.
    /// </summary>
    public static bool SaveScreenshot(string path, out string? error)
    {
        error = null;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok || !File.Exists(full)) error = $"could not write the screenshot to {full}";
            return error == null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"could not write the screenshot to {path}: {e.Message}";
            return false;
        }
    }
}
