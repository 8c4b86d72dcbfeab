using System.Text.Json;
using Skylark.Tests.AdKit;

using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// Levels flown by the real program headless, straight in with <c>--fly</c>, worked through
/// the cockpit controls as a player would: the skip button of the intro, the throttle slider
/// pushed to the top, the yoke held back to climb, the rudder for the one turn.
/// </summary>
[Collection("game")]
public sealed class FlyLevelTests
{
    /// <summary>Skip the intro, open the throttle, and pull 9° nose up once the wheels have lifted.</summary>
    private const string TakeOff = """
        frames 2
        tap SkipCutScene
        wait 0.5
        slide ThrottleSlider 1000
        wait 8
        drag RealJoyStick 0 14
        """ + "\n";

    private static List<string> Interstitials(GameRun run) =>
        Of(run, "ad").Where(e => e.GetProperty("format").GetString() == "interstitial").Select(e => e.GetProperty("placement").GetString()!).ToList();

    private static double FirstTime(GameRun run, string ev, Func<JsonElement, bool> match) =>
        run.Trace().First(e => e.GetProperty("ev").GetString() == ev && match(e)).GetProperty("t").GetDouble();

    [Fact]
    public void Career_level_1_is_flown_through_its_rings_to_the_fly_away_and_the_results()
    {
        using var run = new GameRun();
        var script = TakeOff + """
            wait 3.5
            release RealJoyStick
            wait 58
            dump
            wait 12
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "1", "0") == 0, run.Stderr);

        // Five rings and the finish gate, each with its chime.
        Assert.Equal(6, Of(run, "sound").Count(e => e.GetProperty("name").GetString() == "checkpoint"));
        var dumps = run.Dumps();
        Assert.False(ActiveIn(dumps[0], "LevelCompletePanel"));
        Assert.False(ActiveIn(dumps[0], "HUDCanvas")); // the fly-away hides the HUD
        Assert.True(ActiveIn(dumps[0], "ConffetiParticleSystem"));
        Assert.True(ActiveIn(dumps[1], "LevelCompletePanel"));
        Assert.Equal("$250", dumps[1].GetProperty("labels").GetProperty("CoinText[0]").GetString());

        var prefs = Prefs(run);
        Assert.Contains("Coins=250", prefs);
        Assert.Contains("UnlockLevels=1", prefs);
        Assert.Contains("ModeActivation=1", prefs);
        Assert.Contains("Rank1=1", prefs);
        Assert.Equal(["{\"Career\":{\"Level 2\":\"Start\"}}", "{\"Career\":{\"Level 2\":\"Complete\"}}"], Events(run));
        Assert.Contains("_LevelComplete", Interstitials(run));
        // The results come four seconds after the finish gate.
        double finish = Of(run, "sound").Last(e => e.GetProperty("name").GetString() == "checkpoint").GetProperty("t").GetDouble();
        double paid = FirstTime(run, "pref", e => e.GetProperty("key").GetString() == "Coins");
        Assert.InRange(paid - finish, 3.9, 4.2);
        // The results panel opens with its jingle, and music follows once it has rung out.
        Assert.Equal(paid, FirstTime(run, "sound", e => e.GetProperty("name").GetString() == "levelcomplete"), 3);
        double music = FirstTime(run, "music", e => e.GetProperty("t").GetDouble() > paid && e.GetProperty("name").ValueKind == JsonValueKind.String);
        Assert.InRange(music - paid, 1.5, 3);
        Assert.Equal(Skylark.Frontend.SoundManager.AfterLevelMusic, Of(run, "music").Last().GetProperty("name").GetString());
    }

    /// <summary>Off the desert strip, climbing, then a rudder turn onto the mountain runway's line.</summary>
    private const string MountainApproach = TakeOff + """
        wait 18
        release RealJoyStick
        wait 5.5
        axis Horizontal -1
        wait 1.5
        axis Horizontal 0
        """ + "\n";

    [Fact]
    public void The_mountain_landing_level_ends_on_its_runway_with_the_landing_roll_and_then_the_results()
    {
        using var run = new GameRun();
        var script = MountainApproach + """
            wait 41.5
            drag RealJoyStick 0 -5
            wait 12.5
            dump
            wait 6
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "2", "0") == 0, run.Stderr);

        var dumps = run.Dumps();
        // Mid-roll: the landing cut scene is on, the plane rides its holder along the strip, the HUD is away.
        Assert.True(ActiveIn(dumps[0], "LandingCutScene"));
        Assert.False(ActiveIn(dumps[0], "HUDCanvas"));
        Assert.True(ActiveIn(dumps[0], "TiresSmokes"));
        var plane = dumps[0].GetProperty("planes").EnumerateArray().First();
        var p = plane.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        var r = Skylark.Content.World.WorldSites.MountainRunway;
        var (along, across) = r.Local(p[0], p[2]);
        Assert.InRange(along, 0f, r.Length);
        Assert.InRange(MathF.Abs(across), 0f, r.Width / 2f);
        Assert.InRange(p[1], r.Threshold.Y, r.Threshold.Y + 4f);
        // The roll's end is the completion.
        Assert.True(ActiveIn(dumps[1], "LevelCompletePanel"));
        Assert.Contains("Coins=400", Prefs(run));
        Assert.Equal("{\"Career\":{\"Level 3\":\"Complete\"}}", Events(run).Last());
    }

    [Fact]
    public void Flying_too_low_into_the_mountain_plateau_fails_the_level_one_second_later()
    {
        using var run = new GameRun();
        // The same approach, but the climb stops at about 60 m: the plateau's side is in the way.
        var script = TakeOff + """
            wait 6
            release RealJoyStick
            wait 17.5
            axis Horizontal -1
            wait 1.5
            axis Horizontal 0
            wait 36
            """ + "\n" + string.Concat(Enumerable.Repeat("wait 0.25\ndump\n", 60));
        Assert.True(run.Headless(script, "--fly", "0", "2", "0") == 0, run.Stderr);

        // The blast at the contact, the failure panel one second later.
        var dumps = run.Dumps();
        double blast = dumps.First(d => ActiveIn(d, "BlastParticle")).GetProperty("t").GetDouble();
        double panel = dumps.First(d => ActiveIn(d, "LevelFailedPanel")).GetProperty("t").GetDouble();
        Assert.InRange(panel - blast, 0.75, 1.25);
        // The crash is heard with the blast, the failure sting with the panel, then music.
        double crash = FirstTime(run, "sound", e => e.GetProperty("name").GetString() == "crash");
        double sting = FirstTime(run, "sound", e => e.GetProperty("name").GetString() == "levelfailed");
        Assert.InRange(blast - crash, 0, 0.25);
        Assert.InRange(panel - sting, 0, 0.25);
        Assert.InRange(FirstTime(run, "music", e => e.GetProperty("t").GetDouble() > sting) - sting, 1.5, 2.5);
        Assert.Equal(Skylark.Frontend.SoundManager.AfterLevelMusic, Of(run, "music").Last().GetProperty("name").GetString());
        var dump = dumps.Last();
        Assert.True(ActiveIn(dump, "LevelFailedPanel"));
        Assert.False(ActiveIn(dump, "LevelCompletePanel"));
        Assert.Equal("$500", dump.GetProperty("labels").GetProperty("CoinText[1]").GetString());
        Assert.Contains("Coins=500", Prefs(run));
        Assert.Contains("_LevelFailed", Interstitials(run));
        Assert.Equal("{\"Career\":{\"Level 3\":\"Fail\"}}", Events(run).Last());
    }

    [Fact]
    public void Pausing_freezes_the_plane_in_the_air_and_resuming_flies_on()
    {
        using var run = new GameRun();
        var script = TakeOff + """
            wait 3.5
            release RealJoyStick
            wait 2
            tap GamePauseButton
            wait 0.2
            dump
            wait 3
            dump
            tap ResumeButton
            wait 1
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "0", "1", "0") == 0, run.Stderr);

        var d = run.Dumps();
        float[] Pos(JsonElement dump) => dump.GetProperty("planes").EnumerateArray().First().GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.True(ActiveIn(d[0], "GamePausePanel"));
        Assert.Equal(0, d[1].GetProperty("timeScale").GetDouble());
        Assert.Equal(Pos(d[0]), Pos(d[1]));
        Assert.True(Pos(d[0])[1] > 20f, "paused in the air");
        Assert.False(ActiveIn(d[2], "GamePausePanel"));
        Assert.Equal(1, d[2].GetProperty("timeScale").GetDouble());
        Assert.True(Pos(d[2])[2] - Pos(d[1])[2] > 30f, "flying on after the resume");
        Assert.Contains("_GamePause", Interstitials(run));
    }

    [Theory]
    [InlineData("4 0", "open world")]
    [InlineData("0 12", "level from 0 to 11")]
    [InlineData("3 4", "level from 0 to 3")]
    [InlineData("career 1 9", "plane number from 0 to 7")]
    [InlineData("air 1", "mode from 0 to 5")]
    public void A_bad_fly_request_stops_with_one_line(string args, string why)
    {
        using var run = new GameRun();
        var all = new List<string> { "--headless", "--fly" };
        all.AddRange(args.Split(' '));
        Assert.Equal(2, run.RunInProcess(all.ToArray()));
        Assert.Contains(why, run.Stderr);
        Assert.Single(run.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void The_help_lists_fly()
    {
        using var run = new GameRun();
        Assert.Equal(0, run.RunInProcess("--help"));
        Assert.Contains("--fly MODE LEVEL [PLANE]", run.Stdout);
    }
}
