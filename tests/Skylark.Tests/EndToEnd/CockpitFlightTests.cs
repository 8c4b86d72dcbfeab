using System.Globalization;
using System.Text.Json;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The cockpit flown by the real program headless, as a player meets it: the first level's
/// tutorial worked through its own controls to the results, a flight that runs out of fuel,
/// and one that takes the refill video and flies on.
/// </summary>
[Collection("game")]
public sealed class CockpitFlightTests
{
    [Fact]
    public void The_tutorial_is_worked_through_its_own_controls_from_the_first_throttle_push_to_the_results()
    {
        using var run = new GameRun();
        var script = """
            frames 2
            dump
            slide ThrottleSlider 60
            wait 5.5
            dump
            drag YokeJoyStick 0 30
            wait 7.5
            dump
            press BrakeButton
            wait 0.4
            release BrakeButton
            wait 2.5
            dump
            drag DragScreen 60 0
            wait 7
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "0", "0") == 0, run.Stderr);

        var d = run.Dumps();
        // At the start only the throttle hint shows, over the inert yoke and the covered brake.
        Assert.True(ActiveIn(d[0], "ThrottleTutorial"));
        Assert.True(ActiveIn(d[0], "FakeJoyStick"));
        Assert.False(ActiveIn(d[0], "RealJoyStick"));
        Assert.True(ActiveIn(d[0], "BrakeClickBlocker"));
        Assert.False(ActiveIn(d[0], "HUDCanvas"));
        // Five seconds after the push: the working yoke and its slide hint.
        Assert.False(ActiveIn(d[1], "ThrottleTutorial"));
        Assert.True(ActiveIn(d[1], "YokeMovement"));
        Assert.True(ActiveIn(d[1], "RealJoyStick"));
        Assert.True(d[1].GetProperty("planes")[0].GetProperty("ForwardSpeed").GetSingle() > 5f, "the push sets the plane rolling");
        // The slide, two seconds, then five more: the brake hint, the brake uncovered, the inert yoke back.
        Assert.False(ActiveIn(d[2], "YokeMovement"));
        Assert.True(ActiveIn(d[2], "BreakTutorial"));
        Assert.False(ActiveIn(d[2], "BrakeClickBlocker"));
        Assert.True(ActiveIn(d[2], "FakeJoyStick"));
        // The brake, two seconds: the camera-drag hint.
        Assert.False(ActiveIn(d[3], "BreakTutorial"));
        Assert.True(ActiveIn(d[3], "DragScreen"));
        // The drag: the level completes itself, with the results.
        Assert.False(ActiveIn(d[4], "DragScreen"));
        Assert.True(ActiveIn(d[4], "LevelCompletePanel"));
        Assert.Equal("$100", Label(d[4], "CoinText[0]"));

        var prefs = Prefs(run);
        Assert.Contains("Coins=100", prefs);
        Assert.Contains("UnlockLevels=1", prefs);
        Assert.Contains("ModeActivation=1", prefs);
        Assert.Contains("Rank1=1", prefs);
        Assert.Equal(["{\"Career\":{\"Level 1\":\"Start\"}}", "{\"Career\":{\"Level 1\":\"Complete\"}}"], Events(run));
        // The tutorial burns no fuel and offers no refill.
        Assert.DoesNotContain(Of(run, "ad"), e => e.GetProperty("placement").GetString() == "_RefillFuel");
    }

    [Fact]
    public void The_tutorial_is_worked_through_on_the_keyboard_alone_with_its_keys_line_on_screen()
    {
        using var run = new GameRun();
        var script = """
            frames 2
            dump
            key W down
            wait 1
            key W up
            wait 5
            dump
            key Down down
            wait 0.5
            key Down up
            wait 7
            dump
            key Space down
            wait 0.4
            key Space up
            wait 2.5
            dump
            key E down
            wait 0.5
            key E up
            wait 7
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "0", "0") == 0, run.Stderr);

        var d = run.Dumps();
        // The keys line shows with the first hint, as under the objective of every other level.
        Assert.Contains("W/S throttle", Label(d[0], "TutorialHelpLine"));
        Assert.Contains("Q/E look", Label(d[0], "TutorialHelpLine"));
        Assert.True(ActiveIn(d[1], "YokeMovement"));
        // The arrow (Down, a pull: the climb the hint asks for) did what the slide on the yoke does: on to the brake.
        Assert.False(ActiveIn(d[2], "YokeMovement"));
        Assert.True(ActiveIn(d[2], "BreakTutorial"));
        Assert.True(ActiveIn(d[3], "DragScreen"));
        // E swung the camera as the drag would have: the level completes itself.
        Assert.False(ActiveIn(d[4], "DragScreen"));
        Assert.True(ActiveIn(d[4], "LevelCompletePanel"));
        Assert.Contains("Coins=100", Prefs(run));
    }

    /// <summary>Career level 1: off the runway, a climb, then straight on past the course until the tank runs dry.</summary>
    private const string LongFlight = """
        frames 2
        tap SkipCutScene
        wait 0.5
        slide ThrottleSlider 1000
        wait 8
        drag RealJoyStick 0 14
        wait 6
        release RealJoyStick
        wait 66.2
        dump
        wait 15
        dump
        """ + "\n";

    [Fact]
    public void The_heads_up_read_outs_show_the_player_planes_speed_and_altitude()
    {
        using var run = new GameRun();
        Assert.True(run.Headless("wait 8\ndump\n", "--fly", "career", "2", "0", "--pilot") == 0, run.Stderr);
        var d = run.Dumps()[0];
        var plane = d.GetProperty("planes")[0];
        float speed = plane.GetProperty("ForwardSpeed").GetSingle(), altitude = plane.GetProperty("Altitude").GetSingle();
        Assert.True(speed > 5f && altitude > 5f, $"the pilot should be flying by now ({speed} m/s, {altitude} m)");
        Assert.InRange(int.Parse(Label(d, "SpeedText"), CultureInfo.InvariantCulture), speed - 1f, speed + 1f);
        Assert.EndsWith("m", Label(d, "Altitude"));
        Assert.InRange(int.Parse(Label(d, "Altitude").TrimEnd('m'), CultureInfo.InvariantCulture), altitude - 1f, altitude + 1f);
    }

    [Fact]
    public void A_flight_that_runs_out_of_fuel_is_warned_offered_a_refill_and_fails_ten_seconds_later()
    {
        using var run = new GameRun();
        var script = LongFlight + """
            wait 1.2
            dump
            wait 9
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "1", "0") == 0, run.Stderr);

        var d = run.Dumps();
        // 80 s after the push: the warning, and two tenths of the tank left.
        Assert.True(ActiveIn(d[0], "FuelWarningParticle"));
        Assert.False(ActiveIn(d[0], "FuelRefillPanel"));
        Assert.Equal(0.2f, Fill(d[0], "FuelImage"), 3);
        // 95 s: the tank is empty and the countdown runs.
        Assert.True(ActiveIn(d[1], "FuelRefillPanel"));
        Assert.Equal("5s", Label(d[1], "ReviveCounterText"));
        Assert.Equal(0.5f, Fill(d[1], "ReviveTimeToRefillPlane"), 3);
        Assert.False(ActiveIn(d[2], "LevelFailedPanel"));
        Assert.True(ActiveIn(d[3], "LevelFailedPanel"));
        Assert.Contains("Coins=500", Prefs(run));
        Assert.Equal("{\"Career\":{\"Level 2\":\"Fail\"}}", Events(run).Last());
    }

    [Fact]
    public void An_empty_tank_failure_says_so_and_the_skip_video_passes_the_level_unpaid_and_goes_on_to_the_level_list()
    {
        using var run = new GameRun();
        var script = LongFlight + """
            wait 6
            dump
            ad start
            ads 1 rewarded ready
            tap RewardSkipLevel
            frames 2
            ad reward
            frames 2
            dump
            wait 4
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "1", "0") == 0, run.Stderr);

        var d = run.Dumps();
        Assert.True(ActiveIn(d[2], "LevelFailedPanel"));
        Assert.Equal("OUT OF FUEL", Label(d[2], "FailedHeaderTitle"));
        Assert.DoesNotContain("crash", Label(d[2], "FailedLine"), StringComparison.OrdinalIgnoreCase);
        // The HUD's counter behind the panel shows the consolation's balance, as the panel does.
        Assert.Equal("$500", Label(d[2], "TotalCoins[1]"));
        Assert.Equal("500", Label(d[2], "CoinText[2]"));
        // The video paid: the offer is gone and the level list loads, as after Next.
        Assert.False(ActiveIn(d[3], "RewardSkipLevel"));
        Assert.Contains(Of(run, "scene"), e => e.GetProperty("name").GetString() == "LevelSelection");
        Assert.Contains(d[4].GetProperty("scenes").EnumerateArray(), n => n.GetString() == "LevelSelection");
        // Passed without coins: the frontier moves on, the coins stay at the consolation.
        var prefs = Prefs(run);
        Assert.Contains("UnlockLevels=1", prefs);
        Assert.Equal("Coins=500", prefs.Last(p => p.StartsWith("Coins=", StringComparison.Ordinal)));
        Assert.Equal(["{\"Career\":{\"Level 2\":\"Start\"}}", "{\"Career\":{\"Level 2\":\"Fail\"}}"], Events(run));
    }

    [Fact]
    public void The_tripled_reward_is_earned_once_on_the_results_panel()
    {
        using var run = new GameRun();
        var script = """
            frames 2
            slide ThrottleSlider 60
            wait 5.5
            drag YokeJoyStick 0 30
            wait 7.5
            press BrakeButton
            wait 0.4
            release BrakeButton
            wait 2.5
            drag DragScreen 60 0
            wait 7
            ad start
            ads 1 rewarded ready
            tap RewardTripleCoins
            frames 2
            ad reward
            frames 2
            dump
            key Right down
            key Right up
            frames 2
            key Enter down
            key Enter up
            frames 2
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "0", "0") == 0, run.Stderr);

        var d = run.Dumps();
        Assert.True(ActiveIn(d[0], "LevelCompletePanel"));
        Assert.False(ActiveIn(d[0], "RewardTripleCoins"));
        Assert.Equal("$400", Label(d[0], "TotalCoins[0]"));
        // Once: 100 for the level and 300 for the video. The arrows pass over the spent offer,
        // so Enter after one step right from NEXT presses RESTART, not the video again.
        Assert.Equal("Coins=400", Prefs(run).Last(p => p.StartsWith("Coins=", StringComparison.Ordinal)));
        Assert.Single(Of(run, "ad"), e => e.GetProperty("op").GetString() == "request" && e.GetProperty("placement").GetString() == "_RewardTripleCoins");
    }

    [Fact]
    public void A_refill_video_during_the_countdown_fills_the_tank_and_the_flight_goes_on()
    {
        using var run = new GameRun();
        var script = LongFlight + """
            ad start
            ads 1 rewarded ready
            tap RewardFuelRefil
            frames 2
            ad reward
            wait 3
            dump
            wait 15
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "1", "0") == 0, run.Stderr);

        var d = run.Dumps();
        Assert.True(ActiveIn(d[1], "FuelRefillPanel"));
        // The video played and paid: a full tank, the offer and the warning gone.
        Assert.False(ActiveIn(d[2], "FuelRefillPanel"));
        Assert.False(ActiveIn(d[2], "FuelWarningParticle"));
        Assert.Equal(1f, Fill(d[2], "FuelImage"));
        // Fifteen seconds on, still flying, one tenth used since.
        Assert.False(ActiveIn(d[3], "LevelFailedPanel"));
        Assert.Equal(0.9f, Fill(d[3], "FuelImage"), 3);
        Assert.True(d[3].GetProperty("planes")[0].GetProperty("ForwardSpeed").GetSingle() > 30f);
        Assert.Contains(Of(run, "ad"), e => e.GetProperty("placement").GetString() == "_RefillFuel" && e.GetProperty("format").GetString() == "rewarded");
        Assert.DoesNotContain(Events(run), e => e.Contains("Fail", StringComparison.Ordinal));
    }
    [Fact]
    public void Through_the_stunt_ring_the_offer_flies_the_loop_with_the_stunt_copy_and_the_results_wait_for_it()
    {
        using var run = new GameRun();
        // Level 4, its intro skipped: north, a left sweep on the rudder, and through the stunt ring in the valley under the peaks.
        var script = """
            frames 2
            wait 0.5
            tap StopCutScene
            frames 2
            ad start
            ads 1 rewarded ready
            slide ThrottleSlider 1000
            wait 8
            drag RealJoyStick 0 14
            wait 6
            drag RealJoyStick 0 -13
            wait 12
            axis Horizontal -0.11
            wait 28.6
            axis Horizontal 0
            dump
            tap ShowRingStuntReward
            frames 2
            ad reward
            wait 1
            dump
            wait 3
            dump
            wait 5
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "4", "0") == 0, run.Stderr);

        var d = run.Dumps();
        Assert.True(ActiveIn(d[0], "_BonusStuntMultiplyReward"));
        // The stunt: the HUD, the chase camera and the plane's own model give way to the copy and its camera.
        foreach (var on in new[] { "RingStunt", "StuntPlane", "StuntCamera" }) Assert.True(ActiveIn(d[1], on), on);
        foreach (var off in new[] { "HUDCanvas", "PlaneCamera", "_BonusStuntMultiplyReward" }) Assert.False(ActiveIn(d[1], off), off);
        // The level's display pilot flies on with a model of its own, so count: one fewer "Model" is the player's.
        static int Models(JsonElement dump) => dump.GetProperty("active").EnumerateArray().Count(a => a.GetString() == "Model");
        Assert.Equal(Models(d[0]) - 1, Models(d[1]));
        // Four seconds after the ring the results would be up; they wait for the loop to end.
        Assert.False(ActiveIn(d[2], "LevelCompletePanel"));
        Assert.True(ActiveIn(d[2], "StuntPlane"));
        Assert.True(ActiveIn(d[3], "LevelCompletePanel"));
        Assert.False(ActiveIn(d[3], "RingStunt"));
        Assert.Contains(Of(run, "ad"), e => e.GetProperty("placement").GetString() == "RingStunt" && e.GetProperty("op").GetString() == "reward");
        // The stunt ring pays its 20 (balloons on the way their 100 each), then the completion the level's 600.
        var coins = Of(run, "pref").Where(e => e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).Prepend(0).ToList();
        var steps = coins.Zip(coins.Skip(1), (a, b) => b - a).ToList();
        Assert.Contains(20, steps);
        Assert.Equal(600, steps[^1]);
    }
    [Fact]
    public void The_keyboard_reaches_the_gear_shield_smoke_freeze_and_boost()
    {
        using var run = new GameRun();
        // The jet trainer, whose gear folds away, on level 5, where the boost is offered.
        var script = """
            frames 2
            wait 0.5
            tap StopCutScene
            frames 2
            slide ThrottleSlider 1000
            wait 9
            drag RealJoyStick 0 14
            wait 4
            key G down
            key G up
            key H down
            key H up
            key K down
            key K up
            key F down
            key F up
            key LeftShift down
            key LeftShift up
            wait 0.5
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "5", "3") == 0, run.Stderr);

        var d = run.Dumps();
        foreach (var on in new[] { "LandingGearBTN", "SheildParticle", "Smokes[0]", "Smokes[1]", "FreezeFuelImage", "BoostParticle" }) Assert.True(ActiveIn(d[0], on), on);
        Assert.Equal("1x", Label(d[0], "MultiplySpeedText"));
        var placements = Of(run, "ad").Where(e => e.GetProperty("op").GetString() == "request").Select(e => e.GetProperty("placement").GetString()).ToList();
        Assert.Contains("ActiveSheild", placements);
        Assert.Contains("Freeze_Fuel", placements);
        Assert.Contains("MultiplySpeed", placements);
    }
}
