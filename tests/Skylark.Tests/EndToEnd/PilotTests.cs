using System.Globalization;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// Every level flown from start to end by the test pilot (<c>--fly ... --pilot</c>), headless,
/// with planes of different kinds: each ends in its completion, pays its reward and takes the
/// unlock step. And every level left alone never completes.
/// </summary>
[Collection("game")]
public sealed class PilotTests
{
    private static string S(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Flies a level with the pilot until it ends (the run stops a few seconds after); a script would only cut it short.</summary>
    private static void Fly(GameRun run, string mode, int level, int plane, int seed = 7) =>
        Assert.True(run.RunInProcess("--headless", "--data-dir", run.DataDir, "--trace", run.TracePath, "--seed", S(seed),
            "--fly", mode, S(level), S(plane), "--pilot") == 0, run.Stderr);

    private static void Completed(GameRun run, string mode, string level, int reward, params string[] unlock)
    {
        var events = Events(run);
        Assert.True(events.Any(e => e.Contains($"\"{level}\":\"Complete\"", StringComparison.Ordinal)),
            $"no completion; the flight went: {string.Join(" > ", Of(run, "pilot").Select(p => p.GetProperty("intent").GetString()).Distinct())}; events {string.Join(", ", events)}");
        Assert.Contains($"{{\"{mode}\":{{\"{level}\":\"Complete\"}}}}", events);
        Assert.DoesNotContain(events, e => e.Contains("Fail", StringComparison.Ordinal));
        var prefs = Prefs(run);
        // The completion pays the reward on top of what the flight picked up (balloons, a stunt ring).
        var coins = Of(run, "pref").Where(e => e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).ToList();
        Assert.True(coins.Count >= 1 && coins[^1] - (coins.Count > 1 ? coins[^2] : 0) == reward, $"coins went {string.Join(", ", coins)}, not the reward {reward} at the end");
        foreach (var u in unlock) Assert.Contains(u, prefs);
    }

    [Theory]
    // career level, plane (0 light trainer, 2 stunt plane, 4 twin, 6 cargo plane, 7 fighter jet), reward
    [InlineData(0, 0, 100)] [InlineData(0, 4, 100)] [InlineData(0, 7, 100)]
    [InlineData(1, 0, 250)] [InlineData(1, 4, 250)] [InlineData(1, 7, 250)]
    [InlineData(2, 0, 400)] [InlineData(2, 4, 400)] [InlineData(2, 7, 400)]
    [InlineData(3, 0, 500)] [InlineData(3, 4, 500)] [InlineData(3, 7, 500)]
    [InlineData(4, 0, 600)] [InlineData(4, 4, 600)] [InlineData(4, 7, 600)]
    [InlineData(6, 0, 800)] [InlineData(6, 4, 800)] [InlineData(6, 7, 800)]
    [InlineData(7, 0, 500)] [InlineData(7, 4, 500)] [InlineData(7, 7, 500)]
    [InlineData(8, 0, 900)] [InlineData(8, 2, 900)] [InlineData(8, 7, 900)]
    [InlineData(9, 0, 1000)] [InlineData(9, 4, 1000)] [InlineData(9, 6, 1000)]
    [InlineData(10, 0, 1200)] [InlineData(10, 4, 1200)] [InlineData(10, 7, 1200)]
    [InlineData(11, 2, 1500)] [InlineData(11, 4, 1500)] [InlineData(11, 7, 1500)]
    public void The_pilot_completes_every_career_level(int level, int plane, int reward)
    {
        using var run = new GameRun();
        Fly(run, "career", level, plane);
        Completed(run, "Career", $"Level {level + 1}", reward, "UnlockLevels=1", "ModeActivation=1");
    }

    [Theory]
    // the career level the race is in the career list, with two planes; the race mode itself with two planes
    [InlineData("career", 5, 3)] [InlineData("career", 5, 7)]
    [InlineData("race", 5, 4)] [InlineData("race", 5, 7)]
    public void The_pilot_wins_the_race(string mode, int level, int plane)
    {
        using var run = new GameRun();
        Fly(run, mode, level, plane);
        if (mode == "career") Completed(run, "Career", "Level 6", 750, "UnlockLevels=1", "ModeActivation=1");
        else
        {
            Assert.Contains(Events(run), e => e.Contains("\"Complete\"", StringComparison.Ordinal));
            Assert.Contains("Coins=750", Prefs(run));
        }
    }

    /// <summary>
    /// Each of the race's three courses flown by the pilot in the race mode, in the stunt plane
    /// and the fighter and the light trainer, and in the jet trainer, the twin, the seaplane and the
    /// cargo plane on one course each: it beats the
    /// rival, is paid the race, and takes the mode ladder's step the race stands on (from the
    /// race, the frontier, to the next mode). The seed draws the course; the trace names it.
    /// </summary>
    [Theory]
    // course, seed that draws it for that plane, plane (0 light trainer, 2 stunt plane, 3 jet
    // trainer, 4 twin, 5 seaplane, 6 cargo plane, 7 fighter jet)
    [InlineData(0, 1, 2)] [InlineData(1, 4, 2)] [InlineData(2, 3, 2)]
    [InlineData(0, 1, 0)] [InlineData(1, 11, 0)] [InlineData(2, 3, 0)] [InlineData(2, 3, 5)] [InlineData(0, 2, 6)]
    [InlineData(0, 1, 7)] [InlineData(1, 4, 7)] [InlineData(2, 3, 7)]
    [InlineData(1, 11, 3)] [InlineData(0, 2, 4)]
    public void The_pilot_wins_every_race_course(int course, int seed, int plane)
    {
        using var run = new GameRun();
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "prefs.json"),
            """{"format":"skylark-prefs","version":1,"ints":{"ModeActivation":3},"floats":{},"strings":{}}""");
        Fly(run, "race", 5, plane, seed);
        var rings = Of(run, "pilot").Select(p => p.GetProperty("intent").GetString()!).Where(i => i.StartsWith("flying to Race", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rings);
        Assert.All(rings, i => Assert.StartsWith($"flying to Race{course}Ring", i));
        // Every ring of the course in turn, then the finish.
        Assert.Equal(Skylark.Content.Levels.RaceLevelScene.Routes[course].Length, rings.Distinct().Count());
        Assert.Contains(Of(run, "pilot"), p => p.GetProperty("intent").GetString() == "flying to FinishPoint");
        Completed(run, "Race", "Level 6", 750, "ModeActivation=4");
    }

