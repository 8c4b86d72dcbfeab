/*
 * Tests the flight sandbox in two ways. The reset and pause tests queue commands, yoke moves and
 * timed dumps on a SandboxFlight, whose Fly plays them in the headless program and returns samples
 * that Phase picks out by name. The quit test hands its script straight to GameRun, because there
 * it is the absence of dumps that matters. The help line and layout tests build the scene in
 * process with Sandbox and read the live UI objects, with FreshStatics around them to restore the
 * game's statics.
 */
using Skylark.Content.FlightSandbox;
using Skylark.Content.Ui;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Tests.EndToEnd;
using Sample = Skylark.Tests.Flight.SandboxFlight.Sample;

namespace Skylark.Tests.Flight;

/// <summary>The sandbox's own controls: R back to the runway, Esc and its pause panel, the help line, and a HUD that fits any window.</summary>
[Collection("game")]
public sealed class SandboxControlsTests
{
    /// <summary>
    /// Where keeps the flight's order, so [0] is a phase's first sample and [^1] its last. The name
    /// must match the one given to Hold: a misspelt one yields an empty list, which Assert.All
    /// accepts.
    /// </summary>
    private static List<Sample> Phase(List<Sample> s, string phase) => s.Where(x => x.Phase == phase).ToList();

    /// <summary>
    /// Each case is a piece of script that one Do call appends whole, line breaks included. The 0.5
    /// s wait in the second case does not advance SandboxFlight's clock, so sample times after it
    /// lag the script; this test compares positions only.
    /// </summary>
    [Theory]
    [InlineData("key R down\nkey R up")]
    [InlineData("key Escape down\nkey Escape up\nwait 0.5\ntap ResetButton")]
    public void R_or_the_reset_button_puts_a_flying_plane_back_on_the_runway_at_rest(string reset)
    {
        // A yoke of -0.2 pulls back: 0.2 of the 120-pixel reach, a 24-pixel downward drag. It is
        // let go before the reset, so no held stick acts on the plane put back.
        var s = new SandboxFlight()
            .Hold("rest", 1f)
            .Do("slide ThrottleSlider 100000")
            .Hold("rolling", 12f, 2f)
            .Yoke(0, -0.2f)
            .Hold("flying", 8f, 2f)
            .Yoke(0, 0)
            .Do(reset)
            .Hold("reset", 3f, 0.5f)
            .Fly(0);

        var start = Phase(s, "rest")[^1];
        // Without a real take-off, finding the plane at its start afterwards would prove nothing
        // about the reset.
        Assert.True(Phase(s, "flying")[^1].Position.Y > start.Position.Y + 5f, "the plane never took off");
        Assert.All(Phase(s, "reset"), x =>
        {
            Assert.False(x.Paused);
            // Z runs along the runway, where a small roll is tolerated; height and sideways offset
            // are held five times tighter.
            Assert.InRange(x.Position.Z - start.Position.Z, -0.5f, 0.5f);
            Assert.InRange(x.Position.Y - start.Position.Y, -0.1f, 0.1f);
            Assert.InRange(x.Position.X - start.Position.X, -0.1f, 0.1f);
            Assert.InRange(x.ForwardSpeed, 0f, 0.3f);
            Assert.InRange(x.Roll, -1f, 1f);
            Assert.InRange(x.Heading - start.Heading, -1f, 1f);
            // The throttle is closed, so it stays at rest.
            Assert.Equal(0f, x.EnginePower);
        });
    }

    [Fact]
    public void Esc_pauses_the_flight_and_esc_or_resume_lets_it_go_on()
    {
        var s = new SandboxFlight()
            .Hold("rest", 0.5f)
            .Do("slide ThrottleSlider 100000")
            .Hold("rolling", 4f, 1f)
            .Do("key Escape down").Do("key Escape up")
            .Hold("paused", 2f, 0.5f)
            .Do("key Escape down").Do("key Escape up")
            .Hold("resumed", 1f, 0.5f)
            .Do("key Escape down").Do("key Escape up")
            .Hold("pausedAgain", 1f, 0.5f)
            .Do("tap ResumeButton")
            .Hold("resumedAgain", 1f, 0.5f)
            .Fly(0);

        var paused = Phase(s, "paused");
        Assert.All(paused, x => Assert.True(x.Paused));
        // Time stands still: the plane rolling down the runway stops where it is.
        Assert.All(paused, x => Assert.Equal(paused[0].Position, x.Position));
        // The speed is kept through the pause, which shows the plane was moving when it froze and
        // was not merely parked.
        Assert.True(paused[0].ForwardSpeed > 5f);
        foreach (var phase in new[] { "resumed", "resumedAgain" })
        {
            var r = Phase(s, phase);
            Assert.All(r, x => Assert.False(x.Paused));
            // Each resumed phase has two samples 0.5 s apart, so at more than 5 m/s the plane
            // covers at least 2.5 m between them, enough to pass the 2 m bound.
            Assert.True(r[^1].Position.Z > r[0].Position.Z + 2f, $"{phase}: the plane did not move on");
        }
        Assert.All(Phase(s, "pausedAgain"), x => Assert.True(x.Paused));
    }

