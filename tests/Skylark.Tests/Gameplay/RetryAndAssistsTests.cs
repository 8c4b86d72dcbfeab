/*
 * Drives the real gameplay scene without a display to test the retry from a ring, the consolation
 * payment and the flight assists. The nested Scene resets the statics, writes the mode, level and
 * assists, loads the scene, ends its opening and turns ads off, leaving a plane ready to fly.
 * Tests then place the plane, trigger contacts, crash or click buttons, and read the result from
 * the game manager, the stored coins and the captured trace lines. Disposing the runtime comes
 * before the final reset of the statics, so each test starts from clean shared state.
 */
using System.Numerics;
using Skylark.AdKit;
using Skylark.Content.Gameplay;
using Skylark.Engine;
using Skylark.Engine.CameraRig;
using Skylark.Engine.Physics;
using Skylark.Engine.Ui;
using Skylark.Frontend;
using Skylark.Gameplay;
using Skylark.Monetisation;
using Skylark.Tests.AdKit;

namespace Skylark.Tests.Gameplay;

/// <summary>
/// The try from the last ring and the assists on the real gameplay scene, headless: where the
/// retry is offered, what it gives back and what it keeps, when the consolation is paid, the
/// slower game's clock, the warning line and its beep, and the results panel's mark.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RetryAndAssistsTests
{
    /// <summary>
    /// One loaded level with its opening already ended. Lines receives the runtime's trace, from
    /// which Fails and Sounds are computed afresh at each read.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly Runtime Rt;
        public readonly List<string> Lines = new();
        public readonly GameManager Gm;

        /// <summary>
        /// The order matters: the statics are reset first, then mode, level and assists are stored,
        /// and only then is the scene loaded, since it starts from them. Rescue keeps its level
        /// under a separate setting from the other modes.
        /// </summary>
        public Scene(int mode = GameMode.Career, int level = 1, params string[] assists)
        {
            GameStatics.Reset();
            Rt = new Runtime();
            Rt.Trace.Captured = Lines;
            var ads = AdKitSetup.CreateAdsManager();
            ads.InitializeNetworks();
            GameplayScene.Register(Rt);
            LevelSelection.ModeNum = mode;
            if (mode == GameMode.Rescue) PrefData.RescueSetCurrentLevel(level, false);
            else PrefData.SetCurrentLevel(level, false);
            foreach (var a in assists) Assists.Set(a, true);
            GameManager.PlaneSelectionOpened = false;
            Rt.Scenes.Load(GameplayScene.Name);
            // The manager is fetched only after these frames, when the loaded scene has set its
            // static instance.
            Tick(2);
            Gm = GameManager._Instance!;
            // Ends the opening at once, so tests begin with the flight instead of waiting out a
            // cut scene.
            Gm.EndCutScene();
            Tick();
            // No ad is ready, so no interstitial covers the failure panel.
            var kit = AdKitState.Of(Rt);
            kit.AutoEnd = false;
            // Covers both ad networks, numbered 1 and 2, in both formats. A single one left ready
            // could still put an ad over the failure panel.
            for (int n = 1; n <= 2; n++)
                foreach (var f in new[] { AdFormat.Interstitial, AdFormat.Rewarded })
                    kit.SetReady(n, f, false);
            // Drops the trace of the set-up, so counts of failures, sounds and coin writes include
            // only what the test itself causes.
            Lines.Clear();
        }

        public PlaneController Plane => Gm.CurrentPlane!;
        public RigidBody Body => Plane.PlaneRigidbody!;

        /// <summary>
        /// Passes real frame time of one sixtieth of a second; the game's clock may advance less
        /// when the slower game is on.
        /// </summary>
        public void Tick(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Rt.Tick(1f / 60f);
        }

        /// <summary>The plane in the air, free, at <paramref name="height"/> metres over the spawn point, moving at <paramref name="velocity"/>.</summary>
        public void InTheAir(float height, Vector3 velocity)
        {
            // The plane starts held as a kinematic body, which ignores forces. It is released
            // first so that the velocity given below carries it.
            Body.IsKinematic = false;
            Plane.Transform.Position = Plane.Transform.Position + new Vector3(0, height, 0);
            Body.Velocity = velocity;
        }

        /// <summary>The plane flies through the course's first ring, as the contact rules see it.</summary>
        public SceneObject PassFirstRing()
        {
            // Modes keep their courses in different arrays, so the first active one is looked for
            // in turn. The last lookup throws if no course is active, which stops a test that
            // would otherwise pass no ring.
            var course = Gm.CheckPointObject.FirstOrDefault(c => c is { ActiveInHierarchy: true })
                ?? Gm.CheckPointsForPassengerLevels.FirstOrDefault(c => c is { ActiveInHierarchy: true })
                ?? Gm.RescueModeCheckPointsObject.First(c => c is { ActiveInHierarchy: true })!;
            // Takes the first child in order that carries the tag, skipping other children of the
            // course.
            var ring = course!.Children.First(c => c.Tag == "CheckPoint");
            Plane.TriggerContact(ring.GetComponent<Collider>()!);
            return ring;
        }

        /// <summary>A crash into the ground, and the second until the failure.</summary>
        public void Crash()
        {
            // The failure follows the crash by about a second; 70 frames are roughly 1.17 seconds,
            // enough to reach it.
            Plane.FailedLevel();
            Tick(70);
        }

        public void Click(string button)
        {
            // The search also finds hidden buttons, so a click here does not prove the button was
            // visible. Tests that care check ActiveInHierarchy themselves. The extra frame lets
            // the click take effect.
            Rt.FindIncludingInactive(button)!.GetComponent<Button>()!.Click();
            Tick();
        }

        /// <summary>
        /// Counts analytics trace lines holding the quoted word, so one failure reported twice
        /// would give 2.
        /// </summary>
        public int Fails => TraceLines.Analytics(Lines).Count(a => a.Contains("\"Fail\"", StringComparison.Ordinal));
        public List<string> Sounds => TraceLines.Of(Lines, "sound").Select(e => e.GetProperty("name").GetString()!).ToList();

        /// <summary>
        /// The runtime goes first, while the statics its objects may use are still there; the reset
        /// then clears them for the next test.
        /// </summary>
        public void Dispose()
        {
            Rt.Dispose();
            GameStatics.Reset();
        }
    }

    [Theory]
    // mode, level, a ring passed, a crash (else the empty tank's end), offered
    [InlineData(GameMode.Career, 1, true, true, true)]
    [InlineData(GameMode.Career, 3, true, true, true)]
    [InlineData(GameMode.Passenger, 6, true, true, true)]
    [InlineData(GameMode.Rescue, 1, true, true, true)]
    [InlineData(GameMode.Career, 1, false, true, false)]
    [InlineData(GameMode.Career, 1, true, false, false)]
    [InlineData(GameMode.Race, 5, true, true, false)]
    [InlineData(GameMode.Career, 5, true, true, false)]
    [InlineData(GameMode.Career, 8, true, true, false)]
    [InlineData(GameMode.Career, 11, true, true, false)]
    public void The_retry_is_offered_after_a_crash_past_a_ring_outside_the_race_and_the_escort(int mode, int level, bool ring, bool crash, bool offered)
    {
        // Each case changes one condition against the offered ones: no ring passed, an empty tank
        // instead of a crash, the race mode, or one of the escort levels 5, 8 and 11.
        using var s = new Scene(mode, level);
        if (ring)
        {
            // Sets the ring's record directly, with a position 200 metres above the plane, so
            // modes with different courses share one path.
            s.Gm.ReachCheckPoint = true;
            s.Gm.CheckPointPos = s.Plane.Transform.Position + new Vector3(0, 200, 0);
        }
        if (crash) s.Crash();
        else
        {
            // An empty tank fails the level through a direct call with its reason, with no crash
            // and so no one-second wait.
            s.Gm.LevelFailed(GameManager.LowFuelReason);
            s.Tick();
        }
        Assert.True(s.Gm.isFailed);
        Assert.Equal(offered, s.Gm.RetryFromRingBtn!.ActiveInHierarchy);
        Assert.Equal(offered, s.Gm.ConsolationPending);
        // Without the offer the consolation is paid with the failure, as always; with it, it waits.
        Assert.Equal(offered ? 0 : 500, PrefData.GetCoinsAmount());
        // The panel names the sum in both cases; only the moment of payment differs. The single
        // failure event below is likewise independent of the offer.
        Assert.Equal("$500", s.Gm.CoinText[1]!.Text);
        Assert.Equal(1, s.Fails);
    }

    [Fact]
    public void The_retry_puts_the_plane_back_at_the_ring_flying_with_the_tank_it_had_there()
    {
        using var s = new Scene();
        s.InTheAir(120f, Vector3.Zero);
        s.Tick();
        // The tank is 0.6 at the ring and 0.3 at the crash. Two different values show which moment
        // the retry restores: 0.6 is expected back.
        s.Gm.FuelImage!.FillAmount = 0.6f;
        PrefData.SetCoinsAmount(300, false); // balloons on the way
        var ring = s.PassFirstRing();
        s.Gm.FuelImage.FillAmount = 0.3f; // burned after the ring
        s.Crash();
        Assert.True(s.Gm.LevelFailedPanel!.ActiveSelf);
        Assert.True(s.Plane.BlastParticle!.ActiveSelf);
        // The panel's total already includes the waiting consolation, 300 + 500 = 800, while the
        // stored coins stay at 300 until the player leaves.
        Assert.Equal("$800", s.Gm.TotalCoins[1]!.Text);
        Assert.Equal(300, PrefData.GetCoinsAmount());

        s.Click("RetryFromRingBtn");
        Assert.False(s.Gm.isFailed);
        Assert.False(s.Gm.LevelFailedPanel.ActiveSelf);
        Assert.True(s.Plane.SceneObject.ActiveInHierarchy);
        Assert.False(s.Plane.BlastParticle.ActiveSelf);
        Assert.False(s.Plane.CollideOneTime);
        // A small distance is allowed because the click runs a frame, and the plane is already
        // flying during it.
        Assert.True(Vector3.Distance(ring.Transform.Position, s.Plane.Transform.Position) < 3f);
        // Along the ring's axis, at least fast enough to fly.
        var v = s.Body.Velocity;
        // A dot product above 0.95 keeps the flight direction within about 18 degrees of the
        // ring's axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(v), ring.Transform.Forward) > 0.95f, $"velocity {v}");
        // The 5 % allowance covers speed lost during the frame that the click runs.
        Assert.True(v.Length() >= FlightEnvelope.SafeSpeed(s.Plane) * 0.95f, $"speed {v.Length()} under {FlightEnvelope.SafeSpeed(s.Plane)}");
        Assert.False(s.Body.IsKinematic);
        Assert.Equal(0.6f, s.Gm.FuelImage.FillAmount);
        Assert.True(s.Gm.PlaneControlsButton!.ActiveInHierarchy);
        Assert.True(s.Gm.HudSystem!.ActiveInHierarchy);
        Assert.True(s.Gm.CheckPoint!.ActiveSelf);
        // The camera must follow the plane again, or the player would fly on unseen after the
        // crash.
        Assert.Same(s.Plane.Transform, s.Gm.PlaneCamera!.GetComponent<VirtualCamera>()!.Follow);
        // The ring stays passed; the coins stay; nothing was paid for the failure.
        Assert.False(ring.ActiveSelf);
        Assert.Equal(300, PrefData.GetCoinsAmount());
        Assert.Equal("300", s.Gm.CoinText[2]!.Text);
        Assert.Equal(1, s.Gm.RetriesFromRing);
        Assert.Equal(1, s.Fails);
    }

    [Theory]
    [InlineData("HomeButtonFailed")]
    [InlineData("RestartButtonFailed")]
    public void A_second_crash_fails_again_and_leaving_pays_the_consolation_once(string leave)
    {
        // Both ways out of the panel are tried, since each must settle the waiting consolation by
        // itself.
        using var s = new Scene();
        s.InTheAir(120f, Vector3.Zero);
        s.PassFirstRing();
        s.Crash();
        s.Click("RetryFromRingBtn");
        s.Tick(30);
        s.Crash();
        Assert.True(s.Gm.isFailed);
        Assert.True(s.Gm.RetryFromRingBtn!.ActiveInHierarchy);
        Assert.Equal(2, s.Fails);
        // Two failures have been reported but nothing is paid, because the retry is on offer again
        // after the second crash.
        Assert.Equal(0, PrefData.GetCoinsAmount());

        s.Click(leave);
        Assert.Equal(500, PrefData.GetCoinsAmount());
        // The scene goes and a fresh one comes through the loading screen: nothing is paid again.
        s.Tick(400);
        // A different manager proves that the old scene was really replaced within these 400
        // frames, so the coin check covers its teardown as well.
        Assert.NotSame(s.Gm, GameManager._Instance);
        Assert.Equal(500, PrefData.GetCoinsAmount());
        // The balance alone could hide a second write of the same amount, so the trace must also
        // show exactly one write of the coins.
        Assert.Single(TraceLines.Of(s.Lines, "pref"), p => p.GetProperty("key").GetString() == "Coins");
    }

    [Fact]
    public void The_retry_takes_nothing_once_the_panel_has_been_left()
    {
        using var s = new Scene();
        s.InTheAir(120f, Vector3.Zero);
        s.PassFirstRing();
        s.Crash();
        // Settling pays the 500 and closes the offer. The retry after it must do nothing, or the
        // player would have both the money and another try; a second settling must not pay again.
        s.Gm.SettleConsolation();
        s.Gm.RetryFromRing();
        Assert.True(s.Gm.isFailed);
        Assert.Equal(500, PrefData.GetCoinsAmount());
        s.Gm.SettleConsolation();
        Assert.Equal(500, PrefData.GetCoinsAmount());
    }

    [Fact]
    public void The_slower_game_runs_the_flight_at_three_quarters_and_leaves_the_next_scene_at_full_speed()
    {
        using var s = new Scene(assists: Assists.SlowMotionKey);
        Assert.Equal(Assists.SlowMotionScale, s.Rt.Clock.TimeScale);
        double t = s.Rt.Clock.Time;
        s.Tick(120);
        // 120 frames are 2 real seconds; at a scale of 0.75 the game's clock moves 1.5.
        Assert.Equal(1.5, s.Rt.Clock.Time - t, 3);
        s.Gm.GamePauseButton();
        Assert.Equal(0f, s.Rt.Clock.TimeScale);
        s.Gm.ResumeButton();
        // Resuming must return to the assist's scale. Going back to 1 would quietly switch the
        // assist off after the first pause.
        Assert.Equal(Assists.SlowMotionScale, s.Rt.Clock.TimeScale);
        s.Gm.HomeButton();
        // The scale belongs to the runtime's clock, which outlives the scene, so leaving has to
        // restore it for the menus.
        Assert.Equal(1f, s.Rt.Clock.TimeScale);
    }

    [Fact]
    public void Without_the_assist_the_flight_runs_at_full_speed()
    {
        using var s = new Scene();
        Assert.Equal(1f, s.Rt.Clock.TimeScale);
        Assert.False(s.Gm.FlownWithAssists);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sinking_toward_the_ground_flashes_the_warning_line_and_beeps(bool assist)
    {
        // The same dive is flown with and without the assist, so the second case shows that the
        // warnings come from the setting and not from the dive alone.
        using var s = assist ? new Scene(assists: Assists.WarningsKey) : new Scene();
        var warnings = s.Rt.FindIncludingInactive("FlightWarnings")!.GetComponent<FlightWarnings>()!;
        var line = s.Rt.FindIncludingInactive("WarningLine")!;
        // Nose 30 degrees down at 50 m/s, 60 m up: under three seconds from the ground.
        s.Plane.Transform.Rotation = s.Plane.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f);
        // The nose angle gives a sink rate of 50 × sin 30° = 25 m/s, so 60 metres last about 2.4
        // seconds.
        s.InTheAir(60f, s.Plane.Transform.Forward * 50f);
        bool seen = false;
        for (int i = 0; i < 20; i++)
        {
            s.Tick();
            // The line flashes, so it may be hidden on any given frame; seen remembers whether it
            // was visible at least once in the 20 frames.
            seen |= line.ActiveInHierarchy;
        }
        Assert.Equal(assist, seen);
        Assert.Equal(assist ? FlightWarnings.Kind.Ground : FlightWarnings.Kind.None, warnings.Showing);
        Assert.Equal(assist, s.Sounds.Contains("warning"));
        if (assist) Assert.Equal(FlightWarnings.GroundText, s.Rt.FindIncludingInactive("WarningText")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Losing_speed_near_the_stall_warns_of_it_and_flight_at_speed_does_not()
    {
        using var s = new Scene(assists: Assists.WarningsKey);
        var warnings = s.Rt.FindIncludingInactive("FlightWarnings")!.GetComponent<FlightWarnings>()!;
        float stall = FlightEnvelope.StallSpeed(s.Plane);
        // Guards the test itself: with a stall speed near zero the speeds below would all be close
        // to nothing and prove little.
        Assert.True(stall > 5f, $"stall speed {stall}");
        var forward = s.Plane.Transform.Forward;
        // Twice the stall speed, 300 metres up, is clear of both dangers, so no warning of either
        // kind is due.
        s.InTheAir(300f, forward * stall * 2f);
        s.Tick(5);
        Assert.Equal(FlightWarnings.Kind.None, warnings.Assess());
        // Slowing through the stall speed's margin.
        for (int i = 0; i < 30; i++)
        {
            // The speed is set anew on each frame, so gravity and drag do not decide the outcome.
            // The factor falls from 1.3 to 1.3 - 29 × 0.012 = 0.952, crossing the stall speed
            // itself at i = 25.
            s.Body.Velocity = forward * stall * (1.3f - i * 0.012f);
            s.Tick();
        }
        Assert.Equal(FlightWarnings.Kind.Stall, warnings.Showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_completed_with_an_assist_shows_the_mark_and_pays_the_same(bool assist)
    {
        using var s = assist ? new Scene(assists: Assists.InfiniteFuelKey) : new Scene();
        // Completes the level directly, without flying it. The reward of 250 must be equal in both
        // cases: an assist marks the result but costs nothing.
        s.Gm.LevelComplete();
        s.Tick();
        Assert.Equal(assist, s.Gm.AssistMark!.ActiveInHierarchy);
        if (assist) Assert.Equal("ASSISTED: INFINITE FUEL", s.Gm.AssistMarkText!.Text);
        Assert.Equal(250, PrefData.GetCoinsAmount());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    public void An_assist_is_on_only_when_stored_as_1(int stored, bool on)
    {
        using var s = new Scene();
        // Written as a raw number, past Assists.Set, to reach values the switch would not store.
        // Only 1 turns the assist on; 7 and -1 count as off, although they are not zero.
        PrefData.SetInt(Assists.InfiniteFuelKey, stored);
        Assert.Equal(on, Assists.InfiniteFuel);
    }
}
