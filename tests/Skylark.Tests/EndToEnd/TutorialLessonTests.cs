using System.Globalization;
using System.Text.Json;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// The first lesson as a new player meets it on the keyboard: each key held as its hint says,
/// for as long as a player might hold it, and the lesson always ends in its results. The lesson
/// is taught on the runway; a plane that lifted off on the yoke's pull fell when the brake took
/// its engine away, and the very first level read "CRASHED".
/// </summary>
[Collection("game")]
public sealed class TutorialLessonTests
{
    private static string S(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>W as the throttle hint says, Down as the yoke's, Space as the brake's, E as the camera's: each held <paramref name="hold"/> seconds, each after its hint has shown.</summary>
    private static string Lesson(float hold) => $"""
        frames 2
        key W down
        wait {S(hold)}
        key W up
        wait 5.5
        dump
        key Down down
        wait {S(hold)}
        key Down up
        wait 7.5
        dump
        key Space down
        wait {S(hold)}
        key Space up
        wait 2.5
        dump
        key E down
        wait {S(hold)}
        key E up
        wait 7
        dump
        """;

    private static JsonElement Plane(JsonElement dump) => dump.GetProperty("planes")[0];

    [Theory]
    // plane (0 light trainer, 2 stunt plane: a tail-dragger that sits nose up), seconds each key is held
    [InlineData(0, 1f)] [InlineData(0, 2f)] [InlineData(0, 4f)]
    [InlineData(2, 1f)] [InlineData(2, 2f)] [InlineData(2, 4f)]
    public void A_player_who_holds_each_key_as_its_hint_says_rolls_brakes_looks_round_and_completes_the_lesson(int plane, float hold)
    {
        using var run = new GameRun();
        Assert.True(run.Headless(Lesson(hold), "--fly", "career", "0", plane.ToString(CultureInfo.InvariantCulture)) == 0, run.Stderr);

        var d = run.Dumps();
        Assert.True(ActiveIn(d[0], "YokeMovement"), "the yoke hint follows the throttle");
        Assert.True(ActiveIn(d[1], "BreakTutorial"), "the brake hint follows the yoke");
        // Where the brake hint shows, the plane still rolls on its wheels, at a taxi.
        foreach (var at in d.Take(2))
        {
            Assert.True(Plane(at).GetProperty("wheelsOnGround").GetInt32() >= 2, $"off the runway: {Plane(at)}");
            Assert.InRange(Plane(at).GetProperty("ForwardSpeed").GetSingle(), 3f, 11f);
        }
        // The brake slowed it (a long hold to a stop), and the camera hint followed.
        Assert.True(ActiveIn(d[2], "DragScreen"), "the camera hint follows the brake");
        Assert.True(Plane(d[2]).GetProperty("wheelsOnGround").GetInt32() >= 2);
        Assert.True(Plane(d[2]).GetProperty("ForwardSpeed").GetSingle() < 5f, $"not slowed: {Plane(d[2])}");
        Assert.True(ActiveIn(d[3], "LevelCompletePanel"), "no results");

        var events = Events(run);
        Assert.DoesNotContain(events, e => e.Contains("Fail", StringComparison.Ordinal));
        Assert.Contains("{\"Career\":{\"Level 1\":\"Complete\"}}", events);
        Assert.Contains("UnlockLevels=1", Prefs(run));
    }

    [Fact]
    public void A_player_who_leaves_the_throttle_open_and_takes_three_minutes_over_the_yoke_waits_at_the_runway_end_and_still_completes()
    {
        using var run = new GameRun();
        var script = """
            frames 2
            key W down
            wait 2
            key W up
            wait 180
            dump
            key Down down
            wait 2
            key Down up
            wait 7.5
            key Space down
            wait 2
            key Space up
            wait 2.5
            key E down
            wait 1
            key E up
            wait 7
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "career", "0", "0") == 0, run.Stderr);

        var d = run.Dumps();
        var plane = Plane(d[0]);
        var at = plane.GetProperty("position");
        // Still on the home runway, short of its far end, standing with the engine open.
        var (along, across) = Skylark.Content.World.WorldSites.HomeRunway.Local(at[0].GetSingle(), at[2].GetSingle());
        Assert.InRange(along, 600f, Skylark.Content.World.WorldSites.HomeRunway.Length - 20f);
        Assert.InRange(across, -10f, 10f);
        Assert.True(plane.GetProperty("wheelsOnGround").GetInt32() >= 2);
        Assert.True(plane.GetProperty("ForwardSpeed").GetSingle() < 0.5f, $"not standing: {plane}");
        Assert.True(ActiveIn(d[1], "LevelCompletePanel"), "no results");
        Assert.DoesNotContain(Events(run), e => e.Contains("Fail", StringComparison.Ordinal));
    }
}