    [Fact]
    public void The_quit_button_ends_the_run()
    {
        using var run = new GameRun();
        // The dump stands after the quit tap, so an empty dump list means the program ended before
        // the script did, and exit code 0 that it ended normally.
        int rc = run.Headless("wait 1\nkey Escape down\nkey Escape up\nwait 0.5\ntap QuitButton\nwait 5\ndump\n",
            "--scene", FlightSandboxScene.Name);
        Assert.Equal(0, rc);
        Assert.Empty(run.Dumps());
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, false, true)]
    [InlineData(6, true, false)]
    [InlineData(0, false, false)]
    public void The_help_line_lists_every_key_the_plane_answers_on_a_dark_band(int plane, bool gear, bool livery)
    {
        // Declared before the runtime so that it is disposed after it: the statics are reset once
        // the runtime is gone.
        using var statics = new FreshStatics();
        using var rt = Sandbox(plane);
        var help = rt.Find("HelpLine")!.GetComponent<Label>()!.Text;
        foreach (var key in new[] { "W/S", "arrows", "A/D", "Space", "Ctrl", "Q/E", "R reset", "Esc" })
            Assert.Contains(key, help);
        // Equality checks both directions: a plane without gear or livery must not be offered the
        // key.
        Assert.Equal(gear, help.Contains("G gear", StringComparison.Ordinal));
        Assert.Equal(livery, help.Contains("L livery", StringComparison.Ordinal));
        var band = rt.Find("HelpBand")!.GetComponent<Image>()!;
        Assert.True(band.Color.A >= 0.7f && band.Color.R + band.Color.G + band.Color.B < 0.3f, "the help line's band is not dark");
        // The band lies under the whole line and lets touches through to the camera drag.
        Assert.False(band.RaycastTarget);
    }

    /// <summary>Window sizes from the smallest the sandbox supports up, wide and tall.</summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(960, 540)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(800, 1200)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void No_two_HUD_panels_overlap_and_all_stay_on_screen(int width, int height)
    {
        // The jet trainer has every control: gear and livery buttons too.
        using var statics = new FreshStatics();
        using var rt = Sandbox(3);
        rt.Ui.SetScreenSize(width, height);
        var names = new[] { "PlaneNamePanel", "LiveryButton", "SpeedPanel", "AltitudePanel", "ThrottlePanel", "RealJoyStick", "GearButton", "BrakeButton", "HelpBand" };
        var rects = names.Select(n => (Name: n, Rect: rt.Find(n)!.GetComponent<UiRect>()!.Rect)).ToList();
        // Rects are in canvas units, which need not equal window pixels, so the bounds come from
        // the canvas and not from width and height.
        var canvas = rt.Ui.CanvasSize;
        foreach (var (name, r) in rects)
            Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= canvas.X + 0.01f && r.Bottom <= canvas.Y + 0.01f, $"{name} {r} leaves the {canvas} canvas");
        // Starting j at i + 1 compares each pair once and no panel with itself: 36 pairs for nine
        // names.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var o = rects[i].Rect.Intersect(rects[j].Rect);
                // Panels overlap only if the intersection has both width and height; sharing an
                // edge gives zero in one of them and passes.
                Assert.True(o.Width <= 0 || o.Height <= 0, $"{rects[i].Name} {rects[i].Rect} and {rects[j].Name} {rects[j].Rect} overlap at {width}x{height}");
            }
    }

    /// <summary>
    /// Builds the sandbox in process for one plane slot. The slot is set after the reset, which
    /// would otherwise put it back to its start value, and before the load, so the scene is built
    /// for it. One tick runs before the caller, who must dispose the runtime, looks at it.
    /// </summary>
    private static Runtime Sandbox(int plane)
    {
        GameStatics.Reset();
        Garage.PlaneIndex = plane;
        var rt = new Runtime();
        GameSetup.Configure(rt);
        rt.Scenes.Load(FlightSandboxScene.Name);
        rt.Tick(1f / 60);
        return rt;
    }
}
