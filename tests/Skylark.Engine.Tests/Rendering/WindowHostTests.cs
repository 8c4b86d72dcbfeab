/*
 * Checks the window host from three sides: finding a display, running a Runtime through
 * WindowHost.Run with hooks, and turning raw stick, trigger and pointer values into engine values.
 * The run tests record what happens in local variables set by the hooks, then judge them once Run
 * has returned or thrown. Those that open a window return early where no display is found, and so
 * pass there without checking anything. The display and input rows call plain functions and need
 * no window.
 */
using Skylark.Engine.Hosting.Window;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>The parts of the window host that run without a window.</summary>
// Its tests open real windows, as others do: one window at a time in the process.
[Collection("Window")]
public class WindowHostTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(":0.0", null, true)]
    [InlineData("unix:0", null, true)]
    [InlineData(":77", null, false)] // set, but no server there: raylib would crash natively
    [InlineData("otherhost:0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void Display_is_found_from_the_environment_and_a_local_server_socket(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment and socket lookup are both passed in, so the machine's own display plays no
        // part. Only the socket of display 0 exists here: ":0", ":0.0" and "unix:0" lead to it and
        // ":77" does not, while another host's display is accepted without a local socket.
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            socket => socket == "/tmp/.X11-unix/X0"));
    }

    [Fact]
    public void Without_a_display_the_host_says_so_and_exits_with_1()
    {
        if (!OperatingSystem.IsLinux() || DisplayCheck.HasDisplay()) return; // only meaningful where no display exists
        using var rt = new Runtime();
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The error writer belongs to the whole process, so it is put back even when the assertion
        // fails.
        try { Assert.Equal(1, WindowHost.Run(rt, new NullPresenter(), new Skylark.Engine.Hosting.HostHooks())); }
        finally { Console.SetError(old); }
        // The console is the whole process's: a test running beside this one may write its own
        // line into the same writer, so look for ours among them.
        Assert.Contains(DisplayCheck.NoDisplayMessage(rt.Options.App.Name), err.ToString().Split('\n').Select(l => l.Trim()));
    }

    [Fact]
    public void Work_beside_the_opening_window_runs_on_its_own_thread_with_the_runtime_and_ends_before_the_first_frame()
    {
        if (!DisplayCheck.HasDisplay()) return; // opens a real window
        using var rt = new Runtime();
        // The worker id starts as the host's own, so the check at the end also fails if the work
        // never ran.
        int host = Environment.CurrentManagedThreadId, worker = host;
        Runtime? seen = null;
        bool done = false, doneAtFirstFrame = false;
        var hooks = new Skylark.Engine.Hosting.HostHooks
        {
            WhileWindowOpens = () =>
            {
                worker = Environment.CurrentManagedThreadId;
                seen = Runtime.Current;
                // The pause gives a host that does not wait time to reach its first frame, where
                // BeforeTick would copy done while it is still false.
                Thread.Sleep(300);
                done = true;
            },
            BeforeTick = (_, _) => doneAtFirstFrame = done,
            ShouldStop = _ => true,
        };
        Assert.Equal(0, WindowHost.Run(rt, new NullPresenter(), hooks));
        Assert.NotEqual(host, worker);
        Assert.Same(rt, seen);
        Assert.True(doneAtFirstFrame, "the first frame ran before the work beside the window had ended");
    }

    [Fact]
    public void A_stand_in_is_drawn_while_the_work_runs_and_the_first_frame_is_ticked_once_beside_it()
    {
        if (!DisplayCheck.HasDisplay()) return; // opens a real window
        using var rt = new Runtime();
        using var standIn = new Runtime();
        rt.MakeCurrent();
        int host = Environment.CurrentManagedThreadId, firstTickThread = host, drawnWhileWorking = 0;
        // -1 means that no tick has ended yet, so AfterTick stores the frame count only the first
        // time.
        long framesAtFirstDraw = -1;
        bool working = true;
        var hooks = new Skylark.Engine.Hosting.HostHooks
        {
            WhileWindowOpens = () =>
            {
                Thread.Sleep(400);
                working = false;
            },
            StandIn = standIn,
            BeforeTick = (_, _) => { if (rt.Clock.FrameCount == 0) firstTickThread = Environment.CurrentManagedThreadId; },
            Drawn = () => { if (working) drawnWhileWorking++; },
            AfterTick = r => { if (framesAtFirstDraw < 0) framesAtFirstDraw = r.Clock.FrameCount; },
            ShouldStop = r => r.Clock.FrameCount >= 3,
        };
        Assert.Equal(0, WindowHost.Run(rt, new NullPresenter(), hooks));
        Assert.True(drawnWhileWorking > 0 && standIn.Clock.FrameCount > 0, "the stand-in was not shown while the work ran");
        Assert.NotEqual(host, firstTickThread);
        Assert.Equal(1, framesAtFirstDraw);
        Assert.Equal(3, rt.Clock.FrameCount);
    }

    [Fact]
    public void What_the_work_beside_the_opening_window_throws_is_thrown_on_the_host_thread_and_no_frame_runs()
    {
        if (!DisplayCheck.HasDisplay()) return; // opens a real window
        using var rt = new Runtime();
        int frames = 0;
        var hooks = new Skylark.Engine.Hosting.HostHooks
        {
            WhileWindowOpens = () => throw new InvalidDataException("the hangar has no roof"),
            BeforeTick = (_, _) => frames++,
            ShouldStop = _ => true,
        };
        // Assert.Throws wants this exact type, so an exception wrapped on its way from the worker
        // thread would fail the test.
        var e = Assert.Throws<InvalidDataException>(() => WindowHost.Run(rt, new NullPresenter(), hooks));
        Assert.Equal("the hangar has no roof", e.Message);
        Assert.Equal(0, frames);
    }

    /// <summary>
    /// The rows fit a deadzone of 0.15 with the rest stretched to full range: (0.575 - 0.15) / 0.85
    /// = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]
    public void Sticks_have_a_deadzone_and_still_reach_full_scale(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.Stick(raw), 3);

    /// <summary>
    /// The rows fit a shift to 0..1 and then a deadzone of 0.05: raw 0 becomes 0.5, and (0.5 -
    /// 0.05) / 0.95 = 0.4737. Raw -0.95 becomes 0.025 and is dropped.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]   // at rest raylib reports -1
    [InlineData(1f, 1f)]
    [InlineData(-0.95f, 0f)]
    [InlineData(0f, 0.4737f)]
    public void Triggers_map_from_minus_one_to_zero_one(float raw, float expected) =>
        Assert.Equal(expected, RaylibInput.Trigger(raw), 3);

    [Fact]
    public void Pointer_is_in_reference_canvas_pixels()
    {
        // A height of 1440 halves both coordinates, as a canvas 720 high requires.
        Assert.Equal(new System.Numerics.Vector2(640, 360), RaylibInput.ToCanvas(new System.Numerics.Vector2(1280, 720), 1440));
    }
}
