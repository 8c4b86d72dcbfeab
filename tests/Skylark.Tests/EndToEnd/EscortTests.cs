using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>
/// An escort level flown by the real program headless with <c>--fly career 9</c>: the
/// caravan's trucks wait while the plane is on the runway, drive while it circles over them,
/// and their arrival at the depot ends the level with the fly-away and the results.
/// </summary>
[Collection("game")]
public sealed class EscortTests
{
    [Fact]
    public void The_caravan_waits_for_its_cover_then_drives_under_a_circling_plane_to_the_depot_and_the_results()
    {
        using var run = new GameRun();
        const string script = """
            frames 2
            tap SkipCutScene
            wait 0.5
            dump
            slide ThrottleSlider 1000
            wait 8
            drag RealJoyStick 0 14
            wait 9
            release RealJoyStick
            wait 1
            key Left down
            drag RealJoyStick 0 4
            wait 10
            dump
            wait 52
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "career", "9", "0") == 0, run.Stderr);
        var d = run.Dumps();
        Assert.StartsWith("CONVOY WAITING  \u00B7  take off and fly over it", Label(d[0], "ConvoyStatus"));
        Assert.StartsWith("CONVOY ON THE MOVE", Label(d[1], "ConvoyStatus"));
        Assert.True(ActiveIn(d[2], "LevelCompletePanel"));
        Assert.Equal("$1000", Label(d[2], "CoinText[0]"));
        Assert.Contains("Coins=1000", Prefs(run));
        // The trucks' arrival chimes once; nothing else in this flight does.
        Assert.Single(Of(run, "sound"), e => e.GetProperty("name").GetString() == "checkpoint");
        Assert.Equal(["{\"Career\":{\"Level 10\":\"Start\"}}", "{\"Career\":{\"Level 10\":\"Complete\"}}"], Events(run));
    }

    [Fact]
    public void A_player_who_never_takes_off_keeps_the_convoy_waiting_at_its_start()
    {
        using var run = new GameRun();
        const string script = """
            frames 2
            tap SkipCutScene
            wait 1
            dump
            wait 60
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "career", "7", "0") == 0, run.Stderr);
        var d = run.Dumps();
        Assert.Equal(Label(d[0], "ConvoyStatus"), Label(d[1], "ConvoyStatus"));
        Assert.StartsWith("CONVOY WAITING  \u00B7  take off and fly over it", Label(d[1], "ConvoyStatus"));
        Assert.False(ActiveIn(d[1], "LevelCompletePanel"));
        // The dump's movers say the same: the leader has not moved and is not driving.
        var before = Leader(d[0]);
        var after = Leader(d[1]);
        Assert.False(after.GetProperty("driving").GetBoolean());
        Assert.Equal(before.GetProperty("position").GetRawText(), after.GetProperty("position").GetRawText());
    }

    private static System.Text.Json.JsonElement Leader(System.Text.Json.JsonElement dump) =>
        dump.GetProperty("movers").EnumerateArray().Single(m => m.GetProperty("name").GetString() == "ConvoyVehicle0");
}
