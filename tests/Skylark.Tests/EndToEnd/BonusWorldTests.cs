using System.Text.Json;
using static Skylark.Tests.EndToEnd.TraceReading;

namespace Skylark.Tests.EndToEnd;

/// <summary>The bonus world flown by the real program headless with <c>--fly bonus 0</c>: balloons pay, and the bonus timer offers free coins.</summary>
[Collection("game")]
public sealed class BonusWorldTests
{
    [Fact]
    public void Balloons_pay_100_coins_each_and_the_free_coins_offer_comes_after_40_seconds_and_again_after_a_no()
    {
        using var run = new GameRun();
        // Hands off: the plane starts flying north through the balloon trail.
        var script = """
            frames 2
            wait 1
            dump
            wait 38
            dump
            wait 1.2
            dump
            tap NotWantFreeCoins
            frames 2
            dump
            wait 40.2
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "bonus", "0", "0") == 0, run.Stderr);
        var trace = run.Trace();
        Assert.Contains(trace, e => e.GetProperty("ev").GetString() == "scene" && e.GetProperty("name").GetString() == "BonusLevel");
        var coins = trace.Where(e => e.GetProperty("ev").GetString() == "pref" && e.GetProperty("key").GetString() == "Coins").Select(e => e.GetProperty("value").GetInt32()).ToList();
        Assert.Equal([100, 200, 300, 400], coins);
        Assert.Equal(4, trace.Count(e => e.GetProperty("ev").GetString() == "sound" && e.GetProperty("name").GetString() == "smokeburst"));

        var dumps = run.Dumps();
        Assert.True(ActiveIn(dumps[0], "BonusLevel"));
        Assert.True(ActiveIn(dumps[0], "HUDCanvas"));
        // 39 s in: no offer yet; 40.2 s: the offer, with the balance; a no restarts the 40 seconds.
        Assert.False(ActiveIn(dumps[1], "GetFreeCoins"));
        // The HUD counter after the balloons in the same plain form as the level start and the offer show.
        Assert.Equal("400", dumps[1].GetProperty("labels").GetProperty("CoinText[2]").GetString());
        Assert.True(ActiveIn(dumps[2], "GetFreeCoins"));
        Assert.Equal("400", dumps[2].GetProperty("labels").GetProperty("currency").GetString());
        Assert.False(ActiveIn(dumps[3], "GetFreeCoins"));
        Assert.True(ActiveIn(dumps[4], "GetFreeCoins"));
        // The bonus world never ends the flight.
        Assert.All(dumps, d => Assert.False(ActiveIn(d, "LevelCompletePanel") || ActiveIn(d, "LevelFailedPanel")));
    }
    [Fact]
    public void The_free_coins_offer_holds_the_plane_where_it_was_until_it_is_answered()
    {
        using var run = new GameRun();
        var script = """
            frames 2
            wait 40.2
            dump
            wait 8
            dump
            key Escape down
            key Escape up
            frames 2
            wait 3
            dump
            """;
        Assert.True(run.Headless(script, "--fly", "bonus", "0", "2") == 0, run.Stderr);
        var d = run.Dumps();
        static System.Numerics.Vector3 At(JsonElement dump)
        {
            var p = dump.GetProperty("planes")[0].GetProperty("position");
            return new(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
        }
        Assert.True(ActiveIn(d[0], "GetFreeCoins"));
        Assert.Equal(0, d[1].GetProperty("timeScale").GetSingle());
        // Eight seconds behind the offer, and the plane has not moved a metre.
        Assert.True(System.Numerics.Vector3.Distance(At(d[0]), At(d[1])) < 1f, $"{At(d[0])} -> {At(d[1])}");
        // Esc is the offer's no: the flight goes on from where it stood, not into the pause panel.
        Assert.False(ActiveIn(d[2], "GetFreeCoins"));
        Assert.False(ActiveIn(d[2], "GamePausePanel"));
        Assert.Equal(1, d[2].GetProperty("timeScale").GetSingle());
        Assert.True(System.Numerics.Vector3.Distance(At(d[1]), At(d[2])) > 60f);
    }
}
