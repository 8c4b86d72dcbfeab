/*
 * Plays one scripted player session through the AdsShowcase scene without a window, then checks
 * what the run left in its trace and state dump. The script drives everything: it runs to its end
 * first, and only then are the ad, toast, analytics, review and music events read back and
 * compared. Process-wide statics are reset around the test, since the run changes them.
 */
using System.Text.Json;
using Skylark.Tests.EndToEnd;

namespace Skylark.Tests.AdKit;

/// <summary>The ads showcase played headless through the program, read back from its trace.</summary>
[Collection("game")]
public sealed class AdsShowcaseRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and disposes it even after a failure, so statics
    /// are reset on both sides.
    /// </summary>
    public AdsShowcaseRunTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// A placement that is not a JSON string becomes "-", so a banner without one reads "show
    /// banner -".
    /// </summary>
    private static string Ad(JsonElement e) =>
        $"{e.GetProperty("op").GetString()} {e.GetProperty("format").GetString()} {(e.GetProperty("placement").ValueKind == JsonValueKind.String ? e.GetProperty("placement").GetString() : "-")}";

    private static List<JsonElement> Of(List<JsonElement> trace, string ev) => TraceEvents.Of(trace, ev);

    [Fact]
    public void A_player_script_accepts_the_policy_sees_every_ad_and_rates_the_game()
    {
        // Order matters: the dump precedes the offline tap, and the connection returns before the
        // rating steps.
        const string script = """
            ad auto off
            wait 0.2
            tap PrivacyAccept
            wait 0.5
            tap InterstitialBtn
            wait 3.2
            tap AdCloseButton
            wait 0.2
            tap RewardedBtn
            wait 5.3
            tap AdCloseButton
            wait 0.2
            dump
            # Offline for one tap: the request gets the toast and nothing else.
            online false
            tap RewardedBtn
            online true
            wait 0.2
            tap RatingBtn
            wait 0.2
            tap Rate5
            wait 0.5
            """;
        using var run = new GameRun();
        Assert.Equal(0, run.Headless(script, "--scene", "AdsShowcase"));
        var trace = run.Trace();

        // With requests dropped, the list must match exactly and in order, so a second rewarded ad
        // from the offline tap would fail here.
        var shown = Of(trace, "ad").Select(Ad).Where(l => !l.StartsWith("request")).ToList();
        Assert.Equal(
            [
                "show banner -", "show mrec -",
                "show interstitial _LevelComplete", "close interstitial _LevelComplete",
                "show rewarded _GetFreeCoins", "reward rewarded _GetFreeCoins", "close rewarded _GetFreeCoins",
                "close mrec -", // the star popup comes up over a clear screen
            ],
            shown);

        var toast = Assert.Single(Of(trace, "toast"));
        Assert.Equal("Sorry, No Internet Connection!", toast.GetProperty("text").GetString());
        Assert.True(toast.GetProperty("long").GetBoolean());

        var analytics = Of(trace, "analytics").Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("payload").GetRawText()}").ToList();
        Assert.Contains("Placements {\"Interstitial\":\"_LevelComplete\"}", analytics);
        Assert.Contains("Placements {\"Rewarded\":\"_GetFreeCoins\"}", analytics);
        // The rating must be the last analytics event; anything logged after the Rate5 tap breaks
        // this.
        Assert.Equal("Extras {\"Rate\":\"5\"}", analytics[^1]);
        Assert.Contains("show", Of(trace, "review").Select(e => e.GetProperty("op").GetString()));

        // One reward, once: 2000 coins, shown on the coin counter.
        var dump = Assert.Single(run.Dumps());
        // The label carries a thousands separator, while the stored preference is the plain
        // integer 2000.
        Assert.Equal("2,000", dump.GetProperty("labels").GetProperty("CoinText").GetString());
        Assert.Equal(2000, dump.GetProperty("prefs").GetProperty("Coins").GetInt32());
        Assert.Contains(Of(trace, "music"), e => e.GetProperty("name").GetString() == "mainmenumusic");
    }
}