    [Theory]
    // seed (which draws the passenger route: 7 the first, 5 the second), plane
    [InlineData(7, 0)] [InlineData(7, 4)] [InlineData(7, 7)]
    [InlineData(5, 0)] [InlineData(5, 4)] [InlineData(5, 7)]
    public void The_pilot_drops_the_passengers_off_on_every_route(int seed, int plane)
    {
        using var run = new GameRun();
        Fly(run, "passenger", 6, plane, seed);
        var events = Events(run);
        Assert.Contains(events, e => e.Contains("\"Complete\"", StringComparison.Ordinal));
        Assert.DoesNotContain(events, e => e.Contains("Fail", StringComparison.Ordinal));
        Assert.Contains("Coins=800", Prefs(run));
        // Its analytics name the career record it flies, never "Level 0".
        Assert.All(events, e => Assert.Contains("\"Level 7\"", e));
        // The passengers' flight is the fifth step of the mode ladder; flown first, it takes none.
        Assert.DoesNotContain(Prefs(run), p => p.StartsWith("ModeActivation=", StringComparison.Ordinal));
    }

    [Theory]
    // mission, plane, reward
    [InlineData(0, 1, 900)] [InlineData(0, 4, 900)] [InlineData(0, 7, 900)]
    [InlineData(1, 1, 1000)] [InlineData(1, 5, 1000)] [InlineData(1, 7, 1000)]
    [InlineData(2, 1, 1200)] [InlineData(2, 6, 1200)] [InlineData(2, 3, 1200)]
    [InlineData(3, 3, 1500)] [InlineData(3, 0, 1500)] [InlineData(3, 2, 1500)]
    public void The_pilot_completes_every_rescue_mission(int mission, int plane, int reward)
    {
        using var run = new GameRun();
        Fly(run, "rescue", mission, plane);
        Completed(run, Skylark.FlyRequest.ModeNameOf(3), $"Level {mission + 1}", reward, "RescueUnlockLevels=1");
        // Every reach point played its rescue.
        Assert.Contains(Of(run, "pilot"), p => p.GetProperty("intent").GetString()!.Contains("StopPoint", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)] [InlineData(4)] [InlineData(7)]
    public void The_pilot_flies_the_bonus_worlds_balloon_line(int plane)
    {
        using var run = new GameRun();
        Fly(run, "bonus", 0, plane);
        var pops = Of(run, "pref").Where(e => e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).ToList();
        // The four balloons straight ahead at least, 100 coins each, before anything else pays.
        Assert.True(pops.Count >= 4 && pops[3] == 400, $"coins went {string.Join(", ", pops)}");
    }

    /// <summary>No input at all for 150 s: a dump at the end, and never a completion.</summary>
    [Theory]
    [InlineData("career", 0, 0)] [InlineData("career", 1, 0)] [InlineData("career", 2, 0)] [InlineData("career", 3, 0)]
    [InlineData("career", 4, 0)] [InlineData("career", 5, 2)] [InlineData("career", 6, 4)] [InlineData("career", 7, 0)]
    [InlineData("career", 8, 0)] [InlineData("career", 9, 0)] [InlineData("career", 10, 0)] [InlineData("career", 11, 0)]
    [InlineData("passenger", 6, 4)] [InlineData("race", 5, 2)]
    [InlineData("rescue", 0, 1)] [InlineData("rescue", 1, 1)] [InlineData("rescue", 2, 1)] [InlineData("rescue", 3, 3)]
    [InlineData("bonus", 0, 0)]
    public void A_level_left_alone_never_completes(string mode, int level, int plane)
    {
        using var run = new GameRun();
        Assert.True(run.Headless("wait 150\ndump\n", "--fly", mode, S(level), S(plane)) == 0, run.Stderr);
        Assert.DoesNotContain(Events(run), e => e.Contains("Complete", StringComparison.Ordinal) || e.Contains("TrainingComp", StringComparison.Ordinal));
        Assert.False(ActiveIn(run.Dumps().Last(), "LevelCompletePanel"));
    }

    [Fact]
    public void The_pilot_needs_a_level_to_fly()
    {
        using var run = new GameRun();
        Assert.Equal(2, run.RunInProcess("--headless", "--data-dir", run.DataDir, "--pilot"));
        Assert.Contains("--fly", run.Stderr);
        Assert.Single(run.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void The_help_lists_pilot()
    {
        using var run = new GameRun();
        Assert.Equal(0, run.RunInProcess("--help"));
        Assert.Contains("--pilot", run.Stdout);
    }
}
