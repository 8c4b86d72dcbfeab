using System.Text.Json;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The race flown by the real program headless with <c>--fly race 5</c>: the start with its
/// countdown, the opponent taking off beside the player, and the two ways a race ends.
/// </summary>
[Collection("game")]
public sealed class RaceTests
{
    private static JsonElement? PlaneIn(JsonElement dump, string name) =>
        dump.GetProperty("planes").EnumerateArray().Cast<JsonElement?>().FirstOrDefault(p => p!.Value.GetProperty("name").GetString() == name);

    private static float[] Position(JsonElement plane) => plane.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void A_fighter_flown_straight_to_the_finish_beats_the_opponent_and_is_paid_the_race()
    {
        using var run = new GameRun();
        // The countdown runs; then full throttle, a 9° pull once rolling fast, level at about 60 m.
        var script = """
            frames 2
            wait 5
            dump
            wait 5
            slide ThrottleSlider 1000
            wait 10
            dump
            drag RealJoyStick 0 14
            wait 3
            release RealJoyStick
            wait 35
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "race", "5", "7") == 0, run.Stderr);

        var dumps = run.Dumps();
        // The start: the race's own camera and countdown, both planes side by side and still.
        Assert.True(ActiveIn(dumps[0], "CheckPointCanvas"));
        Assert.False(ActiveIn(dumps[0], "HUDCanvas"));
        var player = Position(PlaneIn(dumps[0], "Planes[7]")!.Value);
        var rival = Position(PlaneIn(dumps[0], "Opponent")!.Value);
        Assert.InRange(rival[0] - player[0], 15f, 21f);
        Assert.InRange(MathF.Abs(rival[2] - player[2]), 0f, 1f);

        // In flight, the keys line names the race's boost.
        Assert.Contains("Shift boost", Label(dumps[1], "HelpLine"));

        var end = dumps[2];
        Assert.True(ActiveIn(end, "LevelCompletePanel"));
        Assert.False(ActiveIn(end, "LevelFailedPanel"));
        // The opponent flies on: once the player is first it can no longer fail the race.
        Assert.NotNull(PlaneIn(end, "Opponent"));
        Assert.Contains("Coins=750", Prefs(run));
        Assert.DoesNotContain(Events(run), e => e.Contains("Fail", StringComparison.Ordinal));
        Assert.Contains(Events(run), e => e.Contains("Complete", StringComparison.Ordinal));
        // The race is the level after the five career ones, and its events say so.
        Assert.All(Events(run), e => Assert.Contains("\"Level 6\"", e));
    }

    [Fact]
    public void A_player_who_never_takes_off_loses_the_race_when_the_opponent_reaches_the_finish()
    {
        using var run = new GameRun();
        var script = """
            frames 2
            wait 10.5
            slide ThrottleSlider 0
            wait 20
            dump
            wait 75
            dump
            """;
        // In the stunt plane, whose rival flies at its own pace (a slower plane's rival is slowed to match).
        Assert.True(run.Headless(script, "--fly", "race", "5", "2") == 0, run.Stderr);

        var dumps = run.Dumps();
        // In flight, the opponent is away and climbing while the player sits on the runway.
        var rival = PlaneIn(dumps[0], "Opponent")!.Value;
        Assert.True(rival.GetProperty("Altitude").GetSingle() > 30f);
        Assert.True(ActiveIn(dumps[0], "HUDCanvas"));
        Assert.False(ActiveIn(dumps[0], "CheckPointCanvas"));

        var end = dumps[1];
        Assert.True(ActiveIn(end, "LevelFailedPanel"));
        Assert.False(ActiveIn(end, "LevelCompletePanel"));
        // The opponent's win takes its plane out of the scene.
        Assert.Null(PlaneIn(end, "Opponent"));
        Assert.Contains("Coins=500", Prefs(run));
        Assert.Contains(Events(run), e => e.Contains("Fail", StringComparison.Ordinal));
        Assert.All(Events(run), e => Assert.Contains("\"Level 6\"", e));
    }
}
